namespace MoonLeap.Engine;

/// <summary>
/// An input file (a replay or a script) that cannot be played: the message names the file and the line. The
/// problem quotes the file's own words, which go to the log and the terminal, so control characters are left out.
/// </summary>
public sealed class InputFileException : Exception
{
    public InputFileException(string file, int line, string problem)
        : base(OutsideText.Clean(line > 0 ? $"{file}, line {line}: {problem}" : $"{file}: {problem}"))
    {
        File = file;
        LineNumber = line;
    }

    public string File { get; }

    public int LineNumber { get; }
}
