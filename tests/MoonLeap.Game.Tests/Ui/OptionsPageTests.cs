/*
 * Opens the Options and About pages over the real menu scene and checks their navigation, their
 * switches and the turning of licence pages. Menu builds the game, and the tests then act through
 * the static page instances that the scene provides. What a switch does is seen in three places:
 * its label, the window or settings behind it, and the preferences file. That file is written in
 * the background, so SavedPreferences waits for the writer before it reads.
 */
using System.Text.Json;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The main menu's Options and About pages, on the real menu scene, by clicks and the back key.</summary>
[Collection(OneAtATime.Name)]
public sealed class OptionsPageTests
{
    /// <summary>
    /// Only remembers the flag, so the full screen switch can be tested without a real window.
    /// </summary>
    private sealed class FakeWindow : IGameWindow
    {
        public bool FullScreen { get; set; }
    }

    private static UiGame Menu()
    {
        var game = new UiGame();
        game.Open(GameScenes.MainMenu);
        return game;
    }

    private static JsonElement SavedPreferences()
    {
        // The read must come after all pending writes, or it could find an older file or none. A
        // wait that does not finish fails the test here.
        Assert.True(BackgroundFileWriter.WaitForAll());
        return JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppServices.persistentDataPath, Preferences.FileName))).RootElement;
    }

    /// <summary>
    /// The state of a switch is read from its child object named "Label", as the player sees it.
    /// </summary>
    private static string Label(Button button) => button.gameObject.FindChild("Label")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_back_key_closes_about_to_the_options_and_the_options_to_the_menu()
    {
        using var game = Menu();
        var options = OptionsPage.Instance!;
        var about = AboutPage.Instance!;

        game.Click(options.openButton!);
        Assert.Equal(OptionsPage.ScreenName, game.Save.CurrentScreen);
        game.Click(options.aboutButton!);
        Assert.Equal(AboutPage.ScreenName, game.Save.CurrentScreen);
        // Opening About hides the options instead of lying on top of them, so going back has to
        // show them again.
        Assert.False(options.screen!.activeSelf);
        Assert.Equal("Version " + GameBuild.Version, about.versionText!.text);
        Assert.Equal(AppServices.persistentDataPath, about.dataFolderText!.text);

        game.Back();
        Assert.Equal(OptionsPage.ScreenName, game.Save.CurrentScreen);
        Assert.True(options.screen.activeSelf);
        Assert.False(about.screen!.activeSelf);

        // Closing the options uses up this press: the menu stays and the game does not quit.
        game.Back();
        Assert.Null(game.Save.CurrentScreen);
        Assert.False(options.screen.activeSelf);
        Assert.Equal(GameScenes.MainMenu, game.SceneName);
        Assert.False(game.Host.QuitRequested);
    }

    [Fact]
    public void Each_switch_shows_its_state_and_is_kept_in_the_preferences_file_at_once()
    {
        using var game = Menu();
        var window = new FakeWindow();
        // Set before the page opens, so that the first label already reflects this window, whose
        // flag starts as false.
        game.Host.Window = window;
        var page = OptionsPage.Instance!;
        game.Click(page.openButton!);
        Assert.Equal("Off", Label(page.fullScreenSwitch!));
        Assert.Equal("On", Label(page.analyticsSwitch!));

        game.Click(page.fullScreenSwitch!);
        game.Click(page.analyticsSwitch!);
        game.Click(page.reducedMotionSwitch!);

        // The switch acts on the window at once, besides being saved.
        Assert.True(window.FullScreen);
        // No page is closed and no scene left before this read, so each click must have saved by
        // itself.
        var saved = SavedPreferences();
        Assert.True(saved.GetProperty("fullScreen").GetBoolean());
        Assert.False(saved.GetProperty("analytics").GetBoolean());
        Assert.True(saved.GetProperty("reducedMotion").GetBoolean());
        Assert.Equal(new[] { "On", "Off", "On" }, new[] { page.fullScreenSwitch!, page.analyticsSwitch!, page.reducedMotionSwitch! }.Select(Label));

        // F11 in the window while the page is open: the switch follows it.
        window.FullScreen = false;
        // The page picks up the window's state during a frame, so the label is right only after a
        // step.
        game.Step();
        Assert.Equal("Off", Label(page.fullScreenSwitch!));
    }

    [Fact]
    public void Analytics_turned_off_in_the_settings_cannot_be_turned_on_in_the_game()
    {
        using var game = Menu();
        // The setting outranks the player's preference, and it is changed before the page opens so
        // that the page shows it.
        GameRun.Current!.Settings.Analytics.Enabled = false;
        var page = OptionsPage.Instance!;
        game.Click(page.openButton!);

        Assert.Equal("Off", Label(page.analyticsSwitch!));
        Assert.False(page.analyticsSwitch!.interactable);
        Assert.Equal(OptionsPage.AnalyticsOffHint, page.analyticsNote!.text);
        // Called directly because the button no longer takes clicks. The toggle must leave the
        // stored preference at true even though the label says Off, so the player's choice
        // outlives the setting.
        page.ToggleAnalytics();
        Assert.True(GameRun.Current!.Preferences.Analytics);
    }

    [Fact]
    public void The_licences_turn_page_by_page_into_the_next_licence_and_round_from_the_last_to_the_first()
    {
        using var game = Menu();
        var about = AboutPage.Instance!;
        // Opened without passing through the options, which decides where the back key leads at
        // the end of the test.
        about.Open();
        var sections = AboutPage.Book.Sections;
        Assert.Equal(sections[0].Title, about.licenceTitle!.text);
        Assert.Contains("MIT License", about.licenceText!.text);

        var pages = about.PageCount;
        // Starts at 1 because page 0 is already showing: with 3 pages, two clicks reach page index
        // 2, the last.
        for (var i = 1; i < pages; i++)
        {
            game.Click(about.nextPage!);
        }

        Assert.Equal((0, pages - 1), (about.Section, about.Page));
        game.Click(about.nextPage!);
        Assert.Equal((1, 0), (about.Section, about.Page));
        // Going back over the border lands on the last page of the earlier licence, not its first,
        // so it undoes the click before.
        game.Click(about.previousPage!);
        Assert.Equal((0, pages - 1), (about.Section, about.Page));

        // The licence buttons skip whole sections and land on page 0, even from the last page.
        // From section 0 the previous one is the last of the book.
        game.Click(about.previousLicence!);
        Assert.Equal((sections.Count - 1, 0), (about.Section, about.Page));
        Assert.Equal(sections[^1].Title, about.licenceTitle.text);
        game.Click(about.nextLicence!);
        Assert.Equal(0, about.Section);

        // Opened from the menu itself, closing leaves the menu.
        game.Back();
        Assert.Null(game.Save.CurrentScreen);
        Assert.False(OptionsPage.Instance!.screen!.activeSelf);
    }
}
