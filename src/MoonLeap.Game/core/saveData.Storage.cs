using MoonLeap.Engine;
using MoonLeap.Game.Nrbf;

namespace MoonLeap.Game;

/// <summary>The save file and the record as bytes.</summary>
public sealed partial class saveData
{
    public const string FileName = "playerData.data";

    private readonly PlayerDataCodec _codec = new();
    private readonly NrbfWriter _writer = new();

    // Set when the save must not be written in this run, with the reason: a file that could not be opened
    // or is not a regular file (left as it is), or an unreadable save that could not be kept aside.
    private string? _savingOff;

    // Whether the save file is known to exist: asking the disk on every save could stall a frame.
    private bool _onDisk;

    private BackgroundFileWriter? _fileWriter;
    private string? _fileWriterPath;

    private string? _savePath;

    /// <summary>The run's data folder followed by "/playerData.data" (built once per run).</summary>
    public string SavePath => _savePath ??= AppServices.persistentDataPath + "/" + FileName;

    /// <summary>
    /// Writes the record to the save file. The record is encoded here, on the main thread (microseconds), and
    /// the bytes go to a background writer: a new file replaces the old in one step, so a crash leaves one or
    /// the other whole. A save handed over before the previous one was written supersedes it.
    /// </summary>
    public void saveLocal()
    {
        Log.Write("Requested Local Saving");
        var path = SavePath;
        Log.Write(_onDisk ? "Writing on old saving file" : "created new save file");
        if (_savingOff != null)
        {
            Log.Error("Local saving is off for this run: " + _savingOff);
            return;
        }

        _codec.Encode(mData, _writer);
        FileWriter(path).Submit(_writer.WrittenSpan);
        _onDisk = true;
        Log.Write("Finised saving local data");
    }

    /// <summary>Waits until every save handed over is on disk (quitting calls it); false if the disk is too slow.</summary>
    public bool WaitForSaves(TimeSpan? timeout = null) =>
        _fileWriter == null || _fileWriter.WaitUntilWritten(timeout ?? BackgroundFileWriter.QuitWait);

    private BackgroundFileWriter FileWriter(string path)
    {
        if (_fileWriter == null || !ReferenceEquals(path, _fileWriterPath))
        {
            WaitForSaves();
            _fileWriter = new BackgroundFileWriter("the save", (content, number) => WriteFile(path, content, number));
            _fileWriterPath = path;
        }

        return _fileWriter;
    }

    // On the background writer.
    private static void WriteFile(string path, ReadOnlySpan<byte> content, long number)
    {
        if (!SaveFileStore.TryReplace(path, content, out var problem))
        {
            Log.Error($"Local saving failed for save {number} of this run ({problem}); the previous save is kept");
        }
    }

    /// <summary>
    /// Replaces the record by the one in the save file, when there is one that can be read. Only a file that
    /// was read and does not decode is damage (kept aside); one that cannot be opened, or is not a regular
    /// file, is left as it is and saving stays off for the run.
    /// </summary>
    public void loadLocal()
    {
        Log.Write("Reuested Loading local Data");
        var path = SavePath;
        var kind = SafeFile.KindOf(path);
        if (kind == FileKind.Missing)
        {
            Log.Write("No Local Data To Load");
            return;
        }

        _onDisk = true;
        if (kind != FileKind.Regular)
        {
            SavingOff(path, SafeFile.NotRegular(kind));
            return;
        }

        byte[] bytes;
        try
        {
            bytes = SaveFileStore.Read(path);
        }
        catch (SaveFormatException e)
        {
            KeepUnreadable(path, e.Message, null);
            return;
        }
        catch (Exception e) when (SaveFileStore.IsFileProblem(e))
        {
            SavingOff(path, "it cannot be opened (" + e.Message + ")");
            return;
        }

        try
        {
            mData = _codec.Decode(bytes);
            Log.Write("Loaded Local Data");
        }
        catch (SaveFormatException e)
        {
            KeepUnreadable(path, e.Message, bytes);
        }
    }

    private void SavingOff(string path, string why)
    {
        _savingOff = $"{Path.GetFileName(path)} cannot be written: {why}";
        Log.Error($"Local save data cannot be used: {Path.GetFileName(path)}: {why}. Starting from the first-run defaults; nothing is saved in this run and the file is left as it is");
    }

    /// <summary>The record serialised in memory, byte for byte what <see cref="saveLocal"/> writes.</summary>
    public byte[] getLocalSavedData()
    {
        Log.Write("In getLocalSavedData Function");
        var w = new NrbfWriter();
        _codec.Encode(mData, w);
        return w.ToArray();
    }

    /// <summary>Applies a record given as bytes when it has at least as many played games as the live one, and saves it.</summary>
    public void loadCloudData(byte[] loadedData)
    {
        Log.Write("Reuested Loading cloud Data");
        PlayerData record;
        try
        {
            record = _codec.Decode(loadedData ?? Array.Empty<byte>());
        }
        catch (SaveFormatException e)
        {
            Log.Warning($"Cloud data is unreadable ({e.Message}); nothing was changed");
            return;
        }

        if (record.numberOfPlayedGames < mData.numberOfPlayedGames)
        {
            Log.Write("Did not apply cloud data to local data");
            return;
        }

        mData = record;
        saveLocal();
        Log.Write("Applied Cloud Data to Local Data");
    }

    // The player's data is never lost: the unreadable file moves beside the save (or is copied there)
    // and the game starts from the first-run defaults.
    private void KeepUnreadable(string path, string reason, byte[]? bytes)
    {
        if (SaveFileStore.TryKeepAside(path, bytes, out var kept))
        {
            Log.Warning($"Local save data is unreadable ({reason}); kept it as {Path.GetFileName(kept)} and starting from the first-run defaults");
            return;
        }

        _savingOff = "the unreadable save could not be kept aside";
        Log.Error($"Local save data is unreadable ({reason}) and could not be kept aside; starting from the first-run defaults without saving");
    }
}
