using System.Text;
using System.Text.Json;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A level made by a player: a level file in levels/ of the data folder, known by its file name.</summary>
public sealed class CustomLevel
{
    public required string FileName { get; init; }
    public required Level Level { get; init; }

    /// <summary>The name shown on the level's button; the file name without ".json" when the file gives none.</summary>
    public required string Name { get; init; }

    /// <summary>Saved while it still had problems: the editor opens it, but it is not played or proven.</summary>
    public bool Draft { get; init; }

    /// <summary>SHA-256 of the file's bytes, in lower-case hex: a proof belongs to exactly this content.</summary>
    public required string Hash { get; init; }

    /// <summary>What is wrong with the course (empty for a finished level).</summary>
    public required List<LevelProblem> Problems { get; init; }
}

public static partial class LevelFiles
{
    /// <summary>A folder of more level files than this is not one a player made by hand; the rest are left out.</summary>
    public const int MaxCustomFiles = 500;

    /// <summary>Names are shown on a button and in the editor's panel.</summary>
    public const int MaxNameLength = 40;

    /// <summary>A custom file holds the level's own fields, its name and whether it is a draft; nothing else.</summary>
    private static readonly string[] CustomFieldNames =
    [
        "Name", "Draft", "Stage_Number", "Number_of_Balls", "Mode", "Diffculty", "Moons", "Collectable_Coins",
        "Obstacle_Type", "Moon_Type", "Collectable_Cans", "EnemyTrigger", "Obstacles",
    ];

    /// <summary>The player's own levels: levels/ in the data folder.</summary>
    public static string CustomFolder => Path.Combine(AppServices.persistentDataPath, "levels");

    /// <summary>
    /// Loads every level file of a folder of custom levels (levels/ of the data folder by default), ordered by
    /// file name. A file that is not a level, or a finished level with problems, is logged with its name and
    /// reason and left out; a draft loads with its problems.
    /// </summary>
    public static List<CustomLevel> LoadCustom(string? folder = null, List<string>? leftOut = null)
    {
        folder ??= CustomFolder;
        var levels = new List<CustomLevel>();
        var kind = SafeFile.KindOf(folder);
        if (kind == FileKind.Missing)
        {
            return levels;
        }

        if (kind != FileKind.Directory)
        {
            // A link here could point the game at any folder of the machine.
            Log.Write($"custom levels: {folder} is left alone: {SafeFile.NotRegular(kind).Replace("a regular file", "a folder", StringComparison.Ordinal)}");
            return levels;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"custom levels: the folder {folder} cannot be listed ({e.Message})");
            return levels;
        }

        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length; i++)
        {
            var name = Path.GetFileName(files[i]);
            if (i >= MaxCustomFiles)
            {
                Report(name, $"the folder holds more than {MaxCustomFiles} level files", leftOut);
                continue;
            }

            if (TryReadCustom(files[i], out var level, out var reason))
            {
                levels.Add(level);
            }
            else
            {
                Report(name, reason, leftOut);
            }
        }

        return levels;
    }

    /// <summary>Reads one custom level file and checks its course; a finished file with problems is refused with the first.</summary>
    public static bool TryReadCustom(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CustomLevel? custom, out string reason) =>
        TryReadCustom(path, false, out custom, out reason);

    /// <summary>
    /// Reads a custom level file for the editor: a file that loads but whose course breaks a rule (one captured
    /// or edited by hand, say) opens as a draft with its problems, so the player can mend it. Only a file that
    /// does not load at all is refused.
    /// </summary>
    public static bool TryReadForEditing(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CustomLevel? custom, out string reason) =>
        TryReadCustom(path, true, out custom, out reason);

    private static bool TryReadCustom(string path, bool forEditing, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CustomLevel? custom, out string reason)
    {
        custom = null;
        var fields = new CustomFields();
        var level = TryReadFile(path, fields, out reason);
        if (level == null)
        {
            return false;
        }

        var problems = LevelRules.CourseProblems(level);
        if (problems.Count > 0 && !fields.Draft && !forEditing)
        {
            reason = "it is not marked a draft but " + problems[0].Reason;
            return false;
        }

        var fileName = Path.GetFileName(path);
        custom = new CustomLevel
        {
            FileName = fileName,
            Level = level,
            Name = fields.Name ?? Path.GetFileNameWithoutExtension(fileName),
            Draft = fields.Draft || problems.Count > 0,
            Hash = fields.Hash,
            Problems = problems,
        };
        return true;
    }

    /// <summary>
    /// The file inside the custom folder for a name the player or a command line gave: a plain file name
    /// ending in ".json", never a path, so nothing outside levels/ can be read or written through it.
    /// </summary>
    public static bool TryCustomPath(string fileName, string folder, out string path, out string problem)
    {
        path = "";
        problem = "";
        if (fileName.Length == 0 || fileName.Length > MaxNameLength + 5 || fileName != Path.GetFileName(fileName)
            || fileName.Contains('/') || fileName.Contains('\\') || fileName.StartsWith('.') || !fileName.EndsWith(".json", StringComparison.Ordinal))
        {
            problem = $"\"{fileName}\" is not a level file name (a plain name ending in .json, at most {MaxNameLength + 5} characters)";
            return false;
        }

        foreach (var c in fileName)
        {
            if (char.IsControl(c) || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                problem = $"\"{fileName}\" is not a level file name (it holds a character a file name may not)";
                return false;
            }
        }

        path = Path.Combine(folder, fileName);
        return true;
    }

    /// <summary>A file name made from a level's name: lower-case letters, digits and dashes, then ".json".</summary>
    public static string FileNameFor(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name.ToLowerInvariant())
        {
            if (c is (>= 'a' and <= 'z') or (>= '0' and <= '9'))
            {
                sb.Append(c);
            }
            else if (sb.Length > 0 && sb[^1] != '-')
            {
                sb.Append('-');
            }

            if (sb.Length >= MaxNameLength)
            {
                break;
            }
        }

        var stem = sb.ToString().Trim('-');
        return (stem.Length == 0 ? "level" : stem) + ".json";
    }

    /// <summary>The custom level file text: its name and draft mark first, then the level's fields as shipped files hold them.</summary>
    public static string ToCustomJson(Level level, string name, bool draft)
    {
        var body = ToJson(level);
        return "{\n  \"Name\": \"" + JsonEncodedText.Encode(name) + "\",\n  \"Draft\": " + (draft ? "true" : "false") + ",\n" + body[2..];
    }

    /// <summary>Writes a custom level file whole, as <see cref="Write"/> does.</summary>
    public static void WriteCustom(Level level, string name, bool draft, string path) => WriteText(ToCustomJson(level, name, draft), path);

    /// <summary>The optional fields of a custom level file, range-checked as every other field.</summary>
    private sealed class CustomFields
    {
        public string? Name;
        public bool Draft;
        public string Hash = "";

        public void ReadFrom(JsonElement root)
        {
            if (root.TryGetProperty("Name", out var name))
            {
                if (name.ValueKind != JsonValueKind.String)
                {
                    throw Fail($"the field \"Name\" is {Describe(name.ValueKind)}, not a text");
                }

                var text = name.GetString()!;
                if (text.Trim().Length == 0 || text.Length > MaxNameLength)
                {
                    throw Fail($"the field \"Name\" must hold 1 to {MaxNameLength} characters");
                }

                foreach (var c in text)
                {
                    if (char.IsControl(c))
                    {
                        throw Fail("the field \"Name\" holds a control character");
                    }
                }

                Name = text;
            }

            if (root.TryGetProperty("Draft", out var draft))
            {
                if (draft.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw Fail($"the field \"Draft\" is {Describe(draft.ValueKind)}, not true or false");
                }

                Draft = draft.ValueKind == JsonValueKind.True;
            }
        }
    }
}
