using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>A level button: its stage number in red while locked and white once reached, or "Coming Soon" on a placeholder.</summary>
public sealed class Level_Configuration : Behaviour
{
    private static readonly Color Locked = new(1, 0, 0, 1);
    private static readonly Color Open = new(1, 1, 1, 1);
    private static readonly Color Placeholder = new(0, 0, 0, 1);

    public Level? level;
    public Image? image;
    public Text? text;

    protected override void Start()
    {
        // The button's own picture is the image on its face.
        image = gameObject.GetComponentInChildren<Image>();
        if (level == null)
        {
            if (text != null)
            {
                text.text = "Coming Soon";
                text.color = Placeholder;
            }

            return;
        }

        // A level asset without an icon keeps the picture the scene gave the button.
        if (image != null && level.Level_Icon != null)
        {
            image.sprite = level.Level_Icon;
        }

        if (text != null)
        {
            text.text = level.Stage_Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var reached = saveData.Instance?.mData.maxLevelReached ?? 1;
            text.color = reached < level.Stage_Number ? Locked : Open;
        }
    }
}
