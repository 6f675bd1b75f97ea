using System.Diagnostics;
using System.Formats.Nrbf;
using System.Globalization;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Game.Nrbf;

namespace MoonLeap.Bench;

/// <summary>
/// The save: what a save costs the frame (saveLocal on the main thread: encoding and the hand-over), the
/// full write to disk by the background writer, and encoding and decoding the record, side by side with
/// System.Formats.Nrbf decoding the same bytes.
/// </summary>
internal static class SaveBench
{
    private const int WriteRuns = 301;
    private const int FrameRuns = 1000;
    private const int CodecRounds = 41;
    private const int CodecBatch = 500;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1.5);

    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("moonleap-bench-").FullName;
        var logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var record = DefaultRecord();
            var (writeUs, _, _) = MeasureSaveLocal(folder, record, WriteRuns);
            var (_, frameMaxUs, preempted) = MeasureSaveLocal(folder, record, FrameRuns);
            SaveFileStore.SyncToDisk = true;
            var (syncedUs, _, _) = MeasureSaveLocal(folder, record, WriteRuns);
            SaveFileStore.SyncToDisk = false;

            var codec = new PlayerDataCodec();
            var writer = new NrbfWriter();
            codec.Encode(record, writer);
            var bytes = writer.ToArray();

            var encodeUs = Median(CodecRounds, () =>
            {
                for (var i = 0; i < CodecBatch; i++)
                {
                    codec.Encode(record, writer);
                }
            }) / CodecBatch;

            var allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < CodecBatch; i++)
            {
                codec.Encode(record, writer);
            }

            var encodeAlloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)CodecBatch;

            var decodeUs = Median(CodecRounds, () =>
            {
                for (var i = 0; i < CodecBatch; i++)
                {
                    codec.Decode(bytes);
                }
            }) / CodecBatch;

            var platformUs = Median(CodecRounds, () =>
            {
                for (var i = 0; i < CodecBatch; i++)
                {
                    NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));
                }
            }) / CodecBatch;

            Print(output, "save.bytes", bytes.Length, "B");
            Print(output, "save.frame_us_max", frameMaxUs, "us");
            Print(output, "save.frame_preempted", preempted, "saves");
            Print(output, "save.write_us", writeUs, "us");
            Print(output, "save.write_synced_us", syncedUs, "us");
            Print(output, "nrbf.encode_us", encodeUs, "us");
            Print(output, "nrbf.encode_alloc_bytes", encodeAlloc, "B");
            Print(output, "nrbf.decode_us", decodeUs, "us");
            Print(output, "nrbf.platform_decode_us", platformUs, "us");
            Print(output, "nrbf.decode_ratio", platformUs / decodeUs, "x");
        }
        finally
        {
            Log.ToConsole = logToConsole;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Saves <paramref name="runs"/> times, each followed by waiting for the background write: the median of
    /// the whole save to disk, and the longest time a save held the main thread (saveLocal alone). A save
    /// during which the system took the CPU from the main thread (another program's turn, not our code: the
    /// thread's involuntary context switches rose) is left out of the longest time and counted instead;
    /// waiting for a lock is a voluntary switch and stays in.
    /// </summary>
    private static (double WriteMedianUs, double FrameMaxUs, int Preempted) MeasureSaveLocal(string folder, PlayerData record, int runs)
    {
        var previousPath = AppServices.persistentDataPath;
        AppServices.persistentDataPath = folder;
        using var host = new Host(new HostOptions { Seed = 1 });
        try
        {
            host.CreateEmptyScene("Bench");
            var save = new GameObject("save").AddComponent<saveData>();
            save.mData = record;
            for (var i = 0; i < 200; i++)
            {
                save.saveLocal(); // warm-up
                save.WaitForSaves();
            }

            var times = new double[runs];
            var frameMax = 0.0;
            var preempted = 0;
            for (var i = 0; i < runs; i++)
            {
                var switches = InvoluntarySwitches();
                var start = Stopwatch.GetTimestamp();
                save.saveLocal();
                var frame = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (InvoluntarySwitches() == switches)
                {
                    frameMax = Math.Max(frameMax, frame);
                }
                else
                {
                    preempted++;
                }

                save.WaitForSaves();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                record.TotalCoins++;
            }

            Array.Sort(times);
            return (times[times.Length / 2], frameMax, preempted);
        }
        finally
        {
            saveData.Instance = null;
            AppServices.persistentDataPath = previousPath;
        }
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

    private static PlayerData DefaultRecord() => new()
    {
        TotalCoins = 40, maxLevelReached = 1, rewardCoinsValue = 40, revivePrice = 60, inlevelShieldPrice = 40,
        selectedCharacter = "origo", sessionsToRateTheGame = 3, sessionsToLikeTheGame = 2, gameNumberForVideoOffer = 3,
        notFirstTimeToPlay = true, sound = true, music = true, characters = saveData.DefaultCharacters(),
    };

    private static double Median(int rounds, Action body)
    {
        // Long enough for the runtime to finish optimising the code being measured.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp)
        {
            body();
        }

        var times = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        Array.Sort(times);
        return times[rounds / 2];
    }

    private static void Print(TextWriter output, string name, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));
}
