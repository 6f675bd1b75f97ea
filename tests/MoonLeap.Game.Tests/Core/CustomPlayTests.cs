/*
 * Checks that playing an own level, custom or from the editor, leaves the shipped progress and the
 * save file alone, and that custom best scores live in a records file of their own. The tests set
 * the GameManager's play state by hand, call its win methods and compare the save's bytes before
 * and after. The last test damages the records file and reads it back.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Core;

/// <summary>Plays of levels that are not shipped stages: custom levels and the editor's test plays.</summary>
[Collection(OneAtATime.Name)]
public sealed class CustomPlayTests : IDisposable
{
    private readonly CoreWorld _world = new();

    public CustomPlayTests()
    {
        // The start logs lines of its own; clearing them leaves only what the test causes.
        _world.Start();
        Log.ClearRecent();
    }

    public void Dispose() => _world.Dispose();

    private GameManager Manager => _world.Manager;

    private static CustomLevel Custom(string hash) => new()
    {
        FileName = "mine.json",
        Level = new Level { Stage_Number = 3 },
        Name = "Mine",
        Hash = hash,
        Problems = new(),
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_win_of_an_own_level_never_unlocks_a_shipped_stage(bool editorTest)
    {
        // The level played has this same number, so an ordinary win would open stage 4.
        _world.Record.maxLevelReached = 3;
        var before = _world.SavedBytes();
        Manager.CustomPlay = editorTest ? null : Custom(new string('a', 64));
        Manager.EditorTest = editorTest;
        Manager.CurrentLevel = new Level { Stage_Number = 3 };

        Manager.Unlock_Next_Level();

        Assert.Equal(3, _world.Record.maxLevelReached);
        Assert.Equal(before, _world.SavedBytes());
        // Only the own-level state is ended here; the same call now raises 3 to 4, which shows
        // that this state was what held it back.
        Manager.EndOwnLevelPlay();
        Manager.Unlock_Next_Level();
        Assert.Equal(4, _world.Record.maxLevelReached);
    }

    [Fact]
    public void A_custom_level_keeps_its_best_score_by_content_outside_the_save()
    {
        var before = _world.SavedBytes();
        Manager.CustomPlay = Custom(new string('b', 64));
        // The 30 comes after the 55 to show that a lower score does not replace the best.
        foreach (var score in new[] { 40, 55, 30 })
        {
            _world.Save.currentScore = score;
            Manager.RecordCustomWin();
        }

        var bests = LevelRecords.Bests.ReadAll(_world.Folder);
        Assert.Equal(55, bests[new string('b', 64)].A);
        Assert.False(bests.ContainsKey(new string('c', 64)));
        Assert.Equal(before, _world.SavedBytes());
    }

    [Theory]
    [InlineData("moonleap-custom-bests 1\nnot a record\n")]
    [InlineData("some other file\n")]
    [InlineData("moonleap-custom-bests 1\n\xff\n")]
    public void A_damaged_records_file_is_kept_aside_and_the_records_start_afresh(string text)
    {
        var path = Path.Combine(_world.Folder, LevelRecords.Bests.FileName);
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(false));

        // The read itself moves the damaged file aside and logs it, so the checks below depend on
        // this call coming first.
        Assert.Empty(LevelRecords.Bests.ReadAll(_world.Folder));

        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(_world.Folder, LevelRecords.Bests.FileName + ".unreadable-*"));
        Assert.Contains(Log.RecentLines(), l => l.StartsWith(LevelRecords.Bests.FileName + " is damaged", StringComparison.Ordinal));
        LevelRecords.Bests.Record(_world.Folder, new string('d', 64), 7, 1);
        Assert.Equal((7, 1), LevelRecords.Bests.ReadAll(_world.Folder)[new string('d', 64)]);
    }
}
