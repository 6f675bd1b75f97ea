using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Keeps each line of a text inside its box: when the text grows (a big balance or score) its size steps
/// down from the size it was built with, so a line never wraps or runs out of its pill or card.
/// </summary>
public sealed class FitText : Behaviour
{
    /// <summary>The game font's average advance per letter, in font sizes (digits are the widest common ones).</summary>
    private const float AverageAdvance = 0.62f;

    /// <summary>Below this the text is hard to read; a longer one may then wrap.</summary>
    private const float SmallestSize = 14f;

    public Text? text;

    private float _fullSize;
    private int _seen = -1;

    protected override void Update()
    {
        if (text == null || text.changeCount == _seen)
        {
            return;
        }

        if (_seen < 0)
        {
            _fullSize = text.fontSize;
        }

        _seen = text.changeCount;
        var letters = LongestLine(text.text);
        var fitting = letters == 0 ? _fullSize : text.width / (letters * AverageAdvance);
        text.fontSize = Math.Clamp(MathF.Floor(fitting), SmallestSize, _fullSize);
    }

    private static int LongestLine(string s)
    {
        var longest = 0;
        var run = 0;
        foreach (var c in s)
        {
            run = c == '\n' ? 0 : run + 1;
            longest = Math.Max(longest, run);
        }

        return longest;
    }
}
