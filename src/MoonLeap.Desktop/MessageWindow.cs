using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// A small window with one message, for what stops the game before its own window opens (another game on
/// the same data folder): a player who started the game from a desktop icon sees no console. It closes on a
/// click, a key or the window's close button, or by itself after <see cref="ShowFor"/>.
/// </summary>
public static class MessageWindow
{
    private const int Width = 520;
    private const int Height = 220;
    private const int Margin = 24;
    private const int TitleSize = 24;
    private const int TextSize = 18;
    private const int LineGap = 6;

    /// <summary>Long enough to read twice; a scripted start that hit the lock is not held up for ever.</summary>
    public static readonly TimeSpan ShowFor = TimeSpan.FromSeconds(20);

    private static readonly Color Background = new(18, 20, 40, 255);
    private static readonly Color TitleColour = new(255, 214, 90, 255);
    private static readonly Color TextColour = new(230, 232, 245, 255);
    private static readonly Color HintColour = new(150, 155, 185, 255);

    /// <summary>Shows the message in the game's font (Raylib's own if it cannot be read); false, showing nothing, when no window can be opened.</summary>
    public static bool Show(string title, string message, string fontPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, TitleSize * 2, null, 0) : Raylib.GetFontDefault();
        try
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Raylib.SetTargetFPS(30);
            var lines = Wrap(font, message, Width - 2 * Margin);
            var until = DateTime.UtcNow + ShowFor;
            while (!Raylib.WindowShouldClose() && DateTime.UtcNow < until && !Dismissed())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Background);
                Draw(font, title, Margin, TitleSize, TitleColour);
                var y = Margin + TitleSize + 2 * LineGap;
                foreach (var line in lines)
                {
                    Draw(font, line, y, TextSize, TextColour);
                    y += TextSize + LineGap;
                }

                Draw(font, "Click or press a key to close.", Height - Margin - TextSize, TextSize, HintColour);
                Raylib.EndDrawing();
            }

            return true;
        }
        finally
        {
            Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }

    private static void Draw(Font font, string text, int y, int size, Color colour) =>
        Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(Margin, y), size, 0f, colour);

    private static float Measure(Font font, string text) => Raylib.MeasureTextEx(font, text, TextSize, 0f).X;

    private static bool Dismissed() =>
        Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right);

    // Words to lines that fit the width; a word longer than a line (a folder's path) is cut where it must be.
    private static List<string> Wrap(Font font, string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Measure(font, candidate) <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;
            while (line.Length > 1 && Measure(font, line) > width)
            {
                var cut = line.Length - 1;
                while (cut > 1 && Measure(font, line[..cut]) > width)
                {
                    cut--;
                }

                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }
}
