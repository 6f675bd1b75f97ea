namespace MoonLeap.Autopilot;

/// <summary>How one level of the check ended.</summary>
public readonly record struct LevelResult(LevelEnd End, int Frames, int Exceptions, string? Cause, string? Error)
{
    public bool Won => End == LevelEnd.Won && Exceptions == 0;

    public string Describe(int stage) => Describe("level " + stage.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The line of a level named by <paramref name="label"/> ("level 7", "level my-course.json").</summary>
    public string Describe(string label)
    {
        var text = End switch
        {
            LevelEnd.Won => $"{label}: won in {Frames} frames",
            LevelEnd.Dead => $"{label}: lost (dead at frame {Frames}{(Cause != null ? ", " + Cause : "")})",
            LevelEnd.OutOfTime => $"{label}: lost (still playing after {Frames} frames)",
            _ => $"{label}: lost (failed: {Error})",
        };
        return Exceptions > 0 ? $"{text}, {Exceptions} exception(s) in the log" : text;
    }
}
