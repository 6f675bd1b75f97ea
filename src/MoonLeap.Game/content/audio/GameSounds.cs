using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The game's sounds, made in code on first use (or all at once by <see cref="Load"/>) and kept for
/// the run: short effects at 44.1 kHz and a calm music loop at 16 kHz (soft pads and plucks need no more).
/// </summary>
public static class GameSounds
{
    private const int EffectRate = 44100;
    private const int MusicRate = 16000;

    /// <summary>Effects peak a little below full scale so several can overlap without harsh clipping.</summary>
    private const float EffectPeak = 0.8f;

    /// <summary>The music sits under the effects.</summary>
    private const float MusicPeak = 0.5f;

    /// <summary>The loop: 80 beats a minute, four chords of four beats (12 seconds).</summary>
    private const float Beat = 60f / 80f;

    private static AudioClip? s_jump;
    private static AudioClip? s_coin;
    private static AudioClip? s_button;
    private static AudioClip? s_death;
    private static AudioClip? s_wave;
    private static AudioClip? s_win;
    private static AudioClip? s_music;
    private static AudioClip? s_land;

    /// <summary>Landing on a moon: a short soft low chime.</summary>
    public static AudioClip Land => s_land ??= MakeLand();

    /// <summary>Leaving a moon: a quick rising blip over a breath of air.</summary>
    public static AudioClip Jump => s_jump ??= MakeJump();

    /// <summary>A coin: a bright two-note ding.</summary>
    public static AudioClip Coin => s_coin ??= MakeCoin();

    /// <summary>A button press: a short soft click.</summary>
    public static AudioClip Button => s_button ??= MakeButton();

    /// <summary>The ball dies: a low falling thud.</summary>
    public static AudioClip Death => s_death ??= MakeDeath();

    /// <summary>The shock wave: a deep swelling whoomp.</summary>
    public static AudioClip Wave => s_wave ??= MakeWave();

    /// <summary>The goal reached: a short rising fanfare ending on a chord.</summary>
    public static AudioClip Win => s_win ??= MakeWin();

    /// <summary>A calm 12-second loop that joins end to start without a seam.</summary>
    public static AudioClip Music => s_music ??= MakeMusic();

    /// <summary>Makes every sound now (<see cref="GameArt.Load"/> does this too, alongside the pictures).</summary>
    public static void Load()
    {
        LoadEffects();
        _ = Music;
    }

    internal static void LoadEffects()
    {
        _ = Jump;
        _ = Coin;
        _ = Button;
        _ = Death;
        _ = Wave;
        _ = Win;
        _ = Land;
    }

    private static AudioClip MakeLand()
    {
        var s = new Synth(EffectRate, 0.35f);
        var g4 = Synth.NoteHz(67);
        s.Tone(0f, 0.35f, g4, g4, 0.5f, 0.003f, 0.12f, harmonics: 2);
        s.Tone(0f, 0.2f, g4 * 1.5f, g4 * 1.5f, 0.15f, 0.003f, 0.06f);
        s.Noise(0f, 0.05f, 700f, 300f, 0.2f, 0.001f, 0.015f);
        return new AudioClip("land", s.Normalised(EffectPeak * 0.7f), EffectRate);
    }

    private static AudioClip MakeJump()
    {
        var s = new Synth(EffectRate, 0.28f);
        s.Tone(0f, 0.22f, 320f, 980f, 0.7f, 0.004f, 0.09f, harmonics: 2);
        s.Noise(0f, 0.28f, 900f, 3500f, 0.35f, 0.03f, 0.09f);
        return new AudioClip("jump", s.Normalised(EffectPeak), EffectRate);
    }

    private static AudioClip MakeCoin()
    {
        var s = new Synth(EffectRate, 0.5f);
        var e6 = Synth.NoteHz(88);
        var b6 = Synth.NoteHz(95);
        s.Tone(0f, 0.12f, e6, e6, 0.5f, 0.002f, 0.06f, harmonics: 2);
        s.Tone(0.06f, 0.44f, b6, b6, 0.6f, 0.002f, 0.14f, harmonics: 2);
        s.Tone(0.06f, 0.3f, b6 * 2f, b6 * 2f, 0.12f, 0.002f, 0.06f);
        return new AudioClip("coin", s.Normalised(EffectPeak), EffectRate);
    }

    private static AudioClip MakeButton()
    {
        var s = new Synth(EffectRate, 0.06f);
        s.Noise(0f, 0.012f, 6000f, 2000f, 0.5f, 0.0005f, 0.003f);
        s.Tone(0f, 0.06f, 1400f, 900f, 0.5f, 0.001f, 0.012f);
        return new AudioClip("button", s.Normalised(EffectPeak * 0.8f), EffectRate);
    }

    private static AudioClip MakeDeath()
    {
        var s = new Synth(EffectRate, 0.7f);
        s.Tone(0f, 0.7f, 130f, 38f, 0.9f, 0.003f, 0.22f, harmonics: 3);
        s.Noise(0f, 0.35f, 1800f, 150f, 0.7f, 0.001f, 0.07f);
        return new AudioClip("death", s.Normalised(EffectPeak), EffectRate);
    }

    private static AudioClip MakeWave()
    {
        var s = new Synth(EffectRate, 0.65f);
        s.Tone(0f, 0.65f, 170f, 55f, 0.8f, 0.06f, 0.2f, harmonics: 2);
        s.Noise(0f, 0.6f, 300f, 1400f, 0.6f, 0.08f, 0.16f);
        return new AudioClip("wave", s.Normalised(EffectPeak), EffectRate);
    }

    private static AudioClip MakeWin()
    {
        var s = new Synth(EffectRate, 1.3f);
        int[] run = { 72, 76, 79 };
        for (var i = 0; i < run.Length; i++)
        {
            var hz = Synth.NoteHz(run[i]);
            s.Tone(i * 0.11f, 0.3f, hz, hz, 0.5f, 0.004f, 0.12f, harmonics: 3);
        }

        foreach (var note in new[] { 72, 76, 79, 84 })
        {
            var hz = Synth.NoteHz(note);
            s.Tone(0.33f, 0.97f, hz, hz, 0.35f, 0.01f, 0.45f, harmonics: 3, vibrato: 0.004f);
        }

        return new AudioClip("win", s.Normalised(EffectPeak), EffectRate);
    }

    private static AudioClip MakeMusic()
    {
        var s = new Synth(MusicRate, Beat * 16f) { Wrap = true };

        // A minor, F, C, G: soft pads held across each bar, their tails running into the next.
        int[][] chords =
        {
            new[] { 57, 60, 64 },
            new[] { 53, 57, 60 },
            new[] { 48, 52, 55 },
            new[] { 55, 59, 62 },
        };
        for (var bar = 0; bar < chords.Length; bar++)
        {
            foreach (var note in chords[bar])
            {
                var hz = Synth.NoteHz(note);
                s.Tone(bar * Beat * 4f, Beat * 5.5f, hz, hz, 0.22f, 0.8f, 2.2f, harmonics: 2, vibrato: 0.004f);
            }

            var root = Synth.NoteHz(chords[bar][0] - 12);
            s.Tone(bar * Beat * 4f, Beat * 4.5f, root, root, 0.2f, 0.05f, 1.6f, harmonics: 2);
        }

        // A gentle pentatonic figure of plucked eighths over the pads.
        int[] figure = { 76, 79, 81, 84, 81, 79, 76, 74, 72, 74, 76, 79, 76, 74, 72, 69 };
        for (var i = 0; i < 32; i++)
        {
            if (i % 8 == 7)
            {
                continue; // a breath at the end of each phrase
            }

            var hz = Synth.NoteHz(figure[(i * 3 + i / 8) % figure.Length]);
            s.Tone(i * Beat * 0.5f, Beat * 1.2f, hz, hz, 0.09f, 0.004f, 0.3f, harmonics: 2);
        }

        return new AudioClip("music", s.Normalised(MusicPeak), MusicRate);
    }
}
