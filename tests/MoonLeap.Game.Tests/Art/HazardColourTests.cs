using MoonLeap.Engine;

namespace MoonLeap.Game.Tests.Art;

/// <summary>Danger wears one colour family that nothing safe shares, and its shape reads without colour.</summary>
public sealed class HazardColourTests
{
    /// <summary>The share of a picture's visible pixels that are bright, strongly coloured crimson to red (hue 330° to 15°).</summary>
    private static float HazardShare(Texture t)
    {
        var px = t.Pixels;
        var seen = 0;
        var hazard = 0;
        for (var o = 0; o < px.Length; o += 4)
        {
            if (px[o + 3] < 128)
            {
                continue;
            }

            seen++;
            float r = px[o] / 255f, g = px[o + 1] / 255f, b = px[o + 2] / 255f;
            var max = MathF.Max(r, MathF.Max(g, b));
            var min = MathF.Min(r, MathF.Min(g, b));
            if (max < 0.55f || max - min < 0.5f * max || max != r)
            {
                continue;
            }

            var hue = 60f * (g - b) / (max - min);
            if (hue < 0f)
            {
                hue += 360f;
            }

            if (hue >= 330f || hue <= 15f)
            {
                hazard++;
            }
        }

        return seen == 0 ? 0f : hazard / (float)seen;
    }

    public static TheoryData<string> SafeThings()
    {
        var data = new TheoryData<string>();
        for (var i = 0; i < PlanetLooks.CharacterCount; i++)
        {
            data.Add("character " + i);
        }

        data.Add("moon-enemy");
        data.Add("moon-blue");
        data.Add("moon-goal");
        data.Add("coin");
        data.Add("fuel-can");
        data.Add("star");
        return data;
    }

    private static Texture Picture(string name) => name switch
    {
        "moon-enemy" => GameArt.MoonEnemy.Texture,
        "moon-blue" => GameArt.MoonBlue.Texture,
        "moon-goal" => GameArt.Goal.Texture,
        "coin" => GameArt.Coin.Texture,
        "fuel-can" => GameArt.FuelCan.Texture,
        "star" => GameArt.Icon("star").Texture,
        _ => GameArt.Character(int.Parse(name["character ".Length..], System.Globalization.CultureInfo.InvariantCulture)).Texture,
    };

    [Fact]
    public void Both_kinds_of_mine_are_mostly_hazard_crimson_and_the_bound_one_wears_a_light_collar_the_free_one_lacks()
    {
        Assert.True(HazardShare(GameArt.Enemy.Texture) > 0.35f, $"free mine {HazardShare(GameArt.Enemy.Texture):F3}");
        Assert.True(HazardShare(GameArt.BoundEnemy.Texture) > 0.25f, $"bound mine {HazardShare(GameArt.BoundEnemy.Texture):F3}");

        // Without colour the two still differ: the collar is a ring of near-white stripes round the core.
        static int LightOnCollar(Texture t)
        {
            var n = 0;
            var c = t.Width / 2f;
            for (var y = 0; y < t.Height; y++)
            {
                for (var x = 0; x < t.Width; x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                    var o = (y * t.Width + x) * 4;
                    if (MathF.Abs(d - 26f) < 1.5f && t.Pixels[o] > 230 && t.Pixels[o + 1] > 220 && t.Pixels[o + 2] > 220)
                    {
                        n++;
                    }
                }
            }

            return n;
        }

        Assert.True(LightOnCollar(GameArt.BoundEnemy.Texture) > 60 * LightOnCollar(GameArt.Enemy.Texture) / 10 + 40);
    }

    [Theory]
    [MemberData(nameof(SafeThings))]
    public void Nothing_safe_wears_the_hazard_colour(string name)
    {
        var share = HazardShare(Picture(name));
        Assert.True(share < 0.03f, $"{name}: {share:P1} of its pixels are hazard crimson");
    }

    /// <summary>The mean colour of a picture's visible pixels, as hue (degrees) and brightness (Rec. 709 luma).</summary>
    private static (float Hue, float Luma) MeanLook(Texture t)
    {
        var px = t.Pixels;
        float r = 0f, g = 0f, b = 0f;
        var n = 0;
        for (var o = 0; o < px.Length; o += 4)
        {
            if (px[o + 3] < 200)
            {
                continue;
            }

            r += px[o];
            g += px[o + 1];
            b += px[o + 2];
            n++;
        }

        r /= n * 255f;
        g /= n * 255f;
        b /= n * 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        var hue = d <= 0f ? 0f : max == r ? 60f * ((g - b) / d) : max == g ? 60f * ((b - r) / d + 2f) : 60f * ((r - g) / d + 4f);
        return ((hue + 360f) % 360f, 0.2126f * r + 0.7152f * g + 0.0722f * b);
    }

    [Fact]
    public void The_starting_ball_the_moons_and_the_fuel_cans_are_apart_in_hue_or_brightness()
    {
        var looks = new[]
        {
            ("ball", MeanLook(GameArt.Character(0).Texture)),
            ("jade moon", MeanLook(GameArt.MoonEnemy.Texture)),
            ("blue moon", MeanLook(GameArt.MoonBlue.Texture)),
            ("fuel can", MeanLook(GameArt.FuelCan.Texture)),
        };
        for (var a = 0; a < looks.Length; a++)
        {
            for (var b = a + 1; b < looks.Length; b++)
            {
                var (ha, la) = looks[a].Item2;
                var (hb, lb) = looks[b].Item2;
                var hue = MathF.Abs(ha - hb);
                hue = MathF.Min(hue, 360f - hue);
                Assert.True(hue >= 20f || MathF.Abs(la - lb) >= 0.15f,
                    $"{looks[a].Item1} (hue {ha:F0}, luma {la:F2}) and {looks[b].Item1} (hue {hb:F0}, luma {lb:F2}) look alike");
            }
        }

        // The can is not the colour of the green "Next Level" button either.
        var (canHue, _) = looks[3].Item2;
        Assert.True(MathF.Abs(canHue - 150f) > 40f, $"fuel can hue {canHue:F0}");
    }

    /// <summary>Colour-vision simulations (Machado, Oliveira and Fernandes 2009, full severity), applied to sRGB values as the screenshots' check does.</summary>
    private static readonly float[][] s_simulations =
    [
        [1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f],
        [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
    ];

    /// <summary>The brightness (luma) of a picture's visible pixels under a simulation: their mean and the spread between the darkest and brightest tenth.</summary>
    private static (float Mean, float Spread) Brightness(Texture t, float[] m)
    {
        var px = t.Pixels;
        var lumas = new List<float>();
        for (var o = 0; o < px.Length; o += 4)
        {
            if (px[o + 3] < 200)
            {
                continue;
            }

            float r = px[o] / 255f, g = px[o + 1] / 255f, b = px[o + 2] / 255f;
            var r2 = Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f);
            var g2 = Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f);
            var b2 = Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f);
            lumas.Add(0.2126f * r2 + 0.7152f * g2 + 0.0722f * b2);
        }

        lumas.Sort();
        var mean = 0f;
        foreach (var l in lumas)
        {
            mean += l;
        }

        return (mean / lumas.Count, lumas[lumas.Count * 9 / 10] - lumas[lumas.Count / 10]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Seen_without_full_colour_vision_a_mine_still_stands_off_the_sky_and_apart_from_coins_and_cans_by_brightness(int simulation)
    {
        var m = s_simulations[simulation];
        var mine = Brightness(GameArt.Enemy.Texture, m);
        // The deep sky behind everything is near black (luma about 0.02): the mine's body is several times brighter.
        Assert.True(mine.Mean > 0.12f, $"mine luma {mine.Mean:F3}");
        // Its dark rim and white-hot eye and tips give it a strong inner contrast that round, even safe things lack.
        Assert.True(mine.Spread > 0.25f, $"mine spread {mine.Spread:F3}");
        foreach (var safe in new[] { GameArt.Coin.Texture, GameArt.FuelCan.Texture })
        {
            var b = Brightness(safe, m);
            Assert.True(b.Mean - mine.Mean > 0.15f, $"{safe.Name} luma {b.Mean:F3} against the mine's {mine.Mean:F3}");
        }
    }
}
