/*
 * Moves one enemy a step per Update, choosing the path by Enemy_Type. A running knock-back comes
 * first and suspends the rest; then circling round Parent, which works from a stored angle; then
 * the sink with the course, followed by the sweep and bob steps. Collision and trigger callbacks
 * change the state those steps read: they turn a sweep round, start a knock-back, or make the
 * enemy a circling one for good.
 */
using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// An enemy. Kind 0 circles its <see cref="Parent"/>; kind 1 stands; kind 2 and 4 sweep between the walls;
/// kind 3 sweeps and bobs over 20 units. All but the circling ones sink with the course, and a shock wave
/// knocks them away from the ball.
/// </summary>
public sealed class RotateObstacle : Behaviour
{
    /// <summary>
    /// Radians a second, so a full circle takes about 2.1 seconds.
    /// </summary>
    public static readonly float RotateSpeed = 3f;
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
    /// <summary>
    /// What is left of the knock-back budget: 5 spent at 0.05 a frame lasts about 100 frames, and
    /// at 1/30 of offsetT each the enemy travels about 3.3 times its distance from the ball.
    /// </summary>
    public float Chit;
    public Vector3 offsetT;
    public CircleCollider? colider;
    public RigidBody? rgd;

    // Each knock-back frame spends this much of the budget and moves 1/30 of the push.
    internal const float HitSpendPerFrame = 0.05f;
    internal const float HitStepDivisor = 30f;
    // Sweeps and bobs move this far per frame.
    internal const float SweepPerFrame = 0.2f;
    // A sweep turns this far inside a wall line.
    internal const float TurnInsideWall = 3f;
    // Bobbing runs this far down from the start height and back.
    internal const float BobDepth = 20f;

    protected override void Start()
    {
        rgd = GetComponent<RigidBody>();
        colider = GetComponent<CircleCollider>();
        strtpos = transform.position;
    }

    protected override void Update()
    {
        if (isHit)
        {
            if (Chit > 0f)
            {
                Chit -= HitSpendPerFrame;
                transform.position += offsetT / HitStepDivisor;
            }
            else
            {
                isHit = false;
            }

            // Leaves before the sink and the sweep, so the push alone moves the enemy until the
            // budget is spent.
            return;
        }

        var paused = UIHandler.instance != null && UIHandler.instance.gameIsPaused;
        if (Enemy_Type == 0)
        {
            if (!paused && Parent != null)
            {
                var c = Parent.transform.position;
                _angle += RotateSpeed * GameTime.deltaTime;
                offset = new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * Radius;
                transform.position = new Vector3(c.X + offset.X, c.Y + offset.Y, transform.position.Z);
            }

            return;
        }

        var lm = LevelManager.instance;
        if ((Ball.Instance != null && Ball.Instance.stop) || paused || lm == null || !lm.motion)
        {
            return;
        }

        var sink = lm.CourseSink;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y - sink, p.Z);
        // The bob's top sinks with the enemy, otherwise the course's movement would eat into the
        // 20-unit band.
        strtpos.Y -= sink;

        if (Enemy_Type == 2 || Enemy_Type == 4)
        {
            Move_Horizontal();
        }
        else if (Enemy_Type == 3)
        {
            Move_Horizontal();
            Move_Vertical();
        }
    }

    public void Move_Horizontal()
    {
        var p = transform.position;
        var x = p.X + dirx * SweepPerFrame;
        transform.position = new Vector3(x, p.Y, p.Z);
        // Sets the direction rather than flipping it, so an enemy still past the line next frame
        // keeps heading inward. With a wall line at 19 it turns once past 16.
        if (Right != null && x > LevelGenerator.WallLine(Right) - TurnInsideWall)
        {
            dirx = -1;
        }

        if (Left != null && x < LevelGenerator.WallLine(Left) + TurnInsideWall)
        {
            dirx = 1;
        }
    }

    public void Move_Vertical()
    {
        var p = transform.position;
        // A diry of 1 means down: from a start height of 10 the enemy sinks below -10, then climbs
        // until it is above 10.
        var y = p.Y - diry * SweepPerFrame;
        transform.position = new Vector3(p.X, y, p.Z);
        if (y < strtpos.Y - BobDepth)
        {
            diry = -1;
        }

        if (y > strtpos.Y)
        {
            diry = 1;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (rgd != null)
        {
            rgd.velocity = Vector2.Zero;
        }

        var other = collision.gameObject;
        if (other.CompareTag("Target") && (Enemy_Type == 3 || Enemy_Type == 4))
        {
            dirx = -dirx;
        }
        else if (other.CompareTag("Finished"))
        {
            Catch(other);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (obj.CompareTag("Finished"))
        {
            Catch(obj);
        }

        if (obj.CompareTag("wave") && Enemy_Type != 0)
        {
            // A wave during a knock-back refills the budget and takes a new direction from the
            // present positions.
            isHit = true;
            Chit = hitAmount;
            offsetT = transform.position - (ball != null ? ball.transform.position : Vector3.Zero);
        }
    }

    private void Catch(GameObject body)
    {
        // Update circles the new Parent from the next unpaused step it isn't knocked back, with
        // _angle and Radius as they stand.
        Enemy_Type = 0;
        Parent = body;
    }
}
