/*
 * Runs the command-line tools and the game's start against pipes, links, oversized files, crafted
 * pictures and a locked folder, and checks exit codes, error text and that existing files keep
 * their content. Tests set up their files in one temporary folder through At and then call Run,
 * which puts App.Run under a time limit; the picture measuring and the shipped level check are
 * called directly. The log and the XDG_DATA_HOME variable belong to the whole process, so they are
 * put back after use.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Executable;

/// <summary>The tools and a second game against files that are not what they should be, and a data folder in use.</summary>
[Collection(OneAtATime.Name)]
public sealed class ToolSafetyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("moonleap-tools-").FullName;

    public void Dispose()
    {
        Log.ConsoleIsStdErr = false;
        Log.CloseFile();
        Directory.Delete(_folder, recursive: true);
    }

    private string At(string name) => Path.Combine(_folder, name);

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Opening a named pipe can wait for ever for its other end, so the limit of 60 seconds
        // turns a hang into a failed test.
        var code = SpecialFiles.Within(() => App.Run(args, output, error), seconds: 60);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("save", "fifo", "it is a named pipe, not a regular file")]
    [InlineData("save", "link to /dev/zero", "it is a link, and links are not followed")]
    [InlineData("png-stat", "fifo", "it is a named pipe, not a regular file")]
    [InlineData("png-stat", "huge", "more than the 67108864 it may have")]
    [InlineData("png-stat", "too many pixels", "9000×8000 pixels, more than 8192 a side")]
    public void The_reading_tools_refuse_what_is_not_a_fitting_regular_file_in_one_line(string tool, string kind, string reason)
    {
        // Without special files the whole theory passes unchecked, even the cases that need only
        // plain files.
        if (!SpecialFiles.Supported)
        {
            return;
        }

        var path = At("input");
        switch (kind)
        {
            case "fifo":
                SpecialFiles.Fifo(path);
                break;
            case "link to /dev/zero":
                SpecialFiles.Link(path, "/dev/zero");
                break;
            case "huge":
                using (var f = File.Create(path))
                {
                    // One byte over the limit: 64 × 1024 × 1024 is the 67108864 of the expected
                    // message. Setting the length gives the size without writing any content.
                    f.SetLength(64L * 1024 * 1024 + 1);
                }

                break;
            // The sizes are big-endian: 0x2328 is 9000 and 0x1F40 is 8000, and the width alone is
            // over the 8192 allowed.
            default:
                // A PNG signature and a header that claims 9000 × 8000 pixels; nothing else.
                File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x23, 0x28, 0, 0, 0x1F, 0x40, 8, 6, 0, 0, 0]);
                break;
        }

        var (code, output, error) = tool == "save" ? Run("save", "show", path) : Run("png-stat", path);

        Assert.Equal(App.ExitFailure, code);
        Assert.Equal("", output);
        Assert.Contains(reason, error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_exits_with_1_touching_nothing()
    {
        File.WriteAllText(At("player.log"), "the first game's log");
        // The test holds the lock itself, in the place of a first game. It is released when the
        // method ends, before Dispose removes the folder.
        using var first = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(first);
        // Listed after the lock is taken, so a file made by the lock is in both lists, and sorted
        // because the order of a directory listing is not guaranteed.
        var before = Directory.GetFiles(_folder).Order().ToArray();

        var (code, output, error) = Run("--headless", "--frames", "10", "--data-dir", _folder);

        Assert.Equal(App.ExitFailure, code);
        Assert.Equal("", output);
        Assert.Equal($"moonleap: another MoonLeap is already running on the data folder {_folder}", error.Trim());
        Assert.Equal(before, Directory.GetFiles(_folder).Order().ToArray());
        // The list of names would not show a log that was emptied or written again, so its text is
        // compared too.
        Assert.Equal("the first game's log", File.ReadAllText(At("player.log")));
    }

    [Fact]
    public void A_pipe_at_the_locks_name_refuses_the_start_with_one_line_and_touches_nothing()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        // Refused before any game starts, so nothing (no save, no push token) is left writing the folder
        // while the test removes it.
        SpecialFiles.Fifo(At(DataFolderLock.FileName)); // never opened: it is not a regular file

        var (code, output, error) = Run("--headless", "--frames", "10", "--data-dir", _folder);

        Assert.Equal(App.ExitFailure, code);
        Assert.Equal("", output);
        Assert.Equal($"moonleap: {At(DataFolderLock.FileName)} cannot be the lock file: it is a named pipe, not a regular file", error.Trim());
        // The pipe is the one entry allowed, which rules out a log or a save made before the
        // refusal.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("playerData.data")]
    [InlineData("playerData.data.tmp")]
    [InlineData("playerData.data.unreadable-20261224-093001")]
    [InlineData("player.log")]
    [InlineData("settings.json")]
    [InlineData("preferences.json.tmp")]
    [InlineData("moonleap.lock")]
    [InlineData("inbox/message.json")]
    [InlineData("link to the folder/playerData.data")]
    [InlineData("link to the save")]
    [InlineData("fifo")]
    public void A_record_file_that_is_the_games_own_or_not_a_new_plain_file_is_refused_before_the_save_is_touched(string name)
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        var save = At("playerData.data");
        // Only these bytes are compared afterwards, so they need not form a save that decodes.
        File.WriteAllBytes(save, [1, 2, 3]);
        // Names without a case below are passed as they stand. Apart from the save, nothing exists
        // at those paths, so the refusal has to come from the name or its place; for
        // inbox/message.json even the folder is missing.
        var record = At(name);
        switch (name)
        {
            case "link to the folder/playerData.data":
                var outside = Directory.CreateDirectory(At("outside")).FullName;
                // The link sits in a subfolder and leads back to the data folder, so the record
                // path reaches the save by a detour that comparing the path's text alone would not
                // notice.
                SpecialFiles.Link(Path.Combine(outside, "link to the folder"), _folder);
                record = Path.Combine(outside, name);
                break;
            case "link to the save":
                // The name replay is not one of the game's own, so the refusal has to come from
                // the link that is there.
                record = At("replay");
                SpecialFiles.Link(record, save);
                break;
            case "fifo":
                SpecialFiles.Fifo(record);
                break;
        }

        var (code, output, error) = Run("--headless", "--frames", "10", "--data-dir", _folder, "--record", record);

        Assert.Equal(App.ExitUsage, code);
        Assert.Equal("", output);
        Assert.StartsWith("moonleap: --record ", error);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(save));
        // A player.log would show that the game had started. The check is off for the case whose
        // record path is that very name.
        Assert.False(File.Exists(At("player.log")) && name != "player.log", "the game started");
    }

    [Fact]
    public void A_record_file_elsewhere_is_written_new_and_an_old_one_replaced()
    {
        var record = At("old.replay");
        File.WriteAllText(record, "an older recording, much longer than the new one will be ...........................................................................................................................................................................................................................................................");

        // The data folder is a subfolder here, so old.replay beside it is none of the game's own
        // files and may be replaced.
        var (code, _, _) = Run("--headless", "--frames", "10", "--data-dir", At("data"), "--record", record);

        Assert.Equal(App.ExitOk, code);
        Assert.StartsWith("moonleap-input 1", File.ReadAllText(record));
        Assert.DoesNotContain("older", File.ReadAllText(record));
    }

    [Fact]
    public void Icons_into_a_folder_that_cannot_be_made_is_one_line_and_exit_1()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Linux lets nobody make a folder in /proc, not even root, so the failure does not depend
        // on the rights the tests run with.
        var (code, _, error) = Run("icons", "/proc/nope");

        Assert.Equal(App.ExitFailure, code);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("moonleap: the icons cannot be written to /proc/nope", error);
    }

    /// <summary>
    /// A row takes one filter byte and four bytes a pixel. For 3×2 interlaced, passes 1, 4 and 6
    /// hold one pixel each (5 bytes) and pass 7 holds the second row (1 + 3 × 4 = 13), 28 bytes in
    /// all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 5)] // 1×1 RGBA: a filter byte and four, far less than the 64 MB of zeros held
    [InlineData(3, 2, 1, 5 + 5 + 5 + 13)] // interlaced: only the four passes that have pixels hold rows
    public void A_picture_whose_data_inflates_past_its_declared_size_is_refused_without_inflating_it(int width, int height, int interlace, int inflatesTo)
    {
        // inflatesTo is the filtered size the format needs: the data is made to inflate to far more.
        var png = Png(width, height, interlace, new byte[64 * 1024 * 1024]);
        File.WriteAllBytes(At("bomb.png"), png);
        // Zeros deflate to a tiny part of their size, so the file itself is small and only what it
        // inflates to can be the reason for the refusal.
        Assert.InRange(png.Length, 1, 1024 * 1024);

        // This counter covers the current thread only and never drops when memory is collected, so
        // the difference is all that Measure allocated on this thread, even if it was freed at
        // once.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => global::MoonLeap.Desktop.PngStats.Measure(At("bomb.png")));

        Assert.Contains($"inflates past the {inflatesTo} bytes that {width}×{height} pixels need", e.Message);
        // The 8 MB leave room for reading the file and for the exception, but not for the 64 MB
        // that the inflated data would fill.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 8L * 1024 * 1024);
    }

    /// <summary>A PNG of 8-bit RGBA whose one IDAT chunk deflates <paramref name="data"/> (CRCs left zero: the size check comes first).</summary>
    private static byte[] Png(int width, int height, int interlace, byte[] data)
    {
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA with one byte a channel. Bytes 10 and 11 stay
        // zero, the only compression and filter methods that PNG defines.
        header[8] = 8;
        header[9] = 6;
        header[12] = (byte)interlace;
        Chunk(file, "IHDR", header);
        var deflated = new MemoryStream();
        // The block ends before deflated is read, because the last compressed bytes and the
        // checksum are written only when the ZLibStream is disposed.
        using (var z = new System.IO.Compression.ZLibStream(deflated, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(data);
        }

        Chunk(file, "IDAT", deflated.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes the length of the data alone as four big-endian bytes, then the name, the data and
    /// four zero bytes where the CRC belongs. The name must be four ASCII letters; empty data, as
    /// for IEND, gives a chunk of 12 bytes.
    /// </summary>
    private static void Chunk(Stream file, string name, byte[] data)
    {
        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(name));
        file.Write(data);
        file.Write(new byte[4]);
    }

    [Fact]
    public void The_reading_tools_take_no_lock()
    {
        File.WriteAllBytes(At("playerData.data"), []);
        using var first = DataFolderLock.TryAcquire(_folder, out _);

        // The lock on this folder is held while the tool runs. A locked folder and a damaged save
        // both give ExitFailure, so the error text is checked as well to tell them apart.
        var (code, _, error) = Run("save", "show", At("playerData.data"));

        Assert.Equal(App.ExitFailure, code); // an empty file is damaged, but it was read
        Assert.DoesNotContain("already running", error);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_usage_error()
    {
        File.WriteAllText(At("file"), "");

        // No frame count is passed, as the refusal has to come before any play.
        var (code, _, error) = Run("--headless", "--data-dir", At("file"));

        Assert.Equal(App.ExitUsage, code);
        Assert.Contains("is a file, not a folder", error);
    }

    [Fact]
    public void Levels_check_plays_in_the_folder_it_is_given()
    {
        // One level is enough to show where the autopilot's play is saved: the first shipped stage, as a player's file.
        var levels = At("mine");
        Directory.CreateDirectory(levels);
        var first = LevelFiles.LoadShipped().Find(l => l.Stage_Number == 1)!;
        LevelFiles.WriteCustom(first, "First", draft: false, Path.Combine(levels, "first.json"));

        // The levels are read from --dir and the play is saved under --data-dir; the two differ
        // here, so the save's place shows which one was used.
        var (code, output, _) = Run("levels", "check", "--dir", levels, "--data-dir", _folder);

        Assert.Equal(App.ExitOk, code);
        Assert.EndsWith("levels won: 1 of 1", output.Trim());
        // The win opened the next stage in the save of the folder named, the one that was empty before.
        Assert.Equal(2, new PlayerDataCodec().Decode(File.ReadAllBytes(At(saveData.FileName))).maxLevelReached);
    }

    [Fact]
    public void A_shipped_stage_that_does_not_load_is_a_level_not_won()
    {
        // Two files: the first stage as shipped and a second one that is not JSON. Every other stage has
        // no file at all, so it is lost too; the broken one must be named and must not count as won.
        var levels = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(LevelFiles.DefaultFolder, "level01.json"), Path.Combine(levels, "level01.json"));
        File.WriteAllText(Path.Combine(levels, "level02.json"), "{ not json");
        var output = new StringWriter();

        // The second writer is dropped: the complaint about level02.json is expected among the
        // results in output.
        var code = Autopilot.LevelCheck.Run(1, output, new StringWriter(), levelFolder: levels);

        // One stage won is not enough for success, since the stages that are lost make the code 1.
        Assert.Equal(1, code);
        var lines = output.ToString().Trim().Split('\n');
        Assert.StartsWith("level 1: won in ", lines[0], StringComparison.Ordinal);
        Assert.Equal($"levels won: 1 of {Autopilot.LevelCheck.ShippedStages}", lines[^1]);
        Assert.Contains(lines, l => l.StartsWith("level file level02.json: it is not valid JSON", StringComparison.Ordinal));
        Assert.Contains("level 2: lost (no level file for it loads)", lines);
    }

    [Fact]
    public void A_captured_level_is_never_written_over_the_players_save()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The player's data folder of this test is the fixture's own (XDG_DATA_HOME), never the real one.
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The variable holds for the whole process, so the finally block puts the old value back
        // even when an assertion fails; if it was not set before, the null removes it again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder);
        try
        {
            // Resolve gets no folder and so falls back to the default below XDG_DATA_HOME. The
            // capture command is given no --data-dir either, so both mean the same folder.
            var save = Path.Combine(DataFolder.Resolve(null), saveData.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(save)!);
            File.WriteAllBytes(save, [1, 2, 3]);

            var (code, output, error) = Run("levels", "capture", "--stage", "1", "--moons", "3", "--seed", "1", "--out", save);

            Assert.Equal(App.ExitUsage, code);
            Assert.Equal("", output);
            Assert.StartsWith($"moonleap: --out {save}: that is one of the game's own files in its data folder", error);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(save));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        }
    }
}
