using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// What kills reads as danger: every mine of the play glows and dims in one slow common beat, and wears
/// the picture of its kind: a mine circling a moon, which no shock wave moves, has a striped collar; the
/// rest, which a wave knocks away, do not. A free mine caught by a moon becomes a circling one, so the
/// kind is looked at every step. Round each mine in play stands a soft light from a pool made with the
/// scene (so copying a mine copies nothing more). The mines are gathered when the play starts (the
/// course is laid out then) and again now and then; this only changes their pictures.
/// </summary>
public sealed class HazardPulse : Behaviour
{
    /// <summary>Beats a second, and how far the mines dim between beats.</summary>
    private const float Rate = 1.4f;

    private const float Dimmest = 0.8f;

    /// <summary>Steps between two gatherings of the mines.</summary>
    private const int GatherEvery = 120;

    /// <summary>How many mines can wear a light at once: more than a course ever has in play.</summary>
    public const int HaloCount = 64;

    /// <summary>The lights, made with the scene, switched off; one stands round each mine in play.</summary>
    public SpriteRenderer[] halos = [];

    private readonly List<SpriteRenderer> _mines = new(64);
    private readonly List<RotateObstacle?> _kinds = new(64);
    private int _gatherIn;

    protected override void Update()
    {
        if (--_gatherIn <= 0)
        {
            Gather();
            _gatherIn = GatherEvery;
        }

        var beat = 0.5f + 0.5f * MathF.Sin(GameTime.time * Rate * MathF.Tau);
        var v = Dimmest + (1f - Dimmest) * beat;
        var tint = new Color(v, v, v, 1f);
        var free = GameArt.Enemy;
        var bound = GameArt.BoundEnemy;
        var lit = 0;
        for (var i = 0; i < _mines.Count; i++)
        {
            var mine = _mines[i];
            mine.color = tint;
            mine.sprite = _kinds[i] is { Enemy_Type: 0 } ? bound : free;
            if (lit < halos.Length && mine.gameObject.activeInHierarchy && !mine.gameObject.IsDestroyed)
            {
                var halo = halos[lit++];
                halo.transform.position = mine.transform.position;
                if (!halo.gameObject.activeSelf)
                {
                    halo.gameObject.SetActive(true);
                }
            }
        }

        for (; lit < halos.Length; lit++)
        {
            if (halos[lit].gameObject.activeSelf)
            {
                halos[lit].gameObject.SetActive(false);
            }
        }
    }

    private void Gather()
    {
        _mines.Clear();
        _kinds.Clear();
        var scene = SceneManager.ActiveScene;
        if (scene == null)
        {
            return;
        }

        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var obj = scene.GetObject(i);
            if (obj.tag == "Target" && obj.GetComponent<SpriteRenderer>() is { } r)
            {
                _mines.Add(r);
                _kinds.Add(obj.GetComponent<RotateObstacle>());
            }
        }
    }
}
