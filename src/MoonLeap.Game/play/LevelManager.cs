using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The controller of one play in the gameplay scene: puts the play in its start state, has the course
/// builder lay out the course, and every frame recycles the moon the ball left (endless mode), scrolls
/// the sky and raises the difficulty with the score. Death, revive and the end of the play are in
/// LevelManager.Ending.cs.
/// </summary>
public sealed partial class LevelManager : Behaviour
{
    public static LevelManager? instance;

    public GameObject? STarget;
    public GameObject? obst1;
    public GameObject? obst2;
    public GameObject? LastObstacle;
    public GameObject? Endline;
    public GameObject? ball;
    public GameObject? Camera;
    public GameObject? sky1;
    public GameObject? sky2;
    public GameObject? Sky;
    public GameObject? Left;
    public GameObject? Right;
    public GameObject? Collectable;
    public GameObject? GasCan;
    public GameObject? enemies;
    public GameObject? Trail;
    public GameObject? bp;
    public GameObject? mp;
    public GameObject? part;
    public GameObject? Moon_Particle;
    public GameObject? Ball_Particle;
    public Sprite? spr;
    public Sprite? Moon1;
    public Sprite? Moon2;

    public GameObject? firstSky;
    public GameObject? secondSky;
    public Sprite? m1;
    public Sprite? m2;
    public Sprite? sp;
    public GameObject? Col;
    public List<GameObject> obs = new();
    public GameObject? Last;
    public GameObject? Old;
    public Vector2 Current;
    public Vector3 ObsScale;
    public float Xstart = -2.8f;
    public float Ystart = -8.1f;
    public float ObOffest = 26.5f;
    public float downfall = 1f;
    public int diffculty = 2;
    public int ObsCount;
    public int Mode;
    public bool motion = true;
    public int whichsky;
    public bool pool;
    public bool firebp;
    public bool firemp;
    public float dx;
    public float dy;
    public Vector3 oldv;

    // Moons stand this far apart when a play starts.
    private const float StartSpacing = 26.5f;
    // The sky panels are this tall and stack edge to edge.
    internal const float SkyPanelHeight = 58f;
    // The panels drift down this much per frame while the world moves.
    private const float SkyDriftPerFrame = 0.2f;
    // The death burst sinks this much per frame once armed.
    private const float BurstSinkPerFrame = 0.1f;
    // The course (moons, enemies, coins and the moon effect) sinks 0.1 × downfall per frame.
    internal const float CourseSinkPerFrame = 0.1f;
    // From stage 19 on a level starts without the first moon.
    private const int StageWithoutFirstMoon = 19;
    // Moons a freshly built endless course holds above the first one.
    private const int DefaultMoonCount = 10;
    // Where the camera and the backdrop stand when a play starts.
    private static readonly Vector3 CameraStart = new(0.3742414f, -21.74419f, -10f);
    private static readonly Vector3 SkyStart = new(-0.5668107f, -21.63419f, 1f);
    // Endless difficulty: above these scores moons may carry more enemies.
    private const int ScoreForLevel3 = 40;
    private const int ScoreForLevel4 = 200;

    private LevelGenerator? _builder;

    /// <summary>The course builder of this play (for tools and tests).</summary>
    internal LevelGenerator? Builder => _builder;

    private static Ball? TheBall => Ball.Instance;

    /// <summary>How far the course sinks this frame: nothing while the world stands still.</summary>
    internal float CourseSink => motion ? downfall * CourseSinkPerFrame : 0f;

    protected override void Awake()
    {
        Log.Write("LevelManager awake");
        instance = this;
        firstSky = sky1;
        secondSky = sky2;
        m1 = Moon1;
        m2 = Moon2;
        sp = spr;
        Col = Collectable;
        firebp = false;
        if (STarget != null)
        {
            ObsScale = STarget.transform.localScale;
        }

        if (saveData.Instance != null)
        {
            saveData.Instance.currentScore = 0;
            saveData.Instance.currentCoins = 0;
        }

        if (GameManager.instance != null)
        {
            GameManager.instance.smallScore = 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        startGame();

        _builder = new LevelGenerator { level = DefaultMoonCount };
        var gm = GameManager.instance;
        if (gm != null && gm.GameMode == 1)
        {
            if (gm.CurrentLevel != null)
            {
                _builder.level = gm.CurrentLevel.Number_of_Balls;
                _builder.stage = gm.CurrentLevel.Stage_Number;
                obst1?.SetActive(gm.CurrentLevel.Stage_Number < StageWithoutFirstMoon);
            }

            _builder.Load_Level(Col!, GasCan!, enemies!, obst1!);
            if (obst1 != null)
            {
                Ball.HideRing(obst1);
            }

            if (STarget != null)
            {
                Ball.HideRing(STarget);
            }

            LastObstacle ??= obst1;
            if (LastObstacle != null)
            {
                var r = LastObstacle.GetComponent<SpriteRenderer>();
                if (r != null)
                {
                    r.sprite = sp;
                    r.enabled = false;
                }

                if (Endline != null)
                {
                    Endline.SetActive(true);
                    var goal = LastObstacle.transform.position;
                    Endline.transform.position = new Vector3(Endline.transform.position.X, goal.Y, goal.Z);
                    Endline.transform.SetParent(LastObstacle.transform);

                    // A child is drawn at its parent's scale too: keep the line its own width.
                    var ps = LastObstacle.transform.lossyScale;
                    var es = Endline.transform.localScale;
                    Endline.transform.localScale = new Vector3(es.X / ps.X, es.Y / ps.Y, es.Z);
                }
            }
        }
        else
        {
            _builder.Create_Obstacles(obst1!, enemies!, Left!, STarget!, Right!, obs, GasCan!, Col!);
        }

        UIHandler.instance?.SetScoreText();
    }

    /// <summary>Puts the play in its start state.</summary>
    public void startGame()
    {
        var b = TheBall;
        diffculty = 2;
        if (b != null)
        {
            b.WaveHit = 0;
            b.win = false;
        }

        GameManager.instance?.updateCurrentScore(0);
        ObOffest = StartSpacing;
        ObsCount = 0;

        Ball.Shileded = 0;
        if (b != null)
        {
            b.Push = false;
            b.Slowness = 13f;
        }

        Trail?.SetActive(false);
        if (saveData.Instance != null)
        {
            saveData.Instance.currentCoins = 0;
        }

        Mode = 0;
        if (Camera != null)
        {
            Camera.transform.position = CameraStart;
        }

        obst1?.SetActive(true);
        obst2?.SetActive(false);
        if (STarget != null)
        {
            STarget.transform.position = new Vector3(Xstart, Ystart, 0f);
        }

        Current = new Vector2(Xstart, Ystart);
        if (obst1 != null)
        {
            obst1.transform.position = new Vector3(Xstart - 2f, Current.Y + ObOffest, 0f);
        }

        Old = obst1;
        downfall = 1f;
        if (GameManager.instance != null)
        {
            GameManager.instance.smallScore = 0f;
        }

        if (saveData.Instance != null)
        {
            saveData.Instance.currentScore = 0;
        }

        if (b != null)
        {
            b.SpeedUp = 0f;
            b.RotateSpeed = 5f;
            b.Slowness = 13f;
        }

        Moon_Particle?.SetActive(false);
        motion = true;
        if (b != null)
        {
            b.isStart = true;
        }

        if (Sky != null)
        {
            Sky.transform.position = SkyStart;
        }
    }

    protected override void Update()
    {
        if (pool)
        {
            pool = false;
            moons_pool();
        }

        var b = TheBall;
        if (b == null || !b.stop)
        {
            Scroll_Sky();
            Change_Diffculty();
        }

        if (b != null && b.Colided && !b.isStart)
        {
            b.Colided = false;
        }
    }

    /// <summary>Endless difficulty rises with the score: level 3 above 40, level 4 above 200.</summary>
    public void Change_Diffculty()
    {
        var score = saveData.Instance?.currentScore ?? 0;
        if (diffculty < 3 && score > ScoreForLevel3)
        {
            diffculty = 3;
        }

        if (diffculty == 3 && score > ScoreForLevel4)
        {
            diffculty = 4;
        }
    }

    /// <summary>Lifts the moon the ball just left to the top of the course, dressed anew, with four coins below it.</summary>
    public void moons_pool()
    {
        var b = TheBall;
        var moon = b?.attached;
        if (Last == null || moon == null)
        {
            return;
        }

        oldv = Last.transform.position;
        var x = RandomX();
        if (part != null)
        {
            part.transform.position = moon.transform.position;
        }

        moon.transform.position = new Vector3(x, Last.transform.position.Y + ObOffest, Last.transform.position.Z);
        Last = moon;

        dx = RandomX();
        var top = Last.transform.position.Y;
        dy = top - 0.5f * (top - oldv.Y);
        CoinSquare(Collectable, dx, dy);

        firemp = true;
        ObsCount += 1;

        Ball.HideRing(moon);
        var o = moon.GetComponent<Obstacle>();
        if (o != null)
        {
            o.enemyaround = Rng.Range(0, o.current_diff);
        }

        moon.transform.localScale = ObsScale;
        var col = moon.GetComponent<CircleCollider>();
        var r = moon.GetComponent<SpriteRenderer>();
        if (ObsCount % 2 == 1)
        {
            if (col != null)
            {
                col.radius = Obstacle.DressedRadius;
            }

            if (o != null)
            {
                o.difchange = true;
                o.blue = false;
            }

            if (r != null)
            {
                r.sprite = Moon1;
            }
        }
        else
        {
            if (r != null)
            {
                r.sprite = Moon2;
            }

            if (o != null)
            {
                o.blue = true;
                o.difchange = false;
            }

            if (col != null)
            {
                col.radius = Obstacle.DressedRadius;
            }

            Ball.HideRing(moon);
        }
    }

    /// <summary>Four active coin copies in a 2 × 2 square whose top left coin stands at (x, y).</summary>
    internal static void CoinSquare(GameObject? coin, float x, float y)
    {
        if (coin == null)
        {
            return;
        }

        PlaceCoin(coin, x, y);
        PlaceCoin(coin, x + 2f, y);
        PlaceCoin(coin, x, y - 2f);
        PlaceCoin(coin, x + 2f, y - 2f);
    }

    private static void PlaceCoin(GameObject coin, float x, float y)
    {
        var copy = GameObject.Instantiate(coin, new Vector3(x, y, 0f));
        copy.SetActive(true);
    }

    private float RandomX()
    {
        var left = Left != null ? Left.transform.position.X : -20f;
        var right = Right != null ? Right.transform.position.X : 20f;
        return Rng.Range(left + LevelGenerator.WallMargin, right - LevelGenerator.WallMargin);
    }

    /// <summary>The two sky panels drift down and leapfrog each other around the camera; the burst and the moon effect sink.</summary>
    public void Scroll_Sky()
    {
        if (sky1 == null || sky2 == null || Camera == null)
        {
            return;
        }

        var b = TheBall;
        var paused = UIHandler.instance != null && UIHandler.instance.gameIsPaused;
        if ((b == null || !b.stop) && !paused && motion)
        {
            SetPanelY(sky1, sky1.transform.position.Y - SkyDriftPerFrame);
            SetPanelY(sky2, sky2.transform.position.Y - SkyDriftPerFrame);
        }

        var camY = Camera.transform.position.Y;
        if (camY > sky1.transform.position.Y && whichsky == 0)
        {
            SetPanelY(sky2, sky1.transform.position.Y + SkyPanelHeight);
            whichsky = 1;
        }

        if (camY > sky2.transform.position.Y && whichsky == 1)
        {
            SetPanelY(sky1, sky2.transform.position.Y + SkyPanelHeight);
            whichsky = 0;
        }

        if (sky2.transform.position.Y > camY + SkyPanelHeight && whichsky == 0)
        {
            SetPanelY(sky2, sky1.transform.position.Y - SkyPanelHeight);
        }

        if (sky1.transform.position.Y > camY + SkyPanelHeight && whichsky == 1)
        {
            SetPanelY(sky1, sky2.transform.position.Y - SkyPanelHeight);
        }

        if (firebp && bp != null)
        {
            bp.transform.Translate(0f, -BurstSinkPerFrame);
        }

        if (firemp && mp != null)
        {
            mp.transform.Translate(0f, -CourseSinkPerFrame * downfall);
        }
    }

    private static void SetPanelY(GameObject panel, float y)
    {
        var z = panel.transform.position.Z;
        panel.transform.position = new Vector3(0f, y, z);
    }
}
