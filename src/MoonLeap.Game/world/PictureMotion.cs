using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Moves the drawn picture, never the camera: a small kick toward the moon at a landing, a shake that
/// settles after a death, and a hold that keeps the picture still for a few frames at the moment of a
/// hit while the play goes on underneath. It only sets the camera's picture offset, after the view has
/// been framed, so where the camera is and what a touch means stay exactly as the rules made them.
/// With reduced motion on, none of it moves the picture.
/// </summary>
public sealed class PictureMotion : Behaviour
{
    /// <summary>The kick: this far, in world units, easing back in this long.</summary>
    public const float KickDistance = 0.55f;

    private const float KickSeconds = 0.22f;

    /// <summary>The shake starts this far (world units) and settles in this long.</summary>
    public const float ShakeDistance = 1.1f;

    private const float ShakeSeconds = 0.45f;

    /// <summary>The shake's two wobbles a second, apart so it never runs in a line.</summary>
    private const float ShakeRateX = 23f;

    private const float ShakeRateY = 29f;

    private Camera? _camera;
    private Vector2 _kick;
    private float _kickAge = float.MaxValue;
    private float _shakeAge = float.MaxValue;
    private float _shakeStrength;
    private int _holdFrames;
    private Vector2 _heldCentre;

    /// <summary>The motion of the camera this is on, for the play's feedback; null outside a play.</summary>
    public static PictureMotion? Instance { get; private set; }

    /// <summary>Frames of hold still to come.</summary>
    public int HoldFramesLeft => _holdFrames;

    /// <summary>Whether the picture may move at all: the player's reduced-motion choice turns it off.</summary>
    public static bool Allowed => GameRun.Current?.Preferences.ReducedMotion != true;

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

    /// <summary>Kicks the picture toward <paramref name="direction"/> (world, any length) and lets it ease back.</summary>
    public void Kick(Vector2 direction)
    {
        if (!Allowed || direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        _kick = Vector2.Normalize(direction) * KickDistance;
        _kickAge = 0f;
    }

    /// <summary>Starts a shake of <paramref name="strength"/> (1 is a death's) that settles by itself.</summary>
    public void Shake(float strength)
    {
        if (!Allowed)
        {
            return;
        }

        _shakeStrength = strength;
        _shakeAge = 0f;
    }

    /// <summary>Holds the picture where it is now for <paramref name="frames"/> steps.</summary>
    public void Hold(int frames)
    {
        if (!Allowed || _camera == null)
        {
            return;
        }

        _holdFrames = frames;
        _heldCentre = _camera.ViewCentre + _camera.pictureOffset;
    }

    protected override void Update()
    {
        if (_camera == null)
        {
            return;
        }

        var dt = GameTime.deltaTime;
        if (_holdFrames > 0)
        {
            _holdFrames--;
            _camera.pictureOffset = _heldCentre - _camera.ViewCentre;
            return;
        }

        var offset = Vector2.Zero;
        if (_kickAge < KickSeconds)
        {
            _kickAge += dt;
            var t = MathF.Min(1f, _kickAge / KickSeconds);
            // Out at once, back with an ease.
            offset += _kick * (1f - t) * (1f - t);
        }

        if (_shakeAge < ShakeSeconds)
        {
            _shakeAge += dt;
            var t = MathF.Min(1f, _shakeAge / ShakeSeconds);
            var fade = (1f - t) * (1f - t) * ShakeDistance * _shakeStrength;
            offset += new Vector2(MathF.Sin(_shakeAge * ShakeRateX * MathF.Tau), MathF.Cos(_shakeAge * ShakeRateY * MathF.Tau)) * fade;
        }

        _camera.pictureOffset = offset;
    }
}
