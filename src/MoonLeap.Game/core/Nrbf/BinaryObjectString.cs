/*
 * Reading keeps only where the text starts and its length, so getting the text later needs the
 * loaded bytes; writing puts out record type, id, then text.
 */
namespace MoonLeap.Game.Nrbf;

/// <summary>BinaryObjectString, [MS-NRBF] 2.5.7: a string object with its id and UTF-8 text.</summary>
internal static class BinaryObjectString
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var id = r.ReadInt32();
        var start = r.ReadLengthPrefixedString(out var length);
        return doc.AddString(id, start, length, at);
    }

    public static void Write(NrbfWriter w, int objectId, string value)
    {
        w.WriteRecordType(RecordType.BinaryObjectString);
        w.WriteInt32(objectId);
        w.WriteLengthPrefixedString(value);
    }
}
