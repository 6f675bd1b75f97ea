namespace MoonLeap.Game.Nrbf;

/// <summary>
/// ArraySingleObject, [MS-NRBF] 2.4.3.2, and ArraySingleString, 2.4.3.4, which shares its layout:
/// an array whose slots are written as records.
/// </summary>
internal static class ArraySingleObject
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var id = ArrayInfo.Read(ref r, out var length);
        return doc.AddArray(id, length, primitiveItems: false, at);
    }
}
