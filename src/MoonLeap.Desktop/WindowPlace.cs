namespace MoonLeap.Desktop;

/// <summary>Where a window's picture area stands and how large it is, in screen pixels.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The window lies wholly on one of the monitors, with room for its size: a place remembered from a
    /// monitor that has since gone (or a smaller one) is not used.
    /// </summary>
    public bool FitsOn(ReadOnlySpan<WindowPlace> monitors)
    {
        if (Width <= 0 || Height <= 0)
        {
            return false;
        }

        foreach (var m in monitors)
        {
            if (X >= m.X && Y >= m.Y && (long)X + Width <= (long)m.X + m.Width && (long)Y + Height <= (long)m.Y + m.Height)
            {
                return true;
            }
        }

        return false;
    }
}
