using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The two sky panels reach well past their 58-unit period at both ends so that no leapfrog leaves a
/// band of the view uncovered, and where they overlap they show the very same pixels. Drawing both
/// there would fill those pixels twice: the upper panel is drawn only above the lower one's top edge.
/// </summary>
public sealed class SkySeam : Behaviour
{
    public SpriteRenderer? first;
    public SpriteRenderer? second;

    protected override void Update()
    {
        if (first?.sprite == null || second?.sprite == null)
        {
            return;
        }

        var lower = first.transform.position.Y <= second.transform.position.Y ? first : second;
        var upper = lower == first ? second : first;
        lower.cropBottom = 0f;
        var lowerTop = lower.transform.position.Y + lower.sprite!.WorldSize.Y * lower.transform.lossyScale.Y * 0.5f;
        var height = upper.sprite!.WorldSize.Y * upper.transform.lossyScale.Y;
        var upperBottom = upper.transform.position.Y - height * 0.5f;
        upper.cropBottom = height > 0f ? Math.Clamp((lowerTop - upperBottom) / height, 0f, 1f) : 0f;
    }
}
