using System.Diagnostics.CodeAnalysis;

namespace MoonLeap.Engine;

/// <summary>
/// The game's own sub-folders of the data folder (<c>inbox/handled</c>, <c>analytics</c>, <c>screenshots</c>…):
/// every step of the way must be a real folder inside the data folder. A link there would send the game's
/// writes, and worse its clean-ups, into a folder it does not own, and a plain file there leaves nowhere to
/// write, so either is refused and the feature that uses the folder is off for the run. Each step is looked
/// at without following a link; a missing one is made.
/// </summary>
public static class DataSubfolder
{
    /// <summary>
    /// Makes (when <paramref name="create"/>) and checks <paramref name="relativePath"/> under the data folder;
    /// false with one line saying why when it cannot be used (nothing there and not to be made: "there is no such folder").
    /// </summary>
    public static bool TryPrepare(string dataFolder, string relativePath, [NotNullWhen(true)] out string? path, out string problem, bool create = true)
    {
        path = null;
        var current = dataFolder;
        var shown = "";
        foreach (var part in relativePath.Split('/', '\\'))
        {
            if (part.Length == 0 || part is "." or "..")
            {
                problem = $"{relativePath} is not a folder name inside the data folder";
                return false;
            }

            current = Path.Combine(current, part);
            shown = shown.Length == 0 ? part : shown + "/" + part;
            var kind = SafeFile.KindOf(current);
            if (kind == FileKind.Missing && create)
            {
                try
                {
                    Directory.CreateDirectory(current);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    problem = $"{shown}/ cannot be made ({e.Message})";
                    return false;
                }

                // Looked at again: something else may have been put there in the meantime.
                kind = SafeFile.KindOf(current);
            }

            if (kind != FileKind.Directory)
            {
                problem = shown + "/ " + NotAFolder(kind);
                return false;
            }
        }

        path = current;
        problem = "";
        return true;
    }

    /// <summary>Whether a real folder (not a link to one) stands at <paramref name="path"/> now; for a clean-up to look just before it deletes.</summary>
    public static bool IsRealFolder(string path) => SafeFile.KindOf(path) == FileKind.Directory;

    private static string NotAFolder(FileKind kind) => kind switch
    {
        FileKind.Missing => "is missing",
        FileKind.Link => "is a link, and the game's folders must be real folders inside the data folder",
        FileKind.Regular => "is a file, not a folder",
        _ => SafeFile.NotRegular(kind).Replace("it is", "is", StringComparison.Ordinal).Replace(", not a regular file", ", not a folder", StringComparison.Ordinal),
    };
}
