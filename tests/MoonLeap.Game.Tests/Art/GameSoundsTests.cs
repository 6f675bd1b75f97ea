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
        var typicalStep = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        }

        // The step from the last sample back to the first is no bigger than steps inside the loop.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalStep, $"seam step {MathF.Abs(s[0] - s[^1])}, largest inner step {typicalStep}");

        // And the loop does not start from silence: the pads run across the seam.
        var rms = 0f;
        for (var i = 0; i < 2000; i++)
        {
            rms += s[i] * s[i];
        }

        Assert.True(MathF.Sqrt(rms / 2000) > 0.01f);
    }
}
