using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>
/// Files the command line asks the game to write (a --record replay, --screenshot pictures) are checked
/// before the data folder is touched: never one of the game's own files in the data folder (the save, its
/// temporary and kept-aside copies, the logs, the settings, the lock, the caches) nor anything inside its
/// own sub-folders, and never a pipe, a link, a folder or a device, which a write would hang on or go through.
/// </summary>
public static class OutputFileCheck
{
    /// <summary>Names in the data folder that only the game writes.</summary>
    private static readonly string[] s_ownNames =
    [
        saveData.FileName,
        "player.log",
        "player-prev.log",
        GameSettings.FileName,
        Preferences.FileName,
        DataFolderLock.FileName,
        RemoteConfigService.CacheFileName,
        PushService.TokenFileName,
    ];

    /// <summary>Sub-folders whose files the game reads, moves and deletes on its own.</summary>
    private static readonly string[] s_ownFolders = [PushService.InboxFolderName, AnalyticsService.FolderName];

    /// <summary>Throws <see cref="UsageException"/>, naming the option, when <paramref name="path"/> may not be written.</summary>
    public static void Check(string option, string path, string dataFolder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option} {path}: not a usable file name ({e.Message})");
        }

        var kind = SafeFile.KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new UsageException($"{option} {path}: {SafeFile.NotRegular(kind)}; give a new file's name");
        }

        if (OwnedByTheGame(full, dataFolder))
        {
            throw new UsageException($"{option} {path}: that is one of the game's own files in its data folder {dataFolder}; give a file elsewhere");
        }
    }

    /// <summary>Whether a full path names one of the game's files in the data folder (links in the folders on the way are followed).</summary>
    public static bool OwnedByTheGame(string fullPath, string dataFolder)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var folder = RealFolder(Path.GetDirectoryName(fullPath) ?? fullPath);
        var data = RealFolder(Path.GetFullPath(dataFolder));
        var name = Path.GetFileName(fullPath);
        if (string.Equals(folder, data, comparison))
        {
            foreach (var own in s_ownNames)
            {
                if (string.Equals(name, own, comparison))
                {
                    return true;
                }
            }

            // The temporary and kept-aside copies of the save and the preferences: playerData.data.tmp,
            // playerData.data.unreadable-DATE, and the same after preferences.json.
            return name.StartsWith(saveData.FileName + ".", comparison) || name.StartsWith(Preferences.FileName + ".", comparison);
        }

        foreach (var own in s_ownFolders)
        {
            var ownFolder = Path.Join(data, own);
            if (string.Equals(folder, ownFolder, comparison) || folder.StartsWith(ownFolder + Path.DirectorySeparatorChar, comparison))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The folder with every link on its way resolved, as far as the folders exist.</summary>
    private static string RealFolder(string folder)
    {
        var root = Path.GetPathRoot(folder) ?? "";
        var real = root;
        foreach (var part in folder[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Join(real, part);
            try
            {
                if (new DirectoryInfo(next).ResolveLinkTarget(returnFinalTarget: true) is { } target)
                {
                    next = Path.GetFullPath(target.FullName);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not readable as a link: taken as it is written.
            }

            real = next;
        }

        return Path.TrimEndingDirectorySeparator(real);
    }
}
