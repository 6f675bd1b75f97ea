using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Autopilot;

/// <summary>
/// Plays the game through the scripted input: it holds and lifts fingers and taps keys on the input frame,
/// and only reads the world to decide. It launches when a predicted flight from the ball's spot on the orbit
/// reaches the next moon or can, steers in flight with a stationary finger on either side of the ball, fires
/// waves at enemies in its lane, starts a shield when a hit is otherwise certain, and clicks its way through
/// the menus and dialogs. Its choices are its own seeded draws, never the game's random generator.
/// </summary>
public sealed class Pilot
{
    /// <summary>The play finger: the UI reads only the first finger, so the ball's touches never click a button by chance.</summary>
    private const int PlayFinger = 1;

    /// <summary>Screen height at which the play finger rests; one height for all of its spots, so a lifted finger never reads as an upward swipe.</summary>
    private const float FingerY = 480f;

    /// <summary>Screen x of the steering spots, near either edge so the ball is almost always between them.</summary>
    private const float LeftSpotX = 8f;

    private const float RightSpotX = 532f;

    /// <summary>Flight frames between two fresh predictions while the current plan still holds.</summary>
    private const int ReplanEvery = 6;

    /// <summary>A launch is taken at once when its predicted landing keeps this much fuel (scale above the 0.1 limit) ...</summary>
    private const float GoodFuel = 0.2f;

    /// <summary>... and passes enemies with this much room.</summary>
    private const float GoodClearance = 0.8f;

    /// <summary>A predicted hit this few frames ahead that no plan avoids calls for the shield.</summary>
    private const int ShieldWarning = 45;

    /// <summary>The ball must sit on its orbit (radius 3) before a release means a launch outward.</summary>
    private const float OnOrbit = 2.5f;

    /// <summary>Frames of a 5-second shield that a flight planned under it may count on: the click and the countdown's whole seconds take the rest.</summary>
    private const int ShieldFlightFrames = 240;

    private static readonly Plan[] OrbitPlans =
    {
        new(0, 0f, true), new(1, 0f, true), new(0, -3f, true), new(0, 3f, true), new(2, 0f, true), new(0, 0f, false),
    };

    private static readonly Plan[] FlightPlans =
    {
        new(0, 0f, true), new(0, -3f, true), new(0, 3f, true), new(0, -6f, true), new(0, 6f, true),
        new(1, 0f, true), new(2, 0f, true), new(0, 0f, false), new(0, -4f, false), new(0, 4f, false), new(1, 0f, false),
    };

    private readonly Course _course = new();
    private readonly CourseReader _reader;
    private readonly MenuClicker _menus;
    private readonly Random _random;

    // The play finger: 0 lifted, −1/+1 held on that side of the ball, 2 held while orbiting.
    private int _finger;
    private Scene? _scene;
    private bool _wasPlaying;

    // The flight in progress.
    private Plan _plan;
    private GameObject? _target;
    private int _sinceReplan;
    private bool _shieldAfterLaunch;

    // The orbit in progress.
    private int _orbitFrames;
    private float _bestScore;
    private float _bestScoreBefore;
    private float _fuelWanted;

    /// <summary>Tells a tool or test what the bot decided and what it expected (only when set).</summary>
    internal Action<string>? Trace;

    public Pilot(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        _reader = new CourseReader(_course);
        _menus = new MenuClicker(_random);
        _fuelWanted = GoodFuel;
    }

    public int Seed { get; }

    /// <summary>After an ended play, restart it from the end screen (an endless bot session goes on for as long as it runs).</summary>
    public bool RestartAfterEnd
    {
        get => _menus.RestartAfterEnd;
        set => _menus.RestartAfterEnd = value;
    }

    /// <summary>
    /// The end-of-play video offer is watched (double coins, a character) rather than declined. Revives by video
    /// are still declined, so plays end and offers come round.
    /// </summary>
    public bool WatchVideoOffers
    {
        get => _menus.WatchVideoOffers;
        set => _menus.WatchVideoOffers = value;
    }

    /// <summary>Fire shock waves at enemies ahead (off: the bot must steer round them, or shield through).</summary>
    public bool UseWaves { get; set; } = true;

    /// <summary>Launches made so far.</summary>
    public int Launches { get; private set; }

    /// <summary>Waves fired so far.</summary>
    public int Waves { get; private set; }

    /// <summary>Shields started so far.</summary>
    public int Shields { get; private set; }

    /// <summary>Decides this frame's input; called from the scripted input source before each logic step.</summary>
    public void Drive(InputFrame frame, long frameNumber)
    {
        var scene = SceneManager.ActiveSceneName;
        var active = SceneManager.ActiveScene;
        if (!ReferenceEquals(active, _scene))
        {
            _scene = active;
            _menus.Settle(dropClick: true);
            _finger = 0;
            _orbitFrames = 0;
        }

        _menus.Tick();
        if (_menus.Clicking)
        {
            _menus.ContinueClick(frame);
            HoldPlayFinger(frame, null);
            return;
        }

        var ball = Ball.Instance;
        var lm = LevelManager.instance;
        var ui = UIHandler.instance;
        var playing = ball != null && lm != null && scene == GameScenes.Gameplay && ball.gameObject.activeInHierarchy && !ball.stop
            && ui is not { gameIsPaused: true };
        if (playing != _wasPlaying)
        {
            // A play that ends (or starts) gives the dialogs their moment to appear before any click.
            _wasPlaying = playing;
            _menus.Settle(dropClick: false);
        }

        if (!playing)
        {
            _finger = 0;
            _orbitFrames = 0;
            _menus.TryDialogs(ui);
            return;
        }

        if (ball!.Push)
        {
            _orbitFrames = 0;
            Fly(frame, ball, lm!, ui);
        }
        else
        {
            Orbit(frame, ball, lm!);
        }
    }

    private void Orbit(InputFrame frame, Ball ball, LevelManager lm)
    {
        _target = null;
        if (_finger is -1 or 1)
        {
            // A steering finger still down after the landing: lifting it only ends the steering.
            _finger = 0;
            return;
        }

        var moon = ball.attached;
        if (_finger == 0 || moon == null)
        {
            _finger = moon == null ? 0 : 2;
            HoldPlayFinger(frame, ball);
            return;
        }

        var ballPos = ball.transform.position;
        var moonPos = moon.transform.position;
        var sink = lm.CourseSink;

        // The centre the ball reads this frame: its last reading lags the moon by the frame the moon has sunk
        // since, if the moon moves after the ball in the frame.
        var lag = ball._centre.Y - moonPos.Y;
        var centre = new Vector2(moonPos.X, moonPos.Y + lag - sink);
        var offset = new Vector2(ballPos.X, ballPos.Y) - centre;
        if (offset.Length() < OnOrbit || (ball.first && _orbitFrames == 0))
        {
            _orbitFrames++;
            HoldPlayFinger(frame, ball);
            return;
        }

        _reader.Read(ball, lm);
        var launch = new Launch
        {
            X = ballPos.X,
            Y = ballPos.Y,
            OX = offset.X,
            OY = offset.Y,
            Scale = CourseReader.BallScale(ball),
            LaunchFrame = true,
            SpeedUp = ball.SpeedUp,
            WaveFrames = 0,
            ShieldFrames = ShieldFramesLeft(ball),
            Target = -1,
        };

        var best = default(Prediction);
        var bestPlan = OrbitPlans[0];
        var any = false;
        for (var i = 0; i < OrbitPlans.Length; i++)
        {
            if (OrbitPlans[i].AutoWave && !UseWaves)
            {
                continue;
            }

            var p = _course.Predict(launch, OrbitPlans[i]);
            if (!any || p.Score > best.Score)
            {
                best = p;
                bestPlan = OrbitPlans[i];
                any = true;
            }

            if (p.Success && p.FuelLeft >= _fuelWanted && p.Clearance >= GoodClearance)
            {
                break;
            }
        }

        if (Trace != null && _orbitFrames == 3)
        {
            Trace($"orbit at {ballPos} moons {_course.MoonCount} cans {_course.CanCount} foes {_course.FoeCount} attached {_course.Attached} goal {_course.Goal} best {best.Outcome} {best.Frames}");
            for (var i = 0; i < _course.MoonCount; i++)
            {
                Trace($"  moon {_reader.MoonName(i)} {_course.Moons[i].X:F1},{_course.Moons[i].Y:F1} r {_course.Moons[i].R:F2}");
            }

            for (var i = 0; i < _course.CanCount; i++)
            {
                Trace($"  can {_reader.CanName(i)} {_course.Cans[i].X:F1},{_course.Cans[i].Y:F1} r {_course.Cans[i].R:F2}");
            }
        }

        // No clean way up: with a shield to hand, the flight may go through the enemies under it, started at once.
        var shieldNow = false;
        if (!best.Success && Ball.Shileded == 0 && ShieldReady(UIHandler.instance))
        {
            launch.ShieldFrames = ShieldFlightFrames;
            for (var i = 0; i < OrbitPlans.Length; i++)
            {
                if (OrbitPlans[i].AutoWave && !UseWaves)
                {
                    continue;
                }

                var p = _course.Predict(launch, OrbitPlans[i]);
                if (p.Success && p.Score > best.Score)
                {
                    best = p;
                    bestPlan = OrbitPlans[i];
                    shieldNow = true;
                }
            }
        }

        var revolution = Math.Max(20, (int)(2f * MathF.PI / MathF.Max(ball.RotateSpeed * Course.Dt, 0.001f)));
        _orbitFrames++;
        var go = best.Success && best.FuelLeft >= _fuelWanted && best.Clearance >= GoodClearance;

        // After a full turn without a clean chance, the best that the last turn offered is good enough.
        if (!go && _orbitFrames > revolution)
        {
            go = best.Score >= _bestScoreBefore - 2f && (best.Success || _orbitFrames > 4 * revolution);
        }

        if (_orbitFrames % revolution == 0)
        {
            _bestScoreBefore = _bestScore;
            _bestScore = float.MinValue;
        }

        _bestScore = MathF.Max(_bestScore, best.Score);
        if (go)
        {
            // Lifting the held finger launches the ball this frame.
            _finger = 0;
            _plan = bestPlan;
            _target = _reader.TargetObject(_course.PickTarget(launch.X, launch.Y, launch.OX, launch.OY, launch.Scale, 0f, bestPlan.FirstRank, false));
            _sinceReplan = 0;
            _orbitFrames = 0;
            _bestScore = float.MinValue;
            _bestScoreBefore = float.MinValue;
            _fuelWanted = GoodFuel + (float)_random.NextDouble() * 0.1f;
            Launches++;
            _shieldAfterLaunch = shieldNow;
            Trace?.Invoke($"launch at {ballPos} plan {bestPlan.FirstRank}/{bestPlan.AimDx}/{bestPlan.AutoWave} -> {best.Outcome} in {best.Frames} fuel {best.FuelLeft:F2} room {best.Clearance:F2} target {_target?.name}");
            return;
        }

        HoldPlayFinger(frame, ball);
    }

    private void Fly(InputFrame frame, Ball ball, LevelManager lm, UIHandler? ui)
    {
        var pos = ball.transform.position;
        if (_finger == 2)
        {
            _finger = 0;
        }

        if (_shieldAfterLaunch)
        {
            _shieldAfterLaunch = false;
            if (Ball.Shileded == 0 && TryShield(UIHandler.instance))
            {
                _menus.ContinueClick(frame);
                return;
            }
        }

        _reader.Read(ball, lm);
        var targetIndex = _reader.IndexOf(_target);
        if (targetIndex >= 0 && _course.TargetBody(targetIndex).Y < pos.Y - Course.PassedBy)
        {
            targetIndex = -1;
        }

        if (targetIndex < 0)
        {
            targetIndex = _course.PickTarget(pos.X, pos.Y, ball.offset.X, ball.offset.Y, CourseReader.BallScale(ball), 0f, 0, false);
            _target = _reader.TargetObject(targetIndex);
            _sinceReplan = ReplanEvery;
        }

        // Look ahead now and then, and find a better plan when this one ends badly.
        if (++_sinceReplan >= ReplanEvery)
        {
            _sinceReplan = 0;
            Replan(ball, ui, ref targetIndex);
        }

        var wish = 0;
        if (targetIndex >= 0)
        {
            ref var tb = ref _course.TargetBody(targetIndex);
            var tx = tb.Y - pos.Y > 15f ? tb.X + _plan.AimDx : tb.X;
            wish = Course.Steer(pos.X, pos.Y, ball.offset.X, ball.offset.Y, _course.Slowness, _course.Sink, tx, tb.Y);
        }

        if (_plan.AutoWave && UseWaves && ball.WaveHit == 0
            && Course.FoeAhead(_course.Foes.AsSpan(0, _course.FoeCount), pos.X, pos.Y, !ball.flipped))
        {
            frame.SetKey(Key.Space, true);
            Waves++;
        }

        if (_course.Tilt)
        {
            _finger = 0;
            frame.Acceleration = new Vector3(wish * Course.SteerStep / (ball.Tiltspeed * Course.Dt), 0f, 0f);
            return;
        }

        // A finger on the wrong side of a ball far off screen would steer the other way: lift it instead.
        if (wish != 0 && !SpotOnSide(ball, wish))
        {
            wish = 0;
        }

        _finger = wish;
        HoldPlayFinger(frame, ball);
    }

    private void Replan(Ball ball, UIHandler? ui, ref int targetIndex)
    {
        var pos = ball.transform.position;
        var live = new Launch
        {
            X = pos.X,
            Y = pos.Y,
            OX = ball.offset.X,
            OY = ball.offset.Y,
            Scale = CourseReader.BallScale(ball),
            Finger = _course.Tilt ? 0 : _finger,
            SpeedUp = ball.SpeedUp,
            WaveFrames = ball.WaveHit == 1 ? (int)(ball.WaveCountDown * 60f) : 0,
            ShieldFrames = ShieldFramesLeft(ball),
            Target = targetIndex,
        };

        var current = _course.Predict(live, _plan);
        if (current.Success)
        {
            return;
        }

        live.Target = -1;
        var best = current;
        var bestPlan = _plan;
        var keepTarget = true;
        for (var i = 0; i < FlightPlans.Length; i++)
        {
            if (FlightPlans[i].AutoWave && !UseWaves)
            {
                continue;
            }

            var p = _course.Predict(live, FlightPlans[i]);
            if (p.Score > best.Score)
            {
                best = p;
                bestPlan = FlightPlans[i];
                keepTarget = false;
            }

            if (p.Success && p.Clearance >= GoodClearance)
            {
                break;
            }
        }

        Trace?.Invoke($"replan at {pos}: {current.Outcome} in {current.Frames} (foe {current.CauseFoe}, fuel out {current.FuelOut}) -> {best.Outcome} in {best.Frames} plan {bestPlan.FirstRank}/{bestPlan.AimDx}/{bestPlan.AutoWave}");
        _plan = bestPlan;
        if (!keepTarget)
        {
            targetIndex = _course.PickTarget(pos.X, pos.Y, ball.offset.X, ball.offset.Y, CourseReader.BallScale(ball), 0f, bestPlan.FirstRank, false);
            _target = _reader.TargetObject(targetIndex);
        }

        // No way round an enemy ahead: a shield, if the player owns one.
        if (!best.Success && best.CauseFoe >= 0 && best.Frames <= ShieldWarning && Ball.Shileded == 0)
        {
            TryShield(ui);
        }
    }

    private bool TryShield(UIHandler? ui)
    {
        if (!ShieldReady(ui))
        {
            return false;
        }

        _menus.StartClick(ui!.shieldButton!);
        Shields++;
        return true;
    }

    /// <summary>Whether a shield can be started now: the player owns one and its button is shown.</summary>
    private static bool ShieldReady(UIHandler? ui)
    {
        var button = ui?.shieldButton;
        var shields = saveData.Instance?.mData.totalShields ?? 0;
        return button != null && shields > 0 && button.IsShown && button.interactable;
    }

    private static int ShieldFramesLeft(Ball ball) =>
        Ball.Shileded == 1 ? Math.Max(0, (int)((ball.ShielCountdown - 1f) * 60f)) : 0;

    /// <summary>Whether the steering spot of a side lies on that side of the ball in the world.</summary>
    private static bool SpotOnSide(Ball ball, int side)
    {
        var cam = Camera.main;
        if (cam == null)
        {
            return true;
        }

        var world = cam.ScreenToWorldPoint(new Vector3(side > 0 ? ScreenX(RightSpotX) : ScreenX(LeftSpotX), FingerY, 0f));
        var x = ball.transform.position.X;
        return side > 0 ? world.X > x : world.X <= x;
    }

    private static float ScreenX(float referenceX) => referenceX * (Host.Current?.ScreenWidth ?? Canvas.ReferencePixelWidth) / Canvas.ReferenceWidth;

    private void HoldPlayFinger(InputFrame frame, Ball? ball)
    {
        switch (_finger)
        {
            case 2:
                frame.SetFinger(PlayFinger, true, new Vector2(ScreenX(270f), FingerY));
                break;
            case 1:
                frame.SetFinger(PlayFinger, true, new Vector2(ScreenX(RightSpotX), FingerY));
                break;
            case -1:
                frame.SetFinger(PlayFinger, true, new Vector2(ScreenX(LeftSpotX), FingerY));
                break;
        }
    }
}
