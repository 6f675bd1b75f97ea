/*
 * Drives the tutorial on the main menu scene and checks what the player sees, what is saved and
 * which buttons respond. FirstMenuStart gives most tests a menu whose record says the tutorial is
 * unfinished, so the first page is already open when the test begins. Tests then click through
 * Shown, which picks the visible button from a list, or call UIHandler directly where no click
 * would reach the case. UIHandler.instance is fetched again after the menu is reopened, because
 * the old scene's handler is out of date by then.
 */
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>The main menu's tutorial, on the real menu scene, by clicks and the back key.</summary>
[Collection(OneAtATime.Name)]
public sealed class TutorialTests
{
    /// <summary>
    /// UiGame starts with the tutorial marked finished, so the flag is cleared here, and the video
    /// layer set, before Open loads the menu and runs its first frame; the menu opens the tutorial
    /// during that call. The caller disposes the game.
    /// </summary>
    private static UiGame FirstMenuStart(FakeVideo? video = null)
    {
        var game = new UiGame();
        GameRun.Current!.RewardedVideo = video;
        game.Record.finishedBasicTutorial = false;
        game.Open(GameScenes.MainMenu);
        return game;
    }

    private static Button Shown(List<Button> buttons) => buttons.First(b => b.IsShown);

    [Fact]
    public void The_first_menu_start_opens_the_tutorial_saves_that_it_did_and_blocks_the_shop_and_video_buttons()
    {
        using var game = FirstMenuStart(new FakeVideo { Ready = true });
        var ui = UIHandler.instance!;
        Assert.Equal("Jumptut", game.Save.CurrentScreen);
        Assert.True(ui.Tutorial[0].activeSelf);
        Assert.False(ui.StartTutorial!.gameObject.activeSelf);
        Assert.True(game.ReadFile().finishedBasicTutorial);
        Assert.False(ui.openShopButton!.interactable);
        Assert.False(ui.adsButtons!.interactable);

        // A click where the shop button is lands on the tutorial's page: nothing happens.
        var shop = ui.openShopButton;
        // Opening the tutorial disabled this button, so it is enabled by hand: now only the page
        // lying over it can stop the click.
        shop.interactable = true;
        game.Click(shop);
        game.Step(10);
        Assert.Equal(GameScenes.MainMenu, game.SceneName);
        Assert.Equal(0, game.Record.shopVisits);

        // The next start of the menu leaves it closed; the "?" button opens it again.
        game.Open(GameScenes.MainMenu);
        ui = UIHandler.instance!;
        Assert.All(ui.Tutorial, p => Assert.False(p.activeSelf));
        game.Click(ui.StartTutorial!);
        Assert.Equal("Jumptut", game.Save.CurrentScreen);
    }

    [Fact]
    public void The_pages_go_forward_and_back_in_order_and_stop_at_either_end()
    {
        using var game = FirstMenuStart();
        var ui = UIHandler.instance!;
        Assert.Equal(TutorialPages.PageNames, ui.Tutorial.Select(p => p.name));
        Assert.DoesNotContain(ui.Prev, b => b.IsShown);

        foreach (var name in TutorialPages.PageNames.Skip(1))
        {
            game.Click(Shown(ui.Next));
            Assert.Equal(name, game.Save.CurrentScreen);
            Assert.Single(ui.Tutorial, p => p.activeSelf);
        }

        Assert.DoesNotContain(ui.Next, b => b.IsShown);
        // No Next button is shown on the last page, so the method is called directly to show that
        // index 4 is the limit for callers too.
        ui.NextPage();
        Assert.Equal(4, ui.pageindex);

        game.Click(Shown(ui.Prev));
        Assert.Equal("Shieldtut", game.Save.CurrentScreen);
        Assert.True(ui.Tutorial[3].activeSelf);
        Assert.False(ui.Tutorial[4].activeSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(2, true)]
    public void The_tutorial_closes_from_any_page_by_its_button_or_the_back_key(int page, bool backKey)
    {
        using var game = FirstMenuStart();
        var ui = UIHandler.instance!;
        for (var i = 0; i < page; i++)
        {
            game.Click(Shown(ui.Next));
        }

        if (backKey)
        {
            game.Back();
        }
        else
        {
            game.Click(Shown(ui.CloseTut));
        }

        Assert.All(ui.Tutorial, p => Assert.False(p.activeSelf));
        Assert.Null(game.Save.CurrentScreen);
        // Closing leaves pageindex where it was: two clicks and a close still give 2.
        Assert.Equal(page, ui.pageindex);
        Assert.True(ui.StartTutorial!.gameObject.activeSelf);
        Assert.True(ui.openShopButton!.interactable);
        Assert.False(game.Host.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_closing_the_video_button_works_only_with_a_video_loaded(bool loaded)
    {
        using var game = FirstMenuStart(new FakeVideo { Ready = loaded });
        var ui = UIHandler.instance!;
        ui.updateRewardAdsButton();
        Assert.Equal(loaded, ui.adsButtons!.interactable);
        // Forced off so that a true value afterwards can only come from closing the tutorial.
        ui.adsButtons.interactable = false;
        game.Click(Shown(ui.CloseTut));
        Assert.Equal(loaded, ui.adsButtons.interactable);
    }

    [Fact]
    public void An_empty_or_short_page_list_never_reads_past_its_end()
    {
        using var game = FirstMenuStart();
        var ui = UIHandler.instance!;
        ui.CloseTutorial();
        // One page is left, so both the forward and the back step must stay on index 0.
        ui.Tutorial.RemoveRange(1, ui.Tutorial.Count - 1);
        ui.startTutorial();
        ui.NextPage();
        ui.PrevPage();
        Assert.Equal(("Jumptut", 0), (game.Save.CurrentScreen, ui.pageindex));

        // Index 7 lies beyond the one-page list; the calls below must return without an exception.
        ui.pageindex = 7;
        ui.NextPage();
        ui.PrevPage();
        ui.CloseTutorial();
        ui.Tutorial.Clear();
        ui.startTutorial();
        Assert.Null(game.Save.CurrentScreen);
    }

    [Fact]
    public void A_first_start_straight_into_the_shop_keeps_the_tutorial_for_the_menu()
    {
        using var game = new UiGame();
        game.Record.finishedBasicTutorial = false;
        game.Open(GameScenes.Shop);
        Assert.False(game.Record.finishedBasicTutorial);
        Assert.Null(game.Save.CurrentScreen);
    }

    [Fact]
    public void The_animated_scenes_keep_every_picture_on_their_stage()
    {
        using var game = FirstMenuStart();
        var ui = UIHandler.instance!;
        foreach (var page in ui.Tutorial)
        {
            var anim = page.GetComponentInChildren<TutorialAnimation>()!;
            var widgets = new List<Widget>();
            anim.gameObject.GetComponentsInChildren(widgets);
            var loop = TutorialAnimation.LoopSeconds(anim.kind);
            // Animate takes a time as its argument, so the loop can be sampled every 0.05 s
            // without stepping the game.
            for (var t = 0f; t < loop; t += 0.05f)
            {
                anim.Animate(t);
                foreach (var w in widgets)
                {
                    // The stage's own widget is what the others are measured against; nearly
                    // transparent widgets, ones without width and empty texts show nothing that
                    // could leave it.
                    if (w.gameObject == anim.gameObject || w.color.a <= 0.01f || w.width <= 0f || w is Text { text.Length: 0 })
                    {
                        continue;
                    }

                    // One unit of slack is given on each side: a stage 300 wide would accept a
                    // right edge up to 301.
                    Assert.True(w.x >= -1f && w.y >= -1f && w.x + w.width <= anim.width + 1f && w.y + w.height <= anim.height + 1f,
                        $"{page.name}: {w.gameObject.name} leaves the stage at {t:0.00} s ({w.x:0},{w.y:0} {w.width:0}x{w.height:0})");
                }
            }
        }
    }
}
