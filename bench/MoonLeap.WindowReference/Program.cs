/*
 * Builds two textures pixel by pixel in memory, then redraws a scene driven by elapsed time until
 * the window closes or the seconds run out. Two clocks are in use: the first-frame figure counts
 * from the start of the process, while the run length and the warm-up count from the moment the
 * textures are ready. CPU time is taken as a difference between a baseline read after the warm-up
 * and a reading after the loop, divided by the frames drawn in between.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace MoonLeap.WindowReference;

/// <summary>
/// The yardstick of the window bench: a bare Raylib-cs program that opens the game's 540×960 window with
/// the same flags and frame rate and draws a comparable frame every frame: one full-screen picture,
/// 200 textured sprites that turn and drift, and a few texts. It prints the same figure lines as the
/// game's window ("window: first frame …", "window: cpu …"), so the bench reads both the same way.
/// Usage: reference [--seconds N] (default 30).
/// </summary>
public static class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Sprites = 200;

    /// <summary>Seconds at the start that the CPU figure leaves out, as the game's window does: start-up is measured apart.</summary>
    private const double WarmupSeconds = 2.0;

    public static int Main(string[] args)
    {
        var seconds = 30.0;
        // Stopping one short of the end keeps args[i + 1] in range, so a trailing --seconds with
        // no value is ignored; if the option is repeated, the last one wins.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seconds")
            {
                seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags take effect when the window is created, so they must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, "MoonLeap reference");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("reference: the window could not be opened");
            return 1;
        }

        Raylib.SetTargetFPS(60);
        // Textures live in the graphics context, which exists only once the window is open.
        var background = MakeTexture(Width, Height, Sky);
        var sprite = MakeTexture(64, 64, Disc);
        Raylib.SetTextureFilter(background, TextureFilter.Bilinear);
        // The 64-pixel sprite is drawn at 20 to 52 pixels; trilinear filtering blends between
        // mipmap levels, so they are generated first.
        Raylib.GenTextureMipmaps(ref sprite);
        Raylib.SetTextureFilter(sprite, TextureFilter.Trilinear);

        var start = Stopwatch.GetTimestamp();
        long frames = 0;
        long measuredFrames = 0;
        TimeSpan measuredCpu0 = default;
        var measuring = false;
        while (!Raylib.WindowShouldClose())
        {
            var t = (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(background, 0, 0, Color.White);
            for (var i = 0; i < Sprites; i++)
            {
                // Sprites drift right at 20, 40 or 60 pixels a second and wrap at the edge. For i
                // = 7, 679 % 540 = 139; at t = 10 x is 139 + 400 = 539, and at t = 11 it is 579 %
                // 540 = 39.
                var x = (i * 97 % Width + t * 20f * (1 + i % 3)) % Width;
                var y = (i * 211 % Height + t * 35f) % Height;
                var size = 20f + i % 5 * 8f;
                // An origin of half the size makes (x, y) the sprite's centre and the point it
                // turns about.
                Raylib.DrawTexturePro(sprite, new Rectangle(0, 0, 64, 64), new Rectangle(x, y, size, size), new Vector2(size / 2, size / 2), t * 40f + i, Color.White);
            }

            Raylib.DrawText("Score: 124", 200, 40, 30, Color.White);
            Raylib.DrawText("6", 80, 40, 30, Color.Gold);
            Raylib.DrawText("Release to leap", 180, 600, 24, Color.SkyBlue);
            Raylib.EndDrawing();
            frames++;
            if (frames == 1)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window: first frame drawn {SinceProcessStart():0} ms after start"));
            }

            var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // The frame that crosses the warm-up only takes the CPU baseline; counting begins with
            // the next, so its own cost stays out of the figure.
            if (!measuring && elapsed >= WarmupSeconds)
            {
                measuring = true;
                measuredCpu0 = Environment.CpuUsage.TotalTime;
            }
            else if (measuring)
            {
                measuredFrames++;
            }

            if (elapsed >= seconds)
            {
                break;
            }
        }

        // A run that ends within the warm-up, such as --seconds 1, has no measured frames: it
        // prints only the first-frame line and avoids a division by zero.
        if (measuredFrames > 0)
        {
            var cpu = (Environment.CpuUsage.TotalTime - measuredCpu0).TotalMilliseconds;
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds - WarmupSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window: cpu {cpu / measuredFrames:0.00} ms per drawn frame over {measuredFrames} frames ({measuredFrames / wall:0.0} fps)"));
        }

        // Textures are released while the context that owns them still exists; CloseWindow
        // destroys it.
        Raylib.UnloadTexture(sprite);
        Raylib.UnloadTexture(background);
        Raylib.CloseWindow();
        return 0;
    }

    private static Color Sky(int x, int y)
    {
        // Integer arithmetic takes the blue from 20 in the top row to 59 in the bottom one.
        var s = (byte)(20 + y * 40 / Height);
        var star = (x * 7919 + y * 104729) % 997 == 0;
        return star ? Color.White : new Color((byte)(s / 2), (byte)(s / 3), s, (byte)255);
    }

    private static Color Disc(int x, int y)
    {
        var dx = x - 31.5f;
        var dy = y - 31.5f;
        var d = MathF.Sqrt(dx * dx + dy * dy) / 32f;
        // Opaque up to three quarters of the radius, then fading to nothing at the rim: at d =
        // 0.875 the alpha is (int)(255 × 0.5) = 127.
        var a = d >= 1f ? 0 : (int)(255 * Math.Clamp((1f - d) * 4f, 0f, 1f));
        return new Color((byte)(200 - (int)(d * 80)), (byte)(180 - (int)(d * 60)), (byte)255, (byte)a);
    }

    private static unsafe Texture2D MakeTexture(int w, int h, Func<int, int, Color> pixel)
    {
        var data = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                data[y * w + x] = pixel(x, y);
            }
        }

        // The array is pinned so the collector cannot move it while native code reads it. The
        // upload copies the pixels to the texture, so the pointer need not outlive this block.
        fixed (Color* p = data)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
