using System.Buffers.Binary;

namespace MoonLeap.Game.Nrbf;

/// <summary>
/// A cursor over the bytes of a stream. Every read checks the bytes left first, so nothing past the
/// end is touched and no length from the file is trusted before it is checked.
/// </summary>
internal ref struct NrbfReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public NrbfReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public readonly int Position => _pos;

    public byte ReadByte()
    {
        if (_pos >= _data.Length)
        {
            NrbfThrow.Truncated(_pos, 1, 0);
        }

        return _data[_pos++];
    }

    public int ReadInt32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_pos, 4));
        _pos += 4;
        return v;
    }

    public long ReadInt64()
    {
        Need(8);
        var v = BinaryPrimitives.ReadInt64LittleEndian(_data.Slice(_pos, 8));
        _pos += 8;
        return v;
    }

    public void Skip(long count)
    {
        Need(count);
        _pos += (int)count;
    }

    /// <summary>Throws unless <paramref name="count"/> bytes are left.</summary>
    public readonly void Need(long count)
    {
        if (count > _data.Length - _pos)
        {
            NrbfThrow.Truncated(_pos, count, _data.Length - _pos);
        }
    }

    /// <summary>
    /// LengthPrefixedString, [MS-NRBF] 2.1.1.6: a 7-bit encoded byte count (1 to 5 bytes) and UTF-8 bytes.
    /// Returns where the text starts; the text is not decoded here.
    /// </summary>
    public int ReadLengthPrefixedString(out int length)
    {
        var at = _pos;
        uint value = 0;
        var shift = 0;
        while (true)
        {
            var b = ReadByte();
            if (shift == 28)
            {
                // The fifth byte carries the top 3 bits of a 31-bit length and ends the prefix.
                if (b > 0x07)
                {
                    NrbfThrow.Bad(at, "string length prefix out of range");
                }

                value |= (uint)b << 28;
                break;
            }

            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }

            shift += 7;
        }

        length = (int)value;
        Need(length);
        var start = _pos;
        _pos += length;
        return start;
    }
}
