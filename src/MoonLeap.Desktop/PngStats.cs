using System.Buffers.Binary;
using System.Globalization;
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
