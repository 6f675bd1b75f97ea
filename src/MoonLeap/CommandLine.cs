/*
 * Turns the words of the command line into one AppCommand record, which App.RunCommand then
 * switches on. CommandLine.Parse first offers the words to QuickRun; if that declines, ParseFully
 * builds a Tree, lets System.CommandLine place the words, and picks the record by comparing the
 * parsed command with the Tree's own fields. Both ways of reading a play end in BuildRun, so
 * values and forbidden combinations get the same checks and messages. Option values stay text
 * until the Parse methods convert them, and a bad one leaves as a UsageException. Help and version
 * requests are recognised before errors are looked at.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using MoonLeap.Desktop;

namespace MoonLeap;

/// <summary>A bad command line: the message says what is wrong; the program exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the command line asks for.</summary>
public abstract record AppCommand;

/// <summary>
/// The options have passed BuildRun by the time this exists, but nothing on disk has been looked at
/// for the replay, script or screenshot files; App.CheckBeforeTheFolder does that next.
/// </summary>
public sealed record RunCommand(LaunchOptions Options) : AppCommand;

/// <summary>Help or the version was asked for: the parse result writes the help of the command it names (or the version).</summary>
public sealed record HelpCommand(ParseResult Parsed) : AppCommand;

public sealed record SaveShowCommand(string File) : AppCommand;

/// <summary>
/// Stage and Moons are at least 1, while Difficulty and Seed may be negative: ParseCapture reads
/// the first two as counts and the others as signed numbers.
/// </summary>
public sealed record LevelsCaptureCommand(int Stage, int Moons, int Difficulty, int Seed, string Out) : AppCommand;

/// <summary>
/// A null DataDir makes App run the check without a named folder or its lock. A null LevelDir
/// selects the shipped levels, any other value the level files of that folder.
/// </summary>
public sealed record LevelsCheckCommand(int Seed, string? DataDir, string? LevelDir = null) : AppCommand;

public sealed record PngStatCommand(string File) : AppCommand;

public sealed record IconsCommand(string Folder) : AppCommand;
public sealed record LevelsProveCommand(string File, int Seed) : AppCommand;

/// <summary>
/// Widget is passed on as typed, since the parser has no list of widgets to compare it with.
/// </summary>
public sealed record UiPointCommand(string Widget, PlayTarget Play) : AppCommand;

/// <summary>
/// The command line, read by System.CommandLine: the options of a play, the tools as verbs, help for every
/// verb (-h, --help). Every value is checked here with a message that names the option, and a bad command
/// line is a <see cref="UsageException"/> (exit code 2). Values follow their option as the next word or
/// after "=" (--frames=120). The messages are the game's own, told from what the parse found (the words it
/// could not place, how often an option came, which values are missing), never from the parser's wording.
/// </summary>
public static partial class CommandLine
{
    /// <summary>A new level asset's difficulty, for captures that name none (enemies and coins are placed).</summary>
    public const int DefaultCaptureDifficulty = 0;

    /// <summary>Level checks replay the same plays unless told otherwise.</summary>
    public const int DefaultCheckSeed = 1;

    /// <summary>
    /// QuickRun returns null for whatever it does not fully recognise, never an error, so a refused
    /// line is read again from its first word by ParseFully. The words it does accept go to
    /// BuildRun without Screenshots, because it leaves --screenshot to the full parser.
    /// </summary>
    public static AppCommand Parse(IReadOnlyList<string> args) =>
        QuickRun.TryRead(args) is { } words ? BuildRun(words) : ParseFully(args);

    /// <summary>The whole parser: every verb, help and the version, and the messages for whatever is wrong.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    internal static AppCommand ParseFully(IReadOnlyList<string> args)
    {
        // The commands are told apart below by reference, so the result must be compared with the
        // same Tree that parsed it; a second Tree would match nothing.
        var tree = new Tree();
        var parsed = tree.Root.Parse(args, Tree.Configuration);
        // Asked before the errors are, so a line that holds both --help and a mistake still gets
        // its help page.
        if (parsed.Action is HelpPage or HelpAction || tree.AsksForVersion(parsed))
        {
            return new HelpCommand(parsed);
        }

        // Must come before the error check: the parser also objects to a word like --headless=yes,
        // and Explain would then describe it in less fitting terms.
        RefuseFlagValues(tree, args);
        var command = parsed.CommandResult.Command;
        if (parsed.Errors.Count > 0)
        {
            throw new UsageException(Explain(tree, parsed));
        }

        // No verb was named, so the line is a play. It joins the quick reading's route in
        // BuildRun.
        if (command == tree.Root)
        {
            return ParseRun(tree, parsed);
        }

        if (command == tree.SaveShow)
        {
            // The null-forgiving mark holds because a missing FILE is a parse error, which has
            // already been thrown with the text from Explain. The same goes for the other verbs
            // that take an argument.
            return new SaveShowCommand(parsed.GetValue(tree.SaveFile)!);
        }

        if (command == tree.PngStat)
        {
            return new PngStatCommand(parsed.GetValue(tree.PngFile)!);
        }

        if (command == tree.UiPoint)
        {
            // An absent --play means the menu here, as it does for a play, and a given one goes
            // through the same ParsePlay.
            var play = parsed.GetValue(tree.UiPointPlay) is { } p ? ParsePlay(p) : PlayTarget.Menu;
            return new UiPointCommand(parsed.GetValue(tree.Widget)!, play);
        }

        if (command == tree.AnalyticsShow)
        {
            // Zero is refused, but a number that is too large is cut to MaxLast instead of being
            // an error. The cut is made while the value is still a long, so the cast to int
            // further down only sees the capped number.
            var last = parsed.GetValue(tree.Last) is { } n
                ? Math.Min(ParseCount("--last", n, min: 1), AnalyticsShowTool.MaxLast)
                : AnalyticsShowTool.DefaultLast;
            return new AnalyticsShowCommand(parsed.GetValue(tree.AnalyticsDataDir), (int)last);
        }

        if (command == tree.PushSend)
        {
            return ParsePushSend(tree, parsed);
        }

        if (command == tree.Icons)
        {
            return new IconsCommand(parsed.GetValue(tree.IconFolder)!);
        }

        if (command == tree.Capture)
        {
            return ParseCapture(tree, parsed);
        }

        if (command == tree.Prove)
        {
            // Seeds may be negative, so they go through ParseInt and not ParseCount.
            var seed = parsed.GetValue(tree.ProveSeed) is { } s ? ParseInt("--seed", s) : DefaultCheckSeed;
            return new LevelsProveCommand(parsed.GetValue(tree.ProveFile)!, seed);
        }

        if (command == tree.Check)
        {
            var seed = parsed.GetValue(tree.CheckSeed) is { } s ? ParseInt("--seed", s) : DefaultCheckSeed;
            var levelDir = parsed.GetValue(tree.CheckDir);
            // Catches a name made of blanks only, such as " ". The empty forms are stopped
            // earlier: --dir= by RefuseFlagValues, and an empty next word by the option's
            // validator.
            if (levelDir != null && levelDir.Trim().Length == 0)
            {
                throw new UsageException("levels check: --dir needs a folder name");
            }

            return new LevelsCheckCommand(seed, parsed.GetValue(tree.CheckDataDir) is { } dir ? DataDirOption.Checked(dir) : null, levelDir);
        }

        // A verb named without its subcommand.
        throw new UsageException(MissingSubcommand(tree, command));
    }

    /// <summary>The help of the verb a command line names, as System.CommandLine writes it.</summary>
    public static int WriteHelp(HelpCommand help, TextWriter output, TextWriter error) =>
        help.Parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });

    /// <summary>
    /// Only carries values across and checks none of them. A new option of a play needs a line
    /// here, a field in RunWords and its handling in BuildRun, or it is parsed and then lost.
    /// </summary>
    private static RunCommand ParseRun(Tree tree, ParseResult parsed) => BuildRun(new RunWords
    {
        DataDir = parsed.GetValue(tree.DataDir),
        Headless = parsed.GetValue(tree.Headless),
        Frames = parsed.GetValue(tree.Frames),
        Seed = parsed.GetValue(tree.Seed),
        Screenshots = parsed.GetValue(tree.Screenshot),
        Play = parsed.GetValue(tree.Play),
        Bot = parsed.GetValue(tree.Bot),
        Record = parsed.GetValue(tree.Record),
        Replay = parsed.GetValue(tree.Replay),
        Script = parsed.GetValue(tree.Script),
    });

    /// <summary>A play's options as they were written, before their values are checked.</summary>
    private sealed class RunWords
    {
        /// <summary>
        /// In the text fields null means the option was not given, which BuildRun keeps apart from
        /// a value equal to the default. The name itself is checked last, by DataDirOption.
        /// </summary>
        public string? DataDir;
        public bool Headless;
        public string? Frames;
        public string? Seed;
        /// <summary>
        /// Stays null when QuickRun filled the object, so readers have to treat null as an empty
        /// list.
        /// </summary>
        public string[]? Screenshots;
        public string? Play;
        public bool Bot;
        public string? Record;
        public string? Replay;
        public string? Script;
    }

    /// <summary>Checks a play's values, in a fixed order (so a line with two faults always names the same one).</summary>
    private static RunCommand BuildRun(RunWords words)
    {
        // The numbers stay nullable after parsing, because null has its own meaning: no last frame
        // was set, or no seed was named.
        var frames = words.Frames is { } f ? ParseCount("--frames", f, min: 1) : (long?)null;
        var seed = words.Seed is { } s ? ParseInt("--seed", s) : (int?)null;
        // Kept null rather than turned into the menu at once: CheckInputFiles refuses any --play
        // beside --replay, even --play menu, and could not see the difference afterwards.
        var play = words.Play is { } p ? ParsePlay(p) : (PlayTarget?)null;
        var headless = words.Headless;
        var bot = words.Bot;
        var shots = new List<ScreenshotRequest>();
        foreach (var value in words.Screenshots ?? Array.Empty<string>())
        {
            shots.Add(ParseScreenshot(value));
        }

        // Runs after the pictures are parsed, so a malformed FRAME:FILE is reported before the
        // clash with --headless.
        if (headless && shots.Count > 0)
        {
            throw new UsageException("--screenshot needs the window; it cannot be used with --headless");
        }

        // A picture at the last frame is allowed, one after it is refused: with --frames 100,
        // 100:a.png passes and 101:a.png does not. Without --frames there is no last frame and
        // nothing to compare.
        foreach (var shot in shots)
        {
            if (frames is { } last && shot.Frame > last)
            {
                throw new UsageException($"--screenshot {shot.Frame}:{shot.File} comes after the last frame ({last})");
            }
        }

        var record = words.Record;
        var replay = words.Replay;
        var script = words.Script;
        // Takes the nullable seed and play, so that it judges what was typed and not the defaults
        // filled in below.
        CheckInputFiles(record, replay, script, seed, play, bot);

        // The data folder's name is checked while this object is built, after all the other
        // checks, so a line with a bad --data-dir and a second fault reports the second fault.
        return new RunCommand(new LaunchOptions
        {
            DataDir = words.DataDir is { } dir ? DataDirOption.Checked(dir) : null,
            Headless = headless,
            Frames = frames,
            Seed = seed,
            Screenshots = shots,
            Play = play ?? PlayTarget.Menu,
            Bot = bot,
            Record = record,
            Replay = replay,
            Script = script,
        });
    }

    /// <summary>A replay carries its own seed, target and input; a play is driven by one source only.</summary>
    private static void CheckInputFiles(string? record, string? replay, string? script, int? seed, PlayTarget? play, bool bot)
    {
        // Goes first because the next step picks a single file option to name in its messages, and
        // that only works once at most one of the two is set.
        if (replay != null && script != null)
        {
            throw new UsageException("--replay and --script cannot be used together");
        }

        // Null when neither file was given, which switches off the next two checks. For --script
        // play.txt --bot it is "--script", and the message names that option.
        var file = replay != null ? "--replay" : script != null ? "--script" : null;
        if (file != null && record != null)
        {
            throw new UsageException($"--record cannot be used with {file}: the play is already written down");
        }

        if (file != null && bot)
        {
            throw new UsageException($"--bot cannot be used with {file}: the file drives the play");
        }

        // Only a replay rules out --seed and --play. A script may be combined with both, as it
        // leaves the seed and the start to the command line.
        if (replay != null && seed != null)
        {
            throw new UsageException("--seed cannot be used with --replay: the replay names its seed");
        }

        if (replay != null && play != null)
        {
            throw new UsageException("--play cannot be used with --replay: the replay names where it starts");
        }
    }

    /// <summary>
    /// The last branch answers for levels without testing for it, so callers may pass only save,
    /// analytics, push or levels. A new group of verbs needs its own branch before that one.
    /// </summary>
    private static string MissingSubcommand(Tree tree, Command command) =>
        command == tree.Save ? "save needs a subcommand: save show FILE"
        : command == tree.Analytics ? "analytics needs a subcommand: analytics show [--data-dir DIR] [--last N]"
        : command == tree.Push ? "push needs a subcommand: push send [--title T] [--body B] [--from S] [--link URL] [--data KEY=VALUE]..."
        : "levels needs a subcommand: levels capture …, levels check or levels prove FILE";

    private static PushSendCommand ParsePushSend(Tree tree, ParseResult parsed)
    {
        // A list of pairs, not a dictionary: a key given twice stays in twice, in the order typed.
        var data = new List<KeyValuePair<string, string>>();
        foreach (var pair in parsed.GetValue(tree.Data) ?? Array.Empty<string>())
        {
            // Splits at the first "=", so url=a=b gives the key url and the value a=b. An index of
            // 0 (no key) or -1 (no "=") is refused, while KEY= is accepted with an empty value.
            var eq = pair.IndexOf('=');
            if (eq <= 0)
            {
                throw new UsageException($"--data takes KEY=VALUE, not '{pair}'");
            }

            data.Add(new(pair[..eq], pair[(eq + 1)..]));
        }

        // Title, body and link stay null when not given; only the sender gets a default here.
        return new PushSendCommand(parsed.GetValue(tree.PushDataDir), parsed.GetValue(tree.Title), parsed.GetValue(tree.Body),
            parsed.GetValue(tree.From) ?? PushSendCommand.DefaultSender, parsed.GetValue(tree.Link), data);
    }

    private static LevelsCaptureCommand ParseCapture(Tree tree, ParseResult parsed)
    {
        // The parser treats these four options as optional, so their absence is found here, in the
        // order stage, moons, seed, out. Presence is settled before any value is read: with
        // --stage x and no --out, the message asks for --out.
        var stage = parsed.GetValue(tree.Stage) ?? throw Missing("--stage N");
        var moons = parsed.GetValue(tree.Moons) ?? throw Missing("--moons M");
        var seed = parsed.GetValue(tree.CaptureSeed) ?? throw Missing("--seed S");
        var output = parsed.GetValue(tree.Out) ?? throw Missing("--out FILE");
        var difficulty = parsed.GetValue(tree.Difficulty) is { } d ? ParseInt("--difficulty", d) : DefaultCaptureDifficulty;
        // The upper bound makes the casts exact: 2147483647 passes, 2147483648 is refused and not
        // wrapped to a negative number.
        return new LevelsCaptureCommand(
            (int)ParseCount("--stage", stage, min: 1, max: int.MaxValue),
            (int)ParseCount("--moons", moons, min: 1, max: int.MaxValue),
            difficulty,
            ParseInt("--seed", seed),
            output);
    }

    /// <summary>
    /// "--headless=yes": a switch takes no value, which System.CommandLine would only call an unexpected argument;
    /// "--frames=": an option given "=" and nothing after it has no value.
    /// </summary>
    private static void RefuseFlagValues(Tree tree, IReadOnlyList<string> args)
    {
        // Looks at the raw words, because the parse result no longer shows whether a value came
        // after "=" or as the next word.
        foreach (var word in args)
        {
            // After a bare -- the words are plain arguments, so an "=" in them says nothing about
            // options.
            if (word == "--")
            {
                return;
            }

            // The index has to be above 2 for a name to stand between the dashes and the "=". In
            // --headless=yes it is 10 and the first ten characters are the option's name; in --=x
            // it is 2 and the word is left to the parser.
            var eq = word.IndexOf('=');
            if (eq > 2 && word.StartsWith("--", StringComparison.Ordinal) && tree.IsFlag(word[..eq]))
            {
                throw new UsageException($"option {word[..eq]} takes no value");
            }

            // Tested after the switches, so --headless= is told that it takes no value, not that
            // it needs one. The name is not looked up: an unknown option with a trailing "=" gets
            // this message too.
            if (eq > 2 && eq == word.Length - 1 && word.StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException($"option {word[..eq]} needs a value");
            }
        }
    }

    /// <summary>What is wrong with a command line the parser refused, told from what it found.</summary>
    private static string Explain(Tree tree, ParseResult parsed)
    {
        // The innermost command that was recognised. For "levels foo" that is levels, which lets
        // the message list its subcommands.
        var command = parsed.CommandResult.Command;
        // Words that found no place are explained before missing or repeated values, and only the
        // first of them is named.
        if (parsed.UnmatchedTokens.Count > 0)
        {
            var word = parsed.UnmatchedTokens[0];
            if (!word.StartsWith('-'))
            {
                if (command == tree.Levels)
                {
                    return $"unknown levels subcommand '{word}' (capture, check or prove)";
                }

                if (command == tree.Save || command == tree.Analytics || command == tree.Push)
                {
                    return MissingSubcommand(tree, command);
                }
            }

            // A lone "-" counts as an argument; a longer word with a leading dash counts as an
            // option.
            return word.StartsWith('-') && word.Length > 1 ? $"unknown option '{word}'" : $"unexpected argument '{word}'";
        }

        // Climbs from the verb to the root, because an option of the root may stand before the
        // verb and be the one at fault.
        for (var result = parsed.CommandResult; result != null; result = result.Parent as CommandResult)
        {
            foreach (var option in result.Command.Options)
            {
                // Skips options that are absent or present only through a default, so what follows
                // judges only what was typed.
                if (parsed.GetResult(option) is not { Implicit: false } given)
                {
                    continue;
                }

                // Counts how often the name was written, not its values. The arity test leaves out
                // --screenshot and --data, which may be repeated, and the switches, whose maximum
                // is 0.
                if (given.IdentifierTokenCount > 1 && option.Arity.MaximumNumberOfValues == 1)
                {
                    return $"option {option.Name} is given twice";
                }

                if (MissingValue(given))
                {
                    return $"option {option.Name} needs a value";
                }
            }
        }

        // Reached when the words and the options are in order. The final branch of the message
        // stands for ui-point, so a new verb with an argument needs its own case before it.
        foreach (var argument in command.Arguments)
        {
            if (parsed.GetResult(argument) is null or { Tokens.Count: 0 })
            {
                return command == tree.SaveShow ? "save show needs the save file: save show FILE"
                    : command == tree.PngStat ? "png-stat needs a picture: png-stat FILE"
                    : command == tree.Icons ? "icons needs a folder: icons DIR"
                    : command == tree.Prove ? "levels prove needs a level file: levels prove FILE"
                    : "ui-point needs the name of a widget: ui-point NAME";
            }
        }

        // Nothing of ours explains it: the parser's own words, as a last resort.
        return "the command line cannot be read: " + parsed.Errors[0].Message;
    }

    /// <summary>
    /// An option that takes a value got none: nothing after it, an empty word ("" — a data folder's own check
    /// says more about an empty name), or the next option taken for its value (--frames --headless).
    /// </summary>
    private static bool MissingValue(OptionResult given) =>
        given.Option.Arity.MinimumNumberOfValues > 0
        && (given.Tokens.Count == 0
            || (given.Tokens[0].Value.Length == 0 && given.Option.Name != "--data-dir")
            || IsOptionLike(given.Tokens[0].Value));

    /// <summary>
    /// A single dash does not count, so --seed -5 keeps its negative number. Neither does a bare
    /// --, which is only two characters long.
    /// </summary>
    private static bool IsOptionLike(string value) => value.Length > 2 && value.StartsWith("--", StringComparison.Ordinal);

    internal static ScreenshotRequest ParseScreenshot(string value)
    {
        // Only the first colon separates: 100:shot.png gives frame 100 and shot.png, and later
        // colons belong to the file name. A colon at either end means that one half is missing.
        var colon = value.IndexOf(':');
        if (colon <= 0 || colon == value.Length - 1)
        {
            throw new UsageException($"--screenshot takes FRAME:FILE (for example 100:shot.png), not '{value}'");
        }

        var frame = ParseCount("--screenshot", value[..colon], min: 1);
        var file = value[(colon + 1)..];
        // Only the name's ending is tested, in any letter case. Whether the file may be written
        // there is checked later by App, through OutputFileCheck.
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"--screenshot writes PNG pictures; the file name must end in .png, not '{file}'");
        }

        return new ScreenshotRequest(frame, file);
    }

    /// <summary>
    /// Whole words are matched first, then the prefixes, with case counting throughout: Menu is
    /// refused. The errors name --play because the caller passes no option name.
    /// </summary>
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
            case "editor":
                // A bare "editor" carries no file; editor:FILE takes the loop below.
                return new PlayTarget(PlayTargetKind.Editor);
        }

        foreach (var (prefix, kind) in new[] { ("editor:", PlayTargetKind.Editor), ("custom:", PlayTargetKind.Custom) })
        {
            if (value.StartsWith(prefix, StringComparison.Ordinal))
            {
                // Only a file of levels/ in the data folder: a path could read or overwrite any file of the machine.
                var file = value[prefix.Length..];
                // Called only for its verdict on the name: the folder given is a placeholder and
                // the resulting path is thrown away. The target keeps the bare file name, to be
                // resolved against the real data folder later.
                if (!Game.LevelFiles.TryCustomPath(file, ".", out _, out var problem))
                {
                    throw new UsageException($"--play {prefix}FILE: {problem}");
                }

                return new PlayTarget(kind, 0, file);
            }
        }

        if (value.StartsWith("level:", StringComparison.Ordinal))
        {
            // For level:12 the text after the prefix is "12". An empty rest, as in level:, fails
            // in ParseCount with a message that names this form.
            var stage = ParseCount("--play level:N", value["level:".Length..], min: 1);
            // ParseCount returns a long, so the range is tested before the cast; otherwise
            // 4294967297 would turn into level 1. Whether such a level exists is not asked here.
            if (stage > int.MaxValue)
            {
                throw new UsageException($"--play level:N: no level {stage}");
            }

            return new PlayTarget(PlayTargetKind.Level, (int)stage);
        }

        throw new UsageException($"--play takes menu, shop, endless, level:N, custom:FILE or editor[:FILE], not '{value}'");
    }

    /// <summary>
    /// Accepts digits only: "+5", " 5" and "1,000" all fail. A number too large for a long fails to
    /// parse as well and gets the same message as one below the minimum.
    /// </summary>
    private static long ParseCount(string option, string text, long min)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            throw new UsageException($"{option} needs a whole number of at least {min}, not '{text}'");
        }

        return n;
    }

    /// <summary>
    /// Allows a leading sign but no blanks or separators. Values outside the range of int fail just
    /// like text that is no number.
    /// </summary>
    private static int ParseInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            throw new UsageException($"{option} needs a whole number, not '{text}'");
        }

        return n;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "?? throw" and the
    /// compiler knows the value is not null afterwards.
    /// </summary>
    private static UsageException Missing(string what) => new($"levels capture needs {what}");

    /// <summary>
    /// The "is var n" part always matches and serves only to name the result. For 3000000000 with a
    /// maximum of 2147483647, the lower bound passes and this one throws.
    /// </summary>
    private static long ParseCount(string option, string text, long min, long max) =>
        ParseCount(option, text, min) is var n && n > max ? throw new UsageException($"{option} needs a whole number of at most {max}, not '{text}'") : n;

    /// <summary>The commands and options. Values are read as text and checked by our own parsers, for our own messages.</summary>
    private sealed class Tree
    {
        /// <summary>Words are what they say: "@file" is a file name, never a file of more words to read.</summary>
        public static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

        /// <summary>
        /// Holds --help and --version from its own constructor on, before any option below is
        /// added; the Tree's constructor relies on that.
        /// </summary>
        public readonly RootCommand Root = new("MoonLeap: leap from moon to moon. Without a verb the game plays in its window.");
        public readonly Option<string> DataDir = Value("--data-dir", "DIR", "folder of the save, log and settings (default: the system's per-user data folder)");
        public readonly Option<bool> Headless = Flag("--headless", "no window: run the frames as fast as possible, print one JSON line at exit");
        public readonly Option<string> Frames = Value("--frames", "N", "stop after N logic frames (60 a second)");
        public readonly Option<string> Seed = Value("--seed", "S", "seed of the game's random draws (a seed replays a play exactly)");
        /// <summary>
        /// Each picture needs its own --screenshot. In "--screenshot 1:a.png 2:b.png" the second
        /// value belongs to no option and is reported as an unexpected argument.
        /// </summary>
        public readonly Option<string[]> Screenshot = new("--screenshot")
        {
            HelpName = "FRAME:FILE",
            Description = "write a PNG of the window's picture at that frame (repeatable; window only)",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };

        public readonly Option<string> Play = Value("--play", "TARGET", "start in: menu (default), shop, endless, level:N, custom:FILE or editor[:FILE] (FILE a level file of levels/ in the data folder)");
        public readonly Option<bool> Bot = Flag("--bot", "the autopilot plays");
        public readonly Option<string> Record = Value("--record", "FILE", "write the play's input to FILE as it happens (a replay)");
        public readonly Option<string> Replay = Value("--replay", "FILE", "play a recorded replay back (its seed and start too), in the window or --headless");
        public readonly Option<string> Script = Value("--script", "FILE", "play an input script, which may also click widgets by name");

        public readonly Command Save = new("save", "read a save file");
        public readonly Command SaveShow = new("show", "print a save file as JSON; a damaged file gives a one-line error and exit code 1");
        public readonly Argument<string> SaveFile = new("FILE") { Description = "the save file (playerData.data)" };

        public readonly Command Levels = new("levels", "make and check level files");
        public readonly Command Capture = new("capture", "generate a course and store it as a level file");
        public readonly Option<string> Stage = Value("--stage", "N", "the stage number of the new level");
        public readonly Option<string> Moons = Value("--moons", "M", "how many moons the course has");
        public readonly Option<string> Difficulty = Value("--difficulty", "D", "the difficulty of the course (default 0, a new level's)");
        /// <summary>
        /// Several verbs have a --seed, each a separate object with its own help text. Values are
        /// looked up by object, so reading the wrong verb's field would find nothing.
        /// </summary>
        public readonly Option<string> CaptureSeed = Value("--seed", "S", "seed of the generated course");
        public readonly Option<string> Out = Value("--out", "FILE", "where the level file goes");
        public readonly Command Check = new("check", "play every shipped level headless with the autopilot; exit 0 only when all are won");
        public readonly Option<string> CheckSeed = Value("--seed", "S", "seed of the plays (default 1)");
        public readonly Option<string> CheckDataDir = Value("--data-dir", "DIR", "data folder of the plays (default: a temporary one)");
        public readonly Command Prove = new("prove", "play one custom level file with the autopilot, printing its progress and how it ended; exit 0 when won");
        public readonly Argument<string> ProveFile = new("FILE") { Description = "the level file" };
        public readonly Option<string> ProveSeed = Value("--seed", "S", "seed of the play (default 1)");
        public readonly Option<string> CheckDir = Value("--dir", "DIR", "check the custom level files of this folder instead of the shipped levels");

        public readonly Command PngStat = new("png-stat", "print the brightness spread and colour count of a PNG; exit 1 when it looks blank");
        public readonly Argument<string> PngFile = new("FILE") { Description = "the picture" };

        public readonly Command Analytics = new("analytics", "read the game's local analytics log");
        public readonly Command AnalyticsShow = new("show", "print the last events of the analytics log, oldest first");
        public readonly Option<string> AnalyticsDataDir = Value("--data-dir", "DIR", "the data folder whose log to read (default: the player's)");
        public readonly Option<string> Last = Value("--last", "N", "how many events (default 20)");

        public readonly Command Push = new("push", "push messages for a game's inbox");
        public readonly Command PushSend = new("send", "put a push message into the inbox of a data folder; a running game picks it up");
        public readonly Option<string> PushDataDir = Value("--data-dir", "DIR", "the data folder whose inbox gets the message (default: the player's)");
        public readonly Option<string> Title = Value("--title", "T", "the notification's title");
        public readonly Option<string> Body = Value("--body", "B", "the notification's text");
        public readonly Option<string> From = Value("--from", "S", "the sender (default moonleap)");
        public readonly Option<string> Link = Value("--link", "URL", "a link the game opens (http or https)");
        public readonly Option<string[]> Data = new("--data")
        {
            HelpName = "KEY=VALUE",
            Description = "a data pair of the message (repeatable)",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };

        public readonly Command Icons = new("icons", "draw the game's icon files from its logo into a folder (PNGs for Linux, .ico, .icns)");
        public readonly Argument<string> IconFolder = new("DIR") { Description = "where the icon files go" };

        public readonly Command UiPoint = new("ui-point", "print where a widget sits on the first screen, as X Y in the 540×960 canvas");
        public readonly Option<string> UiPointPlay = Value("--play", "TARGET", "the first screen: menu (default), shop, endless, level:N or editor");
        public readonly Argument<string> Widget = new("NAME") { Description = "a screen-controller field such as startButton, or an object name" };

        /// <summary>The options a player starts the game with, listed first in the help.</summary>
        public Option[] PlayerOptions => new Option[] { DataDir, Play };

        /// <summary>The options of tests, tools and bug reports.</summary>
        public Option[] TestOptions => new Option[] { Headless, Frames, Seed, Bot, Screenshot, Record, Replay, Script };

        /// <summary>The tools, each with how it is called.</summary>
        public (Command Command, string Synopsis)[] Tools => new[]
        {
            (SaveShow, "save show FILE"),
            (Capture, "levels capture --stage N --moons M [--difficulty D] --seed S --out FILE"),
            (Check, "levels check [--seed S] [--data-dir DIR] [--dir DIR]"),
            (Prove, "levels prove FILE [--seed S]"),
            (PngStat, "png-stat FILE"),
            (Icons, "icons DIR"),
            (UiPoint, "ui-point [--play TARGET] NAME"),
            (AnalyticsShow, "analytics show [--data-dir DIR] [--last N]"),
            (PushSend, "push send [--data-dir DIR] [--title T] [--body B] [--from S] [--link URL] [--data KEY=VALUE]..."),
        };

        /// <summary>
        /// The field initialisers have run by now, so this only joins the parts: first the actions
        /// of help and version, then options and arguments to verbs, and verbs to the root.
        /// </summary>
        public Tree()
        {
            foreach (var option in Root.Options)
            {
                if (option is HelpOption help)
                {
                    // The page gets this Tree while it is still being built, which works because
                    // it reads the lists of options and tools only when help is printed.
                    help.Action = new HelpPage(this);
                }
                else if (option is VersionOption version)
                {
                    version.Action = new VersionLine();
                }
            }

            // The verbs are read after parsing; an action on the commands that run without a verb keeps them from being "required".
            Root.SetAction(static _ => 0);
            Save.SetAction(static _ => 0);
            Levels.SetAction(static _ => 0);
            // These options must be added in the order of QuickRun.Options, since the assertion at
            // the end compares the two as sequences, leaving out --screenshot. A new option of a
            // play belongs in both places and in PlayerOptions or TestOptions for the help.
            // QuickRun also needs a case for it, because its default branch stores the value as
            // the script.
            Root.Add(DataDir);
            Root.Add(Headless);
            Root.Add(Frames);
            Root.Add(Seed);
            Root.Add(Screenshot);
            Root.Add(Play);
            Root.Add(Bot);
            Root.Add(Record);
            Root.Add(Replay);
            Root.Add(Script);

            SaveShow.Add(SaveFile);
            Save.Add(SaveShow);
            Root.Add(Save);

            Capture.Add(Stage);
            Capture.Add(Moons);
            Capture.Add(Difficulty);
            Capture.Add(CaptureSeed);
            Capture.Add(Out);
            Levels.Add(Capture);
            Check.Add(CheckSeed);
            Check.Add(CheckDataDir);
            Check.Add(CheckDir);
            Prove.Add(ProveFile);
            Prove.Add(ProveSeed);
            Levels.Add(Check);
            Levels.Add(Prove);
            Root.Add(Levels);

            PngStat.Add(PngFile);
            Root.Add(PngStat);

            AnalyticsShow.Add(AnalyticsDataDir);
            AnalyticsShow.Add(Last);
            Analytics.Add(AnalyticsShow);
            // With this action, "analytics" alone parses without an error and reaches the end of
            // ParseFully, where MissingSubcommand answers. Push is set up the same way.
            Analytics.SetAction(static _ => 0);
            Root.Add(Analytics);

            PushSend.Add(PushDataDir);
            PushSend.Add(Title);
            PushSend.Add(Body);
            PushSend.Add(From);
            PushSend.Add(Link);
            PushSend.Add(Data);
            Push.Add(PushSend);
            Push.SetAction(static _ => 0);
            Root.Add(Push);

            Icons.Add(IconFolder);
            Root.Add(Icons);

            UiPoint.Add(UiPointPlay);
            UiPoint.Add(Widget);
            Root.Add(UiPoint);

            // What the quick reading of a play takes must still be the play's options here.
            Debug.Assert(
                Root.Options.Where(static o => o is not (HelpOption or VersionOption) && o.Name != "--screenshot").Select(static o => o.Name).SequenceEqual(QuickRun.Options),
                "an option unknown to the quick reading");
        }

        /// <summary>
        /// Has to name every option made with Flag. RefuseFlagValues relies on it to reject a value
        /// written after "=".
        /// </summary>
        public bool IsFlag(string name) => name == Headless.Name || name == Bot.Name;

        /// <summary>
        /// The root command creates the version option itself and the Tree keeps no field for it,
        /// so it is found by its type. Any result counts, whatever else is on the line.
        /// </summary>
        public bool AsksForVersion(ParseResult parsed)
        {
            foreach (var option in Root.Options)
            {
                if (option is VersionOption && parsed.GetResult(option) != null)
                {
                    return true;
                }
            }

            return false;
        }

        private static Option<string> Value(string name, string helpName, string description)
        {
            var option = new Option<string>(name) { HelpName = helpName, Description = description };
            // Turns an option swallowed as a value into a parse error: in "--record --bot" the
            // file name would otherwise be --bot. Explain then finds the same fault through
            // MissingValue and words the message. An option with no token at all is left to the
            // parser's own arity check.
            option.Validators.Add(static result =>
            {
                if (result.Tokens.Count > 0 && MissingValue(result))
                {
                    result.AddError($"option {result.Option.Name} needs a value");
                }
            });
            return option;
        }

        /// <summary>
        /// An arity of zero keeps the switch from taking the following word as its value, which a
        /// bool option would do by default with "true" or "false".
        /// </summary>
        private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };
    }
}
