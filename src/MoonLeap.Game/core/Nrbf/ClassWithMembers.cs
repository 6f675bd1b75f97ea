namespace MoonLeap.Game.Nrbf;

/// <summary>ClassWithMembers, [MS-NRBF] 2.3.2.2: a class of a named library, member names only; every value is a record.</summary>
internal static class ClassWithMembers
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var c = ClassInfo.Read(ref r, doc, hasTypes: false, out var id);
        var libAt = r.Position;
        doc.RequireLibrary(r.ReadInt32(), libAt);
        return doc.AddClassObject(ref r, id, c, at);
    }
}
