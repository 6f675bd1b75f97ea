using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>How much a picture varies: a blank or single-colour screenshot shows a spread near zero.</summary>
public readonly record struct PngStats(int Width, int Height, double Mean, double StdDev, int Colours)
{
    /// <summary>A drawn frame of the game has stars, moons and text: far more than this spread and this many colours.</summary>
    public const double MinStdDev = 4.0;

    public const int MinColours = 16;

    public bool LooksBlank => Width == 0 || StdDev < MinStdDev || Colours < MinColours;

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"width\":{Width},\"height\":{Height},\"mean\":{Mean:0.##},\"stddev\":{StdDev:0.##},\"colours\":{Colours},\"blank\":{(LooksBlank ? "true" : "false")}}}");

    /// <summary>Larger files are not read: a screenshot of the window is a few hundred KB.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Larger pictures are not decoded (8192 × 8192 RGBA is already 256 MB).</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Reads a PNG (Raylib's decoder; no window needed) and measures its brightness spread. Only a regular file
    /// of at most <see cref="MaxFileBytes"/> is read, and its header must give at most <see cref="MaxSide"/>
    /// pixels a side before anything is decoded.
    /// </summary>
    public static unsafe PngStats Measure(string path)
    {
        byte[] file;
        try
        {
            file = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            throw new FileNotFoundException($"no such picture: {path}", path);
        }
        catch (FileRefusedException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}");
        }

        var (width, height) = HeaderSize(file, path);
        if (width > MaxSide || height > MaxSide)
        {
            throw new InvalidDataException($"{path}: the picture is {width}×{height} pixels, more than {MaxSide} a side");
        }

        CheckInflatedSize(file, path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.LoadImageFromMemory(".png", file);
        if (image.Width == 0 || image.Data == null)
        {
            throw new InvalidDataException($"not a readable picture: {path}");
        }

        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return Of(bytes, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The PNG signature, then the IHDR chunk: its length, its name, then width and height (big-endian).
    private static (long Width, long Height) HeaderSize(ReadOnlySpan<byte> file, string path)
    {
        if (file.Length < 24 || !file[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]) || !file[12..16].SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException($"not a readable picture: {path}");
        }

        return (BinaryPrimitives.ReadUInt32BigEndian(file[16..]), BinaryPrimitives.ReadUInt32BigEndian(file[20..]));
    }

    /// <summary>
    /// The decoder inflates the whole picture data before it looks at it, so a small file of zeros that
    /// inflates to gigabytes would take that much memory. The data is inflated here first, into a small buffer
    /// that is only counted, and refused once it passes what the declared size, depth and colours need.
    /// </summary>
    internal static void CheckInflatedSize(ReadOnlySpan<byte> file, string path)
    {
        var width = BinaryPrimitives.ReadUInt32BigEndian(file[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(file[20..]);
        if (file.Length < 33)
        {
            throw new InvalidDataException($"not a readable picture: {path}");
        }

        var needed = DataBytes(width, height, file[24], file[25], file[28]) ?? throw new InvalidDataException($"not a readable picture: {path}");
        using var data = new MemoryStream();
        var at = 8;
        while (at + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > (uint)(file.Length - at - 12))
            {
                break; // cut short: the decoder says so
            }

            if (file.Slice(at + 4, 4).SequenceEqual("IDAT"u8))
            {
                data.Write(file.Slice(at + 8, (int)length));
            }

            at += 12 + (int)length;
        }

        data.Position = 0;
        using var inflate = new ZLibStream(data, CompressionMode.Decompress);
        var buffer = new byte[64 * 1024];
        long total = 0;
        int n;
        while ((n = inflate.Read(buffer)) > 0)
        {
            total += n;
            if (total > needed)
            {
                throw new InvalidDataException($"{path}: the picture data inflates past the {needed} bytes that {width}×{height} pixels need");
            }
        }
    }

    /// <summary>The bytes of filtered picture data a PNG of this size and format holds (every Adam7 pass, when interlaced); null for a format that does not exist.</summary>
    internal static long? DataBytes(long width, long height, int bitDepth, int colourType, int interlace)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16) || interlace > 1)
        {
            return null;
        }

        long bitsPerPixel = channels * bitDepth;
        long Rows(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + (w * bitsPerPixel + 7) / 8);
        if (interlace == 0)
        {
            return Rows(width, height);
        }

        // Adam7: each pass's start and step, across and down.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (var pass = 0; pass < 7; pass++)
        {
            total += Rows((width - x0[pass] + dx[pass] - 1) / dx[pass], (height - y0[pass] + dy[pass] - 1) / dy[pass]);
        }

        return total;
    }

    /// <summary>The figures of RGBA pixels: brightness mean and spread, and the number of distinct colours (up to 4096 counted).</summary>
    public static PngStats Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        double sum = 0, sumSq = 0;
        var seen = new HashSet<int>();
        var n = width * height;
        for (var i = 0; i < n; i++)
        {
            var r = rgba[i * 4];
            var g = rgba[i * 4 + 1];
            var b = rgba[i * 4 + 2];
            double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            sum += y;
            sumSq += y * y;
            if (seen.Count < 4096)
            {
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        var mean = n == 0 ? 0 : sum / n;
        var variance = n == 0 ? 0 : Math.Max(0, sumSq / n - mean * mean);
        return new PngStats(width, height, mean, Math.Sqrt(variance), seen.Count);
    }
}
