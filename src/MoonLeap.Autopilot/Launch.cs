namespace MoonLeap.Autopilot;

/// <summary>The ball at the start of a predicted flight.</summary>
internal struct Launch
{
    public float X;
    public float Y;
    public float OX;
    public float OY;
    public float Scale;

    /// <summary>Steering side of the finger held last frame (−1, 0, +1): a change of side costs a frame (the touch moves).</summary>
    public int Finger;

    /// <summary>The first frame is the launch frame itself, in which a touch does not steer yet.</summary>
    public bool LaunchFrame;

    public float SpeedUp;
    public int WaveFrames;
    public int ShieldFrames;

    /// <summary>Target the live flight pursues (moon index, MoonCount + can index), or −1 to pick one.</summary>
    public int Target;
}
