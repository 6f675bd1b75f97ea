/*
 * Turns a stream of records into tables linked by index, in one forward pass followed by a pass
 * that resolves references. Load reads a record or value, the matching record reader calls back
 * into an Add method here, and that method may leave a pending frame. Load then pushes the frame,
 * so the new object's own values are read before its parent continues. Table entries count only
 * below the matching count field, and the next Load overwrites them.
 */
namespace MoonLeap.Game.Nrbf;

/// <summary>
/// A decoded [MS-NRBF] stream as flat tables: objects, their member values, the non-null slots of
/// record arrays and the class descriptions. Decoding never loads a type by name, runs on an explicit
/// stack, checks every count against the bytes left, and stops at MessageEnd (later bytes are ignored).
/// One instance can be reused; its tables keep their room between loads.
/// </summary>
internal sealed class NrbfDocument
{
    /// <summary>Inline objects nested deeper than this are refused; a player record nests three deep.</summary>
    public const int MaxDepth = 64;

    /// <summary>Records in one stream; a player record has about forty.</summary>
    public const int MaxRecords = 100_000;

    /// <summary>Members of one class; the player record has 49.</summary>
    public const int MaxMembers = 1024;

    /// <summary>The runtime's own limit on array dimensions.</summary>
    public const int MaxRank = 32;

    /// <summary>
    /// Object id to index in Objects. AddObject fills it; ClassOf uses it during decoding, and
    /// reference and root lookup use it afterwards.
    /// </summary>
    private readonly Dictionary<int, int> _ids = new();
    private readonly HashSet<int> _libraries = new();
    private Frame[] _frames = new Frame[8];
    private int _depth;
    /// <summary>
    /// True between an Add method leaving a frame in _pending and Load pushing it; _pending means
    /// nothing otherwise.
    /// </summary>
    private bool _hasPending;
    private Frame _pending;
    private int _records;

    /// <summary>
    /// The Add methods may replace these arrays with larger ones, so a ref or span into one must
    /// not be kept across such a call.
    /// </summary>
    public NrbfObject[] Objects = new NrbfObject[32];
    public int ObjectCount;
    public NrbfValue[] Values = new NrbfValue[128];
    public int ValueCount;
    public NrbfArrayItem[] Items = new NrbfArrayItem[32];
    public int ItemCount;
    public NrbfMember[] Members = new NrbfMember[128];
    public int MemberCount;
    public NrbfClass[] Classes = new NrbfClass[8];
    public int ClassCount;

    /// <summary>Index of the root object in <see cref="Objects"/>.</summary>
    public int Root { get; private set; }

    /// <summary>Where the MessageEnd record ended; bytes after it are not part of the stream.</summary>
    public int EndOffset { get; private set; }

    /// <summary>
    /// Progress through one object or array whose values are still being read. Next is the slot to
    /// read and Count the total; ValuesStart, MembersStart and Typed are set only for class
    /// objects.
    /// </summary>
    private struct Frame
    {
        public bool IsArray;
        public bool Typed;
        public int Object;
        public int Next;
        public int Count;
        public int ValuesStart;
        public int MembersStart;
    }

    /// <summary>Decodes one stream; throws <see cref="SaveFormatException"/> when it is malformed.</summary>
    public void Load(ReadOnlySpan<byte> data)
    {
        Reset();
        var r = new NrbfReader(data);
        if (r.ReadByte() != (byte)RecordType.SerializedStreamHeader)
        {
            NrbfThrow.Bad(0, "not a serialization stream: no header record");
        }

        var rootId = SerializationHeaderRecord.Read(ref r);
        while (true)
        {
            // With no open frame the next byte must start a top-level record. MessageEnd is
            // accepted only here; inside an unfinished object ReadValue refuses it.
            if (_depth == 0)
            {
                var at = r.Position;
                var type = r.ReadByte();
                CountRecord(at);
                if (type == (byte)RecordType.MessageEnd)
                {
                    break;
                }

                if (type == (byte)RecordType.BinaryLibrary)
                {
                    BinaryLibrary.Read(ref r, this);
                    continue;
                }

                if (!IsObjectRecord(type))
                {
                    NrbfThrow.UnexpectedRecord(at, type, "at top level");
                }

                ReadObjectRecord(ref r, type, at);
                PushPending(at);
                continue;
            }

            // This ref stays valid through the reads below, because only PushPending can replace
            // _frames and it runs after the last use of f.
            ref var f = ref _frames[_depth - 1];
            // Popping reads nothing, so several finished frames can close in a row before the
            // parent's next value is read.
            if (f.Next >= f.Count)
            {
                _depth--;
                continue;
            }

            var valueAt = r.Position;
            if (!f.IsArray)
            {
                var member = Members[f.MembersStart + f.Next];
                var slot = f.ValuesStart + f.Next;
                // Only a primitive member of a class described with types is written inline.
                // Anything else starts with a record type byte and goes through ReadValue.
                var typedPrimitive = f.Typed && member.Type == BinaryType.Primitive;
                f.Next++;

                // Read first: a nested object may grow the value table.
                var v = typedPrimitive
                    ? NrbfValue.Of(member.Primitive, MemberPrimitiveUnTyped.Read(ref r, member.Primitive))
                    : ReadValue(ref r, inArray: false, out _);
                Values[slot] = v;
            }
            else
            {
                var owner = f.Object;
                var index = f.Next;
                var left = f.Count - f.Next;
                var v = ReadValue(ref r, inArray: true, out var nulls);
                // Nulls are counted but not stored, so a slot without an entry in Items is null.
                // With 5 slots and Next at 2, a run of 3 finishes the array and a run of 4 is
                // refused.
                if (v.Kind == NrbfValueKind.Null)
                {
                    if (nulls > left)
                    {
                        NrbfThrow.Bad(valueAt, $"{nulls} nulls where the array has {left} slots left");
                    }

                    _frames[_depth - 1].Next += nulls;
                }
                else
                {
                    _frames[_depth - 1].Next++;
                    AddItem(owner, index, v);
                }
            }

            PushPending(valueAt);
        }

        EndOffset = r.Position;
        // Has to wait until the whole stream is read, since a reference may name an object that is
        // written after it.
        ResolveReferences();
        if (!_ids.TryGetValue(rootId, out var root))
        {
            NrbfThrow.Bad($"the root object (id {rootId}) is missing");
        }

        Root = root;
    }

    /// <summary>
    /// Sets the counts back but leaves old entries in the arrays, so code that reserves room must
    /// clear or overwrite it, as AddClassObject does.
    /// </summary>
    private void Reset()
    {
        _ids.Clear();
        _libraries.Clear();
        _depth = 0;
        _hasPending = false;
        _records = 0;
        ObjectCount = 0;
        ValueCount = 0;
        ItemCount = 0;
        MemberCount = 0;
        ClassCount = 0;
        Root = -1;
        EndOffset = 0;
    }

    /// <summary>
    /// Guards ReadObjectRecord, whose last arm takes any remaining type as an object array. A type
    /// added here needs its own arm there.
    /// </summary>
    private static bool IsObjectRecord(byte type) => type is
        (byte)RecordType.ClassWithId or (byte)RecordType.SystemClassWithMembers or (byte)RecordType.ClassWithMembers
        or (byte)RecordType.SystemClassWithMembersAndTypes or (byte)RecordType.ClassWithMembersAndTypes
        or (byte)RecordType.BinaryObjectString or (byte)RecordType.BinaryArray
        or (byte)RecordType.ArraySinglePrimitive or (byte)RecordType.ArraySingleObject or (byte)RecordType.ArraySingleString;

    /// <summary>A member value or array slot written as a record.</summary>
    private NrbfValue ReadValue(ref NrbfReader r, bool inArray, out int nulls)
    {
        nulls = 0;
        // Repeats only after a library declaration, which gives no value; every other record
        // returns or throws.
        while (true)
        {
            var at = r.Position;
            var type = r.ReadByte();
            CountRecord(at);
            switch ((RecordType)type)
            {
                case RecordType.BinaryLibrary:
                    // A library may be declared right before the object that first needs it.
                    BinaryLibrary.Read(ref r, this);
                    continue;
                case RecordType.ObjectNull:
                    nulls = 1;
                    return NrbfValue.Null;
                // A run of nulls makes sense only across array slots. For a class member the guard
                // fails and the record is refused in the default case.
                case RecordType.ObjectNullMultiple256 when inArray:
                    nulls = ObjectNullMultiple256.Read(ref r);
                    return NrbfValue.Null;
                case RecordType.ObjectNullMultiple when inArray:
                    nulls = ObjectNullMultiple.Read(ref r);
                    return NrbfValue.Null;
                case RecordType.MemberReference:
                    // Holds an object id for now; ResolveReferences turns it into an index into
                    // Objects.
                    return NrbfValue.Ref(MemberReference.Read(ref r));
                case RecordType.MemberPrimitiveTyped:
                    return MemberPrimitiveTyped.Read(ref r);
                default:
                    if (!IsObjectRecord(type))
                    {
                        NrbfThrow.UnexpectedRecord(at, type, inArray ? "in an array" : "as a member value");
                    }

                    // Returns the index while the object's own values are still unread; Load
                    // pushes its frame next. This keeps nesting off the call stack.
                    return NrbfValue.Obj(ReadObjectRecord(ref r, type, at));
            }
        }
    }

    private int ReadObjectRecord(ref NrbfReader r, byte type, int at) => (RecordType)type switch
    {
        RecordType.ClassWithId => ClassWithId.Read(ref r, this, at),
        RecordType.SystemClassWithMembers => SystemClassWithMembers.Read(ref r, this, at),
        RecordType.ClassWithMembers => ClassWithMembers.Read(ref r, this, at),
        RecordType.SystemClassWithMembersAndTypes => SystemClassWithMembersAndTypes.Read(ref r, this, at),
        RecordType.ClassWithMembersAndTypes => ClassWithMembersAndTypes.Read(ref r, this, at),
        RecordType.BinaryObjectString => BinaryObjectString.Read(ref r, this, at),
        RecordType.BinaryArray => BinaryArray.Read(ref r, this, at),
        RecordType.ArraySinglePrimitive => ArraySinglePrimitive.Read(ref r, this, at),
        _ => ArraySingleObject.Read(ref r, this, at), // ArraySingleString has the same layout
    };

    /// <summary>
    /// Covers top-level records and those read as values, but not inline primitives or the stream
    /// header. Record 100,000 passes and the next one throws.
    /// </summary>
    private void CountRecord(int at)
    {
        if (++_records > MaxRecords)
        {
            NrbfThrow.Bad(at, $"more than {MaxRecords} records");
        }
    }

    // ---- building the tables (called by the record readers) ----

    internal void AddLibrary(int id, int at)
    {
        // A library must be declared before a class names it, because RequireLibrary checks
        // against this set at once and not at the end.
        if (!_libraries.Add(id))
        {
            NrbfThrow.Bad(at, $"library id {id} declared twice");
        }
    }

    internal void RequireLibrary(int id, int at)
    {
        if (!_libraries.Contains(id))
        {
            NrbfThrow.Bad(at, $"undeclared library id {id}");
        }
    }

    /// <summary>Starts a class description; the caller fills its members.</summary>
    internal int AddClass(int nameStart, int nameLength, int memberCount, bool hasTypes)
    {
        if (ClassCount == Classes.Length)
        {
            Array.Resize(ref Classes, ClassCount * 2);
        }

        // Reserves one unbroken block, as members are found by MembersStart plus position. With
        // 128 entries, 120 used and 200 more needed, the size becomes 320, since doubling gives
        // only 256.
        if (MemberCount + memberCount > Members.Length)
        {
            Array.Resize(ref Members, Math.Max(Members.Length * 2, MemberCount + memberCount));
        }

        Classes[ClassCount] = new NrbfClass
        {
            NameStart = nameStart,
            NameLength = nameLength,
            MembersStart = MemberCount,
            MemberCount = memberCount,
            HasTypes = hasTypes,
        };
        MemberCount += memberCount;
        return ClassCount++;
    }

    /// <summary>The class description of an earlier class object (for ClassWithId).</summary>
    internal int ClassOf(int metadataId, int at)
    {
        // The id must belong to a class object already read; a string or array id is refused. Both
        // objects then share one class description.
        if (!_ids.TryGetValue(metadataId, out var index) || Objects[index].Kind != NrbfObjectKind.Class)
        {
            NrbfThrow.Bad(at, $"ClassWithId refers to unknown class metadata id {metadataId}");
        }

        return Objects[index].Class;
    }

    /// <summary>A class object with room for its values; they are read next, as a frame on the stack.</summary>
    internal int AddClassObject(ref NrbfReader r, int id, int classIndex, int at)
    {
        var count = Classes[classIndex].MemberCount;
        r.Need(count); // every member value takes at least one byte
        if (ValueCount + count > Values.Length)
        {
            Array.Resize(ref Values, Math.Max(Values.Length * 2, ValueCount + count));
        }

        var index = AddObject(new NrbfObject { Kind = NrbfObjectKind.Class, Id = id, Class = classIndex, ValuesStart = ValueCount }, at);
        // Clears values left by an earlier load, since these slots are filled one by one later.
        Values.AsSpan(ValueCount, count).Clear();
        ValueCount += count;
        // An object without members gets no frame, as no values follow it.
        if (count > 0)
        {
            var c = Classes[classIndex];
            SetPending(new Frame { Object = index, Count = count, ValuesStart = Objects[index].ValuesStart, MembersStart = c.MembersStart, Typed = c.HasTypes });
        }

        return index;
    }

    internal int AddString(int id, int textStart, int textLength, int at) =>
        AddObject(new NrbfObject { Kind = NrbfObjectKind.String, Id = id, TextStart = textStart, TextLength = textLength }, at);

    /// <summary>An array; slots written as records are read next, as a frame on the stack.</summary>
    internal int AddArray(int id, int length, bool primitiveItems, int at)
    {
        var index = AddObject(new NrbfObject { Kind = NrbfObjectKind.Array, Id = id, Length = length, PrimitiveItems = primitiveItems }, at);
        // Primitive items were already skipped by the caller and an empty array has none. The
        // length itself allocates nothing; Items grows only as non-null slots arrive.
        if (!primitiveItems && length > 0)
        {
            SetPending(new Frame { IsArray = true, Object = index, Count = length });
        }

        return index;
    }

    private int AddObject(in NrbfObject obj, int at)
    {
        if (obj.Id == 0)
        {
            NrbfThrow.Bad(at, "object id 0");
        }

        // Registers the index the object is about to get, so nothing may add another object before
        // ObjectCount moves on.
        if (!_ids.TryAdd(obj.Id, ObjectCount))
        {
            NrbfThrow.Bad(at, $"object id {obj.Id} used twice");
        }

        if (ObjectCount == Objects.Length)
        {
            Array.Resize(ref Objects, ObjectCount * 2);
        }

        Objects[ObjectCount] = obj;
        return ObjectCount++;
    }

    /// <summary>
    /// Entries of one array come in rising index order but need not be adjacent: items of a nested
    /// array land between those of its owner.
    /// </summary>
    private void AddItem(int owner, int index, in NrbfValue value)
    {
        if (ItemCount == Items.Length)
        {
            Array.Resize(ref Items, ItemCount * 2);
        }

        Items[ItemCount++] = new NrbfArrayItem { Owner = owner, Index = index, Value = value };
    }

    /// <summary>
    /// One pending place is enough, because a record opens at most one frame and Load pushes it
    /// before reading another value.
    /// </summary>
    private void SetPending(in Frame frame)
    {
        _pending = frame;
        _hasPending = true;
    }

    private void PushPending(int at)
    {
        if (!_hasPending)
        {
            return;
        }

        _hasPending = false;
        // Sixty-four open frames are allowed and one more throws. A parent whose last value was
        // just read still counts, as it is popped only later.
        if (_depth == MaxDepth)
        {
            NrbfThrow.Bad(at, $"objects nested deeper than {MaxDepth}");
        }

        if (_depth == _frames.Length)
        {
            Array.Resize(ref _frames, _depth * 2);
        }

        _frames[_depth++] = _pending;
    }

    private void ResolveReferences()
    {
        for (var i = 0; i < ValueCount; i++)
        {
            Resolve(ref Values[i]);
        }

        // Array items live in their own table, so references held in them need this second pass.
        for (var i = 0; i < ItemCount; i++)
        {
            Resolve(ref Items[i].Value);
        }
    }

    private void Resolve(ref NrbfValue v)
    {
        if (v.Kind != NrbfValueKind.Reference)
        {
            return;
        }

        // One lookup is enough, since ids map straight to objects and not to other references.
        if (!_ids.TryGetValue(v.Target, out var index))
        {
            NrbfThrow.Bad($"dangling reference to object id {v.Target}");
        }

        v = NrbfValue.Obj(index);
    }
}
