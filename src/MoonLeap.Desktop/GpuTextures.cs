using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// The engine's textures on the graphics card: each is uploaded the first time it is drawn and again
/// whenever its <see cref="Engine.Texture.Version"/> changes (a video frame, a picture redrawn in code).
/// Mipmaps are built only for a picture the first time it is drawn well below its own size (a planet
/// picture in a small ball); a picture drawn at about its size or larger (the sky, the menus' panels)
/// is filtered bilinearly without them, which is much cheaper for the software renderer to fill.
/// Full-screen opaque art (the skies, the menus' backdrop) is painted at the picture's own pixel size:
/// drawn at that size it is point-sampled, the cheapest fill there is, and it never gets mipmaps.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>Drawn at less than this share of its pixels, a picture needs mipmaps to stay smooth.</summary>
    private const float MipmapBelow = 0.75f;

    /// <summary>Back to plain bilinear only once drawn clearly larger again, so a picture near the limit does not flip every frame.</summary>
    private const float BilinearAbove = 0.8f;

    /// <summary>Drawn within this share of its own size, opaque art is sampled pixel for pixel: no visible change, half the fill.</summary>
    private const float PixelForPixel = 0.02f;

    private readonly List<Handle> _uploaded = new(128);

    private sealed class Handle(Engine.Texture owner)
    {
        public Texture2D Texture;
        public bool Trilinear;
        public bool Point;
        public readonly WeakReference<Engine.Texture> Owner = new(owner);
    }

    /// <summary>The card's copy of a texture, filtered for drawing it at <paramref name="drawnScale"/> of its own size.</summary>
    public Texture2D Get(Engine.Texture texture, float drawnScale = 1f)
    {
        if (texture.BackendHandle is not Handle handle)
        {
            handle = new Handle(texture) { Texture = Upload(texture, 1) };
            texture.BackendHandle = handle;
            texture.BackendVersion = texture.Version;
            _uploaded.Add(handle);
        }
        else if (texture.BackendVersion != texture.Version)
        {
            if (handle.Texture.Mipmaps > 1)
            {
                Replace(handle, texture, handle.Texture.Mipmaps);
            }
            else
            {
                Raylib.UpdateTexture(handle.Texture, texture.Pixels);
            }

            texture.BackendVersion = texture.Version;
        }

        if (texture.Opaque && texture.Smooth)
        {
            ChooseOpaqueFilter(handle, drawnScale);
        }
        else if (texture.Smooth)
        {
            ChooseFilter(handle, texture, drawnScale);
        }

        return handle.Texture;
    }

    private static void ChooseFilter(Handle handle, Engine.Texture texture, float drawnScale)
    {
        var want = handle.Trilinear ? drawnScale < BilinearAbove : drawnScale < MipmapBelow;
        if (want == handle.Trilinear)
        {
            return;
        }

        // Draws already queued with this texture are filtered as they were asked for.
        Rlgl.DrawRenderBatchActive();
        if (want && handle.Texture.Mipmaps <= 1)
        {
            Replace(handle, texture, Mipmaps.LevelCount(texture.Width, texture.Height));
        }

        handle.Trilinear = want && handle.Texture.Mipmaps > 1;
        Raylib.SetTextureFilter(handle.Texture, handle.Trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    private static void ChooseOpaqueFilter(Handle handle, float drawnScale)
    {
        var point = MathF.Abs(drawnScale - 1f) <= PixelForPixel;
        if (point == handle.Point)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        handle.Point = point;
        Raylib.SetTextureFilter(handle.Texture, point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>Uploads the picture again, with <paramref name="levels"/> mipmap levels.</summary>
    private static void Replace(Handle handle, Engine.Texture texture, int levels)
    {
        Raylib.UnloadTexture(handle.Texture);
        handle.Texture = Upload(texture, levels);
        if (handle.Trilinear)
        {
            Raylib.SetTextureFilter(handle.Texture, TextureFilter.Trilinear);
        }
    }

    private static Texture2D Upload(Engine.Texture texture, int levels)
    {
        var data = levels > 1 ? Mipmaps.Chain(texture.Pixels, texture.Width, texture.Height) : texture.Pixels;
        var gpu = Mipmaps.Upload(data, texture.Width, texture.Height, levels);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Frees the card's copies of textures the game no longer holds (a video texture of a scene that has gone).</summary>
    public void ReleaseUnused()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (!_uploaded[i].Owner.TryGetTarget(out _))
            {
                Raylib.UnloadTexture(_uploaded[i].Texture);
                _uploaded.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var handle in _uploaded)
        {
            Raylib.UnloadTexture(handle.Texture);
        }

        _uploaded.Clear();
    }
}
