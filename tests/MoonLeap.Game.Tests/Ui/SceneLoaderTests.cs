/*
 * Drives the loading overlay through LevelSelector, from the hidden state through lit progress
 * pictures to the scene change. The constructor registers a Start scene holding the save data and
 * the overlay, plus two empty target scenes, and loads Start at once. xUnit creates a new instance
 * of the class for each test, so each one begins with its own game, which Dispose ends.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Ui;

[Collection(OneAtATime.Name)]
public sealed class SceneLoaderTests : IDisposable
{
    private readonly TestGame _game;

    public SceneLoaderTests()
    {
        _game = new TestGame("moonleap-loader-", registerScenes: static host =>
        {
            host.RegisterScene("Start", scene =>
            {
                new GameObject("saveData").AddComponent<saveData>();
                LoaderOverlay.Build(scene);
            });
            host.RegisterScene("LevelSelection", _ => { });
            host.RegisterScene("Gameplay", _ => { });
        });
        Host.LoadSceneNow("Start");
    }

    private Host Host => _game.Host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use because the loader goes with its scene: once Gameplay has replaced
    /// Start, Instance is null and this can no longer be used.
    /// </summary>
    private static LevelSelector Loader => LevelSelector.Instance!;

    private static saveData Save => saveData.Instance!;

    /// <summary>
    /// Reads each picture's own flag with activeSelf, which ignores a hidden parent, so the
    /// pictures can be checked while the overlay itself is still off.
    /// </summary>
    private static bool[] Pictures() => new[]
    {
        Loader.loadingPhotoOne!.activeSelf, Loader.loadingPhotoTwo!.activeSelf,
        Loader.loadingPhotoThree!.activeSelf, Loader.loadingPhotoFour!.activeSelf,
    };

    [Fact]
    public void The_overlay_and_its_pictures_wait_hidden_until_a_load_starts()
    {
        var overlay = Loader.Canvas!.transform.GetChild(0).gameObject;
        Assert.False(overlay.activeSelf);
        Assert.Equal(new[] { false, false, false, false }, Pictures());

        Loader.LoadLevel("Gameplay");

        Assert.True(overlay.activeInHierarchy);
        Assert.Equal(new[] { true, false, false, false }, Pictures());
    }

    [Theory]
    [InlineData(0.2f, false, false, false)]
    [InlineData(0.25f, true, false, false)]
    [InlineData(0.3f, true, false, false)]
    [InlineData(0.6f, true, true, false)]
    // 0.9 in single precision is 0.899999976 in double precision: below the bound of picture four.
    [InlineData(0.9f, true, true, false)]
    [InlineData(0.95f, true, true, true)]
    public void Progress_lights_the_pictures_it_has_reached(float progress, bool two, bool three, bool four)
    {
        // Called without a load, so picture one stays dark: LoadLevel lights that one,
        // ShowProgress the others. The 0.25 row shows that the bound of picture two is inclusive.
        Loader.ShowProgress(progress);

        Assert.Equal(new[] { false, two, three, four }, Pictures());
    }

    [Theory]
    [InlineData("LevelSelection", "Levels2")]
    [InlineData("Gameplay", null)]
    public void Loading_clears_the_open_screen_except_for_the_level_selection(string scene, string? kept)
    {
        Save.CurrentScreen = "Levels2";

        // No frame is stepped before the check, so the open screen has to be cleared or kept
        // within LoadLevel itself.
        Loader.LoadLevel(scene);

        Assert.Equal(kept, Save.CurrentScreen);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_refused_without_covering_the_game()
    {
        Save.CurrentScreen = "PauseMenu";

        Loader.LoadLevel("Nowhere");
        // Ten frames give a load that was wrongly started time to show itself.
        for (var i = 0; i < 10; i++)
        {
            Host.Step();
        }

        Assert.False(Loader.Canvas!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal("PauseMenu", Save.CurrentScreen);
        Assert.Equal("Start", Host.ActiveScene!.Name);
    }

    [Fact]
    public void A_load_lights_pictures_frame_by_frame_then_the_new_scene_replaces_the_old()
    {
        Loader.LoadLevel("Gameplay");
        var seen = new List<bool[]>();
        // The limit of 20 frames turns a load that never ends into a failed assertion instead of a
        // hang. Pictures are read before each step, since the step that changes the scene also
        // removes the loader.
        for (var frame = 0; frame < 20 && Host.ActiveScene!.Name == "Start"; frame++)
        {
            seen.Add(Pictures());
            Host.Step();
        }

        Assert.Equal("Gameplay", Host.ActiveScene!.Name);
        Assert.Null(LevelSelector.Instance);
        // The engine's loads report at most 0.9 (single precision) until done: pictures one to three, never four.
        Assert.Equal(new[] { true, true, true, false }, seen[^1]);
        Assert.DoesNotContain(seen, p => p[3]);
        // Some frame must show picture two without picture three, which proves the progress rises
        // in stages rather than jumping to its last value.
        Assert.Contains(seen, p => p[1] && !p[2]);
    }
}
