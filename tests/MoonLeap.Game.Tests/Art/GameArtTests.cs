/*
 * Checks the generated art by measuring its pixels and world sizes rather than comparing with
 * stored images. Sprites lists the expected sizes by name, and ByName turns each name into the
 * GameArt sprite under test. The other tests look for blank or duplicate pictures, sky seams,
 * characters that look too alike, dark fringes and drawing that changes between runs. They rely on
 * the private helpers at the end, which reduce textures to numbers such as a row difference or a
 * mean colour, and the thresholds in the tests apply to those scales.
 */
using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game.Tests.Art;

public class GameArtTests
{
    /// <summary>
    /// Names with their expected width and height in world units. Each name needs a matching arm in
    /// ByName. The sky panel comes to about 54 by 118.1 units, a little over two of its 58 unit
    /// periods high.
    /// </summary>
    public static TheoryData<string, float, float> Sprites() => new()
    {
        { "character 0", 4f / 3f, 4f / 3f },
        { "character 13", 4f / 3f, 4f / 3f },
        { "moon enemy", 1.2f, 1.2f },
        { "moon blue", 1.2f, 1.2f },
        { "goal", 1.2f, 1.2f },
        { "enemy", 1f, 1f },
        { "coin", 1f, 1f },
        { "fuel can", 0.8f, 1f },
        { "sky panel", 744f * 58f / 799f, 1627f * 58f / 799f },
        { "backdrop", 40f, 960f / 13.5f },
        { "glow", 1f, 1f },
        { "spark", 1f, 1f },
        { "shield", 128f / 120f, 128f / 120f },
        { "wave", 256f / 244f, 256f / 244f },
        { "finish line", 38f, 2.8f },
        { "wall", 1f, 32f },
        { "logo", 1f, 1f },
        { "level 1", 1f, 1f },
        { "level 27", 1f, 1f },
        { "loading 0", 1f, 1f },
        { "loading 3", 1f, 1f },
    };

    /// <summary>
    /// A name without an arm throws, so a row added to the table alone fails instead of being
    /// skipped.
    /// </summary>
    internal static Sprite ByName(string name) => name switch
    {
        "character 0" => GameArt.Character(0),
        "character 13" => GameArt.Character(13),
        "moon enemy" => GameArt.MoonEnemy,
        "moon blue" => GameArt.MoonBlue,
        "goal" => GameArt.Goal,
        "enemy" => GameArt.Enemy,
        "coin" => GameArt.Coin,
        "fuel can" => GameArt.FuelCan,
        "sky panel" => GameArt.SkyPanel,
        "backdrop" => GameArt.Backdrop,
        "glow" => GameArt.Glow,
        "spark" => GameArt.Spark,
        "shield" => GameArt.Shield,
        "wave" => GameArt.Wave,
        "finish line" => GameArt.FinishLine,
        "wall" => GameArt.Wall,
        "logo" => GameArt.Logo,
        "level 1" => GameArt.LevelIcon(1),
        "level 27" => GameArt.LevelIcon(27),
        "loading 0" => GameArt.LoadingPicture(0),
        "loading 3" => GameArt.LoadingPicture(3),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void SpritesHaveTheirWorldSizeAndShowSomething(string name, float width, float height)
    {
        var sprite = ByName(name);
        // Compared to three decimals, since the expected sizes are float quotients.
        Assert.Equal(width, sprite.WorldSize.X, 3);
        Assert.Equal(height, sprite.WorldSize.Y, 3);
        AssertShowsSomething(sprite.Texture);
    }

    [Fact]
    public void EveryCharacterLevelIconAndButtonIconIsDrawn()
    {
        var all = new List<Sprite>();
        for (var i = 0; i < 14; i++)
        {
            all.Add(GameArt.Character(i));
        }

        for (var stage = 1; stage <= GameArt.LevelIconCount; stage++)
        {
            all.Add(GameArt.LevelIcon(stage));
        }

        foreach (var name in GameArt.IconNames)
        {
            var icon = GameArt.Icon(name);
            // Fixes the width of every button icon texture at 64 pixels.
            Assert.Equal(64, icon.Texture.Width);
            all.Add(icon);
        }

        foreach (var s in all)
        {
            AssertShowsSomething(s.Texture);
        }

        // Distinct pictures, not one picture shared under many names.
        Assert.Equal(all.Count, all.Select(s => s.Texture).Distinct().Count());
        // Fixes the number of icons, so adding or removing one means changing this line too.
        Assert.Equal(25, GameArt.IconNames.Count);
    }

    [Fact]
    public void IconsAreWhiteGlyphsAndUnknownNamesAreRefused()
    {
        foreach (var name in GameArt.IconNames)
        {
            var px = GameArt.Icon(name).Texture.Pixels;
            for (var i = 0; i < px.Length; i += 4)
            {
                // Fully transparent pixels may hold any colour; any pixel with some alpha must be
                // pure white, even on a soft edge.
                if (px[i + 3] > 0)
                {
                    Assert.True(px[i] == 255 && px[i + 1] == 255 && px[i + 2] == 255, $"icon {name} has a coloured pixel");
                }
            }
        }

        Assert.Throws<ArgumentException>(() => GameArt.Icon("Pause"));
        // Characters run from 0 to 13, so 14 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.Character(14));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachStagesSkyRepeatsEvery58UnitsWithoutASeam(int look)
    {
        var sprite = GameArt.SkyPanelOf(look);
        var t = sprite.Texture;
        // The period in texture rows, rounded because units times pixels per unit is a float.
        var period = (int)MathF.Round(GameArt.SkyPeriod * sprite.PixelsPerUnit);
        Assert.Equal(58f, GameArt.SkyPeriod);
        Assert.True(t.Opaque);

        // Opaque, so a panel drawn over the other where they overlap shows exactly what was there.
        for (var i = 3; i < t.Pixels.Length; i += 4)
        {
            Assert.Equal(255, t.Pixels[i]);
        }

        // Every row beyond the period repeats the row a period away: the overlapping parts of two panels are the same.
        for (var y = period; y < t.Height; y += 7)
        {
            Assert.Equal(0f, RowDifference(t, y - period, y));
        }

        // Within the period, the last row runs on into the first like any two neighbouring rows.
        var overhang = (t.Height - period) / 2;
        var inner = new List<float>();
        for (var y = overhang + 1; y < overhang + period; y++)
        {
            inner.Add(RowDifference(t, y - 1, y));
        }

        inner.Sort();
        // The median difference between neighbouring rows, with the 95th percentile beside it as a
        // measure of the rougher places.
        var typical = inner[inner.Count / 2];
        var rough = inner[(int)(inner.Count * 0.95f)];
        // Compares the last row of the middle period with the row after it, which repeats the
        // period's first row. With a median of 0.002 and a 95th percentile of 0.005, the seam may
        // differ by up to 0.006.
        var seam = RowDifference(t, overhang + period - 1, overhang + period);
        Assert.True(seam <= MathF.Max(rough, typical * 3f), $"seam {seam:F4}, typical neighbour rows {typical:F4}");
    }

    /// <summary>
    /// Stages 1 to 9 take look 0, 10 to 18 look 1 and 19 to 27 look 2. The last two cases show that
    /// a stage outside the range falls back to the nearest look instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(18, 1)]
    [InlineData(19, 2)]
    [InlineData(27, 2)]
    [InlineData(0, 0)]
    [InlineData(99, 2)]
    public void EachPageOfNineLevelsHasItsOwnSky(int stage, int look)
    {
        Assert.Equal(look, GameArt.SkyLookOf(stage));
        // Same, not Equal: the stages of a page must share one sprite object.
        Assert.Same(GameArt.SkyPanelOf(look), GameArt.SkyPanelFor(stage));
    }

    [Fact]
    public void TheThreeSkiesDifferInTint()
    {
        var tints = new Vector3[3];
        for (var look = 0; look < 3; look++)
        {
            var px = GameArt.SkyPanelOf(look).Texture.Pixels;
            var sum = Vector3.Zero;
            for (var i = 0; i < px.Length; i += 4)
            {
                sum += new Vector3(px[i], px[i + 1], px[i + 2]);
            }

            // Dividing by the pixel count gives a mean colour on the 0 to 255 scale, which is the
            // scale of the 3 that the skies must differ by.
            tints[look] = sum / (px.Length / 4);
        }

        for (var a = 0; a < 3; a++)
        {
            for (var b = a + 1; b < 3; b++)
            {
                Assert.True(Vector3.Distance(tints[a], tints[b]) > 3f, $"skies {a} and {b}: mean colours {tints[a]} and {tints[b]}");
            }
        }
    }

    [Fact]
    public void CharactersArePairwiseDistinct()
    {
        var means = new Vector3[14];
        for (var i = 0; i < 14; i++)
        {
            means[i] = BodyMeanColour(GameArt.Character(i).Texture);
        }

        for (var a = 0; a < 14; a++)
        {
            for (var b = a + 1; b < 14; b++)
            {
                var pixels = BodyPixelDifference(GameArt.Character(a).Texture, GameArt.Character(b).Texture);
                var mean = Vector3.Distance(means[a], means[b]);
                // Colours are scaled to 0 to 1 here. Every pair must differ by more than 0.12 a
                // pixel on average.
                Assert.True(pixels > 0.12f, $"{GameArt.CharacterNames[a]} and {GameArt.CharacterNames[b]} differ by only {pixels:F3} a pixel");
                // Two characters of nearly the same mean colour still pass if their patterns
                // differ enough: with means 0.03 apart, 0.25 a pixel passes and 0.15 does not.
                Assert.True(mean > 0.04f || pixels > 0.2f, $"{GameArt.CharacterNames[a]} and {GameArt.CharacterNames[b]}: mean colours {mean:F3} apart");
            }
        }
    }

    [Fact]
    public void DrawingIsTheSameEveryTime()
    {
        // Paints the picture afresh and compares it with the one GameArt holds, so a painter that
        // used unseeded randomness would fail.
        Assert.Equal(SpacePainter.SkyPanel().Pixels, GameArt.SkyPanel.Texture.Pixels);
        Assert.Equal(ItemPainter.Enemy(bound: false).ToTexture("a").Pixels, GameArt.Enemy.Texture.Pixels);
        var canvas = new ArtCanvas(128, 128);
        // Repeats the character's drawing by hand; size, centre and radius must match what GameArt
        // uses, or the pixels differ.
        SpherePainter.Paint(canvas, 64f, 64f, 48f, PlanetLooks.Character(5));
        Assert.Equal(canvas.ToTexture("a").Pixels, GameArt.Character(5).Texture.Pixels);
    }

    [Fact]
    public void TransparentBordersCarryTheEdgeColourSoScalingLeavesNoDarkFringe()
    {
        foreach (var t in new[] { GameArt.Coin.Texture, GameArt.LevelIcon(4).Texture, GameArt.Icon("star").Texture })
        {
            var dark = 0;
            var edge = 0;
            for (var y = 1; y < t.Height - 1; y++)
            {
                for (var x = 1; x < t.Width - 1; x++)
                {
                    var o = (y * t.Width + x) * 4;
                    // Keeps only fully transparent pixels whose right-hand neighbour is at least
                    // half opaque; o + 7 is that neighbour's alpha. Ending x before the last
                    // column keeps the neighbour in the same row.
                    if (t.Pixels[o + 3] != 0 || t.Pixels[o + 7] < 128)
                    {
                        continue;
                    }

                    edge++;
                    // A sum below 30 out of 765 is close to black, which filtering would blend
                    // into the visible edge.
                    if (t.Pixels[o] + t.Pixels[o + 1] + t.Pixels[o + 2] < 30)
                    {
                        dark++;
                    }
                }
            }

            // Without this, a texture with no such edge would pass the next check having tested
            // nothing.
            Assert.True(edge > 0, $"{t.Name} has no hard edge to look at");
            Assert.Equal(0, dark);
        }
    }

    [Fact]
    public void LoadDrawsEverythingOnce()
    {
        GameArt.Load();
        var first = GameArt.MoonBlue;
        // A second load must keep the sprites already drawn, so references held elsewhere stay the
        // current ones.
        GameArt.Load();
        Assert.Same(first, GameArt.MoonBlue);
        // An index past the last picture wraps round: 5 gives the same sprite as 1, as in a cycle
        // of four.
        Assert.Same(GameArt.LoadingPicture(1), GameArt.LoadingPicture(5));
    }

    private static void AssertShowsSomething(Texture t)
    {
        var px = t.Pixels;
        var visible = 0;
        var first = (px[0], px[1], px[2], px[3]);
        var varied = false;
        for (var i = 0; i < px.Length; i += 4)
        {
            // An alpha of 8 or less counts as invisible.
            if (px[i + 3] > 8)
            {
                visible++;
            }

            // Compares all four bytes with the first pixel, so one colour on a transparent ground
            // counts as varied.
            varied |= (px[i], px[i + 1], px[i + 2], px[i + 3]) != first;
        }

        // Demands more than a fiftieth of the pixels: a 128 by 128 texture has 16384, so at least
        // 328 must be visible.
        Assert.True(visible > px.Length / 4 / 50, $"{t.Name}: only {visible} visible pixels");
        Assert.True(varied, $"{t.Name} is one flat colour");
    }

    /// <summary>
    /// Mean difference between two rows on a 0 to 1 scale. Each product reaches at most 255 * 255 =
    /// 65025, so an opaque white row against a fully transparent one gives exactly 1, and equal
    /// rows give 0.
    /// </summary>
    private static float RowDifference(Texture t, int y0, int y1)
    {
        var sum = 0f;
        for (var x = 0; x < t.Width; x++)
        {
            var a = (y0 * t.Width + x) * 4;
            var b = (y1 * t.Width + x) * 4;
            for (var c = 0; c < 4; c++)
            {
                // Premultiplied, so the colour under a transparent pixel does not count.
                sum += MathF.Abs(t.Pixels[a + c] * t.Pixels[a + 3] - t.Pixels[b + c] * t.Pixels[b + 3]) / 65025f;
            }
        }

        return sum / (t.Width * 4);
    }

    /// <summary>Pixels inside 0.9 of the planet body (48 pixels round the centre of the 128 square).</summary>
    private static IEnumerable<int> BodyPixels(Texture t)
    {
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                // Measures from the pixel's middle, hence the half. The fixed centre of 64 means
                // the texture must be 128 square.
                var dx = x + 0.5f - 64f;
                var dy = y + 0.5f - 64f;
                // 0.9 of the 48 pixel radius is 43.2, taken as 43, which leaves the rim out of the
                // comparison.
                if (dx * dx + dy * dy < 43f * 43f)
                {
                    // Yields the byte offset of the pixel's red, so callers read green and blue at
                    // the next two.
                    yield return (y * t.Width + x) * 4;
                }
            }
        }
    }

    /// <summary>
    /// Averages red, green and blue over the body, each scaled to 0 to 1; alpha is not weighed.
    /// </summary>
    private static Vector3 BodyMeanColour(Texture t)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var o in BodyPixels(t))
        {
            sum += new Vector3(t.Pixels[o], t.Pixels[o + 1], t.Pixels[o + 2]) / 255f;
            n++;
        }

        return sum / n;
    }

    /// <summary>
    /// Averages the colour distance pixel by pixel, so it also sees patterns that a mean colour
    /// hides. The offsets come from a and are used for b as well, so both textures must have the
    /// same size.
    /// </summary>
    private static float BodyPixelDifference(Texture a, Texture b)
    {
        var sum = 0f;
        var n = 0;
        foreach (var o in BodyPixels(a))
        {
            sum += Vector3.Distance(
                new Vector3(a.Pixels[o], a.Pixels[o + 1], a.Pixels[o + 2]) / 255f,
                new Vector3(b.Pixels[o], b.Pixels[o + 1], b.Pixels[o + 2]) / 255f);
            n++;
        }

        return sum / n;
    }
}
