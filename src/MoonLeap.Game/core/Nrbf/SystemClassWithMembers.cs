namespace MoonLeap.Game.Nrbf;

/// <summary>SystemClassWithMembers, [MS-NRBF] 2.3.2.4: a class of the runtime's own library, member names only.</summary>
internal static class SystemClassWithMembers
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var c = ClassInfo.Read(ref r, doc, hasTypes: false, out var id);
        return doc.AddClassObject(ref r, id, c, at);
    }
}
