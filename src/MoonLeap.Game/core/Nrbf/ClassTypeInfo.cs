namespace MoonLeap.Game.Nrbf;

/// <summary>ClassTypeInfo, [MS-NRBF] 2.1.1.8: a class name and the id of the library that holds it.</summary>
internal static class ClassTypeInfo
{
    public static void Read(ref NrbfReader r, NrbfDocument doc)
    {
        r.ReadLengthPrefixedString(out _);
        var at = r.Position;
        doc.RequireLibrary(r.ReadInt32(), at);
    }

    public static void Write(NrbfWriter w, ReadOnlySpan<byte> typeName, int libraryId)
    {
        w.WriteLengthPrefixedString(typeName);
        w.WriteInt32(libraryId);
    }
}
