namespace MoonLeap.Game.Nrbf;

/// <summary>
/// MemberPrimitiveUnTyped, [MS-NRBF] 2.5.2: a primitive value written inline, its type known from the
/// class or array description. Integers and booleans come back as numbers; the other types are checked
/// and skipped, the player record never holds them.
/// </summary>
internal static class MemberPrimitiveUnTyped
{
    /// <summary>Reads a PrimitiveTypeEnumeration that describes an inline value.</summary>
    public static PrimitiveType ReadType(ref NrbfReader r)
    {
        var at = r.Position;
        var t = r.ReadByte();
        if (t is 0 or 4 or > (byte)PrimitiveType.UInt64)
        {
            NrbfThrow.Bad(at, $"primitive type {t} cannot describe a value");
        }

        return (PrimitiveType)t;
    }

    /// <summary>The fewest bytes one value of the type takes.</summary>
    public static int MinSize(PrimitiveType t) => t switch
    {
        PrimitiveType.Boolean or PrimitiveType.Byte or PrimitiveType.SByte or PrimitiveType.Char or PrimitiveType.Decimal => 1,
        PrimitiveType.Int16 or PrimitiveType.UInt16 => 2,
        PrimitiveType.Int32 or PrimitiveType.UInt32 or PrimitiveType.Single => 4,
        _ => 8,
    };

    public static long Read(ref NrbfReader r, PrimitiveType t)
    {
        switch (t)
        {
            case PrimitiveType.Int32:
                return r.ReadInt32();
            case PrimitiveType.Boolean:
                return r.ReadByte() != 0 ? 1 : 0;
            case PrimitiveType.Byte:
                return r.ReadByte();
            case PrimitiveType.SByte:
                return (sbyte)r.ReadByte();
            case PrimitiveType.Int16:
            case PrimitiveType.UInt16:
                r.Need(2);
                return r.ReadByte() | (r.ReadByte() << 8);
            case PrimitiveType.UInt32:
                return (uint)r.ReadInt32();
            case PrimitiveType.Single:
                r.ReadInt32();
                return 0;
            case PrimitiveType.Char:
                SkipChar(ref r);
                return 0;
            case PrimitiveType.Decimal:
                r.ReadLengthPrefixedString(out _);
                return 0;
            default: // Int64, UInt64, Double, TimeSpan, DateTime
                return r.ReadInt64();
        }
    }

    /// <summary>Skips <paramref name="count"/> inline values after checking they can fit in the bytes left.</summary>
    public static void Skip(ref NrbfReader r, PrimitiveType t, int count)
    {
        var size = MinSize(t);
        r.Need((long)count * size);
        if (t is PrimitiveType.Char or PrimitiveType.Decimal)
        {
            for (var i = 0; i < count; i++)
            {
                Read(ref r, t);
            }
        }
        else
        {
            r.Skip((long)count * size);
        }
    }

    // A char is written as its UTF-8 bytes: one to three of them (a lone char has no four-byte form).
    private static void SkipChar(ref NrbfReader r)
    {
        var at = r.Position;
        var lead = r.ReadByte();
        var more = lead switch
        {
            < 0x80 => 0,
            >= 0xC2 and <= 0xDF => 1,
            >= 0xE0 and <= 0xEF => 2,
            _ => -1,
        };
        if (more < 0)
        {
            NrbfThrow.Bad(at, "malformed char");
        }

        for (var i = 0; i < more; i++)
        {
            if ((r.ReadByte() & 0xC0) != 0x80)
            {
                NrbfThrow.Bad(at, "malformed char");
            }
        }
    }
}
