/*
 * Drives the level selection scene by clicks and checks which levels look and act as won, next,
 * locked or not there yet. OpenSelection fills the level list, loads the scene and steps one
 * frame; the tests then click a theme or level button and read Save.CurrentScreen, Gm and Record.
 * Record.maxLevelReached decides a level's state, so the tests set it before opening the scene.
 * The last two tests need no menu: they put a ListChanger or a LoadVideo into an empty scene and
 * drive it alone.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

[Collection(OneAtATime.Name)]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Adds the stages before loading, so the scene finds them in the list when it opens; a stage
    /// left out shows up as a placeholder. A LevelSelector is created only if none exists yet, and
    /// the step gives the new objects a frame before a test clicks.
    /// </summary>
    private static Selection_UI OpenSelection(UiGame game, params int[] stages)
    {
        foreach (var s in stages)
        {
            game.Gm.Levels.Add(UiGame.MakeLevel(s));
        }

        game.Host.LoadSceneNow("LevelSelection");
        LevelSelector.Instance ??= new GameObject("Loader").AddComponent<LevelSelector>();
        game.Step();
        return Selection_UI.Instance!;
    }

    /// <summary>
    /// Level buttons are found by object name, so stage 12 must be called "Level12"; a missing one
    /// ends the test with a null reference.
    /// </summary>
    private static Button LevelButton(int stage) => SceneManager.ActiveScene!.Find("Level" + stage)!.GetComponent<Button>()!;

    private static Text LevelText(int stage) => LevelButton(stage).gameObject.GetComponent<Level_Configuration>()!.text!;

    /// <summary>
    /// With level 2 reached, 2 itself is open and white, and 3 exists but is locked, so red. Stage
    /// 4 was not added to the list, which makes it a black "Coming Soon".
    /// </summary>
    [Fact]
    public void Level_buttons_show_their_stage_red_while_locked_and_placeholders_say_coming_soon()
    {
        using var game = new UiGame();
        game.Record.maxLevelReached = 2;
        var ui = OpenSelection(game, 1, 2, 3);
        game.Click(ui.theme1!);
        game.Step();

        Assert.Equal("2", LevelText(2).text);
        Assert.Equal(new Color(1, 1, 1, 1), LevelText(2).color);
        Assert.Equal("3", LevelText(3).text);
        Assert.Equal(new Color(1, 0, 0, 1), LevelText(3).color);
        Assert.Equal("Coming Soon", LevelText(4).text);
        Assert.Equal(new Color(0, 0, 0, 1), LevelText(4).color);
    }

    /// <summary>
    /// A stage tile covers nine levels. Reaching 12 means 1 to 11 are won: the first tile is
    /// complete, the second has 10 and 11, so 2 of 9, and the third, from 19 on, is locked.
    /// Reaching 28 is past the last level, and its next value of 0 matches no level, so no tag is
    /// expected.
    /// </summary>
    [Theory]
    // maxLevelReached → the won levels, the one to play next, and each stage tile's line.
    [InlineData(1, "", 1, "0 of 9 won|Locked|Locked")]
    [InlineData(12, "1-11", 12, "All won|2 of 9 won|Locked")]
    [InlineData(28, "1-27", 0, "All won|All won|All won")]
    public void Won_levels_carry_a_star_the_next_one_stands_out_and_locked_stages_look_locked(int reached, string won, int next, string tiles)
    {
        using var game = new UiGame();
        game.Record.maxLevelReached = reached;
        OpenSelection(game, Enumerable.Range(1, 27).ToArray());

        // Only the number after the dash is used: "1-11" gives 11 levels counted from 1, and an
        // empty string gives none.
        var wonLevels = won.Length == 0 ? Enumerable.Empty<int>() : Enumerable.Range(1, int.Parse(won.Split('-')[1]));
        for (var stage = 1; stage <= 27; stage++)
        {
            var button = LevelButton(stage).gameObject;
            Assert.Equal(wonLevels.Contains(stage), button.FindChild("WonStar") != null);
            Assert.Equal(stage == next, button.FindChild("NextTag") != null);
        }

        var lines = Enumerable.Range(1, 3).Select(s => SceneManager.ActiveScene!.Find("Stage" + s)!.FindChild("Progress")!.GetComponent<Text>()!.text);
        Assert.Equal(tiles, string.Join('|', lines));
        // The lock picture and the "Locked" line must agree, so a tile with one and not the other
        // fails.
        for (var s = 1; s <= 3; s++)
        {
            Assert.Equal(tiles.Split('|')[s - 1] == "Locked", SceneManager.ActiveScene!.Find("Stage" + s)!.FindChild("Lock") != null);
        }
    }

    /// <summary>
    /// Reaching 11 opens level 11 and keeps 12 locked. The message lies over the level page, so
    /// CurrentScreen must go back to "Levels2" when it closes, not to the theme choice.
    /// </summary>
    [Fact]
    public void A_reached_level_starts_a_locked_one_shows_the_message_over_its_page()
    {
        using var game = new UiGame();
        game.Record.maxLevelReached = 11;
        var ui = OpenSelection(game, 10, 11, 12);

        game.Click(ui.theme2!);
        Assert.Equal("Levels2", game.Save.CurrentScreen);
        Assert.False(ui.theme1!.gameObject.activeSelf);
        Assert.True(ui.ret!.gameObject.activeSelf);

        game.Click(LevelButton(12));
        Assert.Equal("levelnotreached", game.Save.CurrentScreen);
        Assert.True(ui.notFoundPanel!.activeSelf);
        game.Click(ui.closemessage!);
        Assert.Equal("Levels2", game.Save.CurrentScreen);

        // A placeholder does nothing.
        game.Click(LevelButton(13));
        Assert.Equal("Levels2", game.Save.CurrentScreen);
        Assert.Equal("LevelSelection", game.SceneName);

        // Mode, level and played-games count are already set when the click returns; the Gameplay
        // scene is then waited for, since the change may take several frames.
        game.Click(LevelButton(11));
        Assert.Contains("Level Found", Log.RecentLines());
        Assert.Equal(1, game.Gm.GameMode);
        Assert.Equal(11, game.Gm.CurrentLevel!.Stage_Number);
        Assert.Equal(1, game.Record.numberOfPlayedGames);
        game.StepUntilScene("Gameplay");
    }

    /// <summary>
    /// Replaces the buttons' own listeners with ui.Play, which gets no button passed in and must
    /// work out itself which one was clicked. The locked level 3 goes first, so the later click on
    /// 1 also shows that the earlier choice doesn't stick.
    /// </summary>
    [Fact]
    public void Play_wired_without_its_button_starts_the_level_of_the_button_clicked()
    {
        using var game = new UiGame();
        game.Record.maxLevelReached = 2;
        var ui = OpenSelection(game, 1, 2, 3);
        game.Click(ui.theme1!);
        var one = LevelButton(1);
        var three = LevelButton(3);
        one.onClick.RemoveAllListeners();
        three.onClick.RemoveAllListeners();
        one.onClick.AddListener(ui.Play);
        three.onClick.AddListener(ui.Play);

        game.Click(three);
        Assert.Equal("levelnotreached", game.Save.CurrentScreen);
        game.Click(ui.closemessage!);
        game.Click(one);
        Assert.Equal(1, game.Gm.CurrentLevel!.Stage_Number);
        game.StepUntilScene("Gameplay");
    }

    /// <summary>
    /// Three pages have indexes 0 to 2: right from 2 gives 0 and left from 0 gives 2, while right
    /// from 1 is the plain step to 2.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    public void Pages_wrap_around_at_both_ends(int from, bool right, int to)
    {
        using var game = new UiGame(registerScenes: false);
        game.Host.CreateEmptyScene("Pages");
        var changer = new GameObject("Pager").AddComponent<ListChanger>();
        changer.lists = new[] { new GameObject("p0"), new GameObject("p1"), new GameObject("p2") };
        // Hides the pages first and then shows the starting one, so the index and the visible page
        // agree before the move. Otherwise a page left active from the setup would fail the last
        // check.
        foreach (var p in changer.lists)
        {
            p.SetActive(false);
        }

        changer.currentSelectedList = from;
        changer.lists[from].SetActive(true);
        if (right)
        {
            changer.right();
        }
        else
        {
            changer.left();
        }

        Assert.Equal(to, changer.currentSelectedList);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == to, changer.lists[i].activeSelf);
        }
    }

    /// <summary>
    /// The screen must stay hidden after the first frame, while the clip isn't ready, and within 70
    /// more it must show the player's own texture with the clip playing and audio track 0 switched
    /// off.
    /// </summary>
    [Fact]
    public void A_video_shows_once_its_clip_is_prepared_without_its_sound()
    {
        using var game = new UiGame(registerScenes: false);
        game.Host.CreateEmptyScene("Video");
        var obj = new GameObject("Video");
        var player = obj.AddComponent<VideoPlayer>();
        player.clip = new VideoClip("clip", 8, 8, 4, 10f, (_, _) => { }, 1);
        var screen = new GameObject("Screen").AddComponent<RawImage>();
        var loader = obj.AddComponent<LoadVideo>();
        // Player and image are wired before the first step, so the loader has both when its first
        // frame runs.
        loader.Video = player;
        loader.image = screen;
        game.Step();
        Assert.False(screen.gameObject.activeSelf);
        game.Step(70);
        Assert.True(screen.gameObject.activeSelf);
        Assert.Same(player.texture, screen.texture);
        Assert.True(player.isPlaying);
        Assert.False(player.IsAudioTrackEnabled(0));
    }
}
