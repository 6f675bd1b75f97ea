using System.Numerics;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>
/// A shipped font, rasterised once at a large size and drawn scaled with mipmaps, so that small labels
/// and big titles both stay crisp. Draws letter by letter from the atlas: nothing is allocated a frame.
/// </summary>
internal sealed unsafe class GameFont : IFontMetrics, IDisposable
{
    /// <summary>Rasterised at 72 px: the largest titles draw near this size, smaller ones come from the mipmaps.</summary>
    public const int BaseSize = 72;

    /// <summary>Line spacing as a share of the font size: DejaVu's own line gap.</summary>
    public const float LineSpacing = 1.17f;

    private const int FirstLatin1 = 160;
    private const int LastLatin1 = 255;

    /// <summary>Beyond Latin-1, the few signs a game text is likely to use.</summary>
    private static readonly int[] ExtraCodepoints = { 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x20AC, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2714, 0x26A0, PlaceholderBox };

    /// <summary>A white square: what stands for a character the font lacks.</summary>
    private const int PlaceholderBox = 0x25A1;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly Dictionary<int, int> _extraGlyphs = new();
    private readonly int[] _latinGlyphs = new int[LastLatin1 + 1];
    private readonly int _fallbackGlyph;

    private GameFont(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        for (var c = 0; c <= LastLatin1; c++)
        {
            _latinGlyphs[c] = Raylib.GetGlyphIndex(font, c);
        }

        foreach (var c in ExtraCodepoints)
        {
            _extraGlyphs[c] = Raylib.GetGlyphIndex(font, c);
        }

        _fallbackGlyph = Raylib.GetGlyphIndex(font, '?');
        AdvanceOf = Advance;
        Placeholder = Has(PlaceholderBox) ? (char)PlaceholderBox : '?';
    }

    /// <summary>Width of a letter at font size 1, for <see cref="TextLayout"/> (made once, so wrapping allocates no delegate).</summary>
    public Func<char, float> AdvanceOf { get; }

    public char Placeholder { get; }

    /// <summary>A code point in the atlas whose glyph the font really holds (one it lacks comes out with no width).</summary>
    public bool Has(int codepoint)
    {
        if (codepoint < 32 || codepoint is > 126 and < FirstLatin1 || codepoint > 0xFFFF)
        {
            return false;
        }

        if (codepoint > LastLatin1 && !_extraGlyphs.ContainsKey(codepoint))
        {
            return false;
        }

        var g = GlyphOf((char)codepoint);
        return codepoint == ' ' || codepoint == 0xA0 || (_font.Glyphs[g].AdvanceX > 0 && _font.Glyphs[g].Value == codepoint);
    }

    /// <summary>Reads and rasterises the font on a worker thread; <see cref="Finish"/> puts it on the card once the window is open.</summary>
    public static Loading BeginLoad(string path) => new(path);

    /// <summary>The font being rasterised: glyphs, their places in the atlas and the atlas with its mipmaps, all on the CPU.</summary>
    public sealed class Loading
    {
        private readonly string _path;
        private readonly Thread _worker;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private int _count;
        private byte[]? _atlas;
        private int _width;
        private int _height;
        private string? _error;

        internal Loading(string path)
        {
            _path = path;
            _worker = new Thread(Rasterise) { IsBackground = true, Name = "font" };
            _worker.Start();
        }

        private void Rasterise()
        {
            try
            {
                if (!File.Exists(_path))
                {
                    _error = $"font not found: {_path}";
                    return;
                }

                var codepoints = Codepoints();
                var file = File.ReadAllBytes(_path);
                fixed (byte* data = file)
                fixed (int* cps = codepoints)
                {
                    _glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
                }

                if (_glyphs == null)
                {
                    _error = $"font could not be read: {_path}";
                    return;
                }

                _count = codepoints.Length;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(_glyphs, &recs, _count, BaseSize, GlyphPadding, 0);
                _recs = recs;
                // The atlas comes white with the glyphs in its alpha: kept so, at two bytes a pixel.
                Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
                _width = atlas.Width;
                _height = atlas.Height;
                _atlas = Mipmaps.WhiteAlphaChain(new ReadOnlySpan<byte>(atlas.Data, _width * _height * 2), _width, _height);
                Raylib.UnloadImage(atlas);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _error = $"font could not be read: {_path}: {e.Message}";
            }
        }

        /// <summary>Waits for the worker and uploads the atlas; the window must be open.</summary>
        public GameFont Finish()
        {
            _worker.Join();
            if (_error != null || _atlas == null)
            {
                Log.Error((_error ?? $"font could not be read: {_path}") + "; texts use Raylib's built-in font");
                return new GameFont(Raylib.GetFontDefault(), owned: false);
            }

            var texture = Mipmaps.Upload(_atlas, _width, _height, Mipmaps.LevelCount(_width, _height), PixelFormat.UncompressedGrayAlpha);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
            return new GameFont(font, owned: true);
        }
    }

    /// <summary>Pixels of room round each glyph in the atlas, so filtered edges do not bleed into neighbours.</summary>
    private const int GlyphPadding = 4;

    private static int[] Codepoints()
    {
        var codepoints = new int[(126 - 32 + 1) + (LastLatin1 - FirstLatin1 + 1) + ExtraCodepoints.Length];
        var n = 0;
        for (var c = 32; c <= 126; c++)
        {
            codepoints[n++] = c;
        }

        for (var c = FirstLatin1; c <= LastLatin1; c++)
        {
            codepoints[n++] = c;
        }

        foreach (var c in ExtraCodepoints)
        {
            codepoints[n++] = c;
        }

        return codepoints;
    }

    private int GlyphOf(char c)
    {
        if (c <= LastLatin1)
        {
            return _latinGlyphs[c];
        }

        return _extraGlyphs.TryGetValue(c, out var g) ? g : _fallbackGlyph;
    }

    public float Advance(char c)
    {
        var g = GlyphOf(c);
        var advance = _font.Glyphs[g].AdvanceX;
        return (advance == 0 ? _font.Recs[g].Width : advance) / (float)_font.BaseSize;
    }

    /// <summary>Draws one laid-out line with its top left at <paramref name="position"/>.</summary>
    public void DrawLine(string text, TextLine line, Vector2 position, float fontSize, Raylib_cs.Color tint)
    {
        var scale = fontSize / _font.BaseSize;
        var padding = _font.GlyphPadding;
        var x = position.X;
        var end = line.Start + line.Length;
        for (var i = line.Start; i < end; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                continue;
            }

            var g = GlyphOf(c);
            var rec = _font.Recs[g];
            var glyph = _font.Glyphs[g];
            if (c != ' ' && c != '\t')
            {
                var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
                var dest = new Rectangle(
                    x + (glyph.OffsetX - padding) * scale,
                    position.Y + (glyph.OffsetY - padding) * scale,
                    (rec.Width + 2 * padding) * scale,
                    (rec.Height + 2 * padding) * scale);
                Raylib.DrawTexturePro(_font.Texture, source, dest, Vector2.Zero, 0f, tint);
            }

            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }
}
