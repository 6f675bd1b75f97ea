/*
 * Stands in for a sound device by counting frames: Play stamps the source, and IsPlaying compares
 * the time since then with the clip's length.
 */
namespace MoonLeap.Engine;

/// <summary>No sound device: sources keep their state and time passes, but nothing is heard.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool HasDevice => false;

    public void Play(AudioSource source) => source.StartedAtFrame = GameTime.frameCount;

    public void Pause(AudioSource source)
    {
    }

    public void StopPlaying(AudioSource source)
    {
    }

    public void SetVolume(AudioSource source, float volume)
    {
    }

    public bool IsPlaying(AudioSource source)
    {
        if (source.clip == null || source.State != AudioSource.PlayState.Playing)
        {
            return false;
        }

        // At 60 steps a second, a 0.5 second clip plays through frame 29 after its start and has
        // ended at 30.
        return source.loop || (GameTime.frameCount - source.StartedAtFrame) / (float)Clock.StepsPerSecond < source.clip.Length;
    }

    public void Update(IReadOnlyList<AudioSource> sources)
    {
    }
}
