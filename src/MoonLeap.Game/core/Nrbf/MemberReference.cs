namespace MoonLeap.Game.Nrbf;

/// <summary>MemberReference, [MS-NRBF] 2.5.3: the id of an object written elsewhere in the stream.</summary>
internal static class MemberReference
{
    public static int Read(ref NrbfReader r) => r.ReadInt32();

    public static void Write(NrbfWriter w, int idRef)
    {
        w.WriteRecordType(RecordType.MemberReference);
        w.WriteInt32(idRef);
    }
}
