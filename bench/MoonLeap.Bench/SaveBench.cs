using System.Diagnostics;
using System.Formats.Nrbf;
using System.Globalization;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Game.Nrbf;

namespace MoonLeap.Bench;

/// <summary>
/// The save: what a save costs the frame (saveLocal on the main thread: encoding and the hand-over to the
/// background writer, worst of 1000), the full save to disk (median, 99th percentile and worst of 301), and
/// encoding and decoding the record, side by side with System.Formats.Nrbf decoding the same bytes in the
/// same run, each with its allocation per call. The finer codec figures, with their spread, come from
/// <c>bench micro</c>.
/// </summary>
internal static class SaveBench
{
    private const int WriteRuns = 301;
    private const int FrameRuns = 1000;
    private const int CodecRounds = 41;
    private const int CodecBatch = 500;

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-bench-").FullName;
        var logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var record = CodecBench.DefaultRecord();
            var (write, _, _) = MeasureSaveLocal(folder, record, WriteRuns);
            var (_, frameMaxUs, preempted) = MeasureSaveLocal(folder, record, FrameRuns);
            SaveFileStore.SyncToDisk = true;
            var (synced, _, _) = MeasureSaveLocal(folder, record, WriteRuns);
            SaveFileStore.SyncToDisk = false;

            var codec = new PlayerDataCodec();
            var writer = new NrbfWriter();
            codec.Encode(record, writer);
            var bytes = writer.ToArray();

            var (encodeUs, encodeAlloc) = PerCall(() => codec.Encode(record, writer));
            var (decodeUs, decodeAlloc) = PerCall(() => codec.Decode(bytes));
            var (platformUs, platformAlloc) = PerCall(() => NrbfDecoder.Decode(new MemoryStream(bytes, writable: false)));

            Print(output, "save.bytes", bytes.Length, "B");
            Print(output, "save.frame_us_max", frameMaxUs, "us");
            Print(output, "save.frame_preempted", preempted, "saves");
            PrintTimes(output, "save.write", write);
            PrintTimes(output, "save.write_synced", synced);
            Print(output, "nrbf.encode_us", encodeUs, "us");
            Print(output, "nrbf.encode_alloc_bytes", encodeAlloc, "B");
            Print(output, "nrbf.decode_us", decodeUs, "us");
            Print(output, "nrbf.decode_alloc_bytes", decodeAlloc, "B");
            Print(output, "nrbf.platform_decode_us", platformUs, "us");
            Print(output, "nrbf.platform_decode_alloc_bytes", platformAlloc, "B");
            Print(output, "nrbf.decode_ratio", platformUs / decodeUs, "x");
        }
        finally
        {
            Log.ToConsole = logToConsole;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Saves <paramref name="runs"/> times, each followed by waiting for the background write: the times of the
    /// whole save to disk, and the longest time a save held the main thread (saveLocal alone). A save during
    /// which the system took the CPU from the main thread (another program's turn, not our code: the thread's
    /// involuntary context switches rose) is left out of the longest time and counted instead; waiting for a
    /// lock is a voluntary switch and stays in.
    /// </summary>
    private static (Samples Write, double FrameMaxUs, int Preempted) MeasureSaveLocal(string folder, PlayerData record, int runs)
    {
        using var run = GameRun.Start(new GameRunOptions { DataFolder = folder, Seed = 1, RegisterScenes = static _ => { } });
        run.Host.CreateEmptyScene("Bench");
        var save = new GameObject("save").AddComponent<saveData>();
        save.mData = record;
        WarmUp.Run(() =>
        {
            save.saveLocal();
            save.WaitForSaves();
        }, 200, TimeSpan.FromSeconds(1));
        var times = new Samples(runs);
        var frameMax = 0.0;
        var preempted = 0;
        for (var i = 0; i < runs; i++)
        {
            var switches = InvoluntarySwitches();
            var start = Stopwatch.GetTimestamp();
            save.saveLocal();
            var frame = Samples.Microseconds(Stopwatch.GetTimestamp() - start);
            if (InvoluntarySwitches() == switches)
            {
                frameMax = Math.Max(frameMax, frame);
            }
            else
            {
                preempted++;
            }

            save.WaitForSaves();
            times.Add(Samples.Microseconds(Stopwatch.GetTimestamp() - start));
            record.TotalCoins++;
        }

        return (times, frameMax, preempted);

    }

    // The calling thread's involuntary context switches (Linux); 0 elsewhere, where nothing is left out.
    private static long InvoluntarySwitches()
    {
        const string Key = "nonvoluntary_ctxt_switches:";
        try
        {
            foreach (var line in File.ReadLines("/proc/thread-self/status"))
            {
                if (line.StartsWith(Key, StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(Key.Length).Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>The median time of one call over <see cref="CodecRounds"/> batches, after a warm-up, and the bytes one call allocates.</summary>
    private static (double Us, double Bytes) PerCall(Action call)
    {
        void Batch()
        {
            for (var i = 0; i < CodecBatch; i++)
            {
                call();
            }
        }

        WarmUp.Run(Batch, 20);
        var times = new Samples(CodecRounds);
        long bytes = 0;
        for (var i = 0; i < CodecRounds; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Batch();
            times.Add(Samples.Microseconds(Stopwatch.GetTimestamp() - start));
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        return (times.Median / CodecBatch, bytes / (double)(CodecRounds * CodecBatch));
    }

    private static void PrintTimes(TextWriter output, string name, Samples times)
    {
        Print(output, name + "_us", times.Median, "us");
        Print(output, name + "_p99_us", times.P99, "us");
        Print(output, name + "_max_us", times.Max, "us");
    }

    private static void Print(TextWriter output, string name, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));
}
