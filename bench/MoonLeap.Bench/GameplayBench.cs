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
/// <para>
/// The measured plays are played <see cref="Passes"/> times over; a play replays exactly, so each frame's time
/// (and allocation) is the least of its passes. A frame that another process happened to slow down in one
/// pass does not set the tail figures, which otherwise moved by half between runs on a busy machine.
/// </para>
/// </summary>
internal static class GameplayBench
{
    private const int WarmupFrames = 20_000;
    private const int MeasuredFrames = 6000;
    private const int Passes = 3;
    private const int Seed = 1;

    /// <summary>The warm-up plays other courses than the measured ones, so it cannot flatter a particular course.</summary>
    private const int WarmupSeed = 1001;

    /// <summary>Frames after the end of a play in which the bot's restart must have begun a new one.</summary>
    private const int IdleLimit = 600;

    private enum FrameKind : byte
    {
        Plain,
        Copy,
        Text,
        Coin,
        Idle,
    }

    /// <summary>One stepped frame: its time and allocation without the bot's, the bot's apart, and its kind.</summary>
    private record struct Frame(double Us, long Bytes, double BotUs, long BotBytes, FrameKind Kind);

    private sealed class Pass
    {
        public readonly List<Frame> Frames = new(MeasuredFrames * 11 / 10);
        public int PlayFrames;
        public int Plays;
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
                var (plainBytes, plainFrames) = Totals(endless, FrameKind.Plain);
                var (levelBytes, levelFrames) = Totals(level, FrameKind.Plain);
                output.WriteLine($"gameplay.frame_alloc_bytes {Per(plainBytes + levelBytes, plainFrames + levelFrames):F1} bytes");
            }
            else
            {
                output.WriteLine("gameplay.level_frame_us n/a (no shipped levels)");
                var (plainBytes, plainFrames) = Totals(endless, FrameKind.Plain);
                output.WriteLine($"gameplay.frame_alloc_bytes {Per(plainBytes, plainFrames):F1} bytes");
            }
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
    }

    private static Pass WarmAndMeasure(Level? level, out int warmupFrames)
    {
        var clock = Stopwatch.StartNew();
        warmupFrames = 0;
        for (var round = 0; warmupFrames < WarmupFrames || clock.Elapsed < WarmUp.MinimumTime; round++)
        {
            warmupFrames += Play(level, WarmupSeed + round * 100).Frames.Count;
        }

        WarmUp.Settle();
        var best = Play(level, Seed);
        for (var i = 1; i < Passes; i++)
        {
            var again = Play(level, Seed);
            if (again.Frames.Count != best.Frames.Count)
            {
                throw new InvalidOperationException($"the measured play did not replay alike ({again.Frames.Count} frames, first pass {best.Frames.Count})");
            }

            for (var f = 0; f < best.Frames.Count; f++)
            {
                var a = best.Frames[f];
                var b = again.Frames[f];
                if (a.Kind != b.Kind)
                {
                    throw new InvalidOperationException($"frame {f} of the measured play did not replay alike ({b.Kind}, first pass {a.Kind})");
                }

                best.Frames[f] = new Frame(Math.Min(a.Us, b.Us), Math.Min(a.Bytes, b.Bytes), Math.Min(a.BotUs, b.BotUs), Math.Min(a.BotBytes, b.BotBytes), a.Kind);
            }
        }

        return best;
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

    /// <summary>Plays from the seed on until <see cref="MeasuredFrames"/> play frames are recorded.</summary>
    private static Pass Play(Level? level, int seed)
    {
        var pass = new Pass();

        // The bot restarts every ended play from its end screen; a session whose play does not start again
        // soon is followed by a fresh one.
        for (var s = 0; s < 20 && pass.PlayFrames < MeasuredFrames; s++)
        {
            using var session = new Autopilot.Session(seed + s, level);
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
            while (pass.PlayFrames < MeasuredFrames && idle < IdleLimit)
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
                var ticks = Stopwatch.GetTimestamp() - t0 - botTicks;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - botBytes;
                if (Ball.Instance != null && !ReferenceEquals(Ball.Instance, ball))
                {
                    ball = Ball.Instance;
                    pass.Plays++;
                }

                FrameKind kind;
                if ((saveData.Instance?.currentCoins ?? 0) != coins)
                {
                    kind = FrameKind.Coin;
                }
                else if (!playing)
                {
                    kind = FrameKind.Idle;
                }
                else if ((SceneManager.ActiveScene?.ObjectCount ?? 0) != objects || (waveOut == 0 && Ball.Instance?.WaveHit == 1))
                {
                    // Recycled moons bring four coin copies, and a wave start makes its routine.
                    kind = FrameKind.Copy;
                }
                else if (!ReferenceEquals(UIHandler.instance?.scoreText?.text, scoreText) || !ReferenceEquals(UIHandler.instance?.CurrentCoinsText?.text, coinsText))
                {
                    // A display is rebuilt when its number changes: the score every tenth flight frame, the
                    // distance left in level mode every unit climbed.
                    kind = FrameKind.Text;
                }
                else
                {
                    kind = FrameKind.Plain;
                }

                idle = kind == FrameKind.Idle ? idle + 1 : 0;
                if (kind is not (FrameKind.Coin or FrameKind.Idle))
                {
                    pass.PlayFrames++;
                }

                pass.Frames.Add(new Frame(Samples.Microseconds(ticks), bytes, Samples.Microseconds(botTicks), botBytes, kind));
            }
        }

        return pass;
    }

    private static bool IsPlay(FrameKind kind) => kind is FrameKind.Plain or FrameKind.Copy or FrameKind.Text;

    private static (long Bytes, int Frames) Totals(Pass pass, FrameKind kind)
    {
        long bytes = 0;
        var frames = 0;
        foreach (var f in pass.Frames)
        {
            if (f.Kind == kind)
            {
                bytes += f.Bytes;
                frames++;
            }
        }

        return (bytes, frames);
    }

    private static double Per(long total, int count) => count == 0 ? 0 : total / (double)count;

    private static void Print(TextWriter output, string name, Pass pass, int warmupFrames)
    {
        var play = new Samples(pass.PlayFrames);
        var bot = new Samples(pass.PlayFrames);
        var all = new Samples(pass.Frames.Count);
        long allBytes = 0;
        long botBytes = 0;
        foreach (var f in pass.Frames)
        {
            all.Add(f.Us);
            allBytes += f.Bytes;
            if (IsPlay(f.Kind))
            {
                play.Add(f.Us);
                bot.Add(f.BotUs);
                botBytes += f.BotBytes;
            }
        }

        var (plainBytes, plainFrames) = Totals(pass, FrameKind.Plain);
        var (copyBytes, copyFrames) = Totals(pass, FrameKind.Copy);
        var (textBytes, textFrames) = Totals(pass, FrameKind.Text);
        var (_, coinFrames) = Totals(pass, FrameKind.Coin);
        output.WriteLine($"gameplay.{name}_warmup_frames {warmupFrames} frames");
        output.WriteLine($"gameplay.{name}_frame_us {play.Median:F1} us");
        output.WriteLine($"gameplay.{name}_frame_p99_us {play.P99:F1} us");
        output.WriteLine($"gameplay.{name}_frames {play.Count} frames");
        output.WriteLine($"gameplay.{name}_plays {pass.Plays} plays");
        output.WriteLine($"gameplay.{name}_plain_alloc_bytes {Per(plainBytes, plainFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_copy_frames {copyFrames} frames");
        output.WriteLine($"gameplay.{name}_copy_alloc_bytes {Per(copyBytes, copyFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_display_text_frames {textFrames} frames");
        output.WriteLine($"gameplay.{name}_display_text_alloc_bytes {Per(textBytes, textFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_coin_frames {coinFrames} frames");
        output.WriteLine($"gameplay.{name}_all_frames {all.Count} frames");
        output.WriteLine($"gameplay.{name}_all_frame_us {all.Median:F1} us");
        output.WriteLine($"gameplay.{name}_all_frame_p99_us {all.P99:F1} us");
        output.WriteLine($"gameplay.{name}_all_alloc_bytes {Per(allBytes, all.Count):F1} bytes");
        output.WriteLine($"gameplay.{name}_bot_us {bot.Median:F1} us");
        output.WriteLine($"gameplay.{name}_bot_alloc_bytes {Per(botBytes, play.Count):F1} bytes");
    }
}
