using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Where the window stood and how large it was, in screen pixels.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    // No monitor is larger; anything beyond is not a place a window was ever at.
    public const int MaxCoordinate = 1 << 16;

    // A window smaller than this cannot show the game's buttons.
    public const int MinSize = 100;

    public bool IsPlausible =>
        Math.Abs(X) <= MaxCoordinate && Math.Abs(Y) <= MaxCoordinate
        && Width is >= MinSize and <= MaxCoordinate && Height is >= MinSize and <= MaxCoordinate;
}

/// <summary>
/// What the player chose beyond the save's own settings: <c>preferences.json</c> in the data folder, read and
/// written here only. Unlike <c>settings.json</c> (the studio's, never written) this file belongs to the
/// player and is written by the game. It follows the save's file rules: a regular file read with a size cap;
/// a file that does not read as preferences is kept beside it under another name and the defaults apply; a
/// link, folder or file that cannot be opened is left as it is and nothing is written in that run; a key
/// with a bad value takes its default while the others apply. A write replaces the file whole, in the
/// background, and quitting waits for it.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    // A preferences file is well under a kilobyte.
    public const int MaxFileBytes = 64 << 10;

    private readonly string? _path;
    private string? _savingOff;
    private BackgroundFileWriter? _writer;

    public Preferences()
    {
    }

    private Preferences(string path) => _path = path;

    /// <summary>The window fills the screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>The window's last place and size; none means the default, centred.</summary>
    public WindowPlacement? Window { get; set; }

    /// <summary>The in-game analytics switch: it can only turn off what <c>settings.json</c> allows.</summary>
    public bool Analytics { get; set; } = true;

    /// <summary>Shakes, kicks, hit-stops and flashes become gentle fades.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The faint ghost of a level's best run moves beside the ball.</summary>
    public bool Ghosts { get; set; } = true;

    /// <summary>Reads a preferences file; never throws on what stands at the path.</summary>
    public static Preferences Load(string path)
    {
        var preferences = new Preferences(path);
        var kind = SafeFile.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return preferences;
        }

        if (kind != FileKind.Regular)
        {
            preferences.SavingOff(SafeFile.NotRegular(kind));
            return preferences;
        }

        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileRefusedException e) when (e.Kind == FileKind.Regular)
        {
            preferences.KeepAside($"it is too large ({e.Message})", null);
            return preferences;
        }
        catch (Exception e) when (SaveFileStore.IsFileProblem(e))
        {
            preferences.SavingOff("it cannot be opened (" + e.Message + ")");
            return preferences;
        }

        try
        {
            if (JsonNode.Parse(new UTF8Encoding(false, true).GetString(bytes)) is not JsonObject obj)
            {
                preferences.KeepAside("it does not hold a JSON object", bytes);
                return preferences;
            }

            preferences.Read(obj);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Whatever the parser throws is damage to this file (bad UTF-8, a lone surrogate, a duplicate key).
            var fresh = new Preferences(path);
            fresh.KeepAside($"it is not valid JSON ({e.Message})", bytes);
            return fresh;
        }

        return preferences;
    }

    /// <summary>Hands the preferences to the background writer; the file is replaced whole.</summary>
    public void Save()
    {
        if (_path == null)
        {
            return;
        }

        if (_savingOff != null)
        {
            Log.Warning($"preferences: not saved: {_savingOff}");
            return;
        }

        var path = _path;
        _writer ??= new BackgroundFileWriter("the preferences", (content, number) =>
        {
            if (!SaveFileStore.TryReplace(path, content, out var problem))
            {
                Log.Error($"preferences: saving failed ({problem}); the previous file is kept");
            }
        });
        _writer.Submit(ToJson());
    }

    /// <summary>The file's bytes as <see cref="Save"/> writes them.</summary>
    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("fullScreen", FullScreen);
            if (Window is { } w)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", w.X);
                json.WriteNumber("y", w.Y);
                json.WriteNumber("width", w.Width);
                json.WriteNumber("height", w.Height);
                json.WriteEndObject();
            }

            json.WriteBoolean("analytics", Analytics);
            json.WriteBoolean("reducedMotion", ReducedMotion);
            json.WriteBoolean("ghosts", Ghosts);
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    // Each key on its own: a bad value is named and takes its default, the rest still apply. Unknown keys
    // (from a newer game) are kept out of the way silently.
    private void Read(JsonObject obj)
    {
        FullScreen = Boolean(obj, "fullScreen", FullScreen);
        Analytics = Boolean(obj, "analytics", Analytics);
        ReducedMotion = Boolean(obj, "reducedMotion", ReducedMotion);
        Ghosts = Boolean(obj, "ghosts", Ghosts);
        if (obj.TryGetPropertyValue("window", out var node) && node != null)
        {
            var window = node as JsonObject;
            if (window != null
                && Int(window, "x") is { } x && Int(window, "y") is { } y
                && Int(window, "width") is { } width && Int(window, "height") is { } height
                && new WindowPlacement(x, y, width, height) is { IsPlausible: true } placement)
            {
                Window = placement;
            }
            else
            {
                Bad("window");
            }
        }
    }

    private bool Boolean(JsonObject obj, string key, bool fallback)
    {
        if (!obj.TryGetPropertyValue(key, out var node))
        {
            return fallback;
        }

        if (node is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetValue<bool>();
        }

        Bad(key);
        return fallback;
    }

    private static int? Int(JsonObject obj, string key) =>
        obj[key] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out int number) ? number : null;

    private void Bad(string key) => Log.Warning($"preferences: {_path}: \"{key}\" has a bad value: its default applies");

    private void SavingOff(string why)
    {
        _savingOff = $"{FileName} {why}";
        Log.Warning($"preferences: {FileName} cannot be used: {why}; the defaults apply and it is left as it is");
    }

    private void KeepAside(string why, byte[]? bytes)
    {
        if (SaveFileStore.TryKeepAside(_path!, bytes, out var kept))
        {
            Log.Warning($"preferences: {FileName} is unreadable ({why}); kept it as {Path.GetFileName(kept)}, the defaults apply");
            return;
        }

        _savingOff = "the unreadable file could not be kept aside";
        Log.Warning($"preferences: {FileName} is unreadable ({why}) and could not be kept aside; the defaults apply and nothing is written");
    }
}
