/*
 * Checks the GameManager's rules for score, coins, shields, characters, stages and high score, and
 * which of them reach the save file. Each test starts from a fresh first start, with 40 coins and
 * only origo unlocked, calls the manager, then compares the live Record with what ReadFile decodes
 * from disk. A value seen only in Record proves the rule, and one seen in the file also proves the
 * save.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;
namespace MoonLeap.Game.Tests.Core;

[Collection(OneAtATime.Name)]
public sealed class GameManagerTests : IDisposable
{
    private readonly CoreWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no coins, unlocks or scores carry over
    /// between cases.
    /// </summary>
    public GameManagerTests() => _world.Start();

    public void Dispose() => _world.Dispose();

    private GameManager Manager => _world.Manager;

    /// <summary>
    /// Each call adds a tenth in float and the total is cut to a whole number. Thirty calls end
    /// just under 3 and give 2, a thousand end just under 100 and give 99. A sum in double would
    /// break the case of 10, since ten tenths come out just under 1 there.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(30, 2)]
    [InlineData(31, 3)]
    [InlineData(1000, 99)]
    public void Score_is_the_single_precision_sum_of_tenths_truncated(int calls, int score)
    {
        for (var i = 0; i < calls; i++)
        {
            Manager.updateCurrentScore(0);
        }

        Assert.Equal(score, _world.Save.currentScore);
    }

    [Fact]
    public void A_coin_picked_up_counts_for_the_play_for_ever_and_the_balance_and_is_saved_at_once()
    {
        Manager.increaseCollectedCoins(2);

        Assert.Equal((2, 2, 42), (_world.Save.currentCoins, _world.Record.totalCollectedCoins, _world.Record.TotalCoins));
        var file = _world.ReadFile();
        Assert.Equal((2, 42), (file.totalCollectedCoins, file.TotalCoins));
    }

    [Fact]
    public void Spending_lowers_the_balance_counts_the_spending_and_saves()
    {
        // Set in memory only. The file already holds a balance of 40 from the defaults, so the 60
        // in spentCoins is what shows that the spending was saved.
        _world.Record.TotalCoins = 100;
        Manager.decreaseCoins(60);

        Assert.Equal((40, 60), (_world.Record.TotalCoins, _world.Record.spentCoins));
        Assert.Equal((40, 60), (_world.ReadFile().TotalCoins, _world.ReadFile().spentCoins));
    }

    [Fact]
    public void Shields_bought_in_the_shop_survive_quitting_at_once_and_a_used_shield_is_counted()
    {
        // Paying and receiving are separate calls: 40 - 30 leaves 10 coins, and buyShield adds the
        // 5 shields without touching the balance.
        Manager.decreaseCoins(30);
        Manager.buyShield(5, "shop");

        // The restart reads everything from the file, so both calls must have saved by themselves.
        _world.Start();
        Assert.Equal((10, 5), (_world.Record.TotalCoins, _world.Record.totalShields));

        Manager.useShield("level3");
        Assert.Equal((4, 1), (_world.ReadFile().totalShields, _world.ReadFile().totalUsedShields));
    }

    [Fact]
    public void Lock_check_ignores_letter_case_but_unlocking_needs_the_exact_id_and_selects_it()
    {
        Assert.False(Manager.checkCharacterLock("URIEL"));
        // An unknown id counts as locked and does not throw.
        Assert.False(Manager.checkCharacterLock("nobody"));
        Assert.True(Manager.checkCharacterLock("Origo"));

        // The wrong-case unlock must leave the file byte for byte as it was, not just the lock and
        // the selection.
        var before = _world.SavedBytes();
        Manager.unlockCharacter("URIEL", "shop");
        Assert.False(Manager.checkCharacterLock("uriel"));
        Assert.Equal("origo", _world.Record.selectedCharacter);
        Assert.Equal(before, _world.SavedBytes());

        Manager.unlockCharacter("uriel", "shop");
        Assert.True(Manager.checkCharacterLock("URIEL"));
        Assert.Equal("uriel", _world.Record.selectedCharacter);
        var file = _world.ReadFile();
        Assert.Equal(("uriel", true), (file.selectedCharacter, file.characters![1].unlocked));
    }

    [Fact]
    public void Only_a_win_of_the_highest_unlocked_stage_opens_the_next()
    {
        _world.Record.maxLevelReached = 3;
        Manager.CurrentLevel = new Level { Stage_Number = 3 };
        Manager.Unlock_Next_Level();
        Assert.Equal(4, _world.ReadFile().maxLevelReached);

        // Stage 2 lies below the highest unlocked stage, and then there is no level at all:
        // neither win moves the 4.
        Manager.CurrentLevel = new Level { Stage_Number = 2 };
        Manager.Unlock_Next_Level();
        Manager.CurrentLevel = null;
        Manager.Unlock_Next_Level();
        Assert.Equal(4, _world.Record.maxLevelReached);
    }

    [Theory]
    [InlineData(0, 12, 15, 15)]
    [InlineData(0, 15, 15, 15)] // a tie is no new high score: nothing saved, nothing reported
    [InlineData(0, 16, 15, 16)]
    [InlineData(1, 16, 15, 15)]
    public void High_score_is_raised_only_by_a_better_endless_score(int mode, int score, int best, int expected)
    {
        _world.Record.highScore = best;
        // Puts the old best in the file, so the file check also holds when nothing is raised. This
        // save logs the very line tested below, so the log is cleared after it.
        _world.Save.saveLocal();
        Manager.GameMode = mode;
        _world.Save.currentScore = score;
        Log.ClearRecent();

        Manager.update_Highscore();

        Assert.Equal(expected, _world.Record.highScore);
        Assert.Equal(expected, _world.ReadFile().highScore);
        Assert.Equal(expected != best, Log.RecentLines().Contains("Requested Local Saving"));
    }

    [Fact]
    public void Every_start_of_a_play_is_counted_and_saved()
    {
        Manager.increasePlayedGames();
        Manager.increasePlayedGames();
        Assert.Equal(2, _world.ReadFile().numberOfPlayedGames);
    }

    [Theory]
    [InlineData("Uriel", "Uriel")]
    [InlineData("TITAN", "Titan")]
    [InlineData("nobody", "Origo")]
    [InlineData(null, "Origo")]
    public void Selected_character_resolves_ignoring_case_else_to_the_starter(string? selected, string expected)
    {
        // Changed in memory only, as the lookup reads the live record. An unknown or null id falls
        // back to Origo.
        _world.Record.selectedCharacter = selected;
        Assert.Equal(expected, Manager.getSeclectedCharacter()!.Planet_Name);
    }

    [Fact]
    public void Character_assets_follow_the_record_order()
    {
        // The record and the assets are separate lists that must agree by position: a character
        // added or moved in one needs the same change in the other, with Planet_ID equal to its
        // index. The last price, "2000", is text here and the number 2000 in the record.
        var planets = Characters.CreateDefault();
        Assert.Equal(_world.Record.characters!.Select(c => c.characterID), planets.Select(p => p.Planet_Name.ToLowerInvariant()));
        Assert.Equal(Enumerable.Range(0, 14), planets.Select(p => p.Planet_ID));
        Assert.All(planets, p => Assert.NotNull(p.Planet_Sprite));
        Assert.Equal("2000", planets[13].Planet_Price);
    }
}
