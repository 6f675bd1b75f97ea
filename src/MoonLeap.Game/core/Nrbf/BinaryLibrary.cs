namespace MoonLeap.Game.Nrbf;

/// <summary>BinaryLibrary, [MS-NRBF] 2.6.2: names the assembly that later class records point to by id.</summary>
internal static class BinaryLibrary
{
    public static void Read(ref NrbfReader r, NrbfDocument doc)
    {
        var at = r.Position;
        var id = r.ReadInt32();
        r.ReadLengthPrefixedString(out _); // the name is never used to find a type
        doc.AddLibrary(id, at);
    }

    public static void Write(NrbfWriter w, int libraryId, ReadOnlySpan<byte> name)
    {
        w.WriteRecordType(RecordType.BinaryLibrary);
        w.WriteInt32(libraryId);
        w.WriteLengthPrefixedString(name);
    }
}
