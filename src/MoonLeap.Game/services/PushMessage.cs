using System.Buffers;
using System.Text.Json;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The notification part of a push message: what the banner shows.</summary>
public sealed record PushNotification(string Title, string Body);

/// <summary>
/// A push message as it lies in the inbox:
/// <c>{"notification": {"title", "body"}?, "from": sender, "link"?: url, "data": {text: text}}</c>.
/// </summary>
public sealed class PushMessage
{
    /// <summary>A message has at most this many data entries.</summary>
    public const int MaxDataEntries = 64;

    public PushNotification? Notification { get; init; }

    public string From { get; init; } = "";

    public string? Link { get; init; }

    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();

    /// <summary>Reads a message; false with the reason when the bytes are not one.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, out PushMessage? message, out string problem)
    {
        message = null;
        // Some editors and tools start a UTF-8 file with a byte-order mark; it is not part of the JSON.
        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        try
        {
            // A second "from" would decide who the message is from after the first was read: a key twice is no message.
            using var doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 4, AllowDuplicateProperties = false });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }

            PushNotification? notification = null;
            if (root.TryGetProperty("notification", out var n) && n.ValueKind != JsonValueKind.Null)
            {
                if (n.ValueKind != JsonValueKind.Object || !OptionalText(n, "title", out var title) || !OptionalText(n, "body", out var body))
                {
                    problem = "\"notification\" must hold a text title and body";
                    return false;
                }

                notification = new PushNotification(title ?? "", body ?? "");
            }

            if (!OptionalText(root, "from", out var from) || !OptionalText(root, "link", out var link))
            {
                problem = "\"from\" and \"link\" must be texts";
                return false;
            }

            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out var d) && d.ValueKind != JsonValueKind.Null)
            {
                if (d.ValueKind != JsonValueKind.Object)
                {
                    problem = "\"data\" must be an object of texts";
                    return false;
                }

                foreach (var entry in d.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String || data.Count >= MaxDataEntries)
                    {
                        problem = $"\"data\" must be an object of at most {MaxDataEntries} texts";
                        return false;
                    }

                    data[entry.Name] = entry.Value.GetString()!;
                }
            }

            message = new PushMessage { Notification = notification, From = from ?? "", Link = link, Data = data };
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON (" + OutsideText.Clean(e.Message) + ")";
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Bytes that are not UTF-8 (a title saved in an 8-bit code page) or a lone surrogate escape: the
            // parser's complaint about the text is damage to this file, like any other.
            problem = "its text is not valid Unicode (" + OutsideText.Clean(e.Message) + ")";
            return false;
        }
    }

    /// <summary>
    /// Whether the game takes these bytes as a message from one of <paramref name="allowedSenders"/>: at most
    /// <see cref="PushService.MaxMessageBytes"/>, a message, and from an allowed sender. False with the one-line
    /// reason. The inbox and <c>moonleap push send</c> both ask this.
    /// </summary>
    public static bool TryAccept(byte[] bytes, IReadOnlyCollection<string> allowedSenders, out PushMessage? message, out string problem)
    {
        message = null;
        if (bytes.Length > PushService.MaxMessageBytes)
        {
            problem = $"it is larger than {PushService.MaxMessageBytes / 1024} KB";
            return false;
        }

        if (!TryParse(bytes, out message, out var parseProblem))
        {
            problem = "it is not a message (" + parseProblem + ")";
            return false;
        }

        return IsFromAllowed(message!, allowedSenders, out problem);
    }

    /// <summary>Whether the message's sender is one of <paramref name="allowedSenders"/>; false with the reason, the sender quoted and escaped.</summary>
    public static bool IsFromAllowed(PushMessage message, IReadOnlyCollection<string> allowedSenders, out string problem)
    {
        // Shown escaped, not cleaned: "moon\nleap" must not read as the allowed "moonleap".
        problem = allowedSenders.Contains(message.From) ? "" : $"it is from {OutsideText.Quote(message.From)}, which is not an allowed sender";
        return problem.Length == 0;
    }

    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            if (Notification != null)
            {
                json.WriteStartObject("notification");
                json.WriteString("title", Notification.Title);
                json.WriteString("body", Notification.Body);
                json.WriteEndObject();
            }

            json.WriteString("from", From);
            if (Link != null)
            {
                json.WriteString("link", Link);
            }

            json.WriteStartObject("data");
            foreach (var (key, value) in Data)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static bool OptionalText(JsonElement obj, string name, out string? value)
    {
        value = null;
        if (!obj.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        value = e.GetString();
        return true;
    }
}
