using System.Globalization;
using MoonLeap.Engine;

namespace MoonLeap.Desktop;

/// <summary>A screenshot asked for (on the command line): the window's picture right after logic frame <see cref="Frame"/>.</summary>
public readonly record struct ScreenshotRequest(long Frame, string File);

/// <summary>
/// Which screenshots a windowed run still owes: the ones asked for on the command line, in frame order,
/// and the F12 key's, into the data folder's screenshot folder. Whether every one asked for was written
/// is kept for the run's exit code; an F12 picture that fails only says so in the log.
/// </summary>
internal sealed class ScreenshotSchedule
{
    private readonly List<ScreenshotRequest> _shots;
    private int _next;
    private string? _keyFolder;

    /// <param name="keyFolder">Where F12 saves its screenshots; none, the key does nothing.</param>
    public ScreenshotSchedule(IReadOnlyList<ScreenshotRequest> requests, string? keyFolder)
    {
        _shots = new List<ScreenshotRequest>(requests);
        _shots.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        _keyFolder = keyFolder;
    }

    /// <summary>False once a screenshot asked for was skipped, left out or could not be written.</summary>
    public bool AllWritten { get; private set; } = true;

    /// <summary>F12 saves a screenshot (until its folder turns out unusable).</summary>
    public bool KeyShotsOn => _keyFolder != null;

    /// <summary>
    /// Told after each logic step: the file of a screenshot due at <paramref name="frame"/>, or null. One due
    /// at an earlier frame can no longer be taken: it is skipped with a warning.
    /// </summary>
    public string? DueAfterStep(long frame)
    {
        while (_next < _shots.Count && _shots[_next].Frame < frame)
        {
            Log.Warning($"screenshot of frame {_shots[_next].Frame} skipped: that frame has passed");
            _next++;
            AllWritten = false;
        }

        return NextDueAt(frame);
    }

    /// <summary>Another screenshot due at the same <paramref name="frame"/> as the one just taken, or null.</summary>
    public string? NextDueAt(long frame) =>
        _next < _shots.Count && _shots[_next].Frame == frame ? _shots[_next++].File : null;

    public void Written(bool written) => AllWritten &= written;

    /// <summary>
    /// The file for an F12 screenshot: a new time-stamped name in the screenshot folder, made at the first
    /// press. A link or a file in the folder's place turns F12 off for the run (null).
    /// </summary>
    public string? KeyShotFile()
    {
        if (_keyFolder == null)
        {
            return null;
        }

        if (!DataSubfolder.TryPrepare(Path.GetDirectoryName(_keyFolder)!, Path.GetFileName(_keyFolder), out _, out var problem))
        {
            Log.Error($"screenshots are off for this run: {problem}");
            _keyFolder = null;
            return null;
        }

        return Path.Combine(_keyFolder, string.Create(CultureInfo.InvariantCulture, $"moonleap-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
    }

    /// <summary>The run ended at <paramref name="lastFrame"/>: the screenshots still owed are not written.</summary>
    public void RunEnded(long lastFrame)
    {
        for (; _next < _shots.Count; _next++)
        {
            Log.Warning($"screenshot of frame {_shots[_next].Frame} not written: the run ended at frame {lastFrame}");
            AllWritten = false;
        }
    }
}
