/*
 * Checks how the end of a rewarded video, reported through HanldeAdClosedEvents, becomes a reward
 * during a later frame. The tests build a game and a play on top of it, report the close with a
 * completed flag and a reward number, then step one frame and read the record and the screens.
 * Reward 1 pays coins, 2 revives the ball and 3 adds the play's coins a second time.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

[Collection(OneAtATime.Name)]
public sealed class RewardHandOffTests
{
    [Fact]
    public void A_video_closed_on_another_thread_is_paid_on_the_next_frame()
    {
        using var game = new UiGame(registerScenes: false);
        _ = new StillPlayFixture(game);
        game.Record.TotalCoins = 10;
        var worker = new Thread(() => game.Gm.HanldeAdClosedEvents(true, 1));
        worker.Start();
        worker.Join();
        // Join means the call has fully returned, yet the balance is still 10: the worker only
        // leaves the reward behind, and the game's own frame pays it.
        Assert.Equal(10, game.Record.TotalCoins);

        game.Step();
        // The coin reward is 40, so 10 + 40 = 50.
        Assert.Equal(50, game.Record.TotalCoins);
        Assert.Equal(1, game.Record.totalWatchedRewardAds);
        Assert.Equal(1, game.Record.totalCoinsAds);
        // The filtered lines must match in number and order, so a reward handled twice would fail
        // here.
        Assert.Equal(new[] { "in main thread func", "Called Reward 1 out of main thread" }, Log.RecentLines().Where(l => l.Contains("main thread")));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_leaves_its_dialog_open()
    {
        using var game = new UiGame(registerScenes: false);
        GameRun.Current!.RewardedVideo = new FakeVideo { Ready = true };
        var play = new StillPlayFixture(game);
        play.Die();
        game.Gm.HanldeAdClosedEvents(false, 2);
        game.Step();
        Assert.Contains("Called Reward not completed", Log.RecentLines());
        Assert.True(play.Shown(play.Ui.ReviveScreen));
        Assert.True(play.Ball.stop);
        Assert.Equal(0, game.Record.totalWatchedRewardAds);
    }

    [Fact]
    public void A_revive_video_revives_the_ball_with_a_shield_and_closes_the_dialog()
    {
        using var game = new UiGame(registerScenes: false);
        GameRun.Current!.RewardedVideo = new FakeVideo { Ready = true };
        var play = new StillPlayFixture(game);
        play.Die();
        game.Gm.HanldeAdClosedEvents(true, 2);
        game.Step();
        Assert.False(play.Shown(play.Ui.ReviveScreen));
        Assert.False(play.Ball.stop);
        Assert.Equal(1, Ball.Shileded);
        Assert.Equal(1, game.Record.totalReviveAds);
        Assert.True(play.Shown(play.Ui.PauseButton));
    }

    [Fact]
    public void A_double_coins_video_adds_the_plays_coins_again_then_shows_the_end_screen()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Record.TotalCoins = 100;
        // The play's 12 coins go onto the total, 100 + 12 = 112, while the end screen still names
        // 12, not 24.
        game.Save.currentCoins = 12;
        play.Ui.showVideoOffer("doubleCoins");
        game.Gm.HanldeAdClosedEvents(true, 3);
        game.Step();
        Assert.Equal(112, game.Record.TotalCoins);
        Assert.Equal(1, game.Record.totalDoubleAds);
        Assert.False(play.Shown(play.Ui.videoOfferScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        Assert.Equal("Coins Collected : 12", play.Ui.EndScreenCoinsText!.text);
    }
}
