/*
 * Checks what an app start does to the player's saved record, and that the save owner and the game
 * manager stay single and alive across scenes. Each test drives a CoreWorld, whose Start ends the
 * running game and starts another on the same data folder, so a second call plays a restart.
 * Record is the live data in memory, while ReadFile and SavedBytes wait for the background writer
 * and read the file. The instances and the log are process-wide, so these tests run one at a time.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Core;

[Collection(OneAtATime.Name)]
public sealed class AppStartTests : IDisposable
{
    private readonly CoreWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void First_start_applies_the_defaults_and_saves_them_at_once()
    {
        var log = _world.Start();

        // The whole log is compared in order, spelling included: the load finds no file, then the
        // defaults are saved before the loaded data is taken over.
        Assert.Equal(new[]
        {
            "save awake", "Reuested Loading local Data", "No Local Data To Load",
            "Requested Local Saving", "created new save file", "Finised saving local data", "save loaded data",
        }, log);
        var d = _world.Record;
        Assert.Equal((40, "origo", 1, true, true), (d.TotalCoins, d.selectedCharacter, d.maxLevelReached, d.sound, d.music));
        Assert.Equal((40, 60, 40, 3, 2, 3), (d.rewardCoinsValue, d.revivePrice, d.inlevelShieldPrice, d.gameNumberForVideoOffer, d.sessionsToLikeTheGame, d.sessionsToRateTheGame));
        Assert.True(d.notFirstTimeToPlay);
        Assert.False(d.updatedSoundSetting);
        Assert.Equal(1, d.dataversion);
        Assert.Equal(
            new[] { ("origo", 0, true), ("uriel", 150, false), ("tlaloc", 150, false), ("pelor", 150, false), ("fae", 250, false), ("nabu", 250, false), ("adur", 250, false), ("elysium", 600, false), ("avalon", 600, false), ("loki", 750, false), ("xena", 850, false), ("galileo", 850, false), ("eden", 1000, false), ("titan", 2000, false) },
            d.characters!.Select(c => (c.characterID!, c.price, c.unlocked)));

        // The start is counted in memory only; the file has the count of before.
        Assert.Equal(1, d.mySessionsNumber);
        Assert.Equal(0, _world.ReadFile().mySessionsNumber);
        Assert.Null(_world.Save.CurrentScreen);

        // Start returns before any frame has run, so this line appears only after the first Step.
        _world.Host!.Step();
        Assert.Equal("save data start", Log.RecentLines()[^1]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Second_start_keeps_the_players_sound_and_music_resets_the_prompt_thresholds_once_and_third_changes_nothing(bool sound, bool music)
    {
        _world.Start();
        var d = _world.Record;
        d.sound = sound;
        d.music = music;
        d.sessionsToLikeTheGame = 9;
        d.sessionsToRateTheGame = 9;
        d.TotalCoins = 77;
        // Without this save the next start would read the first start's defaults, not the values
        // set above.
        _world.Save.saveLocal();

        var log = _world.Start();
        d = _world.Record;
        // Both thresholds fall from 9 back to 2 and 3, while the 77 coins stay. The file held
        // session 1, so this start counts 2.
        Assert.Equal((sound, music, true, 2, 3, 77, 2), (d.sound, d.music, d.updatedSoundSetting, d.sessionsToLikeTheGame, d.sessionsToRateTheGame, d.TotalCoins, d.mySessionsNumber));
        Assert.Contains("Requested Local Saving", log);
        Assert.True(_world.ReadFile().updatedSoundSetting);

        // With updatedSoundSetting now true in the file, a 5 must survive the next start. The
        // session count rises to 3 in memory only, so the bytes stay equal.
        d.sound = false;
        d.sessionsToLikeTheGame = 5;
        _world.Save.saveLocal();
        var before = _world.SavedBytes();

        log = _world.Start();
        d = _world.Record;
        Assert.DoesNotContain("Requested Local Saving", log);
        Assert.Equal(before, _world.SavedBytes());
        Assert.Equal((false, 5, 3), (d.sound, d.sessionsToLikeTheGame, d.mySessionsNumber));
    }

    [Fact]
    public void A_second_save_owner_or_game_manager_removes_itself_and_leaves_the_first_alone()
    {
        _world.Start();
        var save = _world.Save;
        var manager = _world.Manager;
        save.mData.TotalCoins = 123;
        Log.ClearRecent();

        _world.Host!.CreateEmptyScene("Later");
        var extraSave = new GameObject("save again");
        extraSave.AddComponent<saveData>();
        var extraManager = new GameObject("manager again");
        extraManager.AddComponent<GameManager>();
        // One frame removes both extras and also runs the first owner's pending start, which logs
        // the single line expected below.
        _world.Host.Step();

        Assert.Same(save, saveData.Instance);
        Assert.Same(manager, GameManager.instance);
        Assert.Equal(123, save.mData.TotalCoins);
        Assert.True(extraSave.IsDestroyed);
        Assert.True(extraManager.IsDestroyed);
        Assert.Equal(new[] { "save data start" }, Log.RecentLines()); // from the first one only
    }

    [Fact]
    public void Save_owner_and_game_manager_survive_scene_loads()
    {
        _world.Start();
        var save = _world.Save;
        _world.Manager.GameMode = 1;
        // The scene builds nothing, so whatever is found after the load was carried over, GameMode
        // 1 included.
        _world.Host!.RegisterScene("Next", _ => { });
        _world.Host.LoadSceneNow("Next");

        Assert.Same(save, saveData.Instance);
        Assert.False(save.gameObject.IsDestroyed);
        Assert.Equal(1, GameManager.instance!.GameMode);
        Assert.Equal(14, GameManager.instance.characters.Length);
    }
}
