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

    /// <summary>Sine of a phase counted in turns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float turns)
    {
        var f = (turns - MathF.Floor(turns)) * TableSize;
        var i = (int)f;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * (f - i);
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
        var ratio = MathF.Log(endHz / hz);
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)SampleRate;
            var f = hz * MathF.Exp(ratio * k / n) * (1f + vibrato * Sine(t * 5f));
            phase += f / SampleRate;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);

            // A short fade at the very end so no tone stops with a click.
            var tail = MathF.Min(1f, (n - k) / (0.004f * SampleRate));
            var v = Sine(phase);
            for (var h = 3; h <= harmonics * 2 - 1; h += 2)
            {
                v += Sine(phase * h) / (h * h);
            }

            Mix(s0 + k, v * env * tail * gain);
        }
    }

    /// <summary>Noise through a one-pole low-pass whose corner glides from hz to endHz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float start, float length, float hz, float endHz, float gain, float attack = 0.005f, float decay = 0.2f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var low = 0f;
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)SampleRate;
            var corner = hz + (endHz - hz) * k / n;
            var a = 1f - MathF.Exp(-MathF.Tau * corner / SampleRate);
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            var white = (_noise & 0xFFFF) / 32768f - 1f;
            low += (white - low) * a;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);
            var tail = MathF.Min(1f, (n - k) / (0.004f * SampleRate));
            Mix(s0 + k, low * env * tail * gain);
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
