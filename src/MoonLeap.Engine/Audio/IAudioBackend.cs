namespace MoonLeap.Engine;

/// <summary>Plays audio sources on a device. Without a device (<see cref="SilentAudio"/>) sources run silent.</summary>
public interface IAudioBackend
{
    bool HasDevice { get; }

    void Play(AudioSource source);

    void Pause(AudioSource source);

    void StopPlaying(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    bool IsPlaying(AudioSource source);

    /// <summary>Called once a frame by the window: keeps looping sources going.</summary>
    void Update(IReadOnlyList<AudioSource> sources);
}
