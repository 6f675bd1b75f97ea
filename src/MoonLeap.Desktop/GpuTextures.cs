using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// The engine's textures on the graphics card: each is uploaded the first time it is drawn and again
/// whenever its <see cref="Engine.Texture.Version"/> changes (a video frame, a picture redrawn in code).
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly List<Handle> _uploaded = new(128);

    private sealed class Handle(Engine.Texture owner)
    {
        public Texture2D Texture;
        public readonly WeakReference<Engine.Texture> Owner = new(owner);
    }

    public Texture2D Get(Engine.Texture texture)
    {
        if (texture.BackendHandle is Handle handle)
        {
            if (texture.BackendVersion != texture.Version)
            {
                Raylib.UpdateTexture(handle.Texture, texture.Pixels);
                if (handle.Texture.Mipmaps > 1)
                {
                    Raylib.GenTextureMipmaps(ref handle.Texture);
                }

                texture.BackendVersion = texture.Version;
            }

            return handle.Texture;
        }

        handle = new Handle(texture) { Texture = Upload(texture) };
        texture.BackendHandle = handle;
        texture.BackendVersion = texture.Version;
        _uploaded.Add(handle);
        return handle.Texture;
    }

    private static unsafe Texture2D Upload(Engine.Texture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        // Sprites are drawn well below their drawn size (a planet picture in a small ball): mipmaps keep them smooth.
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }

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
