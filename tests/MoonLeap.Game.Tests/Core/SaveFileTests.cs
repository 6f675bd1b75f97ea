/*
 * Tests the player record's codec and the save cycle built on it. The codec is checked by round
 * trip, and also against the platform's NrbfDecoder and streams built by PlayerStreamFixture and
 * StreamBuilder, because a mistake shared by Encode and Decode would survive a round trip unseen.
 * The remaining tests drive a CoreWorld: they start it, change its record, save or load cloud
 * data, then compare the record in memory, the files in the folder and the recent log lines.
 */
using System.Formats.Nrbf;
using MoonLeap.Engine;
using MoonLeap.Game.Nrbf;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because the recent log
/// lines and SaveFileStore.SyncToDisk are static and shared between tests.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class SaveFileTests : IDisposable
{
    private readonly CoreWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Uses a new writer for each call, so the result holds one record and a later call cannot
    /// change it.
    /// </summary>
    private static byte[] Encode(PlayerData d)
    {
        var w = new NrbfWriter();
        new PlayerDataCodec().Encode(d, w);
        return w.ToArray();
    }

    [Fact]
    public void Every_member_and_character_entry_survives_a_round_trip_and_writes_the_same_bytes_again()
    {
        var record = PlayerStreamFixture.DistinctRecord();
        // One string member is null so that the round trip covers an absent string beside the
        // filled ones.
        record.lastVideoOfferItem = null;
        var bytes = Encode(record);

        var back = new PlayerDataCodec().Decode(bytes);

        PlayerStreamFixture.AssertSame(record, back);
        Assert.Null(back.lastVideoOfferItem);
        // Encoding the decoded record must give identical bytes, so loading and saving an
        // unchanged record does not make the file drift.
        Assert.Equal(bytes, Encode(back));
    }

    [Fact]
    public void The_default_record_is_written_exactly_as_the_platform_serialiser_writes_it()
    {
        // Library and class names are part of the stream, so the fixture takes the codec's names;
        // otherwise the byte comparison could fail on the names alone.
        var fixture = new PlayerStreamFixture
        {
            Library = PlayerDataCodec.LibraryName,
            PlayerType = PlayerDataCodec.PlayerDataTypeName,
            CharacterType = PlayerDataCodec.CharacterTypeName,
        };

        Assert.Equal(fixture.Build(), Encode(fixture.Record));
    }

    [Fact]
    public void The_platform_decoder_reads_our_stream_with_every_member_the_list_and_the_shared_string()
    {
        var record = PlayerStreamFixture.DistinctRecord();
        // Makes the selected character the same string object as the first character's id, which
        // sets up the check for a shared string at the end.
        record.selectedCharacter = record.characters![0].characterID;
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Encode(record)), out var byId);

        Assert.Equal(PlayerDataCodec.PlayerDataTypeName, root.TypeName.FullName);
        // Compares against the fields found by reflection, so a field added to PlayerData without
        // a matching member in the codec fails here.
        Assert.Equal(typeof(PlayerData).GetFields().Select(f => f.Name), root.MemberNames);
        foreach (var f in typeof(PlayerData).GetFields())
        {
            object? expected = f.GetValue(record);
            // Values that match no case, the character list and null strings, pass through
            // unchecked; the list is examined separately below.
            switch (expected)
            {
                case int i: Assert.Equal(i, root.GetInt32(f.Name)); break;
                case bool b: Assert.Equal(b, root.GetBoolean(f.Name)); break;
                case string s: Assert.Equal(s, root.GetString(f.Name)); break;
            }
        }

        var list = root.GetClassRecord("characters")!;
        Assert.StartsWith("System.Collections.Generic.List`1", list.TypeName.FullName);
        Assert.Equal(new[] { "_items", "_size", "_version" }, list.MemberNames);
        // 14 characters sit in an array of 16 slots, the capacity a List reaches by doubling from
        // 4 through 8. The two spare slots must be written as nulls, and _size tells a reader
        // where the entries stop.
        Assert.Equal(14, list.GetInt32("_size"));
        var items = (SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!;
        Assert.Equal(16, items.Length);
        var slots = items.GetArray();
        Assert.Null(slots[14]);
        Assert.Null(slots[15]);
        var first = (ClassRecord)slots[0]!;
        Assert.Equal((record.characters[0].characterID, 1, false), (first.GetString("characterID"), first.GetInt32("price"), first.GetBoolean("unlocked")));
        var last = (ClassRecord)slots[13]!;
        Assert.Equal(("titan", 92, true), (last.GetString("characterID"), last.GetInt32("price"), last.GetBoolean("unlocked")));

        // One string object, written once, referred to from the character.
        var selectedRecord = byId.Single(p => p.Value is PrimitiveTypeRecord<string> s && s.Value == "origo");
        // Two separate string records with this text would mean that the id was written twice
        // instead of being referred to.
        Assert.Single(byId, p => p.Value is PrimitiveTypeRecord<string> s && s.Value == "origo");
        Assert.NotEqual(default, selectedRecord.Key);
    }

    /// <summary>
    /// Decodes a stream that differs from the codec's own in type names, member order, list version
    /// and capacity. With 14 characters, a capacity of 16 leaves 2 null slots and one of 300 leaves
    /// 286, more than a one-byte count can hold.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(300)]
    public void A_save_from_another_program_loads_by_member_names_whatever_the_type_names_and_order(int capacity)
    {
        var fixture = new PlayerStreamFixture { Capacity = capacity, Version = 31 };
        fixture.Record.TotalCoins = 512;
        fixture.Record.highScore = 77;
        fixture.Record.lastVideoOfferItem = null;
        fixture.Record.music = false;
        fixture.Record.characters![3].unlocked = true;
        // With the order reversed, a decoder that went by position would put values into the wrong
        // members.
        fixture.Members.Reverse();
        // A member that the record does not have must be skipped together with its value, not
        // rejected.
        fixture.Extra.Add(("legacyBonus", 9));
        var bytes = fixture.Build();

        // The fixture itself is a valid stream by the platform's decoder.
        Assert.Equal("PlayerData", ((ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes))).TypeName.FullName);

        var d = new PlayerDataCodec().Decode(bytes);
        Assert.Equal((512, 77, false, 1), (d.TotalCoins, d.highScore, d.music, d.dataversion));
        Assert.Null(d.lastVideoOfferItem);
        Assert.Equal(14, d.characters!.Count);
        Assert.True(d.characters[3].unlocked);
        // Both members refer to one string in the stream, and the decoder must hand out one object
        // for them, not two equal ones.
        Assert.Same(d.selectedCharacter, d.characters[0].characterID);

        // Saved again by the game, it is an ordinary save of its own.
        var again = new PlayerDataCodec().Decode(Encode(d));
        PlayerStreamFixture.AssertSame(d, again);
    }

    [Fact]
    public void A_list_and_characters_with_their_members_in_another_order_load_by_name()
    {
        // Another build may declare the list's and the character's fields in another order; the string
        // "uriel" is first written inside the root and shared by the second character.
        using var b = new StreamBuilder().Header(1).Library(2, "Other.Game");
        // These members get explicit types and values; OtherMembers and OtherValues supply the
        // rest. Both calls need the same list, or the values would no longer line up with the
        // declared types.
        string[] given = ["characters", "TotalCoins", "selectedCharacter"];
        b.ClassWithMembersAndTypes(1, "PlayerData", 2, [
            ("characters", StreamBuilder.SystemClass, "L"), ("TotalCoins", StreamBuilder.Primitive, StreamBuilder.PInt32), ("selectedCharacter", StreamBuilder.StringType, null),
            .. StreamBuilder.OtherMembers(given)]);
        // Values follow the order declared just above: the list as a reference to object 3, which
        // comes later, then 77 coins, then the string with id 4.
        b.Ref(3).Int32(77).Str(4, "uriel").OtherValues(given);
        b.SystemClassWithMembersAndTypes(3, "L",
            ("_version", StreamBuilder.Primitive, StreamBuilder.PInt32), ("_size", StreamBuilder.Primitive, StreamBuilder.PInt32), ("_items", StreamBuilder.Class, ("c[]", 2)));
        // In the declared order 5 is _version, 2 is _size and the array is object 5. A reader that
        // took the first number for the size would expect five characters.
        b.Int32(5).Int32(2).Ref(5);
        // The four slots are two references and a run of two nulls.
        b.ArrayOfClass(5, 4, "c", 2).Ref(6).Ref(7).Nulls(2);
        b.ClassWithMembersAndTypes(6, "c", 2,
            ("unlocked", StreamBuilder.Primitive, StreamBuilder.PBoolean), ("price", StreamBuilder.Primitive, StreamBuilder.PInt32), ("characterID", StreamBuilder.StringType, null));
        b.Bool(true).Int32(0).Str(8, "origo");
        // Object 7 borrows the member names and types of object 6, so its values come in the same
        // order: false, 150, then a reference to "uriel".
        b.ClassWithId(7, 6).Bool(false).Int32(150).Ref(4);

        var d = new PlayerDataCodec().Decode(b.End().ToArray());

        Assert.Equal(77, d.TotalCoins);
        var list = d.characters!;
        Assert.Equal(new (string?, int, bool)[] { ("origo", 0, true), ("uriel", 150, false) }, list.Select(c => (c.characterID, c.price, c.unlocked)));
        // The list keeps the length of the stored array as its capacity, although only two entries
        // are in use.
        Assert.Equal(4, list.Capacity);
        Assert.Same(d.selectedCharacter, list[1].characterID);
    }

    [Fact]
    public void A_file_with_stale_bytes_after_the_end_record_loads_as_the_shorter_record()
    {
        var longer = PlayerStreamFixture.DefaultRecord();
        // The 300 letters make this encoding the longer one, so the shorter one fits over its
        // start and leaves stale bytes behind the end record.
        longer.lastVideoOfferItem = new string('x', 300);
        var shorter = PlayerStreamFixture.DefaultRecord();
        shorter.TotalCoins = 5;
        var file = Encode(longer);
        var head = Encode(shorter);
        head.CopyTo(file, 0); // what writing in place without shortening leaves

        var d = new PlayerDataCodec().Decode(file);

        Assert.Equal(5, d.TotalCoins);
        Assert.Null(d.lastVideoOfferItem);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file(bool syncToDisk)
    {
        SaveFileStore.SyncToDisk = syncToDisk;
        // Disposed when the test leaves, even through a failed assertion, so the static switch
        // does not stay on for other tests.
        using var restore = new Restore(() => SaveFileStore.SyncToDisk = false);
        _world.Start();
        // The first save is more than 300 bytes longer in this member than the second, so a file
        // overwritten in place without being cut would differ from the expected bytes.
        _world.Record.lastVideoOfferItem = new string('x', 300);
        _world.Save.saveLocal();
        _world.Record.lastVideoOfferItem = null;
        Log.ClearRecent();

        _world.Save.saveLocal();

        Assert.Equal(new[] { "Requested Local Saving", "Writing on old saving file", "Finised saving local data" }, Log.RecentLines());
        Assert.Equal(_world.Save.getLocalSavedData(), _world.SavedBytes());
        // The pattern would also match a temporary file or a copy put aside, as both names begin
        // with the save's name.
        Assert.Equal(new[] { saveData.FileName }, Directory.GetFiles(_world.Folder, "playerData*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_is_logged_the_game_goes_on_and_the_previous_save_stays_whole()
    {
        _world.Start();
        var before = _world.SavedBytes();
        Directory.CreateDirectory(_world.SavePath + ".tmp"); // nothing can be written there
        Log.ClearRecent();

        _world.Manager.increaseCoins(10);

        // The record in memory moves on, 40 + 10, although the write fails.
        Assert.Equal(50, _world.Record.TotalCoins);
        Assert.Equal(before, _world.SavedBytes());
        // The write happens off the main thread, after the hand-over's lines: its failure says which save failed and where.
        var log = Log.RecentLines();
        // The save made by the first start counts as number 1, so the failing one is number 2.
        Assert.Contains(log, l => l.StartsWith("error: Local saving failed for save 2 of this run (creating playerData.data.tmp: ", StringComparison.Ordinal));

        Directory.Delete(_world.SavePath + ".tmp");
        _world.Manager.increaseCoins(1);
        // One failed write does not turn saving off: the next save succeeds and carries the 10
        // coins of the failed one, 40 + 10 + 1.
        Assert.Equal(51, _world.ReadFile().TotalCoins);
    }

    /// <summary>
    /// Four ways to be unreadable: no bytes at all, text that is no stream, a real save cut in
    /// half, and a well-formed stream whose root is some other class.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var save = Encode(PlayerStreamFixture.DefaultRecord());
        var foreign = new StreamBuilder().Header().Library(2, "Other").ClassWithMembersAndTypes(1, "Other.Settings", 2, ("volume", 0, (byte)8)).Int32(3).End().ToArray();
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "garbage", "not a save at all"u8.ToArray() },
            { "truncated", save[..(save.Length / 2)] },
            { "foreign", foreign },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_under_a_new_name_and_play_starts_from_the_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(_world.SavePath, content);

        var log = _world.Start();

        var kept = Directory.GetFiles(_world.Folder, saveData.FileName + ".unreadable-*");
        // The kind is passed as the message so that a failure names its theory row.
        Assert.True(kept.Length == 1, kind);
        Assert.Equal(content, File.ReadAllBytes(kept[0]));
        Assert.Contains(log, l => l.StartsWith("warning: Local save data is unreadable", StringComparison.Ordinal) && l.Contains(Path.GetFileName(kept[0])));
        Assert.Equal((40, 14), (_world.ReadFile().TotalCoins, _world.ReadFile().characters!.Count));

        // A second damaged file later gets a name of its own; nothing is overwritten.
        File.WriteAllBytes(_world.SavePath, content);
        // Starting again in the same folder finds the first copy already there, so the second one
        // needs a different name.
        _world.Start();
        Assert.Equal(2, Directory.GetFiles(_world.Folder, saveData.FileName + ".unreadable-*").Length);
    }

    /// <summary>
    /// The number of played games decides: 10 against 12 is refused, while 12 against 12 and 13
    /// against 12 are applied, so a tie goes to the cloud.
    /// </summary>
    [Theory]
    [InlineData(10, 12, false)]
    [InlineData(12, 12, true)]
    [InlineData(13, 12, true)]
    public void Cloud_data_applies_only_when_it_is_at_least_as_far_along(int cloudGames, int localGames, bool applied)
    {
        _world.Start();
        _world.Record.numberOfPlayedGames = localGames;
        _world.Save.saveLocal();
        var cloud = PlayerStreamFixture.DefaultRecord();
        cloud.numberOfPlayedGames = cloudGames;
        // 999 against the local 40 shows which record won, in memory and in the file alike.
        cloud.TotalCoins = 999;
        Log.ClearRecent();

        _world.Save.loadCloudData(Encode(cloud));

        Assert.Equal(applied ? 999 : 40, _world.Record.TotalCoins);
        Assert.Equal(applied ? 999 : 40, _world.ReadFile().TotalCoins);
        Assert.Equal(applied ? "Applied Cloud Data to Local Data" : "Did not apply cloud data to local data", Log.RecentLines()[^1]);
        Assert.Equal("Reuested Loading cloud Data", Log.RecentLines()[0]);
    }

    [Fact]
    public void Unreadable_cloud_data_changes_nothing()
    {
        _world.Start();
        var before = _world.SavedBytes();
        // Three bytes end inside the stream header, which takes 17 bytes, so decoding fails before
        // any member is reached.
        _world.Save.loadCloudData(new byte[] { 0, 1, 2 });
        Assert.Equal(40, _world.Record.TotalCoins);
        Assert.Equal(before, _world.SavedBytes());
    }

    /// <summary>
    /// Turns an action into something a using declaration can run at the end of a scope.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [Fact]
    public void Encoding_into_a_reused_buffer_allocates_nothing()
    {
        var codec = new PlayerDataCodec();
        var w = new NrbfWriter();
        var d = PlayerStreamFixture.DistinctRecord();
        // Two unmeasured passes let the buffer grow to its size and one-time set-up finish, so
        // that the loop measures only repeated encoding.
        codec.Encode(d, w);
        codec.Encode(d, w);

        // The counter covers this thread alone, so work on other threads does not disturb the
        // exact comparison with zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            codec.Encode(d, w);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
