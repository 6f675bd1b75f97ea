using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using MoonLeap.Engine;

namespace MoonLeap.Game;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Unknown,
    Throttled,
    Error,
}

/// <summary>How the last fetch went.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);

/// <summary>A failed fetch: the fetch task faults with it.</summary>
public sealed class RemoteConfigFetchException(string message) : Exception(message);

/// <summary>
/// The remote-configuration service: registered defaults, a fetch of the studio's values from
/// <c>remoteConfig.url</c>, activation, and typed reads of the active values. The answer is a JSON object of
/// keys to numbers (also as strings) or booleans, or such an object under "entries". The last good answer is
/// kept in <c>remote-config.json</c> with its time and ETag: within the minimum fetch interval the cache
/// serves without a request, and a later request asks with If-None-Match. A 429 or 503 answer throttles
/// fetching until its Retry-After, for a day at most (also when a throttle kept under a wrong clock is read).
/// Fetches run off the main thread, and the whole of one, body included, takes at most 10 s and reads at most
/// 64 KB. A value that cannot be read (a text that is not valid Unicode, a number beyond any range) is kept as
/// no value, so the game names it and keeps its old one, while the answer's other keys apply; a key given twice
/// is named in the log and the last one applies.
/// </summary>
public sealed class RemoteConfigService : IDisposable
{
    public const string CacheFileName = "remote-config.json";

    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>How long a fetch may take in all.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>A throttling answer without Retry-After holds fetching back this long.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(15);

    /// <summary>A server cannot throttle the game for longer than a day.</summary>
    public static readonly TimeSpan MaxThrottle = TimeSpan.FromDays(1);

    private readonly string _cachePath;
    private readonly RemoteConfigSettings _settings;
    // Made at the first request that goes out: a game with no server set (or only its cache) never needs one.
    private readonly Lazy<HttpClient> _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _lock = new();
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, object?> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, object?> _active = new(StringComparer.Ordinal);
    private ConfigInfo _info = new(LastFetchStatus.Failure, FetchFailureReason.Unknown, DateTime.MinValue);
    private bool _fetching;
    private Task _fetch = Task.CompletedTask;
    private bool _haveFetched;
    private int _requestsSent;
    private readonly TimeSpan _timeout;

    public RemoteConfigService(string dataFolder, RemoteConfigSettings settings, MainThreadQueue mainThread, HttpMessageHandler? handler = null)
        : this(dataFolder, settings, mainThread, handler, RequestTimeout)
    {
    }

    /// <summary>A service whose fetches end after <paramref name="timeout"/> (tests wait less than the game's 10 s).</summary>
    internal RemoteConfigService(string dataFolder, RemoteConfigSettings settings, MainThreadQueue mainThread, HttpMessageHandler? handler, TimeSpan timeout)
    {
        _cachePath = Path.Combine(dataFolder, CacheFileName);
        _settings = settings;
        _timeout = timeout;
        MainThread = mainThread;
        // No redirects: an answer may not send the game from the named address to another (https to http, or
        // away from this machine).
        _http = new Lazy<HttpClient>(() => new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = timeout })
        {
            Timeout = timeout,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        });
    }

    /// <summary>The main thread of the run, where fetch completions are handed.</summary>
    public MainThreadQueue MainThread { get; }

    public ConfigInfo Info
    {
        get
        {
            lock (_lock)
            {
                return _info;
            }
        }
    }

    /// <summary>True while a fetch runs.</summary>
    public bool IsFetching
    {
        get
        {
            lock (_lock)
            {
                return _fetching;
            }
        }
    }

    /// <summary>Requests actually sent to the server in this run (the cache and throttling send none).</summary>
    public int RequestsSent => Volatile.Read(ref _requestsSent);

    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        lock (_lock)
        {
            foreach (var (key, value) in defaults)
            {
                _defaults[key] = value;
            }
        }

        return Task.CompletedTask;
    }

    /// <summary>Fetches the studio's values; the task faults with <see cref="RemoteConfigFetchException"/> when the fetch fails.</summary>
    public Task FetchAsync()
    {
        lock (_lock)
        {
            _fetching = true;
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
            // Kept, so that the end of the run waits for the cache file's write instead of racing it.
            return _fetch = Task.Run(FetchWork);
        }
    }

    /// <summary>Makes the fetched values the active ones (over the defaults); false when nothing new was fetched.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_lock)
        {
            if (!_haveFetched)
            {
                return Task.FromResult(false);
            }

            _active = new Dictionary<string, object?>(_fetched, StringComparer.Ordinal);
            _haveFetched = false;
            return Task.FromResult(true);
        }
    }

    /// <summary>The active value of a key: the activated one, else the default, else an empty text.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var value))
            {
                return new ConfigValue(value);
            }

            return new ConfigValue(_defaults.TryGetValue(key, out var fallback) ? fallback : "");
        }
    }

    private async Task FetchWork()
    {
        var outcome = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue);
        Dictionary<string, object?>? values = null;
        string? problem;
        // One limit for the whole answer: a server that sends its body a byte at a time cannot hold the fetch.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(_timeout);
        try
        {
            (outcome, values, problem) = await Fetch(DateTime.UtcNow, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the fetch ends as failed: the status never stays pending. A server's text
            // (an invalid status line, say) reaches the log without its control characters.
            problem = _stop.IsCancellationRequested ? "the game is closing"
                : e is OperationCanceledException ? $"no whole answer within {_timeout.TotalSeconds:0.#} s"
                : e.GetType().Name + ": " + OutsideText.Clean(e.Message);
        }

        lock (_lock)
        {
            _fetching = false;
            _info = outcome;
            if (values != null)
            {
                _fetched = values;
                _haveFetched = true;
            }
        }

        if (outcome.LastFetchStatus != LastFetchStatus.Success)
        {
            throw new RemoteConfigFetchException(OutsideText.Clean(problem ?? outcome.LastFetchFailureReason.ToString()));
        }
    }

    private async Task<(ConfigInfo Info, Dictionary<string, object?>? Values, string? Problem)> Fetch(DateTime now, CancellationToken cancel)
    {
        var failed = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue);
        var cache = RemoteConfigCache.Read(_cachePath);
        if (cache?.ThrottledUntil is { } kept && kept > now + MaxThrottle)
        {
            // Kept while the clock was wrong (years ahead): no server asked for more than a day, so a day from
            // now it is, written back so that it ends then rather than moving on with the clock.
            cache = cache with { ThrottledUntil = now + MaxThrottle };
            RemoteConfigCache.Write(_cachePath, cache);
        }

        if (cache?.ThrottledUntil is { } until && until > now)
        {
            return (failed with { LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = until }, null, "throttled");
        }

        if (!ServiceUrl.TryAccept(_settings.Url, out var url))
        {
            return (failed, null, "offline: no remoteConfig.url is set");
        }

        var interval = TimeSpan.FromHours(_settings.MinimumFetchIntervalHours);
        if (cache?.Entries != null && cache.FetchedAt <= now && now - cache.FetchedAt < interval)
        {
            return (new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, DateTime.MinValue), cache.Entries, null);
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (cache?.Entries != null && !string.IsNullOrEmpty(cache.ETag) && EntityTagHeaderValue.TryParse(cache.ETag, out var tag))
        {
            request.Headers.IfNoneMatch.Add(tag);
        }

        Interlocked.Increment(ref _requestsSent);
        using var response = await _http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        if (response.StatusCode == HttpStatusCode.NotModified && cache?.Entries != null)
        {
            RemoteConfigCache.Write(_cachePath, cache with { FetchedAt = now, ThrottledUntil = null });
            return (new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, DateTime.MinValue), cache.Entries, null);
        }

        if (status is 429 or 503)
        {
            var end = now + ThrottleFor(response.Headers.RetryAfter, now);
            RemoteConfigCache.Write(_cachePath, (cache ?? new RemoteConfigCache()) with { ThrottledUntil = end });
            return (failed with { LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = end }, null, "throttled");
        }

        if (response.StatusCode != HttpStatusCode.OK)
        {
            return (failed, null, $"the server answered {status}");
        }

        var body = await ReadCapped(response.Content, cancel).ConfigureAwait(false);
        if (body == null)
        {
            return (failed, null, $"the answer is larger than {MaxAnswerBytes} bytes");
        }

        var problems = new List<string>();
        var entries = ParseAnswer(body, problems);
        if (entries == null)
        {
            return (failed, null, "the answer is not a JSON object of values");
        }

        foreach (var line in problems)
        {
            Log.Warning("remote config: " + line);
        }

        RemoteConfigCache.Write(_cachePath, new RemoteConfigCache { FetchedAt = now, ETag = response.Headers.ETag?.ToString(), Entries = entries });
        return (new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, DateTime.MinValue), entries, null);
    }

    private static TimeSpan ThrottleFor(RetryConditionHeaderValue? retryAfter, DateTime now)
    {
        var wait = retryAfter?.Delta ?? (retryAfter?.Date is { } date ? date.UtcDateTime - now : DefaultThrottle);
        return wait < TimeSpan.Zero ? TimeSpan.Zero : wait > MaxThrottle ? MaxThrottle : wait;
    }

    private static async Task<string?> ReadCapped(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxAnswerBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false)) > 0)
        {
            length += read;
        }

        return length > MaxAnswerBytes ? null : Encoding.UTF8.GetString(buffer, 0, length);
    }

    /// <summary>
    /// The values of an answer, or null when it is not a JSON object (an "entries" object inside wins). A value
    /// that cannot be read is kept as null (no value); such values, keys that are not valid text and keys given
    /// twice (the last one applies) are told in <paramref name="problems"/>, one line each.
    /// </summary>
    public static Dictionary<string, object?>? ParseAnswer(string text, List<string>? problems = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            if (root.TryGetProperty("entries", out var inner) && inner.ValueKind == JsonValueKind.Object)
            {
                root = inner;
            }

            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    problems?.Add("a key of the answer is not valid text; it is left out");
                    continue;
                }

                if (values.ContainsKey(name))
                {
                    problems?.Add($"{OutsideText.Quote(name)} is given more than once; the last one applies");
                }

                try
                {
                    values[name] = ValueOf(property.Value);
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException)
                {
                    // A lone surrogate escape in a text, or a number such as 1e400 that no double holds.
                    problems?.Add($"{OutsideText.Quote(name)} has a value that cannot be read; it counts as no value");
                    values[name] = null;
                }
            }

            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A JSON value as the service keeps it: a whole number as long, other numbers as double, texts, booleans; anything else as null. A number no double holds (1e400) or a text that is not valid Unicode throws.</summary>
    internal static object? ValueOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetInt64(out var n) => n,
        JsonValueKind.Number when e.TryGetDouble(out var d) && double.IsFinite(d) => d,
        JsonValueKind.Number => throw new FormatException("the number is beyond any range"),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    public void Dispose()
    {
        _stop.Cancel();
        Task fetch;
        lock (_lock)
        {
            fetch = _fetch;
        }

        // Cancelled, a fetch ends at once; a cache file being written is finished first, waited for as long as
        // the end of a run waits for the save.
        try
        {
            fetch.Wait(BackgroundFileWriter.QuitWait);
        }
        catch (AggregateException)
        {
        }

        if (_http.IsValueCreated)
        {
            _http.Value.Dispose();
        }
    }
}

/// <summary>A value of the remote configuration, read as the caller needs it.</summary>
public readonly struct ConfigValue(object? value)
{
    /// <summary>The value as a whole number; <see cref="FormatException"/> when it is not one.</summary>
    public long LongValue => value switch
    {
        long n => n,
        int n => n,
        string s when long.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
        _ => throw new FormatException($"'{value}' is not a whole number"),
    };

    /// <summary>The value as a switch; <see cref="FormatException"/> when it is not one.</summary>
    public bool BooleanValue => value switch
    {
        bool b => b,
        long n and (0 or 1) => n == 1,
        int n and (0 or 1) => n == 1,
        string s when bool.TryParse(s.Trim(), out var b) => b,
        string s when s.Trim() is "1" or "0" => s.Trim() == "1",
        _ => throw new FormatException($"'{value}' is not true or false"),
    };

    public override string ToString() => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
