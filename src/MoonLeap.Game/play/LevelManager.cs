using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The controller of one play in the gameplay scene.</summary>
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
}
