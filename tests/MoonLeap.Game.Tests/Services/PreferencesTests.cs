/*
 * Checks how preferences are loaded from and saved to a file in a temporary folder, both for good
 * content and for content that is partly or wholly unusable. One bad key costs that key alone, a
 * file that cannot be read as preferences is moved aside with its bytes intact, and a link is
 * neither read nor written through. Save hands the write to a background writer, so a test calls
 * BackgroundFileWriter.WaitForAll before it looks at the disk.
 */
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

[Collection(OneAtATime.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("moonleap-prefs-").FullName;

    private string PathOf => Path.Combine(_folder, Preferences.FileName);

    /// <summary>
    /// A write still under way could touch the folder during the delete, so the writer is drained
    /// first.
    /// </summary>
    public void Dispose()
    {
        BackgroundFileWriter.WaitForAll();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void What_is_saved_reads_back_and_a_missing_file_gives_the_defaults()
    {
        var fresh = Preferences.Load(PathOf);
        Assert.False(fresh.FullScreen);
        Assert.True(fresh.Analytics);
        Assert.Null(fresh.Window);

        fresh.FullScreen = true;
        fresh.Analytics = false;
        fresh.ReducedMotion = true;
        // The negative x is deliberate: a window may start left of the origin, and that must
        // survive the round trip.
        fresh.Window = new WindowPlacement(-40, 30, 540, 960);
        fresh.Save();
        BackgroundFileWriter.WaitForAll();

        var again = Preferences.Load(PathOf);
        Assert.True(again.FullScreen);
        Assert.False(again.Analytics);
        Assert.True(again.ReducedMotion);
        Assert.Equal(new WindowPlacement(-40, 30, 540, 960), again.Window);
    }

    /// <summary>
    /// The faults are a string where a boolean belongs, a width of 5, a number too large for a
    /// double, and an array in place of an object. reducedMotion is valid in every row and shows
    /// that the rest still applies; the last row also has an unknown key, which does no harm.
    /// </summary>
    [Theory]
    [InlineData("""{ "fullScreen": "yes", "reducedMotion": true }""", "fullScreen")]
    [InlineData("""{ "window": { "x": 0, "y": 0, "width": 5, "height": 960 }, "reducedMotion": true }""", "window")]
    [InlineData("""{ "window": { "x": 1e400, "y": 0, "width": 540, "height": 960 }, "reducedMotion": true }""", "window")]
    [InlineData("""{ "window": [], "reducedMotion": true, "aKeyFromANewerGame": 1 }""", "window")]
    public void A_bad_key_is_named_and_takes_its_default_while_the_rest_applies(string json, string key)
    {
        File.WriteAllText(PathOf, json);
        var lines = new List<string>();
        void Seen(string line) => lines.Add(line);
        // The event is static, so the handler is removed in the finally block even if Load throws.
        Log.LineWritten += Seen;
        Preferences p;
        try
        {
            p = Preferences.Load(PathOf);
        }
        finally
        {
            Log.LineWritten -= Seen;
        }

        Assert.True(p.ReducedMotion);
        Assert.False(p.FullScreen);
        Assert.Null(p.Window);
        Assert.Contains(lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// In Latin-1 the é is the single byte E9, which is invalid UTF-8. The other rows hold an
    /// escaped lone surrogate, a repeated key and an array at the root.
    /// </summary>
    [Theory]
    [InlineData("""{ "fullScreen": true, "café": 1 }""", true)]
    [InlineData("""{ "fullScreen": "\ud800", "\ud800": 1 }""", false)]
    [InlineData("""{ "fullScreen": true, "fullScreen": false }""", false)]
    [InlineData("[1]", false)]
    public void A_file_that_is_not_preferences_is_kept_aside_whole_and_the_defaults_apply(string text, bool latin1)
    {
        var bytes = latin1 ? System.Text.Encoding.Latin1.GetBytes(text) : System.Text.Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(PathOf, bytes);
        var p = Preferences.Load(PathOf);
        Assert.False(p.FullScreen);
        Assert.False(File.Exists(PathOf));
        var kept = Assert.Single(Directory.GetFiles(_folder, Preferences.FileName + ".unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));

        p.Save();
        BackgroundFileWriter.WaitForAll();
        Assert.True(File.Exists(PathOf));
    }

    [Fact]
    public void A_link_at_the_name_is_left_as_it_is_and_never_written_through()
    {
        if (!MoonLeap.Tests.SpecialFiles.Supported)
        {
            return;
        }

        var outside = Path.Combine(_folder, "outside.json");
        File.WriteAllText(outside, """{ "fullScreen": true }""");
        MoonLeap.Tests.SpecialFiles.Link(PathOf, outside);

        var p = Preferences.Load(PathOf);
        // The link's target says true, so false proves that the link was not followed when
        // reading.
        Assert.False(p.FullScreen);
        p.ReducedMotion = true;
        p.Save();
        BackgroundFileWriter.WaitForAll();

        Assert.Equal("""{ "fullScreen": true }""", File.ReadAllText(outside));
        Assert.Equal(FileKind.Link, SafeFile.KindOf(PathOf));
    }
}
