namespace MoonLeap.Game.Nrbf;

/// <summary>ArraySinglePrimitive, [MS-NRBF] 2.4.3.3: an array of inline primitives, checked and skipped.</summary>
internal static class ArraySinglePrimitive
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var id = ArrayInfo.Read(ref r, out var length);
        var type = MemberPrimitiveUnTyped.ReadType(ref r);
        MemberPrimitiveUnTyped.Skip(ref r, type, length);
        return doc.AddArray(id, length, primitiveItems: true, at);
    }
}
