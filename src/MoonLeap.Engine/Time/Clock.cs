namespace MoonLeap.Engine;

/// <summary>The fixed logic clock: 60 steps a second, whatever the drawing rate.</summary>
public sealed class Clock
{
    public const int StepsPerSecond = 60;

    /// <summary>The frame time every behaviour sees, in seconds.</summary>
    public const float StepSeconds = 1f / StepsPerSecond;

    /// <summary>Logic steps run so far.</summary>
    public long Frame { get; internal set; }

    /// <summary>Game time in seconds: the number of steps times the step length.</summary>
    public double Time => Frame * (double)StepSeconds;
}
