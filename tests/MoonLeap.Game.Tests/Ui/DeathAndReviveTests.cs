/*
 * Covers how a play ends and how it can go on: the win or death, the choice between video revive,
 * coin revive and end screen, and the state a revived ball returns to. A ready video is offered
 * first. Without one, Save.lastCoinsReviveVideo counts deaths and decides when coins may be
 * offered, provided the balance covers Record.revivePrice. StillPlayFixture supplies the play, and
 * its Die can be called again and again to move that count.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

[Collection(OneAtATime.Name)]
public sealed class DeathAndReviveTests
{
    [Fact]
    public void A_won_ball_cannot_die_and_a_dead_one_cannot_win_so_the_play_ends_once()
    {
        using (var game = new UiGame(registerScenes: false))
        {
            var play = new StillPlayFixture(game, levelMode: true);
            // A death without a ready video raises this count, so finding it unchanged shows that
            // Die did nothing after the win.
            var reviveTurn = game.Save.lastCoinsReviveVideo;

            play.Ball.Win();
            play.Ball.Die(); // an enemy still circling the goal moon touches the frozen ball
            play.Ball.Win();

            // Win was called twice, but only the first call may count or write its log line.
            Assert.Equal(1, game.Record.totalWonGames);
            Assert.Equal(reviveTurn, game.Save.lastCoinsReviveVideo);
            Assert.True(play.Ball.gameObject.activeSelf);
            Assert.Single(Log.RecentLines(), l => l == "Winner Winner Chicken Dinner");
        }

        // Created only after the first game's block has disposed it. The last check also needs a
        // fresh log, since the first game wrote the winner line.
        using var other = new UiGame(registerScenes: false);
        var lost = new StillPlayFixture(other, levelMode: true);
        lost.Ball.Die();
        lost.Ball.Win(); // the goal's contact in the frame of the death
        Assert.False(lost.Ball.win);
        Assert.Equal(0, other.Record.totalWonGames);
        Assert.DoesNotContain("Winner Winner Chicken Dinner", Log.RecentLines());
    }

    [Fact]
    public void Coin_revive_is_offered_at_the_first_and_fourth_death_without_a_video()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Record.TotalCoins = 100;
        var offered = new List<bool>();
        for (var death = 1; death <= 4; death++)
        {
            // Hides both screens left from the previous death, so what is shown afterwards belongs
            // to this one.
            play.Ui.endScreen!.SetActive(false);
            play.Ui.coinsReviveScreen!.SetActive(false);
            play.Die();
            offered.Add(play.Shown(play.Ui.coinsReviveScreen));
            // Exactly one of the two screens may follow a death, never both and never neither.
            Assert.NotEqual(offered[^1], play.Shown(play.Ui.endScreen));
            Assert.Equal(death, game.Save.lastCoinsReviveVideo);
        }

        // No offer is accepted, so the balance stays at 100 and the price at 60. Only the count
        // decides: deaths 1 and 4 offer coins, 2 and 3 do not.
        Assert.Equal(new[] { true, false, false, true }, offered);
        Assert.Equal("Continue for 60 Coins?", play.Ui.coinsReviveText!.text);
        Assert.Equal("ReviveCoinsScreen", game.Save.CurrentScreen);
        Assert.False(play.Shown(play.Ui.PauseButton));
        Assert.False(play.Shown(play.Ui.shieldButton));
    }

    [Fact]
    public void A_death_the_balance_cannot_pay_for_still_counts_for_the_rhythm()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        // Ten short of the price of 60, at a first death that would otherwise offer coins.
        game.Record.TotalCoins = 50;
        play.Die();
        Assert.False(play.Shown(play.Ui.coinsReviveScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        Assert.Equal(1, game.Save.lastCoinsReviveVideo);
    }

    [Fact]
    public void A_ready_video_offers_the_video_revive_and_leaves_the_rhythm_alone()
    {
        using var game = new UiGame(registerScenes: false);
        var video = new FakeVideo { Ready = true };
        GameRun.Current!.RewardedVideo = video;
        var play = new StillPlayFixture(game);
        // Enough for a coin revive, so the video dialog below shows that a ready video goes first.
        game.Record.TotalCoins = 100;
        play.Die();
        Assert.True(play.Shown(play.Ui.ReviveScreen));
        Assert.Equal("ReviveVideoScreen", game.Save.CurrentScreen);
        // A video offer does not use up a turn, so the coin offer is still due at the next death
        // without a video.
        Assert.Equal(0, game.Save.lastCoinsReviveVideo);
        Assert.Equal(0, video.Requests);

        play.Ui.watchReviveVideo();
        Assert.Equal(new[] { 2 }, video.Shown);
        Assert.Null(game.Save.CurrentScreen);

        // No video ready at the next death: one is asked for at once.
        video.Ready = false;
        play.Die();
        Assert.Equal(1, video.Requests);
    }

    /// <summary>
    /// The price starts at 60 and grows by reviveIncrease after each payment: 60 + 0 = 60, 60 + 20
    /// = 80.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(20, 80)]
    public void Confirming_a_coin_revive_pays_revives_and_raises_the_next_price(int increase, int nextPrice)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Record.TotalCoins = 200;
        game.Record.reviveIncrease = increase;
        play.Ball.transform.position = new Vector3(-2f, 12f, 0f);
        play.Die();
        game.Click(play.Ui.confirmCoinsReviveButton!);

        // 200 - 60 = 140: the old price is charged, and only then is it raised.
        Assert.Equal(140, game.Record.TotalCoins);
        Assert.Equal(60, game.Record.spentCoins);
        Assert.Equal(nextPrice, game.Record.revivePrice);
        Assert.Null(game.Save.CurrentScreen);
        Assert.False(play.Shown(play.Ui.coinsReviveScreen));
        Assert.True(play.Ball.gameObject.activeSelf);
        Assert.False(play.Ball.stop);
        Assert.True(play.Ball.Push);
        Assert.Equal(1, Ball.Shileded);
        Assert.Contains("GameManager ReviveBall", Log.RecentLines());

        // Three deaths later the coin dialog asks the new price.
        for (var i = 0; i < 3; i++)
        {
            play.Die();
        }

        // The revived death was the first, so these are the second, third and fourth, and the
        // fourth offers coins again. The 140 left cover either price.
        Assert.Equal("Continue for " + nextPrice + " Coins?", play.Ui.coinsReviveText!.text);
    }

    [Fact]
    public void The_revive_shield_lasts_five_seconds_of_unpaused_play()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Record.TotalCoins = 100;
        play.Die();
        play.Ui.confirmCoinsRevive();
        // At 60 steps a second this is three seconds of play, then three paused, then three more.
        // Were the pause counted, six seconds would have passed at the first check and the shield
        // would be gone. After the last stretch six unpaused seconds exceed the five.
        game.Step(60 * 3);
        play.Ui.PauseGame();
        game.Step(60 * 3);
        Assert.Equal(1, Ball.Shileded);
        play.Ui.ResumeGame();
        game.Step(60 * 3);
        Assert.Equal(0, Ball.Shileded);
        Assert.True(play.Shown(play.Ui.shieldButton));
    }

    /// <summary>
    /// In level mode a ball at 43.2 is past the goal and returns 103 lower, at -59.8. The same
    /// height in endless play has no goal to pass, and 12 is still below it, so both keep their
    /// height.
    /// </summary>
    [Theory]
    [InlineData(true, 43.2f, -59.8f)]
    [InlineData(false, 43.2f, 43.2f)]
    [InlineData(true, 12f, 12f)]
    public void Revive_puts_the_ball_back_below_the_goal_only_when_it_is_past_it(bool levelMode, float ballY, float expectedY)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game, levelMode);
        play.Ball.transform.position = new Vector3(-3f, ballY, 0.5f);
        play.Die();
        // Called directly, without a dialog or payment, so only the placing of the ball is tested.
        play.Manager.Revive_Ball();

        var p = play.Ball.transform.position;
        // The sideways position is reset from -3 to 1.3 whatever the height, while the depth is
        // kept.
        Assert.Equal(1.3f, p.X);
        Assert.Equal(expectedY, p.Y, 3);
        Assert.Equal(0.5f, p.Z);
        // Camera and sky must move with the ball, the camera five above it, or a ball put back 103
        // lower would be out of view.
        Assert.Equal(expectedY + 5f, play.Manager.Camera!.transform.position.Y, 3);
        Assert.Equal(expectedY, play.Manager.sky1!.transform.position.Y, 3);
        Assert.Equal(new Vector2(0f, 3f), play.Ball.offset);
        Assert.Equal(10f, play.Ball.Slowness);
        Assert.True(play.Ball.Trail!.activeSelf);
        Assert.False(play.Manager.Ball_Particle!.activeSelf);
    }

    [Fact]
    public void A_won_ball_is_never_offered_a_revive()
    {
        using var game = new UiGame(registerScenes: false);
        // Both revives are possible here, a ready video and 100 coins, so only the win can be what
        // rules them out.
        GameRun.Current!.RewardedVideo = new FakeVideo { Ready = true };
        var play = new StillPlayFixture(game, levelMode: true);
        game.Record.TotalCoins = 100;
        // Sets the flag without calling Win, so the end screen checked below comes from the death
        // itself.
        play.Ball.win = true;
        play.Die();
        Assert.False(play.Shown(play.Ui.ReviveScreen));
        Assert.False(play.Shown(play.Ui.coinsReviveScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
    }
}
