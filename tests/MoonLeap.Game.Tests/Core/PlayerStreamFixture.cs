/*
 * Turns a PlayerData into save bytes for the decoder tests, and supplies records to write and a
 * comparison for what comes back. A test adjusts the public fields and then calls Build, which
 * describes and writes the root, then the list, its array and the characters through a
 * StreamBuilder. Object ids are handed out while writing, so the order of the calls inside Build
 * decides the numbers in the stream. Build may also replace Record.selectedCharacter with another
 * string object of the same text.
 */
using System.Reflection;
using static MoonLeap.Game.Tests.Core.StreamBuilder;

namespace MoonLeap.Game.Tests.Core;

/// <summary>
/// Builds, record by record, the stream the platform's object serialiser writes for a player record:
/// one id counter for objects and libraries (an object met again keeps its id but the counter still
/// moves), strings inline where they first appear, the list and its element array after the root,
/// then the characters, the first with its class description and the others by ClassWithId.
/// </summary>
internal sealed class PlayerStreamFixture
{
    public string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public string PlayerType = "PlayerData";
    public string CharacterType = "characterData";

    /// <summary>Members in stream order; by default the game's 49 in their declared order.</summary>
    public List<string> Members = typeof(PlayerData).GetFields().Select(f => f.Name).ToList();

    /// <summary>Extra int members the game does not know, written after the named ones.</summary>
    public List<(string Name, int Value)> Extra = new();

    /// <summary>
    /// Slots in the list's element array. It must be at least the number of characters, because
    /// Build fills the remaining Capacity - Count slots with nulls.
    /// </summary>
    public int Capacity = 16;
    public int Version = 14;

    /// <summary>When true, selectedCharacter and the first character's id are one string object.</summary>
    public bool ShareSelected = true;

    public PlayerData Record = DefaultRecord();

    /// <summary>
    /// Worked out at each read, so it follows a test's change to CharacterType or Library.
    /// </summary>
    public string ListType => $"System.Collections.Generic.List`1[[{CharacterType}, {Library}]]";

    public static PlayerData DefaultRecord()
    {
        var d = new PlayerData
        {
            TotalCoins = 40, maxLevelReached = 1, rewardCoinsValue = 40, revivePrice = 60, inlevelShieldPrice = 40,
            selectedCharacter = "origo", sessionsToRateTheGame = 3, sessionsToLikeTheGame = 2, gameNumberForVideoOffer = 3,
            notFirstTimeToPlay = true, sound = true, music = true, characters = saveData.DefaultCharacters(),
        };
        return d;
    }

    public byte[] Build()
    {
        using var b = new StreamBuilder();
        var next = 1;
        // Compares by reference, so two equal strings held in separate objects get separate ids.
        var seen = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        object? previous = null;
        var previousId = 0;
        // Asking again for the object just numbered returns its id and leaves the counter alone;
        // any other repeat returns the old id but still uses up a number. With next at 7, A gets 7
        // and B gets 8, A again returns 7 while 9 is spent, and a new C gets 10.
        int Id(object o, out bool isNew)
        {
            if (ReferenceEquals(o, previous))
            {
                isNew = false;
                return previousId;
            }

            var id = next++;
            isNew = seen.TryAdd(o, id);
            previous = o;
            previousId = isNew ? id : seen[o];
            return previousId;
        }

        void WriteString(string? s)
        {
            if (s == null)
            {
                b.Null();
                return;
            }

            var id = Id(s, out var isNew);
            if (isNew)
            {
                b.Str(id, s);
            }
            else
            {
                b.Ref(id);
            }
        }

        // Both the description and the values are taken from this list, so they stay in the same
        // order. A name in Members that is not a public field gives null here and fails on the
        // next statement.
        var fields = Members.Select(n => typeof(PlayerData).GetField(n)!).ToList();
        var members = fields.Select(f => (f.Name, TypeOf(f.FieldType).Type, TypeOf(f.FieldType).Extra))
            .Concat(Extra.Select(e => (e.Name, Primitive, (object?)PInt32))).ToArray();
        var list = Record.characters;
        var firstId = list is { Count: > 0 } ? list[0].characterID : null;
        // Ids go by reference, so equal text is not enough: the field has to hold the character's
        // own string object for the second use to become a reference.
        if (ShareSelected && firstId != null && Record.selectedCharacter == firstId)
        {
            Record.selectedCharacter = firstId;
        }
        else if (Record.selectedCharacter != null)
        {
            // A fresh copy breaks any sharing through interned literals, so the text is written
            // out again under an id of its own.
            Record.selectedCharacter = new string(Record.selectedCharacter.AsSpan());
        }

        var rootId = Id(Record, out _);
        b.Header(rootId);
        previous = null;
        // The library draws from the object counter: the root has 1, the library gets 2, and the
        // first string or list among the members gets 3.
        var lib = next++;
        b.Library(lib, Library);
        b.ClassWithMembersAndTypes(rootId, PlayerType, lib, members);
        // Ids start at 1, so 0 means that no list was met, either because it is null or because
        // Members leaves it out.
        var listId = 0;
        foreach (var f in fields)
        {
            var v = f.GetValue(Record);
            switch (v)
            {
                case int i: b.Int32(i); break;
                case bool x: b.Bool(x); break;
                case string s: WriteString(s); break;
                // The root holds only a reference; the list itself follows after the root's last
                // value.
                case List<characterData> l: listId = Id(l, out _); b.Ref(listId); break;
                // A null string or list matches none of the type patterns above and ends up here.
                default: b.Null(); break;
            }
        }

        foreach (var e in Extra)
        {
            b.Int32(e.Value);
        }

        if (list != null && listId != 0)
        {
            b.SystemClassWithMembersAndTypes(listId, ListType,
                ("_items", Class, (CharacterType + "[]", lib)), ("_size", Primitive, PInt32), ("_version", Primitive, PInt32));
            previous = null;
            // Taken straight from the counter, as no object in Record stands for the array that Id
            // could look up.
            var arrayId = next++;
            b.Ref(arrayId).Int32(list.Count).Int32(Version);
            b.ArrayOfClass(arrayId, Capacity, CharacterType, lib);
            var ids = new List<int>();
            foreach (var c in list)
            {
                // The characters are numbered here, before their bodies are written, so their id
                // strings get later numbers unless already seen.
                var id = Id(c, out _);
                ids.Add(id);
                b.Ref(id);
            }

            // With a capacity of 16 and 6 characters, this stands for the 10 empty slots.
            b.Nulls(Capacity - list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                if (i == 0)
                {
                    b.ClassWithMembersAndTypes(ids[0], CharacterType, lib,
                        ("characterID", StringType, null), ("price", Primitive, PInt32), ("unlocked", Primitive, PBoolean));
                }
                else
                {
                    // Points back to the first character's description, so the values below must
                    // keep its order: characterID, price, unlocked.
                    b.ClassWithId(ids[i], ids[0]);
                }

                WriteString(list[i].characterID);
                b.Int32(list[i].price).Bool(list[i].unlocked);
            }
        }

        return b.End().ToArray();
    }

    /// <summary>
    /// Gives the type code and the extra detail it needs: the primitive's code, or the type name
    /// for the list. Whatever is not int, bool or string is taken to be the list.
    /// </summary>
    private (byte Type, object? Extra) TypeOf(Type t) =>
        t == typeof(int) ? (Primitive, PInt32)
        : t == typeof(bool) ? (Primitive, PBoolean)
        : t == typeof(string) ? (StringType, null)
        : (SystemClass, ListType);

    /// <summary>Every field of the record with a distinct value, set through reflection, not through the game's own table.</summary>
    public static PlayerData DistinctRecord()
    {
        var d = new PlayerData();
        var n = 100;
        foreach (var f in typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(int))
            {
                // The left operand is read before n++ takes effect and the sign is chosen after
                // it: 100 gives -100, then 101 gives 101. Both signs are therefore covered.
                f.SetValue(d, n++ * (n % 2 == 0 ? 1 : -1));
            }
            else if (f.FieldType == typeof(bool))
            {
                // Two values cannot be distinct across many fields, so this mixes them: false when
                // the counter is a multiple of 3, as at 102, and true otherwise.
                f.SetValue(d, n++ % 3 != 0);
            }
            else if (f.FieldType == typeof(string))
            {
                // The last two characters take more than one byte each in UTF-8, so a length
                // counted in characters would not match the bytes.
                f.SetValue(d, "text " + n++ + " é✓");
            }
        }

        d.characters = saveData.DefaultCharacters();
        for (var i = 0; i < d.characters.Count; i++)
        {
            // The loop above skips the list, so its entries are varied here: prices run 1, 8, 15
            // and the entries at odd positions are unlocked.
            d.characters[i].price = 7 * i + 1;
            d.characters[i].unlocked = i % 2 == 1;
        }

        return d;
    }

    /// <summary>All 49 members and every character entry compared through reflection.</summary>
    public static void AssertSame(PlayerData expected, PlayerData actual)
    {
        foreach (var f in typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(List<characterData>))
            {
                var e = (List<characterData>?)f.GetValue(expected);
                var a = (List<characterData>?)f.GetValue(actual);
                // Entries are compared in order as tuples, by content rather than by object. Two
                // null lists count as equal, while null against a list fails.
                Assert.Equal(e?.Select(c => (c.characterID, c.price, c.unlocked)), a?.Select(c => (c.characterID, c.price, c.unlocked)));
            }
            else
            {
                Assert.True(Equals(f.GetValue(expected), f.GetValue(actual)), $"{f.Name}: {f.GetValue(expected)} != {f.GetValue(actual)}");
            }
        }
    }
}
