namespace MoonLeap.Game.Nrbf;

/// <summary>ClassWithMembersAndTypes, [MS-NRBF] 2.3.2.1: a class of a named library, with member names and types.</summary>
internal static class ClassWithMembersAndTypes
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var c = ClassInfo.Read(ref r, doc, hasTypes: true, out var id);
        MemberTypeInfo.Read(ref r, doc, c);
        var libAt = r.Position;
        doc.RequireLibrary(r.ReadInt32(), libAt);
        return doc.AddClassObject(ref r, id, c, at);
    }

    /// <summary>Writes the record up to its member values, which the caller writes next in member order.</summary>
    public static void Write(NrbfWriter w, int objectId, ReadOnlySpan<byte> name, byte[][] memberNames, MemberLayout[] members, int libraryId)
    {
        w.WriteRecordType(RecordType.ClassWithMembersAndTypes);
        ClassInfo.Write(w, objectId, name, memberNames);
        MemberTypeInfo.Write(w, members);
        w.WriteInt32(libraryId);
    }
}
