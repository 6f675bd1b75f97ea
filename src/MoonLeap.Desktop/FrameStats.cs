/*
 * Turns per-frame calls into run figures. FrameDrawn takes one timestamp per frame and feeds it to
 * three measures: time to the first frame, a CPU baseline taken once after the warm-up, and a
 * running one-second window. Finish logs what was gathered and returns it as a WindowRunStats; it
 * resets nothing. Steps is only read here, so the caller has to add to it.
 */
using System.Diagnostics;
using MoonLeap.Engine;

namespace MoonLeap.Desktop;

/// <summary>Counts drawn frames and logic steps, and the slowest second of drawing.</summary>
internal sealed class FrameStats
{
    /// <summary>The CPU figure leaves out the first seconds: start-up and the first uploads are measured apart.</summary>
    private const double CpuWarmupSeconds = 2.0;

    private readonly long _start = Stopwatch.GetTimestamp();
    private long _secondStart = Stopwatch.GetTimestamp();
    private int _inSecond;
    /// <summary>
    /// int.MaxValue means no second has counted yet; Finish reports that as -1.
    /// </summary>
    private int _slowestSecond = int.MaxValue;
    private double _firstFrameMs = -1;
    /// <summary>
    /// The capacity is also the limit: FrameDrawn stops adding at 64 entries, so the list never
    /// grows and the log line stays bounded.
    /// </summary>
    private readonly List<int> _perSecond = new(64);
    /// <summary>
    /// Taken at the same frame as _warmStart and _drawnAtWarm, so CPU time, elapsed time and frame
    /// count cover one span.
    /// </summary>
    private TimeSpan _cpuAtWarm;
    private long _warmStart;
    private long _drawnAtWarm = -1;

    public long Drawn;
    public long Steps;
    public long Skipped;

    public void FrameSkipped() => Skipped++;

    public void FrameDrawn()
    {
        Drawn++;
        var now = Stopwatch.GetTimestamp();
        if (_firstFrameMs < 0)
        {
            _firstFrameMs = SinceProcessStart();
            Log.Write($"window: first frame drawn {_firstFrameMs:0} ms after start");
        }

        // Drawn already includes this frame, so it falls outside the measured span: 120 here and
        // 720 at the end give 600 frames.
        if (_drawnAtWarm < 0 && Stopwatch.GetElapsedTime(_start, now).TotalSeconds >= CpuWarmupSeconds)
        {
            _drawnAtWarm = Drawn;
            _warmStart = now;
            _cpuAtWarm = Environment.CpuUsage.TotalTime;
        }

        _inSecond++;
        if (Stopwatch.GetElapsedTime(_secondStart, now).TotalSeconds >= 1.0)
        {
            if (_perSecond.Count < _perSecond.Capacity)
            {
                _perSecond.Add(_inSecond);
            }

            // The first second holds the start-up; it does not count as a slow second.
            if (Stopwatch.GetElapsedTime(_start, now).TotalSeconds > 2.0)
            {
                _slowestSecond = Math.Min(_slowestSecond, _inSecond);
            }

            _inSecond = 0;
            // Restarting from now, not one second on, makes a three-second stall one long window
            // with a low count instead of several.
            _secondStart = now;
        }
    }

    public WindowRunStats Finish()
    {
        var seconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
        if (_perSecond.Count > 0)
        {
            Log.Write("window: frames drawn each second: " + string.Join(' ', _perSecond));
        }

        if (Skipped > 0)
        {
            Log.Write($"window: {Skipped} frames not drawn again: the picture had not changed");
        }

        if (_drawnAtWarm >= 0 && Drawn > _drawnAtWarm)
        {
            var frames = Drawn - _drawnAtWarm;
            // Process CPU time covers all threads, so this can exceed the frame's real time; 3 s
            // over 600 frames gives 5.00 ms.
            var cpuMs = (Environment.CpuUsage.TotalTime - _cpuAtWarm).TotalMilliseconds / frames;
            var fps = frames / Stopwatch.GetElapsedTime(_warmStart).TotalSeconds;
            // The bench reads this line beside the reference program's line of the same shape.
            Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window: cpu {cpuMs:0.00} ms per drawn frame over {frames} frames ({fps:0.0} fps)"));
        }

        return new WindowRunStats(Drawn, Steps, seconds, _firstFrameMs, _slowestSecond == int.MaxValue ? -1 : _slowestSecond);
    }

    private static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Zero, not a negative value, so FrameDrawn takes the first frame as recorded and does
            // not ask again.
            return 0;
        }
    }
}

/// <summary>What a windowed run drew: frames, logic steps, time, start-up to the first frame, and the slowest whole second.</summary>
public readonly record struct WindowRunStats(long FramesDrawn, long Steps, double Seconds, double FirstFrameMs, int SlowestSecondFrames)
{
    public double FramesPerSecond => Seconds > 0 ? FramesDrawn / Seconds : 0;

    public double StepsPerSecond => Seconds > 0 ? Steps / Seconds : 0;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"window: {FramesDrawn} frames drawn in {Seconds:0.00} s ({FramesPerSecond:0.0} fps, slowest second {SlowestSecondFrames}), {Steps} logic steps ({StepsPerSecond:0.0} a second), first frame {FirstFrameMs:0} ms after start");
}
