/*
 * Checks that PlayerDataCodec.Decode answers damaged or made-up save bytes with
 * SaveFormatException and no other error, and that a stream without declared member types still
 * loads. The bytes come either from StreamBuilder calls that spell out a stream record by record,
 * or from complete PlayerStreamFixture saves that are then renamed, cut short or mutated. The
 * table feeds one theory, which also checks the message; the other tests cover truncation, deep
 * nesting, untyped members and seeded random edits. The tests share only s_valid, which has to
 * stay unchanged.
 */
using System.Diagnostics;
using MoonLeap.Game.Nrbf;
using static MoonLeap.Game.Tests.Core.StreamBuilder;

namespace MoonLeap.Game.Tests.Core;

public sealed class HostileSaveTests
{
    /// <summary>
    /// Shared by the truncation and mutation tests, so neither may write to it: one takes spans of
    /// it, the other copies it into a list first.
    /// </summary>
    private static readonly byte[] s_valid = new PlayerStreamFixture().Build();

    /// <summary>
    /// Library id 2 is taken here and the rows give the root id 1, so further objects in a row
    /// start at 3. A row that needs another header or no library starts from a bare StreamBuilder.
    /// </summary>
    private static StreamBuilder Start() => new StreamBuilder().Header().Library(2, "L");

    /// <summary>
    /// The member is declared as Object, so the declaration does not rule out a string, and
    /// whatever the row appends next is the fault under test. A string is well-formed here and
    /// fails only because TotalCoins is an int.
    /// </summary>
    private static StreamBuilder RootWithObjectMember() =>
        Start().ClassWithMembersAndTypes(1, "R", 2, ("TotalCoins", ObjectType, null));

    /// <summary>
    /// Each row holds a label, the bytes and a fragment the error message must contain. The
    /// fragment shows that the intended check refused the stream, since broken bytes could also
    /// fail for another reason. Counts are little-endian, so 0, 4, 0, 0 claims 1024 members; a
    /// string's length prefix carries seven bits per byte, so four 0xFF and a 0x07 claim 2^31 - 1
    /// bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile() => new()
    {
        { "no header", new byte[] { 12, 2, 0, 0, 0, 0 }, "no header" },
        { "other version", new StreamBuilder().Raw(0, 1, 0, 0, 0, 255, 255, 255, 255, 2, 0, 0, 0, 0, 0, 0, 0).End().ToArray(), "version" },
        { "string longer than the file", Start().Raw(6, 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07).ToArray(), "truncated" },
        { "length prefix of six bytes", Start().Raw(6, 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).ToArray(), "length prefix" },
        { "huge member count", Start().Raw(5, 1, 0, 0, 0, 1, (byte)'R', 0xFF, 0xFF, 0xFF, 0x7F).ToArray(), "member count" },
        { "member count past the end", Start().Raw(5, 1, 0, 0, 0, 1, (byte)'R', 0, 4, 0, 0).ToArray(), "truncated" },
        { "huge primitive array", Start().Raw(15, 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 8).End().ToArray(), "truncated" },
        { "array slots overflowing", Start().Raw(7, 3, 0, 0, 0, 2, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF, 0xFF, 0x7F, 2).End().ToArray(), "2^31" },
        { "array rank 1000", Start().Raw(7, 3, 0, 0, 0, 2, 0xE8, 3, 0, 0).End().ToArray(), "rank" },
        { "negative array length", Start().Raw(16, 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF).End().ToArray(), "length -1" },
        { "null run past the array end", Start().Raw(16, 3, 0, 0, 0, 2, 0, 0, 0, 13, 3).End().ToArray(), "slots left" },
        { "null run as a member", RootWithObjectMember().Nulls(2).End().ToArray(), "unexpected ObjectNullMultiple256" },
        { "duplicate object id", Start().Str(3, "a").Str(3, "b").End().ToArray(), "id 3 used twice" },
        { "duplicate library id", Start().Library(2, "again").End().ToArray(), "library id 2 declared twice" },
        { "undeclared library", new StreamBuilder().Header().ClassWithMembersAndTypes(1, "R", 9).End().ToArray(), "undeclared library" },
        { "unknown record type", Start().Raw(0x20).ToArray(), "unknown record type 32" },
        { "method call record", Start().Raw(21).ToArray(), "MethodCall" },
        { "reference at top level", Start().Ref(1).End().ToArray(), "top level" },
        { "dangling reference", RootWithObjectMember().Ref(42).End().ToArray(), "dangling reference to object id 42" },
        { "unknown class metadata", Start().ClassWithId(1, 7).End().ToArray(), "metadata id 7" },
        { "missing root", Start().Str(3, "a").End().ToArray(), "root object" },
        { "unknown member type", Start().Raw(5, 1, 0, 0, 0, 1, (byte)'R', 1, 0, 0, 0, 1, (byte)'a', 9).ToArray(), "member type 9" },
        { "primitive type String inline", Start().ClassWithMembersAndTypes(1, "R", 2, ("a", Primitive, (byte)18)).End().ToArray(), "primitive type 18" },
        { "no message end", Start().Str(3, "a").ToArray(), "truncated" },
        { "root not a class", new StreamBuilder().Header(3).Str(3, "a").End().ToArray(), "not a class" },
        { "root without player members", Start().ClassWithMembersAndTypes(1, "R", 2, ("volume", Primitive, PInt32)).Int32(3).End().ToArray(), "none of the player record" },
        { "member of another type", RootWithObjectMember().Raw(6, 3, 0, 0, 0, 1, (byte)'x').End().ToArray(), "TotalCoins does not hold a value of its type" },
        { "member name damaged", Renamed("TotalCoins", "TotalCoint"), "lacks the member TotalCoins" },
        { "character member name damaged", Renamed("unlocked", "unlockef"), "a character lacks one of its members" },
        { "character member of another type", PriceAsBoolean(), "a character's member price does not hold a value of its type" },
        { "list count beyond its array", ListWithSize(5), "count (5)" },
        { "member named twice", Start().ClassWithMembersAndTypes(1, "R", 2, ("TotalCoins", Primitive, PInt32), ("TotalCoins", Primitive, PInt32)).Int32(1).Int32(2).End().ToArray(), "TotalCoins appears twice" },
        { "class metadata of a string", Start().Str(3, "a").ClassWithId(1, 3).End().ToArray(), "metadata id 3" },
    };

    // A valid save with one name changed by a flipped bit (same length, so every offset still holds).
    private static byte[] Renamed(string name, string damaged)
    {
        // Patched in place below, so it needs an array of its own rather than s_valid.
        var bytes = new PlayerStreamFixture().Build();
        // Finds the first occurrence only. If the name were absent the index would be -1 and
        // CopyTo would throw, so the test cannot pass on an unpatched save.
        var at = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(name));
        System.Text.Encoding.UTF8.GetBytes(damaged).CopyTo(bytes, at);
        return bytes;
    }

    // A root with every member, whose one character holds its price as a Boolean.
    private static byte[] PriceAsBoolean()
    {
        // OtherMembers and OtherValues get the same list, so the names added and the values
        // written leave out the same member. The root has to be complete, or an absent member
        // could be reported instead of the price.
        string[] given = ["characters"];
        // The stream agrees with itself: price is declared Boolean and a Boolean follows, so the
        // fault shows only when the value is fitted to the character's int price. Values must keep
        // the declared order; objects 3, 4 and 5 are referred to before they are written.
        return Start().ClassWithMembersAndTypes(1, "R", 2, [("characters", SystemClass, "L"), .. StreamBuilder.OtherMembers(given)])
            .Ref(3).OtherValues(given)
            .SystemClassWithMembersAndTypes(3, "L", ("_items", Class, ("c[]", 2)), ("_size", Primitive, PInt32), ("_version", Primitive, PInt32))
            .Ref(4).Int32(1).Int32(0)
            .ArrayOfClass(4, 1, "c", 2).Ref(5)
            .ClassWithMembersAndTypes(5, "c", 2, ("characterID", StringType, null), ("price", Primitive, PBoolean), ("unlocked", Primitive, PBoolean))
            .Str(6, "origo").Bool(true).Bool(true)
            .End().ToArray();
    }

    // A list of capacity 2 that claims 5 entries.
    private static byte[] ListWithSize(int size) =>
        Start().ClassWithMembersAndTypes(1, "R", 2, ("characters", SystemClass, "L`1"))
            .Ref(3)
            .SystemClassWithMembersAndTypes(3, "L`1", ("_items", Class, ("c[]", 2)), ("_size", Primitive, PInt32), ("_version", Primitive, PInt32))
            .Ref(4).Int32(size).Int32(0)
            .ArrayOfClass(4, 2, "c", 2).Nulls(2)
            .End().ToArray();

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_streams_fail_with_the_save_format_error_naming_the_fault(string kind, byte[] bytes, string message)
    {
        // Assert.Throws accepts the exact type only, so an index, overflow or memory error
        // escaping from the decoder fails the row.
        var e = Assert.Throws<SaveFormatException>(() => new PlayerDataCodec().Decode(bytes));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{kind}: {e.Message}");
    }

    [Fact]
    public void Every_truncation_of_a_save_fails_cleanly()
    {
        var codec = new PlayerDataCodec();
        // Runs from the empty span to the save without its last byte; the full length is left out
        // because it is valid.
        for (var n = 0; n < s_valid.Length; n++)
        {
            Assert.Throws<SaveFormatException>(() => codec.Decode(s_valid.AsSpan(0, n)));
        }
    }

    [Fact]
    public void Deep_nesting_is_refused_without_recursion()
    {
        var b = Start().ClassWithMembersAndTypes(1, "R", 2, ("TotalCoins", ObjectType, null));
        for (var i = 0; i < 100_000; i++)
        {
            // Reuses the description of object 1, so the single Object member of each record is
            // filled by the next record, one level deeper. Ids from 10 up stay clear of the root
            // and the library.
            b.ClassWithId(10 + i, 1);
        }

        // No End is written, as the depth limit has to stop the reader first. Unlimited recursion
        // could overflow the stack, which in .NET ends the process instead of raising an exception
        // the test could catch.
        var e = Assert.Throws<SaveFormatException>(() => new PlayerDataCodec().Decode(b.ToArray()));
        Assert.Contains("nested deeper than 64", e.Message);
    }

    [Fact]
    public void Members_without_types_and_typed_primitives_load_as_well()
    {
        // This record kind gives names but no types, so each value has to carry its own. Names and
        // values both follow PlayerDataMembers.Members, which keeps them in step.
        var b = Start().ClassWithMembers(1, "Old.PlayerData", 2, PlayerDataMembers.Members.Select(m => m.Name).ToArray());
        foreach (var m in PlayerDataMembers.Members)
        {
            // Only TotalCoins, sound and selectedCharacter get something other than zero, false or
            // null, so a value read into the wrong member would leave one of them at its default.
            _ = m.Kind switch
            {
                PlayerDataMembers.FieldKind.Int => b.Typed(m.Name == "TotalCoins" ? 250 : 0),
                PlayerDataMembers.FieldKind.Bool => b.Typed(m.Name == "sound"),
                PlayerDataMembers.FieldKind.String => m.Name == "selectedCharacter" ? b.Str(3, "uriel") : b.Null(),
                _ => b.Null(),
            };
        }

        var d = new PlayerDataCodec().Decode(b.End().ToArray());

        Assert.Equal((250, true, false, "uriel", null), (d.TotalCoins, d.sound, d.music, d.selectedCharacter, d.characters));
    }

    [Fact]
    public void An_untyped_member_that_holds_another_type_is_damage()
    {
        // With no declared type to contradict, the double in highScore is well-formed and can be
        // refused only when it meets the int field. Most members are absent too, yet the type
        // mismatch is what must be reported.
        var bytes = Start()
            .ClassWithMembers(1, "Old.PlayerData", 2, "TotalCoins", "highScore")
            .Typed(250).Raw(8, PDouble, 0, 0, 0, 0, 0, 0, 0, 0)
            .End().ToArray();

        var e = Assert.Throws<SaveFormatException>(() => new PlayerDataCodec().Decode(bytes));
        Assert.Contains("highScore does not hold a value of its type", e.Message);
    }

    [Fact]
    public void Seeded_mutations_only_ever_fail_with_the_save_format_error_promptly_and_with_bounded_allocation()
    {
        // The fixed seed repeats the same edits on each run, so the round number in a failure
        // message is enough to reproduce it.
        var rng = new Random(20261222);
        var codec = new PlayerDataCodec();
        var seeds = new[] { s_valid, new PlayerStreamFixture { Capacity = 300 }.Build(), ListWithSize(1) };
        var watch = Stopwatch.StartNew();
        var loaded = 0;
        for (var round = 0; round < 4000; round++)
        {
            var bytes = Mutate(rng, seeds[round % seeds.Length]);
            // Counts this thread only, so tests running in parallel do not disturb it, and is read
            // after Mutate so that its copies are not charged to the decoder.
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // Both loading and SaveFormatException are fine, as an edit may hit a harmless
                // byte; any other exception escapes the catch and fails the test.
                codec.Decode(bytes);
                loaded++;
            }
            catch (SaveFormatException)
            {
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The limit grows with the input: 2,000 bytes may cost 65,536 + 128,000 = 193,536.
            // Reserving memory for a claimed count of int.MaxValue before checking it would go far
            // beyond that.
            Assert.True(allocated < 64 * 1024 + 64L * bytes.Length, $"round {round}: {allocated} bytes allocated for {bytes.Length}");
        }

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
        // At least one round must load and one must fail, otherwise the edits were all fatal or
        // all harmless and the loop proved little.
        Assert.InRange(loaded, 1, 3999);
    }

    private static byte[] Mutate(Random rng, byte[] seed)
    {
        var list = new List<byte>(seed);
        // The upper bound is exclusive, so this gives one to five edits.
        var edits = rng.Next(1, 6);
        // Removing or truncating can empty the list, and there is then no position left to edit.
        for (var e = 0; e < edits && list.Count > 0; e++)
        {
            var at = rng.Next(list.Count);
            switch (rng.Next(6))
            {
                case 0: list[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: list[at] = (byte)rng.Next(256); break;
                case 2: list.Insert(at, (byte)rng.Next(256)); break;
                case 3: list.RemoveAt(at); break;
                case 4: list.RemoveRange(at, list.Count - at); break;
                default:
                    // An int-sized field set to an extreme.
                    var v = rng.Next(3) switch { 0 => int.MaxValue, 1 => -1, _ => rng.Next(0, 70) };
                    // Writes the low byte first, as the format does, and stops at the end of the
                    // list: int.MaxValue becomes FF FF FF 7F, or only FF FF when two bytes remain.
                    for (var k = 0; k < 4 && at + k < list.Count; k++)
                    {
                        list[at + k] = (byte)(v >> (8 * k));
                    }

                    break;
            }
        }

        return list.ToArray();
    }
}
