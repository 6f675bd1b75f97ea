namespace MoonLeap.Game.Nrbf;

/// <summary>ClassInfo, [MS-NRBF] 2.3.1.1: object id, class name, member count and member names.</summary>
internal static class ClassInfo
{
    /// <summary>Reads the structure into a new class description; returns its index.</summary>
    public static int Read(ref NrbfReader r, NrbfDocument doc, bool hasTypes, out int objectId)
    {
        objectId = r.ReadInt32();
        var nameStart = r.ReadLengthPrefixedString(out var nameLength);
        var at = r.Position;
        var count = r.ReadInt32();
        if (count < 0 || count > NrbfDocument.MaxMembers)
        {
            NrbfThrow.Bad(at, $"member count {count} (0 to {NrbfDocument.MaxMembers} allowed)");
        }

        r.Need(count); // each name takes at least its length byte
        var index = doc.AddClass(nameStart, nameLength, count, hasTypes);
        var first = doc.Classes[index].MembersStart;
        for (var i = 0; i < count; i++)
        {
            ref var m = ref doc.Members[first + i];
            m = default;
            m.NameStart = r.ReadLengthPrefixedString(out m.NameLength);
        }

        return index;
    }

    public static void Write(NrbfWriter w, int objectId, ReadOnlySpan<byte> name, byte[][] memberNames)
    {
        w.WriteInt32(objectId);
        w.WriteLengthPrefixedString(name);
        w.WriteInt32(memberNames.Length);
        for (var i = 0; i < memberNames.Length; i++)
        {
            w.WriteLengthPrefixedString(memberNames[i]);
        }
    }
}
