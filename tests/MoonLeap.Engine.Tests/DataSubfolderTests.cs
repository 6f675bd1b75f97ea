/*
 * Checks how a sub-folder of the data folder is prepared and how outside text is made fit for the
 * log. Each test gets a fresh root holding two siblings, the data folder and an outside folder
 * with one marker file. A link planted in the first leads to the second, so anything made through
 * it would show up beside the marker.
 */
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

/// <summary>The game's sub-folders are real folders inside the data folder; text from outside reaches the log without control characters.</summary>
[Collection(OneAtATime.Name)]
public sealed class DataSubfolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("moonleap-subfolder-").FullName;

    private string Data => Path.Combine(_root, "data");

    private string Outside => Path.Combine(_root, "outside");

    public DataSubfolderTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        // The marker: the sub-folder test expects it to remain the single entry here.
        File.WriteAllText(Path.Combine(Outside, "keep.json"), "{}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("missing", true, "")]
    [InlineData("folder", true, "")]
    [InlineData("link at the folder", false, "inbox/handled/ is a link")]
    [InlineData("link at its parent", false, "inbox/ is a link")]
    [InlineData("file", false, "inbox/handled/ is a file")]
    public void A_sub_folder_is_made_or_refused_when_something_else_stands_there(string what, bool ready, string problem)
    {
        // Without support for special files the link rows pass unchecked; the other rows still
        // run.
        if (!SpecialFiles.Supported && what.StartsWith("link", StringComparison.Ordinal))
        {
            return;
        }

        var inbox = Path.Combine(Data, "inbox");
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(Path.Combine(inbox, "handled"));
                break;
            case "link at the folder":
                Directory.CreateDirectory(inbox);
                Directory.CreateSymbolicLink(Path.Combine(inbox, "handled"), Outside);
                break;
            case "link at its parent":
                Directory.CreateSymbolicLink(inbox, Outside);
                break;
            case "file":
                Directory.CreateDirectory(inbox);
                File.WriteAllText(Path.Combine(inbox, "handled"), "x");
                break;
        }

        // The name has two levels, and a link at either is refused; the problem names the level at
        // fault. On refusal the path is null.
        var ok = DataSubfolder.TryPrepare(Data, "inbox/handled", out var path, out var why);

        Assert.Equal(ready, ok);
        Assert.StartsWith(problem, why, StringComparison.Ordinal);
        Assert.Equal(ready ? Path.Combine(inbox, "handled") : null, path);
        Assert.Equal(ready, ok && Directory.Exists(path));
        // Nothing was made through the link.
        Assert.Equal(new[] { "keep.json" }, Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
    }

    /// <summary>
    /// The first name leads to a folder that really exists, so it is the name itself that is
    /// refused and not a missing target. The second has an empty part between its slashes.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("inbox//handled")]
    public void A_name_that_leaves_the_data_folder_is_refused(string name)
    {
        Assert.False(DataSubfolder.TryPrepare(Data, name, out _, out var why));
        Assert.Contains("not a folder name", why, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_create_a_missing_folder_is_not_made()
    {
        // The parent exists and the name is valid, so create: false is the sole reason for the
        // refusal.
        Assert.False(DataSubfolder.TryPrepare(Data, "analytics", out _, out var why, create: false));
        Assert.Equal("analytics/ is missing", why);
        Assert.False(Directory.Exists(Path.Combine(Data, "analytics")));
    }

    /// <summary>
    /// Clean drops control, line-separator and text-direction characters but keeps what surrounds
    /// them: of an escape sequence only the escape character goes and "[31m" stays. Quote loses
    /// nothing, so two texts that look alike once cleaned still differ. A whole surrogate pair
    /// passes through both.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text", "\"plain text\"")]
    [InlineData("moon\nleap", "moonleap", "\"moon\\nleap\"")]
    [InlineData("\u001b[31mred\u0007\r", "[31mred", "\"\\u001b[31mred\\u0007\\r\"")]
    [InlineData("a\u2028b\u0085c", "abc", "\"a\\u2028b\\u0085c\"")]
    [InlineData("moon\u202egael\u2066x\u2069", "moongaelx", "\"moon\\u202egael\\u2066x\\u2069\"")]
    [InlineData("say \"hi\" \\ \ud83c\udf19", "say \"hi\" \\ \ud83c\udf19", "\"say \\\"hi\\\" \\\\ \ud83c\udf19\"")]
    public void Outside_text_is_cleaned_for_reading_and_quoted_escaped_for_comparing(string text, string clean, string quoted)
    {
        Assert.Equal(clean, OutsideText.Clean(text));
        Assert.Equal(quoted, OutsideText.Quote(text));
    }

    [Fact]
    public void A_lone_surrogate_half_is_quoted_by_its_number()
    {
        Assert.Equal("\"lone \\ud800\"", OutsideText.Quote("lone " + (char)0xD800));
    }
}
