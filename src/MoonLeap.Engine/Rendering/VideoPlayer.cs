/*
 * Plays a clip as a small state machine that Update advances. Prepare only starts a countdown; the
 * Update that ends it creates the texture, switches all audio tracks on and draws frame 0. From
 * then on, while playing, Update turns accumulated time into a frame number, and ShowFrame has the
 * clip draw it into the texture.
 */
namespace MoonLeap.Engine;

/// <summary>
/// Plays clips drawn in code: preparing a clip takes a few frames, then playing draws its frames
/// into <see cref="texture"/>, looping.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Frames that preparing a clip takes.</summary>
    internal const int PrepareFrames = 3;

    /// <summary>
    /// Updates left until the clip is ready; -1 when no preparation is running.
    /// </summary>
    private int _prepareLeft = -1;
    private float _clock;
    private int _shownFrame = -1;
    private bool[] _trackEnabled = Array.Empty<bool>();

    public VideoClip? clip { get; set; }

    public bool isPrepared { get; private set; }

    public bool isPlaying { get; private set; }

    public bool isLooping { get; set; } = true;

    /// <summary>The texture the clip plays into; exists once prepared.</summary>
    public Texture? texture { get; private set; }

    public int frame => _shownFrame;

    public void Prepare()
    {
        if (clip == null || isPrepared || _prepareLeft >= 0)
        {
            return;
        }

        _prepareLeft = PrepareFrames;
    }

    public void Play()
    {
        if (clip == null)
        {
            return;
        }

        if (!isPrepared)
        {
            Prepare();
        }

        // Set even while preparing: Update holds the clock until isPrepared, so playback then
        // starts by itself.
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    public void EnableAudioTrack(int track, bool enabled)
    {
        // The unsigned compare also rejects negative tracks; until preparation ends the array is
        // empty, so calls are ignored.
        if ((uint)track < (uint)_trackEnabled.Length)
        {
            _trackEnabled[track] = enabled;
        }
    }

    public bool IsAudioTrackEnabled(int track) => (uint)track < (uint)_trackEnabled.Length && _trackEnabled[track];

    protected internal override void Update()
    {
        if (_prepareLeft > 0 && --_prepareLeft == 0 && clip != null)
        {
            texture = new Texture(clip.Width, clip.Height, clip.Name);
            _trackEnabled = new bool[clip.AudioTrackCount];
            Array.Fill(_trackEnabled, true);
            isPrepared = true;
            _prepareLeft = -1;
            ShowFrame(0);
        }

        if (!isPlaying || !isPrepared || clip == null)
        {
            return;
        }

        _clock += GameTime.deltaTime;
        // Truncates to the frame in progress: at 30 frames a second, a clock of 0.51 gives 15.
        var n = (int)(_clock * clip.FramesPerSecond);
        if (n >= clip.FrameCount)
        {
            if (!isLooping)
            {
                isPlaying = false;
                return;
            }

            _clock = 0f;
            n = 0;
        }

        if (n != _shownFrame)
        {
            ShowFrame(n);
        }
    }

    /// <summary>Stops playing and goes back to the first frame.</summary>
    public void Stop()
    {
        isPlaying = false;
        _clock = 0f;
        if (isPrepared)
        {
            ShowFrame(0);
        }
    }

    /// <summary>
    /// Forgets playback and drops the texture and track array, so this player creates its own when
    /// prepared; clip and isLooping stay.
    /// </summary>
    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        _prepareLeft = -1;
        _clock = 0f;
        _shownFrame = -1;
        _trackEnabled = Array.Empty<bool>();
        isPrepared = false;
        isPlaying = false;
        texture = null;
    }

    private void ShowFrame(int n)
    {
        // Recorded before drawing, so a frame that throws is logged once rather than retried at
        // every Update.
        _shownFrame = n;
        try
        {
            clip!.DrawFrame(texture!, n);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"drawing frame {n} of video {clip!.Name}");
        }

        texture!.MarkChanged();
    }
}
