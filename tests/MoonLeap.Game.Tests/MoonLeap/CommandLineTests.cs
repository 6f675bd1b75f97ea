/*
 * Checks how the words of a command line become a command, and what the program prints and returns
 * for them. Tests of good lines call CommandLine.Parse and compare the command it returns, while
 * tests of complaints, help and the version go through App.Run with string writers, so that the
 * exit code and both outputs are seen. One test holds Parse to the results of
 * CommandLine.ParseFully. The messages and help headings are matched as text, so rewording them
 * means changing the rows here as well.
 */
using MoonLeap;
using MoonLeap.Desktop;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable;

[Collection(OneAtATime.Name)]
public sealed class CommandLineTests
{
    [Fact]
    public void Run_options_are_read_with_spaces_or_equals_and_screenshots_repeat()
    {
        // Both ways of giving a value are mixed on purpose. The seed -7 must be read as a value
        // although it starts with a dash, and the .PNG ending must pass in upper case.
        var command = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--frames=120", "--seed", "-7", "--screenshot", "100:a.png",
            "--screenshot=120:shots/b.PNG", "--play", "level:3", "--bot",
        });

        var options = Assert.IsType<RunCommand>(command).Options;
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Equal(120, options.Frames);
        Assert.Equal(-7, options.Seed);
        // Repeated screenshots are kept in the order given, each split at its colon into frame and
        // file.
        Assert.Equal(new[] { new ScreenshotRequest(100, "a.png"), new ScreenshotRequest(120, "shots/b.PNG") }, options.Screenshots);
        Assert.Equal(new PlayTarget(PlayTargetKind.Level, 3), options.Play);
        Assert.True(options.Bot);
        Assert.False(options.Headless);
    }

    [Fact]
    public void No_arguments_play_from_the_menu_in_the_window()
    {
        var options = Assert.IsType<RunCommand>(CommandLine.Parse(Array.Empty<string>())).Options;
        Assert.Equal(PlayTarget.Menu, options.Play);
        // With no --frames the count stays null, which keeps "not given" apart from any number.
        Assert.Null(options.Frames);
        Assert.False(options.Headless);
    }

    /// <summary>
    /// A play's start is read without the full parser when it can be: it must come to what the full parser
    /// makes of the same words, the same options or the same complaint, whichever reading takes the line.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--headless", "--frames", "1", "--seed", "1", "--data-dir", "/tmp/moon leap")]
    [InlineData("--play", "endless", "--bot", "--frames=20000", "--seed=7", "--headless")]
    [InlineData("--play=level:3", "--record", "r.replay", "--bot")]
    [InlineData("--seed", "-7")]
    [InlineData("--seed", "+7")]
    [InlineData("--frames:10")]
    [InlineData("--data-dir=a=b", "--script", "s.txt")]
    [InlineData("--data-dir", "save")]
    [InlineData("--data-dir", "save=1")]
    [InlineData("--data-dir", "levels:x")]
    [InlineData("--data-dir", "/h")]
    [InlineData("--data-dir", "[x]")]
    [InlineData("--data-dir", "@words.txt")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--data-dir", "a", "b")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten", "--seed", "x")]
    [InlineData("--frames")]
    [InlineData("--frames", "--headless")]
    [InlineData("--frames=")]
    [InlineData("--seed", "1", "--seed", "2")]
    [InlineData("--bot", "--bot")]
    [InlineData("--headless=yes")]
    [InlineData("--Headless")]
    [InlineData("--play", "level:0")]
    [InlineData("--play", "custom:../x.json")]
    [InlineData("--replay", "a.replay", "--seed", "3")]
    [InlineData("--script", "s.txt", "--bot")]
    [InlineData("--headless", "--help")]
    [InlineData("--version")]
    [InlineData("--headless", "--", "--frames", "1")]
    public void A_quickly_read_start_is_what_the_full_parser_makes_of_it(params string[] args)
    {
        // Each line is parsed twice, and the full parser's outcome is the expected one. A row
        // therefore needs no result of its own: adding a new form of words is enough to have it
        // compared.
        Assert.Equal(Outcome(() => CommandLine.ParseFully(args)), Outcome(() => CommandLine.Parse(args)));
    }

    /// <summary>
    /// Flattens a parse into one text, so that options and complaints can be compared by the same
    /// assertion. A refused line gives "usage: " and the message; another kind of exception is not
    /// caught and fails the test.
    /// </summary>
    private static string Outcome(Func<AppCommand> parse)
    {
        try
        {
            // Screenshots are joined into the text so that they compare by content and order. A
            // new run option has to be added to this text, or a difference in it would go
            // unnoticed. Commands other than a run are compared by type name only.
            return parse() switch
            {
                RunCommand { Options: var o } => $"run {o.DataDir}|{o.Headless}|{o.Frames}|{o.Seed}|{string.Join(',', o.Screenshots)}|{o.Play}|{o.Bot}|{o.Record}|{o.Replay}|{o.Script}",
                var other => other.GetType().Name,
            };
        }
        catch (UsageException e)
        {
            return "usage: " + e.Message;
        }
    }

    [Theory]
    [InlineData("menu", PlayTargetKind.Menu, 0)]
    [InlineData("endless", PlayTargetKind.Endless, 0)]
    [InlineData("shop", PlayTargetKind.Shop, 0)]
    [InlineData("level:27", PlayTargetKind.Level, 27)]
    public void Play_targets(string value, PlayTargetKind kind, int level)
    {
        // Only level:N carries a number; the other targets hold 0.
        Assert.Equal(new PlayTarget(kind, level), CommandLine.ParsePlay(value));
    }

    [Fact]
    public void Subcommands_are_read_with_their_own_options()
    {
        Assert.Equal(new SaveShowCommand("playerData.data"), CommandLine.Parse(new[] { "save", "show", "playerData.data" }));
        // A leading @ is part of the file name here: the word must come through unchanged, not be
        // replaced by words read from that file.
        Assert.Equal(new SaveShowCommand("@words.txt"), CommandLine.Parse(new[] { "save", "show", "@words.txt" }));
        // No --difficulty is given, so the default must be filled in.
        Assert.Equal(
            new LevelsCaptureCommand(4, 9, CommandLine.DefaultCaptureDifficulty, 11, "l.json"),
            CommandLine.Parse(new[] { "levels", "capture", "--stage", "4", "--moons", "9", "--seed", "11", "--out", "l.json" }));
        // The same capture with its options in another order, some joined by an equals sign, and a
        // difficulty that replaces the default.
        Assert.Equal(
            new LevelsCaptureCommand(4, 9, 3, 11, "l.json"),
            CommandLine.Parse(new[] { "levels", "capture", "--out=l.json", "--difficulty", "3", "--seed=11", "--moons", "9", "--stage", "4" }));
        Assert.Equal(new LevelsCheckCommand(CommandLine.DefaultCheckSeed, null), CommandLine.Parse(new[] { "levels", "check" }));
        // Help wins over the options beside it, so this line does not start a run.
        Assert.IsType<HelpCommand>(CommandLine.Parse(new[] { "--headless", "--help" }));
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("option --frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--seed needs a whole number, not '9999999999'", "--seed", "9999999999")]
    [InlineData("option --seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("option --headless takes no value", "--headless=yes")]
    [InlineData("--screenshot takes FRAME:FILE", "--screenshot", "shot.png")]
    [InlineData("--screenshot needs a whole number of at least 1, not 'x'", "--screenshot", "x:shot.png")]
    [InlineData("the file name must end in .png", "--screenshot", "10:shot.jpg")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "10:a.png")]
    [InlineData("comes after the last frame (50)", "--frames", "50", "--screenshot", "60:a.png")]
    [InlineData("--play takes menu, shop, endless, level:N, custom:FILE or editor[:FILE], not 'hard'", "--play", "hard")]
    [InlineData("--play level:N needs a whole number of at least 1, not '0'", "--play", "level:0")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("save needs a subcommand", "save")]
    [InlineData("save show needs the save file", "save", "show")]
    [InlineData("unexpected argument 'b'", "save", "show", "a", "b")]
    [InlineData("unknown levels subcommand 'run'", "levels", "run")]
    [InlineData("levels capture needs --seed S", "levels", "capture", "--stage", "1", "--moons", "5", "--out", "a.json")]
    [InlineData("unknown option '--frames'", "levels", "check", "--frames", "3")]
    [InlineData("--seed cannot be used with --replay", "--replay", "a.replay", "--seed", "3")]
    [InlineData("--play cannot be used with --replay", "--replay", "a.replay", "--play", "endless")]
    [InlineData("--bot cannot be used with --script", "--script", "a.txt", "--bot")]
    [InlineData("--record cannot be used with --replay", "--replay", "a.replay", "--record", "b.replay")]
    [InlineData("--replay and --script cannot be used together", "--replay", "a.replay", "--script", "b.txt")]
    [InlineData("option --record needs a value", "--record")]
    [InlineData("icons needs a folder", "icons")]
    [InlineData("--data-dir needs the name of a folder, not an empty or blank one", "--data-dir", "")]
    [InlineData("--data-dir needs the name of a folder, not an empty or blank one", "--headless", "--data-dir", "  ")]
    [InlineData("--data-dir needs the name of a folder, not an empty or blank one", "levels", "check", "--data-dir", "")]
    [InlineData("option --data-dir needs a value", "--data-dir=")]
    public void Bad_command_lines_say_what_is_wrong_and_exit_with_2(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The line goes through App.Run and not just the parser, because the exit code and the
        // choice of output are part of what is promised.
        var code = App.Run(args, output, error);

        Assert.Equal(App.ExitUsage, code);
        // Each row gives only a part of the message, enough to tell which rule refused the line.
        Assert.Contains(message, error.ToString());
        // Every complaint also points to the help.
        Assert.Contains("moonleap --help", error.ToString());
        // Nothing may reach the normal output on a bad line, so a script reading it never takes a
        // complaint for a result.
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData("save", "show", "--help")]
    [InlineData("levels", "capture", "-h")]
    [InlineData("levels", "check", "--help")]
    [InlineData("ui-point", "--help")]
    [InlineData("push", "send", "--help")]
    public void Every_verb_has_its_own_help(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(App.ExitOk, App.Run(args, output, new StringWriter()));
        Assert.Contains("Usage:", output.ToString());
        // The verb is the arguments without their dashed options, so "save show --help" looks for
        // " save show ". The spaces on both sides stop it matching inside a longer word.
        Assert.Contains(" " + string.Join(' ', args.Where(a => !a.StartsWith('-'))) + " ", output.ToString());
        // A carriage return left by a Windows line end is not counted in the width.
        Assert.All(output.ToString().Split('\n'), line => Assert.True(line.TrimEnd('\r').Length <= CommandLine.HelpWidth, line));
    }

    [Fact]
    public void The_help_puts_the_player_s_options_first_then_those_for_tests_then_each_tool_once_in_80_columns()
    {
        var output = new StringWriter();
        Assert.Equal(App.ExitOk, App.Run(new[] { "--help" }, output, new StringWriter()));
        var help = output.ToString();

        Assert.All(help.Split('\n'), line => Assert.True(line.TrimEnd('\r').Length <= CommandLine.HelpWidth, line));
        // The two headings mark off the sections, and the position of an option's first mention
        // between them shows which section lists it. A missing text gives -1, which falls below
        // the range and fails the test.
        var forTests = help.IndexOf("Options for tests and tools:", StringComparison.Ordinal);
        var tools = help.IndexOf("\nTools:", StringComparison.Ordinal);
        // The two leading spaces look for the option's own row, not a mention inside a sentence.
        Assert.InRange(help.IndexOf("  --play TARGET", StringComparison.Ordinal), 0, forTests);
        Assert.InRange(help.IndexOf("  --data-dir DIR", StringComparison.Ordinal), 0, forTests);
        foreach (var option in new[] { "--headless", "--frames", "--seed", "--bot", "--screenshot", "--record", "--replay", "--script" })
        {
            // The space after the name keeps an option from being matched by a longer one that
            // starts the same way.
            Assert.InRange(help.IndexOf("  " + option + " ", StringComparison.Ordinal), forTests, tools);
        }

        foreach (var verb in new[] { "save show", "levels capture", "levels check", "png-stat", "icons", "ui-point", "analytics show", "push send" })
        {
            // Exactly one line may start with the verb, so both a missing tool and one listed
            // twice fail.
            Assert.Single(help.Split('\n'), line => line.StartsWith("  " + verb + " ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_version_is_the_game_s_one_version_string()
    {
        var output = new StringWriter();
        Assert.Equal(App.ExitOk, App.Run(new[] { "--version" }, output, new StringWriter()));
        // The output ends in a line break, which is trimmed before comparing; nothing else may be
        // printed with the version.
        Assert.Equal(MoonLeap.Game.GameBuild.Version, output.ToString().Trim());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_0()
    {
        var output = new StringWriter();
        // The short -h is used here, where the test above uses --help, so both spellings are
        // covered.
        Assert.Equal(App.ExitOk, App.Run(new[] { "-h" }, output, new StringWriter()));
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--seed", "--screenshot", "--play", "--bot", "--record", "--replay", "--script", "save show", "levels capture", "levels check", "icons" })
        {
            // This asks only that the name appears somewhere; the order and sections are checked
            // above. An option or tool added to the program should be added to this list too.
            Assert.Contains(option, output.ToString());
        }
    }
}
