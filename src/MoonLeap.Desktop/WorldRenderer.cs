using System.Numerics;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// Draws the world of the active scene through its main camera: sprites (scaled, turned by their z angle,
/// squashed by their y spin, flipped, tinted) and particle effects, in draw order. Opaque art (the sky)
/// is drawn without blending, and when it covers the whole picture the frame needs no clear under it.
/// </summary>
internal sealed class WorldRenderer
{
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>A picture spun about y is never drawn narrower than this share of its width.</summary>
    private const float MinEdgeOn = 0.3f;

    /// <summary>Opaque art must reach this far past the picture's edges to count as covering them (rounding of its edges).</summary>
    private const float CoverSlack = 0.5f;

    /// <summary>
    /// Two stacked panels meet where the upper one's crop ends, up to rounding: a hairline between them
    /// holds no pixel centre (and would show the last frame's sky there if it did).
    /// </summary>
    private const float SeamSlack = 0.05f;

    private readonly GpuTextures _textures;
    private readonly BlendSwitch _blend;
    private readonly Engine.Texture _dot;

    public WorldRenderer(GpuTextures textures, BlendSwitch blend)
    {
        _textures = textures;
        _blend = blend;
        _dot = MakeSoftDot();
    }

    /// <summary>The camera's background colour, or black with no camera.</summary>
    public static Engine.Color Background(Scene? scene) => scene?.MainCamera?.backgroundColor ?? Engine.Color.Black;

    /// <summary>Window pixels per picture pixel: what the card really fills when it draws a sprite.</summary>
    private float _pixelScale = 1f;

    /// <summary>
    /// True when the opaque art drawn first (the sky panels, stacked) leaves no pixel of the picture
    /// uncovered: whatever the frame is cleared to would never be seen.
    /// </summary>
    public static bool CoversScreen(Scene? scene, float screenWidth, float screenHeight)
    {
        var camera = scene?.MainCamera;
        if (camera == null)
        {
            return false;
        }

        var view = ViewOf(camera, screenWidth, screenHeight);
        var renderables = scene!.RenderablesInDrawOrder();
        // The rows covered so far from the top, by art that spans the picture's width.
        var coveredTo = -CoverSlack;
        var progress = true;
        while (progress && coveredTo < screenHeight + CoverSlack)
        {
            progress = false;
            for (var i = 0; i < renderables.Count; i++)
            {
                var r = renderables[i];
                if (!r.IsVisible)
                {
                    continue;
                }

                if (r is not SpriteRenderer sr)
                {
                    break;
                }

                if (!TryPlace(sr, view, out var place))
                {
                    // Not drawn this frame (off the picture, or cropped away): it neither covers nor hides anything.
                    continue;
                }

                if (!place.Opaque)
                {
                    break;
                }

                var left = place.Centre.X - place.Width * 0.5f;
                var top = place.Centre.Y - place.Height * 0.5f;
                var bottom = top + place.Height * place.Kept;
                if (left <= -CoverSlack && left + place.Width >= screenWidth + CoverSlack && top <= coveredTo + SeamSlack && bottom > coveredTo)
                {
                    coveredTo = bottom;
                    progress = true;
                }
            }
        }

        return coveredTo >= screenHeight + CoverSlack;
    }

    private static View ViewOf(Camera camera, float screenWidth, float screenHeight)
    {
        // A shake or a kick moves the drawn picture only, never the camera.
        var eye = camera.ViewCentre + camera.pictureOffset;
        return new View(eye.X, eye.Y, screenHeight / (camera.ViewHalfHeight * 2f), screenWidth, screenHeight);
    }

    public void Draw(Scene scene, float screenWidth, float screenHeight, float pixelScale)
    {
        _pixelScale = pixelScale;
        var camera = scene.MainCamera;
        if (camera == null)
        {
            return;
        }

        var view = ViewOf(camera, screenWidth, screenHeight);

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
                    _blend.Blended();
                    DrawParticles(pe, view);
                    break;
            }
        }

        _blend.Blended();
    }

    private readonly record struct View(float EyeX, float EyeY, float PixelsPerUnit, float Width, float Height)
    {
        /// <summary>World (y up) to screen pixels (y down).</summary>
        public Vector2 ToScreen(float x, float y) => new(Width * 0.5f + (x - EyeX) * PixelsPerUnit, Height * 0.5f - (y - EyeY) * PixelsPerUnit);

        public bool Outside(Vector2 centre, float radius) =>
            centre.X + radius < 0 || centre.X - radius > Width || centre.Y + radius < 0 || centre.Y - radius > Height;
    }

    /// <summary>Where and how a sprite is drawn this frame, in picture pixels.</summary>
    private readonly record struct Placement(Vector2 Centre, float Width, float Height, float Kept, bool FlipX, bool FlipY, float Angle, bool Opaque);

    private static bool TryPlace(SpriteRenderer sr, View view, out Placement place)
    {
        place = default;
        var sprite = sr.sprite;
        if (sprite == null)
        {
            return false;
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
            return false;
        }

        var p = t.position;
        var centre = view.ToScreen(p.X, p.Y);
        if (view.Outside(centre, (width + height) * 0.75f))
        {
            return false;
        }

        var kept = 1f - Math.Clamp(sr.cropBottom, 0f, 1f);
        // Only an upright picture at full strength covers what is under it.
        var opaque = sprite.Texture.Opaque && sr.color.a >= 1f && angles.Z == 0f && turn == 1f;
        place = new Placement(centre, width, height, kept, flipX, flipY, angles.Z, opaque);
        return kept > 0f;
    }

    private void DrawSprite(SpriteRenderer sr, View view)
    {
        if (!TryPlace(sr, view, out var place))
        {
            return;
        }

        var sprite = sr.sprite!;
        if (place.Opaque)
        {
            _blend.Opaque();
        }
        else
        {
            _blend.Blended();
        }

        var texture = _textures.Get(sprite.Texture, MathF.Max(place.Width / sprite.Texture.Width, place.Height / sprite.Texture.Height) * _pixelScale);
        var rows = texture.Height * place.Kept;
        // Drawn upside down, the picture's bottom rows are its first ones.
        var source = new Rectangle(0, place.FlipY ? texture.Height - rows : 0, place.FlipX ? -texture.Width : texture.Width, place.FlipY ? -rows : rows);
        var dest = new Rectangle(place.Centre.X, place.Centre.Y, place.Width, place.Height * place.Kept);
        // The world turns counter-clockwise with y up; on the y-down screen that is clockwise negative.
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(place.Width * 0.5f, place.Height * 0.5f), -place.Angle, Colors.ToRaylib(sr.color));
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
