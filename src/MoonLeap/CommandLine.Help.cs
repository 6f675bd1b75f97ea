using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Text;
using MoonLeap.Game;

namespace MoonLeap;

public static partial class CommandLine
{
    /// <summary>Help lines fit a terminal of 80 columns.</summary>
    public const int HelpWidth = 80;

    /// <summary>Where the descriptions of the options and verbs start.</summary>
    private const int HelpColumn = 27;

    /// <summary>
    /// -h and --help: the game's own page for the bare command (the player's options first, then those for
    /// tests and tools, then the tools, each once); a verb's help as System.CommandLine lays it out, within
    /// the same width.
    /// </summary>
    private sealed class HelpPage(Tree tree) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            var output = parseResult.InvocationConfiguration.Output;
            if (parseResult.CommandResult.Command != tree.Root)
            {
                return new HelpAction { MaxWidth = HelpWidth }.Invoke(parseResult);
            }

            output.Write(RootHelp(tree));
            return 0;
        }
    }

    /// <summary>--version: the game's one version string, as the About page and replays show it.</summary>
    private sealed class VersionLine : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(GameBuild.Version);
            return 0;
        }
    }

    private static string RootHelp(Tree tree)
    {
        var text = new StringBuilder();
        text.AppendLine("MoonLeap: leap from moon to moon.");
        text.AppendLine();
        text.AppendLine("Usage:");
        Entry(text, "moonleap [options]", "play in the window");
        Entry(text, "moonleap TOOL [options]", "run one of the tools below; moonleap TOOL --help tells more");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (var option in tree.PlayerOptions)
        {
            Entry(text, OptionName(option), option.Description ?? "");
        }

        Entry(text, "-h, --help", "this help");
        Entry(text, "--version", "the game's version");
        text.AppendLine();
        text.AppendLine("Options for tests and tools:");
        foreach (var option in tree.TestOptions)
        {
            Entry(text, OptionName(option), option.Description ?? "");
        }

        text.AppendLine();
        text.AppendLine("Tools:");
        foreach (var (command, synopsis) in tree.Tools)
        {
            Entry(text, synopsis, command.Description ?? "");
        }

        text.AppendLine();
        text.AppendLine("With dotnet run, the options follow --:");
        text.AppendLine("  dotnet run --project src/MoonLeap -- --play endless");
        return text.ToString();
    }

    private static string OptionName(Option option) => option.HelpName is { } value ? option.Name + " " + value : option.Name;

    /// <summary>
    /// One entry: the name at the left, its description wrapped in the column to the right. A name too long
    /// for its column gets a line of its own (wrapped, if it must be, with its later lines indented).
    /// </summary>
    private static void Entry(StringBuilder text, string name, string description)
    {
        const string indent = "  ";
        var descriptionWidth = HelpWidth - HelpColumn;
        var lines = Wrap(description, descriptionWidth);
        if (indent.Length + name.Length + 1 > HelpColumn)
        {
            var nameLines = Wrap(name, HelpWidth - indent.Length - 4);
            for (var i = 0; i < nameLines.Count; i++)
            {
                text.Append(indent).Append(i == 0 ? "" : "    ").AppendLine(nameLines[i]);
            }

            foreach (var line in lines)
            {
                text.Append(' ', HelpColumn).AppendLine(line);
            }

            return;
        }

        text.Append(indent).Append(name).Append(' ', HelpColumn - indent.Length - name.Length);
        text.AppendLine(lines.Count > 0 ? lines[0] : "");
        for (var i = 1; i < lines.Count; i++)
        {
            text.Append(' ', HelpColumn).AppendLine(lines[i]);
        }
    }

    /// <summary>Words into lines of at most <paramref name="width"/> characters (a longer word stands alone).</summary>
    internal static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            if (line.Length > 0)
            {
                line.Append(' ');
            }

            line.Append(word);
        }

        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }

        return lines;
    }
}
