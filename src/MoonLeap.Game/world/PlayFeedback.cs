using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// What a play answers the player with, beyond its rules: a pulse on the moon and a soft sound at each
/// landing, a ring off the moon at each leap, a sparkle and a floating "+2" for a coin, a racing front for the shock wave, a burst of light and a brief flash at a death, and
/// a celebration on the goal moon at a win. It only watches the ball and the play's coins; nothing of
/// the play depends on it. Everything it shows is made once with the scene and replayed: a frame of
/// play allocates nothing here.
/// </summary>
public sealed class PlayFeedback : Behaviour
{
    /// <summary>The landing pulse: a ring that grows from the moon's edge to this many times the moon and fades, in this long.</summary>
    private const float PulseGrowth = 1.9f;

    private const float PulseSeconds = 0.45f;

    /// <summary>The coin's "+2" rises this many canvas pixels and fades, in this long.</summary>
    private const float RiseHeight = 70f;

    private const float RiseSeconds = 0.8f;

    /// <summary>The death flash starts this strong and is gone in this long.</summary>
    private const float FlashStrength = 0.55f;

    private const float FlashSeconds = 0.35f;

    /// <summary>The texts of small gains, made once.</summary>
    private static readonly string[] s_plus = ["+0", "+1", "+2", "+3", "+4", "+5", "+6", "+7", "+8", "+9"];

    public SpriteRenderer? pulse;

    /// <summary>The shock wave's front: a ring that races out from where the wave starts.</summary>
    public SpriteRenderer? front;
    public ParticleEffect? sparkle;
    public ParticleEffect? celebration;
    public Text? rise;
    public Image? flash;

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

    /// <summary>The wave's front grows from the wave's own size to well past it, in this long.</summary>
    private const float FrontFrom = 2f;

    private const float FrontTo = 16f;

    private const float FrontSeconds = 0.5f;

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
            if (rise != null)
            {
                rise.text = gained < s_plus.Length ? s_plus[gained] : "+" + gained;
                _riseAt = ToCanvas(p);
                _riseAge = 0f;
                rise.gameObject.SetActive(true);
            }
        }

        _lastCoins = coins;

        var dead = ball.stop && !ball.win && !ball.gameObject.activeSelf;
        if (dead && !_wasDead)
        {
            _flashAge = 0f;
            flash?.gameObject.SetActive(true);
            audioManager.Instance?.playDeathSound();
        }

        _wasDead = dead;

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

    private void Pulse(GameObject moon, Color color)
    {
        if (pulse == null)
        {
            return;
        }

        var collider = moon.GetComponent<CircleCollider>();
        _pulseBase = (collider?.WorldRadius ?? 1.8f) * 2f;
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

        if (flash != null && _flashAge <= FlashSeconds)
        {
            _flashAge += dt;
            var t = MathF.Min(1f, _flashAge / FlashSeconds);
            flash.color = new Color(1f, 0.85f, 0.7f, FlashStrength * (1f - t));
            if (t >= 1f)
            {
                flash.gameObject.SetActive(false);
            }
        }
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
        var sw = Host.Current?.ScreenWidth ?? 540;
        var sh = Host.Current?.ScreenHeight ?? 960;
        return new Vector2(s.X * Canvas.ReferenceWidth / sw, (sh - s.Y) * Canvas.ReferenceHeight / sh);
    }
}
