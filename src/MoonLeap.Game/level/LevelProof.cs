using System.Numerics;
using System.Text;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>How the autopilot's play of a level ended: won with its frames and coins, or where and why it failed.</summary>
public readonly record struct ProofOutcome(bool Won, int Frames, int Coins, string Description, Vector2? FailedAt);

/// <summary>
/// The autopilot proving a level in the background while the editor stays live. The game cannot run the
/// autopilot itself (it plays through a host of its own); the executable gives the run a runner (<see cref="GameRunOptions.ProofRunner"/>), which
/// plays the level's text in a separate process and reports its progress as it goes.
/// </summary>
public sealed class LevelProof : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private float _progress;
    private volatile bool _done;
    private ProofOutcome _outcome;

    private LevelProof()
    {
    }

    public float Progress => Volatile.Read(ref _progress);

    public bool Done => _done;

    /// <summary>The line the editor shows once the proof is done.</summary>
    public string Outcome => _outcome.Won
        ? $"Proven: won in {_outcome.Frames} frames with {_outcome.Coins} coins"
        : "Not proven: " + _outcome.Description;

    public Vector2? FailedAt => _outcome.Won ? null : _outcome.FailedAt;

    /// <summary>Starts proving the level file text <paramref name="json"/>; null when no runner is set (tests, tools).</summary>
    public static LevelProof? Start(Level level, string json)
    {
        var runner = GameRun.Current?.ProofRunner;
        if (runner == null)
        {
            return null;
        }

        var proof = new LevelProof();
        var token = proof._cancel.Token;
        var hash = LevelRecords.HashOf(Encoding.UTF8.GetBytes(json));
        var folder = AppServices.persistentDataPath;
        _ = Task.Run(() =>
        {
            try
            {
                var outcome = runner(json, p => Volatile.Write(ref proof._progress, p), token);
                if (outcome.Won && !token.IsCancellationRequested)
                {
                    LevelRecords.Proofs.Record(folder, hash, outcome.Frames, outcome.Coins);
                }

                proof._outcome = outcome;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                proof._outcome = new ProofOutcome(false, 0, 0, "the autopilot could not run (" + e.Message + ")", null);
            }

            proof._done = true;
        }, CancellationToken.None);
        Log.Write($"level editor: proving a level of {level.Moons.Count} moons");
        return proof;
    }

    public void Cancel() => _cancel.Cancel();

    /// <summary>Cancels a proof still running; its worker ends on its own (the token source stays for it).</summary>
    public void Dispose() => Cancel();
}
