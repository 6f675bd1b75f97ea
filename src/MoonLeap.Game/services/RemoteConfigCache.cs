/*
 * Keeps the state of remote-config fetching on disk between runs, as indented JSON. Each fetch of
 * the service starts with Read, and what it finds decides whether the fetch is refused as
 * throttled, served from the stored entries, or sent to the server. Write follows a new answer, a
 * 304, a throttling answer or a shortened throttle, and the caller passes the whole state each
 * time, because nothing is merged with the old file. Times are held in UTC.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// <c>remote-config.json</c>: the last good answer with its time and ETag, and how long fetching is
/// throttled. Replaced whole in one step; an unreadable file counts as no cache.
/// </summary>
public sealed record RemoteConfigCache
{
    /// <summary>
    /// DateTime.MinValue when missing or unreadable, as in a state holding only a throttle; the
    /// entries then look too old to serve without a request.
    /// </summary>
    public DateTime FetchedAt { get; init; }

    public string? ETag { get; init; }

    /// <summary>
    /// Null until an answer has been stored; the service then neither serves from the cache nor
    /// sends the ETag. A null value inside marks a key whose value could not be used.
    /// </summary>
    public Dictionary<string, object?>? Entries { get; init; }

    public DateTime? ThrottledUntil { get; init; }

    public static RemoteConfigCache? Read(string path)
    {
        string text;
        try
        {
            // Only a regular file (a named pipe would block the read), of at most twice an answer's size.
            if (SafeFile.KindOf(path) != FileKind.Regular)
            {
                return null;
            }

            text = System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, RemoteConfigService.MaxAnswerBytes * 2));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            // Each field fails alone: a bad time or ETag does not discard the entries. ParseAnswer
            // restores the same value types a fresh answer gives.
            return new RemoteConfigCache
            {
                FetchedAt = Time(root, "fetchedAt") ?? DateTime.MinValue,
                ETag = Text(root, "etag"),
                Entries = root.TryGetProperty("entries", out var entries) && entries.ValueKind == JsonValueKind.Object
                    ? RemoteConfigService.ParseAnswer(entries.GetRawText())
                    : null,
                ThrottledUntil = Time(root, "throttledUntil"),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Whatever the parser says of the text, the file is damaged: it counts as no cache.
            return null;
        }
    }

    public static void Write(string path, RemoteConfigCache cache)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // The writer must be disposed before WrittenSpan is read below, since disposing flushes
        // its last bytes into the buffer.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("fetchedAt", cache.FetchedAt.ToString("O", CultureInfo.InvariantCulture));
            if (cache.ETag != null)
            {
                json.WriteString("etag", cache.ETag);
            }

            if (cache.ThrottledUntil is { } until)
            {
                json.WriteString("throttledUntil", until.ToString("O", CultureInfo.InvariantCulture));
            }

            if (cache.Entries != null)
            {
                json.WriteStartObject("entries");
                foreach (var (key, value) in cache.Entries)
                {
                    json.WritePropertyName(key);
                    // These cases mirror the types ValueOf produces. Null is written too, so the
                    // key survives a reload and, once activated, still hides its default.
                    switch (value)
                    {
                        case long n:
                            json.WriteNumberValue(n);
                            break;
                        case double d:
                            json.WriteNumberValue(d);
                            break;
                        case bool b:
                            json.WriteBooleanValue(b);
                            break;
                        case string s:
                            json.WriteStringValue(s);
                            break;
                        default:
                            json.WriteNullValue();
                            break;
                    }
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        // A failed write is only logged, so the fetch in progress keeps its result.
        if (!SaveFileStore.TryReplace(path, buffer.WrittenSpan, out var problem))
        {
            Log.Warning($"remote config: {Path.GetFileName(path)} could not be written ({problem})");
        }
    }

    /// <summary>
    /// DateTime comparisons ignore the kind, so the time is converted to match the service's
    /// UtcNow: 14:00+02:00 becomes 12:00 UTC. Missing or unparsable text gives null.
    /// </summary>
    private static DateTime? Time(JsonElement root, string name) =>
        DateTime.TryParse(Text(root, name), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t.ToUniversalTime() : null;

    // A text that cannot be read (a lone surrogate escape) is no value, like a missing one.
    private static string? Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
