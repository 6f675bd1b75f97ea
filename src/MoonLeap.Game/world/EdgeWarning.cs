using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The deadly bottom edge, drawn: a band of crimson teeth standing on the lower of the picture's bottom
/// and the line where the sinking ball is lost. It glows brighter and beats faster as the moon the ball
/// rests on (or the ball itself, in flight) sinks toward that line. Only the picture changes.
/// </summary>
public sealed class EdgeWarning : Behaviour
{
    /// <summary>The warning starts this far (world units) above the deadly line and is at its strongest this close.</summary>
    private const float WarnFrom = 22f;

    private const float WarnFull = 6f;

    /// <summary>Quiet, the band shows at this strength; it beats this often a second at its most urgent.</summary>
    private const float QuietStrength = 0.7f;

    private const float UrgentBeat = 3f;

    /// <summary>The band's drawn height: a little is kept below the picture's edge.</summary>
    private const float BandHeight = 1.5f;

    public Camera? camera;
    private SpriteRenderer? _band;
    private float _phase;

    /// <summary>0 with nothing near the bottom, 1 with the ball's moon at the deadly line.</summary>
    public float Urgency { get; private set; }

    /// <summary>Where the ball is lost, as a world height: below the camera by its half height and the margin the rules give.</summary>
    public float DeadlyLine => camera == null ? 0f : camera.transform.position.Y - PlayField.CameraHalfHeight - PlayField.BottomEdgeBelowView;

    protected override void Awake()
    {
        _band = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (camera == null || _band == null)
        {
            return;
        }

        var line = DeadlyLine;
        var viewBottom = camera.ViewCentre.Y - camera.ViewHalfHeight;
        var bottom = MathF.Max(line, viewBottom);
        var p = transform.position;
        transform.position = new Vector3(camera.ViewCentre.X, bottom + BandHeight * 0.5f, p.Z);

        var ball = Ball.Instance;
        var urgency = 0f;
        if (ball != null && ball.gameObject.activeInHierarchy && !ball.stop)
        {
            var y = !ball.Push && ball.attached != null ? ball.attached.transform.position.Y : ball.transform.position.Y;
            urgency = Math.Clamp((WarnFrom - (y - line)) / (WarnFrom - WarnFull), 0f, 1f);
        }

        Urgency = urgency;
        _phase += GameTime.deltaTime * UrgentBeat * urgency;
        var beat = 0.5f + 0.5f * MathF.Sin(_phase * MathF.Tau);
        var strength = QuietStrength + (1f - QuietStrength) * urgency * (0.4f + 0.6f * beat);
        var light = 0.75f + 0.25f * urgency * beat;
        _band.color = new Color(light, light, light, strength);
    }
}
