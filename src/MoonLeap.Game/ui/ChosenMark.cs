using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Marks the control option in force on the pause menu beyond its blue face: a gold edge and a small
/// "In use" tag, so the choice reads plainly whichever colours the two faces have.
/// </summary>
public sealed class ChosenMark : Behaviour
{
    /// <summary>The option's button and the control type it stands for (0 touch, 1 tilt).</summary>
    public Button? option;

    public int controlType;

    /// <summary>The tag shown on the chosen option.</summary>
    public GameObject? badge;

    protected override void Update()
    {
        if (option == null)
        {
            return;
        }

        var chosen = (saveData.Instance?.mData.controlType ?? 0) == controlType;
        option.outline = chosen ? 4f : 0f;
        option.outlineColor = UiStyle.Gold;
        badge?.SetActive(chosen);
    }
}
