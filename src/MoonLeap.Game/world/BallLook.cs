using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// How the ball reads at a glance, in the picture only: a squash when it lands and a stretch when it
/// leaves (its size, which is what collides, never changes for it); a bright core that grows stronger as
/// the ball burns down, so a ball of a few pixels is still found at once; a shield bubble of one fixed
/// size with a ring round it that empties over the shield's seconds, and a pop when it ends; for a
/// new player's first plays, a soft ring on the moon to leap to; and, whenever the next moon is out of
/// the picture, an arrow at the picture's edge pointing to it. Nothing of the play depends on it.
/// </summary>
public sealed class BallLook : Behaviour
{
    /// <summary>The squash and stretch: this deep, settling in this long.</summary>
    private const float SquashDepth = 0.28f;

    private const float SquashSeconds = 0.2f;

    /// <summary>The core shows once the ball has burnt below this share of its size, full at the end.</summary>
    private const float CoreFrom = 0.85f;

    /// <summary>The core's drawn size (world units): about ten window pixels, larger than a burnt ball.</summary>
    private const float CoreSize = 1.9f;

    /// <summary>The shield's timer ring stands just outside the bubble.</summary>
    private const float TimerOverBubble = 1.12f;

    /// <summary>The pop: a ring that grows from the bubble to this many times it and fades, in this long.</summary>
    private const float PopGrowth = 1.8f;

    private const float PopSeconds = 0.35f;

    /// <summary>The next moon is marked while the player has played fewer games than this, for this many landings of a play.</summary>
    private const int MarkedGames = 3;

    private const int MarkedLandings = 6;

    /// <summary>The mark: a ring this much larger than the moon, breathing this fast.</summary>
    private const float MarkGrowth = 1.55f;

    private const float MarkRate = 0.9f;

    private static readonly Color ShieldColor = Color.FromHex(0xBFF0FF);
    private static readonly Color CoreColor = Color.FromHex(0xF4FFFF);
    private static readonly Color MarkColor = Color.FromHex(0xFFF2B8);

    public SpriteRenderer? core;
    public SpriteRenderer? shieldTimer;
    public SpriteRenderer? shieldPop;
    public SpriteRenderer? nextMark;
    public ParticleEffect? popSparks;
    public SpriteRenderer? edgeArrow;

    /// <summary>The edge arrow: its drawn size (world units), and how far in from the picture's edges it stands, in canvas pixels (the HUD takes the top).</summary>
    private const float ArrowSize = 3.2f;

    private const float ArrowInsetSide = 30f;

    private const float ArrowInsetTop = 118f;

    private const float ArrowInsetBottom = 40f;

    private GameObject? _lastAttached;
    private bool _wasFlying;
    private float _squashAge = float.MaxValue;
    private float _squashSign;
    private bool _wasShielded;
    private float _shieldTotal;
    private float _shieldLeft;
    private float _popAge = float.MaxValue;
    private float _markAge;

    /// <summary>The drawn size of the shield's bubble: fixed, whatever the ball's size.</summary>
    public static float BubbleSize => PlayField.BallScale * PlayField.ShieldScale * GameArt.Shield.WorldSize.X;

    /// <summary>Whether the shield's timer is up, and the share of its time left.</summary>
    public float ShieldShare => _wasShielded && _shieldTotal > 0f ? _shieldLeft / _shieldTotal : 0f;

    protected override void Start()
    {
        var ball = Ball.Instance;
        _lastAttached = ball?.attached;
        Hide(shieldTimer);
        Hide(shieldPop);
        Hide(nextMark);
        Hide(edgeArrow);
    }

    protected override void Update()
    {
        var ball = Ball.Instance;
        if (ball == null || ball.sprite == null)
        {
            return;
        }

        var dt = GameTime.deltaTime;
        Squash(ball, dt);
        Core(ball);
        Shield(ball, dt);
        Mark(ball, dt);
        Arrow(ball);
    }

    private void Arrow(Ball ball)
    {
        var cam = Camera.main;
        var next = ViewFraming.Instance?.Next;
        if (edgeArrow == null || cam == null || next == null || ball.stop || !ball.gameObject.activeInHierarchy)
        {
            Hide(edgeArrow);
            return;
        }

        var c = cam.ViewCentre;
        var half = cam.ViewHalfHeight;
        var sw = Host.Current?.ScreenWidth ?? Canvas.ReferencePixelWidth;
        var sh = Host.Current?.ScreenHeight ?? Canvas.ReferencePixelHeight;
        var wide = half * sw / sh;
        var unitsPerCanvasPixel = half * 2f / Canvas.ReferenceHeight;
        var moon = next.transform.position;
        var r = next.GetComponent<CircleCollider>()?.WorldRadius ?? 1.8f;
        var seen = moon.X + r > c.X - wide && moon.X - r < c.X + wide && moon.Y + r > c.Y - half && moon.Y - r < c.Y + half;
        if (seen)
        {
            Hide(edgeArrow);
            return;
        }

        // Where the line from the picture's middle to the moon leaves the inset picture.
        var left = c.X - wide + ArrowInsetSide * unitsPerCanvasPixel;
        var right = c.X + wide - ArrowInsetSide * unitsPerCanvasPixel;
        var top = c.Y + half - ArrowInsetTop * unitsPerCanvasPixel;
        var bottom = c.Y - half + ArrowInsetBottom * unitsPerCanvasPixel;
        var d = new Vector2(moon.X - c.X, moon.Y - c.Y);
        var sx = d.X > 0f ? (right - c.X) / d.X : d.X < 0f ? (left - c.X) / d.X : float.MaxValue;
        var sy = d.Y > 0f ? (top - c.Y) / d.Y : d.Y < 0f ? (bottom - c.Y) / d.Y : float.MaxValue;
        var k = MathF.Min(1f, MathF.Min(sx, sy));
        edgeArrow.transform.position = new Vector3(c.X + d.X * k, c.Y + d.Y * k, 0f);
        // The picture points up; turned toward the moon (counter-clockwise from up).
        var angle = MathF.Atan2(-d.X, d.Y) * (180f / MathF.PI);
        edgeArrow.transform.eulerAngles = new Vector3(0f, 0f, angle);
        edgeArrow.drawnSize = ArrowSize * half / PlayField.CameraHalfHeight;
        edgeArrow.color = Color.White.WithAlpha(0.75f + 0.25f * MathF.Sin(GameTime.time * 3f * MathF.Tau));
        Show(edgeArrow);
    }

    private void Squash(Ball ball, float dt)
    {
        var attached = ball.attached;
        if (attached != _lastAttached && attached != null && !ball.Push && !ball.stop)
        {
            _squashAge = 0f;
            _squashSign = 1f;
            var toMoon = attached.transform.position - ball.transform.position;
            PictureMotion.Instance?.Kick(new Vector2(toMoon.X, toMoon.Y));
        }

        if (ball.Push && !_wasFlying && !ball.stop)
        {
            _squashAge = 0f;
            _squashSign = -1f;
        }

        _lastAttached = attached;
        _wasFlying = ball.Push;

        var k = 0f;
        if (_squashAge < SquashSeconds)
        {
            _squashAge += dt;
            var t = MathF.Min(1f, _squashAge / SquashSeconds);
            // One firm beat that springs back a little past rest.
            k = MathF.Sin(t * MathF.PI * 1.5f) * (1f - t) * SquashDepth * _squashSign;
        }

        ball.sprite!.pictureScale = new Vector2(1f + k, 1f - k);
    }

    private void Core(Ball ball)
    {
        if (core == null)
        {
            return;
        }

        var full = ball.DefaultSize.X;
        var share = full > 0f ? ball.transform.localScale.X / full : 1f;
        var strength = Math.Clamp((CoreFrom - share) / CoreFrom, 0f, 1f);
        core.enabled = strength > 0.01f && !ball.stop;
        core.drawnSize = CoreSize;
        core.color = CoreColor.WithAlpha(0.35f + 0.6f * strength);
    }

    private void Shield(Ball ball, float dt)
    {
        var shielded = Ball.Shileded == 1 && ball.gameObject.activeInHierarchy;
        if (shielded && !_wasShielded)
        {
            _shieldTotal = MathF.Max(1f, ball.ShielCountdown);
            _shieldLeft = _shieldTotal;
        }
        else if (!shielded && _wasShielded && !ball.stop)
        {
            _popAge = 0f;
            if (shieldPop != null)
            {
                shieldPop.transform.position = ball.transform.position;
                Show(shieldPop);
            }

            if (popSparks != null)
            {
                popSparks.transform.position = ball.transform.position;
                popSparks.Play();
            }
        }

        _wasShielded = shielded;

        if (shielded)
        {
            if (UIHandler.instance is not { gameIsPaused: true })
            {
                _shieldLeft -= dt;
            }

            // The countdown itself goes by whole seconds: the ring keeps within the second it is in.
            _shieldLeft = Math.Clamp(_shieldLeft, MathF.Max(0f, ball.ShielCountdown - 1f), ball.ShielCountdown);
            if (shieldTimer != null)
            {
                shieldTimer.sprite = GameArt.FuelRing((int)MathF.Ceiling(ShieldShare * GameArt.FuelRingSteps));
                shieldTimer.drawnSize = BubbleSize * TimerOverBubble;
                shieldTimer.color = ShieldColor.WithAlpha(0.95f);
                Show(shieldTimer);
            }
        }
        else
        {
            Hide(shieldTimer);
        }

        if (shieldPop != null && _popAge <= PopSeconds)
        {
            _popAge += dt;
            var t = MathF.Min(1f, _popAge / PopSeconds);
            shieldPop.drawnSize = BubbleSize * (1f + (PopGrowth - 1f) * (1f - (1f - t) * (1f - t)));
            shieldPop.color = ShieldColor.WithAlpha(1f - t);
            if (t >= 1f)
            {
                Hide(shieldPop);
            }
        }
    }

    private void Mark(Ball ball, float dt)
    {
        if (nextMark == null)
        {
            return;
        }

        var record = saveData.Instance?.mData;
        var firstPlays = record != null && record.numberOfPlayedGames < MarkedGames && (saveData.Instance?.currentScore ?? 0) < MarkedLandings;
        var next = ViewFraming.Instance?.Next;
        if (!firstPlays || next == null || ball.Push || ball.stop || ball.attached == null)
        {
            _markAge = 0f;
            Hide(nextMark);
            return;
        }

        _markAge += dt;
        var moon = next.GetComponent<CircleCollider>();
        var size = (moon?.WorldRadius ?? 1.8f) * 2f * MarkGrowth;
        var breathe = 0.5f + 0.5f * MathF.Sin(_markAge * MarkRate * MathF.Tau);
        nextMark.transform.position = next.transform.position;
        nextMark.drawnSize = size * (1f + 0.06f * breathe);
        nextMark.color = MarkColor.WithAlpha(MathF.Min(1f, _markAge * 2f) * (0.35f + 0.3f * breathe));
        Show(nextMark);
    }

    private static void Show(SpriteRenderer? r)
    {
        if (r != null && !r.gameObject.activeSelf)
        {
            r.gameObject.SetActive(true);
        }
    }

    private static void Hide(SpriteRenderer? r)
    {
        if (r != null && r.gameObject.activeSelf)
        {
            r.gameObject.SetActive(false);
        }
    }
}
