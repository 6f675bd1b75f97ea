using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// What kills reads as danger: every mine of the play glows and dims in one slow common beat. The mines
/// are gathered when the play starts (the course is laid out then) and again now and then; the beat
/// only tints their pictures.
/// </summary>
public sealed class HazardPulse : Behaviour
{
    /// <summary>Beats a second, and how far the mines dim between beats.</summary>
    private const float Rate = 1.4f;

    private const float Dimmest = 0.62f;

    /// <summary>Steps between two gatherings of the mines.</summary>
    private const int GatherEvery = 120;

    private readonly List<SpriteRenderer> _mines = new(64);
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
        var tint = new Color(1f, v * 0.9f + 0.1f, v * 0.8f + 0.2f * beat, 1f);
        for (var i = 0; i < _mines.Count; i++)
        {
            _mines[i].color = tint;
        }
    }

    private void Gather()
    {
        _mines.Clear();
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
            }
        }
    }
}
