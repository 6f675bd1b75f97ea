/*
 * Drives the advert and reward paths into states where a video, a shield timer or a dialog
 * outlives the play it belongs to. Each test builds a UiGame without the game's scenes, puts a
 * StillPlayFixture or an advert network on it, and moves time by stepping frames, so seconds here
 * are simulated. Results are read from the saved record, the static Ball.Shileded, the current
 * screen's name and the log. That static state is shared by the whole process, which is why the
 * class sits in the OneAtATime collection.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Game.Tests.Ui;
using static MoonLeap.Game.Tests.Services.VideoTestKit;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

/// <summary>What the videos and their rewards must not do: loop on a dead banner, pay into a play that is gone, leak a shield into the next play, show a button over the end screen, or leave a dialog the back key cannot close.</summary>
[Collection(OneAtATime.Name)]
public sealed class VideoFaultTests
{
    /// <summary>
    /// The expected waits add up to 30+60+120+240+480+600+600 = 2130 s. The 40 minutes stepped are
    /// 2400 s, enough for all seven gaps but not for another 600 s one.
    /// </summary>
    [Fact]
    public void A_banner_that_keeps_failing_is_asked_for_again_after_30_s_doubling_up_to_10_minutes()
    {
        using var game = new UiGame(registerScenes: false);
        var network = new FakeNetwork();
        AddAds(game, network);
        game.Step(Frames(40 * 60));

        var frames = network.Banners.Single().LoadFrames;
        // Pairs each load's frame with the next one and turns the difference into seconds. The
        // rounding below absorbs the odd frame between a wait's end and the new load.
        var gaps = frames.Zip(frames.Skip(1), (a, b) => (b - a) / (double)Clock.StepsPerSecond).ToArray();
        Assert.Equal(new double[] { 30, 60, 120, 240, 480, 600, 600 }, gaps.Select(g => Math.Round(g)).Take(7));
        // Ties the log to the network: one request line for each load, so no request is logged
        // without a load or the other way round.
        Assert.Equal(frames.Count, Count("requested Banner Ad"));
        Assert.Contains("Banner Ad failed to Load offline", Log.RecentLines());
    }

    [Fact]
    public void A_revive_reward_that_arrives_after_its_play_is_gone_revives_and_counts_nothing()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        play.Die();
        game.Host.RegisterScene("Other", _ => { });
        game.Host.LoadSceneNow("Other");
        // Preconditions: the scene change must have cleared both statics, or the reward below
        // would still find a play to pay into.
        Assert.Null(Ball.Instance);
        Assert.Null(LevelManager.instance);

        // Reports a watched video for reward 2, the one the revive dialog asks for. The result is
        // checked after a step.
        game.Gm.HanldeAdClosedEvents(true, 2);
        game.Step();
        Assert.Equal(1, Count("Reward 2 not paid: the play it was for is over"));
        Assert.DoesNotContain("GameManager ReviveBall", Log.RecentLines());
        Assert.Equal(0, game.Record.totalWatchedRewardAds);
        Assert.Equal(0, game.Record.totalReviveAds);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_revive_reward_pays_only_into_a_stopped_ball()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        // The play exists here but its ball is still moving, so a revive has nothing to undo and
        // is refused with the same log line as for a lost play.
        game.Gm.HanldeAdClosedEvents(true, 2);
        game.Step();
        Assert.Equal(1, Count("Reward 2 not paid: the play it was for is over"));
        Assert.Equal(0, game.Record.totalReviveAds);
        Assert.Equal(0, Ball.Shileded);
        Assert.False(play.Ball.stop);
    }

    [Fact]
    public void The_revive_shield_ends_with_its_play_and_leaves_the_next_plays_shield_alone()
    {
        using var game = new UiGame(registerScenes: false);
        var first = new StillPlayFixture(game);
        // Covers the revive price of 60, so the death can be answered with coins.
        game.Record.TotalCoins = 100;
        first.Die();
        first.Ui.confirmCoinsRevive();
        game.Step(Frames(2));

        // A restart, and a shield of the new play's own.
        var second = new StillPlayFixture(game);
        game.Record.totalShields = 1;
        second.Ui.Start_Shield();
        Assert.Equal(1, Ball.Shileded);

        // The revive's five seconds would end three seconds into the new play.
        game.Step(Frames(4));
        // Six seconds have passed since the revive, so its timer is over, yet the new shield still
        // stands.
        Assert.Equal(1, Ball.Shileded);
        // 4 + 1.5 = 5.5 s after the second shield began, so it has run out on its own five
        // seconds.
        game.Step(Frames(1.5));
        Assert.Equal(0, Ball.Shileded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shield_that_ends_after_a_death_or_a_win_leaves_its_button_hidden(bool win)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game, levelMode: win);
        game.Record.totalShields = 1;
        // The shield starts before the play ends, so its timer is still running when the end
        // screen opens.
        game.Click(play.Ui.shieldButton!);
        Assert.Equal(1, Ball.Shileded);
        if (win)
        {
            play.Ball.Win();
        }
        else
        {
            play.Die();
        }

        Assert.True(play.Shown(play.Ui.endScreen));
        // Outlasts the five-second shield. In a running play its end brings the button back; here
        // it must not.
        game.Step(Frames(6));
        Assert.Equal(0, Ball.Shileded);
        Assert.False(play.Shown(play.Ui.shieldButton));
    }

    [Fact]
    public void A_revive_dialog_whose_video_is_not_ready_stays_closable_by_the_back_key()
    {
        using var game = new UiGame(registerScenes: false);
        var video = new FakeVideo { Ready = true };
        GameRun.Current!.RewardedVideo = video;
        var play = new StillPlayFixture(game);
        play.Die();
        // The video was ready at the death, so its dialog opened; it is withdrawn only now,
        // between the offer and the click.
        video.Ready = false;

        game.Click(play.Ui.confirmReviveButton!);
        Assert.Equal(new[] { 2 }, video.Shown);
        // The video was asked for but did not start, so both the dialog and its name must remain
        // for the back key to act on.
        Assert.True(play.Shown(play.Ui.ReviveScreen));
        Assert.Equal("ReviveVideoScreen", game.Save.CurrentScreen);

        game.Back();
        Assert.False(play.Shown(play.Ui.ReviveScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
    }

    [Fact]
    public void A_video_offer_closed_early_is_open_again_under_its_name()
    {
        using var game = new UiGame(registerScenes: false);
        var (ads, network) = AddHouseAds(game);
        var play = new StillPlayFixture(game);
        StepUntilLoaded(game, ads);
        game.Save.currentCoins = 12;
        play.Ui.showVideoOffer("doubleCoins");
        game.Click(play.Ui.videoOfferConfirmButton!);
        Assert.Null(game.Save.CurrentScreen);
        // 1.5 s into the kit's default six-second video, so closing it now earns nothing.
        game.Step(Frames(1.5));
        game.Click(network.Player!.closeButton!);
        game.Step();

        Assert.True(play.Shown(play.Ui.videoOfferScreen));
        // The name was cleared when the video was confirmed. It has to return with the dialog, or
        // the screen shown and the screen recorded would disagree.
        Assert.Equal(GameplayUi.VideoOfferScreenName, game.Save.CurrentScreen);
        Assert.Equal(0, game.Record.totalDoubleAds);
    }
}
