using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;
using Raylib_cs;
using EColor = MoonLeap.Engine.Color;
using EImage = MoonLeap.Engine.Image;

namespace MoonLeap.Desktop;

/// <summary>
/// Draws every canvas of the active scene and of the objects that survive loads, lowest sort order first
/// (at equal order the surviving objects' canvases last, as clicks see them); within a canvas the widgets depth
/// first, later children over earlier ones: images (a sprite, or a rounded rectangle with an outline),
/// buttons (their face tinted by hover, press and disabled state, and ringed when the keyboard focus is on
/// them), texts and raw images.
/// </summary>
internal sealed class UiRenderer
{
    /// <summary>Shadows drop by this share of the font size: visible on big titles, a hairline on small labels.</summary>
    private const float ShadowOffset = 0.05f;

    private static readonly EColor ShadowColor = new(0f, 0f, 0f, 0.45f);

    /// <summary>The focus ring: the hover's brightening plus a light edge just outside the face, in reference pixels.</summary>
    private const float FocusRingGap = 4f;

    private const float FocusRingWidth = 3f;

    private static readonly EColor FocusRingColor = new(1f, 1f, 1f, 0.9f);

    private readonly GpuTextures _textures;
    private readonly BlendSwitch _blend;
    private readonly GameFont _font;
    private readonly GameFont _display;
    private readonly List<Canvas> _order = new(8);
    private readonly ConditionalWeakTable<Text, TextCache> _layouts = new();
    private float _scale = 1f;

    public UiRenderer(GpuTextures textures, BlendSwitch blend, GameFont font, GameFont display)
    {
        _textures = textures;
        _blend = blend;
        _font = font;
        _display = display;
    }

    /// <summary>True when the pointer is over a button that takes clicks (the window shows a hand).</summary>
    public bool HoveringButton { get; private set; }

    private sealed class TextCache
    {
        public string? Text;
        public string Shown = "";
        public TextFace Face;
        public float FontSize = -1f;
        public float Width = -1f;
        public readonly List<TextLine> Lines = new(2);
    }

    /// <summary>Window pixels per picture pixel.</summary>
    private float _pixelScale = 1f;

    public void Draw(Scene scene, Scene? persistent, float screenWidth, float pixelScale)
    {
        _pixelScale = pixelScale;
        HoveringButton = false;
        _scale = screenWidth / Canvas.ReferenceWidth;

        // Stable order by sort order; scenes have a handful of canvases, so an insertion sort into a kept list.
        _order.Clear();
        AddCanvases(scene);
        if (persistent != null)
        {
            AddCanvases(persistent);
        }

        for (var i = 0; i < _order.Count; i++)
        {
            DrawTree(_order[i].gameObject, 0f, 0f, EColor.White);
        }
    }

    /// <summary>
    /// True when the first thing the canvases draw is an opaque picture over the whole screen (a menu's
    /// backdrop): whatever the frame is cleared to under it would never be seen.
    /// </summary>
    public static bool CoversScreen(Scene? scene, Scene? persistent, float screenWidth, float screenHeight)
    {
        // The canvas drawn first: the lowest sort order, the active scene's first at equal order (as Draw sorts them).
        Canvas? first = null;
        FirstCanvas(scene, ref first);
        FirstCanvas(persistent, ref first);
        if (first == null)
        {
            return false;
        }

        var scale = screenWidth / Canvas.ReferenceWidth;
        return FirstDrawn(first.gameObject, 0f, 0f, out var left, out var top) is { } widget
            && CoversAsBackdrop(widget, new Rectangle(left * scale, top * scale, widget.width * scale, widget.height * scale), screenWidth, screenHeight);
    }

    private static void FirstCanvas(Scene? scene, ref Canvas? first)
    {
        if (scene == null)
        {
            return;
        }

        var canvases = scene.CanvasList;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.gameObject.activeInHierarchy && (first == null || c.sortOrder < first.sortOrder))
            {
                first = c;
            }
        }
    }

    /// <summary>The first widget that puts anything on the screen, walked as <see cref="DrawTree"/> walks, with its place.</summary>
    private static Widget? FirstDrawn(GameObject obj, float left, float top, out float widgetLeft, out float widgetTop)
    {
        widgetLeft = widgetTop = 0f;
        if (!obj.activeInHierarchy)
        {
            return null;
        }

        var widget = obj.GetComponent<Widget>();
        if (widget != null)
        {
            left += widget.x;
            top += widget.y;
            if (widget.enabled && DrawsAnything(widget))
            {
                widgetLeft = left;
                widgetTop = top;
                return widget;
            }
        }

        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            if (FirstDrawn(t.GetChild(i).gameObject, left, top, out widgetLeft, out widgetTop) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool DrawsAnything(Widget widget) => widget switch
    {
        Button => true,
        EImage image => image.sprite != null || image.color.a > 0f || (image.outline > 0f && image.outlineColor.a > 0f),
        RawImage raw => raw.texture != null,
        Text text => !string.IsNullOrEmpty(text.text) && text.fontSize > 0f,
        _ => false,
    };

    /// <summary>An image that <see cref="DrawFace"/> draws opaque, without blending, over every pixel of the screen.</summary>
    private static bool CoversAsBackdrop(Widget widget, Rectangle rect, float screenWidth, float screenHeight)
    {
        if (widget is not EImage { sprite: { } sprite } image)
        {
            return false;
        }

        var picture = sprite.Texture;
        var dest = image.preserveAspect ? Fit(rect, picture.Width, picture.Height) : rect;
        return picture.Opaque && image.color.a >= 1f
            && dest.X <= 0f && dest.Y <= 0f && dest.X + dest.Width >= screenWidth && dest.Y + dest.Height >= screenHeight;
    }

    private void AddCanvases(Scene scene)
    {
        var canvases = scene.CanvasList;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.gameObject.activeInHierarchy)
            {
                continue;
            }

            var at = _order.Count;
            while (at > 0 && _order[at - 1].sortOrder > c.sortOrder)
            {
                at--;
            }

            _order.Insert(at, c);
        }
    }

    private void DrawTree(GameObject obj, float left, float top, EColor inherited)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }

        var widget = obj.GetComponent<Widget>();
        if (widget != null)
        {
            left += widget.x;
            top += widget.y;
            if (widget.enabled)
            {
                inherited = DrawWidget(widget, left, top, inherited);
            }
        }

        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            DrawTree(t.GetChild(i).gameObject, left, top, inherited);
        }
    }

    /// <summary>Draws one widget; returns the tint its children inherit (a disabled button dims its label too).</summary>
    private EColor DrawWidget(Widget widget, float left, float top, EColor inherited)
    {
        var rect = new Rectangle(left * _scale, top * _scale, widget.width * _scale, widget.height * _scale);
        switch (widget)
        {
            case Button button:
            {
                var tint = button.CurrentTint;
                DrawFace(button.sprite, rect, button.cornerRadius, button.outline, button.outlineColor, widget.color.Multiply(inherited), tint, preserveAspect: false);
                if (button.interactable && button.IsHovered)
                {
                    HoveringButton = true;
                }

                if (button.IsFocused)
                {
                    DrawFocusRing(rect, button.cornerRadius);
                }

                return button.interactable ? inherited : inherited.Multiply(new EColor(1f, 1f, 1f, tint.a));
            }

            case EImage image:
                DrawFace(image.sprite, rect, image.cornerRadius, image.outline, image.outlineColor, widget.color.Multiply(inherited), EColor.White, image.preserveAspect);
                break;
            case RawImage raw when raw.texture != null:
                var texture = _textures.Get(raw.texture, MathF.Max(rect.Width / raw.texture.Width, rect.Height / raw.texture.Height) * _pixelScale);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, Colors.ToRaylib(widget.color.Multiply(inherited)));
                break;
            case Text text:
                DrawText(text, rect, inherited);
                break;
        }

        return inherited;
    }

    private void DrawFace(Sprite? sprite, Rectangle rect, float cornerRadius, float outline, EColor outlineColor, EColor color, EColor tint, bool preserveAspect)
    {
        if (sprite != null)
        {
            var picture = sprite.Texture;
            var dest = preserveAspect ? Fit(rect, picture.Width, picture.Height) : rect;
            var texture = _textures.Get(picture, MathF.Max(dest.Width / picture.Width, dest.Height / picture.Height) * _pixelScale);
            // A full-screen backdrop covers what is under it: drawn without blending.
            var opaque = picture.Opaque && color.a * tint.a >= 1f;
            if (opaque)
            {
                _blend.Opaque();
            }

            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, Colors.ToRaylib(color, tint));
            if (opaque)
            {
                _blend.Blended();
            }
        }
        else if (color.a > 0f)
        {
            DrawRounded(rect, cornerRadius * _scale, Colors.ToRaylib(color, tint));
        }

        if (outline > 0f && outlineColor.a > 0f)
        {
            var roundness = Roundness(rect, cornerRadius * _scale);
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 0, outline * _scale, Colors.ToRaylib(outlineColor, tint));
        }
    }

    private void DrawFocusRing(Rectangle face, float cornerRadius)
    {
        var gap = FocusRingGap * _scale;
        var ring = new Rectangle(face.X - gap, face.Y - gap, face.Width + 2f * gap, face.Height + 2f * gap);
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, (cornerRadius + FocusRingGap) * _scale), 0, FocusRingWidth * _scale, Colors.ToRaylib(FocusRingColor));
    }

    private static void DrawRounded(Rectangle rect, float radius, Raylib_cs.Color color)
    {
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
        }
        else
        {
            Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), 0, color);
        }
    }

    /// <summary>Raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(Rectangle rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0 ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static Rectangle Fit(Rectangle rect, int width, int height)
    {
        var s = MathF.Min(rect.Width / width, rect.Height / height);
        var w = width * s;
        var h = height * s;
        return new Rectangle(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    private void DrawText(Text text, Rectangle rect, EColor inherited)
    {
        var value = text.text;
        if (string.IsNullOrEmpty(value) || text.fontSize <= 0f)
        {
            return;
        }

        var size = text.fontSize * _scale;
        var font = text.face == TextFace.Display ? _display : _font;
        var cache = _layouts.GetValue(text, static _ => new TextCache());
        if (!ReferenceEquals(cache.Text, value) || cache.FontSize != size || cache.Width != rect.Width || cache.Face != text.face)
        {
            if (!ReferenceEquals(cache.Text, value) || cache.Face != text.face)
            {
                cache.Shown = FontMetrics.Displayable(value, font);
            }

            cache.Text = value;
            cache.FontSize = size;
            cache.Width = rect.Width;
            cache.Face = text.face;
            TextLayout.Wrap(cache.Shown, rect.Width / size, font.AdvanceOf, cache.Lines);
        }

        value = cache.Shown;

        var lines = cache.Lines;
        // A text that ends in a line break (" You Win \n") is centred on its words, not on the empty line after them.
        var count = lines.Count;
        while (count > 1 && lines[count - 1].Length == 0)
        {
            count--;
        }

        var lineHeight = size * GameFont.LineSpacing;
        var blockHeight = (count - 1) * lineHeight + size;
        var y = text.middle ? rect.Y + (rect.Height - blockHeight) * 0.5f : rect.Y;
        var color = text.color.Multiply(inherited);
        var tint = Colors.ToRaylib(color);
        var shadow = Colors.ToRaylib(ShadowColor.WithAlpha(ShadowColor.a * color.a));
        var drop = MathF.Max(1f, size * ShadowOffset);
        for (var i = 0; i < count; i++)
        {
            var line = lines[i];
            var width = line.Width * size;
            var x = text.alignment switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) * 0.5f,
            };
            var at = new Vector2(x, y + i * lineHeight);
            if (text.shadow)
            {
                font.DrawLine(value, line, at + new Vector2(drop, drop), size, shadow);
            }

            font.DrawLine(value, line, at, size, tint);
        }
    }
}
