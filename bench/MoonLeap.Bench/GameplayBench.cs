using System.Diagnostics;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Bench;

/// <summary>
/// A play's frame cost, headless, with the autopilot playing: an endless play and the largest shipped level,
/// each restarted from its end screen as often as it takes. Every mode is first played (with other seeds) for
/// at least <see cref="WarmupFrames"/> frames and <see cref="WarmUp.MinimumTime"/>, so the figures time
/// optimised code.
/// <para>
/// Two sets of figures. <b>All frames</b>: every frame stepped, saves (each coin saves the record), deaths,
/// dialogs, end screens and restarts included, as the player feels them. <b>Play frames</b>: frames in which
/// the ball is in play and no coin was picked up; of those, frames that copy objects (coins of a recycled
/// moon, a wave's routine) and frames in which a display's number changes (score, distance left) are counted
/// apart from the plain ones. The bot's own time and allocations are taken out of every frame and printed
/// apart: the player's game does not run it.
/// </para>
/// </summary>
internal static class GameplayBench
{
    private const int WarmupFrames = 20_000;
    private const int MeasuredFrames = 6000;
    private const int Seed = 1;

    /// <summary>The warm-up plays other courses than the measured ones, so it cannot flatter a particular course.</summary>
    private const int WarmupSeed = 1001;

    /// <summary>Frames after the end of a play in which the bot's restart must have begun a new one.</summary>
    private const int IdleLimit = 600;

    private sealed class Figures
    {
        public readonly Samples FrameUs = new(MeasuredFrames);
        public readonly Samples AllUs = new(MeasuredFrames * 2);
        public readonly Samples BotUs = new(MeasuredFrames);
        public long AllBytes;
        public long PlainBytes;
        public int PlainFrames;
        public long CopyBytes;
        public int CopyFrames;
        public long TextBytes;
        public int TextFrames;
        public long BotBytes;
        public int CoinFrames;
        public int Plays;
        public int Sessions;
    }

    public static void Run(TextWriter output)
    {
        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var endless = WarmAndMeasure(null, out var endlessWarmup);
            Print(output, "endless", endless, endlessWarmup);
            var largest = Largest(LevelFiles.LoadShipped());
            if (largest != null)
            {
                var level = WarmAndMeasure(largest, out var levelWarmup);
                Print(output, "level", level, levelWarmup);
                output.WriteLine($"gameplay.level_stage {largest.Stage_Number} stage");
                output.WriteLine($"gameplay.frame_alloc_bytes {Per(endless.PlainBytes + level.PlainBytes, endless.PlainFrames + level.PlainFrames):F1} bytes");
            }
            else
            {
                output.WriteLine("gameplay.level_frame_us n/a (no shipped levels)");
                output.WriteLine($"gameplay.frame_alloc_bytes {Per(endless.PlainBytes, endless.PlainFrames):F1} bytes");
            }
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
    }

    private static Figures WarmAndMeasure(Level? level, out int warmupFrames)
    {
        var clock = Stopwatch.StartNew();
        warmupFrames = 0;
        for (var round = 0; warmupFrames < WarmupFrames || clock.Elapsed < WarmUp.MinimumTime; round++)
        {
            warmupFrames += Measure(level, WarmupSeed + round * 100).AllUs.Count;
        }

        WarmUp.Settle();
        return Measure(level, Seed);
    }

    private static Level? Largest(List<Level> levels)
    {
        Level? best = null;
        var bestSize = -1;
        foreach (var l in levels)
        {
            var size = l.Moons.Count + l.Obstacles.Count + l.Collectable_Cans.Count + l.Collectable_Coins.Count;
            if (size > bestSize)
            {
                best = l;
                bestSize = size;
            }
        }

        return best;
    }

    private static Figures Measure(Level? level, int seed)
    {
        var f = new Figures();

        // The bot restarts every ended play from its end screen; a session whose play does not start again
        // soon is followed by a fresh one.
        for (var s = 0; s < 20 && f.FrameUs.Count < MeasuredFrames; s++)
        {
            using var session = new Autopilot.Session(seed + s, level);
            f.Sessions++;
            session.Bot.RestartAfterEnd = true;
            long botTicks = 0;
            long botBytes = 0;
            var bot = session.Bot;
            session.Input.OnPoll = (frame, n) =>
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                bot.Drive(frame, n);
                botTicks += Stopwatch.GetTimestamp() - t0;
                botBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            };

            Ball? ball = null;
            var idle = 0;
            while (f.FrameUs.Count < MeasuredFrames && idle < IdleLimit)
            {
                var coins = saveData.Instance?.currentCoins ?? 0;
                var scoreText = UIHandler.instance?.scoreText?.text;
                var coinsText = UIHandler.instance?.CurrentCoinsText?.text;
                var objects = SceneManager.ActiveScene?.ObjectCount ?? 0;
                var waveOut = Ball.Instance?.WaveHit ?? 0;
                var playing = Ball.Instance is { stop: false };
                botTicks = 0;
                botBytes = 0;
                var bytes0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                session.Step();
                var us = Samples.Microseconds(Stopwatch.GetTimestamp() - t0 - botTicks);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - botBytes;
                f.AllUs.Add(us);
                f.AllBytes += bytes;
                if (Ball.Instance != null && !ReferenceEquals(Ball.Instance, ball))
                {
                    ball = Ball.Instance;
                    f.Plays++;
                }

                if ((saveData.Instance?.currentCoins ?? 0) != coins)
                {
                    f.CoinFrames++;
                    continue;
                }

                if (!playing)
                {
                    idle++;
                    continue;
                }

                idle = 0;
                f.FrameUs.Add(us);
                f.BotUs.Add(Samples.Microseconds(botTicks));
                f.BotBytes += botBytes;

                // Recycled moons bring four coin copies, and a wave start makes its routine: those frames are counted apart.
                var copies = (SceneManager.ActiveScene?.ObjectCount ?? 0) != objects || (waveOut == 0 && Ball.Instance?.WaveHit == 1);
                if (copies)
                {
                    f.CopyBytes += bytes;
                    f.CopyFrames++;
                }
                else if (!ReferenceEquals(UIHandler.instance?.scoreText?.text, scoreText) || !ReferenceEquals(UIHandler.instance?.CurrentCoinsText?.text, coinsText))
                {
                    // A display is rebuilt when its number changes: the score every tenth flight frame, the
                    // distance left in level mode every unit climbed.
                    f.TextBytes += bytes;
                    f.TextFrames++;
                }
                else
                {
                    f.PlainBytes += bytes;
                    f.PlainFrames++;
                }
            }
        }

        return f;
    }

    private static double Per(long total, int count) => count == 0 ? 0 : total / (double)count;

    private static void Print(TextWriter output, string name, Figures f, int warmupFrames)
    {
        output.WriteLine($"gameplay.{name}_warmup_frames {warmupFrames} frames");
        output.WriteLine($"gameplay.{name}_frame_us {f.FrameUs.Median:F1} us");
        output.WriteLine($"gameplay.{name}_frame_p99_us {f.FrameUs.P99:F1} us");
        output.WriteLine($"gameplay.{name}_frames {f.FrameUs.Count} frames");
        output.WriteLine($"gameplay.{name}_plays {f.Plays} plays");
        output.WriteLine($"gameplay.{name}_plain_alloc_bytes {Per(f.PlainBytes, f.PlainFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_copy_frames {f.CopyFrames} frames");
        output.WriteLine($"gameplay.{name}_copy_alloc_bytes {Per(f.CopyBytes, f.CopyFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_display_text_frames {f.TextFrames} frames");
        output.WriteLine($"gameplay.{name}_display_text_alloc_bytes {Per(f.TextBytes, f.TextFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_coin_frames {f.CoinFrames} frames");
        output.WriteLine($"gameplay.{name}_all_frames {f.AllUs.Count} frames");
        output.WriteLine($"gameplay.{name}_all_frame_us {f.AllUs.Median:F1} us");
        output.WriteLine($"gameplay.{name}_all_frame_p99_us {f.AllUs.P99:F1} us");
        output.WriteLine($"gameplay.{name}_all_alloc_bytes {Per(f.AllBytes, f.AllUs.Count):F1} bytes");
        output.WriteLine($"gameplay.{name}_bot_us {f.BotUs.Median:F1} us");
        output.WriteLine($"gameplay.{name}_bot_alloc_bytes {Per(f.BotBytes, f.FrameUs.Count):F1} bytes");
    }
}
