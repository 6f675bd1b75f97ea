using System.Runtime.InteropServices;

namespace MoonLeap.Engine;

/// <summary>What stands at a path, looked at without following a link there.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Pipe,
    Device,
    Socket,
    Other,
}

/// <summary>
/// Reading a file the game did not just write itself (the save, level files, the settings, a tool's argument):
/// the path must name a regular file, not a link, a folder, a named pipe or a device, and the file is read
/// with a size cap. The check comes before the file is opened, because opening a named pipe for reading
/// waits for a writer forever. A refusal is an <see cref="IOException"/> whose message is one line saying why,
/// without the path, so the caller can put it after the file's name.
/// </summary>
public static partial class SafeFile
{
    /// <summary>What is at <paramref name="path"/>; a link is reported as a link, whatever it points to.</summary>
    public static FileKind KindOf(string path)
    {
        if (UnixStat.TryKindOf(path, out var kind))
        {
            return kind;
        }

        return PortableKindOf(path);
    }

    /// <summary>Reads the whole file, refusing anything but a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="FileRefusedException">Something other than a regular file is there, or it is too large.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        CheckRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var length = stream.Length;
        if (length > maxBytes)
        {
            throw TooLarge(length, maxBytes);
        }

        // The length may change while we read: never read more than the cap, whatever the file says.
        var buffer = new byte[(int)length + 1];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw TooLarge(filled, maxBytes);
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }

            var n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0)
            {
                break;
            }

            filled += n;
        }

        if (filled > maxBytes)
        {
            throw TooLarge(filled, maxBytes);
        }

        Array.Resize(ref buffer, filled);
        return buffer;
    }

    /// <summary>Throws unless a regular file stands at the path.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="FileRefusedException">Something other than a regular file is there.</exception>
    public static void CheckRegular(string path)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing)
        {
            throw new FileNotFoundException("there is no such file", path);
        }

        if (kind != FileKind.Regular)
        {
            throw new FileRefusedException(NotRegular(kind), kind);
        }
    }

    /// <summary>"it is a named pipe, not a regular file", and so on: why a kind of file is refused.</summary>
    public static string NotRegular(FileKind kind) => kind switch
    {
        FileKind.Link => "it is a link, and links are not followed",
        FileKind.Directory => "it is a folder, not a file",
        FileKind.Pipe => "it is a named pipe, not a regular file",
        FileKind.Device => "it is a device, not a regular file",
        FileKind.Socket => "it is a socket, not a regular file",
        FileKind.Missing => "there is no such file",
        _ => "it is not a regular file",
    };

    private static FileRefusedException TooLarge(long length, int maxBytes) =>
        new($"it holds {length} bytes, more than the {maxBytes} it may have", FileKind.Regular);

    // What .NET itself can tell on every system: links, folders and (on Windows) devices.
    private static FileKind PortableKindOf(string path)
    {
        if (OperatingSystem.IsWindows() && (path.StartsWith(@"\\.\", StringComparison.Ordinal) || path.StartsWith(@"\\?\GLOBALROOT", StringComparison.OrdinalIgnoreCase)))
        {
            return FileKind.Device;
        }

        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing can be learnt without opening it (a folder we may not look into): opening then says why.
            return FileKind.Regular;
        }

        if ((attributes & FileAttributes.ReparsePoint) != 0)
        {
            return FileKind.Link;
        }

        if ((attributes & FileAttributes.Directory) != 0)
        {
            return FileKind.Directory;
        }

        return (attributes & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
    }

    /// <summary>
    /// lstat(2) from the C library, on the systems whose struct stat layout we know (Linux on x64 and arm64,
    /// macOS). Elsewhere, or when the library lacks the call, the portable check is used instead.
    /// </summary>
    private static unsafe partial class UnixStat
    {
        private const int BufferBytes = 512; // larger than struct stat on any of these systems
        private const int ENOENT = 2;
        private const int ENOTDIR = 20;
        private const uint S_IFMT = 0xF000;

        private static readonly int s_modeOffset = ModeOffset();
        private static bool s_unavailable = s_modeOffset < 0;

        public static bool TryKindOf(string path, out FileKind kind)
        {
            kind = FileKind.Other;
            if (s_unavailable)
            {
                return false;
            }

            var buffer = stackalloc byte[BufferBytes];
            int result;
            try
            {
                result = OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.X64
                    ? LStatInode64(path, buffer)
                    : LStat(path, buffer);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_unavailable = true;
                return false;
            }

            if (result != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR)
                {
                    kind = FileKind.Missing;
                    return true;
                }

                // Permission and other errors: let the portable check (and then opening) say what is wrong.
                return false;
            }

            uint mode = OperatingSystem.IsMacOS() ? *(ushort*)(buffer + s_modeOffset) : *(uint*)(buffer + s_modeOffset);
            kind = (mode & S_IFMT) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0xA000 => FileKind.Link,
                0x1000 => FileKind.Pipe,
                0x2000 or 0x6000 => FileKind.Device,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
            return true;
        }

        // Where st_mode sits in struct stat; -1 where we do not know the layout.
        private static int ModeOffset()
        {
            var arch = RuntimeInformation.ProcessArchitecture;
            if (OperatingSystem.IsLinux())
            {
                return arch switch
                {
                    Architecture.X64 => 24, // st_dev, st_ino, st_nlink (8 bytes each), then st_mode
                    Architecture.Arm64 => 16, // st_dev, st_ino, then st_mode (the generic layout)
                    _ => -1,
                };
            }

            if (OperatingSystem.IsMacOS() && arch is Architecture.X64 or Architecture.Arm64)
            {
                return 4; // 64-bit inode layout: st_dev (4 bytes), then a 16-bit st_mode
            }

            return -1;
        }

        [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int LStat(string path, byte* buffer);

        [LibraryImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int LStatInode64(string path, byte* buffer);
    }
}

/// <summary>A file refused before or while it is read: not a regular file, or (<see cref="Kind"/> Regular) larger than it may be.</summary>
public sealed class FileRefusedException(string message, FileKind kind) : IOException(message)
{
    public FileKind Kind { get; } = kind;
}
