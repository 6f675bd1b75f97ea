using System.Diagnostics;
using MoonLeap.Engine;
using MoonLeap.Game.Tests.Ui;

namespace MoonLeap.Game.Tests.Services;

/// <summary>
/// A running engine with the player record, the settings a test gives and the cloud services started as the
/// game starts them (through <see cref="dataAnalysis"/>), in a throwaway data folder. Log lines are collected.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The fixture is the test's view of the world it runs; its members are read through it, whichever global they read today.")]
internal sealed class ServicesGame : IDisposable
{
    private readonly List<string> _lines = new();

    public ServicesGame(Action<GameSettings>? settings = null, bool startServices = true, bool servicesOn = true, UrlOpener? urlOpener = null, Action<Preferences>? preferences = null)
    {
        Game = new UiGame(urlOpener: urlOpener, settings: s => settings?.Invoke(s), servicesOn: servicesOn, preferences: preferences);
        Log.LineWritten += Seen;
        if (startServices)
        {
            Analytics = new GameObject("dataAnalysis").AddComponent<dataAnalysis>();
            Game.Step(2);

            // On a loaded machine the start-up may outlast the first frame's wait: its result then lands a few steps later.
            StepUntil(() => Game.Save.nimbusCheckDone || Array.Exists(Lines, l => l.StartsWith("Data Analytics could not be initialized", StringComparison.Ordinal)));
        }
    }

    public UiGame Game { get; }

    public dataAnalysis? Analytics { get; }

    public Host Host => Game.Host;

    public PlayerData Record => Game.Record;

    public string Folder => Game.Folder;

    /// <summary>The run's cloud services.</summary>
    public CloudServices Services => Game.Run.Run.Services;

    public string[] Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    private readonly Dictionary<string, int> _threads = new(StringComparer.Ordinal);

    private void Seen(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
            _threads.TryAdd(line, Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>The managed thread that first wrote the line.</summary>
    public int ThreadOf(string line)
    {
        lock (_lines)
        {
            return _threads[line];
        }
    }

    public void ClearLines()
    {
        lock (_lines)
        {
            _lines.Clear();
            _threads.Clear();
        }
    }

    /// <summary>
    /// How long a wait for a worker's result lasts at most. A hand-over between threads takes milliseconds, but
    /// on a machine loaded with other builds a thread may get no turn for seconds; a passing test never waits
    /// this out, so it can be far longer than anything the game itself takes.
    /// </summary>
    public const double Patience = 30;

    /// <summary>Steps the game (with a short real pause each step, so worker threads get their turn) until the condition holds.</summary>
    public bool StepUntil(Func<bool> done, double seconds = Patience)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(2);
        }

        return true;
    }

    /// <summary>What the services and the thread pool are doing now, for a failure's message.</summary>
    public string State()
    {
        ThreadPool.GetAvailableThreads(out var workers, out _);
        ThreadPool.GetMaxThreads(out var max, out _);
        return $"check done {Game.Save.nimbusCheckDone}, messaging {(Services.Messaging == null ? "off" : "on")}, pool threads {ThreadPool.ThreadCount} ({max - workers} busy), pending {ThreadPool.PendingWorkItemCount}, main-thread queue {Host.MainThread.Pending}; lines: {string.Join(" | ", Lines)}";
    }

    public bool StepUntilLine(string line, double seconds = Patience) => StepUntil(() => Array.IndexOf(Lines, line) >= 0, seconds);

    /// <summary>Ends the services (the event log is written out) and returns the log's lines.</summary>
    public List<string> EventLines()
    {
        Services.Shutdown();
        var lines = new List<string>();
        foreach (var file in AnalyticsWriter.LogFiles(Path.Combine(Folder, AnalyticsService.FolderName)))
        {
            lines.AddRange(File.ReadAllLines(file.FullName));
        }

        return lines;
    }

    public void Dispose()
    {
        Log.LineWritten -= Seen;
        Game.Dispose();
    }
}
