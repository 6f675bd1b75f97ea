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

    /// <summary>The loop: 80 beats a minute, four beats a bar.</summary>
    private const float Beat = 60f / 80f;

    private static AudioClip? s_jump;
    private static AudioClip? s_coin;
    private static AudioClip? s_button;
    private static AudioClip? s_death;
    private static AudioClip? s_wave;
    private static AudioClip? s_win;
    private static AudioClip? s_music;
    private static AudioClip? s_land;
    private static AudioClip? s_tick;

    /// <summary>Landing on a moon: a short soft low chime.</summary>
    public static AudioClip Land => s_land ??= MakeLand();

    /// <summary>The tick of a counter counting coins up: a tiny bright click, light enough to repeat a dozen times a second.</summary>
    public static AudioClip Tick => s_tick ??= MakeTick();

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

    /// <summary>A calm loop of 72 seconds that joins end to start without a seam (made at once if it is not ready).</summary>
    public static AudioClip Music
    {
        get
        {
            var made = Volatile.Read(ref s_music);
            if (made != null)
            {
                return made;
            }

            Interlocked.CompareExchange(ref s_music, MakeMusic(), null);
            return s_music!;
        }
    }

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
        _ = Tick;
    }

    private static AudioClip MakeTick()
    {
        var s = new Synth(EffectRate, 0.045f);
        s.Tone(0f, 0.04f, 2600f, 2200f, 0.5f, 0.0008f, 0.01f);
        s.Noise(0f, 0.008f, 7000f, 4000f, 0.2f, 0.0004f, 0.002f);
        return new AudioClip("tick", s.Normalised(EffectPeak * 0.5f), EffectRate);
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
        // A springy rising blip with a fifth above it and a soft whoosh of air trailing off.
        var s = new Synth(EffectRate, 0.34f);
        s.Tone(0f, 0.22f, 320f, 980f, 0.6f, 0.004f, 0.09f, harmonics: 2);
        s.Tone(0.02f, 0.2f, 480f, 1470f, 0.22f, 0.004f, 0.08f);
        s.Noise(0f, 0.34f, 700f, 4200f, 0.3f, 0.04f, 0.12f);
        return new AudioClip("jump", s.Normalised(EffectPeak), EffectRate);
    }

    private static AudioClip MakeCoin()
    {
        // A bright two-note ding with a glassy octave and a faint echo of the second note.
        var s = new Synth(EffectRate, 0.62f);
        var e6 = Synth.NoteHz(88);
        var b6 = Synth.NoteHz(95);
        s.Tone(0f, 0.12f, e6, e6, 0.5f, 0.002f, 0.06f, harmonics: 2);
        s.Tone(0.06f, 0.44f, b6, b6, 0.6f, 0.002f, 0.14f, harmonics: 2);
        s.Tone(0.06f, 0.3f, b6 * 2f, b6 * 2f, 0.14f, 0.002f, 0.06f);
        s.Tone(0.07f, 0.2f, b6 * 3f, b6 * 3f, 0.05f, 0.001f, 0.04f);
        s.Tone(0.2f, 0.4f, b6, b6, 0.16f, 0.002f, 0.12f, harmonics: 2);
        return new AudioClip("coin", s.Normalised(EffectPeak), EffectRate);
    }

    private static AudioClip MakeButton()
    {
        // A short soft click with a little wooden body under it.
        var s = new Synth(EffectRate, 0.08f);
        s.Noise(0f, 0.012f, 6000f, 2000f, 0.45f, 0.0005f, 0.003f);
        s.Tone(0f, 0.06f, 1400f, 900f, 0.45f, 0.001f, 0.012f);
        s.Tone(0f, 0.08f, 420f, 300f, 0.35f, 0.001f, 0.025f, harmonics: 2);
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

    /// <summary>The loop's bars: three sections of eight (A, B, A'), 72 seconds at 80 beats a minute.</summary>
    private const int MusicBars = 24;

    private static AudioClip MakeMusic()
    {
        var s = new Synth(MusicRate, Beat * 4f * MusicBars) { Wrap = true };

        // A: A minor, F, C, G twice. B: F, G, E minor, A minor, F, G, C, E. A': as A, ending on E to lead
        // back into the first A minor. Soft pads held across each bar, their tails running into the next
        // (and, past the last bar, into the first: the loop has no seam).
        int[][] chords =
        {
            [57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62],
            [53, 57, 60], [55, 59, 62], [52, 55, 59], [57, 60, 64], [53, 57, 60], [55, 59, 62], [48, 52, 55], [52, 56, 59],
            [57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59],
        };
        for (var bar = 0; bar < MusicBars; bar++)
        {
            var at = bar * Beat * 4f;
            foreach (var note in chords[bar])
            {
                var hz = Synth.NoteHz(note);
                s.Tone(at, Beat * 5.5f, hz, hz, 0.2f, 0.8f, 2.2f, harmonics: 2, vibrato: 0.004f);
            }

            var root = Synth.NoteHz(chords[bar][0] - 12);
            s.Tone(at, Beat * 2.2f, root, root, 0.2f, 0.05f, 1.2f, harmonics: 2);
            s.Tone(at + Beat * 2f, Beat * 2.2f, root * 1.5f, root * 1.5f, 0.12f, 0.05f, 1.2f, harmonics: 2);

            // In B a slow arpeggio of the chord an octave up, on the off-beats.
            if (bar is >= 8 and < 16)
            {
                for (var k = 0; k < 4; k++)
                {
                    var hz = Synth.NoteHz(chords[bar][k % 3] + 12);
                    s.Tone(at + (k + 0.5f) * Beat, Beat * 1.4f, hz, hz, 0.05f, 0.01f, 0.5f, harmonics: 1);
                }
            }
        }

        // A gentle pentatonic figure of plucked eighths over the pads; its phrases differ in each section.
        int[] figure = { 76, 79, 81, 84, 81, 79, 76, 74, 72, 74, 76, 79, 76, 74, 72, 69 };
        for (var i = 0; i < MusicBars * 8; i++)
        {
            var section = i / 64;
            if (i % 8 == 7 || (section == 1 && i % 4 == 3))
            {
                continue; // a breath at the end of each phrase, and more air in B
            }

            var note = figure[(i * 3 + i / 8 + section * 5) % figure.Length] + (section == 1 ? 2 : 0);
            var hz = Synth.NoteHz(note);
            s.Tone(i * Beat * 0.5f, Beat * 1.2f, hz, hz, section == 1 ? 0.07f : 0.09f, 0.004f, 0.3f, harmonics: 2);
        }

        return new AudioClip("music", s.Normalised(MusicPeak), MusicRate);
    }

    private static int s_musicStarted;

    /// <summary>The music once it is made, or null while it is still being made.</summary>
    public static AudioClip? MusicIfReady => Volatile.Read(ref s_music);

    /// <summary>
    /// Starts making the music on a worker thread, once: at over a minute long it takes a moment to make,
    /// and nothing waits for it. The music source plays silence until it arrives.
    /// </summary>
    public static void BeginMusic()
    {
        if (Interlocked.Exchange(ref s_musicStarted, 1) != 0 || MusicIfReady != null)
        {
            return;
        }

        new Thread(static () =>
        {
            var music = MakeMusic();
            Interlocked.CompareExchange(ref s_music, music, null);
        }) { IsBackground = true, Name = "music", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>A second of silence that the music source holds until the music is made.</summary>
    public static AudioClip MusicStandIn => s_standIn ??= new AudioClip("music", new float[MusicRate], MusicRate);

    private static AudioClip? s_standIn;
}
