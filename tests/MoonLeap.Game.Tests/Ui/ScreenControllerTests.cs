/*
 * Exercises UIHandler, the controller behind the menus, dialogs and score texts of a play. The
 * first test builds a controller by hand with few fields set; the others take a complete play from
 * StillPlayFixture, set the record, the save or the ball, and then click buttons or call the
 * controller directly. Results are read from the same shared objects: the record, the open
 * screen's name in the save, the pause flag and the visible widgets. Work done once per frame
 * needs a Step before it can be checked.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters here because they share
/// static state such as Ball.Shileded, UIHandler.instance and the log.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class ScreenControllerTests
{
    [Fact]
    public void A_controller_with_few_fields_wires_those_with_the_button_sound_and_skips_every_other_row()
    {
        using var game = new UiGame(registerScenes: false);
        game.Host.CreateEmptyScene("Menu");
        var canvas = UiFactory.MakeCanvas("Canvas").gameObject;
        var audio = new GameObject("audioManager").AddComponent<audioManager>();
        var click = audio.buttonSoundAudio = audio.gameObject.AddComponent<AudioSource>();
        click.clip = GameSounds.Button;
        var ui = new GameObject("UIHandler").AddComponent<UIHandler>();
        ui.startButton = UiFactory.MakeButton(canvas, "Start", "Play", 0, 0, 100, 50, Color.White);
        ui.PauseButton = UiFactory.MakeButton(canvas, "Pause", "", 0, 100, 100, 50, Color.White);
        ui.cancelReviveButton = UiFactory.MakeButton(canvas, "Cancel", "", 0, 200, 100, 50, Color.White);
        // The empty first slot checks that wiring passes over a null entry and still reaches the
        // button after it.
        ui.restartButtons = new Button?[] { null, UiFactory.MakeButton(canvas, "Restart", "", 0, 300, 100, 50, Color.White) };
        ui.TotalCoinsText = UiFactory.Label(canvas, "Coins", "", 0, 400, 100, 50, 20, Color.White);
        game.Record.TotalCoins = 42;
        // The first frame runs with most fields unset; the exception count afterwards shows that
        // no missing field was used.
        game.Step();
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal("42", ui.TotalCoinsText.text);

        // Each click does its button's work, then plays the button sound.
        bool Clicked(Button button)
        {
            // Stopped first, so a playing state afterwards can only come from this click and not
            // from the one before.
            click.Stop();
            game.Click(button);
            return click.State == AudioSource.PlayState.Playing;
        }

        var played = game.Record.numberOfPlayedGames;
        Assert.True(Clicked(ui.startButton));
        // Play starts an endless game: the endless counter goes from 0 to 1 and the overall
        // counter rises by one.
        Assert.Equal((1, played + 1), (game.Record.endlessPlayedGames, game.Record.numberOfPlayedGames));

        Assert.True(Clicked(ui.PauseButton));
        Assert.True(ui.gameIsPaused);

        Assert.True(Clicked(ui.restartButtons[1]!));
        Assert.False(ui.gameIsPaused);
        // A restart counts as a further game, hence two more than at the beginning, and it also
        // lifts the pause.
        Assert.Equal(played + 2, game.Record.numberOfPlayedGames);

        // Its revive screen is not set, so the revive row is skipped: the cancel button does nothing at all.
        game.Save.CurrentScreen = "ReviveScreen";
        Assert.False(Clicked(ui.cancelReviveButton));
        Assert.Equal("ReviveScreen", game.Save.CurrentScreen);
        Assert.Equal(0, Log.ExceptionCount);
    }

    /// <summary>
    /// Each height is cut to whole metres toward zero before subtracting. In the first row 40 - 3 =
    /// 37, although the plain difference of 36.5 would give 36. In the second, -0.5 becomes 0 and
    /// 10 - 0 = 10, where rounding down would give 10 - (-1) = 11.
    /// </summary>
    [Theory]
    [InlineData(3.7f, 40.2f, "Left : 37 M")]
    [InlineData(-0.5f, 10.9f, "Left : 10 M")]
    public void Level_score_shows_the_whole_metres_left_to_the_goal(float ballY, float goalY, string expected)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game, levelMode: true);
        play.Manager.LastObstacle!.transform.position = new Vector3(0f, goalY, 0f);
        play.Ball.transform.position = new Vector3(0f, ballY, 0f);

        // Resting on a moon the text waits; in flight it follows.
        play.Ui.scoreText!.text = "";
        play.Ball.Push = false;
        play.Ui.updateScoreUI();
        Assert.Equal("", play.Ui.scoreText.text);
        play.Ui.SetScoreText();
        Assert.Equal(expected, play.Ui.scoreText.text);
        play.Ball.Push = true;
        // Five metres higher, the same rule gives 40 - 8 = 32 and 10 - 4 = 6, so the text has to
        // differ from the expected one in both rows.
        play.Ball.transform.position = new Vector3(0f, ballY + 5f, 0f);
        play.Ui.updateScoreUI();
        Assert.NotEqual(expected, play.Ui.scoreText.text);
    }

    [Fact]
    public void Endless_score_starts_at_zero_and_is_rebuilt_only_when_it_changes()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        // SetScoreText writes the starting text whatever the score is; the 7 appears only once
        // updateScoreUI runs.
        game.Save.currentScore = 7;
        play.Ui.SetScoreText();
        Assert.Equal("Score: 0", play.Ui.scoreText!.text);
        play.Ui.updateScoreUI();
        var shown = play.Ui.scoreText.text;
        Assert.Equal("Score: 7", shown);
        play.Ui.updateScoreUI();
        // Same compares references, not characters: with an unchanged score the very same string
        // object must remain, so no new text is built each frame.
        Assert.Same(shown, play.Ui.scoreText.text);
    }

    [Fact]
    public void Highest_stage_is_at_least_one()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        Assert.Equal(1, play.Ui.GetMaxLevel());
        // The stages are out of order, so neither the last entry (2) nor the number of levels (3)
        // would pass for the highest stage, 7.
        game.Gm.Levels.AddRange(new[] { UiGame.MakeLevel(3), UiGame.MakeLevel(7), UiGame.MakeLevel(2) });
        Assert.Equal(7, play.Ui.GetMaxLevel());
    }

    /// <summary>
    /// The search is for exactly current + 1. With stages 1 and 3, stage 2 is missing, so stage 1
    /// is played again rather than skipping ahead to 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 1, 2)]
    [InlineData(new[] { 1, 3 }, 1, 1)]
    public void Next_level_takes_the_next_stage_number_or_replays_the_current_one(int[] stages, int current, int expected)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game, levelMode: true, stage: current);
        game.Gm.Levels.Clear();
        foreach (var s in stages)
        {
            // The current stage is put back as the same object the play is using, so the list and
            // CurrentLevel agree on it; the other stages are new levels.
            game.Gm.Levels.Add(s == current ? game.Gm.CurrentLevel! : UiGame.MakeLevel(s));
        }

        var played = game.Record.numberOfPlayedGames;
        play.Ui.Load_NextLevel();
        Assert.Equal(expected, game.Gm.CurrentLevel!.Stage_Number);
        // Replaying the current level counts as a new game just as moving on does.
        Assert.Equal(played + 1, game.Record.numberOfPlayedGames);
    }

    [Theory]
    [InlineData(0, "MainMenu", "Main Menu")]
    [InlineData(1, "LevelSelection", "Levels")]
    public void Leaving_a_play_clears_the_pause_and_returns_by_mode(int mode, string scene, string label)
    {
        // Registers the real scenes, unlike the other tests of this class, because the click has
        // to end in one of them.
        using var game = new UiGame();
        var play = new StillPlayFixture(game, levelMode: mode == 1);
        play.Ui.PauseGame();
        var leave = play.Ui.mainMenuButtons![0]!;
        Assert.Equal(label, leave.GetComponentInChildren<Text>()!.text);
        game.Click(leave);
        // The pause is gone right after the click, before the next scene arrives, so it cannot
        // carry over into that scene.
        Assert.False(play.Ui.gameIsPaused);
        game.StepUntilScene(scene);
    }

    [Fact]
    public void Pause_holds_play_and_shows_the_control_in_force_resume_ignores_the_next_tap()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        // Set before pausing, because opening the menu paints the options from it: 1 is tilt and 0
        // is touch, and the one in force gets the blue sprite.
        game.Record.controlType = 1;
        game.Click(play.Ui.PauseButton!);
        Assert.True(play.Ui.gameIsPaused);
        Assert.Equal("PauseMenu", game.Save.CurrentScreen);
        Assert.Same(play.Ui.BlueButton, play.Ui.TiltOption!.sprite);
        Assert.Same(play.Ui.OrangeButton, play.Ui.TouchOption!.sprite);
        Assert.False(play.Shown(play.Ui.shieldButton));

        game.Click(play.Ui.TouchOption);
        Assert.Equal(0, game.Record.controlType);
        // The option just chosen can't be clicked again while it is in force.
        Assert.False(play.Ui.TouchOption.interactable);

        game.Click(play.Ui.ResumeButton!);
        Assert.False(play.Ui.gameIsPaused);
        // Resuming raises this flag on the ball, which marks that play has just come back from a
        // pause.
        Assert.True(play.Ball.cont_after_pause);
        Assert.Null(game.Save.CurrentScreen);
        Assert.True(play.Shown(play.Ui.PauseButton));
        Assert.True(play.Shown(play.Ui.shieldButton));
    }

    [Fact]
    public void Shield_without_shields_holds_play_and_buying_with_exact_coins_starts_one()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        // Exactly the price, the edge case that must still sell: 50 - 50 = 0.
        game.Record.TotalCoins = 50;
        game.Click(play.Ui.shieldButton!);
        Assert.True(play.Ui.gameIsPaused);
        Assert.Equal("NoenoughShieldsScreen", game.Save.CurrentScreen);
        Assert.Equal("No Enough shields, Do You want to Buy 1 shield for 50 coins ?", play.Ui.noEnoughShieldsText!.text);

        game.Click(play.Ui.buyShieldButton!);
        Assert.Contains("buy shield 1", Log.RecentLines());
        Assert.False(play.Ui.gameIsPaused);
        Assert.Equal(0, game.Record.TotalCoins);
        // The bought shield is used at once, so the stock goes 0 + 1 - 1 = 0 while the used count
        // and the ball's shield both become 1.
        Assert.Equal(0, game.Record.totalShields);
        Assert.Equal(1, game.Record.totalUsedShields);
        Assert.Equal(1, Ball.Shileded);
        Assert.False(play.Shown(play.Ui.noEnoughShieldsScreen));
    }

    [Fact]
    public void Buying_a_shield_one_coin_short_opens_the_coins_dialog_whose_closing_resumes()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        // One below the price of 50, the largest balance that must be refused.
        game.Record.TotalCoins = 49;
        play.Ui.Start_Shield();
        game.Click(play.Ui.buyShieldButton!);
        Assert.Contains("no coins to buy shield", Log.RecentLines());
        Assert.Equal("NoEnoughMoneyScreen", game.Save.CurrentScreen);
        // The shield dialog makes way for the coins dialog, so the back key has just one dialog to
        // close.
        Assert.False(play.Shown(play.Ui.noEnoughShieldsScreen));

        game.Back();
        Assert.Null(game.Save.CurrentScreen);
        Assert.False(play.Shown(play.Ui.noEnoughMoneyScreen));
        // Play was held when the first dialog opened; closing the second has to release it, or the
        // game would stay paused with no dialog left to close.
        Assert.False(play.Ui.gameIsPaused);
    }

    /// <summary>
    /// The stored high score is 20. Level rows score 0, so only the win decides; endless rows never
    /// win, so 30 earns gold by beating 20 and 0 does not.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, true)]
    [InlineData(true, false, 0, false)]
    [InlineData(false, false, 30, true)]
    [InlineData(false, false, 0, false)]
    public void The_end_screen_trophy_is_gold_only_for_a_win_or_a_new_high_score(bool levelMode, bool won, int score, bool gold)
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game, levelMode);
        game.Record.highScore = 20;
        game.Save.currentScore = score;
        play.Ball.win = won;
        play.Ui.endLevel();

        var badge = play.Ui.endScreen!.GetComponent<EndScreenLayout>()!.badge!;
        Assert.Equal(gold, badge.color == UiStyle.Gold);
    }

    [Fact]
    public void The_shield_badge_follows_the_shields_owned()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        var badge = play.Ui.shieldButton!.GetComponent<ShieldCount>()!.count!;
        game.Record.totalShields = 2;
        game.Step();
        Assert.Equal("2", badge.text);

        play.Ui.Start_Shield();
        // Start_Shield uses one of the two shields, so the badge must fall to 1 on the next frame.
        play.Ui.shieldButton.gameObject.SetActive(true); // the running shield hides the button; the badge is read on it
        game.Step();
        Assert.Equal("1", badge.text);
    }

    [Fact]
    public void A_long_endless_result_steps_down_by_its_longest_line()
    {
        using var game = new UiGame(registerScenes: false);
        var play = new StillPlayFixture(game);
        var text = play.Ui.gameOverText!;
        var fullSize = text.fontSize;
        // High enough to produce the new high score line, the longest of the text.
        game.Save.currentScore = 123456;
        play.Ui.endLevel();
        game.Step();

        Assert.True(text.fontSize < fullSize);
        // Takes 0.62 of the font size as the width of a character. The line has 23 characters, so
        // it needs 23 * 0.62 = 14.26 times the font size; at size 20 that is about 285.
        Assert.True(" New Highscore : 123456".Length * text.fontSize * 0.62f <= text.width);
        Assert.True(text.fontSize > 20f, "the two short lines must not shrink it as one long line");
    }
}
