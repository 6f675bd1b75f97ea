namespace MoonLeap.Game.Nrbf;

/// <summary>How one member's type is written: a BinaryTypeEnumeration and its additional information.</summary>
internal readonly record struct MemberLayout(BinaryType Type, PrimitiveType Primitive = 0, byte[]? TypeName = null, int LibraryId = 0)
{
    public static readonly MemberLayout Int32 = new(BinaryType.Primitive, PrimitiveType.Int32);
    public static readonly MemberLayout Boolean = new(BinaryType.Primitive, PrimitiveType.Boolean);
    public static readonly MemberLayout String = new(BinaryType.String);
}

/// <summary>MemberTypeInfo, [MS-NRBF] 2.3.1.2: the type of every member, then the extra information some types need.</summary>
internal static class MemberTypeInfo
{
    public static void Read(ref NrbfReader r, NrbfDocument doc, int classIndex)
    {
        var c = doc.Classes[classIndex];
        r.Need(c.MemberCount);
        for (var i = 0; i < c.MemberCount; i++)
        {
            var at = r.Position;
            var type = r.ReadByte();
            if (type > (byte)BinaryType.PrimitiveArray)
            {
                NrbfThrow.Bad(at, $"unknown member type {type}");
            }

            doc.Members[c.MembersStart + i].Type = (BinaryType)type;
        }

        for (var i = 0; i < c.MemberCount; i++)
        {
            ref var m = ref doc.Members[c.MembersStart + i];
            m.Primitive = ReadAdditionalInfo(ref r, doc, m.Type);
        }
    }

    /// <summary>
    /// The additional information of one type, as members and array elements write it: a primitive type
    /// (returned) for Primitive and PrimitiveArray, a class name for SystemClass, a class name and library
    /// for Class, and nothing for the other types.
    /// </summary>
    public static PrimitiveType ReadAdditionalInfo(ref NrbfReader r, NrbfDocument doc, BinaryType type)
    {
        switch (type)
        {
            case BinaryType.Primitive:
            case BinaryType.PrimitiveArray:
                return MemberPrimitiveUnTyped.ReadType(ref r);
            case BinaryType.SystemClass:
                r.ReadLengthPrefixedString(out _);
                break;
            case BinaryType.Class:
                ClassTypeInfo.Read(ref r, doc);
                break;
        }

        return 0;
    }

    public static void Write(NrbfWriter w, MemberLayout[] members)
    {
        for (var i = 0; i < members.Length; i++)
        {
            w.WriteByte((byte)members[i].Type);
        }

        for (var i = 0; i < members.Length; i++)
        {
            var m = members[i];
            switch (m.Type)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    w.WriteByte((byte)m.Primitive);
                    break;
                case BinaryType.SystemClass:
                    w.WriteLengthPrefixedString(m.TypeName);
                    break;
                case BinaryType.Class:
                    ClassTypeInfo.Write(w, m.TypeName, m.LibraryId);
                    break;
            }
        }
    }
}
