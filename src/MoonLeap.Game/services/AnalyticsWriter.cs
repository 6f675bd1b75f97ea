using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The background writer of the event log: the game hands over a record and returns at once; one worker
/// appends the records as JSON lines to the day's file and passes them to the collector, if any. When the
/// queue is full, records are dropped and counted (one log line), never waited for. The logs of the
/// <see cref="KeepDays"/> most recent days present are kept, older ones removed, and the oldest beyond
/// <see cref="MaxTotalBytes"/> in total: counted by files rather than by the clock's date, so a clock set years
/// ahead costs a day of history, not all of it. The folder must be a real folder inside the data folder: a
/// link or a file there stops the event log for the run (one log line), and nothing outside is ever removed.
/// </summary>
public sealed class AnalyticsWriter : IDisposable
{
    /// <summary>Room for a burst far beyond any frame's reports while the disk is slow.</summary>
    public const int QueueCapacity = 1024;

    public const int KeepDays = 30;

    public const long MaxTotalBytes = 20L * 1024 * 1024;

    /// <summary>How long the end of a run waits for the log to be written: as long as it waits for the save.</summary>
    private static readonly TimeSpan FlushWait = BackgroundFileWriter.QuitWait;

    private const string FilePrefix = "events-";
    private const string FileSuffix = ".jsonl";

    private readonly string _folder;
    private readonly Channel<AnalyticsRecord> _queue;
    private readonly Task _worker;
    private readonly string? _collectorEndpoint;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private AnalyticsCollector? _collector;
    private FileStream? _file;
    private string? _fileName;
    private long _dropped;
    private int _dropLogged;
    private bool _dayFull;
    private volatile bool _broken;
    private bool _holding;

    public AnalyticsWriter(string folder, string? collectorEndpoint)
    {
        _folder = folder;
        _collectorEndpoint = collectorEndpoint;
        _queue = Channel.CreateBounded<AnalyticsRecord>(new BoundedChannelOptions(QueueCapacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _worker = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>While set, the worker writes and sends nothing: records still queued are let go unwritten.</summary>
    public bool Holding
    {
        get => Volatile.Read(ref _holding);
        set => Volatile.Write(ref _holding, value);
    }

    public void Enqueue(AnalyticsRecord record)
    {
        if (_queue.Writer.TryWrite(record))
        {
            return;
        }

        if (_broken)
        {
            // The log cannot be kept in this run, which has been said: nothing fell behind.
            return;
        }

        Interlocked.Increment(ref _dropped);
        if (Interlocked.Exchange(ref _dropLogged, 1) == 0)
        {
            Log.Warning("analytics: the event writer is behind; events are dropped (the count is logged at the end of the run)");
        }
    }

    private async Task Work()
    {
        try
        {
            if (!DataSubfolder.TryPrepare(Path.GetDirectoryName(_folder)!, Path.GetFileName(_folder), out _, out var problem))
            {
                throw new IOException(problem);
            }

            RemoveOld(_folder, keep: null);
            var reader = _queue.Reader;
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var record))
                {
                    if (Holding)
                    {
                        continue;
                    }

                    Write(record);
                    Export(record);
                }

                _file?.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics: the event log cannot be written ({OutsideText.Clean(e.Message)}); collection stops for this run");
            _broken = true;
            _queue.Writer.TryComplete();
        }
        finally
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(AnalyticsRecord record)
    {
        var name = FilePrefix + record.Time.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + FileSuffix;
        if (name != _fileName)
        {
            OpenDay(name, record.Time);
        }

        if (_file == null || _dayFull)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        _buffer.Clear();
        FormatLine(record, _buffer);
        _file.Write(_buffer.WrittenSpan);
        if (_file.Length > MaxTotalBytes)
        {
            // One day's log alone fills the room: the rest of the day is not kept.
            _dayFull = true;
            Log.Warning($"analytics: {name} has reached {MaxTotalBytes / (1024 * 1024)} MB; no more events are kept today");
        }
    }

    private void OpenDay(string name, DateTime now)
    {
        _file?.Dispose();
        _file = null;
        _fileName = name;
        _dayFull = false;
        RemoveOld(_folder, keep: name);
        var path = Path.Combine(_folder, name);
        // Looked at without following a link: a dangling link would otherwise be created through, a named pipe block the open.
        if (SafeFile.KindOf(path) is not (FileKind.Missing or FileKind.Regular))
        {
            Log.Warning($"analytics: {name} is not a plain file; today's events are not kept");
            return;
        }

        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 4096);
        _dayFull = _file.Length > MaxTotalBytes;
    }

    private void Export(AnalyticsRecord record)
    {
        if (_collectorEndpoint == null)
        {
            return;
        }

        if (record.UserProperties != null)
        {
            // The collector's resource carries the user properties: it is made once they are known.
            _collector ??= AnalyticsCollector.Create(_collectorEndpoint, Path.Combine(_folder, AnalyticsCollector.InstallIdFile), record.UserProperties);
            return;
        }

        _collector?.Emit(record);
    }

    /// <summary>One JSON object and a line feed.</summary>
    public static void FormatLine(AnalyticsRecord record, IBufferWriter<byte> output)
    {
        using (var json = new Utf8JsonWriter(output))
        {
            json.WriteStartObject();
            json.WriteString("time", record.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteNumber("session", record.Session);
            if (record.UserProperties != null)
            {
                json.WriteStartObject("user_properties");
                foreach (var (key, value) in record.UserProperties)
                {
                    json.WriteString(key, value);
                }

                json.WriteEndObject();
            }
            else
            {
                json.WriteString("event", record.Event);
                json.WriteStartArray("params");
                foreach (var p in record.Parameters)
                {
                    json.WriteStartObject();
                    json.WriteString("name", p.Name);
                    switch (p.Kind)
                    {
                        case ParameterKind.Int:
                            json.WriteNumber("int", p.Number);
                            break;
                        case ParameterKind.Long:
                            json.WriteNumber("long", p.Number);
                            break;
                        default:
                            json.WriteString("text", p.Text);
                            break;
                    }

                    json.WriteEndObject();
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        }

        output.Write("\n"u8);
    }

    /// <summary>The event logs of the folder, oldest first.</summary>
    public static List<FileInfo> LogFiles(string folder)
    {
        var files = new List<FileInfo>();
        if (!Directory.Exists(folder))
        {
            return files;
        }

        foreach (var path in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileSuffix))
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null && DayOf(info.Name) != null)
            {
                files.Add(info);
            }
        }

        files.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return files;
    }

    /// <summary>
    /// Keeps the logs of the <see cref="KeepDays"/> most recent days present (and <paramref name="keep"/>, today's),
    /// then removes the oldest while all of them exceed the size cap.
    /// </summary>
    internal static void RemoveOld(string folder, string? keep)
    {
        // Looked at just before anything is removed: a link put there since the start aims outside the data folder.
        if (!DataSubfolder.IsRealFolder(folder))
        {
            return;
        }

        var files = LogFiles(folder);
        var kept = 0;
        long total = 0;
        for (var i = files.Count - 1; i >= 0; i--)
        {
            if (files[i].Name == keep || kept < KeepDays)
            {
                kept++;
                total += files[i].Length;
            }
            else
            {
                TryDelete(files[i]);
                files.RemoveAt(i);
            }
        }

        for (var i = 0; i < files.Count && total > MaxTotalBytes; i++)
        {
            if (files[i].Name == keep)
            {
                continue;
            }

            total -= files[i].Length;
            TryDelete(files[i]);
        }
    }

    private static DateTime? DayOf(string fileName)
    {
        var day = fileName.AsSpan(FilePrefix.Length, fileName.Length - FilePrefix.Length - FileSuffix.Length);
        return DateTime.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var d)
            ? d
            : null;
    }

    private static void TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics: could not remove {file.Name} ({e.Message})");
        }
    }

    /// <summary>Writes what is queued (waiting a bounded time), then closes the file and the collector.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        bool finished;
        try
        {
            finished = _worker.Wait(FlushWait);
        }
        catch (AggregateException e)
        {
            Log.Exception(e.GetBaseException(), "the analytics writer");
            finished = true;
        }

        if (!finished)
        {
            // The worker may still be using the collector; the process ends without it.
            Log.Warning("analytics: the event log was not finished in time; the last events may be missing");
            return;
        }

        _collector?.Dispose();
    }
}
