namespace MoonLeap.Engine;

/// <summary>
/// The picture's fade to a colour as a scene is left. The new scene usually loads in a frame or two, far too
/// soon for the old one to fade on screen, so the window keeps the last picture of the old scene and darkens
/// it over <see cref="OutSeconds"/> on top of whatever is loaded meanwhile; the game holds the new scene
/// under its own dark sheet until then and fades it up after. Only the picture fades: the logic of the new
/// scene runs from its first frame as it always does, so a run plays the same with or without a window.
/// </summary>
public sealed class ScreenFade
{
    /// <summary>The old scene darkens to the colour over this long: brief enough to feel at once, long enough to read as a fade.</summary>
    public const float OutSeconds = 0.15f;

    private bool _snapshotWanted;
    private float _age = OutSeconds;

    /// <summary>The colour faded to (the loader's dark).</summary>
    public Color Color { get; private set; } = Color.Black;

    /// <summary>True while the old scene's last picture is fading out.</summary>
    public bool Active => _age < OutSeconds;

    /// <summary>How far the old picture has darkened, 0 to 1.</summary>
    public float Darkness => Math.Clamp(_age / OutSeconds, 0f, 1f);

    /// <summary>Starts the fade of the picture on screen now.</summary>
    public void Begin(Color color)
    {
        Color = color;
        _age = 0f;
        _snapshotWanted = true;
    }

    /// <summary>For the window: true once after <see cref="Begin"/>, when it should keep the picture it draws next.</summary>
    public bool TakeSnapshotRequest()
    {
        var wanted = _snapshotWanted;
        _snapshotWanted = false;
        return wanted;
    }

    internal void Advance(float seconds)
    {
        if (_age < OutSeconds)
        {
            _age += seconds;
        }
    }
}
