using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Game.Tests.Ui;

/// <summary>An advert layer whose video readiness the test decides; it records what it was asked. A ready video it is asked to show covers the window until the test says otherwise.</summary>
internal sealed class FakeVideo : IRewardedVideo
{
    public bool Ready;
    public bool Showing;
    public int Requests;
    public int Interstitials;
    public readonly List<int> Shown = new();

    public bool rewardVideoStatus() => Ready;

    public void RequestRewardBasedVideo() => Requests++;

    public void ShowInter() => Interstitials++;

    public bool IsShowingVideo => Showing;

    public void showRewardAd(int rewardNumber)
    {
        Shown.Add(rewardNumber);
        Showing |= Ready;
    }

    public void CrossPromoNativeAdClicked()
    {
    }
}

/// <summary>
/// A running engine with the persistent record and game manager, as the first scene leaves them,
/// and helpers that drive the real input path: clicks on widgets and the back key.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The fixture is the test's view of the world it runs; its members are read through it, whichever global they read today.")]
internal sealed class UiGame : IDisposable
{
    public UiGame(bool registerScenes = true, UrlOpener? urlOpener = null, Action<GameSettings>? settings = null, bool servicesOn = true, Action<Preferences>? preferences = null)
    {
        Log.ClearRecent();

        Input = new ScriptedInput();
        Run = new TestGame("moonleap-ui-", input: Input, settings: settings, preferences: preferences, servicesOn: servicesOn, urlOpener: urlOpener, registerScenes: registerScenes ? null : static _ => { });
        Gm = Run.Boot("Setup");
        Save = saveData.Instance!;
        var d = Save.mData;
        d.revivePrice = 60;
        d.reviveIncrease = 0;
        d.inlevelShieldPrice = 50;
        d.rewardCoinsValue = 40;
        d.maxLevelReached = 1;
        d.sound = true;
        d.music = true;
        d.finishedBasicTutorial = true;

        // No prompt is due, so the end of a play goes to the offer, interstitial and end-screen steps.
        d.showedLikeScreen = true;
        d.showedReviewScreen = true;
        d.sessionsToLikeTheGame = 2;
        d.sessionsToRateTheGame = 3;
        d.mySessionsNumber = 1;
    }

    public TestGame Run { get; }

    public Host Host => Run.Host;

    public string Folder => Run.Folder;

    public ScriptedInput Input { get; }

    public saveData Save { get; }

    public GameManager Gm { get; }

    public PlayerData Record => Save.mData;

    public string SceneName => SceneManager.ActiveSceneName;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Steps until the named scene is active (a load takes a few frames).</summary>
    public void StepUntilScene(string name, int maxFrames = 60)
    {
        for (var i = 0; i < maxFrames && SceneName != name; i++)
        {
            Host.Step();
        }

        Assert.Equal(name, SceneName);
        Host.Step();
    }

    /// <summary>A click as the player makes it: finger down on the widget's centre for a frame, then up.</summary>
    public void Click(Widget widget)
    {
        Assert.True(widget.IsShown, widget.gameObject.name + " is not shown");
        var (left, top) = widget.CanvasPosition;
        var cx = left + widget.width / 2f;
        var cy = top + widget.height / 2f;
        var screen = new Vector2(cx * Host.ScreenWidth / Canvas.ReferenceWidth, Host.ScreenHeight - cy * Host.ScreenHeight / Canvas.ReferenceHeight);
        Input.HoldFinger(0, screen);
        Host.Step();
        Input.ReleaseFinger(0);
        Host.Step();
    }

    /// <summary>The back key, pressed for one frame and released for the next.</summary>
    public void Back() => Tap(Key.Escape);

    public static Level MakeLevel(int stage) => new() { Stage_Number = stage, Number_of_Balls = 1 };

    /// <summary>The record as the save file on disk holds it now.</summary>
    // Saves are written in the background: the file is read once every save handed over is on disk.
    public PlayerData ReadFile() => BackgroundFileWriter.WaitForAll()
        ? new PlayerDataCodec().Decode(File.ReadAllBytes(Save.SavePath))
        : throw new TimeoutException("the saves were not written in time");

    /// <summary>Loads one of the game's own scenes and runs its first frame.</summary>
    public void Open(string scene)
    {
        Host.LoadSceneNow(scene);
        Host.Step();
    }

    /// <summary>A key pressed for one frame and released for the next.</summary>
    public void Tap(Key key)
    {
        Input.TapKey(key);
        Host.Step();
        Host.Step();
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>A hand-built gameplay scene: a still ball and level manager (their own frame work off) under the real in-level screens.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The fixture is the test's view of the world it runs; its members are read through it, whichever global they read today.")]
internal sealed class StillPlayFixture
{
    public StillPlayFixture(UiGame game, bool levelMode = false, int stage = 1)
    {
        Game = game;
        if (levelMode)
        {
            game.Gm.GameMode = 1;
            game.Gm.CurrentLevel = UiGame.MakeLevel(stage);
            game.Gm.Levels.Add(game.Gm.CurrentLevel);
        }
        else
        {
            game.Gm.GameMode = 0;
            game.Gm.CurrentLevel = null;
        }

        game.Host.RegisterScene("Gameplay", scene =>
        {
            var camera = new GameObject("Camera");
            camera.transform.position = new Vector3(0.3f, 0f, -10f);
            var ballObj = new GameObject("Ball", "Player");
            Ball = ballObj.AddComponent<Ball>();
            Ball.enabled = false;
            var trail = new GameObject("Trail");
            trail.AddComponent<ParticleEffect>();
            Ball.Trail = trail;
            var lmObj = new GameObject("LevelManager");
            Manager = lmObj.AddComponent<LevelManager>();
            Manager.enabled = false;
            Manager.ball = ballObj;
            Manager.Camera = camera;
            Manager.sky1 = new GameObject("Sky1");
            Manager.sky2 = new GameObject("Sky2");
            Manager.Ball_Particle = new GameObject("BallParticle");
            var goal = new GameObject("Goal", "Finish");
            goal.transform.position = new Vector3(0f, 40.2f, 0f);
            Manager.LastObstacle = levelMode ? goal : null;
            GameplayUi.Build(scene, Manager);
            Loader = new GameObject("Loader").AddComponent<LevelSelector>();
        });
        game.Host.LoadSceneNow("Gameplay");
        Ball.Instance = Ball;
        LevelManager.instance = Manager;
        LevelSelector.Instance = Loader;
        Ui = UIHandler.instance!;
        game.Step();
    }

    public UiGame Game { get; }

    public Ball Ball { get; private set; } = null!;

    public LevelManager Manager { get; private set; } = null!;

    public LevelSelector Loader { get; private set; } = null!;

    public UIHandler Ui { get; }

    /// <summary>The ball dies as the ball does it: hidden, stopped, then the level manager is told.</summary>
    public void Die()
    {
        Ball.gameObject.SetActive(false);
        Ball.stop = true;
        Manager.ballDied();
    }

    public bool Shown(GameObject? screen) => screen != null && screen.activeInHierarchy;

    public bool Shown(Component? widget) => widget != null && widget.gameObject.activeInHierarchy;
}
