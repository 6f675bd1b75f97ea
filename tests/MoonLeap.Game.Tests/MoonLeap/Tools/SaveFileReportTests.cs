/*
 * Gives SaveFileReport.Show a save encoded by the game's own codec, a stream built by the fixture,
 * the same stream cut short, and a path with no file. The Show helper writes the bytes to a file
 * in the test's temporary folder and returns the exit code with both texts. Good saves must come
 * out as JSON with code 0, bad ones as one error line with code 1.
 */
using System.Text.Json;
using MoonLeap.Game.Nrbf;
using MoonLeap.Game.Tests.Core;

namespace MoonLeap.Game.Tests.Executable.Tools;

public sealed class SaveFileReportTests : IDisposable
{
    /// <summary>
    /// The folder is created here, before the test body runs, so Dispose can delete it without
    /// checking.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("moonleap-report-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string Output, string Error) Show(byte[] content)
    {
        var path = Path.Combine(_folder, "playerData.data");
        File.WriteAllBytes(path, content);
        var output = new StringWriter();
        var error = new StringWriter();
        return (SaveFileReport.Show(path, output, error), output.ToString(), error.ToString());
    }

    [Fact]
    public void Shows_the_game_own_save_as_one_object_with_all_members_in_order()
    {
        var record = PlayerStreamFixture.DistinctRecord();
        // Set to null so that the report has to show a missing string as JSON null and keep the
        // member.
        record.lastVideoOfferItem = null;
        var w = new NrbfWriter();
        new PlayerDataCodec().Encode(record, w);

        var (code, output, error) = Show(w.ToArray());

        Assert.Equal((0, ""), (code, error));
        var root = JsonDocument.Parse(output).RootElement;
        // The expected names come from reflection, so a public field added to PlayerData must also
        // reach the codec and the report, in the same place.
        Assert.Equal(typeof(PlayerData).GetFields().Select(f => f.Name), root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(record.highScore, root.GetProperty("highScore").GetInt32());
        Assert.Equal(record.selectedCharacter, root.GetProperty("selectedCharacter").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("lastVideoOfferItem").ValueKind);
        Assert.Equal(record.sound, root.GetProperty("sound").GetBoolean());
        // Index 13 is the fourteenth character; reading it checks that objects inside an array are
        // shown with their text, number and boolean.
        var titan = root.GetProperty("characters")[13];
        Assert.Equal(("titan", 92, true), (titan.GetProperty("characterID").GetString(), titan.GetProperty("price").GetInt32(), titan.GetProperty("unlocked").GetBoolean()));
    }

    [Fact]
    public void Shows_a_save_written_by_another_program()
    {
        var (code, output, _) = Show(new PlayerStreamFixture().Build());
        Assert.Equal(0, code);
        Assert.Equal(14, JsonDocument.Parse(output).RootElement.GetProperty("characters").GetArrayLength());
    }

    [Fact]
    public void A_damaged_or_missing_file_gives_one_line_naming_the_fault_and_exit_code_1()
    {
        var bytes = new PlayerStreamFixture().Build();
        // Only the first 100 bytes are kept, so the stream ends in the middle. Nothing may reach
        // the output, not even the part that could be read.
        var (code, output, error) = Show(bytes[..100]);
        Assert.Equal((1, ""), (code, output));
        // TrimEnd drops the closing line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains("playerData.data: truncated at byte", error);

        var missing = new StringWriter();
        Assert.Equal(1, SaveFileReport.Show(Path.Combine(_folder, "none.data"), TextWriter.Null, missing));
        Assert.Contains("none.data: no such file", missing.ToString());
    }
}
