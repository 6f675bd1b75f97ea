using System.Globalization;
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

    /// <summary>Reads a PNG (Raylib's decoder; no window needed) and measures its brightness spread.</summary>
    public static unsafe PngStats Measure(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"no such picture: {path}", path);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.LoadImage(path);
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
