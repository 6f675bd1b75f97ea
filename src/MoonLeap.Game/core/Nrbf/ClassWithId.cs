namespace MoonLeap.Game.Nrbf;

/// <summary>ClassWithId, [MS-NRBF] 2.3.2.5: another object of a class already described; only its values follow.</summary>
internal static class ClassWithId
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var id = r.ReadInt32();
        var metaAt = r.Position;
        var c = doc.ClassOf(r.ReadInt32(), metaAt);
        return doc.AddClassObject(ref r, id, c, at);
    }

    public static void Write(NrbfWriter w, int objectId, int metadataId)
    {
        w.WriteRecordType(RecordType.ClassWithId);
        w.WriteInt32(objectId);
        w.WriteInt32(metadataId);
    }
}
