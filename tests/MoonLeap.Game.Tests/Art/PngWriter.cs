namespace MoonLeap.Game.Tests.Art;

/// <summary>Writes RGBA pixels (top row first) as a PNG, so the drawn art can be looked at.</summary>
internal static class PngWriter
{
    public static void Write(string path, int width, int height, byte[] rgba) => File.WriteAllBytes(path, PngEncoder.Encode(width, height, rgba));
}
