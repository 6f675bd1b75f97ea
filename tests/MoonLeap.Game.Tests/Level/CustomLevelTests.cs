/*
 * Checks custom level files from the editor through saving and loading to a won run. Most tests
 * start from ThreeMoons or an empty editor, save into a temporary folder of their own, and read
 * the result back with LevelFiles or open it again with LevelEditor. Broken files are made by
 * replacing text in good JSON, so one thing is wrong at a time. The log is static and is cleared
 * before each test, because several tests look for a line in it.
 */
using System.Numerics;
using MoonLeap.Autopilot;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Courses;

/// <summary>Players' level files in levels/ of the data folder, and the editor that makes them.</summary>
[Collection(OneAtATime.Name)]
public sealed class CustomLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets an empty folder and Dispose removes
    /// it with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("moonleap-custom-").FullName;

    public CustomLevelTests() => Log.ClearRecent();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Three moons a leap apart, a standing enemy off the way, coins and a can: what a player makes first.</summary>
    private static LevelEditor ThreeMoons()
    {
        // A new level already holds one moon at height 44.9, so the two placed here at 71.4 and
        // 97.9 make three, each 26.5 above the last.
        var editor = LevelEditor.New();
        editor.Place(LevelPart.Moon, new Vector2(-6f, 71.4f));
        editor.Place(LevelPart.Moon, new Vector2(4f, 97.9f));
        editor.Place(LevelPart.Enemy, new Vector2(-14f, 58f));
        editor.Place(LevelPart.Coin, new Vector2(0f, 30f));
        editor.Place(LevelPart.Coin, new Vector2(2f, 30f));
        editor.Place(LevelPart.Can, new Vector2(-2f, 60f));
        editor.SetName("Three moons");
        return editor;
    }

    /// <summary>
    /// Writes the text as it stands, past the editor and the JSON writer, so a test can put down
    /// content they would not produce.
    /// </summary>
    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The extra fields go directly after the opening brace, ahead of the regular ones. A repeated
    /// name therefore comes first and the file's own field becomes the second. With no extra text
    /// the file is a valid, finished level.
    /// </summary>
    private static string Good(string extraFields = "") =>
        LevelFiles.ToCustomJson(ThreeMoons().Level, "Good", draft: false).Replace("{\n", "{\n" + extraFields, StringComparison.Ordinal);

    /// <summary>
    /// The repeated Name and Draft also hold values of the wrong type, yet the reason expected is
    /// the repetition: that is reported before the type.
    /// </summary>
    [Theory]
    [InlineData("\"Script\": \"rm -rf\",\n", "the field \"Script\" is not a level file's field")]
    [InlineData("\"Name\": 5,\n", "\"Name\" is given twice")]
    [InlineData("\"Draft\": \"yes\",\n", "\"Draft\" is given twice")]
    public void A_hostile_custom_file_is_refused_by_name_and_the_others_load(string extra, string reason)
    {
        WriteFile("good.json", Good());
        WriteFile("hostile.json", Good(extra));
        var leftOut = new List<string>();

        var levels = LevelFiles.LoadCustom(_folder, leftOut);

        // The good file beside it proves that one refusal does not stop the rest of the folder
        // from loading.
        Assert.Equal("good.json", Assert.Single(levels).FileName);
        var line = Assert.Single(leftOut);
        // A refusal is reported twice, in the caller's list and in the log, and both must give the
        // file name.
        Assert.StartsWith("hostile.json: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("level file hostile.json is left out: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The long name is four runs of ten digits and an x, 41 characters, one above the limit of 40.
    /// </summary>
    [Theory]
    [InlineData("\"Name\": 5,", "the field \"Name\" is a number, not a text")]
    [InlineData("\"Name\": \"\\u0007bell\",", "the field \"Name\" holds a control character")]
    [InlineData("\"Name\": \"" + "0123456789012345678901234567890123456789x" + "\",", "the field \"Name\" must hold 1 to 40 characters")]
    [InlineData("\"Draft\": 1,", "the field \"Draft\" is a number, not true or false")]
    public void The_custom_fields_are_range_checked(string field, string reason)
    {
        var text = LevelFiles.ToCustomJson(ThreeMoons().Level, "x", false);
        // The field is exchanged in place, since adding a second one would be refused as a
        // repetition before its value was looked at. The texts searched for match the name "x" and
        // the draft flag false written just above.
        text = text.Replace(field.StartsWith("\"Draft", StringComparison.Ordinal) ? "\"Draft\": false," : "\"Name\": \"x\",", field, StringComparison.Ordinal);
        Assert.False(LevelFiles.TryReadCustom(WriteFile("a.json", text), out _, out var why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void A_level_with_a_problem_saves_as_a_draft_and_loads_only_as_one()
    {
        var editor = ThreeMoons();
        // ThreeMoons has two coins already, so this one is reported as coin 3; its x of 30 lies
        // beyond the limit of 19.
        editor.Place(LevelPart.Coin, new Vector2(30f, 40f));

        var saved = editor.Save(_folder);

        // A problem does not stop the save; it only decides the draft flag, so unfinished work is
        // kept.
        Assert.True(saved.Draft);
        Assert.True(LevelFiles.TryReadCustom(saved.Path, out var draft, out _));
        Assert.True(draft.Draft);
        Assert.Equal("coin 3 stands at x 30, outside the walls (±19)", Assert.Single(draft.Problems).Reason);

        // The same course marked finished by hand is refused: only the editor's verdict makes a level finished.
        File.WriteAllText(saved.Path, File.ReadAllText(saved.Path).Replace("\"Draft\": true", "\"Draft\": false", StringComparison.Ordinal));
        // The reader checks the course again instead of relying on the flag, and names the
        // contradiction along with the problem.
        Assert.False(LevelFiles.TryReadCustom(saved.Path, out _, out var why));
        Assert.Equal("it is not marked a draft but coin 3 stands at x 30, outside the walls (±19)", why);

        // Undo takes back the coin outside the walls, which was the last step, and leaves the
        // course without a problem.
        editor.Undo();
        var finished = editor.Save(_folder);
        Assert.False(finished.Draft);
        // The editor stays tied to the file of its first save, so the finished level replaces the
        // draft and no second file appears.
        Assert.Equal(saved.Path, finished.Path);
        Assert.True(LevelFiles.TryReadCustom(finished.Path, out var level, out _));
        Assert.False(level.Draft);
        Assert.Equal("Three moons", level.Name);
        // The file name comes from the level's name, in lower case and with a hyphen for the
        // space.
        Assert.Equal("three-moons.json", level.FileName);
    }

    [Fact]
    public void A_file_that_loads_but_breaks_a_rule_opens_in_the_editor_as_a_draft_and_is_written_only_on_save()
    {
        // Four moons but "Number_of_Balls" 5, and not marked a draft: as a capture from the command line gives it.
        var text = LevelFiles.ToCustomJson(ThreeMoons().Level, "Captured", draft: false)
            .Replace("\"Number_of_Balls\": 3", "\"Number_of_Balls\": 5", StringComparison.Ordinal);
        // The course has three moons and a matching count of 3; raising the count to 5 breaks a
        // rule while the JSON stays readable.
        var path = WriteFile("cap.json", text);
        // The strict reader refuses this file, which shows that OpenFile below accepts more than
        // the reader does.
        Assert.False(LevelFiles.TryReadCustom(path, out _, out _));

        var editor = LevelEditor.OpenFile("cap.json", _folder);

        Assert.Equal("Captured", editor.Name);
        Assert.Equal("cap.json", editor.FileName);
        Assert.NotEmpty(editor.Problems);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("level editor: cap.json opens as a draft with ", StringComparison.Ordinal));
        // Opening must not touch the file: its text is still the same, wrong count included.
        Assert.Equal(text, File.ReadAllText(path));

        var saved = editor.Save(_folder);
        // Saving writes to the file that was opened, now marked as a draft, which is what makes
        // the reader accept it.
        Assert.Equal(path, saved.Path);
        Assert.True(saved.Draft);
        Assert.True(LevelFiles.TryReadCustom(path, out var draft, out _));
        Assert.True(draft.Draft);
    }

    [Fact]
    public void A_file_that_does_not_load_is_refused_by_the_editor_and_left_alone()
    {
        // The text stops in the middle of a field, so there is no level to show, not even as a
        // draft.
        var path = WriteFile("broken.json", "{ \"Moons\": ");

        var editor = LevelEditor.OpenFile("broken.json", _folder);

        // Without a file name the editor is not tied to the broken file, so its next save picks
        // another path and cannot overwrite what the player may still want to repair.
        Assert.Null(editor.FileName);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("level editor: broken.json does not open: ", StringComparison.Ordinal));
        Assert.NotEqual(path, editor.Save(_folder).Path);
        Assert.Equal("{ \"Moons\": ", File.ReadAllText(path));
    }

    [Fact]
    public void A_level_made_in_the_editor_is_won_by_the_autopilot_from_levels_check_dir()
    {
        ThreeMoons().Save(_folder);
        // The second file makes the run a mixed one, which tests the count and the exit code for a
        // partial success.
        WriteFile("broken.json", "{ \"Moons\": ");
        var output = new StringWriter();

        var code = LevelCheck.RunFolder(_folder, 1, output, TextWriter.Null);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Played levels are printed first, then the files that could not be loaded, then the
        // total.
        Assert.StartsWith("level three-moons.json: won in ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("level file broken.json: it is not valid JSON", lines[1], StringComparison.Ordinal);
        // The unreadable file counts towards the total, so the result is 1 of 2.
        Assert.Equal("levels won: 1 of 2", lines[2]);
        // One level that is not won is enough for a non-zero exit code.
        Assert.Equal(1, code);
    }

    [Fact]
    public void A_linked_levels_folder_is_left_alone()
    {
        // Where special files are not supported the test ends here and passes without checking
        // anything.
        if (!MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        // The folder must hold a loadable level, or the empty result through the link would prove
        // nothing.
        ThreeMoons().Save(_folder);
        var link = Path.Combine(Path.GetTempPath(), "moonleap-levels-link-" + Guid.NewGuid().ToString("N"));
        Directory.CreateSymbolicLink(link, _folder);
        try
        {
            Assert.Empty(LevelFiles.LoadCustom(link));
            // The same folder loads by its real path, so the link alone is what made the first
            // result empty.
            Assert.Single(LevelFiles.LoadCustom(_folder));
        }
        finally
        {
            // Deleting without recursion removes only the link; the real folder stays for Dispose.
            Directory.Delete(link);
        }
    }

    /// <summary>
    /// The cases cover a parent folder, a subfolder, a backslash as separator, a leading dot, a
    /// wrong extension and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../escape.json")]
    [InlineData("sub/level.json")]
    [InlineData("..\\level.json")]
    [InlineData(".hidden.json")]
    [InlineData("level.txt")]
    [InlineData("")]
    public void A_file_name_from_outside_never_leaves_the_levels_folder(string name) =>
        Assert.False(LevelFiles.TryCustomPath(name, _folderName, out _, out _));

    private const string _folderName = "/data/levels";

    [Fact]
    public void Undo_and_redo_walk_every_step_and_a_drag_is_one_step()
    {
        var editor = LevelEditor.New();
        // Entry n holds the level's JSON after n coins, with the untouched level at 0, so undo and
        // redo can be compared by index.
        var states = new List<string> { LevelFiles.ToJson(editor.Level) };
        for (var i = 0; i < 120; i++)
        {
            // The x runs from 0 to 8 and the y rises by one, so no two coins share a place and no
            // two states are equal.
            editor.Place(LevelPart.Coin, new Vector2(i % 9, 30 + i));
            states.Add(LevelFiles.ToJson(editor.Level));
        }

        var coin = new EditorSelection(LevelPart.Coin, 0);
        editor.Move(coin, new Vector2(4f, 20f));
        // With newStep false a move joins the step opened by the move before it, as the later
        // positions of one drag do.
        editor.Move(coin, new Vector2(6f, 22f), newStep: false);
        editor.Move(coin, new Vector2(8f, 24f), newStep: false);
        Assert.Equal(new Vector3(8f, 24f, 0f), editor.Level.Collectable_Coins[0]);
        // One undo takes back the whole drag: the coin returns to where it was placed, not to (6,
        // 22).
        Assert.True(editor.Undo());
        Assert.Equal(states[^1], LevelFiles.ToJson(editor.Level));

        // The list has 121 entries, so the loop undoes 120 placements, from index 119 down to 0;
        // the history must keep them all.
        for (var i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(editor.Undo());
            Assert.Equal(states[i], LevelFiles.ToJson(editor.Level));
        }

        Assert.False(editor.Undo());
        for (var i = 0; i < 50; i++)
        {
            Assert.True(editor.Redo());
        }

        // Fifty redos from the empty start give the state with 50 coins.
        Assert.Equal(states[50], LevelFiles.ToJson(editor.Level));
        editor.Delete(new EditorSelection(LevelPart.Coin, 0));
        // A new edit in the middle of the history discards the steps that could still be redone,
        // and one of the 50 coins is gone.
        Assert.False(editor.CanRedo);
        Assert.Equal(49, editor.Level.Collectable_Coins.Count);
    }

    [Fact]
    public void Moons_keep_the_climb_in_order_with_their_types_and_enemies_keep_their_lists_agreeing()
    {
        var editor = ThreeMoons();
        // The type is given to the top moon, so the list of types is 0, 0, 3 before the move.
        editor.SetMoonType(2, 3);
        var top = new EditorSelection(LevelPart.Moon, 2);

        // Height 60 lies between the moons at 44.9 and 71.4, so the top moon becomes the middle
        // one. Its type must travel with it, giving 0, 3, 0, and the selection must follow it from
        // index 2 to 1.
        editor.Move(top, new Vector2(0f, 60f));

        Assert.Equal(new EditorSelection(LevelPart.Moon, 1), editor.Selected);
        Assert.Equal(new[] { 0, 3, 0 }, editor.Level.Moon_Type);
        Assert.Equal(3, editor.Level.Number_of_Balls);
        editor.Place(LevelPart.Enemy, new Vector2(8f, 80f));
        // Only the second enemy gets kind 3 and a trigger, so deleting the first shows whether the
        // same entry left each of the enemy lists.
        editor.SetEnemyKind(1, 3);
        editor.SetEnemyTrigger(1, true);
        editor.Delete(new EditorSelection(LevelPart.Enemy, 0));
        Assert.Equal(new[] { 3 }, editor.Level.Obstacle_Type);
        Assert.Equal(new[] { true }, editor.Level.EnemyTrigger);
        // The moved moon keeps more than 8 units to both neighbours, and the lists have equal
        // lengths, so no rule is broken.
        Assert.Empty(editor.Problems);
    }

    /// <summary>
    /// The distances follow from the fixed heights: 48.9 is 4 above the new level's moon at 44.9,
    /// and 22 is 3.6 above the course's first moon at 18.4.
    /// </summary>
    [Theory]
    [InlineData("moon-outside", LevelPart.Moon, 1, "moon 2 stands at x -24, outside the walls (±19)")]
    [InlineData("moon-too-close", LevelPart.Moon, 1, "moon 2 is only 4 above moon 1; moons need 8 between them")]
    [InlineData("moon-under-first", LevelPart.Moon, 0, "moon 1 is only 3.6 above the course's first moon; moons need 8 between them")]
    [InlineData("moon-type", LevelPart.Moon, 0, "moon 1 has the type 7, outside 0 to 4")]
    [InlineData("enemy-kind", LevelPart.Enemy, 0, "enemy 1 is of the kind 9, outside 1 to 4")]
    [InlineData("can-outside", LevelPart.Can, 0, "fuel can 1 stands at x 20, outside the walls (±19)")]
    public void A_problem_is_marked_on_its_object_with_the_loaders_reason(string change, LevelPart part, int index, string reason)
    {
        var editor = LevelEditor.New();
        // The expected reasons quote exact positions, so these must not be moved to a grid.
        editor.Snap = false;
        switch (change)
        {
            case "moon-outside": editor.Place(LevelPart.Moon, new Vector2(-24f, 80f)); break;
            case "moon-too-close": editor.Place(LevelPart.Moon, new Vector2(0f, 48.9f)); break;
            case "moon-under-first": editor.Place(LevelPart.Moon, new Vector2(0f, 22f)); break;
            case "moon-type": editor.SetMoonType(0, 7); break;
            // This case takes two steps, placing and then setting the kind; the single undo at the
            // end takes back only the kind, which leaves a valid enemy.
            case "enemy-kind": editor.Place(LevelPart.Enemy, new Vector2(0f, 30f)); editor.SetEnemyKind(0, 9); break;
            default: editor.Place(LevelPart.Can, new Vector2(20f, 30f)); break;
        }

        var marks = new List<LevelProblem>();
        // The call returns the number of problems on that one object and puts them into the list.
        Assert.Equal(1, editor.ProblemsOn(new EditorSelection(part, index), marks));
        Assert.Equal(reason, marks[0].Reason);

        // The loader says the same of the saved file, and undo clears the mark.
        var saved = editor.Save(_folder);
        // The problem made this save a draft, so the reader accepts the file and lists its
        // problems instead of refusing it.
        Assert.True(LevelFiles.TryReadCustom(saved.Path, out var back, out _));
        Assert.Contains(back.Problems, p => p.Reason == reason);
        editor.Undo();
        Assert.Empty(editor.Problems);
    }
}
