using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The ghost of a level's best run: the ball's path is kept every frame of the play, and the best win's path
/// is drawn as a faint ball that moves in step with this play. It is drawn only: no collider, no body, no
/// random draw, nothing the play reads. A win in fewer frames than the ghost's becomes the new ghost; in
/// endless mode, on a seed named on the command line, a run that ends on a higher score than the ghost's.
/// </summary>
public sealed class GhostRun : Behaviour
{
    // Faint enough to read as a memory, not as a second ball.
    private const float GhostAlpha = 0.35f;
    private const int GhostOrder = 9;

    public GameObject? ghost;

    /// <summary>Writes the input of the run so far as a replay file (the run's, when the executable records input).</summary>
    private static Action<string>? SaveReplay => GameRun.Current?.SaveGhostReplay;

    /// <summary>The seed named for this run (--seed, or a replay's); null when the game drew its own, and endless then has no ghost.</summary>
    private static int? EndlessSeed => GameRun.Current?.EndlessSeed;

    private readonly float[] _path = new float[GhostFile.MaxFrames * GhostFile.Stride];
    private float[]? _best;
    private int _bestFrames;
    private int _bestScore;
    private bool _endless;
    private bool _wasDown;
    private int _frame;
    private string? _key;
    private string _folder = "";
    private bool _ended;

    /// <summary>Frames of the play counted so far (the ghost shows the best run's same frame).</summary>
    public int Frame => _frame;

    /// <summary>The ghost shown in this play, if any: its path and length.</summary>
    public bool HasGhost => _best != null;

    /// <summary>Adds the ghost to the gameplay scene, last, so nothing built before it changes.</summary>
    public static GhostRun Build()
    {
        var obj = new GameObject("GhostRun");
        var run = obj.AddComponent<GhostRun>();
        var g = new GameObject("Ghost");
        var r = g.AddComponent<SpriteRenderer>();
        r.sortingOrder = GhostOrder;
        r.color = new Color(1f, 1f, 1f, GhostAlpha);
        g.transform.localScale = new Vector3(PlayField.BallScale, PlayField.BallScale, 1f);
        g.SetActive(false);
        run.ghost = g;
        return run;
    }

    /// <summary>Which ghost a play has: a shipped level's by its stage, a custom level's by its content; none for tests and endless.</summary>
    public static string? KeyOf(GameManager? gm)
    {
        if (gm is { GameMode: 0 })
        {
            return EndlessSeed is { } seed ? "endless-" + seed.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        }

        if (gm is not { GameMode: 1, CurrentLevel: { } level } || gm.EditorTest)
        {
            return null;
        }

        return gm.CustomPlay is { } custom ? "custom-" + custom.Hash[..Math.Min(16, custom.Hash.Length)] : "level-" + level.Stage_Number;
    }

    protected override void Start()
    {
        _key = KeyOf(GameManager.instance);
        _folder = AppServices.persistentDataPath;
        if (_key == null)
        {
            return;
        }

        _endless = GameManager.instance is { GameMode: 0 };
        _best = GhostFile.TryRead(_folder, _key, out _bestFrames, out _bestScore);
        if (_best != null && ghost != null && Ball.Instance?.sprite?.sprite is { } look)
        {
            var r = ghost.GetComponent<SpriteRenderer>()!;
            r.sprite = look;
        }

        if (GameRun.Current?.Preferences.Ghosts != true)
        {
            _best = null;
        }
    }

    protected override void Update()
    {
        var ball = Ball.Instance;
        if (_key == null || _ended || ball == null || !ball.gameObject.activeInHierarchy)
        {
            return;
        }

        if (ball.win)
        {
            _ended = true;
            Won();
            return;
        }

        // An endless run ends when the ball is lost (a revive goes on with the same run).
        var down = ball.stop;
        if (_endless && down && !_wasDown)
        {
            Lost();
        }

        _wasDown = down;

        // The play's clock stands while the ball is down or a screen is over the play; the ghost waits with it.
        if (down || UIHandler.instance is { gameIsPaused: true } || !string.IsNullOrEmpty(saveData.Instance?.CurrentScreen))
        {
            return;
        }

        if (_frame < GhostFile.MaxFrames)
        {
            var p = ball.transform.position;
            var i = _frame * GhostFile.Stride;
            _path[i] = p.X;
            _path[i + 1] = p.Y;
            _path[i + 2] = ball.transform.localScale.X;
        }

        Show(_frame);
        _frame++;
    }

    private void Show(int frame)
    {
        if (ghost == null)
        {
            return;
        }

        var shown = _best != null && frame < _bestFrames;
        if (ghost.activeSelf != shown)
        {
            ghost.SetActive(shown);
        }

        if (shown)
        {
            var i = frame * GhostFile.Stride;
            ghost.transform.position = new Vector3(_best![i], _best[i + 1], 0.5f);
            ghost.transform.localScale = new Vector3(_best[i + 2], _best[i + 2], 1f);
        }
    }

    /// <summary>The run's input in the replay format (the last minute of it, as F9 keeps), beside the ghost.</summary>
    private static void KeepReplay(string folder, string key)
    {
        if (SaveReplay is not { } save)
        {
            return;
        }

        var path = Path.Combine(folder, GhostFile.FolderName, key + ".replay");
        if (SafeFile.KindOf(Path.Combine(folder, GhostFile.FolderName)) is not (FileKind.Missing or FileKind.Directory))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.Combine(folder, GhostFile.FolderName));
            if (SafeFile.KindOf(path) == FileKind.Regular)
            {
                File.Delete(path);
            }

            save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"ghost {key}: its replay is not written: {e.Message}");
        }
    }

    private void Won()
    {
        ghost?.SetActive(false);
        var frames = _frame;
        // Ghosts switched off still keep the best run (its length is read all the same), so switching them on shows the true best.
        if (frames == 0 || frames > GhostFile.MaxFrames || (_bestFrames > 0 && frames >= _bestFrames))
        {
            return;
        }

        Keep(frames, saveData.Instance?.currentScore ?? 0);
    }

    /// <summary>An endless run ends on a score: a higher one than the ghost's becomes the ghost.</summary>
    private void Lost()
    {
        var score = saveData.Instance?.currentScore ?? 0;
        var frames = Math.Min(_frame, GhostFile.MaxFrames);
        if (frames == 0 || score <= _bestScore)
        {
            return;
        }

        // Later deaths of the same run (after a revive) compare with this one.
        _bestScore = score;
        Keep(frames, score);
    }

    private void Keep(int frames, int score)
    {
        var copy = _path.AsSpan(0, frames * GhostFile.Stride).ToArray();
        var key = _key!;
        var folder = _folder;
        Log.Write($"ghost {key}: a best run of {frames} frames is kept");
        _ = Task.Run(() => GhostFile.Write(folder, key, copy, frames, score));
        KeepReplay(folder, key);
    }
}
