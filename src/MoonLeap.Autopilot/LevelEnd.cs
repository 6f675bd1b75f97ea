namespace MoonLeap.Autopilot;

/// <summary>How a level of the check came to its end.</summary>
public enum LevelEnd
{
    Won,
    Dead,
    OutOfTime,
    Failed,
}
