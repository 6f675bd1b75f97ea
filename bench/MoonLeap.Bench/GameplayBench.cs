using System.Diagnostics;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Bench;

/// <summary>
/// A play's frame cost, headless, with the autopilot playing: an endless play and the largest shipped level.
/// Steady state only (after the first 600 frames of a play); frames in which a coin was picked up are left out,
/// since a coin saves the record to disk. Frames that copy objects (coins of a recycled moon, a wave's routine)
/// and frames in which a display's number changes (score, distance left) are counted apart. The bot's own time and allocations are taken out of the frame and
/// printed apart: the player's game does not run it.
/// </summary>
internal static class GameplayBench
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 6000;
    private const int Seed = 1;

    /// <summary>Frames after the end of a play in which the bot's restart must have begun a new one.</summary>
    private const int IdleLimit = 600;

    private sealed class Figures
    {
        public readonly List<double> FrameUs = new();
        public readonly List<double> BotUs = new();
        public long PlainBytes;
        public int PlainFrames;
        public long CopyBytes;
        public int CopyFrames;
        public long TextBytes;
        public int TextFrames;
        public long BotBytes;
        public int CoinFrames;
        public int Plays;
    }

    public static void Run(TextWriter output)
    {
        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var endless = Measure(null);
            Print(output, "endless", endless);
            var largest = Largest(LevelFiles.LoadShipped());
            if (largest != null)
            {
                var level = Measure(largest);
                Print(output, "level", level);
                output.WriteLine($"gameplay.level_stage {largest.Stage_Number} stage");
                var all = new Figures();
                all.PlainBytes = endless.PlainBytes + level.PlainBytes;
                all.PlainFrames = endless.PlainFrames + level.PlainFrames;
                output.WriteLine($"gameplay.frame_alloc_bytes {Per(all.PlainBytes, all.PlainFrames):F1} bytes");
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

    private static Figures Measure(Level? level)
    {
        var f = new Figures();

        // A level play ends (won or lost) and is played again until enough steady frames are measured.
        for (var play = 0; play < 20 && f.FrameUs.Count < MeasuredFrames; play++)
        {
            using var session = new Autopilot.Session(Seed + play, level);
            f.Plays++;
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

            for (var i = 0; i < WarmupFrames && !(level != null && (session.Won || session.Dead)); i++)
            {
                session.Step();
            }

            var idle = 0;
            while (f.FrameUs.Count < MeasuredFrames && !(level != null && (session.Won || session.Dead)) && idle < IdleLimit)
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
                if ((saveData.Instance?.currentCoins ?? 0) != coins)
                {
                    f.CoinFrames++;
                    continue;
                }

                if (!playing)
                {
                    // Dialogs and the restart between endless plays are not play frames; a play that does not
                    // start again soon is followed by a fresh one.
                    idle++;
                    continue;
                }

                idle = 0;

                f.FrameUs.Add(ticks * 1e6 / Stopwatch.Frequency);
                f.BotUs.Add(botTicks * 1e6 / Stopwatch.Frequency);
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

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        return values[values.Count / 2];
    }

    private static double P99(List<double> values) => values.Count == 0 ? 0 : values[Math.Min(values.Count - 1, values.Count * 99 / 100)];

    private static void Print(TextWriter output, string name, Figures f)
    {
        var median = Median(f.FrameUs);
        var p99 = P99(f.FrameUs);
        output.WriteLine($"gameplay.{name}_frame_us {median:F1} us");
        output.WriteLine($"gameplay.{name}_frame_p99_us {p99:F1} us");
        output.WriteLine($"gameplay.{name}_frames {f.FrameUs.Count} frames");
        output.WriteLine($"gameplay.{name}_plays {f.Plays} plays");
        output.WriteLine($"gameplay.{name}_plain_alloc_bytes {Per(f.PlainBytes, f.PlainFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_copy_frames {f.CopyFrames} frames");
        output.WriteLine($"gameplay.{name}_copy_alloc_bytes {Per(f.CopyBytes, f.CopyFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_display_text_frames {f.TextFrames} frames");
        output.WriteLine($"gameplay.{name}_display_text_alloc_bytes {Per(f.TextBytes, f.TextFrames):F1} bytes");
        output.WriteLine($"gameplay.{name}_coin_frames {f.CoinFrames} frames");
        output.WriteLine($"gameplay.{name}_bot_us {Median(f.BotUs):F1} us");
        output.WriteLine($"gameplay.{name}_bot_alloc_bytes {Per(f.BotBytes, f.FrameUs.Count):F1} bytes");
    }
}
