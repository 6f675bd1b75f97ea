using System.Diagnostics;

namespace MoonLeap.Tests;

/// <summary>Files that are not regular files, made for a test: named pipes and links. Unix only.</summary>
internal static class SpecialFiles
{
    /// <summary>Named pipes and links to devices exist where the tests run on Linux or macOS.</summary>
    public static bool Supported => !OperatingSystem.IsWindows();

    /// <summary>Makes a named pipe with mkfifo. Opening it for reading would wait for a writer forever.</summary>
    public static void Fifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>A link at <paramref name="path"/> to <paramref name="target"/>.</summary>
    public static void Link(string path, string target) => File.CreateSymbolicLink(path, target);

    /// <summary>Runs <paramref name="read"/> with a time limit: a read that blocks on a pipe fails the test instead of hanging it.</summary>
    public static T Within<T>(Func<T> read, int seconds = 10)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "the read did not return: it is blocked on the file");
        return task.Result;
    }
}
