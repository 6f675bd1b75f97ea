using MoonLeap.Desktop;
using MoonLeap.Engine;
using MoonLeap.Game.Tests.Ui;
using PlayFixture = MoonLeap.Game.Tests.World.PlayFixture;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Desktop;

[Collection(OneAtATime.Name)]
public sealed class PictureTests
{
    [Fact]
    public void The_sky_covers_the_whole_picture_at_every_frame_of_a_play_so_the_frame_needs_no_clear()
    {
        using var play = new PlayFixture(gameMode: 0);
        var scene = SceneManager.ActiveScene!;
        var camera = scene.MainCamera!;
        var widest = camera.GetComponent<ViewFraming>()!.maxHalfHeight;
        // The ball idles on its moon and the course sinks until the bottom edge takes it: the panels drift and leapfrog meanwhile.
        for (var frame = 0; frame < 900; frame++)
        {
            Assert.True(WorldRenderer.CoversScreen(scene, 540, 960), $"frame {frame}: the sky leaves part of the picture uncovered");
            // The widest view a play may take (long gaps while the player aims), about the same centre.
            camera.SetView(camera.ViewCentre, widest);
            Assert.True(WorldRenderer.CoversScreen(scene, 540, 960), $"frame {frame}: the sky leaves part of the widest view uncovered");
            play.Step();
        }
    }

    [Fact]
    public void A_gap_between_the_sky_panels_or_a_see_through_sky_needs_the_clear()
    {
        using var play = new PlayFixture(gameMode: 0);
        var scene = SceneManager.ActiveScene!;
        var sky2 = play.Lm.sky2!;
        var renderer = sky2.GetComponent<SpriteRenderer>()!;

        renderer.color = renderer.color.WithAlpha(0.5f);
        Assert.False(WorldRenderer.CoversScreen(scene, 540, 960));
        renderer.color = renderer.color.WithAlpha(1f);
        Assert.True(WorldRenderer.CoversScreen(scene, 540, 960));

        // Both panels moved far below the view: nothing covers it.
        play.Lm.sky1!.transform.position += new System.Numerics.Vector3(0f, -500f, 0f);
        sky2.transform.position += new System.Numerics.Vector3(0f, -500f, 0f);
        Assert.False(WorldRenderer.CoversScreen(scene, 540, 960));
    }

    /// <summary>The menus draw their backdrop first, over the whole picture: the frame is not cleared under it.</summary>
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("Shop")]
    public void A_menu_s_backdrop_covers_the_whole_picture_so_the_frame_needs_no_clear(string menu)
    {
        using var game = new UiGame();
        game.Gm.Levels.AddRange(Enumerable.Range(1, 27).Select(UiGame.MakeLevel));
        game.Host.LoadSceneNow(menu);
        for (var frame = 0; frame < 60; frame++)
        {
            Assert.True(UiRenderer.CoversScreen(game.Host.ActiveScene, game.Host.PersistentScene, 540, 960), $"frame {frame}: the menu leaves part of the picture uncovered");
            game.Step();
        }

        // Each stage's page of levels shows on its own sky, which covers the picture too.
        if (Selection_UI.Instance is { } selection)
        {
            foreach (var open in new Action[] { selection.open1, selection.open2, selection.open3, selection.openCustom })
            {
                open();
                game.Step(2);
                Assert.True(UiRenderer.CoversScreen(game.Host.ActiveScene, game.Host.PersistentScene, 540, 960), $"{open.Method.Name}: the page leaves part of the picture uncovered");
                selection.returntosel();
                game.Step(2);
            }
        }
    }

    [Fact]
    public void A_see_through_hidden_or_moved_backdrop_needs_the_clear()
    {
        using var game = new UiGame();
        game.Host.LoadSceneNow("MainMenu");
        game.Step();
        var scene = game.Host.ActiveScene!;
        var backdrop = scene.Find("Backdrop")!.GetComponent<MoonLeap.Engine.Image>()!;
        Assert.True(UiRenderer.CoversScreen(scene, game.Host.PersistentScene, 540, 960));

        backdrop.color = backdrop.color.WithAlpha(0.9f);
        Assert.False(UiRenderer.CoversScreen(scene, game.Host.PersistentScene, 540, 960));
        backdrop.color = backdrop.color.WithAlpha(1f);

        backdrop.x = 2f;
        Assert.False(UiRenderer.CoversScreen(scene, game.Host.PersistentScene, 540, 960));
        backdrop.x = 0f;

        // Hidden, the backdrop leaves the first drawn widget a small one.
        backdrop.gameObject.SetActive(false);
        Assert.False(UiRenderer.CoversScreen(scene, game.Host.PersistentScene, 540, 960));
        backdrop.gameObject.SetActive(true);

        // A canvas drawn under the menu's draws first: the backdrop no longer decides.
        var under = UiFactory.MakeCanvas("Under");
        under.sortOrder = -1;
        UiFactory.MakeImage(under.gameObject, "Badge", GameArt.Logo, 10f, 10f, 50f, 50f);
        Assert.False(UiRenderer.CoversScreen(scene, game.Host.PersistentScene, 540, 960));
    }

    [Fact]
    public void An_idle_menu_keeps_its_picture_until_something_on_it_changes()
    {
        using var game = new UiGame();
        // A player who has seen the tutorial: the menu opens with nothing moving.
        game.Record.finishedBasicTutorial = true;
        game.Host.LoadSceneNow("MainMenu");
        game.Step(180);
        var signature = new PictureSignature();
        var settled = signature.Of(game.Host.ActiveScene, game.Host.PersistentScene, game.Host.ScreenFade, 540, 960);
        game.Step(30);
        Assert.Equal(settled, signature.Of(game.Host.ActiveScene, game.Host.PersistentScene, game.Host.ScreenFade, 540, 960));

        // The window's size is part of the picture.
        Assert.NotEqual(settled, signature.Of(game.Host.ActiveScene, game.Host.PersistentScene, game.Host.ScreenFade, 1080, 1920));

        // A scene being left fades its last picture out.
        game.Host.ScreenFade.Begin(Color.Black);
        Assert.NotEqual(settled, signature.Of(game.Host.ActiveScene, game.Host.PersistentScene, game.Host.ScreenFade, 540, 960));
        game.Step(30);
        Assert.Equal(settled, signature.Of(game.Host.ActiveScene, game.Host.PersistentScene, game.Host.ScreenFade, 540, 960));

        // A button turned off is drawn dimmed.
        FindButton(game.Host.ActiveScene!).interactable = false;
        Assert.NotEqual(settled, signature.Of(game.Host.ActiveScene, game.Host.PersistentScene, game.Host.ScreenFade, 540, 960));
    }

    [Fact]
    public void A_play_in_motion_changes_its_picture_every_frame()
    {
        using var play = new PlayFixture(gameMode: 0);
        var signature = new PictureSignature();
        var last = signature.Of(play.Host.ActiveScene, play.Host.PersistentScene, play.Host.ScreenFade, 540, 960);
        for (var i = 0; i < 30; i++)
        {
            play.Step();
            var next = signature.Of(play.Host.ActiveScene, play.Host.PersistentScene, play.Host.ScreenFade, 540, 960);
            Assert.NotEqual(last, next);
            last = next;
        }
    }

    /// <summary>What each drawn type may carry, hashed by the picture's fingerprint or known not to change the picture.</summary>
    public static TheoryData<Type, string> DrawnTypes() => new()
    {
        { typeof(Widget), "x y width height raycastTarget enabled color CanvasPosition IsShown" },
        { typeof(Button), "onClick interactable sprite cornerRadius outline outlineColor IsHovered IsPressed IsFocused hoverTint pressedTint disabledTint CurrentTint" },
        { typeof(MoonLeap.Engine.Image), "sprite cornerRadius preserveAspect outline outlineColor" },
        { typeof(RawImage), "texture" },
        { typeof(Text), "text changeCount fontSize bold alignment middle shadow face" },
        { typeof(SpriteRenderer), "sprite color flipY flipX cropBottom drawnSize pictureScale" },
        { typeof(Renderable), "sortingOrder enabled IsVisible" },
        { typeof(Canvas), "sortOrder" },
    };

    [Theory]
    [MemberData(nameof(DrawnTypes))]
    public void Every_property_the_renderers_may_draw_is_known_to_the_pictures_fingerprint(Type type, string known)
    {
        // A new property on a drawn type may change the picture: an idle screen would then show it late.
        // Hash it in PictureSignature (or note here why it draws nothing) and add it to the list above.
        var names = known.Split(' ');
        var declared = type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly);
        Assert.All(declared, p => Assert.Contains(p.Name, names));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(8, 2)]
    [InlineData(12, 3)]
    [InlineData(15, 3)]
    [InlineData(16, 4)]
    [InlineData(128, 4)]
    public void The_software_renderer_gets_two_to_four_threads(int cores, int threads)
    {
        Assert.Equal(threads, RenderThreads.For(cores));
    }

    private static Button FindButton(Scene scene)
    {
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            if (scene.GetObject(i).GetComponent<Button>() is { } b && b.IsShown && b.interactable)
            {
                return b;
            }
        }

        throw new InvalidOperationException("the menu shows no button");
    }
}
