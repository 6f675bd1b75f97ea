/*
 * Follows the back key, the home key and the loss of the window through the screens of a play.
 * Save.CurrentScreen names the open screen, and most checks compare that name with what is shown.
 * Tests that leave the play use a UiGame with its scenes registered, since they step until the
 * next scene is active; the others do without them.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

[Collection(OneAtATime.Name)]
public sealed class BackKeyTests
{
    /// <summary>
    /// 9 and 10 lie on either side of the border between the first two pages, 27 and 28 on either
    /// side of the end of the third. From 28 on there is no page, so null is expected.
    /// </summary>
    [Theory]
    [InlineData(9, "Levels1")]
    [InlineData(10, "Levels2")]
    [InlineData(27, "Levels3")]
    [InlineData(28, null)]
    [InlineData(9999, null)]
    public void Back_on_a_level_end_screen_opens_the_page_of_its_stage_and_back_again_leaves(int stage, string? page)
    {
        using var game = new UiGame();
        var play = new StillPlayFixture(game, levelMode: true, stage: stage);
        play.Ui.endLevel();
        game.Back();
        // The page's name is set at once, before the selection scene has loaded, and that scene
        // then opens on it.
        Assert.Equal(page, game.Save.CurrentScreen);
        game.StepUntilScene("LevelSelection");
        if (page != null)
        {
            Assert.Equal(page, Selection_UI.Instance!.extraScreenHandler);
            Assert.True(SceneManager.ActiveScene!.Find(page)!.activeSelf);
            game.Back(); // closes the page
        }

        // A stage past the pages has none: the selection opens on its page list, and back leaves it.
        game.Back();
        game.StepUntilScene("MainMenu");
    }

    [Fact]
    public void Back_on_the_endless_end_screen_goes_to_the_main_menu()
    {
        using var game = new UiGame();
        var play = new StillPlayFixture(game);
        play.Ui.endLevel();
        Assert.Equal("EndScreen", game.Save.CurrentScreen);

        game.Back();

        // Already cleared before the menu loads, so no stale screen name is carried into the next
        // scene.
        Assert.Null(game.Save.CurrentScreen);
        game.StepUntilScene("MainMenu");
    }

    [Fact]
    public void Back_pauses_and_resumes_a_play_and_does_nothing_once_the_ball_stopped()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Back();
        Assert.True(play.Ui.gameIsPaused);
        Assert.Equal("PauseMenu", game.Save.CurrentScreen);
        game.Back();
        Assert.False(play.Ui.gameIsPaused);
        Assert.Null(game.Save.CurrentScreen);

        // A stopped ball means the play is over, so the next back press has nothing to pause.
        play.Ball.stop = true;
        game.Back();
        Assert.False(play.Ui.gameIsPaused);
        Assert.Null(game.Save.CurrentScreen);
    }

    [Fact]
    public void Back_on_the_coin_revive_ends_the_play_as_declining_does()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        // More than the price of 60, so this first death opens the coin dialog and not the end
        // screen.
        game.Record.TotalCoins = 100;
        play.Die();
        // Must close the dialog and lead on to the end screen; otherwise the ended play would be
        // left with no screen.
        game.Back();
        Assert.False(play.Shown(play.Ui.coinsReviveScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        Assert.Equal("EndScreen", game.Save.CurrentScreen);
    }

    [Fact]
    public void Home_key_and_losing_the_window_pause_a_running_play_but_not_an_ended_one()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        game.Input.HoldKey(Key.Home);
        game.Step(3);
        game.Input.ReleaseKey(Key.Home);
        Assert.Contains("Home Button or Menu Button is Clicked", Log.RecentLines());
        Assert.True(play.Ui.gameIsPaused);
        Assert.True(play.Shown(play.Ui.pauseScreen));

        play.Ui.ResumeGame();
        // Stops the ball and opens the end screen by hand, which gives an ended play without going
        // through a death and its revive offers.
        play.Ball.stop = true;
        play.Ui.endLevel();
        // Leaving the window and coming back. The log line checked below proves the notice
        // arrived, so the play stays unpaused by decision and not because nothing happened.
        game.Host.NotifyApplicationPause(true);
        game.Host.NotifyApplicationPause(false);
        Assert.Contains("Locked or paused", Log.RecentLines());
        Assert.False(play.Ui.gameIsPaused);
        Assert.Equal("EndScreen", game.Save.CurrentScreen);
    }

    [Fact]
    public void Back_on_the_video_offer_leaves_for_the_main_menu()
    {
        using var game = new UiGame();
        var play = new StillPlayFixture(game);
        // Any offer will do: back must leave from the dialog without a video being watched.
        play.Ui.showVideoOffer("uriel");
        Assert.Equal(GameplayUi.VideoOfferScreenName, game.Save.CurrentScreen);
        game.Back();
        game.StepUntilScene("MainMenu");
        Assert.Null(game.Save.CurrentScreen);
    }
}
