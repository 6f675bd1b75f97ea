/*
 * Checks how shipped level files are written and loaded from a folder: exact round trips, stage
 * order, and the refusal of files that are malformed, too large, duplicated or not regular files.
 * Tests write levels made by Sample into a temporary folder, through LevelFiles.Write or as raw
 * text, and load the whole folder with LoadShipped. Broken edits the JSON of a sample to make one
 * wrong field. A refusal is seen in two ways: the level is absent from the result, and the log
 * names the file with the reason.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Courses;

[Collection(OneAtATime.Name)]
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps the folder apart from those of other runs; the constructor
    /// creates it and Dispose deletes it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "moonleap-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFileTests()
    {
        Directory.CreateDirectory(_folder);
        Log.ClearRecent();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Gives a valid level with an entry in each list and matching lengths: two moons with two
    /// types, one enemy with one kind and one trigger. The coordinates 1.1234567 and 1e-7 need full
    /// float precision and an exponent, so a writer that rounds would fail the round trip.
    /// </summary>
    private static Level Sample(int stage) => new()
    {
        Stage_Number = stage,
        Number_of_Balls = 2,
        Mode = 1,
        Diffculty = -1,
        Moons = { new(-3.25f, 44.9f, 0), new(1.1234567f, 71.4f, 0) },
        Moon_Type = { 0, 1 },
        Obstacles = { new(2, 30, 0) },
        Obstacle_Type = { 3 },
        EnemyTrigger = { true },
        Collectable_Cans = { new(0, 35, 0) },
        Collectable_Coins = { new(1e-7f, -2, 0) },
    };

    /// <summary>
    /// Puts down raw text, unlike LevelFiles.Write, which takes a level.
    /// </summary>
    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_folder, name), text);

    [Fact]
    public void A_written_level_reads_back_the_same()
    {
        var level = Sample(5);
        LevelFiles.Write(level, Path.Combine(_folder, "level05.json"));

        var back = Assert.Single(LevelFiles.LoadShipped(_folder));

        // Equal JSON alone could hide a loss that happens on each write, so the vectors are
        // compared as well.
        Assert.Equal(LevelFiles.ToJson(level), LevelFiles.ToJson(back));
        Assert.Equal(level.Moons, back.Moons);
        Assert.Equal(level.Collectable_Coins, back.Collectable_Coins);
        Assert.Equal(new[] { true }, back.EnemyTrigger);
        // The icon is not part of what the sample sets, yet a loaded level must have one.
        Assert.NotNull(back.Level_Icon);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_still_loads()
    {
        // UTF8Encoding(true) makes WriteAllText put the mark ahead of the opening brace.
        File.WriteAllText(Path.Combine(_folder, "level04.json"), LevelFiles.ToJson(Sample(4)), new System.Text.UTF8Encoding(true));

        Assert.Equal(4, Assert.Single(LevelFiles.LoadShipped(_folder)).Stage_Number);
    }

    /// <summary>
    /// The first text is an instruction for Broken: a quoted name swaps that field, a minus removes
    /// it, a plus appends text after the object, and anything else replaces the whole file. A swap
    /// may bring in two fields at once, as the cases with a repeated "Moons" or an added "Note" do.
    /// </summary>
    [Theory]
    [InlineData("{ \"Stage_Number\": 3, ", "not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("-Moons", "\"Moons\" is missing")]
    [InlineData("\"Moons\": {}", "\"Moons\" is an object, not a list")]
    [InlineData("\"Stage_Number\": \"3\"", "\"Stage_Number\" is a text, not a number")]
    [InlineData("\"Stage_Number\": 2.5", "not a 32-bit whole number")]
    [InlineData("\"Stage_Number\": 0", "outside 1 to 9999")]
    [InlineData("\"Obstacle_Type\": []", "\"Obstacle_Type\" has 0 entries for 1 \"Obstacles\"")]
    [InlineData("\"Moons\": []", "\"Moons\" is empty")]
    [InlineData("+{}", "something follows the level's JSON object")]
    [InlineData("+x", "something follows the level's JSON object")]
    [InlineData("\"EnemyTrigger\": [1]", "entry 0 of \"EnemyTrigger\" is not true or false")]
    [InlineData("\"Obstacles\": [[1, 2]]", "entry 0 of \"Obstacles\" is not a vector")]
    [InlineData("\"Collectable_Cans\": [[1, 1e39, 0]]", "entry 0 of \"Collectable_Cans\" has the coordinate 1e39")]
    [InlineData("\"Collectable_Cans\": [[1, \"NaN\", 0]]", "coordinate that is not a number")]
    [InlineData("\"Moons\": [[0, 1, 0], [0, 2, 0]], \"Moons\": []", "\"Moons\" is given twice")]
    [InlineData("\"Mode\": 0, \"\\ud800\": 1", "the field after \"Mode\" has a name that is not valid Unicode text")]
    [InlineData("\"Mode\": 0, \"Note\": \"\\ud800\"", "the field \"Note\" holds text that is not valid Unicode")]
    [InlineData("\"Mode\": 0, \"Note\": [\"\\udfff\\ud800\"]", "the field \"Note\" holds text that is not valid Unicode")]
    public void A_bad_file_is_reported_by_name_and_left_out(string change, string reason)
    {
        LevelFiles.Write(Sample(1), Path.Combine(_folder, "level01.json"));
        // The broken file stands between two good ones, so the result shows that loading goes on
        // after it.
        Write("level02.json", Broken(Sample(2), change));
        LevelFiles.Write(Sample(3), Path.Combine(_folder, "level03.json"));

        var levels = LevelFiles.LoadShipped(_folder);

        Assert.Equal(new[] { 1, 3 }, levels.Select(l => l.Stage_Number));
        // Exactly one log line may mention the file, so a refusal is not reported twice.
        var line = Assert.Single(Log.RecentLines(), l => l.Contains("level02.json", StringComparison.Ordinal));
        Assert.Contains(reason, line);
    }

    /// <summary>The sample's file text with one field replaced ("name": value), removed (-name) or the whole text replaced.</summary>
    private static string Broken(Level level, string change)
    {
        var json = LevelFiles.ToJson(level);
        if (change.StartsWith('+'))
        {
            // The text lands after the closing brace, so the object itself stays valid.
            return json + change[1..];
        }

        if (!change.StartsWith('"') && !change.StartsWith('-'))
        {
            return change;
        }

        // The name is what stands between the first two quotes: "Moons": {} gives Moons.
        var name = change.StartsWith('-') ? change[1..] : change[1..change.IndexOf('"', 1)];
        var lines = json.Split('\n').ToList();
        // Two spaces, the quoted name and a colon match only a field of the outer object, and not
        // a longer name that begins the same way. The field must exist, because the index is used
        // unchecked.
        var start = lines.FindIndex(l => l.StartsWith($"  \"{name}\":", StringComparison.Ordinal));
        var end = start;
        // A list written over several lines runs to its closing bracket at the same indent, and
        // all of it has to go.
        if (lines[start].EndsWith('['))
        {
            end = lines.FindIndex(start, l => l.StartsWith("  ]", StringComparison.Ordinal));
        }

        // The new field takes over the comma of the old one, so the text around it remains valid
        // JSON and only the intended error is left.
        var comma = lines[end].EndsWith(',') ? "," : "";
        lines.RemoveRange(start, end - start + 1);
        if (!change.StartsWith('-'))
        {
            lines.Insert(start, "  " + change + comma);
        }
        else if (comma == "")
        {
            // When the last field is removed, the line before it becomes the last and must lose
            // its comma.
            lines[start - 1] = lines[start - 1].TrimEnd(',');
        }

        return string.Join('\n', lines);
    }

    [Fact]
    public void Levels_load_in_stage_order_and_a_second_file_for_a_stage_is_left_out()
    {
        // Stage 9 comes first by file name and stage 2 second, so the expected order can only come
        // from the stage numbers.
        LevelFiles.Write(Sample(9), Path.Combine(_folder, "a.json"));
        LevelFiles.Write(Sample(2), Path.Combine(_folder, "b.json"));
        LevelFiles.Write(Sample(9), Path.Combine(_folder, "c.json"));
        // A file without the json extension is passed over, whatever it holds.
        Write("notes.txt", "not a level");

        var levels = LevelFiles.LoadShipped(_folder);

        Assert.Equal(new[] { 2, 9 }, levels.Select(l => l.Stage_Number));
        // Of two files for one stage the first by name wins, and the log names both.
        Assert.Contains(Log.RecentLines(), l => l.Contains("c.json", StringComparison.Ordinal) && l.Contains("stage 9 is already given by a.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_name_with_control_characters_is_logged_without_them()
    {
        LevelFiles.Write(Sample(3), Path.Combine(_folder, "a.json"));
        // The name holds an escape and a bell character, which a terminal would act on if they
        // were printed.
        LevelFiles.Write(Sample(3), Path.Combine(_folder, "b\u001b]0;pwned\u0007.json"));
        var leftOut = new List<string>();

        LevelFiles.LoadShipped(_folder, leftOut);

        // Only the control characters are dropped; the visible rest stays, so the file can still
        // be recognised.
        Assert.Equal("b]0;pwned.json: stage 3 is already given by a.json", Assert.Single(leftOut));
        Assert.Contains(Log.RecentLines(), l => l.Contains("level file b]0;pwned.json is left out", StringComparison.Ordinal));
    }

    [Fact]
    public void An_oversized_file_is_refused_before_it_is_read()
    {
        using (var s = File.Create(Path.Combine(_folder, "huge.json")))
        {
            // Setting the length makes the file one byte larger than the limit without writing any
            // content.
            s.SetLength(LevelFiles.MaxFileBytes + 1);
        }

        Assert.Empty(LevelFiles.LoadShipped(_folder));
        Assert.Contains(Log.RecentLines(), l => l.Contains("huge.json", StringComparison.Ordinal) && l.Contains("bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void Short_moon_type_and_trigger_lists_load_and_too_many_enemies_are_refused()
    {
        var shortLists = Sample(1);
        // One type is left for two moons and no trigger for the one enemy; both lists may be
        // shorter than what they describe. The list of kinds may be longer than the enemies but
        // not shorter.
        shortLists.Moon_Type.RemoveAt(1);
        shortLists.EnemyTrigger.Clear();
        shortLists.Obstacle_Type.Add(2); // one kind more than enemies: nothing needs it
        LevelFiles.Write(shortLists, Path.Combine(_folder, "level01.json"));
        var crowded = Sample(2);
        // The sample has one enemy already, so adding the maximum of 2000 gives 2001, the smallest
        // number that is refused.
        for (var i = 0; i < LevelFiles.MaxEnemies; i++)
        {
            crowded.Obstacles.Add(new Vector3(0, 40, 0));
            crowded.Obstacle_Type.Add(1);
            crowded.EnemyTrigger.Add(false);
        }

        LevelFiles.Write(crowded, Path.Combine(_folder, "level02.json"));

        var level = Assert.Single(LevelFiles.LoadShipped(_folder));
        // The short list comes back as it was written; the loader does not fill it up.
        Assert.Equal(new[] { 0 }, level.Moon_Type);
        Assert.Empty(level.EnemyTrigger);
        Assert.Contains(Log.RecentLines(), l => l.Contains("level02.json", StringComparison.Ordinal) && l.Contains("2001 enemies, more than 2000", StringComparison.Ordinal));
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero never ends, so the loader must look
    /// at the kind of file before it reads.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public void A_level_file_that_is_not_a_regular_file_is_left_out_at_once(string kind)
    {
        if (!MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        LevelFiles.Write(Sample(1), Path.Combine(_folder, "level01.json"));
        var path = Path.Combine(_folder, "level02.json");
        if (kind == "fifo")
        {
            MoonLeap.Tests.SpecialFiles.Fifo(path);
        }
        else
        {
            MoonLeap.Tests.SpecialFiles.Link(path, "/dev/zero");
        }

        // The good level is loaded in the same call, so the special file must neither hold up nor
        // end the loading of the folder.
        var levels = MoonLeap.Tests.SpecialFiles.Within(() => LevelFiles.LoadShipped(_folder));

        Assert.Equal(1, Assert.Single(levels).Stage_Number);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("level file level02.json is left out: it is a ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_folder_loads_no_levels()
    {
        // An absent folder gives an empty list and no exception.
        Assert.Empty(LevelFiles.LoadShipped(Path.Combine(_folder, "absent")));
    }
}
