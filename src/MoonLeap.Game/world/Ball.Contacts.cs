using System.Collections;
using System.Numerics;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The ball's contacts, its shield and shock-wave routines, and the two ends of its run.</summary>
public sealed partial class Ball
{
    // The shock wave rides this far above (or below, when falling) the ball.
    internal const float WaveLead = 4f;

    private static readonly WaitForSeconds s_oneSecond = new(1f);

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;

        // Finish: touching the goal moon in level mode wins.
        if (IsGoal(other))
        {
            Log.Write("Winner Winner Chicken Dinner");
            win = true;
            LevelManager.instance?.endLevel();
            stop = true;
        }

        // Landing on a moon.
        if (other.CompareTag("Finish"))
        {
            if (LevelManager.instance != null && !LevelManager.instance.motion)
            {
                Die();
            }
            else
            {
                Land(other);
            }
        }

        if (other.CompareTag("can"))
        {
            RestoreSize();
        }

        HandleDanger(other);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (IsGoal(obj))
        {
            Win();
        }

        if (obj.CompareTag("can"))
        {
            RestoreSize();
        }

        HandleDanger(obj);
    }

    private bool IsGoal(GameObject other)
    {
        var gm = GameManager.instance;
        var goal = LevelManager.instance?.LastObstacle;
        return gm != null && gm.GameMode == 1 && !win && !IsDead && goal != null && other == goal;
    }

    /// <summary>Died and not yet revived: a contact left over from the frame of the death cannot win.</summary>
    private bool IsDead => stop && !gameObject.activeSelf;

    private void Land(GameObject moon)
    {
        if (!offfire)
        {
            offfire = true;
            Trail?.SetActive(false);
        }

        RestoreSize();

        if (moon == attached || isStart)
        {
            // Back on the moon just left, or the first touch of the start moon: no score, the orbit goes on.
            Push = false;
            attached = moon;
            Radius = 3f;
            HideRing(moon);
            isStart = false;
            return;
        }

        first = true;
        Push = false;
        GameManager.instance?.updateCurrentScore(1);
        Colided = true;
        attached = moon;
        Radius = 3f;
        HideRing(moon);
        var c = moon.transform.position;
        _centre = new Vector2(c.X, c.Y);
        _angle = MathF.Atan2(lastpos.Y - _centre.Y, lastpos.X - _centre.X);
    }

    private void HandleDanger(GameObject other)
    {
        var enemy = other.CompareTag("Target");
        if (!enemy && !other.CompareTag("Edge"))
        {
            return;
        }

        if (enemy && Shileded == 1)
        {
            other.SetActive(false);
            return;
        }

        Die();
    }

    /// <summary>Children 0 to 3 of a moon are its circling enemies.</summary>
    internal static void HideRing(GameObject moon)
    {
        var n = Math.Min(4, moon.transform.childCount);
        for (var i = 0; i < n; i++)
        {
            moon.transform.GetChild(i).gameObject.SetActive(false);
        }
    }

    private void RestoreSize()
    {
        transform.localScale = DefaultSize;
        if (Trail != null)
        {
            Trail.transform.localScale = trailscale;
        }
    }

    /// <summary>Ends the run with a death: the burst plays where the ball was and the level manager takes over.</summary>
    public void Die()
    {
        if (!gameObject.activeSelf || win)
        {
            // A run of the ball ends once: already dead this frame, or won (the enemies circling the goal moon
            // go on turning and may touch the frozen ball), so the end of the play must not run a second time.
            return;
        }

        if (bp != null)
        {
            bp.transform.position = transform.position;
            bp.SetActive(false);
        }

        Trail?.SetActive(false);
        Replay(bp);

        var lm = LevelManager.instance;
        if (lm != null)
        {
            lm.firebp = true;
        }

        RestoreSize();
        gameObject.SetActive(false);
        stop = true;
        Wave?.SetActive(false);
        lm?.ballDied();
    }

    /// <summary>Ends the run with a win, once.</summary>
    public void Win()
    {
        if (win || IsDead)
        {
            return;
        }

        Log.Write("Winner Winner Chicken Dinner");
        win = true;
        LevelManager.instance?.endLevel();
        stop = true;
    }

    /// <summary>The shield: enemies touched while it runs are removed. Counts down whole seconds of unpaused play.</summary>
    public IEnumerator ShieldCountdown(float countdownValue, Button? button)
    {
        if (transform.childCount > 0)
        {
            transform.GetChild(0).gameObject.SetActive(true);
        }

        Shileded = 1;
        ShielCountdown = countdownValue;
        while (ShielCountdown > 0f)
        {
            yield return s_oneSecond;
            if (!Paused)
            {
                ShielCountdown -= 1f;
            }
        }

        Shileded = 0;
        if (transform.childCount > 0)
        {
            transform.GetChild(0).gameObject.SetActive(false);
        }

        // After a death or a win the button would come back over the dialogs and the end screen.
        if (!stop)
        {
            button?.gameObject.SetActive(true);
        }
    }

    /// <summary>The shock wave: out ahead of the ball until its seconds run out or the ball lands.</summary>
    public IEnumerator WaveCount(float countdownValue2, GameObject wave, GameObject ballObject)
    {
        var p = ballObject.transform.position;
        wave.transform.position = new Vector3(p.X, flipped ? p.Y - WaveLead : p.Y + WaveLead, p.Z);
        wave.SetActive(true);
        WaveHit = 1;
        WaveCountDown = countdownValue2;
        while (true)
        {
            if (WaveCountDown <= 0f || !Push)
            {
                WaveHit = 0;
                wave.SetActive(false);
                yield break;
            }

            wave.SetActive(true);
            yield return s_oneSecond;
            if (!Paused)
            {
                WaveCountDown -= 1f;
            }
        }
    }
}
