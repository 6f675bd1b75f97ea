using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// A throwaway data folder for a run that plays no one's game (the capture tool, the autopilot's plays,
/// tests): made fresh in the system's temp folder and set as the data folder. Disposing it puts the
/// earlier data folder back and removes the scratch one.
/// </summary>
public sealed class ScratchDataFolder : IDisposable
{
    private readonly string _previous;

    public ScratchDataFolder(string prefix)
    {
        _previous = AppServices.persistentDataPath;
        Folder = Directory.CreateTempSubdirectory(prefix).FullName;
        AppServices.persistentDataPath = Folder;
    }

    public string Folder { get; }

    public void Dispose()
    {
        AppServices.persistentDataPath = _previous;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log file still open elsewhere keeps the folder; a leftover temp folder does no harm.
        }
    }
}
