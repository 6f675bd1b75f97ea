using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The ring round the ball that shows the fuel left: the ball burns down in flight, and the ring's arc
/// with it, cool blue while there is plenty, then lilac and beating faster as the end nears: red and
/// amber are the mines' colours, never used on something round the ball. It flashes white when the fuel
/// is filled up again (a can, a landing). The ring is as large as the full ball, so it never reaches
/// beyond what the ball could touch, and it keeps that size while the ball shrinks: its drawn size is
/// set on the renderer, so a landing that restores the ball after this step cannot blow it up for a frame.
/// </summary>
public sealed class FuelGauge : Behaviour
{
    /// <summary>Below this share of fuel the ring warns.</summary>
    private const float WarnBelow = 0.35f;

    /// <summary>Below this share it beats at its fastest.</summary>
    private const float DangerBelow = 0.15f;

    /// <summary>How long the refill flash lasts, in seconds.</summary>
    private const float FlashSeconds = 0.35f;

    /// <summary>A refill is a rise of more than this share in one step (the burn only ever lowers it).</summary>
    private const float RefillJump = 0.05f;

    /// <summary>While the ball rests on a moon its fuel is full and needs no attention: the ring is faint.</summary>
    private const float RestingAlpha = 0.3f;

    private const float FlyingAlpha = 0.9f;

    /// <summary>The warning beats this many times a second at its start, and this many near the end.</summary>
    private const float SlowBeat = 2.5f;

    private const float FastBeat = 7f;

    /// <summary>At the low point of a beat the ring keeps this share of its strength.</summary>
    private const float BeatLow = 0.35f;

    private static readonly Color Plenty = Color.FromHex(0x7fe6ff);
    private static readonly Color Low = Color.FromHex(0xd6b4ff);

    public Ball? ball;

    private SpriteRenderer? _renderer;
    private float _last = 1f;
    private float _flash;

    /// <summary>The share of fuel left, 0 (burnt out) to 1 (full), as the gauge last showed it.</summary>
    public float Fuel => _last;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (ball == null || _renderer == null)
        {
            return;
        }

        var full = ball.DefaultSize.X;
        var scale = ball.transform.localScale.X;
        var fuel = full > Ball.BurntOutScale ? Math.Clamp((scale - Ball.BurntOutScale) / (full - Ball.BurntOutScale), 0f, 1f) : 1f;
        if (fuel > _last + RefillJump)
        {
            _flash = FlashSeconds;
        }

        _last = fuel;
        _flash = MathF.Max(0f, _flash - GameTime.deltaTime);

        _renderer.sprite = GameArt.FuelRing((int)MathF.Ceiling(fuel * GameArt.FuelRingSteps));
        var color = Plenty;
        var beat = 1f;
        if (fuel < WarnBelow)
        {
            var urgency = Math.Clamp((WarnBelow - fuel) / (WarnBelow - DangerBelow), 0f, 1f);
            color = Color.Lerp(Plenty, Low, urgency);
            var rate = SlowBeat + (FastBeat - SlowBeat) * urgency;
            beat = BeatLow + (1f - BeatLow) * (0.5f + 0.5f * MathF.Cos(GameTime.time * rate * MathF.Tau));
        }

        var alpha = (ball.Push ? FlyingAlpha : RestingAlpha) * beat;
        if (_flash > 0f)
        {
            var f = _flash / FlashSeconds;
            color = Color.Lerp(color, Color.White, f);
            alpha = MathF.Max(alpha, f);
        }

        _renderer.color = color.WithAlpha(alpha);

        // As wide as the full ball, whatever the ball's own scale when the picture is drawn.
        _renderer.drawnSize = full;
    }
}
