using System.Buffers.Binary;
using System.Text;

namespace MoonLeap.Game.Nrbf;

/// <summary>
/// A growable output buffer for one stream. Reused between saves, it only grows when a record is
/// longer than any before, so a steady save allocates nothing.
/// </summary>
internal sealed class NrbfWriter
{
    private const int InitialCapacity = 4096; // a default record is about 1.6 KB
    private byte[] _buffer;
    private int _length;

    public NrbfWriter(int capacity = InitialCapacity) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void WriteRecordType(RecordType type) => WriteByte((byte)type);

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length, 4), value);
        _length += 4;
    }

    /// <summary>LengthPrefixedString, [MS-NRBF] 2.1.1.6, from bytes already in UTF-8.</summary>
    public void WriteLengthPrefixedString(ReadOnlySpan<byte> utf8)
    {
        WriteLength(utf8.Length);
        Ensure(utf8.Length);
        utf8.CopyTo(_buffer.AsSpan(_length));
        _length += utf8.Length;
    }

    /// <summary>LengthPrefixedString, [MS-NRBF] 2.1.1.6, encoded straight into the buffer.</summary>
    public void WriteLengthPrefixedString(string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        WriteLength(count);
        Ensure(count);
        _length += Encoding.UTF8.GetBytes(text, _buffer.AsSpan(_length, count));
    }

    private void WriteLength(int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }

        WriteByte((byte)v);
    }

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length)
        {
            return;
        }

        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }
}
