/*
 * Checks the lazy side of Texture: a painter callback handed to the constructor fills the byte
 * array only when Pixels is first read. One test races four threads for that first read and
 * expects a single paint and one shared array. The other makes the painter throw and expects the
 * texture to stay unpainted, so that the next read runs it again.
 */
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

[Collection(OneAtATime.Name)]
public sealed class TextureTests
{
    [Fact]
    public void A_deferred_picture_is_painted_once_when_its_pixels_are_first_wanted_whoever_asks()
    {
        var paints = 0;
        var texture = new Texture(4, 2, "late", bytes =>
        {
            Interlocked.Increment(ref paints);
            // Holds the painter open long enough for the other threads to arrive while it runs.
            Thread.Sleep(20);
            bytes[0] = 7;
        });

        // Its size is known at once, and nothing is painted for it.
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.False(texture.IsPainted);
        Assert.Equal(0, paints);
        var version = texture.Version;

        var threads = new Thread[4];
        var seen = new byte[threads.Length][];
        for (var i = 0; i < threads.Length; i++)
        {
            // The lambda needs its own copy, since a for variable is shared by the closures.
            var k = i;
            threads[i] = new Thread(() => seen[k] = texture.Pixels);
            threads[i].Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.Equal(1, paints);
        Assert.True(texture.IsPainted);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        // 4 by 2 pixels at four bytes each.
        Assert.Equal(32, seen[0].Length);
        Assert.Equal(7, seen[0][0]);
        // The backend sees a new version, so it uploads the painted pixels.
        Assert.NotEqual(version, texture.Version);
    }

    [Fact]
    public void A_painter_that_fails_fails_whoever_asks_and_a_later_ask_tries_again()
    {
        var fail = true;
        var texture = new Texture(1, 1, "flaky", bytes =>
        {
            if (fail)
            {
                throw new InvalidOperationException("no paint");
            }

            bytes[3] = 255;
        });

        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.False(texture.IsPainted);
        fail = false;
        Assert.Equal(255, texture.Pixels[3]);
    }
}
