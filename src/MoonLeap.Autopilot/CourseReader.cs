/*
 * Each read clears one Course and refills it from the active scene. It sets the ball's own values
 * first, then makes one pass over the active objects, sorting them by tag into moons, cans, foes
 * and edges. While moons and cans are added, their scene objects are stored in arrays at the same
 * index, which lets a target index be turned into an object and back afterwards. Those lookups
 * describe the latest read only, so a read has to come first and an index should not be kept
 * across the next one.
 */
using System.Numerics;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Autopilot;

/// <summary>
/// Reads the scene around the ball into a <see cref="Course"/> and keeps which scene object each of its moons
/// and cans stands for, so a target chosen on the model can be followed in the world.
/// </summary>
internal sealed class CourseReader
{
    /// <summary>Only what lies this far below the ball can still touch its flight.</summary>
    private const float BandBelow = 40f;

    /// <summary>A flight with cans on the way reaches at most this far above the ball within the prediction (420 frames at up to half a unit a frame).</summary>
    private const float BandAbove = 210f;

    /// <summary>
    /// Slot i holds the object behind the model's moon i. Only the first MoonCount slots are
    /// current, since entries from a longer earlier read stay in place beyond them.
    /// </summary>
    private GameObject?[] _moonObjects = new GameObject?[64];
    /// <summary>
    /// Numbered from zero apart from the moons; the same rule holds with CanCount.
    /// </summary>
    private GameObject?[] _canObjects = new GameObject?[64];

    public CourseReader(Course course) => Course = course;

    public Course Course { get; }

    /// <summary>Reads the course around the ball: moons, cans, enemies, deadly edges.</summary>
    public void Read(Ball ball, LevelManager lm)
    {
        var c = Course;
        // Clearing comes before the scene check, so without an active scene the caller gets a
        // cleared course and not the previous one.
        c.Clear();
        var scene = SceneManager.ActiveScene;
        if (scene == null)
        {
            return;
        }

        var ballPos = ball.transform.position;
        var scale = BallScale(ball);
        var collider = ball.GetComponent<CircleCollider>();
        // Dividing by the scale gives the radius at scale 1: a world radius of 0.6 at scale 1.2 is
        // stored as 0.5. The scale test avoids dividing by zero.
        c.BallRadius = collider != null && scale > 0f ? collider.WorldRadius / scale : 0.5f;
        c.DefaultScale = MathF.Min(ball.DefaultSize.X, ball.DefaultSize.Y);
        c.Slowness = ball.Slowness;
        c.RotateSpeed = ball.RotateSpeed;
        c.Sink = lm.CourseSink;
        c.LevelMode = GameManager.instance?.GameMode == 1 && GameManager.instance.CurrentLevel != null;
        c.CameraY = Camera.main?.transform.position.Y ?? ballPos.Y;
        c.Tilt = saveData.Instance?.mData.controlType == 1;
        var waveCollider = ball.Wave?.GetComponent<CircleCollider>();
        c.WaveRadius = waveCollider?.WorldRadius ?? 1.5f;
        // The wave position falls back to zero when there is no wave, so it may only be used while
        // this flag is true.
        var waveOut = ball.WaveHit == 1 && ball.Wave is { activeInHierarchy: true };
        var wavePos = ball.Wave?.transform.position ?? Vector3.Zero;

        var lo = ballPos.Y - BandBelow;
        var hi = ballPos.Y + BandAbove;
        // Stays null outside level mode, and then no object in the loop can match it.
        var goal = c.LevelMode ? lm.LastObstacle : null;
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var obj = scene.GetObject(i);
            if (!obj.activeInHierarchy)
            {
                continue;
            }

            var tag = obj.tag;
            // The goal is also matched by identity and tested first, so it becomes a moon whatever
            // its tag is.
            if (tag == "Finish" || obj == goal)
            {
                var y = obj.transform.position.Y;
                // With the ball at y 100 the band runs from 60 to 310. The goal and the attached
                // object are kept even outside it, because Goal and Attached need an index to
                // point to.
                if ((y < lo || y > hi) && obj != goal && obj != ball.attached)
                {
                    continue;
                }

                var cc = obj.GetComponent<CircleCollider>();
                var centre = cc?.WorldCenter ?? new Vector2(obj.transform.position.X, y);
                if (c.MoonCount == _moonObjects.Length)
                {
                    Array.Resize(ref _moonObjects, _moonObjects.Length * 2);
                }

                // Stored at the current count before AddMoon is called, which keeps the array and
                // the model on the same index.
                _moonObjects[c.MoonCount] = obj;
                var index = c.AddMoon(centre.X, centre.Y, cc?.WorldRadius ?? 0.5f);
                if (obj == ball.attached)
                {
                    c.Attached = index;
                }

                if (obj == goal)
                {
                    c.Goal = index;
                }
            }
            else if (tag == "can")
            {
                var p = obj.transform.position;
                if (p.Y < lo || p.Y > hi)
                {
                    continue;
                }

                var r = ShapeRadius(obj, out var centre);
                if (c.CanCount == _canObjects.Length)
                {
                    Array.Resize(ref _canObjects, _canObjects.Length * 2);
                }

                _canObjects[c.CanCount] = obj;
                c.AddCan(centre.X, centre.Y, r);
            }
            else if (tag == "Target")
            {
                var p = obj.transform.position;
                var enemy = obj.GetComponent<RotateObstacle>();
                // Type 3 and hit enemies get a band 25 units wider at both ends: for a ball at y
                // 100, 35 to 335 instead of 60 to 310.
                var moving = enemy != null && (enemy.Enemy_Type is 3 || enemy.isHit);
                if (p.Y < lo - (moving ? 25f : 0f) || p.Y > hi + (moving ? 25f : 0f))
                {
                    continue;
                }

                var cc = obj.GetComponent<CircleCollider>();
                // Matches only a circle that exists and is disabled. An object with no circle goes
                // on and takes its shape from a box or the default.
                if (cc is { enabled: false })
                {
                    continue;
                }

                var r = ShapeRadius(obj, out var centre);
                // A reference into the course, so the assignments below fill the stored foe
                // directly and nothing is written back.
                ref var f = ref c.AddFoe();
                f.X = centre.X;
                f.Y = centre.Y;
                f.R = r;
                if (enemy == null)
                {
                    f.Type = 1;
                    // Bounds at the float limits mean that no wall confines this one.
                    f.LeftBound = float.MinValue;
                    f.RightBound = float.MaxValue;
                    continue;
                }

                f.Type = enemy.Enemy_Type;
                f.DirX = enemy.dirx;
                f.DirY = enemy.diry;
                f.TopY = enemy.strtpos.Y;
                f.Angle = enemy._angle;
                f.Radius = enemy.Radius;
                f.Hit = enemy.isHit;
                f.Chit = enemy.Chit;
                f.HX = enemy.offsetT.X / RotateObstacle.HitStepDivisor;
                f.HY = enemy.offsetT.Y / RotateObstacle.HitStepDivisor;
                // Both bounds move inward from the wall's line. For a missing wall the fallback is
                // so large that an ordinary margin vanishes in rounding, leaving that side open.
                f.LeftBound = WallLine(enemy.Left, float.MinValue) + RotateObstacle.TurnInsideWall;
                f.RightBound = WallLine(enemy.Right, float.MaxValue) - RotateObstacle.TurnInsideWall;
                if (enemy.Parent != null)
                {
                    var pp = enemy.Parent.transform.position;
                    f.ParentX = pp.X;
                    f.ParentY = pp.Y;
                    f.ParentSinks = enemy.Parent.GetComponent<Obstacle>() != null || enemy.Parent.GetComponent<Coin_Script>() != null;
                }
                else
                {
                    // Without a parent, the enemy's own transform position stands in, not its
                    // collider centre.
                    f.ParentX = p.X;
                    f.ParentY = p.Y;
                }

                if (waveOut)
                {
                    var d = new Vector2(f.X - wavePos.X, f.Y - wavePos.Y);
                    var rr = c.WaveRadius + f.R;
                    // Compares squares to avoid a root, and touching counts: wave radius 1.5 and
                    // foe radius 0.5 overlap up to a squared distance of 4.
                    f.InWave = d.LengthSquared() <= rr * rr;
                }
            }
            else if (tag == "Edge")
            {
                AddEdge(c, obj);
            }
        }
    }

    private static void AddEdge(Course c, GameObject obj)
    {
        var followsCamera = false;
        // Climbs through all ancestors, so an edge nested several levels below a camera still
        // counts as moving with it.
        for (var t = obj.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Camera>() != null)
            {
                followsCamera = true;
                break;
            }
        }

        var box = obj.GetComponent<BoxCollider>();
        if (box != null)
        {
            // A disabled box ends the method here, without trying a circle.
            if (!box.enabled)
            {
                return;
            }

            var centre = box.WorldCenter;
            var s = obj.transform.lossyScale;
            // The size is local, so it is scaled to world units; Abs keeps the half width positive
            // under a mirrored scale. Size 4 at scale -2 gives 4.
            var hx = MathF.Abs(box.size.X * s.X) * 0.5f;
            var hy = MathF.Abs(box.size.Y * s.Y) * 0.5f;
            c.AddEdge(centre.X - hx, centre.Y - hy, centre.X + hx, centre.Y + hy, followsCamera);
            return;
        }

        var circle = obj.GetComponent<CircleCollider>();
        if (circle is { enabled: true })
        {
            // A round edge is kept as the box around it: a little more careful than needed.
            var centre = circle.WorldCenter;
            var r = circle.WorldRadius;
            c.AddEdge(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r, followsCamera);
        }
    }

    /// <summary>The radius of an object's contact shape (a box counts as the circle inside its larger side) and its centre.</summary>
    private static float ShapeRadius(GameObject obj, out Vector2 centre)
    {
        // A circle takes precedence over a box; with neither, the result is 0.5 around the
        // transform position.
        var circle = obj.GetComponent<CircleCollider>();
        if (circle != null)
        {
            centre = circle.WorldCenter;
            return circle.WorldRadius;
        }

        var box = obj.GetComponent<BoxCollider>();
        if (box != null)
        {
            centre = box.WorldCenter;
            var s = obj.transform.lossyScale;
            // A box measuring 2 by 1 in the world gives radius 1.
            return 0.5f * MathF.Max(MathF.Abs(box.size.X * s.X), MathF.Abs(box.size.Y * s.Y));
        }

        var p = obj.transform.position;
        centre = new Vector2(p.X, p.Y);
        return 0.5f;
    }

    /// <summary>The x of a wall's collider centre, as the enemies' sweep uses it.</summary>
    private static float WallLine(GameObject? wall, float fallback) => wall == null ? fallback : LevelGenerator.WallLine(wall);

    /// <summary>The model's index of a target object (moon index, MoonCount + can index), or −1 when it is not a target now.</summary>
    public int IndexOf(GameObject? obj)
    {
        // Activity is checked again here because the object may have been switched off since the
        // last read.
        if (obj == null || !obj.activeInHierarchy)
        {
            return -1;
        }

        var c = Course;
        for (var i = 0; i < c.MoonCount; i++)
        {
            if (_moonObjects[i] == obj)
            {
                // The moon the ball is attached to is in the model but is no target.
                return i == c.Attached ? -1 : i;
            }
        }

        for (var i = 0; i < c.CanCount; i++)
        {
            if (_canObjects[i] == obj)
            {
                // Cans are numbered after the moons: with 5 moons, can 2 is target 7. TargetObject
                // reverses this.
                return c.MoonCount + i;
            }
        }

        return -1;
    }

    /// <summary>The scene object of a target index, or null.</summary>
    public GameObject? TargetObject(int index) =>
        index < 0 ? null : index < Course.MoonCount ? _moonObjects[index] : _canObjects[index - Course.MoonCount];

    /// <summary>
    /// Takes an index below MoonCount; a higher one may name an object from an earlier read or fall
    /// outside the array.
    /// </summary>
    public string? MoonName(int index) => _moonObjects[index]?.name;

    /// <summary>
    /// Expects the can's own index, so MoonCount must be subtracted from a target index first.
    /// </summary>
    public string? CanName(int index) => _canObjects[index]?.name;

    /// <summary>
    /// The smaller axis decides when the ball is scaled unevenly: 1.2 by 0.9 gives 0.9.
    /// </summary>
    public static float BallScale(Ball ball)
    {
        var s = ball.transform.localScale;
        return MathF.Min(s.X, s.Y);
    }
}
