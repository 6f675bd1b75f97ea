using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// Turns blending off for opaque full-screen art and on again for everything else. The software
/// renderer fills an unblended pixel at a fraction of the cost of a blended one; draws already queued
/// are sent first, so each is drawn the way it was asked for.
/// </summary>
internal sealed class BlendSwitch
{
    private bool _off;

    /// <summary>What follows covers what is under it: no blending.</summary>
    public void Opaque()
    {
        if (_off)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _off = true;
    }

    /// <summary>What follows is blended over what is under it (the normal state of a frame).</summary>
    public void Blended()
    {
        if (!_off)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _off = false;
    }
}
