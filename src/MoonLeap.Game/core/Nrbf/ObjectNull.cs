namespace MoonLeap.Game.Nrbf;

/// <summary>ObjectNull, [MS-NRBF] 2.5.4: one null member or array slot.</summary>
internal static class ObjectNull
{
    public static void Write(NrbfWriter w) => w.WriteRecordType(RecordType.ObjectNull);

    /// <summary>
    /// A run of null array slots, written the way the platform's serialiser does: ObjectNull for one,
    /// ObjectNullMultiple256 up to 255, ObjectNullMultiple beyond.
    /// </summary>
    public static void WriteRun(NrbfWriter w, int count)
    {
        if (count <= 0)
        {
            return;
        }

        if (count == 1)
        {
            Write(w);
        }
        else if (count < 256)
        {
            ObjectNullMultiple256.Write(w, (byte)count);
        }
        else
        {
            ObjectNullMultiple.Write(w, count);
        }
    }
}
