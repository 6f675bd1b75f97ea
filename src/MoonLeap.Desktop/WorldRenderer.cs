using System.Numerics;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// Draws the world of the active scene through its main camera: sprites (scaled, turned by their z angle,
/// squashed by their y spin, flipped, tinted) and particle effects, in draw order.
/// </summary>
internal sealed class WorldRenderer
{
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>A picture spun about y is never drawn narrower than this share of its width.</summary>
    private const float MinEdgeOn = 0.3f;

    private readonly GpuTextures _textures;
    private readonly Engine.Texture _dot;

    public WorldRenderer(GpuTextures textures)
    {
        _textures = textures;
        _dot = MakeSoftDot();
    }

    /// <summary>The camera's background colour, or black with no camera.</summary>
    public static Engine.Color Background(Scene? scene) => scene?.MainCamera?.backgroundColor ?? Engine.Color.Black;

    /// <summary>Window pixels per picture pixel: what the card really fills when it draws a sprite.</summary>
    private float _pixelScale = 1f;

    public void Draw(Scene scene, float screenWidth, float screenHeight, float pixelScale)
    {
        _pixelScale = pixelScale;
        var camera = scene.MainCamera;
        if (camera == null)
        {
            return;
        }

        var pixelsPerUnit = screenHeight / (camera.ViewHalfHeight * 2f);
        var eye = camera.ViewCentre + camera.pictureOffset;
        var view = new View(eye.X, eye.Y, pixelsPerUnit, screenWidth, screenHeight);

        var renderables = scene.RenderablesInDrawOrder();
        for (var i = 0; i < renderables.Count; i++)
        {
            var r = renderables[i];
            if (!r.IsVisible)
            {
                continue;
            }

            switch (r)
            {
                case SpriteRenderer sr:
                    DrawSprite(sr, view);
                    break;
                case ParticleEffect pe:
                    DrawParticles(pe, view);
                    break;
            }
        }
    }

    private readonly record struct View(float EyeX, float EyeY, float PixelsPerUnit, float Width, float Height)
    {
        /// <summary>World (y up) to screen pixels (y down).</summary>
        public Vector2 ToScreen(float x, float y) => new(Width * 0.5f + (x - EyeX) * PixelsPerUnit, Height * 0.5f - (y - EyeY) * PixelsPerUnit);

        public bool Outside(Vector2 centre, float radius) =>
            centre.X + radius < 0 || centre.X - radius > Width || centre.Y + radius < 0 || centre.Y - radius > Height;
    }

    private void DrawSprite(SpriteRenderer sr, View view)
    {
        var sprite = sr.sprite;
        if (sprite == null)
        {
            return;
        }

        var t = sr.transform;
        var scale = t.lossyScale;
        var angles = t.eulerAngles;
        float width;
        float height;
        if (sr.drawnSize > 0f)
        {
            var unitsPerPixel = sr.drawnSize / MathF.Max(sprite.Texture.Width, sprite.Texture.Height);
            width = sprite.Texture.Width * unitsPerPixel * view.PixelsPerUnit;
            height = sprite.Texture.Height * unitsPerPixel * view.PixelsPerUnit;
        }
        else
        {
            width = sprite.Texture.Width / sprite.PixelsPerUnit * scale.X * view.PixelsPerUnit;
            height = sprite.Texture.Height / sprite.PixelsPerUnit * scale.Y * view.PixelsPerUnit;
        }

        var squash = sr.pictureScale;
        width *= squash.X;
        height *= squash.Y;

        // A spin about y shows the sprite edge on: its width follows the cosine, and past 90 degrees its back (mirrored).
        // A coin has a rim: edge on it still shows a sliver of its face, not a hairline.
        var turn = MathF.Cos(angles.Y * Deg2Rad);
        width *= MathF.CopySign(MathF.Max(MathF.Abs(turn), MinEdgeOn), turn);

        var flipX = sr.flipX ^ (width < 0);
        var flipY = sr.flipY ^ (height < 0);
        width = MathF.Abs(width);
        height = MathF.Abs(height);
        if (width < 0.01f || height < 0.01f)
        {
            return;
        }

        var p = t.position;
        var centre = view.ToScreen(p.X, p.Y);
        if (view.Outside(centre, (width + height) * 0.75f))
        {
            return;
        }

        var texture = _textures.Get(sprite.Texture, MathF.Max(width / sprite.Texture.Width, height / sprite.Texture.Height) * _pixelScale);
        var kept = 1f - Math.Clamp(sr.cropBottom, 0f, 1f);
        var rows = texture.Height * kept;
        // Drawn upside down, the picture's bottom rows are its first ones.
        var source = new Rectangle(0, flipY ? texture.Height - rows : 0, flipX ? -texture.Width : texture.Width, flipY ? -rows : rows);
        var dest = new Rectangle(centre.X, centre.Y, width, height * kept);
        // The world turns counter-clockwise with y up; on the y-down screen that is clockwise negative.
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(width * 0.5f, height * 0.5f), -angles.Z, Colors.ToRaylib(sr.color));
    }

    private void DrawParticles(ParticleEffect effect, View view)
    {
        var particles = effect.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        var picture = effect.sprite?.Texture ?? _dot;
        // Particles are drawn small: mipmapped from the start.
        var texture = _textures.Get(picture, 0f);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var aspect = texture.Height / (float)texture.Width;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (color, size) = effect.Look(p);
            var width = size * view.PixelsPerUnit;
            var height = width * aspect;
            if (width < 0.25f || color.a <= 0f)
            {
                continue;
            }

            var centre = view.ToScreen(p.Position.X, p.Position.Y);
            if (view.Outside(centre, width))
            {
                continue;
            }

            Raylib.DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, width, height), new Vector2(width * 0.5f, height * 0.5f), p.Spin, Colors.ToRaylib(color));
        }
    }

    /// <summary>A round soft-edged dot for particle effects that name no sprite.</summary>
    private static Engine.Texture MakeSoftDot()
    {
        const int size = 32;
        var texture = new Engine.Texture(size, size, "particle-dot");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1f - d, 0f, 1f);
                texture.SetPixel(x, y, new Engine.Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }

        return texture;
    }
}
