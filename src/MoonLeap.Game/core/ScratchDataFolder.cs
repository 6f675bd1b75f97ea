namespace MoonLeap.Game;

/// <summary>
/// A throwaway data folder for a run that plays no one's game (the capture tool, the tools' headless plays,
/// tests): made fresh in the system's temp folder, given to the run as its data folder, and removed again
/// when disposed (after the run has ended).
/// </summary>
public sealed class ScratchDataFolder : IDisposable
{
    public ScratchDataFolder(string prefix)
    {
        Folder = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Folder { get; }

    public void Dispose()
    {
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
