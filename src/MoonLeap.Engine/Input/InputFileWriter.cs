/*
 * Turns input events into text lines, one event to a line, led by its frame number. The header
 * must come first, as InputRecorder.SaveExcerpt does it; then each Write builds its line in one
 * shared buffer, with a cursor n that the Put helpers move on, and hands it to the wrapped writer.
 * The shared buffer means one Write at a time.
 */
using System.Globalization;

namespace MoonLeap.Engine;

/// <summary>Writes the lines of an input file; an event is formatted into a kept buffer, so recording allocates nothing.</summary>
public sealed class InputFileWriter : IDisposable
{
    private readonly TextWriter _writer;
    private readonly char[] _line = new char[128];

    public InputFileWriter(TextWriter writer) => _writer = writer;

    public void WriteHeader(string version, int seed, string target, long from = 1)
    {
        _writer.WriteLine(InputFile.Magic);
        _writer.WriteLine("version " + version);
        _writer.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
        _writer.WriteLine("target " + target);
        // A recording that holds from frame 1 gets no such line; an excerpt whose last dropped
        // frame is 400 gets "from 401".
        if (from > 1)
        {
            _writer.WriteLine("from " + from.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Write(in InputEvent e)
    {
        var n = 0;
        Put(e.Frame, ref n);
        switch (e.Kind)
        {
            case InputEventKind.Press:
                Point(" press ", e, ref n);
                break;
            case InputEventKind.Move:
                Point(" move ", e, ref n);
                break;
            case InputEventKind.Release:
                Point(" release ", e, ref n);
                break;
            case InputEventKind.Cancel:
                Put(" cancel", ref n);
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                Put(" key ", ref n);
                Put(KeyNames[(int)e.Key], ref n);
                Put(e.Kind == InputEventKind.KeyDown ? " down" : " up", ref n);
                break;
            case InputEventKind.Axis:
                Put(" axis ", ref n);
                Put(e.X, ref n);
                _line[n++] = ' ';
                Put(e.Y, ref n);
                break;
            case InputEventKind.AppPause:
                Put(" app pause", ref n);
                break;
            case InputEventKind.AppResume:
                Put(" app resume", ref n);
                break;
            case InputEventKind.Click:
                Put(" click ", ref n);
                Put(e.Name ?? "", ref n);
                break;
            case InputEventKind.Typed:
                Put(" char ", ref n);
                // The code point goes out as a decimal number through the long overload, so a
                // typed A gives "char 65".
                Put(e.Code, ref n);
                break;
            case InputEventKind.End:
                Put(" end", ref n);
                break;
        }

        // Only the first n characters count; the rest may be left from a longer line before.
        _writer.Write(_line, 0, n);
        _writer.WriteLine();
    }

    public void Flush() => _writer.Flush();

    /// <summary>
    /// Closes the wrapped writer too, so the caller hands over its ownership.
    /// </summary>
    public void Dispose() => _writer.Dispose();

    /// <summary>
    /// Indexed by the key's value, which works while Key counts up from 0 without gaps or repeats.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<Key>();

    private void Point(string verb, in InputEvent e, ref int n)
    {
        Put(verb, ref n);
        Put(e.X, ref n);
        _line[n++] = ' ';
        Put(e.Y, ref n);
        // Finger 0 is left out: "12 press 100 50" is finger 0, "12 press 100 50 1" is finger 1.
        if (e.Finger != 0)
        {
            _line[n++] = ' ';
            Put(e.Finger, ref n);
        }
    }

    /// <summary>
    /// Text that does not fit in the rest of the buffer makes CopyTo throw.
    /// </summary>
    private void Put(string text, ref int n)
    {
        text.AsSpan().CopyTo(_line.AsSpan(n));
        n += text.Length;
    }

    private void Put(long value, ref int n)
    {
        value.TryFormat(_line.AsSpan(n), out var written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    // The shortest text that reads back as the same float: a replay feeds the very same values again.
    private void Put(float value, ref int n)
    {
        value.TryFormat(_line.AsSpan(n), out var written, "R", CultureInfo.InvariantCulture);
        n += written;
    }
}
