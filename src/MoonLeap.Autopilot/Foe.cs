namespace MoonLeap.Autopilot;

/// <summary>An enemy and the state its own frame step works on.</summary>
internal struct Foe
{
    public float X;
    public float Y;
    public float R;
    public int Type;
    public int DirX;
    public int DirY;
    public float TopY;
    public float Angle;
    public float Radius;
    public float ParentX;
    public float ParentY;
    public bool ParentSinks;
    public bool Hit;
    public float Chit;
    public float HX;
    public float HY;
    public float LeftBound;
    public float RightBound;
    public bool Gone;
    public bool InWave;
}
