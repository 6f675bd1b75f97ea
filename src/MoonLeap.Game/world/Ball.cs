using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The player's ball.</summary>
public sealed partial class Ball : Behaviour
{
    public static Ball? Instance;
    public static int Shileded;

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
}
