/*
 * Assembles binary serialisation streams for the decoder tests. Each writing method appends one
 * record, or one bare value, to a memory stream and returns the builder, so a chain of calls reads
 * in stream order. A class record declares member names and types, and the caller must then append
 * the values in that same order. Nothing is checked: ids, counts and order are up to the caller,
 * which is also what allows malformed streams. End writes the closing record and ToArray hands out
 * the bytes.
 */
using System.Text;

namespace MoonLeap.Game.Tests.Core;

/// <summary>
/// Writes [MS-NRBF] records by hand, byte by byte, independently of the game's writer: the fixtures of
/// what the platform's serialiser writes, and hostile streams. BinaryWriter's string is a LengthPrefixedString.
/// </summary>
internal sealed class StreamBuilder : IDisposable
{
    /// <summary>
    /// Tags that say how a member's value is declared. Primitive, SystemClass and Class need an
    /// Extra with the member; StringType and ObjectType take null.
    /// </summary>
    public const byte Primitive = 0, StringType = 1, ObjectType = 2, SystemClass = 3, Class = 4;
    /// <summary>
    /// Codes of primitive types, used as the Extra of a Primitive member and inside the records
    /// that Typed writes.
    /// </summary>
    public const byte PBoolean = 1, PInt32 = 8, PDouble = 6;

    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _w;

    public StreamBuilder() => _w = new BinaryWriter(_stream, new UTF8Encoding(false));

    public int Length => (int)_stream.Length;

    /// <summary>
    /// Disposing the writer closes the memory stream as well.
    /// </summary>
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// One type byte and four Int32 values, 17 bytes in all. The rootId has to match the id of the
    /// record meant as the root object.
    /// </summary>
    public StreamBuilder Header(int rootId = 1)
    {
        _w.Write((byte)0);
        _w.Write(rootId);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
        return this;
    }

    /// <summary>
    /// Class records name their library by this id.
    /// </summary>
    public StreamBuilder Library(int id, string name)
    {
        _w.Write((byte)12);
        _w.Write(id);
        _w.Write(name);
        return this;
    }

    /// <summary>Members as (name, binary type, extra): extra is a primitive type byte, a system class name, or (class name, library id).</summary>
    public StreamBuilder ClassWithMembersAndTypes(int id, string name, int libraryId, params (string Name, byte Type, object? Extra)[] members)
    {
        _w.Write((byte)5);
        ClassInfoAndTypes(id, name, members);
        // The library id comes after the type information; a system class record ends without one.
        _w.Write(libraryId);
        return this;
    }

    public StreamBuilder SystemClassWithMembersAndTypes(int id, string name, params (string Name, byte Type, object? Extra)[] members)
    {
        _w.Write((byte)4);
        ClassInfoAndTypes(id, name, members);
        return this;
    }

    /// <summary>
    /// Declares names but no types, so a reader cannot expect bare values after it; primitives have
    /// to follow as Typed records.
    /// </summary>
    public StreamBuilder ClassWithMembers(int id, string name, int libraryId, params string[] members)
    {
        _w.Write((byte)3);
        _w.Write(id);
        _w.Write(name);
        _w.Write(members.Length);
        foreach (var m in members)
        {
            _w.Write(m);
        }

        _w.Write(libraryId);
        return this;
    }

    /// <summary>The player record's members other than <paramref name="given"/>, typed as the game writes them (a root needs them all).</summary>
    public static (string Name, byte Type, object? Extra)[] OtherMembers(params string[] given)
    {
        // Walks PlayerDataMembers in its own order and leaves out the given names. OtherValues
        // repeats the same walk, which keeps values and declarations in step.
        var rest = new List<(string, byte, object?)>();
        for (var i = 0; i < PlayerDataMembers.Count; i++)
        {
            var name = PlayerDataMembers.Members[i].Name;
            if (Array.IndexOf(given, name) >= 0)
            {
                continue;
            }

            // The remaining kind, the character list, is declared as a system class named "L", the
            // short name that a hand-built list record can use too.
            rest.Add(PlayerDataMembers.Members[i].Kind switch
            {
                PlayerDataMembers.FieldKind.Int => (name, Primitive, PInt32),
                PlayerDataMembers.FieldKind.Bool => (name, Primitive, PBoolean),
                PlayerDataMembers.FieldKind.String => (name, StringType, null),
                _ => (name, SystemClass, "L"),
            });
        }

        return rest.ToArray();
    }

    /// <summary>Zero, false or null values for <see cref="OtherMembers"/>, in their order.</summary>
    public StreamBuilder OtherValues(params string[] given)
    {
        foreach (var (_, type, extra) in OtherMembers(given))
        {
            // An int member becomes four zero bytes, a bool one zero byte, and a string or the
            // list a null record. The discard only lets the conditional expression stand as a
            // statement.
            _ = type == Primitive ? (Equals(extra, PInt32) ? Int32(0) : Bool(false)) : Null();
        }

        return this;
    }

    /// <summary>
    /// Writes another object of a class already declared under metadataId. Names and types are not
    /// repeated, so the values must follow in the order of that earlier record.
    /// </summary>
    public StreamBuilder ClassWithId(int id, int metadataId)
    {
        _w.Write((byte)1);
        _w.Write(id);
        _w.Write(metadataId);
        return this;
    }

    /// <summary>
    /// A bare value without a record type byte, valid where the class record has declared the
    /// member as a primitive.
    /// </summary>
    public StreamBuilder Int32(int v)
    {
        _w.Write(v);
        return this;
    }

    public StreamBuilder Bool(bool v)
    {
        _w.Write(v);
        return this;
    }

    /// <summary>
    /// Writes the string and gives it an id, so that a later Ref with the same id shares it.
    /// </summary>
    public StreamBuilder Str(int id, string value)
    {
        _w.Write((byte)6);
        _w.Write(id);
        _w.Write(value);
        return this;
    }

    /// <summary>
    /// The id may belong to an object that comes later in the stream, as with a list or array
    /// written after its owner.
    /// </summary>
    public StreamBuilder Ref(int id)
    {
        _w.Write((byte)9);
        _w.Write(id);
        return this;
    }

    /// <summary>
    /// Carries its own type code, for places where no primitive type was declared beforehand.
    /// </summary>
    public StreamBuilder Typed(int value)
    {
        _w.Write((byte)8);
        _w.Write(PInt32);
        _w.Write(value);
        return this;
    }

    public StreamBuilder Typed(bool value)
    {
        _w.Write((byte)8);
        _w.Write(PBoolean);
        _w.Write(value);
        return this;
    }

    public StreamBuilder Null()
    {
        _w.Write((byte)10);
        return this;
    }

    /// <summary>A run of nulls as the platform's serialiser writes it.</summary>
    public StreamBuilder Nulls(int count)
    {
        // Three forms by length: 1 is a plain null record, 2 to 255 fit a one-byte count, and from
        // 256 on the count takes four bytes. A run of 286 therefore uses record 14.
        if (count == 1)
        {
            return Null();
        }

        if (count < 256)
        {
            _w.Write((byte)13);
            _w.Write((byte)count);
        }
        else
        {
            _w.Write((byte)14);
            _w.Write(count);
        }

        return this;
    }

    /// <summary>
    /// Writes only the head of a one-dimensional array. Exactly length elements must follow, where
    /// a run of nulls counts as many times as it is long: two Ref calls and Nulls(2) fill a length
    /// of 4.
    /// </summary>
    public StreamBuilder ArrayOfClass(int id, int length, string elementType, int libraryId)
    {
        _w.Write((byte)7);
        _w.Write(id);
        _w.Write((byte)0);
        _w.Write(1);
        _w.Write(length);
        _w.Write(Class);
        _w.Write(elementType);
        _w.Write(libraryId);
        return this;
    }

    public StreamBuilder End()
    {
        _w.Write((byte)11);
        return this;
    }

    /// <summary>
    /// Appends bytes as they are, for content the other methods cannot express.
    /// </summary>
    public StreamBuilder Raw(params byte[] bytes)
    {
        _w.Write(bytes);
        return this;
    }

    public byte[] ToArray()
    {
        _w.Flush();
        return _stream.ToArray();
    }

    /// <summary>
    /// Goes over the members three times because the format groups all names, then all type tags,
    /// then all extra information, instead of keeping each member together.
    /// </summary>
    private void ClassInfoAndTypes(int id, string name, (string Name, byte Type, object? Extra)[] members)
    {
        _w.Write(id);
        _w.Write(name);
        _w.Write(members.Length);
        foreach (var m in members)
        {
            _w.Write(m.Name);
        }

        foreach (var m in members)
        {
            _w.Write(m.Type);
        }

        foreach (var m in members)
        {
            // Matches on the runtime type: a primitive code must be boxed as a byte, hence casts
            // such as (byte)8, since an int would match no case and write nothing. A null Extra
            // writes nothing either, as strings and objects need.
            switch (m.Extra)
            {
                case byte primitive:
                    _w.Write(primitive);
                    break;
                case string systemClass:
                    _w.Write(systemClass);
                    break;
                case ValueTuple<string, int> classType:
                    _w.Write(classType.Item1);
                    _w.Write(classType.Item2);
                    break;
            }
        }
    }
}
