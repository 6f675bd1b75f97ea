using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Game.Tests.World;

/// <summary>
/// A headless play: a host with the game's scenes, the persistent save and game manager as the boot scene
/// makes them (data folder in a temp directory), and the "Gameplay" scene loaded in the chosen mode.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public ScriptedInput Input { get; } = new();

    public TestGame Game { get; }

    public Host Host => Game.Host;

    public PlayFixture(int gameMode = 0, Level? level = null, int seed = 1, bool start = true, IAudioBackend? audio = null)
    {
        Game = new TestGame("moonleap-world-", seed, Input, audio);
        Gm = Game.Boot();
        Save = saveData.Instance!;
        Gm.GameMode = gameMode;
        Gm.CurrentLevel = level;
        Host.LoadSceneNow(GameScenes.Gameplay);
        Lm = LevelManager.instance!;
        Ball = Ball.Instance!;
        if (start)
        {
            Step();
        }
    }

    public saveData Save { get; }

    public GameManager Gm { get; }

    public LevelManager Lm { get; }

    public Ball Ball { get; }

    public Vector3 BallPos => Ball.transform.position;

    public void Step(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Presses a finger at a screen point for one frame and lifts it the next.</summary>
    public void Tap(Vector2 at)
    {
        Input.HoldFinger(0, at);
        Step();
        Input.ReleaseFinger(0);
        Step();
    }

    /// <summary>Steps until the condition holds, at most max frames; returns the frames taken or -1.</summary>
    public int StepUntil(Func<bool> done, int max = 2000)
    {
        for (var i = 1; i <= max; i++)
        {
            Step();
            if (done())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Moves every moon out of a straight upward flight from the start moon.</summary>
    public void ClearSkyAbove()
    {
        Lm.obst1!.SetActive(false);
        foreach (var m in Lm.obs)
        {
            m.SetActive(false);
        }
    }

    /// <summary>Turns the ball to the top of its orbit, keeps it there for a frame, then presses space to launch it straight up.</summary>
    public void LaunchStraightUp()
    {
        Ball._angle = MathF.PI / 2f;
        Ball.first = true;
        Step();
        Input.TapKey(Key.Space);
    }

    /// <summary>Keeps the world still so tests of one mechanism are not disturbed by sinking.</summary>
    public void Freeze() => Lm.motion = false;

    public void Dispose() => Game.Dispose();
}
