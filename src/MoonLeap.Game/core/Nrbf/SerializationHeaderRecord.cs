namespace MoonLeap.Game.Nrbf;

/// <summary>SerializationHeaderRecord, [MS-NRBF] 2.6.1: root id, header id, format version 1.0.</summary>
internal static class SerializationHeaderRecord
{
    /// <summary>Reads the record after its type byte; returns the root object's id.</summary>
    public static int Read(ref NrbfReader r)
    {
        var at = r.Position;
        var rootId = r.ReadInt32();
        r.ReadInt32(); // HeaderId: carries nothing for an object graph
        var major = r.ReadInt32();
        var minor = r.ReadInt32();
        if (major != 1 || minor != 0)
        {
            NrbfThrow.Bad(at, $"format version {major}.{minor} (only 1.0 exists)");
        }

        return rootId;
    }

    public static void Write(NrbfWriter w, int rootId)
    {
        w.WriteRecordType(RecordType.SerializedStreamHeader);
        w.WriteInt32(rootId);
        w.WriteInt32(-1); // the header id the platform's serialiser writes for an object graph
        w.WriteInt32(1);
        w.WriteInt32(0);
    }
}
