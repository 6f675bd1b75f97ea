using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Shows the sky a stage plays under behind its page of levels: while a level page is open, the scene's
/// backdrop becomes that stage's sky (at its own shape, cropped top and bottom), and deep space again on
/// the stage tiles. The backdrop is swapped, not covered, so the page costs no more to draw.
/// </summary>
public sealed class StageBackdrop : Behaviour
{
    public Image? backdrop;

    /// <summary>The level pages, stage 1 first.</summary>
    public GameObject?[] pages = [];

    private int _shown = -2;

    protected override void Update()
    {
        if (backdrop == null)
        {
            return;
        }

        var open = -1;
        for (var i = 0; i < pages.Length; i++)
        {
            if (pages[i] is { activeSelf: true })
            {
                open = i;
                break;
            }
        }

        if (open == _shown)
        {
            return;
        }

        _shown = open;
        var sprite = open < 0 ? GameArt.Backdrop : GameArt.SkyPanelOf(open);
        backdrop.sprite = sprite;

        // The sky keeps its proportions: as wide as the screen, and as tall as that makes it, centred.
        var texture = sprite.Texture;
        var height = open < 0 || texture.Width == 0 ? UiStyle.ScreenHeight : UiStyle.ScreenWidth * texture.Height / texture.Width;
        backdrop.SetRect(0f, (UiStyle.ScreenHeight - height) / 2f, UiStyle.ScreenWidth, height);
    }
}
