namespace MoonLeap.Engine;

/// <summary>
/// One game per data folder: a run that writes the folder holds "moonleap.lock" in it open and exclusively
/// locked until it ends, so a second game on the same folder cannot overwrite the first one's progress. The
/// system drops the lock when the process ends, however it ends, so a crash never leaves the folder locked.
/// The file itself is empty and never written.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "moonleap.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file)
    {
        _file = file;
    }

    // How a lock held by another process is reported: Windows' sharing violation, elsewhere the errno of
    // the refused flock (EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs).
    private const int SharingViolation = unchecked((int)0x80070020);
    private static readonly int s_wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>
    /// Takes the folder's lock, creating the folder if needed. Returns null, with the reason in
    /// <paramref name="problem"/>, when another game holds it (<paramref name="busy"/>) or the lock cannot be
    /// taken at all (a read-only folder); nothing in the folder is changed then.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem, out bool busy)
    {
        busy = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var kind = SafeFile.KindOf(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"{path} cannot be the lock file: {SafeFile.NotRegular(kind)}";
                return null;
            }

            // No sharing: on Windows the system refuses a second open, elsewhere .NET takes an exclusive
            // advisory lock (flock) and a second game's open fails the same way.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            problem = "";
            return new DataFolderLock(file);
        }
        catch (IOException e) when (e.HResult == SharingViolation || (!OperatingSystem.IsWindows() && e.HResult == s_wouldBlock))
        {
            busy = true;
            problem = $"another MoonLeap is already running on the data folder {folder}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be locked ({e.Message})";
            return null;
        }
    }

    /// <summary>As <see cref="TryAcquire(string, out string, out bool)"/>, for callers that treat every failure alike.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem) => TryAcquire(folder, out problem, out _);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
