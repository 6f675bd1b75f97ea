using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Plays a house video over the whole window: the ball orbits a moon, leaps to the next one up, picks up the
/// coin on the way and the sky scrolls after it, again and again, with a different character each leap. A
/// countdown shows the seconds to the reward and a close button appears after the first second. Watched to the
/// end the video reports completed, then closes when the player closes it or by itself 1.5 s later; closed
/// early it reports the close alone. Time is counted in logic frames, so headless runs play it the same.
/// </summary>
public sealed class HouseVideoPlayer : Behaviour
{
    /// <summary>The close button shows from this second on.</summary>
    public const float CloseButtonAfter = 1f;

    /// <summary>A watched video closes by itself this long after its end.</summary>
    public const float AutoCloseAfterEnd = 1.5f;

    // One leap of the showcase: orbiting, then the flight to the next moon while the sky scrolls after the ball.
    private const float OrbitSeconds = 1.2f;
    private const float FlightSeconds = 0.8f;
    private const float LeapSeconds = OrbitSeconds + FlightSeconds;

    // The orbit turns this much (radians) before the release, so the ball sweeps round visibly.
    private const float OrbitSweep = 4.2f;

    // Canvas layout: the moon being orbited sits at AnchorY; the next ones are Spacing higher, left and right by turns.
    internal const float AnchorY = 660f;
    internal const float Spacing = 260f;
    private const float LeftX = 170f;
    private const float RightX = 370f;
    private const float OrbitRadius = 100f;
    private const float FlightBulge = 46f;
    private const float MoonSize = 150f;
    private const float BallSize = 70f;
    private const float CoinSize = 40f;

    // The ball burns this share of its size over a flight and is whole again on landing, as in play.
    private const float FlightShrink = 0.22f;

    // The "+2" of a picked-up coin rises this far over this time.
    private const float PopSeconds = 0.6f;
    private const float PopRise = 50f;

    /// <summary>The network whose loads this player settles each frame.</summary>
    public HouseVideoNetwork? network;

    /// <summary>The full-window canvas, shown while a video plays.</summary>
    public GameObject? screen;

    public Image[] moons = Array.Empty<Image>();
    public Image? ball;
    public Image? coin;
    public Text? coinPop;
    public Text? countdown;
    public Button? closeButton;
    public Image? progressFill;
    public float progressWidth;
    public Sprite[] characters = Array.Empty<Sprite>();

    private HouseRewardedVideo? _video;
    private float _length;
    private float _elapsed;
    private bool _completed;
    private int _shownSeconds = -1;
    private int _shownCharacter = -1;

    /// <summary>True while a video covers the window.</summary>
    public bool isPlaying => _video != null;

    /// <summary>Seconds of the video played so far.</summary>
    public float elapsed => _elapsed;

    /// <summary>Starts a video of this many seconds (main thread).</summary>
    internal void Play(HouseRewardedVideo video, float seconds)
    {
        _video = video;
        _length = seconds;
        _elapsed = 0f;
        _completed = false;
        _shownSeconds = -1;
        closeButton?.gameObject.SetActive(false);
        ShowCountdown();
        Animate(0f);
        screen?.SetActive(true);
    }

    /// <summary>The close button and the back key: the video goes, reporting its close.</summary>
    public void Close()
    {
        var video = _video;
        if (video == null)
        {
            return;
        }

        _video = null;
        screen?.SetActive(false);
        video.Closed();
    }

    protected override void Update()
    {
        network?.SettleDueLoads();
        if (_video == null)
        {
            return;
        }

        _elapsed += GameTime.deltaTime;
        if (_elapsed >= CloseButtonAfter && closeButton != null && !closeButton.gameObject.activeSelf)
        {
            closeButton.gameObject.SetActive(true);
        }

        if (!_completed && _elapsed >= _length)
        {
            _completed = true;
            if (countdown != null)
            {
                countdown.text = "Reward earned!";
            }

            _video.Completed();
        }
        else if (!_completed)
        {
            ShowCountdown();
        }

        Animate(_elapsed);
        if (_completed && _elapsed >= _length + AutoCloseAfterEnd)
        {
            Close();
            return;
        }

        // The back key closes the video as its close button does, once that button is there.
        if (_elapsed >= CloseButtonAfter && Input.GetKeyDown(Key.Escape))
        {
            Close();
        }
    }

    private void ShowCountdown()
    {
        var left = (int)MathF.Ceiling(_length - _elapsed);
        if (left != _shownSeconds && countdown != null)
        {
            _shownSeconds = left;
            countdown.SetNumber("Reward in ", left, " s");
        }

        if (progressFill != null)
        {
            progressFill.width = progressWidth * Math.Clamp(_elapsed / MathF.Max(_length, 0.001f), 0f, 1f);
        }
    }

    /// <summary>Places the moons, the ball and the coin for a moment of the showcase.</summary>
    private void Animate(float t)
    {
        var leap = (int)(t / LeapSeconds);
        var inLeap = t - leap * LeapSeconds;
        var flying = inLeap > OrbitSeconds;
        var u = flying ? (inLeap - OrbitSeconds) / FlightSeconds : 0f;
        var scroll = Smooth(u) * Spacing;

        for (var i = 0; i < moons.Length; i++)
        {
            // Slot i shows the moons i, i + n, i + 2n …: the one among leap − 1 … leap + n − 2.
            var k = leap - 1 + Mod(i - (leap - 1), moons.Length);
            var (mx, my) = MoonCentre(k, leap, scroll);
            moons[i].x = mx - MoonSize / 2f;
            moons[i].y = my - MoonSize / 2f;
        }

        // The release points the ball at the next moon; it lands on that moon's near side.
        var (cx, cy) = MoonCentre(leap, leap, scroll);
        var (nx, ny) = MoonCentre(leap + 1, leap, scroll);
        var dx = nx - cx;
        var dy = ny - cy;
        var length = MathF.Sqrt(dx * dx + dy * dy);
        dx /= length;
        dy /= length;
        var release = MathF.Atan2(dy, dx);

        // The flight arcs upward, whichever side the next moon is on.
        var side = dx > 0f ? -1f : 1f;
        var px = -dy * side;
        var py = dx * side;

        float bx, by, size = BallSize;
        if (!flying)
        {
            var angle = release - OrbitSweep * (1f - inLeap / OrbitSeconds);
            bx = cx + OrbitRadius * MathF.Cos(angle);
            by = cy + OrbitRadius * MathF.Sin(angle);
        }
        else
        {
            var fromX = cx + OrbitRadius * dx;
            var fromY = cy + OrbitRadius * dy;
            var toX = nx - OrbitRadius * dx;
            var toY = ny - OrbitRadius * dy;
            var bulge = FlightBulge * MathF.Sin(MathF.PI * u);
            bx = fromX + (toX - fromX) * u + px * bulge;
            by = fromY + (toY - fromY) * u + py * bulge;
            size = BallSize * (1f - FlightShrink * u);
        }

        if (ball != null)
        {
            ball.SetRect(bx - size / 2f, by - size / 2f, size, size);
            var character = characters.Length == 0 ? -1 : leap % characters.Length;
            if (character != _shownCharacter && character >= 0)
            {
                _shownCharacter = character;
                ball.sprite = characters[character];
            }
        }

        // The coin waits halfway along the flight and is picked up as the ball passes it.
        var midX = (cx + nx) / 2f + px * FlightBulge;
        var midY = (cy + ny) / 2f + py * FlightBulge;
        var picked = flying && u >= 0.5f;
        if (coin != null)
        {
            coin.gameObject.SetActive(!picked);
            coin.x = midX - CoinSize / 2f;
            coin.y = midY - CoinSize / 2f;
        }

        if (coinPop != null)
        {
            var since = picked ? (u - 0.5f) * FlightSeconds : -1f;
            var popping = since >= 0f && since < PopSeconds;
            coinPop.gameObject.SetActive(popping);
            if (popping)
            {
                coinPop.x = midX - coinPop.width / 2f;
                coinPop.y = midY - coinPop.height / 2f - PopRise * (since / PopSeconds);
            }
        }
    }

    /// <summary>Canvas centre of moon k while moon <paramref name="leap"/> is the one being orbited.</summary>
    private static (float X, float Y) MoonCentre(int k, int leap, float scroll) =>
        ((k & 1) == 0 ? LeftX : RightX, AnchorY + (k - leap) * -Spacing + scroll);

    private static float Smooth(float u) => u * u * (3f - 2f * u);

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
