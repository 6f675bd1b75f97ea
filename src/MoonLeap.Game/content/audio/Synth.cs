using System.Runtime.CompilerServices;

namespace MoonLeap.Game;

/// <summary>A tiny synthesiser for the game's sounds: tones, sweeps, noise and envelopes mixed into a buffer.</summary>
internal sealed class Synth
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSine();
    private uint _noise = 0x2545F491u;

    public Synth(int sampleRate, float seconds)
    {
        SampleRate = sampleRate;
        Buffer = new float[(int)(sampleRate * seconds)];
    }

    public int SampleRate { get; }

    public float[] Buffer { get; }

    /// <summary>When set, sound that runs past the end comes back in at the start (for loops).</summary>
    public bool Wrap { get; set; }

    private static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            t[i] = MathF.Sin(i * MathF.Tau / TableSize);
        }

        return t;
    }

    /// <summary>Sine of a phase counted in turns (zero or more).</summary>
    public static float Sine(float turns) => Sine(SineTable, turns);

    // Hot loops pass the table in a local: a static read inside an early-optimised loop costs a check each time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sine(float[] table, float turns)
    {
        var f = (turns - (int)turns) * TableSize;
        var i = (int)f;
        return table[i] + (table[i + 1] - table[i]) * (f - i);
    }

    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Mix(int i, float v)
    {
        if ((uint)i < (uint)Buffer.Length)
        {
            Buffer[i] += v;
        }
        else if (Wrap)
        {
            Buffer[((i % Buffer.Length) + Buffer.Length) % Buffer.Length] += v;
        }
    }

    /// <summary>
    /// A tone from start for length seconds, gliding exponentially from hz to endHz, with a quick
    /// attack and an exponential decay (decay = seconds to fall to about a third). Harmonics add
    /// odd overtones at 1/n² for a softer, rounder voice.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(float start, float length, float hz, float endHz, float gain, float attack = 0.005f, float decay = 0.2f, int harmonics = 1, float vibrato = 0f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var phase = 0f;

        // Glide and decay as running products: one multiply a sample instead of an exponential.
        var f = hz;
        var glide = MathF.Exp(MathF.Log(endHz / hz) / n);
        var env = 1f;
        var fall = MathF.Exp(-1f / (decay * SampleRate));
        var rise = 1f / (attack * SampleRate);
        var fadeFrom = n - (int)(0.004f * SampleRate);
        var vibPhase = 0f;
        var table = SineTable;
        var buffer = Buffer;
        for (var k = 0; k < n; k++)
        {
            var step = f / SampleRate;
            if (vibrato != 0f)
            {
                vibPhase += 5f / SampleRate;
                step *= 1f + vibrato * Sine(table, vibPhase);
            }

            phase += step;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            f *= glide;
            env *= fall;
            var amp = env * MathF.Min(1f, k * rise);

            // A short fade at the very end so no tone stops with a click.
            if (k > fadeFrom)
            {
                amp *= (n - k) / (float)(n - fadeFrom);
            }

            var v = Sine(table, phase);
            for (var h = 3; h <= harmonics * 2 - 1; h += 2)
            {
                v += Sine(table, phase * h) / (h * h);
            }

            var at = s0 + k;
            if ((uint)at < (uint)buffer.Length)
            {
                buffer[at] += v * amp * gain;
            }
            else
            {
                Mix(at, v * amp * gain);
            }
        }
    }

    /// <summary>Noise through a one-pole low-pass whose corner glides from hz to endHz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float start, float length, float hz, float endHz, float gain, float attack = 0.005f, float decay = 0.2f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var low = 0f;
        var a = 0f;
        var env = 1f;
        var fall = MathF.Exp(-1f / (decay * SampleRate));
        var rise = 1f / (attack * SampleRate);
        var fadeFrom = n - (int)(0.004f * SampleRate);
        for (var k = 0; k < n; k++)
        {
            // The filter corner moves slowly: working it out every 32 samples is plenty.
            if ((k & 31) == 0)
            {
                var corner = hz + (endHz - hz) * k / n;
                a = 1f - MathF.Exp(-MathF.Tau * corner / SampleRate);
            }

            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            var white = (_noise & 0xFFFF) / 32768f - 1f;
            low += (white - low) * a;
            env *= fall;
            var amp = env * MathF.Min(1f, k * rise);
            if (k > fadeFrom)
            {
                amp *= (n - k) / (float)(n - fadeFrom);
            }

            Mix(s0 + k, low * amp * gain);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalised(float peak)
    {
        var max = 0f;
        foreach (var v in Buffer)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < Buffer.Length; i++)
            {
                Buffer[i] *= k;
            }
        }

        return Buffer;
    }
}
