namespace MoonLeap.Game.Nrbf;

/// <summary>MessageEnd, [MS-NRBF] 2.6.3: the end of the stream. A reader stops here.</summary>
internal static class MessageEnd
{
    public static void Write(NrbfWriter w) => w.WriteRecordType(RecordType.MessageEnd);
}
