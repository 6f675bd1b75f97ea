using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>An enemy.</summary>
public sealed partial class RotateObstacle : Behaviour
{
    public static float RotateSpeed = 3f;
    public const float hitAmount = 5f;

    public int Enemy_Type;
    public GameObject? Parent;
    public float _angle;
    public float Radius = 1f;
    public Vector2 offset;
    public Vector3 strtpos;
    public int dirx = 1;
    public int diry = 1;
    public GameObject? Left;
    public GameObject? Right;
    public GameObject? ball;
    public bool isHit;
    public float Chit;
    public Vector3 offsetT;
    public CircleCollider? colider;
    public RigidBody? rgd;
}
