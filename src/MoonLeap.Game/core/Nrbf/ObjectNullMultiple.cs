namespace MoonLeap.Game.Nrbf;

/// <summary>ObjectNullMultiple, [MS-NRBF] 2.5.5: a run of null array slots with a 32-bit count.</summary>
internal static class ObjectNullMultiple
{
    public static int Read(ref NrbfReader r)
    {
        var at = r.Position;
        var count = r.ReadInt32();
        if (count < 1)
        {
            NrbfThrow.Bad(at, $"null run of {count}");
        }

        return count;
    }

    public static void Write(NrbfWriter w, int count)
    {
        w.WriteRecordType(RecordType.ObjectNullMultiple);
        w.WriteInt32(count);
    }
}
