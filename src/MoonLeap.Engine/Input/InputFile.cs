using System.Globalization;

namespace MoonLeap.Engine;

/// <summary>
/// A replay or a script: a small text file, one line each, "#" starting a comment.
/// <code>
/// moonleap-input 1
/// version 1.0.0
/// seed 7
/// target menu
/// 40 press 270 610
/// 41 release 270 610
/// 90 key Space down
/// 91 key Space up
/// 95 axis -0.5 0
/// 600 end
/// </code>
/// The header names the game version, the seed and the starting target; each later line is a logic frame
/// and what changed before it: <c>press|move|release X Y [FINGER]</c> in canvas pixels (finger 0 unless
/// given), <c>cancel</c>, <c>key NAME down|up</c>, <c>axis X Y</c>, <c>app pause|resume</c>, and
/// <c>char CODE</c> (a typed character's Unicode code point, in decimal), <c>end</c> after the last frame. Scripts may also say <c>click NAME</c>. A ring excerpt (F9) says
/// <c>from FRAME</c>: it holds only the input from that frame on.
/// </summary>
public sealed class InputFile
{
    public const string Magic = "moonleap-input 1";

    /// <summary>A file of more than this is not an input file of ours (an hour of busy play is a few megabytes).</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>
    /// The last frame a file may name: 10 hours of play at 60 frames a second. A run replayed headless runs
    /// every frame up to its end, so a frame far beyond (2^63 - 1) would run for ever.
    /// </summary>
    public const long MaxFrame = 10L * 60 * 60 * 60;

    /// <summary>No line of ours is longer; a longer one is damage.</summary>
    private const int MaxLineLength = 256;

    /// <summary>Canvas points may lie this far outside the canvas (a finger dragged off the edge is clamped to it).</summary>
    private const float PointSlack = 1f;

    /// <summary>Tilt is acceleration in g; anything past this is not a device reading.</summary>
    private const float MaxAxis = 16f;

    public string? Version { get; set; }

    public int? Seed { get; set; }

    public string? Target { get; set; }

    /// <summary>The first frame the file covers (1 for a whole run).</summary>
    public long From { get; set; } = 1;

    /// <summary>The line of the <c>from</c> header, for messages.</summary>
    public int FromLine { get; private set; }

    public int VersionLine { get; private set; }

    public int TargetLine { get; private set; }

    public List<InputEvent> Events { get; } = new();

    /// <summary>The last frame of the run, or null when the file has no end line.</summary>
    public long? EndFrame { get; private set; }

    public string Name { get; private set; } = "input";

    /// <summary>Reads a file, refusing one that is not a regular file (a link, a pipe) or too large to be ours.</summary>
    public static InputFile Load(string path, bool allowClicks)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputFileException(path, 0, e is FileNotFoundException ? "no such file" : e.Message);
        }

        return Parse(path, new StringReader(System.Text.Encoding.UTF8.GetString(bytes)), allowClicks);
    }

    /// <summary>Parses and checks the whole file: every line must make sense after the ones before it.</summary>
    public static InputFile Parse(string name, TextReader reader, bool allowClicks)
    {
        var file = new InputFile { Name = name };
        var fingers = new bool[InputFrame.MaxFingers];
        var keys = new bool[Enum.GetValues<Key>().Length];
        var paused = false;
        var lastFrame = 0L;
        var sawMagic = false;
        var inEvents = false;
        var lineNumber = 0;
        string? raw;
        try
        {
            while ((raw = reader.ReadLine()) != null)
            {
                lineNumber++;
                if (raw.Length > MaxLineLength)
                {
                    throw Bad(name, lineNumber, "line too long");
                }

                var hash = raw.IndexOf('#');
                var line = (hash >= 0 ? raw[..hash] : raw).Trim();
                if (line.Length == 0)
                {
                    continue;
                }

                if (!sawMagic)
                {
                    if (line != Magic)
                    {
                        throw Bad(name, lineNumber, $"not an input file (the first line must be \"{Magic}\")");
                    }

                    sawMagic = true;
                    continue;
                }

                if (file.EndFrame != null)
                {
                    throw Bad(name, lineNumber, "nothing may follow the end line");
                }

                var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (!char.IsAsciiDigit(words[0][0]))
                {
                    if (inEvents)
                    {
                        throw Bad(name, lineNumber, $"'{words[0]}' is a header line; the header comes before the first frame");
                    }

                    file.ReadHeader(name, lineNumber, words);
                    continue;
                }

                inEvents = true;
                var frame = Frame(name, lineNumber, words[0]);
                if (frame < lastFrame)
                {
                    throw Bad(name, lineNumber, $"frame {frame} comes after frame {lastFrame}");
                }

                if (frame < file.From)
                {
                    throw Bad(name, lineNumber, $"frame {frame} comes before the file's first frame {file.From}");
                }

                lastFrame = frame;
                if (words.Length < 2)
                {
                    throw Bad(name, lineNumber, "a frame needs an event after it");
                }

                var e = ReadEvent(name, lineNumber, frame, words, allowClicks);
                CheckState(name, lineNumber, e, fingers, keys, ref paused);
                if (e.Kind == InputEventKind.End)
                {
                    file.EndFrame = frame;
                    continue;
                }

                file.Events.Add(e);
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or InvalidOperationException or IndexOutOfRangeException)
        {
            // Whatever else a line makes the reading throw is damage to the file, named as the others are.
            throw Bad(name, lineNumber, "cannot be read (" + e.Message + ")");
        }

        if (!sawMagic)
        {
            throw Bad(name, lineNumber, "empty: not an input file");
        }

        return file;
    }

    private void ReadHeader(string name, int line, string[] words)
    {
        if (words.Length != 2)
        {
            throw Bad(name, line, $"header line '{words[0]}' takes one value");
        }

        switch (words[0])
        {
            case "version":
                Version = words[1];
                VersionLine = line;
                break;
            case "seed":
                if (!int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    throw Bad(name, line, $"seed '{words[1]}' is not a whole number");
                }

                Seed = seed;
                break;
            case "target":
                Target = words[1];
                TargetLine = line;
                break;
            case "from":
                From = Frame(name, line, words[1]);
                FromLine = line;
                break;
            default:
                throw Bad(name, line, $"unknown header line '{words[0]}'");
        }
    }

    private static InputEvent ReadEvent(string name, int line, long frame, string[] w, bool allowClicks)
    {
        switch (w[1])
        {
            case "press" or "move" or "release":
                Count(name, line, w, 4, 5);
                var kind = w[1] == "press" ? InputEventKind.Press : w[1] == "move" ? InputEventKind.Move : InputEventKind.Release;
                var x = Number(name, line, w[2]);
                var y = Number(name, line, w[3]);
                if (x < -PointSlack || x > Canvas.ReferenceWidth + PointSlack || y < -PointSlack || y > Canvas.ReferenceHeight + PointSlack)
                {
                    throw Bad(name, line, $"point {w[2]} {w[3]} lies outside the {Canvas.ReferenceWidth:0}×{Canvas.ReferenceHeight:0} canvas");
                }

                var finger = 0;
                if (w.Length == 5 && (!int.TryParse(w[4], NumberStyles.None, CultureInfo.InvariantCulture, out finger) || finger >= InputFrame.MaxFingers))
                {
                    throw Bad(name, line, $"finger '{w[4]}' is not 0 to {InputFrame.MaxFingers - 1}");
                }

                return new InputEvent(frame, kind, finger, x, y, Line: line);
            case "cancel":
                Count(name, line, w, 2, 2);
                return new InputEvent(frame, InputEventKind.Cancel, Line: line);
            case "key":
                Count(name, line, w, 4, 4);
                if (!Enum.TryParse<Key>(w[2], ignoreCase: false, out var key) || !Enum.IsDefined(key) || char.IsAsciiDigit(w[2][0]))
                {
                    throw Bad(name, line, $"unknown key '{w[2]}'");
                }

                var down = w[3] switch
                {
                    "down" => true,
                    "up" => false,
                    _ => throw Bad(name, line, $"a key goes down or up, not '{w[3]}'"),
                };
                return new InputEvent(frame, down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key, Line: line);
            case "axis":
                Count(name, line, w, 4, 4);
                var ax = Number(name, line, w[2]);
                var ay = Number(name, line, w[3]);
                if (MathF.Abs(ax) > MaxAxis || MathF.Abs(ay) > MaxAxis)
                {
                    throw Bad(name, line, $"tilt {w[2]} {w[3]} is out of range");
                }

                return new InputEvent(frame, InputEventKind.Axis, X: ax, Y: ay, Line: line);
            case "app":
                Count(name, line, w, 3, 3);
                return w[2] switch
                {
                    "pause" => new InputEvent(frame, InputEventKind.AppPause, Line: line),
                    "resume" => new InputEvent(frame, InputEventKind.AppResume, Line: line),
                    _ => throw Bad(name, line, $"the app pauses or resumes, not '{w[2]}'"),
                };
            case "char":
                Count(name, line, w, 3, 3);
                if (!int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out var code) || !InputFrame.IsText(code))
                {
                    throw Bad(name, line, $"'{w[2]}' is not the code of a typed character (32 to 1114111, no control character or surrogate)");
                }

                return new InputEvent(frame, InputEventKind.Typed, Line: line, Code: code);
            case "click" when allowClicks:
                Count(name, line, w, 3, 3);
                return new InputEvent(frame, InputEventKind.Click, Name: w[2], Line: line);
            case "click":
                throw Bad(name, line, "click is for scripts (--script), not replays");
            case "end":
                Count(name, line, w, 2, 2);
                return new InputEvent(frame, InputEventKind.End, Line: line);
            default:
                throw Bad(name, line, $"unknown event '{w[1]}'");
        }
    }

    /// <summary>Fingers and keys must go down before they come up, and the app pause before it resumes.</summary>
    private static void CheckState(string name, int line, in InputEvent e, bool[] fingers, bool[] keys, ref bool paused)
    {
        switch (e.Kind)
        {
            case InputEventKind.Press:
                if (fingers[e.Finger])
                {
                    throw Bad(name, line, $"finger {e.Finger} is already down");
                }

                fingers[e.Finger] = true;
                break;
            case InputEventKind.Move or InputEventKind.Release:
                if (!fingers[e.Finger])
                {
                    throw Bad(name, line, $"finger {e.Finger} is not down");
                }

                fingers[e.Finger] = e.Kind == InputEventKind.Move;
                break;
            case InputEventKind.Cancel:
                Array.Clear(fingers);
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                var down = e.Kind == InputEventKind.KeyDown;
                if (keys[(int)e.Key] == down)
                {
                    throw Bad(name, line, $"key {e.Key} is already {(down ? "down" : "up")}");
                }

                keys[(int)e.Key] = down;
                break;
            case InputEventKind.AppPause or InputEventKind.AppResume:
                var pause = e.Kind == InputEventKind.AppPause;
                if (paused == pause)
                {
                    throw Bad(name, line, $"the app is already {(pause ? "paused" : "running")}");
                }

                paused = pause;
                break;
        }
    }

    private static void Count(string name, int line, string[] w, int min, int max)
    {
        if (w.Length < min || w.Length > max)
        {
            throw Bad(name, line, $"'{w[1]}' takes {(min == max ? (min - 2).ToString(CultureInfo.InvariantCulture) : $"{min - 2} or {max - 2}")} values");
        }
    }

    private static long Frame(string name, int line, string text)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw Bad(name, line, $"'{text}' is not a frame number");
        }

        if (frame > MaxFrame)
        {
            throw Bad(name, line, $"frame {text} is past the last frame a file may name ({MaxFrame}, 10 hours of play)");
        }

        return frame;
    }

    private static float Number(string name, int line, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            throw Bad(name, line, $"'{text}' is not a number");
        }

        return v;
    }

    private static InputFileException Bad(string name, int line, string problem) => new(name, line, problem);
}
