using System.Runtime.InteropServices;
using MoonLeap.Desktop;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Desktop;

/// <summary>
/// The last test changes environment variables for the whole process; xunit runs the tests of one
/// collection one after another, so none of them sees the change.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "", "no display to open the window on (DISPLAY is not set)")]
    [InlineData(" ", null, "", "no display to open the window on (DISPLAY is not set)")]
    [InlineData(null, "wayland-0", "", "the game needs XWayland (Debian/Ubuntu package xwayland)")]
    [InlineData(":0", null, "libGL.so.1", "libGL.so.1 cannot be loaded: install them (Debian/Ubuntu: sudo apt-get install libgl1 libglx-mesa0)")]
    [InlineData(":0", null, "libX11.so.6 libGL.so.1", "libX11.so.6 and libGL.so.1 cannot be loaded: install them (Debian/Ubuntu: sudo apt-get install libx11-6 libgl1 libglx-mesa0)")]
    [InlineData(":0", "wayland-0", "", null)]
    public void The_window_is_opened_only_where_a_display_is_named_and_its_libraries_load(string? display, string? wayland, string missing, string? problem)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The missing text lists the libraries that fail to load, separated by spaces. No
        // connection check is passed, so a named display whose libraries load gives null, as in
        // the last row.
        var answer = DisplayCheck.Problem(name => env.GetValueOrDefault(name), library => !missing.Split(' ').Contains(library));

        if (problem == null)
        {
            Assert.Null(answer);
        }
        else
        {
            // The rows hold only the telling part of each message, so the rest of its wording is
            // free to change.
            Assert.Contains(problem, answer);
        }
    }

    [Fact]
    public void A_display_that_is_named_but_not_there_is_said_before_the_window_library_is_called()
    {
        // The name carries an escape character, which would start a colour code in a terminal; the
        // expected message keeps "[31m" but not the escape.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":99\u001b[31m" };

        var answer = DisplayCheck.Problem(name => env.GetValueOrDefault(name), _ => true, _ => false);

        Assert.Equal("no display answers at DISPLAY=:99[31m (a desktop session that has ended, or a display server that is not running): "
            + "start the game from a desktop session, or under xvfb-run (Debian/Ubuntu package xvfb)", answer);
        // The same name gives no problem once the connection check says yes, so the message above
        // comes from that check alone.
        Assert.Null(DisplayCheck.Problem(name => env.GetValueOrDefault(name), _ => true, _ => true));
    }

    [Fact]
    public void A_display_server_that_is_not_running_is_found_by_the_real_check()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return;
        }

        // The load was only a probe, so its handle is given back at once.
        NativeLibrary.Free(x11);
        // The process id picks a display number from 40000 to 59999, where a running server is
        // very unlikely: id 61234 gives :41234.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":" + (40000 + Environment.ProcessId % 20000) };

        Assert.StartsWith("no display answers at DISPLAY=", DisplayCheck.Problem(name => env.GetValueOrDefault(name), _ => true, DisplayCheck.CanConnect));
    }

    [Fact]
    public void A_start_without_a_display_says_so_in_one_line_and_exits_1_before_touching_the_data_folder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The folder is named but not created, so finding it after the run would mean the start
        // had touched it.
        var folder = Path.Combine(Path.GetTempPath(), "moonleap-nodisplay-" + Guid.NewGuid().ToString("N"));
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Setting null removes the variable, and restoring a saved null leaves it unset again.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var error = new StringWriter();
            var code = App.Run(["--frames", "5", "--data-dir", folder], new StringWriter(), error);

            Assert.Equal(App.ExitFailure, code);
            Assert.StartsWith("moonleap: cannot open the window: no display to open the window on", error.ToString());
            Assert.False(Directory.Exists(folder));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
