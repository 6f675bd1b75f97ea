namespace MoonLeap.Engine;

/// <summary>
/// A clickable widget. A click is a finger (the left mouse button) that goes down and comes up on the
/// same interactable button while it is the topmost widget there. A button is its own face (one widget
/// per object); its label is a child <see cref="Text"/>. The face is tinted by state.
/// </summary>
public sealed class Button : Widget
{
    public ClickEvent onClick { get; private set; } = new();

    public bool interactable { get; set; } = true;

    /// <summary>The face: a sprite, or with none a filled (rounded) rectangle in <see cref="Widget.color"/>.</summary>
    public Sprite? sprite { get; set; }

    public float cornerRadius { get; set; } = 18f;

    public float outline { get; set; }

    public Color outlineColor { get; set; } = Color.White;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The keyboard or gamepad focus is on this button and its ring is shown.</summary>
    public bool IsFocused { get; internal set; }

    public Color hoverTint { get; set; } = new(1.08f, 1.08f, 1.08f);

    public Color pressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color disabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.75f);

    /// <summary>The tint to draw this button's face with now.</summary>
    public Color CurrentTint => !interactable ? disabledTint : IsPressed ? pressedTint : IsHovered || IsFocused ? hoverTint : Color.White;

    /// <summary>The button whose click listeners are running now (or ran last), for listeners shared by many buttons.</summary>
    public static Button? current => Host.Current?.Ui.LastClicked;

    /// <summary>Clicks the button from code, as a click by the player would (listeners run only when interactable and shown).</summary>
    public bool Click()
    {
        if (!interactable || !IsShown)
        {
            return false;
        }

        Host.Current?.Ui.NoteClicked(this);
        onClick.Invoke();
        return true;
    }

    internal override void ResetCopiedState()
    {
        onClick = new ClickEvent();
        IsHovered = false;
        IsPressed = false;
        IsFocused = false;
    }
}
