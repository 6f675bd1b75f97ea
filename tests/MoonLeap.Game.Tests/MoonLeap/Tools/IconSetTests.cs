/*
 * Writes the icon set to a temporary folder and reads the files back as bytes, comparing the size
 * inside each PNG with the size its chunk type or folder name promises. A second test stays in
 * memory and compares the logo drawn at two sizes. xUnit builds a new instance for each test, so
 * each has its own folder name, and Dispose removes what was written.
 */
using System.Buffers.Binary;
using System.Text;

namespace MoonLeap.Game.Tests.Executable.Tools;

public sealed class IconSetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "moonleap-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is only named by the field, and the logo test never writes to it, so it may
        // not exist.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void TheMacIconHoldsEverySizeUpTo1024AndTheLinuxOnesTheirFolderSize()
    {
        var written = IconSet.Write(_folder);

        // An .icns is typed chunks, each a PNG whose header gives its real size.
        var icns = File.ReadAllBytes(Path.Combine(_folder, "moonleap.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The length after the four-letter mark counts the whole file, its own 8-byte header
        // included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        // Chunks start after the 8-byte file header. A chunk's length includes its own 8 bytes of
        // type and length, so a 100-byte PNG has length 108 and the next chunk starts 108 further
        // on. A length below 8 makes the slice throw, so the loop cannot hang on a zero.
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            found.Add((Encoding.ASCII.GetString(icns, at, 4), PngSide(icns.AsSpan(at + 8, length - 8))));
            at += length;
        }

        Assert.Equal(
            new[] { ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024) },
            found);

        foreach (var size in IconSet.LinuxSizes)
        {
            var png = Path.Combine(_folder, "hicolor", $"{size}x{size}", "apps", "moonleap.png");
            Assert.Contains(png, written);
            Assert.Equal(size, PngSide(File.ReadAllBytes(png)));
        }
    }

    [Fact]
    public void TheLargeLogoIsDrawnNotBlownUp()
    {
        // Drawn at 1024 and scaled back down, the logo matches the one drawn at 256 closely; a blank or
        // misplaced large drawing would not.
        var small = BadgePainter.Logo().ToTexture("small").Pixels;
        var large = BadgePainter.Logo(1024).ToTexture("large");
        var down = IconSet.Resample(large.Pixels, large.Width, 256);
        double difference = 0;
        for (var i = 0; i < small.Length; i++)
        {
            // Summed over all channel values and divided below, so soft edges may differ a lot
            // while the mean stays under 6.
            difference += Math.Abs(small[i] - down[i]);
        }

        Assert.True(difference / small.Length < 6, $"mean difference {difference / small.Length:0.00} per channel");
    }

    /// <summary>
    /// Reads the side of a square PNG. The 8-byte signature, whose letters start at byte 1, and the
    /// 8 bytes of chunk length and type put the width at 16 and the height at 20.
    /// </summary>
    private static int PngSide(ReadOnlySpan<byte> png)
    {
        Assert.True(png[1..4].SequenceEqual("PNG"u8));
        var width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(png[20..]));
        return width;
    }
}
