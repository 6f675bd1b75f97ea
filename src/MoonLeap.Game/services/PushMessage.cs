using System.Buffers;
using System.Text;
using System.Text.Json;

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
    public static bool TryParse(ReadOnlySpan<byte> utf8, out PushMessage? message, out string problem)
    {
        message = null;
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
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
            problem = "not valid JSON (" + e.Message + ")";
            return false;
        }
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

    /// <summary>A text from outside as it may go into the log: control characters (line breaks, escapes) removed.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var clean = true;
        foreach (var ch in text)
        {
            if (char.IsControl(ch) || ch is '\u2028' or '\u2029')
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (!char.IsControl(ch) && ch is not ('\u2028' or '\u2029'))
            {
                sb.Append(ch);
            }
        }

        return sb.ToString();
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
