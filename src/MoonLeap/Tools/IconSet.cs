using System.Text;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The game's icon files, drawn from its logo: PNGs in the sizes Linux desktops look for (the hicolor
/// theme's folders), one .ico for Windows and one .icns for macOS, both holding PNG images.
/// Run by <c>moonleap icons DIR</c>; the results are kept under packaging/icons in the repository.
/// </summary>
public static class IconSet
{
    /// <summary>The hicolor sizes of a Linux icon; the logo is drawn at 256, the largest.</summary>
    public static readonly int[] LinuxSizes = { 16, 32, 48, 64, 128, 256 };

    /// <summary>What Windows shows in the task bar, Explorer's lists and large tiles.</summary>
    public static readonly int[] WindowsSizes = { 16, 32, 48, 256 };

    /// <summary>
    /// macOS's PNG icon types by size in pixels: every point size from 16 to 512 once and at twice its
    /// pixels for Retina screens (ic11 to ic14, and ic10, the 1024-pixel one).
    /// </summary>
    public static readonly (string Type, int Size)[] MacTypes =
    {
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>The logo is drawn at 256 pixels for the sizes up to that, and at 1024 for the larger ones.</summary>
    private const int LargeSize = 1024;

    /// <summary>Writes every icon file into a folder; returns the files written.</summary>
    public static List<string> Write(string folder)
    {
        var logo = BadgePainter.Logo().ToTexture("logo");
        Texture? large = null;
        var written = new List<string>();
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                var from = size <= logo.Width ? logo : large ??= BadgePainter.Logo(LargeSize).ToTexture("logo");
                pngs[size] = png = PngEncoder.Encode(size, size, Resample(from.Pixels, from.Width, size));
            }

            return png;
        }

        foreach (var size in LinuxSizes)
        {
            var dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            written.Add(Save(Path.Combine(dir, "moonleap.png"), Png(size)));
        }

        var ico = new List<(int, byte[])>();
        foreach (var size in WindowsSizes)
        {
            ico.Add((size, Png(size)));
        }

        written.Add(Save(Path.Combine(folder, "moonleap.ico"), Ico(ico)));

        var icns = new List<(string, byte[])>();
        foreach (var (type, size) in MacTypes)
        {
            icns.Add((type, Png(size)));
        }

        written.Add(Save(Path.Combine(folder, "moonleap.icns"), Icns(icns)));
        return written;
    }

    private static string Save(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A square RGBA picture scaled down to <paramref name="size"/>: each new pixel is the average of the
    /// source pixels under it, weighted by alpha, so the see-through edge does not darken.
    /// </summary>
    public static byte[] Resample(byte[] rgba, int from, int size)
    {
        if (size == from)
        {
            return (byte[])rgba.Clone();
        }

        var result = new byte[size * size * 4];
        var scale = (double)from / size;
        for (var y = 0; y < size; y++)
        {
            int y0 = (int)(y * scale), y1 = Math.Max(y0 + 1, (int)Math.Ceiling((y + 1) * scale));
            for (var x = 0; x < size; x++)
            {
                int x0 = (int)(x * scale), x1 = Math.Max(x0 + 1, (int)Math.Ceiling((x + 1) * scale));
                double r = 0, g = 0, b = 0, a = 0;
                var n = 0;
                for (var sy = y0; sy < Math.Min(y1, from); sy++)
                {
                    for (var sx = x0; sx < Math.Min(x1, from); sx++)
                    {
                        var i = (sy * from + sx) * 4;
                        var alpha = rgba[i + 3] / 255.0;
                        r += rgba[i] * alpha;
                        g += rgba[i + 1] * alpha;
                        b += rgba[i + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }

                var o = (y * size + x) * 4;
                if (a > 0)
                {
                    result[o] = (byte)Math.Round(r / a);
                    result[o + 1] = (byte)Math.Round(g / a);
                    result[o + 2] = (byte)Math.Round(b / a);
                }

                result[o + 3] = (byte)Math.Round(a / n * 255.0);
            }
        }

        return result;
    }

    /// <summary>An .ico: a directory of images, each entry a PNG (Windows reads PNG entries of any size).</summary>
    public static byte[] Ico(List<(int Size, byte[] Png)> images)
    {
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            w.Write(png);
        }

        w.Flush();
        return file.ToArray();
    }

    /// <summary>An .icns: "icns", the file's length, then typed entries with their lengths (big-endian), each a PNG.</summary>
    public static byte[] Icns(List<(string Type, byte[] Png)> images)
    {
        var length = 8;
        foreach (var (_, png) in images)
        {
            length += 8 + png.Length;
        }

        var file = new byte[length];
        var at = 0;
        Tag(file, ref at, "icns", length);
        foreach (var (type, png) in images)
        {
            Tag(file, ref at, type, 8 + png.Length);
            png.CopyTo(file, at);
            at += png.Length;
        }

        return file;
    }

    private static void Tag(byte[] file, ref int at, string type, int length)
    {
        Encoding.ASCII.GetBytes(type, 0, 4, file, at);
        file[at + 4] = (byte)(length >> 24);
        file[at + 5] = (byte)(length >> 16);
        file[at + 6] = (byte)(length >> 8);
        file[at + 7] = (byte)length;
        at += 8;
    }
}
