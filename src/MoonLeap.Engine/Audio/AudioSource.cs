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
            _volume = Math.Clamp(value, 0f, 1f);
            Backend?.SetVolume(this, _volume);
        }
    }

    public PlayState State { get; private set; }

    internal long StartedAtFrame;

    internal object? BackendVoice { get; set; }

    private static IAudioBackend? Backend => Host.Current?.Audio;

    public bool isPlaying => Backend?.IsPlaying(this) ?? false;

    /// <summary>Plays the clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (clip == null)
        {
            return;
        }

        State = PlayState.Playing;
        try
        {
            Backend?.Play(this);
        }
        catch (Exception e)
        {
            Log.Warning($"audio: {e.Message}");
        }
    }

    public void Pause()
    {
        if (State != PlayState.Playing)
        {
            return;
        }

        State = PlayState.Paused;
        Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (State == PlayState.Paused)
        {
            State = PlayState.Playing;
            Backend?.Play(this);
        }
    }

    public void Stop()
    {
        State = PlayState.Stopped;
        Backend?.Stop(this);
    }

    internal override void ResetCopiedState()
    {
        State = PlayState.Stopped;
        BackendVoice = null;
    }
}
