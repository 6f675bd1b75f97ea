using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// Plays the game's sounds on the machine's sound device. Each clip is turned into a Raylib sound once;
/// each audio source plays through its own alias of it, so two sources can play one clip at once.
/// Raylib sounds do not loop by themselves: a looping source is started again when it ends.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Sound> _clips = new(16);
    private readonly List<Voice> _voices = new(32);

    private sealed class ClipSound
    {
        public Sound Sound;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
        public AudioSource? Source;
    }

    private RaylibAudio()
    {
    }

    public const string NoDevice = "no sound device: the game runs silent";

    public bool HasDevice => true;

    /// <summary>Opens the sound device; without one (no sound card, a CI machine) the game runs silent.</summary>
    public static IAudioBackend Open()
    {
        try
        {
            // Without a device the sound library's own complaints would come first: one line of ours says it all.
            AlsaErrors.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudio();
            }

            Log.Write(NoDevice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Log.Write($"{NoDevice} ({e.Message})");
        }

        return new SilentAudio();
    }

    public void Play(AudioSource source)
    {
        var voice = VoiceOf(source);
        if (voice == null)
        {
            return;
        }

        Raylib.SetSoundVolume(voice.Sound, source.mute ? 0f : source.volume);
        Raylib.PlaySound(voice.Sound);
    }

    public void Pause(AudioSource source)
    {
        if (source.BackendVoice is Voice v)
        {
            Raylib.PauseSound(v.Sound);
        }
    }

    public void StopPlaying(AudioSource source)
    {
        if (source.BackendVoice is Voice v)
        {
            Raylib.StopSound(v.Sound);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (source.BackendVoice is Voice v)
        {
            Raylib.SetSoundVolume(v.Sound, source.mute ? 0f : volume);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        source.State == AudioSource.PlayState.Playing && source.BackendVoice is Voice v && (Raylib.IsSoundPlaying(v.Sound) || source.loop);

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var s = v.Source!;
            if (s.gameObject == null || s.gameObject.IsDestroyed || !ReferenceEquals(s.BackendVoice, v))
            {
                // The source went with its scene (or changed clip): its sound stops, as it would on a phone.
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
                _voices.RemoveAt(i);
                continue;
            }

            Raylib.SetSoundVolume(v.Sound, s.mute ? 0f : s.volume);
            if (s.loop && s.State == AudioSource.PlayState.Playing && !Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    /// <summary>The voice of a source for its current clip, made on first use (and again if the clip changed).</summary>
    private Voice? VoiceOf(AudioSource source)
    {
        var clip = source.clip;
        if (clip == null || clip.Samples.Length == 0)
        {
            return null;
        }

        if (source.BackendVoice is Voice v && ReferenceEquals(v.Clip, clip))
        {
            return v;
        }

        if (source.BackendVoice is Voice old)
        {
            Raylib.StopSound(old.Sound);
        }

        var alias = Raylib.LoadSoundAlias(ClipOf(clip));
        var voice = new Voice { Sound = alias, Clip = clip, Source = source };
        _voices.Add(voice);
        source.BackendVoice = voice;
        return voice;
    }

    private unsafe Sound ClipOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound known)
        {
            return known.Sound;
        }

        // Raylib takes 16-bit mono samples; the clip's floats run from -1 to 1.
        var samples = new short[clip.Samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        Sound sound;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        clip.BackendHandle = new ClipSound { Sound = sound };
        _clips.Add(sound);
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in _voices)
        {
            Raylib.UnloadSoundAlias(v.Sound);
        }

        foreach (var c in _clips)
        {
            Raylib.UnloadSound(c);
        }

        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
