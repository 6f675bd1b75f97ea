namespace MoonLeap.Desktop;

/// <summary>
/// Whether a frame is drawn: a picture the same as the one on the screen (by its <see cref="PictureSignature"/>)
/// is not drawn again, only every <see cref="Frames"/>th frame, which repairs a window the system has lost
/// the contents of and bounds what a missed change could cost.
/// </summary>
internal sealed class IdleRedraw
{
    /// <summary>An idle picture is still drawn four times a second.</summary>
    public const int Frames = 15;

    private ulong _shown;
    private int _sinceShown = Frames;

    /// <param name="picture">This frame's signature.</param>
    /// <param name="wanted">The frame is drawn whatever the picture (a screenshot is taken of it).</param>
    public bool ShouldDraw(ulong picture, bool wanted)
    {
        if (picture == _shown && ++_sinceShown < Frames && !wanted)
        {
            return false;
        }

        _shown = picture;
        _sinceShown = 0;
        return true;
    }
}
