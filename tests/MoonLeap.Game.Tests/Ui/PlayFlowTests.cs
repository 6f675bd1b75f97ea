/*
 * Plays the game from a click in the menu to the end screen and beyond, with real scenes, input
 * and deaths. FlyUntilDeath plays by tapping the space key, while the level test hands the input
 * to a bot through OnPoll. Tests step frames by hand, each loop with a limit, so a play that never
 * ends fails instead of hanging. A restart or a next level loads Gameplay again and replaces the
 * objects behind UIHandler.instance and Ball.Instance, so both must be fetched anew afterwards.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>Whole plays through the real scenes: the player's clicks and keys, the ball's own deaths.</summary>
[Collection(OneAtATime.Name)]
public sealed class PlayFlowTests
{
    /// <summary>Launches the ball with the space key whenever it rests, until it dies.</summary>
    private static void FlyUntilDeath(UiGame game, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            // Read again in each frame rather than once before the loop, so the current ball is
            // the one watched.
            var ball = Ball.Instance!;
            if (ball.stop)
            {
                // One more frame after the death, before the caller looks at the screens.
                game.Step();
                return;
            }

            // Taps at most once in 30 frames, and only while the ball rests.
            if (!ball.Push && i % 30 == 0)
            {
                game.Input.TapKey(Key.Space);
            }

            game.Step();
        }

        Assert.Fail("the ball did not die");
    }

    [Fact]
    public void Endless_play_dies_revives_for_coins_dies_again_and_restarts_from_the_end_screen()
    {
        using var game = new UiGame();
        // Enough for one revive at 60 coins, with 40 left over.
        game.Record.TotalCoins = 100;
        game.Host.LoadSceneNow("MainMenu");
        LevelSelector.Instance ??= new GameObject("Loader").AddComponent<LevelSelector>();
        game.Step();

        game.Click(UIHandler.instance!.startButton!);
        game.StepUntilScene("Gameplay");
        // Fetched only now, because the menu's handler is not the one of the Gameplay scene.
        var ui = UIHandler.instance!;
        Assert.Equal(1, game.Record.numberOfPlayedGames);

        FlyUntilDeath(game);
        Assert.True(ui.coinsReviveScreen!.activeSelf);
        Assert.Equal("Continue for 60 Coins?", ui.coinsReviveText!.text);
        Assert.Equal("ReviveCoinsScreen", game.Save.CurrentScreen);

        game.Click(ui.confirmCoinsReviveButton!);
        // Coins picked up in flight count in the total too, so they are taken off first: 100 - 60
        // = 40, however many were collected.
        Assert.Equal(40, game.Record.TotalCoins - game.Save.currentCoins);
        Assert.False(Ball.Instance!.stop);
        Assert.True(Ball.Instance.gameObject.activeSelf);
        Assert.Equal(1, Ball.Shileded);
        Assert.True(ui.PauseButton!.gameObject.activeSelf);

        // The second death in the same play goes straight to the end screen without another offer.
        FlyUntilDeath(game);
        Assert.False(ui.coinsReviveScreen.activeSelf);
        Assert.True(ui.endScreen!.activeSelf);
        Assert.StartsWith(" Game Over\n", ui.gameOverText!.text);
        Assert.Equal("EndScreen", game.Save.CurrentScreen);
        Assert.Equal(2, game.Save.lastCoinsReviveVideo);

        game.Click(ui.restartButtons![1]!);
        Assert.Equal(2, game.Record.numberOfPlayedGames);
        var oldBall = Ball.Instance;
        // The scene is called Gameplay before and after the restart, so its name cannot show the
        // reload. A new UIHandler does, and 20 frames are the limit for it.
        for (var i = 0; i < 20 && UIHandler.instance == ui; i++)
        {
            game.Step();
        }

        Assert.Equal("Gameplay", game.SceneName);
        Assert.NotSame(oldBall, Ball.Instance);
        Assert.False(UIHandler.instance!.endScreen!.activeSelf);
        Assert.Null(game.Save.CurrentScreen);
    }

    [Fact]
    public void Tapping_pause_and_then_resume_never_launches_the_resting_ball()
    {
        using var game = new UiGame();
        game.Host.LoadSceneNow("Gameplay");
        game.Step(5);
        var ui = UIHandler.instance!;
        var ball = Ball.Instance!;
        // The ball has to be at rest first, or the checks below would prove nothing.
        Assert.False(ball.Push);

        // A click is also a tap on the screen, which elsewhere launches the ball, so the button
        // must keep it to itself.
        game.Click(ui.PauseButton!);
        Assert.True(ui.gameIsPaused);
        Assert.Equal("PauseMenu", game.Save.CurrentScreen);
        Assert.False(ball.Push);

        game.Click(ui.ResumeButton!);
        // Some frames pass after resuming, so a launch that comes late would be noticed as well.
        game.Step(3);
        Assert.False(ui.gameIsPaused);
        Assert.False(ball.Push);

        // The next tap anywhere else launches it as usual.
        game.Input.HoldFinger(0, new System.Numerics.Vector2(270, 400));
        game.Step();
        // The finger is held during one frame and lifted in the next, so the game sees both halves
        // of the tap.
        game.Input.ReleaseFinger(0);
        game.Step();
        Assert.True(ball.Push);
    }

    [Fact]
    public void Level_one_won_by_the_bot_offers_the_next_level_which_starts_level_two()
    {
        using var game = new UiGame();
        game.Gm.Levels.AddRange(LevelFiles.LoadShipped());
        // The bot must not restart by itself, or the end screen would be gone before it is
        // checked.
        var bot = new Autopilot.Pilot(7) { RestartAfterEnd = false };
        game.Input.OnPoll = bot.Drive;
        game.Host.LoadSceneNow("LevelSelection");
        game.Step();
        game.Click(Selection_UI.Instance!.theme1!);
        game.Click(SceneManager.ActiveScene!.Find("Level1")!.GetComponent<Button>()!);
        game.StepUntilScene("Gameplay");

        var ui = UIHandler.instance!;
        // Up to 14400 frames, left as soon as the end screen shows. Running out of them is
        // reported by the assertion below.
        for (var i = 0; i < 60 * 240 && !ui.endScreen!.activeSelf; i++)
        {
            game.Step();
        }

        Assert.True(ui.endScreen!.activeSelf, "level 1 did not end");
        Assert.True(Ball.Instance!.win);
        Assert.Equal(" You Win \n", ui.gameOverText!.text);
        // Winning level 1 raises the highest level reached to 2, which opens the next one.
        Assert.Equal(2, game.Record.maxLevelReached);
        Assert.True(ui.NextLevel!.IsShown);

        // The bot lets go of the input first, so that only the test's click acts on the end
        // screen.
        game.Input.OnPoll = null;
        game.Click(ui.NextLevel);
        // The level changes with the click, before the scene has loaded again.
        Assert.Equal(2, game.Gm.CurrentLevel!.Stage_Number);
        for (var i = 0; i < 20 && UIHandler.instance == ui; i++)
        {
            game.Step();
        }

        Assert.Equal("Gameplay", game.SceneName);
        Assert.NotSame(ui, UIHandler.instance);
        Assert.Null(game.Save.CurrentScreen);
    }
}
