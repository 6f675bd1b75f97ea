namespace MoonLeap;

public static partial class CommandLine
{
    /// <summary>
    /// The plain start of a play (no words at all, or such as <c>--headless --frames 1 --seed 7 --data-dir DIR</c>)
    /// read without building the full parser, which costs more than the rest of a short headless run's start.
    /// It takes only lines whose words the full parser places the same way: each option of a play once, as
    /// <c>--name value</c> or <c>--name=value</c>, no value empty or starting with "-". Anything else (a verb,
    /// help, the version, a repeated option, --screenshot, a word it does not know) is left to the full parser,
    /// so every message and exit code stays its own. The values are checked by the same code either way.
    /// </summary>
    private static class QuickRun
    {
        /// <summary>The play's options read here; the flags take no value.</summary>
        internal static readonly string[] Options = ["--data-dir", "--headless", "--frames", "--seed", "--play", "--bot", "--record", "--replay", "--script"];

        public static RunWords? TryRead(IReadOnlyList<string> args)
        {
            var words = new RunWords();
            var seen = 0;
            for (var i = 0; i < args.Count; i++)
            {
                var word = args[i];
                if (!word.StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                string name;
                string? attached = null;
                var split = word.AsSpan().IndexOfAny(':', '=');
                if (split < 0)
                {
                    name = word;
                }
                else if (word[split] == '=')
                {
                    name = word[..split];
                    attached = word[(split + 1)..];
                }
                else
                {
                    return null;
                }

                var option = Array.IndexOf(Options, name);
                if (option < 0 || (seen & (1 << option)) != 0)
                {
                    return null;
                }

                seen |= 1 << option;
                if (name is "--headless" or "--bot")
                {
                    if (attached != null)
                    {
                        return null;
                    }

                    words.Headless |= name == "--headless";
                    words.Bot |= name == "--bot";
                    continue;
                }

                var value = attached ?? (i + 1 < args.Count ? args[++i] : null);
                if (value == null || !IsPlainValue(value))
                {
                    return null;
                }

                switch (name)
                {
                    case "--data-dir":
                        words.DataDir = value;
                        break;
                    case "--frames":
                        words.Frames = value;
                        break;
                    case "--seed":
                        words.Seed = value;
                        break;
                    case "--play":
                        words.Play = value;
                        break;
                    case "--record":
                        words.Record = value;
                        break;
                    case "--replay":
                        words.Replay = value;
                        break;
                    default:
                        words.Script = value;
                        break;
                }
            }

            return words;
        }

        /// <summary>A value the full parser takes as it is: not empty, no option, help alias, directive or verb.</summary>
        private static bool IsPlainValue(string value) =>
            value.Length > 0 && value[0] != '-';
    }
}
