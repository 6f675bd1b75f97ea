using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>One line of the event log: an event with its parameters, or the user properties.</summary>
public sealed class AnalyticsRecord
{
    public DateTime Time { get; init; }

    public int Session { get; init; }

    /// <summary>The event's name; null for the user-properties line.</summary>
    public string? Event { get; init; }

    public Parameter[] Parameters { get; init; } = Array.Empty<Parameter>();

    public KeyValuePair<string, string>[]? UserProperties { get; init; }
}

/// <summary>
/// The analytics service of the desktop game: events with named integer and text parameters, user
/// properties and a collection switch. Reports are handed to a background writer and return at once; the
/// writer keeps the local event log (<c>analytics/events-YYYY-MM-DD.jsonl</c>) and, when a collector is set,
/// exports the events over OTLP. Collection happens only while the game has enabled it, the studio's
/// <c>analytics.enabled</c> setting allows it and the player's own switch (the Options page) is on.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string FolderName = "analytics";

    private readonly string _folder;
    private readonly AnalyticsSettings _settings;
    private readonly List<KeyValuePair<string, string>> _userProperties = new(12);
    private readonly object _lock = new();
    private AnalyticsWriter? _writer;
    private bool _propertiesChanged;
    private bool _disposed;
    private bool _gameEnabled;
    private bool _playerAllows;

    public AnalyticsService(string dataFolder, AnalyticsSettings settings, bool playerAllows = true)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _settings = settings;
        _playerAllows = playerAllows;
    }

    /// <summary>True while reports are written (and sent).</summary>
    public bool Collecting { get; private set; }

    /// <summary>The app start that reports belong to (the record's session count).</summary>
    public int SessionNumber { get; set; }

    /// <summary>Reports dropped because the writer's queue was full.</summary>
    public long Dropped => _writer?.Dropped ?? 0;

    public string Folder => _folder;

    /// <summary>Turns collection on or off for the run; on only takes effect when the settings allow it.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _gameEnabled = enabled;
            Apply();
        }
    }

    /// <summary>
    /// The player's switch. Off, nothing more is written or sent from this call on: reports are refused and
    /// what still waits in the writer's queue is dropped. On again, collection resumes if the settings allow it.
    /// </summary>
    public void SetPlayerAllows(bool allows)
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _playerAllows = allows;
            Apply();
        }
    }

    private void Apply()
    {
        Collecting = _gameEnabled && _playerAllows && _settings.Enabled;
        if (Collecting && _writer == null)
        {
            _writer = new AnalyticsWriter(_folder, _settings.OtlpEndpoint);
        }

        if (_writer != null)
        {
            _writer.Holding = !Collecting;
        }
    }

    /// <summary>Sets a user property; the properties go out as one line before the next event.</summary>
    public void SetUserProperty(string name, string value)
    {
        for (var i = 0; i < _userProperties.Count; i++)
        {
            if (_userProperties[i].Key == name)
            {
                _userProperties[i] = new(name, value);
                _propertiesChanged = true;
                return;
            }
        }

        _userProperties.Add(new(name, value));
        _propertiesChanged = true;
    }

    public void LogEvent(string name) => Report(name, Array.Empty<Parameter>());

    public void LogEvent(string name, string parameterName, int value) => Report(name, new[] { Parameter.Int(parameterName, value) });

    public void LogEvent(string name, string parameterName, string value) => Report(name, new[] { new Parameter(parameterName, value) });

    public void LogEvent(string name, params Parameter[] parameters) => Report(name, (Parameter[])parameters.Clone());

    private void Report(string name, Parameter[] parameters)
    {
        if (!Collecting)
        {
            return;
        }

        var now = DateTime.UtcNow;
        var writer = _writer!;
        if (_propertiesChanged)
        {
            _propertiesChanged = false;
            writer.Enqueue(new AnalyticsRecord { Time = now, Session = SessionNumber, UserProperties = _userProperties.ToArray() });
        }

        writer.Enqueue(new AnalyticsRecord { Time = now, Session = SessionNumber, Event = name, Parameters = parameters });
    }

    /// <summary>Writes what is queued and closes the log and the collector, each within a bounded time.</summary>
    public void Dispose()
    {
        AnalyticsWriter? writer;
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            Collecting = false;
            writer = _writer;
        }

        if (writer != null && _propertiesChanged)
        {
            writer.Enqueue(new AnalyticsRecord { Time = DateTime.UtcNow, Session = SessionNumber, UserProperties = _userProperties.ToArray() });
        }

        writer?.Dispose();
        if (writer is { Dropped: > 0 })
        {
            Log.Warning($"analytics: {writer.Dropped} events were dropped in this run (the writer fell behind)");
        }
    }
}
