namespace MoonLeap.Game;

public sealed partial class Autopilot
{
    /// <summary>What a predicted flight came to.</summary>
    internal enum Outcome
    {
        Landed,
        Won,
        Returned,
        Died,
        TimedOut,
    }

    /// <summary>A moon or a fuel can as the flight sees it: a circle that sinks with the course.</summary>
    internal struct Body
    {
        public float X;
        public float Y;
        public float R;
    }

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

    /// <summary>A deadly boundary box; one that hangs under the camera rises with it.</summary>
    internal struct Box
    {
        public float MinX;
        public float MinY;
        public float MaxX;
        public float MaxY;
        public bool FollowsCamera;
    }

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
}
