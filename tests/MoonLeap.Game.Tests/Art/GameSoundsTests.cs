using MoonLeap.Engine;

namespace MoonLeap.Game.Tests.Art;

public class GameSoundsTests
{
    public static TheoryData<string, float, float> Clips() => new()
    {
        { "jump", 0.1f, 0.5f },
        { "coin", 0.2f, 0.8f },
        { "button", 0.02f, 0.15f },
        { "death", 0.3f, 1.2f },
        { "wave", 0.3f, 1.2f },
        { "win", 0.6f, 2f },
        { "land", 0.1f, 0.6f },
        { "music", 60f, 90f },
    };

    private static AudioClip ByName(string name) => name switch
    {
        "jump" => GameSounds.Jump,
        "coin" => GameSounds.Coin,
        "button" => GameSounds.Button,
        "death" => GameSounds.Death,
        "wave" => GameSounds.Wave,
        "win" => GameSounds.Win,
        "land" => GameSounds.Land,
        "music" => GameSounds.Music,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreAudibleCleanAndShort(string name, float minSeconds, float maxSeconds)
    {
        var clip = ByName(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var peak = 0f;
        foreach (var v in clip.Samples)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        Assert.InRange(peak, 0.3f, 1f);

        // Effects end in silence: nothing is cut off with a click.
        if (name != "music")
        {
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends at {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void MusicLoopJoinsWithoutAJump()
    {
        var s = GameSounds.Music.Samples;
        var steps = new float[s.Length - 1];
        var bends = new float[s.Length - 2];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
            if (i > 1)
            {
                bends[i - 2] = MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
            }
        }

        Array.Sort(steps);
        Array.Sort(bends);

        // Measured against what is typical inside the loop, not against its extremes (which half of all
        // random cuts would pass): no jump across the join beyond nine in ten of the inner steps, and no
        // kink either, the wave bending across the join no more than it usually does.
        var step = MathF.Abs(s[0] - s[^1]);
        var typicalStep = steps[steps.Length * 9 / 10];
        Assert.True(step <= typicalStep, $"seam step {step}, nine in ten inner steps at most {typicalStep}");
        var bend = MathF.Max(MathF.Abs(s[0] - 2 * s[^1] + s[^2]), MathF.Abs(s[1] - 2 * s[0] + s[^1]));
        var typicalBend = bends[bends.Length / 2];
        Assert.True(bend <= typicalBend, $"bend across the seam {bend}, median inner bend {typicalBend}");

        // And the loop does not start from silence: the pads run across the seam.
        var rms = 0f;
        for (var i = 0; i < 2000; i++)
        {
            rms += s[i] * s[i];
        }

        Assert.True(MathF.Sqrt(rms / 2000) > 0.01f);
    }
}
