using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Frames the picture of a play closer than the camera's own view: the field between the walls fills the
/// window's width, so the ball, the moons and the enemies are drawn large. Wherever the ball, or while the
/// player aims the moon it is to reach next, would leave that closer view (the ball sinking with its moon,
/// the long gaps of the later stages) the picture slides and, only when both cannot fit, widens, easing
/// there smoothly.
/// Only the picture and what a screen point means change: the camera object follows the ball as before,
/// and everything that rides with it (walls, deadly edges, the out-of-play mark) stays where it was.
/// </summary>
public sealed class ViewFraming : Behaviour
{
    /// <summary>Below the ball: its radius at full size and some sky.</summary>
    private const float MarginBelow = 5f;

    /// <summary>Above the moon to reach: its radius and room for the bar of coins and score over the play.</summary>
    private const float MarginAbove = 9f;

    /// <summary>An orbiting ball swings this far round its moon's centre, plus its own radius.</summary>
    private const float OrbitReach = 4.2f;

    /// <summary>The picture eases toward its framing at this rate a second: settled in about half a second.</summary>
    private const float EaseRate = 5f;

    /// <summary>A camera jump of more than this in one step (a new play, a revive) is followed at once.</summary>
    private const float SnapDistance = 8f;

    /// <summary>Half the width of the field the picture is framed on (wall line to wall line, the walls included).</summary>
    public float fieldHalfWidth = PlayField.WallX + PlayField.WallWidth * 0.5f;

    /// <summary>The picture never shows more than this above and below its centre: wider, the sky would end at the sides.</summary>
    public float maxHalfHeight = 46f;

    /// <summary>How far above and below the camera the walls and the backdrop that ride with it reach.</summary>
    public float rigHalfHeight = PlayField.CameraRigHeight * 0.5f;

    /// <summary>Steps between two looks for the next moon while nothing else calls for one.</summary>
    private const int SearchEvery = 12;

    private Camera? _camera;
    private GameObject? _next;
    private GameObject? _searchedFrom;
    private bool _searchedFlying;
    private int _searchIn;
    private bool _placed;
    private float _offset;
    private float _half;
    private float _lastCameraY;

    /// <summary>The framing of the play's camera, for what the picture marks; null outside a play.</summary>
    public static ViewFraming? Instance { get; private set; }

    /// <summary>The moon to leap to, as last looked for (null before the first look, or with none above).</summary>
    public GameObject? Next => _next;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (_camera == null)
        {
            return;
        }

        var cam = transform.position;
        var screenW = Host.Current?.ScreenWidth ?? Canvas.ReferencePixelWidth;
        var screenH = Host.Current?.ScreenHeight ?? Canvas.ReferencePixelHeight;
        var closest = fieldHalfWidth * screenH / screenW;
        var wantHalf = _placed ? _half : closest;
        var wantOffset = _placed ? _offset : 0f;

        var ball = Ball.Instance;
        if (ball != null && ball.gameObject.activeInHierarchy)
        {
            Frame(ball, cam.Y, closest, out wantOffset, out wantHalf);
        }

        if (!_placed || MathF.Abs(cam.Y - _lastCameraY) > SnapDistance)
        {
            _offset = wantOffset;
            _half = wantHalf;
            _placed = true;
        }
        else
        {
            var k = 1f - MathF.Exp(-EaseRate * GameTime.deltaTime);
            _offset += (wantOffset - _offset) * k;
            _half += (wantHalf - _half) * k;
        }

        _lastCameraY = cam.Y;
        _camera.SetView(new Vector2(cam.X, cam.Y + _offset), _half);
    }

    /// <summary>The view that keeps the ball and the next moon in sight, as an offset from the camera and a half height.</summary>
    private void Frame(Ball ball, float cameraY, float closest, out float offset, out float half)
    {
        var p = ball.transform.position;
        var low = p.Y - MarginBelow;
        var high = p.Y + MarginBelow;
        var from = p.Y;
        var attached = ball.attached;
        if (!ball.Push && attached != null)
        {
            from = attached.transform.position.Y;
            low = MathF.Min(low, from - OrbitReach - MarginBelow);
        }

        // The moons sink together, so the next one changes only with a landing, a leap or a recycled moon:
        // looked for again then, and a few times a second besides.
        if (attached != _searchedFrom || ball.Push != _searchedFlying || --_searchIn <= 0 || _next is { activeInHierarchy: false })
        {
            _next = NextMoon(from, attached);
            _searchedFrom = attached;
            _searchedFlying = ball.Push;
            _searchIn = SearchEvery;
        }

        // The moon to reach is framed while the player aims; in flight the picture closes in on the ball again.
        var next = ball.Push ? null : _next;
        if (next != null)
        {
            high = MathF.Max(high, next.transform.position.Y + MarginAbove);
        }

        half = Math.Clamp((high - low) * 0.5f, closest, maxHalfHeight);
        var centre = cameraY;
        var lowest = high - half;
        var highest = low + half;
        centre = lowest > highest ? (low + high) * 0.5f : Math.Clamp(centre, lowest, highest);
        // The walls and the backdrop reach only so far from the camera.
        var reach = MathF.Max(0f, rigHalfHeight - half);
        offset = Math.Clamp(centre - cameraY, -reach, reach);
    }

    /// <summary>The lowest moon standing clearly above <paramref name="y"/>: the one to leap to.</summary>
    private static GameObject? NextMoon(float y, GameObject? attached)
    {
        var scene = SceneManager.ActiveScene;
        if (scene == null)
        {
            return null;
        }

        GameObject? best = null;
        var bestY = float.MaxValue;
        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var obj = scene.GetObject(i);
            if (obj == attached || obj.tag != "Finish" || !obj.activeInHierarchy)
            {
                continue;
            }

            var my = obj.transform.position.Y;
            if (my > y + 2f && my < bestY)
            {
                best = obj;
                bestY = my;
            }
        }

        return best;
    }
}
