using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Keeps a one-line text inside its box: when the text grows (a big balance or high score) its size steps
/// down from the size it was built with, so it never wraps or runs out of its pill.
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
        var letters = text.text.Length;
        var fitting = letters == 0 ? _fullSize : text.width / (letters * AverageAdvance);
        text.fontSize = Math.Clamp(MathF.Floor(fitting), SmallestSize, _fullSize);
    }
}
