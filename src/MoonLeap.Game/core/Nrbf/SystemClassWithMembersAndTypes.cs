/*
 * Reads and writes a class object that carries its own member names and types but no library id,
 * as PlayerDataCodec does for the character list.
 */
namespace MoonLeap.Game.Nrbf;

/// <summary>SystemClassWithMembersAndTypes, [MS-NRBF] 2.3.2.3: a class of the runtime's own library, with member names and types.</summary>
internal static class SystemClassWithMembersAndTypes
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var c = ClassInfo.Read(ref r, doc, hasTypes: true, out var id);
        // Types follow the names in the stream, and must be consumed before AddClassObject.
        MemberTypeInfo.Read(ref r, doc, c);
        return doc.AddClassObject(ref r, id, c, at);
    }

    /// <summary>
    /// Writes the description only; the caller must follow it with the values in member order.
    /// </summary>
    public static void Write(NrbfWriter w, int objectId, ReadOnlySpan<byte> name, byte[][] memberNames, MemberLayout[] members)
    {
        w.WriteRecordType(RecordType.SystemClassWithMembersAndTypes);
        ClassInfo.Write(w, objectId, name, memberNames);
        MemberTypeInfo.Write(w, members);
    }
}
