namespace MoonLeap.Autopilot;

/// <summary>A deadly boundary box; one that hangs under the camera rises with it.</summary>
internal struct Box
{
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;
    public bool FollowsCamera;
}
