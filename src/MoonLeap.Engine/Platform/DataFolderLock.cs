using System.Runtime.InteropServices;

namespace MoonLeap.Engine;

/// <summary>How taking the data folder's lock ended.</summary>
public enum LockOutcome
{
    /// <summary>The lock is held until it is disposed.</summary>
    Held,

    /// <summary>The folder cannot be written (nothing will be saved there): the game may go on without the lock.</summary>
    ReadOnly,

    /// <summary>Another game holds the lock.</summary>
    Busy,

    /// <summary>Something other than our lock file stands at its name, or the lock file cannot be opened: the game must not start.</summary>
    Refused,
}

/// <summary>
/// One game per data folder: a run that writes the folder holds "moonleap.lock" in it open and exclusively
/// locked until it ends, so a second game on the same folder cannot overwrite the first one's progress. The
/// system drops the lock when the process ends, however it ends, so a crash never leaves the folder locked.
/// The file itself is empty and never written. On Linux and macOS the folder itself is locked as well
/// (flock on the folder): deleting the lock file while a game runs must not let a second game start.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "moonleap.lock";

    private FileStream? _file;
    private int _folderHandle = FolderLock.None;

    private DataFolderLock(FileStream? file, int folderHandle)
    {
        _file = file;
        _folderHandle = folderHandle;
    }

    // How a lock held by another process is reported: Windows' sharing violation, elsewhere the errno of
    // the refused flock (EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs).
    private const int SharingViolation = unchecked((int)0x80070020);
    private static readonly int s_wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>
    /// Takes the folder's lock, creating the folder if needed. Returns null, with the reason in
    /// <paramref name="problem"/> and <paramref name="outcome"/> saying which, when another game holds it,
    /// when the folder is read-only (the caller may go on: nothing is saved there), or when the lock's name is
    /// taken by something that is not our lock file or a lock file that cannot be opened (the caller must not
    /// start). Nothing in the folder is changed then.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem, out LockOutcome outcome)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail<DataFolderLock>(LockOutcome.ReadOnly, $"the data folder {folder} cannot be made ({e.Message})", out problem, out outcome);
        }

        var folderHandle = FolderLock.Take(folder, out var folderBusy);
        if (folderBusy)
        {
            return Fail<DataFolderLock>(LockOutcome.Busy, Busy(folder), out problem, out outcome);
        }

        try
        {
            var file = OpenLockFile(folder, path, out problem, out outcome);
            if (file != null || (outcome == LockOutcome.ReadOnly && folderHandle != FolderLock.None))
            {
                // A read-only folder that could still be locked as a whole is held all the same.
                var held = new DataFolderLock(file, folderHandle);
                folderHandle = FolderLock.None;
                outcome = LockOutcome.Held;
                return held;
            }

            return null;
        }
        finally
        {
            FolderLock.Release(folderHandle);
        }
    }

    /// <summary>As <see cref="TryAcquire(string, out string, out LockOutcome)"/>, for callers that treat every failure alike.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem) => TryAcquire(folder, out problem, out _);

    private static FileStream? OpenLockFile(string folder, string path, out string problem, out LockOutcome outcome)
    {
        var kind = SafeFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return Fail<FileStream>(LockOutcome.Refused, $"{path} cannot be the lock file: {SafeFile.NotRegular(kind)}", out problem, out outcome);
        }

        try
        {
            // No sharing: on Windows the system refuses a second open, elsewhere .NET takes an exclusive
            // advisory lock (flock) and a second game's open fails the same way. A lock file we may not write
            // (a read-only folder) is locked through a read-only handle, which flock takes all the same.
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (UnauthorizedAccessException) when (kind == FileKind.Regular)
            {
                file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (kind == FileKind.Regular && !IsBusy(e))
            {
                file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 0);
            }

            // Opening follows a link: one planted between the look and the open is caught here.
            if (SafeFile.KindOf(path) != FileKind.Regular)
            {
                file.Dispose();
                return Fail<FileStream>(LockOutcome.Refused, $"{path} cannot be the lock file: it changed while it was opened", out problem, out outcome);
            }

            problem = "";
            outcome = LockOutcome.Held;
            return file;
        }
        catch (IOException e) when (IsBusy(e))
        {
            return Fail<FileStream>(LockOutcome.Busy, Busy(folder), out problem, out outcome);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && kind == FileKind.Missing)
        {
            // No lock file, and none may be made: the folder cannot be written, so no save can be either.
            return Fail<FileStream>(LockOutcome.ReadOnly, $"the data folder {folder} cannot be locked ({e.Message})", out problem, out outcome);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail<FileStream>(LockOutcome.Refused, $"the lock file {path} cannot be opened ({e.Message})", out problem, out outcome);
        }
    }

    private static bool IsBusy(IOException e) => e.HResult == SharingViolation || (!OperatingSystem.IsWindows() && e.HResult == s_wouldBlock);

    private static string Busy(string folder) => $"another MoonLeap is already running on the data folder {folder}";

    private static T? Fail<T>(LockOutcome why, string reason, out string problem, out LockOutcome outcome)
        where T : class
    {
        problem = reason;
        outcome = why;
        return null;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        FolderLock.Release(_folderHandle);
        _folderHandle = FolderLock.None;
    }

    /// <summary>
    /// flock(2) on the folder itself, through a descriptor of its own (closed on exec, so a browser the game
    /// starts never inherits it), on Linux and macOS. Windows keeps an open file from being deleted, so only the
    /// file is locked there.
    /// </summary>
    private static partial class FolderLock
    {
        private const int LOCK_EX = 2;
        private const int LOCK_NB = 4;
        public const int None = -1;

        // O_RDONLY | O_CLOEXEC: the values differ between the two systems.
        private static readonly int s_openFlags = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : -1;

        /// <summary>The descriptor holding the lock, or <see cref="None"/> when none could be taken (the file lock then stands alone).</summary>
        public static int Take(string folder, out bool busy)
        {
            busy = false;
            if (s_openFlags < 0)
            {
                return None;
            }

            try
            {
                var fd = Open(folder, s_openFlags);
                if (fd < 0)
                {
                    return None;
                }

                if (Flock(fd, LOCK_EX | LOCK_NB) != 0)
                {
                    busy = Marshal.GetLastPInvokeError() == s_wouldBlock;
                    _ = Close(fd);
                    return None;
                }

                return fd;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return None;
            }
        }

        public static void Release(int fd)
        {
            if (fd >= 0)
            {
                _ = Close(fd);
            }
        }

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static partial int Flock(int fd, int operation);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        private static partial int Close(int fd);
    }
}
