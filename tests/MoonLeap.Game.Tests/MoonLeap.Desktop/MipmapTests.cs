/*
 * Checks the smaller copies of a picture that Mipmaps builds, laid end to end in one array with
 * the full-size level first.
 */
using MoonLeap.Desktop;

namespace MoonLeap.Game.Tests.Desktop;

public sealed class MipmapTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(200, 360, 9)]
    [InlineData(5, 1, 3)]
    public void A_chain_halves_down_to_one_pixel_as_the_card_counts_its_levels(int w, int h, int levels)
    {
        // The larger side sets the count: 360 goes 180, 90, 45, 22, 11, 5, 2, 1, which makes 9
        // levels.
        Assert.Equal(levels, Mipmaps.LevelCount(w, h));
        var size = 0;
        for (int lw = w, lh = h, i = 0; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            size += lw * lh * 4;
        }

        Assert.Equal(size, Mipmaps.Chain(new byte[w * h * 4], w, h).Length);
    }

    [Fact]
    public void Clear_pixels_do_not_darken_the_colour_beside_them()
    {
        // One opaque white pixel among three clear black ones: the level below is white, a quarter opaque.
        byte[] px = [255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        var chain = Mipmaps.Chain(px, 2, 2);
        Assert.Equal(px, chain[..16]);
        // Colour is weighted by alpha, so the clear black pixels add none; alpha is a plain
        // average, 255 / 4 = 63.75, rounded to 64.
        Assert.Equal(new byte[] { 255, 255, 255, 64 }, chain[16..]);
    }

    [Fact]
    public void A_white_font_atlas_averages_only_its_alpha()
    {
        // Two bytes a pixel, white then alpha: the alphas 255, 0, 0 and 101 average to 356 / 4 =
        // 89.
        byte[] px = [255, 255, 255, 0, 255, 0, 255, 101];
        var chain = Mipmaps.WhiteAlphaChain(px, 2, 2);
        Assert.Equal(new byte[] { 255, 89 }, chain[8..]);
    }
}
