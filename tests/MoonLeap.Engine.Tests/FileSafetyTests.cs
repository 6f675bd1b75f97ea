/*
 * Checks the file layer under the game: capped reads of regular files, the log, the background
 * writer and the data folder's lock. Each test works in a temporary folder of its own. The log is
 * static, so its open file, size cap and free-space probe outlive a test; Dispose puts them back,
 * and the class runs in the OneAtATime collection. SpecialFiles makes the pipes and links, and
 * tests that depend on it return early where it is not supported.
 */
using System.Text;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

/// <summary>Reading only regular files with a cap, the capped log, the background writer and the data folder's lock.</summary>
[Collection(OneAtATime.Name)]
public sealed class FileSafetyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("moonleap-files-").FullName;

    public void Dispose()
    {
        // The log is closed first, since its file may still be open inside the folder deleted
        // below.
        Log.CloseFile();
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        Log.FreeDiskBytes = static folder => new DriveInfo(folder).AvailableFreeSpace;
        Directory.Delete(_folder, recursive: true);
    }

    private string At(string name) => Path.Combine(_folder, name);

    [Theory]
    [InlineData("fifo", "named pipe")]
    [InlineData("link to a device", "link")]
    [InlineData("link to a file", "link")]
    [InlineData("folder", "folder")]
    [InlineData("missing", "no such file")]
    public void Only_a_regular_file_is_read_and_a_pipe_is_refused_without_blocking(string kind, string reason)
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        var path = At("target");
        // The link's target is a readable file, so that row can fail only because of the link
        // itself.
        File.WriteAllText(At("real"), "x");
        switch (kind)
        {
            case "fifo": SpecialFiles.Fifo(path); break;
            case "link to a device": SpecialFiles.Link(path, "/dev/zero"); break;
            case "link to a file": SpecialFiles.Link(path, At("real")); break;
            case "folder": Directory.CreateDirectory(path); break;
        }

        // Opening a pipe for reading normally waits for a writer, and none ever comes here; hence
        // the call goes through Within.
        var e = SpecialFiles.Within(() => Record.Exception(() => SafeFile.ReadAllBytes(path, 1024)));

        Assert.IsAssignableFrom<IOException>(e);
        Assert.Contains(reason, e.Message);
        // The message must fit on one line of the log or console.
        Assert.DoesNotContain(Environment.NewLine, e.Message);
    }

    /// <summary>
    /// The cap is inclusive: 100 bytes pass a cap of 100 and 101 do not. The refusal still gives
    /// the kind as Regular, which tells a file that is too long from one of the wrong kind.
    /// </summary>
    [Fact]
    public void A_regular_file_reads_whole_up_to_the_cap_and_not_a_byte_beyond()
    {
        File.WriteAllBytes(At("a"), new byte[100]);
        File.WriteAllBytes(At("b"), new byte[101]);

        Assert.Equal(FileKind.Regular, SafeFile.KindOf(At("a")));
        Assert.Equal(100, SafeFile.ReadAllBytes(At("a"), 100).Length);
        var e = Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes(At("b"), 100));
        Assert.Equal(FileKind.Regular, e.Kind);
        Assert.Contains("101 bytes, more than the 100", e.Message);
    }

    [Fact]
    public void The_log_stays_under_its_cap_keeping_the_newest_lines()
    {
        // A line takes about 51 bytes, so 5,000 of them come to some 250 KB and the file has to be
        // cut many times over. The length is checked after each write, so the cap may not be
        // passed even for a moment.
        Log.MaxFileBytes = 20_000;
        Log.OpenFile(_folder);
        Assert.Empty(ConsoleLinesOf(() =>
        {
            for (var i = 0; i < 5_000; i++)
            {
                Log.Write($"line {i} " + new string('x', 40));
                Assert.True(new FileInfo(At("player.log")).Length <= Log.MaxFileBytes);
            }
        }));

        Log.CloseFile();
        var lines = File.ReadAllLines(At("player.log"));
        Assert.Equal(Log.DroppedLine, lines[0]);
        Assert.StartsWith("line 4999 ", lines[^1]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("line ", l)); // cut at line starts only
        // About 390 such lines fill the cap, so half of it is near 195; 100 leaves some margin.
        Assert.True(lines.Length > 100, "the newer half is kept");
    }

    [Fact]
    public void A_log_write_on_a_full_disk_is_said_once_on_the_console_and_the_game_goes_on()
    {
        // At about 40 bytes a line, some 25 of the 100 lines fit and the rest meet the full disk.
        using var disk = new FullDisk(room: 1000);
        Log.UseFile(disk);

        var console = ConsoleLinesOf(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                Log.Write("a line of about forty bytes, written " + i);
            }
        });

        Assert.Contains("writing player.log failed", Assert.Single(console));
        // Lines go on being kept in memory after the file has failed.
        Assert.Equal("a line of about forty bytes, written 99", Log.RecentLines()[^1]);
    }

    [Fact]
    public void On_a_nearly_full_disk_the_log_leaves_the_room_to_the_save()
    {
        var free = 64L * 1024 * 1024;
        // The probe reads the local variable, so lowering it further down changes what the next
        // space check sees.
        Log.FreeDiskBytes = _ => free;
        Log.OpenFile(_folder);

        var console = ConsoleLinesOf(() =>
        {
            Log.Write("plenty of room");
            free = Log.MinFreeDiskBytes - 1;
            // These lines come to about 700 KB, ten times the limit asserted below, so the log
            // must really have stopped.
            for (var i = 0; i < 10_000; i++)
            {
                Log.Write("a line of the log, long enough to pass a space check now and then " + i);
            }
        });

        Log.CloseFile();
        Assert.True(new FileInfo(At("player.log")).Length < 70 * 1024, "the log stops within one space check");
        Assert.Contains("the rest is left to the save", Assert.Single(console));
    }

    // What the log said on the console (standard error) while its lines went only to the file.
    private static string[] ConsoleLinesOf(Action body)
    {
        // Console.Error and Log.ToConsole are static, so both are put back in the finally block
        // even when an assertion in the body throws.
        var console = new StringWriter();
        var wasError = Console.Error;
        var wasConsole = Log.ToConsole;
        Console.SetError(console);
        Log.ToConsole = false;
        try
        {
            body();
        }
        finally
        {
            Console.SetError(wasError);
            Log.ToConsole = wasConsole;
        }

        return console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void The_log_never_follows_a_link_planted_at_its_name()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        File.WriteAllText(At("victim"), "keep me");
        SpecialFiles.Link(At("player.log"), At("victim"));

        Log.OpenFile(_folder);
        Log.Write("hello");
        Log.CloseFile();

        Assert.Equal("keep me", File.ReadAllText(At("victim")));
        // Opening the log replaced the link with a file of its own, so the line went there and the
        // link's target kept its text.
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(At("player.log")));
    }

    /// <summary>
    /// The gate holds the worker inside its first write while 49 more contents arrive. Just the
    /// newest one waits, so 1 and 50 are written and 2 to 49, that is 48, are superseded.
    /// </summary>
    [Fact]
    public void The_background_writer_writes_the_newest_content_and_never_an_older_one_after_it()
    {
        var written = new List<long>();
        var gate = new ManualResetEventSlim(false);
        var writer = new BackgroundFileWriter("test file", (content, number) =>
        {
            gate.Wait();
            lock (written)
            {
                written.Add(BitConverter.ToInt64(content));
            }
        });

        writer.Submit(BitConverter.GetBytes(1L)); // taken by the worker, which waits at the gate
        // Gives the worker time to take the first content. The bounds below leave room for one
        // write more or less, as the timing is not certain.
        Thread.Sleep(50);
        for (long i = 2; i <= 50; i++)
        {
            writer.Submit(BitConverter.GetBytes(i));
        }

        gate.Set();
        Assert.True(BackgroundFileWriter.WaitForAll(TimeSpan.FromSeconds(10)));

        Assert.Equal(50, written[^1]);
        Assert.True(written.Count <= 3, $"{written.Count} writes: the waiting ones should be superseded");
        // The numbers rise in the order written, so no older content landed on top of a newer one.
        Assert.Equal(written.OrderBy(n => n), written);
        Assert.True(writer.Superseded >= 47);
    }

    [Fact]
    public void Handing_over_a_save_allocates_nothing()
    {
        var writer = new BackgroundFileWriter("test file", static (_, _) => { });
        var content = new byte[2048];
        // The first hand-over may allocate, for instance to start the worker or make buffers, so
        // it is done before measuring.
        writer.Submit(content);
        writer.WaitUntilWritten(TimeSpan.FromSeconds(5));

        // Counts the calling thread alone, which is the one that must not be held up by garbage;
        // what the worker allocates is not seen.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            writer.Submit(content);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(writer.WaitUntilWritten(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_second_lock_on_a_data_folder_is_refused_until_the_first_is_released()
    {
        // Leaving this block disposes the first lock, and that is what lets the last attempt
        // succeed.
        using (var first = DataFolderLock.TryAcquire(_folder, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(_folder, out var problem));
            Assert.Contains("already running", problem);
        }

        using var again = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("folder", "it is a folder")]
    [InlineData("fifo", "it is a named pipe")]
    [InlineData("link to a file", "it is a link")]
    [InlineData("dangling link", "it is a link")]
    public void Anything_but_a_lock_file_at_the_locks_name_refuses_the_lock_and_is_left_alone(string kind, string reason)
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        var path = At(DataFolderLock.FileName);
        var target = At("elsewhere");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                SpecialFiles.Fifo(path);
                break;
            case "link to a file":
                File.WriteAllText(target, "someone's file");
                SpecialFiles.Link(path, target);
                break;
            case "dangling link":
                SpecialFiles.Link(path, target);
                break;
        }

        // The lock's own opening of a pipe could wait as well, so it also runs through Within.
        var (held, problem, outcome) = SpecialFiles.Within(() => (DataFolderLock.TryAcquire(_folder, out var p, out var o), p, o));

        Assert.Null(held);
        Assert.Equal(LockOutcome.Refused, outcome);
        Assert.Contains(reason, problem);
        // Left alone means three things: whatever stood at the name is still there, a dangling
        // link's target was not created, and a linked file kept its text.
        Assert.NotEqual(FileKind.Missing, SafeFile.KindOf(path));
        Assert.False(kind == "dangling link" && File.Exists(target), "a link's target was made");
        Assert.True(kind != "link to a file" || File.ReadAllText(target) == "someone's file");
    }

    [Fact]
    public void A_huge_line_is_kept_in_memory_cut_and_written_to_the_file_whole()
    {
        Log.OpenFile(_folder);
        var huge = "dump " + new string('x', 30_000);

        Log.Write(huge);
        // The kept part before the mark has MaxKeptLineLength - CutMark.Length places. The y's
        // fill all but the last, where the first half of the emoji would fall.
        Log.Write(new string('y', Log.MaxKeptLineLength - Log.CutMark.Length - 1) + "😀" + new string('z', 100)); // the cut falls inside the pair
        Log.CloseFile();

        var kept = Log.RecentLines();
        // The huge line is last but one; the line with the emoji is last.
        Assert.Equal(Log.MaxKeptLineLength, kept[^2].Length);
        Assert.StartsWith("dump xxx", kept[^2]);
        Assert.EndsWith(Log.CutMark, kept[^2]);
        // This index is the character just before the cut mark.
        Assert.False(char.IsHighSurrogate(kept[^1][^(Log.CutMark.Length + 1)]), "a surrogate pair was split");
        Assert.Contains(huge + "\n", File.ReadAllText(At("player.log")));
    }

    /// <summary>
    /// With the file gone, a second attempt finds a free name and could make a new file to lock. It
    /// must still be told Busy, so the file's presence alone cannot decide who holds the folder.
    /// </summary>
    [Fact]
    public void Deleting_the_lock_file_while_a_game_holds_it_lets_no_second_game_in()
    {
        using var first = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(first);
        File.Delete(At(DataFolderLock.FileName));

        Assert.Null(DataFolderLock.TryAcquire(_folder, out var problem, out var outcome));
        Assert.Equal(LockOutcome.Busy, outcome);
        Assert.Contains("already running", problem);
    }

    /// <summary>A file on a disk with only so many bytes of room left: writes past it fail as a full disk does.</summary>
    private sealed class FullDisk(long room) : MemoryStream
    {
        /// <summary>
        /// Sent through the array overload, so both ways of writing meet the same check.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole: with 990 bytes used of 1000, a line of
            // 40 throws and the length stays 990.
            if (Length + count > room)
            {
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }
    }
}
