/*
 * Drives the menu and level selection scenes through simulated clicks and the back key, then reads
 * the result from the texts, the player's record and the name of the current screen. Each test
 * gets its own UiGame, mostly brought to the menu by StartAtMenu, and disposes it at the end. The
 * scenes are reached through static instances such as UIHandler.instance, which tests running side
 * by side would share, so the class joins the collection that runs one test at a time. After a
 * click that changes the scene, frames must be stepped before the new scene's objects are used.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The real menu scenes, driven by clicks and the back key.</summary>
[Collection(OneAtATime.Name)]
public sealed class MenuFlowTests
{
    private static UiGame StartAtMenu()
    {
        var game = new UiGame();
        game.Host.LoadSceneNow("MainMenu");
        // The selector is added only if none is registered, so a second one never replaces an
        // existing instance.
        LevelSelector.Instance ??= new GameObject("Loader").AddComponent<LevelSelector>();
        game.Step();
        return game;
    }

    /// <summary>
    /// Looks in the active scene only, so call it after the scene has changed. A name that is not
    /// there fails with a null reference.
    /// </summary>
    private static T Find<T>(string name) where T : class => SceneManager.ActiveScene!.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void The_menu_shows_the_record_and_starts_an_endless_play()
    {
        using var game = StartAtMenu();
        game.Record.TotalCoins = 120;
        game.Record.highScore = 33;
        var ui = UIHandler.instance!;
        // The record's fields were written directly, so the texts have to be refreshed by hand
        // before they are read.
        ui.RefershAllUI();
        Assert.Equal("120", ui.TotalCoinsText!.text);
        Assert.Equal("HighScore: 33", ui.highScoreText!.text);
        Assert.Equal("Watch Reward Video for 40 coins", ui.coinsRewardValueText!.text);

        // Starts from the other mode, so the 0 below can only come from the click.
        game.Gm.GameMode = 1;
        game.Click(ui.startButton!);
        Assert.Equal(0, game.Gm.GameMode);
        Assert.Null(game.Gm.CurrentLevel);
        // Both counters go up with the click itself, before the Gameplay scene is up.
        Assert.Equal(1, game.Record.numberOfPlayedGames);
        Assert.Equal(1, game.Record.endlessPlayedGames);
        game.StepUntilScene("Gameplay");
    }

    [Fact]
    public void Sound_button_toggles_the_setting_and_its_pictures_twice_back()
    {
        using var game = StartAtMenu();
        var ui = UIHandler.instance!;
        Assert.True(ui.soundOnImage!.gameObject.activeSelf);
        Assert.False(ui.soundOffImage!.gameObject.activeSelf);
        game.Click(ui.soundButton!);
        Assert.False(game.Record.sound);
        Assert.False(audioManager.Instance!.soundEnabled);
        Assert.False(ui.soundOnImage.gameObject.activeSelf);
        Assert.True(ui.soundOffImage.gameObject.activeSelf);
        game.Click(ui.soundButton!);
        Assert.True(game.Record.sound);
        Assert.True(ui.soundOnImage.gameObject.activeSelf);
    }

    [Fact]
    public void Back_walks_from_the_locked_message_to_the_page_to_the_stages_to_the_menu_and_quits()
    {
        using var game = StartAtMenu();
        // With two levels and only the first reached, Level2 is locked and its click brings the
        // message instead of a play.
        game.Record.maxLevelReached = 1;
        game.Gm.Levels.Add(UiGame.MakeLevel(1));
        game.Gm.Levels.Add(UiGame.MakeLevel(2));
        game.Click(UIHandler.instance!.LevelSelectionButton!);
        game.StepUntilScene("LevelSelection");
        var sel = Selection_UI.Instance!;

        game.Click(sel.theme1!);
        game.Click(Find<Button>("Level2"));
        Assert.Equal("levelnotreached", game.Save.CurrentScreen);
        Assert.True(sel.notFoundPanel!.activeSelf);

        game.Back();
        Assert.False(sel.notFoundPanel.activeSelf);
        Assert.Equal("Levels1", game.Save.CurrentScreen);

        // The second back closes the page of levels and leaves no current screen, which is what
        // lets the third leave the scene.
        game.Back();
        Assert.Null(game.Save.CurrentScreen);
        Assert.True(sel.theme1!.gameObject.activeSelf);
        Assert.False(sel.Levels1!.activeSelf);

        game.Back();
        game.StepUntilScene("MainMenu");
        // Coming back to the menu must not quit as well: one press takes one step, and only the
        // next one ends the game.
        Assert.False(game.Host.QuitRequested);

        game.Back();
        // Matched as a whole log line, so the spelling here has to stay the same as in the game's
        // message.
        Assert.Contains("Apllication Quit", Log.RecentLines());
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void The_selection_back_button_returns_to_the_menu()
    {
        using var game = StartAtMenu();
        game.Click(UIHandler.instance!.LevelSelectionButton!);
        game.StepUntilScene("LevelSelection");
        game.Click(Selection_UI.Instance!.backbutton!);
        game.StepUntilScene("MainMenu");
    }

    [Fact]
    public void A_big_high_score_steps_its_text_down_to_fit_the_pill_and_back_up_when_small()
    {
        using var game = StartAtMenu();
        var ui = UIHandler.instance!;
        // Kept before the score grows, as the size to which the text must return at the end.
        var fullSize = ui.highScoreText!.fontSize;

        game.Record.highScore = 1234567;
        ui.updateHighScoreUI();
        game.Step();
        var text = ui.highScoreText;
        Assert.True(text.fontSize < fullSize);
        // Reckons 0.62 of the font size per letter. "HighScore: 1234567" has 18 letters, so the
        // text must be at least 11.16 font sizes wide.
        Assert.True(text.text.Length * text.fontSize * 0.62f <= text.width);

        // A short score must bring the full size back, so shrinking may not start from the size
        // left by the last score.
        game.Record.highScore = 5;
        ui.updateHighScoreUI();
        game.Step();
        Assert.Equal(fullSize, text.fontSize);
    }
}
