using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// A moon of the course: sinks with the course, is lifted back to the top once it has sunk out of play
/// (endless mode), and gets a new ring of circling enemies when it is dressed as an enemy moon.
/// Its children 0 to 3 are those enemies.
/// </summary>
public sealed class Obstacle : Behaviour
{
    public int current_diff;
    public bool difchange;
    public bool blue;
    public int enemyaround;
    public GameObject? Left;
    public GameObject? Right;
    public GameObject? Colider;

    // A moon this far below the reference object is out of play.
    private const float OutOfPlayBelow = 5f;
    // Recycled moons keep their old looks until the score reaches this.
    private const int DressFromScore = 2;
    // Collider radius of a dressed moon, before its scale.
    internal const float DressedRadius = 0.5f;

    protected override void Update()
    {
        var ball = Ball.Instance;
        if ((ball != null && ball.stop) || (UIHandler.instance != null && UIHandler.instance.gameIsPaused))
        {
            return;
        }

        if (difchange && !blue)
        {
            Change_Diffculty();
        }

        var lm = LevelManager.instance;
        if (lm != null && lm.motion)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, p.Y - lm.CourseSink, p.Z);
        }

        if (Colider != null && transform.position.Y < Colider.transform.position.Y - OutOfPlayBelow
            && (ball == null || ball.attached != gameObject)
            && GameManager.instance != null && GameManager.instance.GameMode == 0)
        {
            Pool_Moon();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var ball = Ball.Instance;
        if (collision.gameObject.CompareTag("Player") && ball != null && ball.first)
        {
            ball.first = false;
        }
    }

    /// <summary>Gives the moon a new ring of one enemy or more, as many as the difficulty allows.</summary>
    public void Change_Diffculty()
    {
        var lm = LevelManager.instance;
        if (lm != null)
        {
            current_diff = Math.Max(current_diff, lm.diffculty);
        }

        difchange = false;
        enemyaround = Rng.Range(1, current_diff);

        // Only a moon above the top sky panel gets a new ring; lower ones keep theirs.
        if (lm != null)
        {
            var panel = lm.whichsky == 0 ? lm.firstSky : lm.secondSky;
            if (panel == null || transform.position.Y <= panel.transform.position.Y)
            {
                return;
            }
        }

        Ball.HideRing(gameObject);

        // The moon the ball orbits carries no enemies. A moon the ball has just jumped off is still its
        // "attached" moon until the next landing, but it is the very moon the level manager lifts to the
        // top and dresses as an enemy moon: it gets its ring.
        var ball = Ball.Instance;
        if (ball != null && ball.attached == gameObject && !ball.Push)
        {
            return;
        }

        ArmRing(gameObject, enemyaround);
    }

    /// <summary>Switches on the first n children (n 1 to 4) with circling angles 30, 60, 90, 120 (radians).</summary>
    internal static void ArmRing(GameObject moon, int n)
    {
        if (n < 1 || n > 4)
        {
            return;
        }

        for (var k = 0; k < n && k < moon.transform.childCount; k++)
        {
            var child = moon.transform.GetChild(k).gameObject;
            child.SetActive(true);
            var enemy = child.GetComponent<RotateObstacle>();
            if (enemy != null)
            {
                enemy._angle = 30f * (k + 1);
            }
        }
    }

    /// <summary>Lifts the moon to the top of the endless course with a block of four coins below it.</summary>
    public void Pool_Moon()
    {
        var lm = LevelManager.instance;
        if (lm?.Last == null)
        {
            return;
        }

        var last = lm.Last.transform.position;
        var oldTop = last.Y;
        var x = RandomX();
        var newY = oldTop + lm.ObOffest;
        transform.position = new Vector3(x, newY, last.Z);
        lm.Last = gameObject;

        var mid = (oldTop + newY) * 0.5f;
        var x2 = RandomX();
        LevelManager.CoinSquare(lm.Col, x2, mid);

        if ((saveData.Instance?.currentScore ?? 0) < DressFromScore)
        {
            return;
        }

        lm.ObsCount += 1;
        transform.localScale = lm.ObsScale;
        var col = GetComponent<CircleCollider>();
        if (col != null)
        {
            col.radius = DressedRadius;
        }

        var r = GetComponent<SpriteRenderer>();
        if (lm.ObsCount % 2 == 1)
        {
            if (r != null)
            {
                r.sprite = lm.m1;
            }

            difchange = true;
            blue = false;
        }
        else
        {
            if (r != null)
            {
                r.sprite = lm.m2;
            }

            difchange = false;
            blue = true;
            Ball.HideRing(gameObject);
        }
    }

    private float RandomX()
    {
        var left = Left != null ? Left.transform.position.X : -20f;
        var right = Right != null ? Right.transform.position.X : 20f;
        return Rng.Range(left + LevelGenerator.WallMargin, right - LevelGenerator.WallMargin);
    }
}
