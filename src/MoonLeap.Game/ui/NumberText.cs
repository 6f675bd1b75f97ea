using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// A text that shows a fixed prefix, a whole number and a fixed suffix, rebuilt only when one of them
/// (or the text element) changes: counters are refreshed every frame of a play.
/// </summary>
public sealed class NumberText
{
    private Text? _on;
    private string? _prefix;
    private string? _suffix;
    private int _value;
    private int _changeCount = -1;

    public void Show(Text? target, string prefix, int value, string suffix)
    {
        if (target == null)
        {
            return;
        }

        if (ReferenceEquals(target, _on) && value == _value && ReferenceEquals(prefix, _prefix) && ReferenceEquals(suffix, _suffix)
            && target.changeCount == _changeCount)
        {
            return;
        }

        _on = target;
        _prefix = prefix;
        _suffix = suffix;
        _value = value;
        target.SetNumber(prefix, value, suffix);
        _changeCount = target.changeCount;
    }
}
