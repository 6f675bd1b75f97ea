namespace MoonLeap.Autopilot;

/// <summary>A moon or a fuel can as the flight sees it: a circle that sinks with the course.</summary>
internal struct Body
{
    public float X;
    public float Y;
    public float R;
}
