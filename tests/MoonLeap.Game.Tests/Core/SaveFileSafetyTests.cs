/*
 * Checks what the save code does when the save path, or the temporary name beside it, holds
 * something other than a plain, readable, intact file. Each test plants the obstacle in the
 * CoreWorld folder, starts the world or adds coins through the manager, then compares folder, log
 * and record. Two outcomes are kept apart: a file whose content is rejected is renamed aside and a
 * new save is written, while a path that cannot be opened as a file stays untouched. Play
 * continues from the default 40 coins in both cases.
 */
using MoonLeap.Engine;
using MoonLeap.Game.Nrbf;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Core;

/// <summary>The save against planted links, named pipes, folders, files it may not open and damaged member names.</summary>
[Collection(OneAtATime.Name)]
public sealed class SaveFileSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every theory row gets its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly CoreWorld _world = new();

    public void Dispose()
    {
        // ReadFile is static and outlives the test instance, so a stub left here would reach the
        // tests that run afterwards.
        SaveFileStore.ReadFile = SafeFile.ReadAllBytes;
        _world.Dispose();
    }

    private string TempPath => _world.SavePath + SaveFileStore.TempSuffix;

    /// <summary>
    /// Produces the bytes of a real save. The tests use 1234 coins, which cannot be mistaken for
    /// the default 40, so the coin count shows whether the file was loaded.
    /// </summary>
    private static byte[] SaveWithCoins(int coins)
    {
        var record = PlayerStreamFixture.DefaultRecord();
        record.TotalCoins = coins;
        record.updatedSoundSetting = true;
        var w = new NrbfWriter();
        new PlayerDataCodec().Encode(record, w);
        return w.ToArray();
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public void Whatever_stands_at_the_temporary_name_is_never_written_through_and_never_blocks(string kind)
    {
        // Where links and pipes cannot be made, the test ends here and counts as passed.
        if (!SpecialFiles.Supported)
        {
            return;
        }

        _world.Start();
        BackgroundFileWriter.WaitForAll(); // the first-run save is on disk and its temporary file gone
        var victim = Path.Combine(_world.Folder, "victim.txt");
        File.WriteAllText(victim, "a system file");
        if (kind == "link")
        {
            SpecialFiles.Link(TempPath, victim);
        }
        else
        {
            SpecialFiles.Fifo(TempPath);
        }

        _world.Manager.increaseCoins(5);

        // 40 starting coins plus 5. Opening a pipe with nobody at the other end blocks, which is
        // why the read goes through Within.
        Assert.Equal(45, SpecialFiles.Within(() => _world.ReadFile().TotalCoins));
        // A write that followed the link would have replaced this text. In the pipe case nothing
        // points at the victim, so the check matters for the link row.
        Assert.Equal("a system file", File.ReadAllText(victim));
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(TempPath));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_save_that_is_not_a_regular_file_is_left_as_it_is_and_saving_is_off(string kind)
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        // Written for all three kinds, but only the link leads to it: a valid save that must be
        // neither loaded nor changed through the link.
        var elsewhere = Path.Combine(_world.Folder, "elsewhere.data");
        var original = SaveWithCoins(1234);
        File.WriteAllBytes(elsewhere, original);
        switch (kind)
        {
            case "link": SpecialFiles.Link(_world.SavePath, elsewhere); break;
            case "fifo": SpecialFiles.Fifo(_world.SavePath); break;
            case "folder": Directory.CreateDirectory(_world.SavePath); break;
        }

        var log = SpecialFiles.Within(() => _world.Start());
        _world.Manager.increaseCoins(5);
        BackgroundFileWriter.WaitForAll();

        // Had the link been followed, the count would be 1234 + 5 = 1239.
        Assert.Equal(45, _world.Record.TotalCoins); // play goes on from the defaults
        Assert.Contains(log, l => l.StartsWith("error: Local save data cannot be used: playerData.data: it is a ", StringComparison.Ordinal) && l.Contains("nothing is saved in this run", StringComparison.Ordinal));
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("error: Local saving is off for this run: playerData.data cannot be written: it is a ", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(elsewhere));
        Assert.Empty(Directory.GetFiles(_world.Folder, "*.unreadable-*"));
        // KindOf has to report the link itself and not the regular file it points to; otherwise
        // the link row could not tell a surviving link from a replaced one.
        Assert.Equal(kind switch { "link" => FileKind.Link, "fifo" => FileKind.Pipe, _ => FileKind.Directory }, SafeFile.KindOf(_world.SavePath));
    }

    [Fact]
    public void A_folder_as_the_save_says_plainly_that_the_save_cannot_be_written()
    {
        Directory.CreateDirectory(_world.SavePath);

        var log = _world.Start();

        Assert.Contains(log, l => l.Contains("playerData.data: it is a folder, not a file", StringComparison.Ordinal));
        Assert.Contains(log, l => l == "error: Local saving is off for this run: playerData.data cannot be written: it is a folder, not a file");
    }

    [Fact]
    public void A_valid_save_that_cannot_be_opened_is_not_damage_it_is_never_moved_or_overwritten()
    {
        var original = SaveWithCoins(1234);
        File.WriteAllBytes(_world.SavePath, original);
        // Refuses the read while the bytes on disk stay valid, so the test can compare them
        // afterwards without changing file permissions.
        SaveFileStore.ReadFile = static (path, _) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

        var log = _world.Start();
        _world.Manager.increaseCoins(1);

        Assert.Contains(log, l => l.StartsWith("error: Local save data cannot be used: playerData.data: it cannot be opened (Access to the path", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("unreadable", StringComparison.Ordinal));
        Assert.Equal(original, _world.SavedBytes());
        // The save must be the only file in the folder, which rules out both a copy put aside and
        // a leftover temporary file.
        Assert.Equal(new[] { saveData.FileName }, Directory.GetFiles(_world.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void One_flipped_bit_in_a_member_name_keeps_the_file_aside_instead_of_zeroing_the_coins()
    {
        var original = SaveWithCoins(1234);
        var damaged = (byte[])original.Clone();
        // Offset 9 is the last of the name's ten letters, and 's' (0x73) becomes 'r' (0x72). The
        // name keeps its length, so the stream stays well formed and the damage shows only when
        // the member is looked up by name.
        damaged[damaged.AsSpan().IndexOf("TotalCoins"u8) + 9] ^= 0x01; // TotalCoins -> TotalCoinr
        File.WriteAllBytes(_world.SavePath, damaged);

        var log = _world.Start();

        Assert.Contains(log, l => l.StartsWith("warning: Local save data is unreadable (the record lacks the member TotalCoins); kept it as playerData.data.unreadable-", StringComparison.Ordinal));
        var kept = Assert.Single(Directory.GetFiles(_world.Folder, "*.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_save_larger_than_any_record_is_kept_aside_unread()
    {
        using (var f = File.Create(_world.SavePath))
        {
            // Extends the file to one byte over the limit without writing any content, which tests
            // the boundary itself.
            f.SetLength(SaveFileStore.MaxFileBytes + 1);
        }

        var log = _world.Start();

        Assert.Contains(log, l => l.StartsWith("warning: Local save data is unreadable (the file is larger than any record", StringComparison.Ordinal));
        var kept = Assert.Single(Directory.GetFiles(_world.Folder, "*.unreadable-*"));
        Assert.Equal(SaveFileStore.MaxFileBytes + 1, new FileInfo(kept).Length);
        // The oversized file has been moved away and a fresh default save stands under the usual
        // name.
        Assert.Equal(40, _world.ReadFile().TotalCoins);
    }

    [Fact]
    public void Quitting_waits_for_the_last_save_and_a_newer_save_supersedes_a_waiting_one()
    {
        _world.Start();
        for (var i = 0; i < 200; i++)
        {
            _world.Manager.increaseCoins(1);
        }

        _world.Stop(); // the host unloads the save owner, which waits for its last write

        // Reads the path directly, with no further wait, so the test passes only if Stop returned
        // after the last write: 40 + 200 = 240.
        Assert.Equal(240, new PlayerDataCodec().Decode(File.ReadAllBytes(_world.SavePath)).TotalCoins);
    }
}
