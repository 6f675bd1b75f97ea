/*
 * Keeps the requested play state of one sound and passes each change to the current host's audio
 * backend. Play, Pause, UnPause and Stop set State first and then call the backend through Guard,
 * so State records what was asked for even with no backend or when the call throws. isPlaying asks
 * the backend instead, so it can be false while State is still Playing.
 */
namespace MoonLeap.Engine;

/// <summary>Plays a clip: from the beginning, paused, looping, at a volume.</summary>
public sealed class AudioSource : Component
{
    public enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    private float _volume = 1f;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public bool mute { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            // Math.Clamp lets NaN through, so NaN is turned into silence first; 1.5 becomes 1.
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Guard(static (b, s) => b.SetVolume(s, s._volume));
        }
    }

    public PlayState State { get; private set; }

    /// <summary>
    /// Stamped by SilentAudio.Play and read by its IsPlaying to measure elapsed time.
    /// </summary>
    internal long StartedAtFrame;

    internal object? BackendVoice { get; set; }

    private static IAudioBackend? Backend => Host.Current?.Audio;

    public bool isPlaying
    {
        get
        {
            try
            {
                return Backend?.IsPlaying(this) ?? false;
            }
            catch (Exception e)
            {
                Log.Warning($"audio: {e.Message}");
                return false;
            }
        }
    }

    // A sound device that fails mid-game costs the sound, never the game.
    private void Guard(Action<IAudioBackend, AudioSource> call)
    {
        var backend = Backend;
        if (backend == null)
        {
            return;
        }

        try
        {
            call(backend, this);
        }
        catch (Exception e)
        {
            Log.Warning($"audio: {e.Message}");
        }
    }

    /// <summary>Plays the clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (clip == null)
        {
            return;
        }

        State = PlayState.Playing;
        Guard(static (b, s) => b.Play(s));
    }

    public void Pause()
    {
        if (State != PlayState.Playing)
        {
            return;
        }

        State = PlayState.Paused;
        Guard(static (b, s) => b.Pause(s));
    }

    public void UnPause()
    {
        if (State == PlayState.Paused)
        {
            State = PlayState.Playing;
            Guard(static (b, s) => b.Play(s));
        }
    }

    public void Stop()
    {
        State = PlayState.Stopped;
        Guard(static (b, s) => b.StopPlaying(s));
    }

    internal override void OnRemoved()
    {
        // A paused source is stopped too, not just a playing one.
        if (State != PlayState.Stopped)
        {
            Stop();
        }
    }

    /// <summary>
    /// Sets the fields directly instead of calling Stop, so the backend is never asked to act on
    /// the voice held here.
    /// </summary>
    internal override void ResetCopiedState()
    {
        State = PlayState.Stopped;
        BackendVoice = null;
    }
}
