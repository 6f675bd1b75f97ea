using System.Globalization;

namespace MoonLeap;

/// <summary>A bad command line: the message says what is wrong; the program exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the command line asks for.</summary>
public abstract record AppCommand;

public sealed record RunCommand(LaunchOptions Options) : AppCommand;

public sealed record HelpCommand : AppCommand;

public sealed record SaveShowCommand(string File) : AppCommand;

public sealed record LevelsCaptureCommand(int Stage, int Moons, int Difficulty, int Seed, string Out) : AppCommand;

public sealed record LevelsCheckCommand(int Seed, string? DataDir) : AppCommand;

public sealed record PngStatCommand(string File) : AppCommand;

public sealed record UiPointCommand(string Widget, PlayTarget Play) : AppCommand;

/// <summary>
/// The strict command-line parser: every option is known, every value checked, nothing is guessed.
/// Values follow their option as the next word or after "=" (--frames=120).
/// </summary>
public static class CommandLine
{
    /// <summary>A new level asset's difficulty, for captures that name none (enemies and coins are placed).</summary>
    public const int DefaultCaptureDifficulty = 0;

    /// <summary>Level checks replay the same plays unless told otherwise.</summary>
    public const int DefaultCheckSeed = 1;

    public const string Usage = """
        Usage:
          moonleap [options]                 play the game in a window
          moonleap save show FILE            print a save file as JSON
          moonleap levels capture --stage N --moons M [--difficulty D] --seed S --out FILE
                                             generate a course and store it as a level file
          moonleap levels check [--seed S] [--data-dir DIR]
                                             play every shipped level with the autopilot
          moonleap png-stat FILE             print the spread of a picture's pixels; exit 1 when blank
          moonleap ui-point [--play TARGET] NAME
                                             print where a button sits on the first screen ("X Y", canvas pixels)
          moonleap analytics show [--data-dir DIR] [--last N]
                                             print the last N events of the analytics log (default 20)
          moonleap push send [--data-dir DIR] [--title T] [--body B] [--from S] [--link URL] [--data KEY=VALUE]...
                                             put a push message into the game's inbox

        Options:
          --data-dir DIR           folder of the save, log and settings
                                   (default $XDG_DATA_HOME/moonleap, else ~/.local/share/moonleap)
          --headless               no window: run the frames as fast as possible, print one JSON line at exit
          --frames N               stop after N logic frames (60 a second)
          --seed S                 seed of the game's random draws (a seed replays a play exactly)
          --screenshot FRAME:FILE  write a PNG of the window's picture at that frame (repeatable; window only)
          --play TARGET            start in: menu (default), shop, endless, or level:N
          --bot                    the autopilot plays
          -h, --help               show this help
        """;

    public static AppCommand Parse(IReadOnlyList<string> args)
    {
        var words = new Words(args);
        if (words.AtEnd)
        {
            return new RunCommand(new LaunchOptions());
        }

        return words.Peek switch
        {
            "save" => ParseSave(words.Skip()),
            "levels" => ParseLevels(words.Skip()),
            "png-stat" => ParsePngStat(words.Skip()),
            "ui-point" => ParseUiPoint(words.Skip()),
            "analytics" => ParseAnalyticsShow(words.Skip()),
            "push" => ParsePushSend(words.Skip()),
            _ => ParseRun(words),
        };
    }

    private static AppCommand ParseRun(Words words)
    {
        string? dataDir = null;
        long? frames = null;
        int? seed = null;
        PlayTarget? play = null;
        bool headless = false, bot = false;
        var shots = new List<ScreenshotRequest>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        while (!words.AtEnd)
        {
            var (name, inline) = words.NextOption();
            if (name is "-h" or "--help")
            {
                return new HelpCommand();
            }

            if (name != "--screenshot")
            {
                RefuseRepeat(seen, name);
            }

            switch (name)
            {
                case "--data-dir":
                    dataDir = DataDirOption.Checked(words.Value(name, inline));
                    break;
                case "--headless":
                    Words.NoValue(name, inline);
                    headless = true;
                    break;
                case "--bot":
                    Words.NoValue(name, inline);
                    bot = true;
                    break;
                case "--frames":
                    frames = ParseCount(name, words.Value(name, inline), min: 1);
                    break;
                case "--seed":
                    seed = ParseInt(name, words.Value(name, inline));
                    break;
                case "--screenshot":
                    shots.Add(ParseScreenshot(words.Value(name, inline)));
                    break;
                case "--play":
                    play = ParsePlay(words.Value(name, inline));
                    break;
                default:
                    throw Unknown(name);
            }
        }

        if (headless && shots.Count > 0)
        {
            throw new UsageException("--screenshot needs the window; it cannot be used with --headless");
        }

        foreach (var shot in shots)
        {
            if (frames is { } last && shot.Frame > last)
            {
                throw new UsageException($"--screenshot {shot.Frame}:{shot.File} comes after the last frame ({last})");
            }
        }

        return new RunCommand(new LaunchOptions
        {
            DataDir = dataDir,
            Headless = headless,
            Frames = frames,
            Seed = seed,
            Screenshots = shots,
            Play = play ?? PlayTarget.Menu,
            Bot = bot,
        });
    }

    private static SaveShowCommand ParseSave(Words words)
    {
        if (words.AtEnd || words.Peek != "show")
        {
            throw new UsageException("save needs a subcommand: save show FILE");
        }

        words.Skip();
        var file = words.Positional("save show needs the save file: save show FILE");
        words.ExpectEnd();
        return new SaveShowCommand(file);
    }

    private static PngStatCommand ParsePngStat(Words words)
    {
        var file = words.Positional("png-stat needs a picture: png-stat FILE");
        words.ExpectEnd();
        return new PngStatCommand(file);
    }

    private static UiPointCommand ParseUiPoint(Words words)
    {
        var play = PlayTarget.Menu;
        if (!words.AtEnd && (words.Peek == "--play" || words.Peek.StartsWith("--play=", StringComparison.Ordinal)))
        {
            var (name, inline) = words.NextOption();
            play = ParsePlay(words.Value(name, inline));
        }

        var widget = words.Positional("ui-point needs the name of a widget: ui-point NAME");
        words.ExpectEnd();
        return new UiPointCommand(widget, play);
    }

    private static AppCommand ParseLevels(Words words)
    {
        if (words.AtEnd)
        {
            throw new UsageException("levels needs a subcommand: levels capture … or levels check");
        }

        var sub = words.Peek;
        words.Skip();
        return sub switch
        {
            "capture" => ParseCapture(words),
            "check" => ParseCheck(words),
            _ => throw new UsageException($"unknown levels subcommand '{sub}' (capture or check)"),
        };
    }

    private static AnalyticsShowCommand ParseAnalyticsShow(Words words)
    {
        if (words.AtEnd || words.Peek != "show")
        {
            throw new UsageException("analytics needs a subcommand: analytics show [--data-dir DIR] [--last N]");
        }

        words.Skip();
        string? dataDir = null;
        long last = AnalyticsShowTool.DefaultLast;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (!words.AtEnd)
        {
            var (name, inline) = words.NextOption();
            RefuseRepeat(seen, name);
            switch (name)
            {
                case "--data-dir":
                    dataDir = words.Value(name, inline);
                    break;
                case "--last":
                    last = Math.Min(ParseCount(name, words.Value(name, inline), min: 1), AnalyticsShowTool.MaxLast);
                    break;
                default:
                    throw Unknown(name);
            }
        }

        return new AnalyticsShowCommand(dataDir, (int)last);
    }

    private static PushSendCommand ParsePushSend(Words words)
    {
        if (words.AtEnd || words.Peek != "send")
        {
            throw new UsageException("push needs a subcommand: push send [--title T] [--body B] [--from S] [--link URL] [--data KEY=VALUE]...");
        }

        words.Skip();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var data = new List<KeyValuePair<string, string>>();
        while (!words.AtEnd)
        {
            var (name, inline) = words.NextOption();
            if (name == "--data")
            {
                var pair = words.Value(name, inline);
                var eq = pair.IndexOf('=');
                if (eq <= 0)
                {
                    throw new UsageException($"--data takes KEY=VALUE, not '{pair}'");
                }

                data.Add(new(pair[..eq], pair[(eq + 1)..]));
                continue;
            }

            if (name is not ("--data-dir" or "--title" or "--body" or "--from" or "--link"))
            {
                throw Unknown(name);
            }

            if (!values.TryAdd(name, words.Value(name, inline)))
            {
                throw new UsageException($"option {name} is given twice");
            }
        }

        return new PushSendCommand(values.GetValueOrDefault("--data-dir"), values.GetValueOrDefault("--title"), values.GetValueOrDefault("--body"),
            values.GetValueOrDefault("--from") ?? PushSendCommand.DefaultSender, values.GetValueOrDefault("--link"), data);
    }

    private static void RefuseRepeat(HashSet<string> seen, string name)
    {
        if (!seen.Add(name))
        {
            throw new UsageException($"option {name} is given twice");
        }
    }

    private static LevelsCaptureCommand ParseCapture(Words words)
    {
        int? stage = null, moons = null, difficulty = null, seed = null;
        string? output = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (!words.AtEnd)
        {
            var (name, inline) = words.NextOption();
            RefuseRepeat(seen, name);

            switch (name)
            {
                case "--stage":
                    stage = (int)ParseCount(name, words.Value(name, inline), min: 1);
                    break;
                case "--moons":
                    moons = (int)ParseCount(name, words.Value(name, inline), min: 1);
                    break;
                case "--difficulty":
                    difficulty = ParseInt(name, words.Value(name, inline));
                    break;
                case "--seed":
                    seed = ParseInt(name, words.Value(name, inline));
                    break;
                case "--out":
                    output = words.Value(name, inline);
                    break;
                default:
                    throw Unknown(name);
            }
        }

        return new LevelsCaptureCommand(
            stage ?? throw Missing("--stage N"),
            moons ?? throw Missing("--moons M"),
            difficulty ?? DefaultCaptureDifficulty,
            seed ?? throw Missing("--seed S"),
            output ?? throw Missing("--out FILE"));
    }

    private static LevelsCheckCommand ParseCheck(Words words)
    {
        int? seed = null;
        string? dataDir = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (!words.AtEnd)
        {
            var (name, inline) = words.NextOption();
            RefuseRepeat(seen, name);

            switch (name)
            {
                case "--seed":
                    seed = ParseInt(name, words.Value(name, inline));
                    break;
                case "--data-dir":
                    dataDir = DataDirOption.Checked(words.Value(name, inline));
                    break;
                default:
                    throw Unknown(name);
            }
        }

        return new LevelsCheckCommand(seed ?? DefaultCheckSeed, dataDir);
    }

    internal static ScreenshotRequest ParseScreenshot(string value)
    {
        var colon = value.IndexOf(':');
        if (colon <= 0 || colon == value.Length - 1)
        {
            throw new UsageException($"--screenshot takes FRAME:FILE (for example 100:shot.png), not '{value}'");
        }

        var frame = ParseCount("--screenshot", value[..colon], min: 1);
        var file = value[(colon + 1)..];
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"--screenshot writes PNG pictures; the file name must end in .png, not '{file}'");
        }

        return new ScreenshotRequest(frame, file);
    }

    internal static PlayTarget ParsePlay(string value)
    {
        switch (value)
        {
            case "menu":
                return PlayTarget.Menu;
            case "endless":
                return PlayTarget.Endless;
            case "shop":
                return PlayTarget.Shop;
        }

        if (value.StartsWith("level:", StringComparison.Ordinal))
        {
            var stage = ParseCount("--play level:N", value["level:".Length..], min: 1);
            if (stage > int.MaxValue)
            {
                throw new UsageException($"--play level:N: no level {stage}");
            }

            return new PlayTarget(PlayTargetKind.Level, (int)stage);
        }

        throw new UsageException($"--play takes menu, shop, endless or level:N, not '{value}'");
    }

    private static long ParseCount(string option, string text, long min)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            throw new UsageException($"{option} needs a whole number of at least {min}, not '{text}'");
        }

        return n;
    }

    private static int ParseInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            throw new UsageException($"{option} needs a whole number, not '{text}'");
        }

        return n;
    }

    private static UsageException Unknown(string name) => new($"unknown option '{name}'");

    private static UsageException Missing(string what) => new($"levels capture needs {what}");

    /// <summary>Walks the words of the command line.</summary>
    private sealed class Words(IReadOnlyList<string> args)
    {
        private int _at;

        public bool AtEnd => _at >= args.Count;

        public string Peek => args[_at];

        public Words Skip()
        {
            _at++;
            return this;
        }

        /// <summary>The next word as an option name, with a value given after "=" if any.</summary>
        public (string Name, string? Inline) NextOption()
        {
            var word = args[_at++];
            if (!word.StartsWith('-') || word == "-" || word == "--")
            {
                throw new UsageException($"unexpected argument '{word}'");
            }

            var eq = word.IndexOf('=');
            return eq > 0 ? (word[..eq], word[(eq + 1)..]) : (word, null);
        }

        public string Value(string name, string? inline)
        {
            if (inline != null)
            {
                if (inline.Length == 0)
                {
                    throw new UsageException($"option {name} needs a value");
                }

                return inline;
            }

            if (AtEnd || (args[_at].StartsWith("--", StringComparison.Ordinal) && args[_at].Length > 2))
            {
                throw new UsageException($"option {name} needs a value");
            }

            return args[_at++];
        }

        public static void NoValue(string name, string? inline)
        {
            if (inline != null)
            {
                throw new UsageException($"option {name} takes no value");
            }
        }

        public string Positional(string missing)
        {
            if (AtEnd || args[_at].Length == 0)
            {
                throw new UsageException(missing);
            }

            return args[_at++];
        }

        public void ExpectEnd()
        {
            if (!AtEnd)
            {
                throw new UsageException($"unexpected argument '{args[_at]}'");
            }
        }
    }
}
