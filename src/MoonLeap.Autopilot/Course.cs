using MoonLeap.Game;

namespace MoonLeap.Autopilot;

/// <summary>
/// The course as the autopilot sees it, and a frame-by-frame prediction of a flight through it that follows
/// the ball's own rules: the flight vector over <c>Slowness</c> each frame, ±6 × frame time of steering on its
/// x, 0.01 of scale burnt per frame, and everything else sinking 0.1 × downfall per frame.
/// </summary>
internal sealed class Course
{
    public const float Dt = 1f / 60f;

    /// <summary>The steering a held finger or a full tilt adds to the flight vector's x in one frame.</summary>
    public const float SteerStep = Ball.SteerPerSecond * Dt;

    /// <summary>Extra room kept around enemies: the game's update order may put an enemy a sink step off the model.</summary>
    public const float FoeMargin = 0.25f;

    /// <summary>Longest flight predicted: fuel of a full-size ball lasts well under this.</summary>
    public const int MaxFrames = 420;

    /// <summary>A shock wave fired by the space key lasts 3 seconds.</summary>
    public const int WaveFrames = 180;

    /// <summary>The shock wave rides this far ahead of the ball.</summary>
    public const float WaveAhead = 4f;

    /// <summary>An enemy this close ahead (and about in line) is worth a wave, when the plan fires waves.</summary>
    public const float WaveTriggerAhead = 9f;

    /// <summary>Half the width of the lane ahead in which an enemy calls for a wave.</summary>
    public const float WaveTriggerSide = 3.5f;

    /// <summary>Frames of orbit a landing must leave before the sinking moon carries the ball into an edge.</summary>
    public const int OrbitGraceFrames = 45;

    /// <summary>Orbit frames looked at after a predicted landing.</summary>
    public const int OrbitLookFrames = 160;

    /// <summary>A launch from an orbit point this high on the orbit (sine of its angle) heads well upward.</summary>
    public const float UpEnough = 0.6f;

    /// <summary>A target far below reach for longer than this many units is taken as passed.</summary>
    public const float PassedBy = 1.5f;

    public Body[] Moons = new Body[64];
    public int MoonCount;
    public Body[] Cans = new Body[64];
    public int CanCount;
    public Foe[] Foes = new Foe[256];
    public int FoeCount;
    public Box[] Edges = new Box[8];
    public int EdgeCount;

    /// <summary>Index of the moon the ball orbits or just left, or −1.</summary>
    public int Attached = -1;

    /// <summary>Index of the goal moon in level mode, or −1.</summary>
    public int Goal = -1;

    public bool LevelMode;
    public float Sink = 0.1f;
    public float Slowness = 13f;

    /// <summary>The ball's orbit speed in radians per second.</summary>
    public float RotateSpeed = 5f;

    /// <summary>The ball's collider radius at scale 1.</summary>
    public float BallRadius = 0.5f;

    public float DefaultScale = 1f;
    public float WaveRadius = 1.5f;
    public float CameraY;
    public bool Tilt;

    private Foe[] _work = new Foe[256];
    private bool[] _canTaken = new bool[64];

    public void Clear()
    {
        MoonCount = 0;
        CanCount = 0;
        FoeCount = 0;
        EdgeCount = 0;
        Attached = -1;
        Goal = -1;
    }

    public int AddMoon(float x, float y, float r)
    {
        Grow(ref Moons, MoonCount);
        Moons[MoonCount] = new Body { X = x, Y = y, R = r };
        return MoonCount++;
    }

    public int AddCan(float x, float y, float r)
    {
        Grow(ref Cans, CanCount);
        Cans[CanCount] = new Body { X = x, Y = y, R = r };
        return CanCount++;
    }

    public ref Foe AddFoe()
    {
        Grow(ref Foes, FoeCount);
        Foes[FoeCount] = default;
        return ref Foes[FoeCount++];
    }

    public void AddEdge(float minX, float minY, float maxX, float maxY, bool followsCamera)
    {
        Grow(ref Edges, EdgeCount);
        Edges[EdgeCount++] = new Box { MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY, FollowsCamera = followsCamera };
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (count == array.Length)
        {
            Array.Resize(ref array, array.Length * 2);
        }
    }

    /// <summary>
    /// Target number <paramref name="rank"/> (0 the nearest) above a ball at (x, y) flying (ox, oy) once the course
    /// has sunk by <paramref name="sunk"/>; −1 when none. Targets the ball cannot reach before its fuel runs out,
    /// or cannot steer to in time, come after all that it can.
    /// </summary>
    public int PickTarget(float x, float y, float ox, float oy, float scale, float sunk, int rank, bool simulated)
    {
        var closing = oy / Slowness + Sink;
        var fuelFrames = (scale - Ball.BurntOutScale) / Ball.ShrinkPerFrame;
        // Lowest first; targets within a few units of height count as level and go by distance sideways.
        Span<int> best = stackalloc int[3];
        Span<float> bestKey = stackalloc float[3];
        var found = 0;
        for (var i = 0; i < MoonCount + CanCount; i++)
        {
            if (i == Attached || (simulated && i >= MoonCount && _canTaken[i - MoonCount]))
            {
                continue;
            }

            ref var b = ref TargetBody(i);
            var by = b.Y - sunk;
            if (by < y + 0.5f)
            {
                continue;
            }

            var key = MathF.Floor((by - y) / 4f) * 1000f + MathF.Abs(b.X - x);
            var frames = closing > 0.02f ? (by - y) / closing : float.MaxValue;
            var miss = MathF.Abs(b.X - (x + ox / Slowness * MathF.Min(frames, 1000f)));
            var reach = 0.35f * SteerStep / Slowness * frames * frames + b.R;
            var isGoal = LevelMode && i == Goal;
            if (frames > fuelFrames + 1f || (!isGoal && miss > reach))
            {
                key += 1e6f;
            }

            int slot;
            if (found < 3)
            {
                slot = found++;
            }
            else if (key < bestKey[2])
            {
                slot = 2;
            }
            else
            {
                continue;
            }

            best[slot] = i;
            bestKey[slot] = key;
            for (; slot > 0 && bestKey[slot - 1] > bestKey[slot]; slot--)
            {
                (best[slot], best[slot - 1]) = (best[slot - 1], best[slot]);
                (bestKey[slot], bestKey[slot - 1]) = (bestKey[slot - 1], bestKey[slot]);
            }
        }

        if (found == 0)
        {
            return -1;
        }

        return best[Math.Min(rank, found - 1)];
    }

    public ref Body TargetBody(int target) => ref target < MoonCount ? ref Moons[target] : ref Cans[target - MoonCount];

    /// <summary>
    /// Which way to steer to meet (tx, ty): the x the ball would reach at the target's height if it stopped
    /// steering now, compared with tx. Returns −1, 0 or +1.
    /// </summary>
    public static int Steer(float x, float y, float ox, float oy, float slowness, float sink, float tx, float ty)
    {
        var closing = oy / slowness + sink;
        var frames = closing > 0.02f ? (ty - y) / closing : 60f;
        frames = Math.Clamp(frames, 1f, 400f);
        var arrival = x + ox / slowness * frames;
        var miss = tx - arrival;
        var deadband = 0.15f + 0.004f * frames;
        return miss > deadband ? 1 : miss < -deadband ? -1 : 0;
    }

    /// <summary>Whether an enemy that a wave can push stands in the lane just ahead of the ball.</summary>
    public static bool FoeAhead(ReadOnlySpan<Foe> foes, float x, float y, bool rising)
    {
        for (var i = 0; i < foes.Length; i++)
        {
            ref readonly var f = ref foes[i];
            if (f.Gone || f.Hit || f.Type == 0)
            {
                continue;
            }

            var ahead = rising ? f.Y - y : y - f.Y;
            if (ahead > 0f && ahead < WaveTriggerAhead && MathF.Abs(f.X - x) < WaveTriggerSide)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The steering the ball applies this frame for a wish, given the side held last frame.</summary>
    public int Applied(int wish, int previous, bool launchFrame)
    {
        if (Tilt)
        {
            return wish;
        }

        // A touch steers only when it is new or stationary: the launch frame reads no flight touch, a lifted
        // finger steers no more, and a finger that moves to the other side loses that frame.
        if (launchFrame || wish == 0 || wish == -previous)
        {
            return 0;
        }

        return wish;
    }

    /// <summary>Predicts a flight from <paramref name="start"/> flown by <paramref name="plan"/>, frame by frame.</summary>
    public Prediction Predict(in Launch start, in Plan plan)
    {
        if (_work.Length < Foes.Length)
        {
            _work = new Foe[Foes.Length];
        }

        if (_canTaken.Length < Cans.Length)
        {
            _canTaken = new bool[Cans.Length];
        }

        Array.Copy(Foes, _work, FoeCount);
        Array.Clear(_canTaken, 0, CanCount);
        var foes = _work.AsSpan(0, FoeCount);

        float x = start.X, y = start.Y, ox = start.OX, oy = start.OY, scale = start.Scale;
        var sink = Sink;
        var sunk = 0f;
        var speedUp = start.SpeedUp;
        var waveLeft = start.WaveFrames;
        var shieldLeft = start.ShieldFrames;
        var finger = start.Finger;
        var camY = CameraY;
        var lastY = y;
        var rising = oy > 0f;
        var result = new Prediction { Outcome = Outcome.TimedOut, Clearance = 10f, CauseFoe = -1, Moon = -1, FirstWaveFrame = -1 };
        var target = start.Target >= 0 ? start.Target : PickTarget(x, y, ox, oy, scale, 0f, plan.FirstRank, true);

        for (var t = 1; t <= MaxFrames; t++)
        {
            // The ball's frame: a wave by the space key, steering, then the flight step and the burn.
            if (plan.AutoWave && waveLeft <= 0 && !(t == 1 && start.LaunchFrame) && FoeAhead(foes, x, y, rising))
            {
                waveLeft = WaveFrames;
                if (result.FirstWaveFrame < 0)
                {
                    result.FirstWaveFrame = t;
                }
            }

            var wish = 0;
            if (target >= 0)
            {
                ref var tb = ref TargetBody(target);
                var ty = tb.Y - sunk;
                var tx = ty - y > 15f ? tb.X + plan.AimDx : tb.X;
                wish = Steer(x, y, ox, oy, Slowness, sink, tx, ty);
            }

            var applied = Applied(wish, finger, t == 1 && start.LaunchFrame);
            finger = wish;
            ox += applied * SteerStep;
            x += ox / Slowness;
            y += oy / Slowness;
            if (waveLeft <= 0)
            {
                // The wave side follows the ball's direction only while no wave is out.
                rising = y >= lastY;
            }

            var rise = y - lastY;
            lastY = y;
            scale -= Ball.ShrinkPerFrame;
            if (scale < Ball.BurntOutScale)
            {
                result.Outcome = Outcome.Died;
                result.FuelOut = true;
                result.Frames = t;
                return result;
            }

            // The ball's difficulty step speeds up the sinking every 1000 frames or so.
            speedUp += Ball.SpeedUpPerFrame;
            if (speedUp >= Ball.DifficultyStepAt)
            {
                speedUp = 0f;
                sink += 0.05f;
            }

            // The world's frame: the course sinks, enemies move, the camera follows a rising ball.
            sunk += sink;
            StepFoes(foes, sink, sunk);
            if (rise > 0f && camY <= y + rise)
            {
                camY = y + rise;
            }

            if (LevelMode && Goal >= 0 && y >= Moons[Goal].Y - sunk)
            {
                result.Outcome = Outcome.Won;
                result.Frames = t;
                result.FuelLeft = scale - Ball.BurntOutScale;
                return result;
            }

            // Contacts at the end of the frame.
            var rb = BallRadius * scale;
            if (waveLeft > 0)
            {
                waveLeft--;
                WaveContacts(foes, x, rising ? y + WaveAhead : y - WaveAhead, x, y);
            }
            else
            {
                for (var i = 0; i < foes.Length; i++)
                {
                    foes[i].InWave = false;
                }
            }

            if (shieldLeft > 0)
            {
                shieldLeft--;
            }

            var hitBy = Touching(foes, x, y, rb, shieldLeft > 0, ref result.Clearance);
            if (hitBy >= 0)
            {
                result.Outcome = Outcome.Died;
                result.CauseFoe = hitBy;
                result.Frames = t;
                return result;
            }

            for (var i = 0; i < EdgeCount; i++)
            {
                ref var e = ref Edges[i];
                var lift = e.FollowsCamera ? camY - CameraY : 0f;
                var cx = Math.Clamp(x, e.MinX, e.MaxX);
                var cy = Math.Clamp(y, e.MinY + lift, e.MaxY + lift);
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= rb * rb)
                {
                    result.Outcome = Outcome.Died;
                    result.Frames = t;
                    return result;
                }
            }

            for (var i = 0; i < CanCount; i++)
            {
                if (_canTaken[i])
                {
                    continue;
                }

                ref var c = ref Cans[i];
                var dx = c.X - x;
                var dy = c.Y - sunk - y;
                var r = rb + c.R;
                if (dx * dx + dy * dy <= r * r)
                {
                    _canTaken[i] = true;
                    scale = DefaultScale;
                    if (target == MoonCount + i)
                    {
                        target = -1;
                    }
                }
            }

            for (var i = 0; i < MoonCount; i++)
            {
                ref var m = ref Moons[i];
                var dx = m.X - x;
                var dy = m.Y - sunk - y;
                var r = rb + m.R;
                if (dx * dx + dy * dy <= r * r)
                {
                    if (!(LevelMode && i == Goal)
                        && (OrbitMeetsEdge(m.X, m.Y - sunk, camY) || !OrbitLeadsOut(foes, m.X, m.Y - sunk, MathF.Atan2(y - (m.Y - sunk), x - m.X), sink, sunk)))
                    {
                        // The landing restores the ball's full size and puts it on the orbit: too near a deadly
                        // edge, or with an enemy on the orbit before any way up, that orbit itself is the end.
                        result.Outcome = Outcome.Died;
                        result.Frames = t;
                        return result;
                    }

                    result.Outcome = LevelMode && i == Goal ? Outcome.Won : i == Attached ? Outcome.Returned : Outcome.Landed;
                    result.Moon = i;
                    result.Frames = t;
                    result.FuelLeft = scale - Ball.BurntOutScale;
                    return result;
                }
            }

            // A target taken or left below is replaced by the next one above.
            if (target >= 0 && TargetBody(target).Y - sunk < y - PassedBy)
            {
                target = -1;
            }

            if (target < 0)
            {
                target = PickTarget(x, y, ox, oy, scale, sunk, 0, true);
            }
        }

        result.Frames = MaxFrames;
        result.FuelLeft = scale - Ball.BurntOutScale;
        return result;
    }

    /// <summary>Whether a full-size ball orbiting a moon at (mx, my) would touch a deadly edge before it could leave.</summary>
    private bool OrbitMeetsEdge(float mx, float my, float camY)
    {
        var reach = 3f + BallRadius * DefaultScale + Sink * OrbitGraceFrames;
        for (var i = 0; i < EdgeCount; i++)
        {
            ref var e = ref Edges[i];
            var lift = e.FollowsCamera ? camY - CameraY : 0f;
            var cx = Math.Clamp(mx, e.MinX, e.MaxX);
            var cy = Math.Clamp(my, e.MinY + lift, e.MaxY + lift);
            if ((mx - cx) * (mx - cx) + (my - cy) * (my - cy) <= reach * reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the orbit entered at <paramref name="angle"/> (clockwise, at <see cref="RotateSpeed"/>) reaches a
    /// launch angle pointing up before it meets an enemy.
    /// </summary>
    private bool OrbitLeadsOut(Span<Foe> foes, float mx, float my, float angle, float sink, float sunk)
    {
        var rb = BallRadius * DefaultScale;
        var step = RotateSpeed * Dt;
        var frames = Math.Min(OrbitLookFrames, (int)(2f * MathF.PI / MathF.Max(step, 0.001f)) + 1);
        for (var k = 1; k <= frames; k++)
        {
            // The first orbit frame after a landing keeps the angle of arrival.
            if (k > 1)
            {
                angle -= step;
            }

            my -= sink;
            sunk += sink;
            StepFoes(foes, sink, sunk);
            var room = float.MaxValue;
            if (Touching(foes, mx + 3f * MathF.Cos(angle), my + 3f * MathF.Sin(angle), rb, false, ref room) >= 0)
            {
                return false;
            }

            if (MathF.Sin(angle) > UpEnough)
            {
                return true;
            }
        }

        return true;
    }

    /// <summary>
    /// The first enemy that a ball of radius <paramref name="rb"/> at (x, y) touches (within <see cref="FoeMargin"/>),
    /// or −1; <paramref name="clearance"/> falls to the smallest gap to the others. Under a shield a touched enemy
    /// is gone instead.
    /// </summary>
    private static int Touching(Span<Foe> foes, float x, float y, float rb, bool shielded, ref float clearance)
    {
        for (var i = 0; i < foes.Length; i++)
        {
            ref var f = ref foes[i];
            if (f.Gone)
            {
                continue;
            }

            var dx = f.X - x;
            var dy = f.Y - y;
            var gap = MathF.Sqrt(dx * dx + dy * dy) - rb - f.R;
            if (gap <= FoeMargin)
            {
                if (!shielded)
                {
                    return i;
                }

                f.Gone = true;
                continue;
            }

            if (gap < clearance)
            {
                clearance = gap;
            }
        }

        return -1;
    }

    private static void StepFoes(Span<Foe> foes, float sink, float sunk)
    {
        for (var i = 0; i < foes.Length; i++)
        {
            ref var f = ref foes[i];
            if (f.Gone)
            {
                continue;
            }

            if (f.Hit)
            {
                if (f.Chit > 0f)
                {
                    f.Chit -= RotateObstacle.HitSpendPerFrame;
                    f.X += f.HX;
                    f.Y += f.HY;
                }
                else
                {
                    f.Hit = false;
                }

                continue;
            }

            if (f.Type == 0)
            {
                f.Angle += RotateObstacle.RotateSpeed * Dt;
                var py = f.ParentSinks ? f.ParentY - sunk : f.ParentY;
                f.X = f.ParentX + MathF.Cos(f.Angle) * f.Radius;
                f.Y = py + MathF.Sin(f.Angle) * f.Radius;
                continue;
            }

            f.Y -= sink;
            f.TopY -= sink;
            if (f.Type is 2 or 3 or 4)
            {
                f.X += f.DirX * RotateObstacle.SweepPerFrame;
                if (f.X > f.RightBound)
                {
                    f.DirX = -1;
                }

                if (f.X < f.LeftBound)
                {
                    f.DirX = 1;
                }
            }

            if (f.Type == 3)
            {
                f.Y -= f.DirY * RotateObstacle.SweepPerFrame;
                if (f.Y < f.TopY - RotateObstacle.BobDepth)
                {
                    f.DirY = -1;
                }

                if (f.Y > f.TopY)
                {
                    f.DirY = 1;
                }
            }
        }
    }

    /// <summary>An enemy that begins to touch the wave is knocked away from the ball over the next 100 frames.</summary>
    private void WaveContacts(Span<Foe> foes, float wx, float wy, float bx, float by)
    {
        for (var i = 0; i < foes.Length; i++)
        {
            ref var f = ref foes[i];
            if (f.Gone)
            {
                continue;
            }

            var dx = f.X - wx;
            var dy = f.Y - wy;
            var r = WaveRadius + f.R;
            var touching = dx * dx + dy * dy <= r * r;
            if (touching && !f.InWave && f.Type != 0)
            {
                f.Hit = true;
                f.Chit = RotateObstacle.hitAmount;
                f.HX = (f.X - bx) / 30f;
                f.HY = (f.Y - by) / 30f;
            }

            f.InWave = touching;
        }
    }
}
