using System.Globalization;
using System.Text;

namespace MoonLeap.Engine;

/// <summary>What a typeface can draw and how wide its letters are, at font size 1.</summary>
public interface IFontMetrics
{
    /// <summary>Width of a letter at font size 1.</summary>
    float Advance(char c);

    /// <summary>True when the face holds a glyph for the code point.</summary>
    bool Has(int codepoint);

    /// <summary>The glyph drawn, once, for a character the face lacks.</summary>
    char Placeholder { get; }
}

/// <summary>
/// The metrics of the two faces the window draws with, so a screen can fit its text by measured width
/// before it is drawn. Until the window registers its fonts (and in a run without a window) an estimate
/// stands in: a text fitted against it still fits, only less tightly.
/// </summary>
public static class FontMetrics
{
    private static IFontMetrics? s_body;
    private static IFontMetrics? s_display;

    /// <summary>The metrics of a face.</summary>
    public static IFontMetrics For(TextFace face) => (face == TextFace.Display ? s_display : s_body) ?? Estimate.Instance;

    /// <summary>Called by the window once its fonts are loaded.</summary>
    public static void Register(IFontMetrics body, IFontMetrics display)
    {
        s_body = body;
        s_display = display;
    }

    /// <summary>
    /// The text as the face can draw it: composed where a letter and its accent have one form (e + ◌́ → é), and
    /// each character the face lacks (an emoji with its joiners and modifiers, a letter with marks the face does
    /// not hold) replaced by one placeholder, not one per UTF-16 unit. The same string when nothing changes.
    /// Allocates: call it when the text changes, not per frame.
    /// </summary>
    public static string Displayable(string text, IFontMetrics metrics)
    {
        if (AllDrawable(text, metrics))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        var at = 0;
        while (at < text.Length)
        {
            var length = StringInfo.GetNextTextElementLength(text.AsSpan(at));
            var element = text.AsSpan(at, length);
            if (IsDrawable(element, metrics))
            {
                result.Append(element);
            }
            else if (Composed(element) is { } letter && metrics.Has(letter))
            {
                result.Append(letter);
            }
            else
            {
                result.Append(metrics.Placeholder);
            }

            at += length;
        }

        return result.ToString();
    }

    // The letters of Latin-1 that are a letter and one accent, by accent: the game runs without the system's
    // Unicode tables, so a decomposed é (e + ◌́), as some keyboards and servers send it, is put together here.
    private const string Marks = "\u0300\u0301\u0302\u0303\u0308\u030A\u0327";

    private static readonly string[] Bases = { "AEIOUaeiou", "AEIOUYaeiouy", "AEIOUaeiou", "ANOano", "AEIOUaeiouy", "Aa", "Cc" };

    private static readonly string[] Letters = { "ÀÈÌÒÙàèìòù", "ÁÉÍÓÚÝáéíóúý", "ÂÊÎÔÛâêîôû", "ÃÑÕãñõ", "ÄËÏÖÜäëïöüÿ", "Åå", "Çç" };

    private static char? Composed(ReadOnlySpan<char> element)
    {
        if (element.Length != 2)
        {
            return null;
        }

        var mark = Marks.IndexOf(element[1]);
        var at = mark < 0 ? -1 : Bases[mark].IndexOf(element[0]);
        return at < 0 ? null : Letters[mark][at];
    }

    private static bool AllDrawable(string text, IFontMetrics metrics)
    {
        foreach (var c in text)
        {
            if (c != '\n' && c != '\r' && (char.IsSurrogate(c) || !metrics.Has(c)))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsDrawable(ReadOnlySpan<char> element, IFontMetrics metrics)
    {
        foreach (var c in element)
        {
            if (c != '\n' && c != '\r' && (char.IsSurrogate(c) || !metrics.Has(c)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A face of average width that draws Latin-1: what text is fitted against before the window's fonts are known.</summary>
    private sealed class Estimate : IFontMetrics
    {
        public static readonly Estimate Instance = new();

        /// <summary>A generous average letter width of a bold sans face, so an estimated fit never overflows by much.</summary>
        private const float AverageAdvance = 0.62f;

        public float Advance(char c) => c == ' ' ? 0.35f : AverageAdvance;

        public bool Has(int codepoint) => codepoint is >= 32 and <= 126 or >= 160 and <= 255 or PlaceholderBox or TextLayout.Ellipsis;

        public char Placeholder => PlaceholderBox;

        private const char PlaceholderBox = '\u25A1';
    }
}
