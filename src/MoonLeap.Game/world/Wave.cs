using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Keeps the shock wave 4 units ahead of the ball in the direction it travelled when the wave began.</summary>
public sealed class Wave : Behaviour
{
    public GameObject? ball;

    protected override void Update()
    {
        if (ball == null)
        {
            return;
        }

        var p = ball.transform.position;
        var down = Ball.Instance != null && Ball.Instance.flipped;
        transform.position = new Vector3(p.X, down ? p.Y - Ball.WaveLead : p.Y + Ball.WaveLead, p.Z);
    }
}
