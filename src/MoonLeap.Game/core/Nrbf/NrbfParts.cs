namespace MoonLeap.Game.Nrbf;

internal enum NrbfObjectKind : byte
{
    Class,
    String,
    Array,
}

/// <summary>One object of a decoded stream: a class instance, a string or an array.</summary>
internal struct NrbfObject
{
    public NrbfObjectKind Kind;
    public int Id;

    /// <summary>Class: index of its description in <see cref="NrbfDocument.Classes"/>.</summary>
    public int Class;

    /// <summary>Class: first of its member values in <see cref="NrbfDocument.Values"/>.</summary>
    public int ValuesStart;

    /// <summary>String: where its UTF-8 text starts in the stream, and its byte count.</summary>
    public int TextStart;
    public int TextLength;

    /// <summary>Array: its total number of slots.</summary>
    public int Length;

    /// <summary>Array: the slots hold inline primitives, which are checked and skipped, not kept.</summary>
    public bool PrimitiveItems;
}

internal enum NrbfValueKind : byte
{
    Null,
    Primitive,

    /// <summary>A MemberReference not yet resolved; <see cref="NrbfValue.Target"/> is the object id.</summary>
    Reference,

    /// <summary>An object; <see cref="NrbfValue.Target"/> is its index in <see cref="NrbfDocument.Objects"/>.</summary>
    Object,
}

/// <summary>A member value or array slot.</summary>
internal struct NrbfValue
{
    public NrbfValueKind Kind;
    public PrimitiveType Primitive;
    public int Target;

    /// <summary>Primitive: the value's bits (integers and booleans as numbers; variable-size types as 0).</summary>
    public long Bits;

    public static NrbfValue Null => default;

    public static NrbfValue Of(PrimitiveType type, long bits) =>
        new() { Kind = NrbfValueKind.Primitive, Primitive = type, Bits = bits };

    public static NrbfValue Ref(int id) => new() { Kind = NrbfValueKind.Reference, Target = id };

    public static NrbfValue Obj(int index) => new() { Kind = NrbfValueKind.Object, Target = index };
}

/// <summary>A non-null slot of a record array; null slots are not kept.</summary>
internal struct NrbfArrayItem
{
    public int Owner;
    public int Index;
    public NrbfValue Value;
}

/// <summary>One member of a class description: its name (in the stream's bytes) and declared type.</summary>
internal struct NrbfMember
{
    public int NameStart;
    public int NameLength;
    public BinaryType Type;
    public PrimitiveType Primitive;
}

/// <summary>A class description (ClassInfo and MemberTypeInfo), shared by the objects that refer to it.</summary>
internal struct NrbfClass
{
    public int NameStart;
    public int NameLength;
    public int MembersStart;
    public int MemberCount;
    public bool HasTypes;
}
