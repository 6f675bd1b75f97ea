using MoonLeap.Engine;
using MoonLeap.Game.Nrbf;

namespace MoonLeap.Game;

/// <summary>The save file and the record as bytes.</summary>
public sealed partial class saveData
{
    public const string FileName = "playerData.data";

    private readonly PlayerDataCodec _codec = new();
    private readonly NrbfWriter _writer = new();

    // Set when an unreadable save could not be kept aside: saving over it would lose it.
    private bool _savingBlocked;

    private static string? s_folder;
    private static string s_path = "";

    /// <summary>The data folder's path followed by "/playerData.data" (built again only when the folder changes).</summary>
    public static string SavePath
    {
        get
        {
            var folder = AppServices.persistentDataPath;
            if (!ReferenceEquals(folder, s_folder))
            {
                s_path = folder + "/" + FileName;
                s_folder = folder;
            }

            return s_path;
        }
    }

    /// <summary>Writes the record to the save file: a new file replaces the old in one step, so a crash leaves one or the other whole.</summary>
    public void saveLocal()
    {
        Log.Write("Requested Local Saving");
        var path = SavePath;
        Log.Write(File.Exists(path) ? "Writing on old saving file" : "created new save file");
        if (_savingBlocked)
        {
            Log.Error("Local saving is off for this run: the unreadable save could not be kept aside");
            return;
        }

        _codec.Encode(mData, _writer);
        if (SaveFileStore.TryReplace(path, _writer.WrittenSpan, out var problem))
        {
            Log.Write("Finised saving local data");
        }
        else
        {
            Log.Error($"Local saving failed ({problem}); the previous save is kept");
        }
    }

    /// <summary>Replaces the record by the one in the save file, when there is a file that can be read.</summary>
    public void loadLocal()
    {
        Log.Write("Reuested Loading local Data");
        var path = SavePath;
        if (!File.Exists(path))
        {
            Log.Write("No Local Data To Load");
            return;
        }

        byte[]? bytes = null;
        try
        {
            bytes = SaveFileStore.Read(path);
            mData = _codec.Decode(bytes);
            Log.Write("Loaded Local Data");
        }
        catch (Exception e) when (e is SaveFormatException || SaveFileStore.IsFileProblem(e))
        {
            KeepUnreadable(path, e.Message, bytes);
        }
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

        _savingBlocked = true;
        Log.Error($"Local save data is unreadable ({reason}) and could not be kept aside; starting from the first-run defaults without saving");
    }
}
