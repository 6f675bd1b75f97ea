/*
 * Reads and writes a null run whose count fits in one byte; ObjectNull.WriteRun picks it for 2 to
 * 255 slots.
 */
namespace MoonLeap.Game.Nrbf;

/// <summary>ObjectNullMultiple256, [MS-NRBF] 2.5.6: a run of up to 255 null array slots.</summary>
internal static class ObjectNullMultiple256
{
    public static int Read(ref NrbfReader r)
    {
        // Taken before the read, so the error points at the count byte.
        var at = r.Position;
        var count = r.ReadByte();
        if (count == 0)
        {
            NrbfThrow.Bad(at, "null run of 0");
        }

        return count;
    }

    public static void Write(NrbfWriter w, byte count)
    {
        w.WriteRecordType(RecordType.ObjectNullMultiple256);
        w.WriteByte(count);
    }
}
