using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// What a play answers the player with, beyond its rules: a pulse round the orbit and a soft sound at
/// each landing, a ring off it at each leap, a sparkle, a floating "+2" and a coin that flies to the
/// counter for a coin, a racing front for the shock wave, and at a death a hold of the picture on the
/// ball's last moment, then a shake that settles, a burst of light and a brief flash (with a word on
/// why when a shield was running, since shields stop mines only); at a win a celebration on the goal
/// moon and confetti over the whole picture. The HUD's counters swell when they change. It only watches
/// the ball and the play's counters; nothing of the play depends on it. Everything it shows is made once
/// with the scene and replayed: a frame of play allocates nothing here.
/// </summary>
public sealed class PlayFeedback : Behaviour
{
    /// <summary>
    /// The landing pulse: a ring that starts outside the orbiting ball (orbit 3, ball 1.1, a margin) and
    /// grows to this many times that and fades, in this long: it never crosses the moon's outline or the ball.
    /// </summary>
    private const float PulseFromRadius = 4.9f;

    private const float PulseGrowth = 1.45f;

    private const float PulseSeconds = 0.45f;

    /// <summary>The coin's "+2" starts this many canvas pixels above the ball, rises this many more and fades, in this long.</summary>
    private const float RiseClear = 34f;

    private const float RiseHeight = 70f;

    private const float RiseSeconds = 0.8f;

    /// <summary>The death flash starts this strong and is gone in this long; with reduced motion it is a gentle fade.</summary>
    private const float FlashStrength = 0.55f;

    private const float FlashSeconds = 0.35f;

    private const float GentleFlashStrength = 0.2f;

    private const float GentleFlashSeconds = 0.6f;

    /// <summary>The hit-stop: the picture holds this many frames on the ball's last moment before the burst.</summary>
    public const int HoldFrames = 5;

    /// <summary>The picked coin flies to the counter in this long.</summary>
    private const float FlySeconds = 0.45f;

    /// <summary>The shield's word at a death it could not stop stays this long.</summary>
    private const float ReasonSeconds = 2.2f;

    /// <summary>The texts of small gains, made once.</summary>
    private static readonly string[] s_plus = ["+0", "+1", "+2", "+3", "+4", "+5", "+6", "+7", "+8", "+9"];

    public SpriteRenderer? pulse;

    /// <summary>The shock wave's front: a ring that races out from where the wave starts.</summary>
    public SpriteRenderer? front;
    public ParticleEffect? sparkle;
    public ParticleEffect? celebration;
    public Text? rise;
    public Image? flash;

    /// <summary>The ball as it was hit, and the white light on it, shown while the picture holds.</summary>
    public SpriteRenderer? ghost;
    public SpriteRenderer? ghostLight;

    /// <summary>The confetti over the whole picture at a win.</summary>
    public ParticleEffect[] confetti = [];

    /// <summary>The coin that flies from the ball to the counter, and the counter's icon it flies to.</summary>
    public Image? flyer;
    public Image? coinIcon;
    public Text? coinText;
    public Text? scoreText;
    public Image? shieldBadge;
    public Text? shieldText;

    /// <summary>The word on why a death came with a shield running.</summary>
    public Widget? reason;

    private GameObject? _lastAttached;
    private bool _wasDead;
    private bool _wasWon;
    private int _lastCoins;
    private float _pulseAge = float.MaxValue;
    private float _pulseBase;
    private float _riseAge = float.MaxValue;
    private Vector2 _riseAt;
    private float _flashAge = float.MaxValue;
    private Color _pulseColor = Color.White;
    private float _frontAge = float.MaxValue;
    private int _lastWaveHit;
    private bool _wasFlying;
    private float _lastBallSize;
    private Vector3 _lastBallAt;
    private bool _holding;
    private float _flyAge = float.MaxValue;
    private Vector2 _flyFrom;
    private float _reasonAge = float.MaxValue;
    private float _flashStrength = FlashStrength;
    private float _flashSeconds = FlashSeconds;
    private readonly List<ParticleEffect> _burstEffects = new(2);
    private HudPulse? _coinPulse;
    private HudPulse? _scorePulse;
    private HudPulse? _shieldPulse;

    /// <summary>The wave's front grows from the wave's own size to about twice it, in this long: a short crest, not a sweep across the moons.</summary>
    private const float FrontFrom = PlayField.WaveScale * 0.95f;

    private const float FrontTo = PlayField.WaveScale * 1.8f;

    private const float FrontSeconds = 0.35f;

    private static readonly Color FrontColor = Color.FromHex(0x9FF4FF);

    private static readonly Color LandColor = Color.FromHex(0xA8F0FF);
    private static readonly Color LaunchColor = Color.FromHex(0xE8FCFF);
    private static readonly Color WinColor = Color.FromHex(0xFFD34D);

    protected override void Start()
    {
        var ball = Ball.Instance;
        _lastAttached = ball?.attached;
        _lastCoins = saveData.Instance?.currentCoins ?? 0;
        pulse?.gameObject.SetActive(false);
        front?.gameObject.SetActive(false);
        rise?.gameObject.SetActive(false);
        flash?.gameObject.SetActive(false);
        ghost?.gameObject.SetActive(false);
        flyer?.gameObject.SetActive(false);
        reason?.gameObject.SetActive(false);
        _coinPulse = new HudPulse(coinIcon, coinText, UiStyle.Gold);
        _scorePulse = new HudPulse(null, scoreText, UiStyle.Gold);
        _shieldPulse = new HudPulse(shieldBadge, shieldText, Color.White);
        if (ball != null)
        {
            _lastBallSize = ball.transform.localScale.X;
            _lastBallAt = ball.transform.position;
        }
    }

    protected override void Update()
    {
        var ball = Ball.Instance;
        if (ball == null)
        {
            return;
        }

        var dt = GameTime.deltaTime;
        Watch(ball);
        Animate(dt);
    }

    private void Watch(Ball ball)
    {
        var attached = ball.attached;
        if (attached != _lastAttached && !ball.Push && !ball.stop && attached != null)
        {
            Pulse(attached, LandColor);
            audioManager.Instance?.playLandSound();
        }

        _lastAttached = attached;

        // The leap: a bright ring off the moon left behind.
        if (ball.Push && !_wasFlying && !ball.stop && attached != null)
        {
            Pulse(attached, LaunchColor);
        }

        _wasFlying = ball.Push;

        var coins = saveData.Instance?.currentCoins ?? 0;
        if (coins > _lastCoins)
        {
            var p = ball.transform.position;
            if (sparkle != null)
            {
                sparkle.transform.position = p;
                sparkle.Play();
            }

            var gained = coins - _lastCoins;
            var at = ToCanvas(p);
            if (rise != null)
            {
                rise.text = gained < s_plus.Length ? s_plus[gained] : "+" + gained;
                _riseAt = new Vector2(at.X, at.Y - RiseClear);
                _riseAge = 0f;
                rise.gameObject.SetActive(true);
            }

            if (flyer != null)
            {
                _flyFrom = at;
                _flyAge = 0f;
                flyer.gameObject.SetActive(true);
            }
            else
            {
                _coinPulse?.Start();
            }
        }

        _lastCoins = coins;
        _scorePulse?.Watch(saveData.Instance?.currentScore ?? 0);
        _shieldPulse?.Watch(saveData.Instance?.mData.totalShields ?? 0);

        var dead = ball.stop && !ball.win && !ball.gameObject.activeSelf;
        if (dead && !_wasDead)
        {
            audioManager.Instance?.playDeathSound();
            if (Ball.Shileded == 1 && reason != null)
            {
                // The shield was running: it stops mines, so what killed was an edge.
                _reasonAge = 0f;
                reason.gameObject.SetActive(true);
            }

            var motion = PictureMotion.Instance;
            if (PictureMotion.Allowed && motion != null)
            {
                Hit(ball, motion);
            }
            else
            {
                Burst(gentle: !PictureMotion.Allowed);
            }
        }

        _wasDead = dead;
        if (_holding && PictureMotion.Instance is not { HoldFramesLeft: > 0 })
        {
            _holding = false;
            ghost?.gameObject.SetActive(false);
            PictureMotion.Instance?.Shake(1f);
            Burst(gentle: false);
        }

        if (ball.gameObject.activeSelf)
        {
            _lastBallSize = ball.transform.localScale.X;
            _lastBallAt = ball.transform.position;
        }

        if (ball.win && !_wasWon)
        {
            var goal = LevelManager.instance?.LastObstacle;
            if (goal != null)
            {
                Pulse(goal, WinColor);
                if (celebration != null)
                {
                    celebration.transform.position = goal.transform.position;
                    celebration.Play();
                }
            }

            Confetti();

            audioManager.Instance?.playWinSound();
        }

        _wasWon = ball.win;

        if (ball.WaveHit == 1 && _lastWaveHit == 0 && front != null && ball.Wave != null)
        {
            front.transform.position = ball.Wave.transform.position;
            _frontAge = 0f;
            front.gameObject.SetActive(true);
        }

        _lastWaveHit = ball.WaveHit;
    }

    /// <summary>The moment of a hit: the picture holds on the ball as it was, lit white, with the burst held back.</summary>
    private void Hit(Ball ball, PictureMotion motion)
    {
        motion.Hold(HoldFrames);
        _holding = true;
        ShowBurst(ball.bp, false);
        if (ghost != null && ball.sprite?.sprite is { } look)
        {
            ghost.sprite = look;
            ghost.transform.position = _lastBallAt;
            ghost.drawnSize = _lastBallSize * MathF.Max(look.WorldSize.X, look.WorldSize.Y);
            if (ghostLight != null)
            {
                ghostLight.drawnSize = ghost.drawnSize * 2.4f;
            }

            ghost.gameObject.SetActive(true);
        }
    }

    /// <summary>The burst shows, and the flash over the picture: a gentle fade with reduced motion.</summary>
    private void Burst(bool gentle)
    {
        ShowBurst(Ball.Instance?.bp, true);
        _flashStrength = gentle ? GentleFlashStrength : FlashStrength;
        _flashSeconds = gentle ? GentleFlashSeconds : FlashSeconds;
        _flashAge = 0f;
        flash?.gameObject.SetActive(true);
    }

    /// <summary>Shows or hides the death burst's picture; it goes on playing either way.</summary>
    private void ShowBurst(GameObject? bp, bool shown)
    {
        if (bp == null)
        {
            return;
        }

        if (_burstEffects.Count == 0)
        {
            bp.GetComponentsInChildren(_burstEffects);
        }

        for (var i = 0; i < _burstEffects.Count; i++)
        {
            _burstEffects[i].enabled = shown;
        }
    }

    /// <summary>Confetti from the top of the picture, across its whole width.</summary>
    private void Confetti()
    {
        var cam = Camera.main;
        if (cam == null || confetti.Length == 0)
        {
            return;
        }

        var c = cam.ViewCentre;
        var half = cam.ViewHalfHeight;
        var wide = half * (Host.Current?.ScreenWidth ?? Canvas.ReferencePixelWidth) / (float)(Host.Current?.ScreenHeight ?? Canvas.ReferencePixelHeight);
        for (var i = 0; i < confetti.Length; i++)
        {
            var x = c.X - wide + wide * 2f * (i + 0.5f) / confetti.Length;
            confetti[i].transform.position = new Vector3(x, c.Y + half * 0.85f, 0f);
            confetti[i].Play();
        }
    }

    private void Pulse(GameObject moon, Color color)
    {
        if (pulse == null)
        {
            return;
        }

        _pulseBase = PulseFromRadius * 2f;
        pulse.transform.position = moon.transform.position;
        _pulseColor = color;
        _pulseAge = 0f;
        pulse.gameObject.SetActive(true);
    }

    private void Animate(float dt)
    {
        if (pulse != null && _pulseAge <= PulseSeconds)
        {
            _pulseAge += dt;
            var t = MathF.Min(1f, _pulseAge / PulseSeconds);
            var eased = 1f - (1f - t) * (1f - t);
            var size = _pulseBase * (1f + (PulseGrowth - 1f) * eased);
            pulse.transform.localScale = new Vector3(size, size, 1f);
            pulse.color = _pulseColor.WithAlpha(0.9f * (1f - t));
            if (t >= 1f)
            {
                pulse.gameObject.SetActive(false);
            }
        }

        if (front != null && _frontAge <= FrontSeconds)
        {
            _frontAge += dt;
            var t = MathF.Min(1f, _frontAge / FrontSeconds);
            var eased = 1f - (1f - t) * (1f - t) * (1f - t);
            var size = FrontFrom + (FrontTo - FrontFrom) * eased;
            front.transform.localScale = new Vector3(size, size, 1f);
            front.color = FrontColor.WithAlpha(1f - t);
            if (t >= 1f)
            {
                front.gameObject.SetActive(false);
            }
        }

        if (rise != null && _riseAge <= RiseSeconds)
        {
            _riseAge += dt;
            var t = MathF.Min(1f, _riseAge / RiseSeconds);
            rise.x = _riseAt.X - rise.width * 0.5f;
            rise.y = _riseAt.Y - rise.height - RiseHeight * t;
            rise.color = UiStyle.Gold.WithAlpha(1f - t * t);
            if (t >= 1f)
            {
                rise.gameObject.SetActive(false);
            }
        }

        if (flash != null && _flashAge <= _flashSeconds)
        {
            _flashAge += dt;
            var t = MathF.Min(1f, _flashAge / _flashSeconds);
            flash.color = new Color(1f, 0.85f, 0.7f, _flashStrength * (1f - t));
            if (t >= 1f)
            {
                flash.gameObject.SetActive(false);
            }
        }

        if (ghostLight != null && _holding)
        {
            var k = PictureMotion.Instance?.HoldFramesLeft ?? 0;
            ghostLight.color = Color.White.WithAlpha(0.35f + 0.6f * k / HoldFrames);
        }

        if (flyer != null && _flyAge <= FlySeconds)
        {
            _flyAge += dt;
            var t = MathF.Min(1f, _flyAge / FlySeconds);
            var to = coinIcon != null
                ? new Vector2(coinIcon.CanvasPosition.Left + coinIcon.width * 0.5f, coinIcon.CanvasPosition.Top + coinIcon.height * 0.5f)
                : new Vector2(UiStyle.Margin, UiStyle.Margin);
            // Slow off the ball, fast into the counter, on a slight curve.
            var e = t * t;
            var p = ExactMath.Lerp(_flyFrom, to, e) + new Vector2(0f, -60f * MathF.Sin(t * MathF.PI));
            var size = 34f - 8f * e;
            flyer.SetRect(p.X - size * 0.5f, p.Y - size * 0.5f, size, size);
            if (t >= 1f)
            {
                flyer.gameObject.SetActive(false);
                _coinPulse?.Start();
            }
        }

        if (reason != null && _reasonAge <= ReasonSeconds)
        {
            _reasonAge += dt;
            var t = _reasonAge / ReasonSeconds;
            var a = MathF.Min(1f, MathF.Min(_reasonAge * 6f, (1f - t) * 4f));
            reason.color = reason.color.WithAlpha(MathF.Max(0f, a));
            if (t >= 1f)
            {
                reason.gameObject.SetActive(false);
            }
        }

        _coinPulse?.Animate(dt);
        _scorePulse?.Animate(dt);
        _shieldPulse?.Animate(dt);
    }

    /// <summary>A world point in canvas pixels (origin top left, y down).</summary>
    private static Vector2 ToCanvas(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null)
        {
            return new Vector2(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f);
        }

        var s = cam.WorldToScreenPoint(world);
        var sw = Host.Current?.ScreenWidth ?? Canvas.ReferencePixelWidth;
        var sh = Host.Current?.ScreenHeight ?? Canvas.ReferencePixelHeight;
        return new Vector2(s.X * Canvas.ReferenceWidth / sw, (sh - s.Y) * Canvas.ReferenceHeight / sh);
    }
}
