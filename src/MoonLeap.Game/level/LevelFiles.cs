using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The shipped level files under content/levels: one JSON file per level asset, vectors as [x, y, z].
/// A bad file is reported in the debug log with its name and reason and left out; the others load.
/// </summary>
public static partial class LevelFiles
{
    /// <summary>The largest course we make is a few hundred objects (tens of KB); anything far beyond is not a level.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>No list of a course comes near this many entries.</summary>
    public const int MaxListEntries = 10_000;

    /// <summary>The busiest shipped course has under a hundred enemies; thousands would only stall the start of a play.</summary>
    public const int MaxEnemies = 2_000;

    /// <summary>The levels come in pages of nine, one page to a sky, shown in a square grid.</summary>
    public const int LevelsPerPage = 9;

    /// <summary>Stage numbers are shown on buttons and pages; four digits is already far past the shipped set.</summary>
    public const int MaxStage = 9_999;

    /// <summary>Courses climb a few thousand units at most; a coordinate beyond this is a broken file.</summary>
    public const float MaxCoordinate = 1_000_000f;

    public static string DefaultFolder => Path.Combine(AppServices.ContentPath, "levels");

    /// <summary>Loads every level file of the folder (content/levels by default), ordered by stage; bad files are logged with their name and reason and left out.</summary>
    public static List<Level> LoadShipped(string? folder = null) => LoadShipped(folder, null);

    /// <summary>As <see cref="LoadShipped(string?)"/>; each file left out is also added to <paramref name="leftOut"/> as "name: reason".</summary>
    public static List<Level> LoadShipped(string? folder, List<string>? leftOut)
    {
        folder ??= DefaultFolder;
        var levels = new List<Level>();
        if (!Directory.Exists(folder))
        {
            Log.Write($"level files: the folder {folder} does not exist; no levels are loaded");
            return levels;
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var byStage = new Dictionary<int, string>();
        foreach (var path in files)
        {
            // A file name is shown in the log and on the terminal: control characters in it are left out.
            var name = OutsideText.Clean(Path.GetFileName(path));
            if (!TryRead(path, out var level, out var reason))
            {
                Report(name, reason, leftOut);
                continue;
            }

            if (byStage.TryGetValue(level.Stage_Number, out var other))
            {
                Report(name, $"stage {level.Stage_Number} is already given by {other}", leftOut);
                continue;
            }

            byStage.Add(level.Stage_Number, name);
            levels.Add(level);
        }

        levels.Sort(static (a, b) => a.Stage_Number.CompareTo(b.Stage_Number));
        return levels;
    }

    /// <summary>The levels of a folder that load, without a word in the log (a check of the command line, before the log is open).</summary>
    public static List<Level> ReadQuietly(string folder)
    {
        var levels = new List<Level>();
        if (!Directory.Exists(folder))
        {
            return levels;
        }

        foreach (var path in Directory.GetFiles(folder, "*.json"))
        {
            if (TryRead(path, out var level, out _))
            {
                levels.Add(level);
            }
        }

        return levels;
    }

    private static void Report(string fileName, string reason, List<string>? leftOut)
    {
        Log.Write($"level file {fileName} is left out: {reason}");
        leftOut?.Add(fileName + ": " + reason);
    }

    /// <summary>Reads and checks one level file; on failure gives the reason.</summary>
    public static bool TryRead(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Level? level, out string reason)
    {
        level = TryReadFile(path, null, out reason);
        return level != null;
    }

    /// <summary>Reads one file and parses it (with the custom fields when <paramref name="custom"/> is given); null with the reason when it cannot be a level.</summary>
    private static Level? TryReadFile(string path, CustomFields? custom, out string reason)
    {
        try
        {
            var bytes = SafeFile.ReadAllBytes(path, (int)MaxFileBytes);
            // Editors on some systems start the file with a byte-order mark; it is not part of the JSON.
            var json = bytes.AsSpan();
            if (json.StartsWith("\uFEFF"u8))
            {
                json = json[3..];
            }

            if (custom != null)
            {
                custom.Hash = LevelRecords.HashOf(json);
            }

            reason = "";
            return Read(json, custom);
        }
        catch (LevelFileException e)
        {
            reason = e.Message;
        }
        catch (JsonException e)
        {
            reason = "it is not valid JSON (" + e.Message + ")";
        }
        catch (FileRefusedException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "it cannot be read (" + e.Message + ")";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // Whatever else the JSON reader throws is damage to the file too, never a failure of the game.
            reason = "it is not a readable level file (" + e.Message + ")";
        }

        return null;
    }

    /// <summary>Parses and checks a level file's text; malformed or inconsistent content throws <see cref="LevelFileException"/> or <see cref="JsonException"/>.</summary>
    public static Level Parse(ReadOnlySpan<byte> json) => Read(json, null);

    private static Level Read(ReadOnlySpan<byte> json, CustomFields? custom)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 8 });
        using var doc = JsonDocument.ParseValue(ref reader);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fail("the file does not hold a JSON object");
        }

        foreach (var b in json[(int)reader.BytesConsumed..])
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                throw Fail("something follows the level's JSON object");
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? previous = null;
        foreach (var property in root.EnumerateObject())
        {
            var name = NameOf(property, previous);
            if (!seen.Add(name))
            {
                throw Fail($"the field \"{name}\" is given twice");
            }

            // A shipped file is ours and may carry notes; a custom one comes from anywhere and holds only what we know.
            if (custom != null && Array.IndexOf(CustomFieldNames, name) < 0)
            {
                throw Fail($"the field \"{name}\" is not a level file's field");
            }

            CheckText(property.Value, name);
            previous = name;
        }

        custom?.ReadFrom(root);

        var level = new Level
        {
            Stage_Number = Int(root, "Stage_Number"),
            Number_of_Balls = Int(root, "Number_of_Balls"),
            Mode = Int(root, "Mode"),
            Diffculty = Int(root, "Diffculty"),
            Moons = Vectors(root, "Moons"),
            Collectable_Coins = Vectors(root, "Collectable_Coins"),
            Obstacle_Type = Ints(root, "Obstacle_Type"),
            Moon_Type = Ints(root, "Moon_Type"),
            Collectable_Cans = Vectors(root, "Collectable_Cans"),
            EnemyTrigger = Bools(root, "EnemyTrigger"),
            Obstacles = Vectors(root, "Obstacles"),
        };

        var problems = LevelRules.LoaderProblems(level);
        if (problems.Count > 0)
        {
            throw Fail(problems[0].Reason);
        }

        level.Level_Icon = GameArt.LevelIcon(level.Stage_Number);
        return level;
    }

    // A name escaped as a lone surrogate ("\ud800") parses as JSON but is no text: reading it throws.
    private static string NameOf(JsonProperty property, string? previous)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            throw Fail(previous == null
                ? "the first field has a name that is not valid Unicode text"
                : $"the field after \"{previous}\" has a name that is not valid Unicode text");
        }
    }

    /// <summary>No text anywhere in a level may be broken Unicode, even in a field the game does not read.</summary>
    private static void CheckText(JsonElement value, string field)
    {
        try
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.String:
                    _ = value.GetString();
                    break;
                case JsonValueKind.Array:
                    foreach (var item in value.EnumerateArray())
                    {
                        CheckText(item, field);
                    }

                    break;
                case JsonValueKind.Object:
                    foreach (var inner in value.EnumerateObject())
                    {
                        _ = inner.Name;
                        CheckText(inner.Value, field);
                    }

                    break;
            }
        }
        catch (InvalidOperationException)
        {
            throw Fail($"the field \"{field}\" holds text that is not valid Unicode");
        }
    }

    private static JsonElement Field(JsonElement root, string name, JsonValueKind kind)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            throw Fail($"the field \"{name}\" is missing");
        }

        if (value.ValueKind != kind)
        {
            throw Fail($"the field \"{name}\" is {Describe(value.ValueKind)}, not {Describe(kind)}");
        }

        return value;
    }

    private static int Int(JsonElement root, string name)
    {
        var value = Field(root, name, JsonValueKind.Number);
        if (!value.TryGetInt32(out var n))
        {
            throw Fail($"the field \"{name}\" is {value.GetRawText()}, not a 32-bit whole number");
        }

        return n;
    }

    private static JsonElement List(JsonElement root, string name)
    {
        var list = Field(root, name, JsonValueKind.Array);
        var count = list.GetArrayLength();
        if (count > MaxListEntries)
        {
            throw Fail($"the list \"{name}\" has {count} entries, more than {MaxListEntries}");
        }

        return list;
    }

    private static List<int> Ints(JsonElement root, string name)
    {
        var list = List(root, name);
        var result = new List<int>(list.GetArrayLength());
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n))
            {
                throw Fail($"entry {i} of \"{name}\" is not a 32-bit whole number");
            }

            result.Add(n);
            i++;
        }

        return result;
    }

    private static List<bool> Bools(JsonElement root, string name)
    {
        var list = List(root, name);
        var result = new List<bool>(list.GetArrayLength());
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw Fail($"entry {i} of \"{name}\" is not true or false");
            }

            result.Add(item.ValueKind == JsonValueKind.True);
            i++;
        }

        return result;
    }

    private static List<Vector3> Vectors(JsonElement root, string name)
    {
        var list = List(root, name);
        var result = new List<Vector3>(list.GetArrayLength());
        var i = 0;
        Span<float> xyz = stackalloc float[3];
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3)
            {
                throw Fail($"entry {i} of \"{name}\" is not a vector [x, y, z]");
            }

            var c = 0;
            foreach (var number in item.EnumerateArray())
            {
                if (number.ValueKind != JsonValueKind.Number || !number.TryGetDouble(out var d))
                {
                    throw Fail($"entry {i} of \"{name}\" has a coordinate that is not a number");
                }

                var f = (float)d;
                if (!float.IsFinite(f) || MathF.Abs(f) > MaxCoordinate)
                {
                    throw Fail($"entry {i} of \"{name}\" has the coordinate {number.GetRawText()}, outside ±{MaxCoordinate.ToString(CultureInfo.InvariantCulture)}");
                }

                xyz[c++] = f;
            }

            result.Add(new Vector3(xyz[0], xyz[1], xyz[2]));
            i++;
        }

        return result;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "empty",
    };

    private static LevelFileException Fail(string reason) => new(reason);

    // ---- writing ----

    /// <summary>The level file text of an asset: the fields in record order, one vector per line.</summary>
    public static string ToJson(Level level)
    {
        var sb = new StringBuilder(4096);
        sb.Append("{\n");
        sb.Append("  \"Stage_Number\": ").Append(Num(level.Stage_Number)).Append(",\n");
        sb.Append("  \"Number_of_Balls\": ").Append(Num(level.Number_of_Balls)).Append(",\n");
        sb.Append("  \"Mode\": ").Append(Num(level.Mode)).Append(",\n");
        sb.Append("  \"Diffculty\": ").Append(Num(level.Diffculty)).Append(",\n");
        AppendVectors(sb, "Moons", level.Moons, false);
        AppendVectors(sb, "Collectable_Coins", level.Collectable_Coins, false);
        AppendInts(sb, "Obstacle_Type", level.Obstacle_Type);
        AppendInts(sb, "Moon_Type", level.Moon_Type);
        AppendVectors(sb, "Collectable_Cans", level.Collectable_Cans, false);
        sb.Append("  \"EnemyTrigger\": [");
        for (var i = 0; i < level.EnemyTrigger.Count; i++)
        {
            sb.Append(i == 0 ? "" : ", ").Append(level.EnemyTrigger[i] ? "true" : "false");
        }

        sb.Append("],\n");
        AppendVectors(sb, "Obstacles", level.Obstacles, true);
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>Writes the asset's level file whole: a new file replaces the old one only once it is complete.</summary>
    public static void Write(Level level, string path) => WriteText(ToJson(level), path);

    private static void WriteText(string text, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // As the save is written: a link planted at the temporary name is removed, never written through.
        if (!SaveFileStore.TryReplace(full, Encoding.UTF8.GetBytes(text), out var problem))
        {
            throw new IOException(problem);
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static void AppendInts(StringBuilder sb, string name, List<int> values)
    {
        sb.Append("  \"").Append(name).Append("\": [");
        for (var i = 0; i < values.Count; i++)
        {
            sb.Append(i == 0 ? "" : ", ").Append(Num(values[i]));
        }

        sb.Append("],\n");
    }

    private static void AppendVectors(StringBuilder sb, string name, List<Vector3> values, bool lastField)
    {
        sb.Append("  \"").Append(name).Append("\": [");
        for (var i = 0; i < values.Count; i++)
        {
            var v = values[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("    [").Append(Num(v.X)).Append(", ").Append(Num(v.Y)).Append(", ").Append(Num(v.Z)).Append(']');
        }

        sb.Append(values.Count == 0 ? "]" : "\n  ]").Append(lastField ? "\n" : ",\n");
    }
}

/// <summary>A level file that is malformed or inconsistent; the message says why.</summary>
public sealed class LevelFileException(string message) : Exception(message);
