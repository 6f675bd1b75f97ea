using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The camera follows the ball upward while it flies and rises, one frame's rise above it; it never follows it down.</summary>
public sealed class Capture : Behaviour
{
    public GameObject? ball;
    public float startY;
    public float endY;
    public float dy;

    protected override void Start()
    {
        if (ball != null)
        {
            startY = ball.transform.position.Y;
        }
    }

    protected override void Update()
    {
        if (ball == null)
        {
            return;
        }

        var by = ball.transform.position.Y;
        endY = by;
        dy = endY - startY;
        var flying = Ball.Instance != null && Ball.Instance.Push;
        var cam = transform.position;
        if (flying && dy > 0f && cam.Y <= by + dy)
        {
            transform.position = new Vector3(cam.X, by + dy, cam.Z);
        }

        startY = by;
    }
}
