using System.Text;
using MoonLeap.Engine;

namespace MoonLeap.Game;

public enum TextFieldResult
{
    Editing,
    Done,
    Canceled,
}

/// <summary>
/// One line of text being typed: characters from the keyboard's text input, Backspace (or Delete) takes the
/// last one back, Enter keeps the text and Escape drops it. Control characters are never taken, and the text
/// stays within its length, so what it hands back is always a name a level file may hold.
/// </summary>
public sealed class TextField
{
    private readonly StringBuilder _text = new();
    private readonly int _maxLength;

    public TextField(int maxLength) => _maxLength = maxLength;

    public bool Focused { get; private set; }

    public string Text => _text.ToString();

    public int Length => _text.Length;

    public void Begin(string text)
    {
        _text.Clear().Append(text.Length > _maxLength ? text[.._maxLength] : text);
        Focused = true;
    }

    public void End() => Focused = false;

    /// <summary>This frame's typing, from the engine's input.</summary>
    public TextFieldResult Step(out bool changed)
    {
        changed = false;
        if (!Focused)
        {
            return TextFieldResult.Canceled;
        }

        for (var i = 0; i < Input.charCount; i++)
        {
            changed |= Type(Input.GetChar(i));
        }

        return Keys(Input.GetKeyDown(Key.Delete), Input.GetKeyDown(Key.Enter), Input.GetKeyDown(Key.Escape), ref changed);
    }

    /// <summary>Takes one typed character; false when it is not text or there is no room for it.</summary>
    public bool Type(int codePoint)
    {
        if (!Focused || !Rune.TryCreate(codePoint, out var rune) || Rune.IsControl(rune) || !InputFrame.IsText(codePoint)
            || _text.Length + rune.Utf16SequenceLength > _maxLength)
        {
            return false;
        }

        Span<char> units = stackalloc char[2];
        _text.Append(units[..rune.EncodeToUtf16(units)]);
        return true;
    }

    /// <summary>Backspace, Enter and Escape. Enter with nothing but blanks typed keeps the field open: a name is never empty.</summary>
    public TextFieldResult Keys(bool backspace, bool enter, bool escape, ref bool changed)
    {
        if (escape)
        {
            Focused = false;
            return TextFieldResult.Canceled;
        }

        if (backspace && _text.Length > 0)
        {
            // A character outside the first plane is two halves: both go.
            var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            _text.Length -= cut;
            changed = true;
        }

        if (enter && Text.Trim().Length > 0)
        {
            Focused = false;
            return TextFieldResult.Done;
        }

        return TextFieldResult.Editing;
    }
}
