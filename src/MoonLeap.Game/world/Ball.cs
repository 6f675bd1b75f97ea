using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The player's ball: orbits the moon it is attached to, launches on a release (or space), flies and
/// steers, shrinks as it burns fuel, and raises the difficulty as the play goes on. It is moved by
/// setting its position; its rigid body is only there to receive contacts.
/// Contacts, the shield, the shock wave, winning and dying are in Ball.Contacts.cs.
/// </summary>
public sealed partial class Ball : Behaviour
{
    public static Ball? Instance;
    /// <summary>1 while a shield runs, else 0: one value for the whole run (the run keeps it).</summary>
    public static int Shileded
    {
        get => GameRun.Current?.Shielded ?? 0;
        set
        {
            if (GameRun.Current is { } run)
            {
                run.Shielded = value;
            }
        }
    }

    public bool Push;
    public GameObject? attached;
    public GameObject? Target;
    public Vector2 _centre;
    public Vector2 offset;
    public float _angle;
    public float Radius = 3f;
    public float RotateSpeed = 0.0001f;
    public float Slowness = 100f;
    public int Tiltspeed = 26;
    public float SpeedUp;
    public int downfall = 1;
    public bool first = true;
    public bool isStart = true;
    public bool Swinging;
    public int Touches;
    public bool cont_after_pause;
    public bool stop;
    public bool win;
    public bool flipped;
    public Vector2 lastpos;
    public float lastYposition;
    public float CurrentYposition;
    public Vector3 FirstP;
    public Vector3 LastP;
    public Touch touch2;
    public Touch t;
    public Vector3 DefaultSize;
    public Vector3 trailscale;
    public GameObject? Trail;
    public bool offfire;
    public GameObject? part;
    public GameObject? bp;
    public GameObject? Wave;
    public int WaveHit;
    public SpriteRenderer? sprite;
    public RigidBody? rgd;
    public float ShielCountdown;
    public float WaveCountDown;
    public bool Colided;

    // Every flight frame costs this much of the ball's scale: its fuel.
    internal const float ShrinkPerFrame = 0.01f;
    // The trail thins with the ball, more slowly.
    private const float TrailShrinkPerFrame = 0.004f;
    // Below this scale the ball has burnt out.
    internal const float BurntOutScale = 0.1f;
    // A held finger pushes the flight sideways at this many units per second.
    internal const float SteerPerSecond = 6f;
    // The difficulty counter gains this per unstopped frame and steps at DifficultyStepAt.
    internal const float SpeedUpPerFrame = 0.05f;
    internal const float DifficultyStepAt = 50f;
    // Moons move apart by this at the one spacing step, while the spacing is below SpacingCap.
    private const float SpacingStep = 5f;
    private const float SpacingCap = 30f;
    // The course sinks faster by this at every difficulty step (while the ball's gate allows it).
    private const float DownfallStep = 0.5f;
    private const int DownfallGate = 4;
    // Orbits turn faster by this at every difficulty step.
    private const float RotateSpeedStep = 0.2f;
    // A level-mode ball this far above the goal moon has missed it for good.
    private const float OvershootHeight = 20f;
    // Wave lengths in seconds: the space key and an upward swipe.
    private const float KeyWaveSeconds = 3f;
    private const float SwipeWaveSeconds = 2f;

    /// <summary>The jump sound of the press in progress has started.</summary>
    private bool _pressSounded;

    private static bool Paused => UIHandler.instance != null && UIHandler.instance.gameIsPaused;

    protected override void Awake()
    {
        Instance = this;
        stop = false;
        attached = Target;
        if (Trail != null)
        {
            trailscale = Trail.transform.localScale;
        }

        DefaultSize = transform.localScale;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        bp?.SetActive(false);
        lastYposition = transform.position.Y;
        var p = transform.position;
        _centre = new Vector2(p.X, p.Y);
        if (Trail != null)
        {
            Trail.transform.position = p;
        }

        sprite ??= GetComponent<SpriteRenderer>();
        var planet = GameManager.instance?.getSeclectedCharacter();
        if (sprite != null && planet?.Planet_Sprite != null)
        {
            sprite.sprite = planet.Planet_Sprite;
        }

        rgd = GetComponent<RigidBody>();
    }

    protected override void Update()
    {
        Reset_RigidBody();
        GenerateKeyBoard_Wave();

        var gm = GameManager.instance;
        var lm = LevelManager.instance;

        // A level-mode ball that flew far past the goal is lost.
        if (gm != null && gm.GameMode == 1 && lm?.LastObstacle != null
            && transform.position.Y > lm.LastObstacle.transform.position.Y + OvershootHeight)
        {
            Die();
            return;
        }

        GetPosition();
        if (Paused)
        {
            return;
        }

        var touchControl = (saveData.Instance?.mData.controlType ?? 0) == 0;

        // Flight input: swipes, and a held finger steers.
        if (Push && Input.touchCount > 0)
        {
            t = Input.GetTouch(0);
            Swipe(t);
            if (t.phase != TouchPhase.Moved && t.phase != TouchPhase.Ended && touchControl)
            {
                Swing_Ball(t);
                Swinging = true;
            }
        }

        // Launch input. A ball that has won stands still: taps on the end screen neither launch it nor play the jump.
        var spaceDown = Input.GetKeyDown(Key.Space);
        if (!spaceDown && Input.touchCount == 0)
        {
            _pressSounded = false;
        }

        if (!stop && (spaceDown || Input.touchCount > 0))
        {
            if (cont_after_pause)
            {
                cont_after_pause = false;
            }
            else if (!Push)
            {
                if (Trail != null && Trail.activeSelf)
                {
                    Trail.SetActive(false);
                }

                // Once a press, not on every frame it is held: a held mouse button would buzz at 60 a second.
                if (!_pressSounded)
                {
                    _pressSounded = true;
                    audioManager.Instance?.playJumpSound();
                }
                if (Input.touchCount > 0)
                {
                    touch2 = Input.GetTouch(0);
                }

                var launch = touch2.phase == TouchPhase.Ended
                    || (spaceDown && attached != null && transform.position != attached.transform.position);
                if (launch)
                {
                    Touches = 0;
                    if (Swinging)
                    {
                        // The finger that steered into this landing only lets go; the next release launches.
                        Swinging = false;
                    }
                    else
                    {
                        Push = true;
                        var p = transform.position;
                        offset = new Vector2(p.X, p.Y) - _centre;
                        Load_Particles();
                    }
                }
            }
        }

        cont_after_pause = false;

        Ball_Transformation();
        if (!gameObject.activeSelf)
        {
            return;
        }

        update_Trail();

        // Level finish: reaching the goal's height wins.
        if (gm != null && gm.CurrentLevel != null && gm.GameMode == 1 && lm?.LastObstacle != null
            && transform.position.Y >= lm.LastObstacle.transform.position.Y)
        {
            Win();
        }
    }

    public void Reset_RigidBody()
    {
        if (rgd != null)
        {
            rgd.velocity = Vector2.Zero;
            rgd.angularVelocity = 0f;
        }
    }

    public void GetPosition()
    {
        if (!Push && attached != null)
        {
            var a = attached.transform.position;
            _centre = new Vector2(a.X, a.Y);
        }
    }

    public void GenerateKeyBoard_Wave()
    {
        if (Input.GetKeyDown(Key.Space) && Push)
        {
            StartWave(KeyWaveSeconds);
        }
    }

    public void GenerateTouchWave()
    {
        if (Push)
        {
            StartWave(SwipeWaveSeconds);
        }
    }

    private void StartWave(float seconds)
    {
        if (Wave == null)
        {
            return;
        }

        var r = Wave.GetComponent<SpriteRenderer>();
        if (r != null)
        {
            r.flipY = flipped;
        }

        StartCoroutine(WaveCount(seconds, Wave, gameObject));
    }

    /// <summary>Touch control: the flight drifts toward the side of the ball where the finger is held.</summary>
    public void Swing_Ball(Touch touch)
    {
        var cam = Camera.main;
        if (cam == null)
        {
            return;
        }

        var world = cam.ScreenToWorldPoint(new Vector3(touch.position.X, touch.position.Y, 0f));
        if (world.X > transform.position.X)
        {
            offset.X += SteerPerSecond * GameTime.deltaTime;
        }
        else
        {
            offset.X -= SteerPerSecond * GameTime.deltaTime;
        }
    }

    /// <summary>Tilt control: the device's sideways tilt pushes the flight.</summary>
    public void TiltControl()
    {
        offset.X += Input.acceleration.X * GameTime.deltaTime * Tiltspeed;
    }

    /// <summary>
    /// One finger that rises on the screen fires a wave. A second finger suspends gestures until a finger
    /// lifts, which may be on the very frame the second finger is seen.
    /// </summary>
    public void Swipe(Touch touch)
    {
        var count = Input.touchCount;
        if (count == 1 && Touches == 0)
        {
            if (touch.phase == TouchPhase.Began)
            {
                FirstP = new Vector3(touch.position, 0f);
            }
            else if (touch.phase == TouchPhase.Ended)
            {
                LastP = new Vector3(touch.position, 0f);
                Swinging = false;
                if (LastP.Y > FirstP.Y)
                {
                    GenerateTouchWave();
                }
            }

            return;
        }

        if (count >= 2)
        {
            Touches = 1;
        }

        if (Touches == 1 && touch.phase == TouchPhase.Ended)
        {
            Touches = 0;
            Swinging = false;
        }
    }

    public void Load_Particles()
    {
        if (offfire)
        {
            offfire = false;
            if (Trail != null)
            {
                var fx = Trail.GetComponent<ParticleEffect>();
                fx?.Simulate(0f, true, true);
                fx?.Play();
                Trail.SetActive(true);
            }
        }

        var gm = GameManager.instance;
        if (gm != null && gm.GameMode == 0)
        {
            if (LevelManager.instance != null)
            {
                LevelManager.instance.pool = true;
            }

            Replay(part);
        }
    }

    /// <summary>Switches an effect object off and on so that it plays again from its start.</summary>
    internal static void Replay(GameObject? effect)
    {
        if (effect == null)
        {
            return;
        }

        effect.SetActive(false);
        effect.SetActive(true);
        var fx = effect.GetComponent<ParticleEffect>();
        if (fx != null)
        {
            fx.Simulate(0f, true, true);
            fx.Play();
        }
    }

    public void Ball_Transformation()
    {
        if (stop || Paused)
        {
            PlaceAt(_centre + offset);
            return;
        }

        if (Push)
        {
            if ((saveData.Instance?.mData.controlType ?? 0) == 1)
            {
                TiltControl();
            }

            Transform_Ball();
            if (WaveHit == 0)
            {
                flipped = CurrentYposition < lastYposition;
            }

            var p = transform.position;
            lastpos = new Vector2(p.X, p.Y);
            lastYposition = p.Y;
            if (LevelManager.instance == null || LevelManager.instance.Mode == 0)
            {
                Shrink();
            }

            Update_Score();
        }
        else
        {
            Rotate_Ball();
        }

        update_Diffculty();

        var s = transform.localScale;
        if (s.X < BurntOutScale || s.Y < BurntOutScale)
        {
            Die();
            Log.Write("IN SCALE");
        }
    }

    public void Rotate_Ball()
    {
        if (first)
        {
            // The first orbit frame after a landing keeps the angle of arrival.
            first = false;
        }
        else
        {
            _angle -= RotateSpeed * GameTime.deltaTime;
        }

        offset = new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * Radius;
        PlaceAt(_centre + offset);
    }

    public void Transform_Ball()
    {
        var p = transform.position;
        _centre = new Vector2(p.X, p.Y);
        var next = _centre + offset / Slowness;
        transform.position = new Vector3(next.X, next.Y, 0f);
        CurrentYposition = next.Y;
    }

    public void Shrink()
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X - ShrinkPerFrame, s.Y - ShrinkPerFrame, s.Z);
        if (Trail != null)
        {
            var ts = Trail.transform.localScale;
            Trail.transform.localScale = new Vector3(ts.X - TrailShrinkPerFrame, ts.Y - TrailShrinkPerFrame, ts.Z);
        }
    }

    public void Update_Score() => GameManager.instance?.updateCurrentScore(1);

    public void update_Diffculty()
    {
        SpeedUp += SpeedUpPerFrame;
        if (SpeedUp < DifficultyStepAt)
        {
            return;
        }

        var lm = LevelManager.instance;
        if (lm != null)
        {
            if (lm.ObOffest < SpacingCap)
            {
                lm.ObOffest += SpacingStep;
            }

            if (downfall <= DownfallGate)
            {
                lm.downfall += DownfallStep;
            }
        }

        SpeedUp = 0f;
        RotateSpeed += RotateSpeedStep;
    }

    public void update_Trail()
    {
        if (Trail != null)
        {
            Trail.transform.position = transform.position;
        }
    }

    private void PlaceAt(Vector2 p) => transform.position = new Vector3(p.X, p.Y, transform.position.Z);
}
