namespace MoonLeap.Game.Nrbf;

/// <summary>ArrayInfo, [MS-NRBF] 2.4.2.1: the id and length that start every single-dimension array record.</summary>
internal static class ArrayInfo
{
    public static int Read(ref NrbfReader r, out int length)
    {
        var id = r.ReadInt32();
        var at = r.Position;
        length = r.ReadInt32();
        if (length < 0)
        {
            NrbfThrow.Bad(at, $"array length {length}");
        }

        return id;
    }
}
