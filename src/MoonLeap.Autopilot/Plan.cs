namespace MoonLeap.Autopilot;

/// <summary>One way of flying: which target first, a sideways detour while far below it, waves when enemies are ahead.</summary>
internal struct Plan
{
    public int FirstRank;
    public float AimDx;
    public bool AutoWave;

    public Plan(int firstRank, float aimDx, bool autoWave)
    {
        FirstRank = firstRank;
        AimDx = aimDx;
        AutoWave = autoWave;
    }
}
