namespace MoonLeap.Game.Nrbf;

/// <summary>MemberPrimitiveTyped, [MS-NRBF] 2.5.1: a primitive value that carries its own type.</summary>
internal static class MemberPrimitiveTyped
{
    public static NrbfValue Read(ref NrbfReader r)
    {
        var type = MemberPrimitiveUnTyped.ReadType(ref r);
        return NrbfValue.Of(type, MemberPrimitiveUnTyped.Read(ref r, type));
    }
}
