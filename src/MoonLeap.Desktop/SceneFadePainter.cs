using System.Numerics;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// Draws the fade out of a scene that is being left (<see cref="ScreenFade"/>): when a fade begins, the next
/// picture of the old scene is also drawn into a texture of its own, and until the fade ends that picture is
/// laid over whatever the window shows, darkening to the fade's colour.
/// </summary>
internal sealed class SceneFadePainter : IDisposable
{
    private RenderTexture2D _picture;
    private bool _held;

    /// <summary>
    /// True once a fade has just begun: the kept picture's texture is then being drawn into, and the caller draws
    /// the scene and calls <see cref="EndCapture"/>.
    /// </summary>
    public bool BeginCapture(ScreenFade fade, int width, int height)
    {
        if (!fade.TakeSnapshotRequest())
        {
            if (!fade.Active)
            {
                _held = false;
            }

            return false;
        }

        _held = false;
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            if (_picture.Id != 0)
            {
                Raylib.UnloadRenderTexture(_picture);
            }

            _picture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(_picture);
        return true;
    }

    public void EndCapture()
    {
        Raylib.EndTextureMode();
        _held = true;
    }

    /// <summary>Lays the kept picture, darkened so far, over the picture drawn (in picture pixels, <paramref name="width"/> by <paramref name="height"/>).</summary>
    public void Draw(ScreenFade fade, float width, float height)
    {
        if (!_held || !fade.Active)
        {
            return;
        }

        var texture = _picture.Texture;
        // Render textures are stored upside down: a negative source height turns them the right way up.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, height), Colors.ToRaylib(fade.Color.WithAlpha(fade.Darkness)));
    }

    public void Dispose()
    {
        if (_picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_picture);
            _picture = default;
        }
    }
}
