namespace MoonLeap.Autopilot;

/// <summary>What a predicted flight came to, after how many frames, with how much fuel and room to spare.</summary>
internal struct Prediction
{
    public Outcome Outcome;
    public int Frames;
    public float FuelLeft;
    public float Clearance;
    public int Moon;
    public int CauseFoe;
    public bool FuelOut;
    public int FirstWaveFrame;

    /// <summary>Higher is better: any landing, win or flight still going at the horizon beats any other end; fuel to spare and room around enemies rank it.</summary>
    public readonly float Score => Outcome switch
    {
        Outcome.Landed or Outcome.Won => 1000f + 100f * MathF.Min(FuelLeft, 1f) + 20f * MathF.Min(Clearance, 2f) - 0.2f * Frames,
        // Still flying at the horizon of the prediction, fed by cans: good, though not as sure as a landing.
        Outcome.TimedOut => 950f + 100f * MathF.Min(FuelLeft, 1f) + 20f * MathF.Min(Clearance, 2f) - 0.2f * Frames,
        Outcome.Returned => 500f - 0.2f * Frames,
        _ => Frames,
    };

    public readonly bool Success => Outcome is Outcome.Landed or Outcome.Won or Outcome.TimedOut;
}
