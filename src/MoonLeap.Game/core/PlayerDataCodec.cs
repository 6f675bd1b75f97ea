using System.Runtime.CompilerServices;
using System.Text;
using MoonLeap.Game.Nrbf;
using static MoonLeap.Game.PlayerDataMembers;

namespace MoonLeap.Game;

/// <summary>
/// Writes the player record as the [MS-NRBF] stream the platform's object serialiser makes of it, and
/// reads such a stream back, from this game or from another build of it. Reading maps members by name
/// and type: other orders load and an extra member is ignored, but a record that lacks a member the game
/// writes, or holds one of another type, is damaged (one flipped bit in a name must not silently zero a
/// value that the next save then overwrites). Type and library names are never used to find a type. One
/// codec may be reused; it is not thread-safe.
/// </summary>
internal sealed class PlayerDataCodec
{
    /// <summary>The library name written for the game's types (fixed, so saves do not change with builds).</summary>
    public const string LibraryName = "MoonLeap.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string PlayerDataTypeName = "MoonLeap.Game.PlayerData";
    public const string CharacterTypeName = "MoonLeap.Game.characterData";
    public const string CharacterArrayTypeName = "MoonLeap.Game.characterData[]";
    public const string ListTypeName = "System.Collections.Generic.List`1[[" + CharacterTypeName + ", " + LibraryName + "]]";

    /// <summary>Spare room of a loaded character list is kept up to this many slots (a few KB), never more.</summary>
    public const int MaxKeptListCapacity = 256;

    // Root, then the library: the platform's serialiser numbers both from one counter.
    private const int RootId = 1;
    private const int LibraryId = 2;

    private static readonly byte[] s_library = Utf8(LibraryName);
    private static readonly byte[] s_playerType = Utf8(PlayerDataTypeName);
    private static readonly byte[] s_characterType = Utf8(CharacterTypeName);
    private static readonly byte[] s_characterArrayType = Utf8(CharacterArrayTypeName);
    private static readonly byte[] s_listType = Utf8(ListTypeName);
    private static readonly byte[][] s_playerNames = Array.ConvertAll(Members, m => m.Utf8Name);
    private static readonly byte[][] s_listNames = { Utf8("_items"), Utf8("_size"), Utf8("_version") };
    private static readonly byte[][] s_characterNames = { Utf8("characterID"), Utf8("price"), Utf8("unlocked") };
    private static readonly MemberLayout[] s_playerLayout = Array.ConvertAll(Members, m => m.Kind switch
    {
        FieldKind.Int => MemberLayout.Int32,
        FieldKind.Bool => MemberLayout.Boolean,
        FieldKind.String => MemberLayout.String,
        _ => new MemberLayout(BinaryType.SystemClass, TypeName: s_listType),
    });

    private static readonly MemberLayout[] s_listLayout =
    {
        new(BinaryType.Class, TypeName: s_characterArrayType, LibraryId: LibraryId),
        MemberLayout.Int32,
        MemberLayout.Int32,
    };

    private static readonly MemberLayout[] s_characterLayout = { MemberLayout.String, MemberLayout.Int32, MemberLayout.Boolean };

    private readonly ObjectIds _ids = new();
    private readonly List<(characterData Item, int Id)> _pendingCharacters = new(16);
    private readonly NrbfDocument _doc = new();
    private object?[] _made = new object?[64];

    // ---- writing ----

    /// <summary>Serialises the record into <paramref name="w"/> (which is reset first).</summary>
    public void Encode(PlayerData data, NrbfWriter w)
    {
        w.Reset();
        _ids.Reset();
        _pendingCharacters.Clear();

        var rootId = _ids.Get(data, out _);
        SerializationHeaderRecord.Write(w, rootId);
        var libraryId = _ids.Next();
        BinaryLibrary.Write(w, libraryId, s_library);
        ClassWithMembersAndTypes.Write(w, rootId, s_playerType, s_playerNames, s_playerLayout, libraryId);

        List<characterData>? list = null;
        var listId = 0;
        foreach (var member in Members)
        {
            switch (member.Kind)
            {
                case FieldKind.Int:
                    w.WriteInt32(member.IntOf(data));
                    break;
                case FieldKind.Bool:
                    w.WriteBoolean(member.BoolOf(data));
                    break;
                case FieldKind.String:
                    WriteString(w, member.StringOf(data));
                    break;
                default:
                    list = member.ListOf(data);
                    if (list == null)
                    {
                        ObjectNull.Write(w);
                    }
                    else
                    {
                        listId = _ids.Get(list, out _);
                        MemberReference.Write(w, listId);
                    }

                    break;
            }
        }

        if (list != null)
        {
            WriteList(w, list, listId, libraryId);
        }

        MessageEnd.Write(w);
    }

    private void WriteList(NrbfWriter w, List<characterData> list, int listId, int libraryId)
    {
        SystemClassWithMembersAndTypes.Write(w, listId, s_listType, s_listNames, s_listLayout);
        var arrayId = _ids.Next();
        MemberReference.Write(w, arrayId);
        w.WriteInt32(list.Count);
        w.WriteInt32(ListVersion(list));

        // The element array is as long as the list's capacity; the slots after the last entry are null.
        BinaryArray.WriteSingleOfClass(w, arrayId, list.Capacity, s_characterType, libraryId);
        var nulls = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item == null)
            {
                nulls++;
                continue;
            }

            ObjectNull.WriteRun(w, nulls);
            nulls = 0;
            var id = _ids.Get(item, out var isNew);
            MemberReference.Write(w, id);
            if (isNew)
            {
                _pendingCharacters.Add((item, id));
            }
        }

        ObjectNull.WriteRun(w, nulls + list.Capacity - list.Count);

        // The first character carries the member names and types; the others refer to it.
        var metadataId = 0;
        for (var i = 0; i < _pendingCharacters.Count; i++)
        {
            var (item, id) = _pendingCharacters[i];
            if (metadataId == 0)
            {
                ClassWithMembersAndTypes.Write(w, id, s_characterType, s_characterNames, s_characterLayout, libraryId);
                metadataId = id;
            }
            else
            {
                ClassWithId.Write(w, id, metadataId);
            }

            WriteString(w, item.characterID);
            w.WriteInt32(item.price);
            w.WriteBoolean(item.unlocked);
        }
    }

    // A string member is written where it stands; a string object already written becomes a reference.
    private void WriteString(NrbfWriter w, string? value)
    {
        if (value == null)
        {
            ObjectNull.Write(w);
            return;
        }

        var id = _ids.Get(value, out var isNew);
        if (isNew)
        {
            BinaryObjectString.Write(w, id, value);
        }
        else
        {
            MemberReference.Write(w, id);
        }
    }

    // ---- reading ----

    /// <summary>Reads one record; throws <see cref="SaveFormatException"/> naming what is wrong.</summary>
    public PlayerData Decode(ReadOnlySpan<byte> data)
    {
        _doc.Load(data);
        if (_made.Length < _doc.ObjectCount)
        {
            _made = new object?[Math.Max(_made.Length * 2, _doc.ObjectCount)];
        }
        else
        {
            Array.Clear(_made, 0, _doc.ObjectCount);
        }

        try
        {
            return MapRecord(data);
        }
        finally
        {
            Array.Clear(_made, 0, _doc.ObjectCount);
        }
    }

    private PlayerData MapRecord(ReadOnlySpan<byte> data)
    {
        var root = _doc.Objects[_doc.Root];
        if (root.Kind != NrbfObjectKind.Class)
        {
            NrbfThrow.Bad("the root object is not a class object");
        }

        var record = new PlayerData();
        var c = _doc.Classes[root.Class];
        ulong seen = 0;
        for (var i = 0; i < c.MemberCount; i++)
        {
            var m = _doc.Members[c.MembersStart + i];
            var field = FindMember(data.Slice(m.NameStart, m.NameLength), i);
            if (field < 0)
            {
                continue;
            }

            var bit = 1UL << field;
            if ((seen & bit) != 0)
            {
                NrbfThrow.Bad($"member {Members[field].Name} appears twice");
            }

            seen |= bit;
            if (!Apply(record, field, _doc.Values[root.ValuesStart + i], data))
            {
                NrbfThrow.Bad($"member {Members[field].Name} does not hold a value of its type");
            }
        }

        if (seen == 0)
        {
            NrbfThrow.Bad("the root object has none of the player record's members");
        }

        if (seen != AllMembers)
        {
            NrbfThrow.Bad($"the record lacks the member {Members[System.Numerics.BitOperations.TrailingZeroCount(~seen & AllMembers)].Name}");
        }

        return record;
    }

    // Usually the member stands at its own place; otherwise look it up by name.
    private static int FindMember(ReadOnlySpan<byte> name, int position)
    {
        if (position < Count && name.SequenceEqual(s_playerNames[position]))
        {
            return position;
        }

        for (var i = 0; i < Count; i++)
        {
            if (name.SequenceEqual(s_playerNames[i]))
            {
                return i;
            }
        }

        return -1;
    }

    // One bit per member the game writes (fewer than 64 of them).
    private static readonly ulong AllMembers = (1UL << Count) - 1;

    // False when the value has another type than the member.
    private bool Apply(PlayerData record, int field, in NrbfValue v, ReadOnlySpan<byte> data)
    {
        var member = Members[field];
        switch (member.Kind)
        {
            case FieldKind.Int:
                if (v.Kind == NrbfValueKind.Primitive && v.Primitive == PrimitiveType.Int32)
                {
                    member.IntOf(record) = (int)v.Bits;
                    return true;
                }

                return false;
            case FieldKind.Bool:
                if (v.Kind == NrbfValueKind.Primitive && v.Primitive == PrimitiveType.Boolean)
                {
                    member.BoolOf(record) = v.Bits != 0;
                    return true;
                }

                return false;
            case FieldKind.String:
                if (TryString(v, data, out var text))
                {
                    member.StringOf(record) = text;
                    return true;
                }

                return false;
            default:
                if (v.Kind == NrbfValueKind.Null)
                {
                    member.ListOf(record) = null;
                    return true;
                }

                if (v.Kind == NrbfValueKind.Object && _doc.Objects[v.Target].Kind == NrbfObjectKind.Class)
                {
                    member.ListOf(record) = MapList(v.Target, data);
                    return true;
                }

                return false;
        }
    }

    private bool TryString(in NrbfValue v, ReadOnlySpan<byte> data, out string? text)
    {
        text = null;
        if (v.Kind == NrbfValueKind.Null)
        {
            return true;
        }

        if (v.Kind != NrbfValueKind.Object || _doc.Objects[v.Target].Kind != NrbfObjectKind.String)
        {
            return false;
        }

        // One string object gives one string, so shared texts stay shared when the record is saved again.
        if (_made[v.Target] is not string s)
        {
            var o = _doc.Objects[v.Target];
            s = Encoding.UTF8.GetString(data.Slice(o.TextStart, o.TextLength));
            _made[v.Target] = s;
        }

        text = s;
        return true;
    }

    private List<characterData> MapList(int listIndex, ReadOnlySpan<byte> data)
    {
        var listObject = _doc.Objects[listIndex];
        var c = _doc.Classes[listObject.Class];
        var items = -1;
        var size = -1;
        var version = 0;
        for (var i = 0; i < c.MemberCount; i++)
        {
            var m = _doc.Members[c.MembersStart + i];
            var name = data.Slice(m.NameStart, m.NameLength);
            var v = _doc.Values[listObject.ValuesStart + i];
            if (name.SequenceEqual("_items"u8))
            {
                items = v.Kind == NrbfValueKind.Object && _doc.Objects[v.Target] is { Kind: NrbfObjectKind.Array, PrimitiveItems: false } ? v.Target : -1;
            }
            else if (name.SequenceEqual("_size"u8) && v is { Kind: NrbfValueKind.Primitive, Primitive: PrimitiveType.Int32 })
            {
                size = (int)v.Bits;
            }
            else if (name.SequenceEqual("_version"u8) && v is { Kind: NrbfValueKind.Primitive, Primitive: PrimitiveType.Int32 })
            {
                version = (int)v.Bits;
            }
        }

        if (items < 0)
        {
            NrbfThrow.Bad("the character list has no element array");
        }

        var length = _doc.Objects[items].Length;
        if (size < 0 || size > length)
        {
            NrbfThrow.Bad($"the character list's count ({size}) does not fit its array of {length}");
        }

        var list = new List<characterData>(Math.Min(length, MaxKeptListCapacity));
        for (var i = 0; i < _doc.ItemCount; i++)
        {
            var slot = _doc.Items[i];
            if (slot.Owner != items || slot.Index >= size)
            {
                continue;
            }

            // An empty slot holds no entry; nothing is lost by leaving it out.
            if (slot.Value.Kind != NrbfValueKind.Object || _doc.Objects[slot.Value.Target].Kind != NrbfObjectKind.Class)
            {
                NrbfThrow.Bad($"character list slot {slot.Index} does not hold a character");
            }

            list.Add(MapCharacter(slot.Value.Target, data));
        }

        ListVersion(list) = version;
        return list;
    }

    private characterData MapCharacter(int index, ReadOnlySpan<byte> data)
    {
        if (_made[index] is characterData made)
        {
            return made;
        }

        var o = _doc.Objects[index];
        var c = _doc.Classes[o.Class];
        var item = new characterData();
        var seen = 0;
        for (var i = 0; i < c.MemberCount; i++)
        {
            var m = _doc.Members[c.MembersStart + i];
            var name = data.Slice(m.NameStart, m.NameLength);
            var v = _doc.Values[o.ValuesStart + i];
            bool ok;
            if (name.SequenceEqual("characterID"u8))
            {
                ok = TryString(v, data, out var id);
                item.characterID = id;
                seen |= 1;
            }
            else if (name.SequenceEqual("price"u8))
            {
                ok = v is { Kind: NrbfValueKind.Primitive, Primitive: PrimitiveType.Int32 };
                item.price = (int)v.Bits;
                seen |= 2;
            }
            else if (name.SequenceEqual("unlocked"u8))
            {
                ok = v is { Kind: NrbfValueKind.Primitive, Primitive: PrimitiveType.Boolean };
                item.unlocked = v.Bits != 0;
                seen |= 4;
            }
            else
            {
                continue;
            }

            if (!ok)
            {
                NrbfThrow.Bad($"a character's member {Encoding.UTF8.GetString(name)} does not hold a value of its type");
            }
        }

        if (seen != 7)
        {
            NrbfThrow.Bad("a character lacks one of its members characterID, price and unlocked");
        }

        _made[index] = item;
        return item;
    }

    // The list's change counter is part of what the platform's serialiser writes, so it is kept both ways.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int ListVersion(List<characterData> list);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Object ids as the platform's serialiser hands them out: one counter for objects and libraries,
    /// and an object met again keeps its first id (matched by identity, not by value). Like the
    /// platform's, the counter also moves on for an object met again, except right after itself.
    /// </summary>
    private sealed class ObjectIds
    {
        private readonly Dictionary<object, int> _seen = new(64, ReferenceEqualityComparer.Instance);
        private int _next;
        private object? _previous;
        private int _previousId;

        public void Reset()
        {
            _seen.Clear();
            _next = RootId;
            _previous = null;
        }

        public int Get(object o, out bool isNew)
        {
            if (ReferenceEquals(o, _previous))
            {
                isNew = false;
                return _previousId;
            }

            var id = _next++;
            isNew = _seen.TryAdd(o, id);
            if (!isNew)
            {
                id = _seen[o];
            }

            _previous = o;
            _previousId = id;
            return id;
        }

        /// <summary>An id for an object nothing else can refer to (the library, the list's element array).</summary>
        public int Next()
        {
            _previous = null;
            return _next++;
        }
    }
}
