using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The little looping scene on a tutorial page, played with the game's own pictures on a stage of the
/// page: the leap off a moon when the mouse lets go, steering with the held mouse, a shock wave knocking
/// an enemy aside, a shielded ball passing an enemy, and the landing on the goal moon. Each loop starts
/// again when the page is shown; a frame only moves and fades the pictures (nothing is allocated).
/// </summary>
public sealed class TutorialAnimation : Behaviour
{
    public enum Kind
    {
        Leap,
        Steer,
        Wave,
        Shield,
        Goal,
    }

    public Kind kind;

    /// <summary>The stage's size; the pictures move inside it.</summary>
    public float width = 400f;
    public float height = 270f;

    public Image? moon;
    public Image? upperMoon;
    public Image? ball;
    public Image? enemy;
    public Image? bubble;
    public Image? wave;
    public Image? hand;
    public Image? badge;

    /// <summary>The checkered line a level ends at.</summary>
    public Image? finishLine;
    public Image?[] coins = Array.Empty<Image?>();

    /// <summary>A word beside the hand ("click", "Space"), switched between fixed texts.</summary>
    public Text? hint;

    private const float BallSize = 40f;
    private const float MoonSize = 112f;
    private const float HandSize = 56f;

    private float _started;

    /// <summary>Seconds into the current loop.</summary>
    public float LoopTime { get; private set; }

    /// <summary>How long one loop of each scene lasts.</summary>
    public static float LoopSeconds(Kind k) => k switch
    {
        Kind.Steer => 3.6f,
        Kind.Goal => 3.4f,
        _ => 3.2f,
    };

    protected override void OnEnable()
    {
        _started = GameTime.time;
        Animate(0f);
    }

    protected override void Update()
    {
        var loop = LoopSeconds(kind);
        Animate((GameTime.time - _started) % loop);
    }

    /// <summary>Puts every picture where it is at that moment of the loop.</summary>
    public void Animate(float t)
    {
        LoopTime = t;
        switch (kind)
        {
            case Kind.Leap:
                Leap(t);
                break;
            case Kind.Steer:
                Steer(t);
                break;
            case Kind.Wave:
                Wave(t);
                break;
            case Kind.Shield:
                Shield(t);
                break;
            case Kind.Goal:
                Goal(t);
                break;
        }
    }

    // The ball circles by itself; a click where the orbit faces the next moon sends it out there, and it circles that one.
    private void Leap(float t)
    {
        const float release = 1.8f, landed = 2.6f, spin = 2.4f, click = 0.25f;
        const float lowX = 110f, lowY = 180f, highX = 300f, highY = 74f, lowR = 64f, highR = 52f;
        var facing = MathF.Atan2(lowY - highY, highX - lowX);
        Place(moon, lowX, lowY, MoonSize * 0.85f);
        Place(upperMoon, highX, highY, MoonSize * 0.7f);
        float x, y, size = BallSize;
        if (t < release)
        {
            var a = facing - (release - t) * spin;
            x = lowX + lowR * MathF.Cos(a);
            y = lowY - lowR * MathF.Sin(a);
        }
        else if (t < landed)
        {
            var p = Smooth((t - release) / (landed - release));
            x = Lerp(lowX + lowR * MathF.Cos(facing), highX - highR * MathF.Cos(facing), p);
            y = Lerp(lowY - lowR * MathF.Sin(facing), highY + highR * MathF.Sin(facing), p);
            size = Lerp(BallSize, BallSize * 0.85f, p);
        }
        else
        {
            var a = facing + MathF.PI + (t - landed) * spin;
            x = highX + highR * MathF.Cos(a);
            y = highY - highR * MathF.Sin(a);
            size = BallSize * 0.85f;
        }

        Place(ball, x, y, size);
        var pressed = t >= release - click && t < release;
        var around = t >= release - 2f * click && t < release + 2f * click;
        Place(hand, width - 52f, height - 52f, pressed ? HandSize * 0.86f : HandSize);
        Fade(hand, around ? 1f : 0.45f);
        Hint(around ? "click" : "");
    }

    // Flying up, drawn to the side where the mouse is held: left first, then right.
    private void Steer(float t)
    {
        const float loop = 3.6f, half = loop / 2f;
        var y = Lerp(height - 24f, 24f, t / loop);
        var left = t < half;
        var drift = left ? -Smooth(t / half) : -1f + 2f * Smooth((t - half) / half);
        var x = width / 2f + drift * 110f;
        Place(ball, x, y, BallSize);
        Fade(ball, Edges(t, loop));
        Place(hand, left ? 36f : width - 36f, height / 2f, HandSize);
        Hint(left ? "←" : "→");
        if (hint != null)
        {
            hint.x = left ? 8f : width - 72f;
        }
    }

    // Space in flight: a ring spreads from the ball and the enemy ahead is knocked aside.
    private void Wave(float t)
    {
        const float loop = 3.2f, fire = 1.4f, spread = 0.5f;
        var cx = width / 2f;
        var ballY = Lerp(height - 24f, 24f, t / loop);
        Place(ball, cx, ballY, BallSize);
        Fade(ball, Edges(t, loop));

        var fired = t >= fire;
        var fireY = Lerp(height - 24f, 24f, fire / loop);
        var w = fired ? Math.Clamp((t - fire) / spread, 0f, 1f) : 0f;
        Place(wave, cx, fireY, Lerp(40f, 236f, w));
        Fade(wave, fired && w < 1f ? 1f - w : 0f);

        var hitAt = fire + 0.12f;
        var knocked = t >= hitAt ? Smooth(Math.Clamp((t - hitAt) / 0.45f, 0f, 1f)) : 0f;
        Place(enemy, cx + 14f * MathF.Sin(t * 4f) + knocked * 150f, 104f - knocked * 30f, 52f);
        Fade(enemy, 1f - knocked * 0.85f);
        Hint(t > fire - 0.35f && t < fire + 0.3f ? "Space" : "");
    }

    // A shield bubble round the ball carries it through an enemy unharmed.
    private void Shield(float t)
    {
        const float loop = 3.2f;
        var cx = width / 2f;
        var y = Lerp(height - 48f, 48f, t / loop);
        var edges = Edges(t, loop);
        Place(ball, cx, y, BallSize);
        Fade(ball, edges);
        Place(bubble, cx, y, BallSize * 2.1f + 4f * MathF.Sin(t * 9f));
        Fade(bubble, edges * 0.9f);
        Place(enemy, cx + 60f * MathF.Sin(t * 1.7f), height / 2f - 10f, 52f);
        var pressed = t < 0.35f;
        Place(hand, width - 40f, height - 40f, pressed ? HandSize * 0.86f : HandSize);
        Fade(hand, pressed ? 1f : 0.6f);
    }

    // A leap up from the last moon across the checkered line, picking up coins on the way; a trophy as it crosses.
    private void Goal(float t)
    {
        const float leave = 0.4f, cross = 1.9f, lineY = 58f, lineHeight = 26f;
        const float lowX = 120f, topX = 300f;
        var lowY = height - 58f;
        Place(moon, lowX, lowY, MoonSize * 0.8f);
        finishLine?.SetRect(0f, lineY - lineHeight / 2f, width, lineHeight);
        var p = t < leave ? 0f : t < cross ? Smooth((t - leave) / (cross - leave)) : 1f;
        float fromX = lowX + 30f, fromY = lowY - 48f, toX = topX, toY = lineY - 26f;
        Place(ball, Lerp(fromX, toX, p), Lerp(fromY, toY, p), BallSize);
        for (var i = 0; i < coins.Length; i++)
        {
            var at = (i + 1f) / (coins.Length + 1f);
            Place(coins[i], Lerp(fromX, toX, at), Lerp(fromY, toY, at), 26f);
            Fade(coins[i], p < at ? 1f : 0f);
        }

        var pop = t < cross ? 0f : Math.Clamp((t - cross) / 0.3f, 0f, 1f);
        Place(badge, width - 60f, height - 60f, 64f * pop);
        Fade(badge, pop);
    }

    private void Hint(string text)
    {
        if (hint != null && !ReferenceEquals(hint.text, text))
        {
            hint.text = text;
        }
    }

    private static void Place(Widget? w, float cx, float cy, float size)
    {
        w?.SetRect(cx - size / 2f, cy - size / 2f, size, size);
    }

    private static void Fade(Widget? w, float alpha)
    {
        if (w != null)
        {
            w.color = w.color.WithAlpha(alpha);
        }
    }

    // In and out over a quarter of a second at the ends of a loop that crosses the stage.
    private static float Edges(float t, float loop) => Math.Clamp(Math.Min(t, loop - t) / 0.25f, 0f, 1f);

    private static float Smooth(float p) => p * p * (3f - 2f * p);

    private static float Lerp(float a, float b, float p) => a + (b - a) * p;
}
