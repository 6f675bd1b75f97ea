namespace MoonLeap.Autopilot;

/// <summary>How one level of the check ended.</summary>
public readonly record struct LevelResult(LevelEnd End, int Frames, int Exceptions, string? Cause, string? Error)
{
    public bool Won => End == LevelEnd.Won && Exceptions == 0;

    public string Describe(int stage)
    {
        var text = End switch
        {
            LevelEnd.Won => $"level {stage}: won in {Frames} frames",
            LevelEnd.Dead => $"level {stage}: lost (dead at frame {Frames}{(Cause != null ? ", " + Cause : "")})",
            LevelEnd.OutOfTime => $"level {stage}: lost (still playing after {Frames} frames)",
            _ => $"level {stage}: lost (failed: {Error})",
        };
        return Exceptions > 0 ? $"{text}, {Exceptions} exception(s) in the log" : text;
    }
}
