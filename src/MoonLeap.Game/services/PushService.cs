using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using MoonLeap.Engine;

namespace MoonLeap.Game;

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>
/// Push messages on the desktop: JSON files dropped into <c>inbox/</c> in the data folder (by
/// <c>moonleap push send</c> or any tool of the studio). The inbox is watched while the game runs (a file
/// watcher, with a poll every 2 s behind it); each file is read on a worker thread, at most 64 KB. A message
/// from an allowed sender is handed to the main thread in arrival order, where its notification shows as a
/// banner and the registered handlers get it (or the next handler registered, when none is); once it has been
/// handed over there, the file moves to <c>inbox/handled/</c> (the last 100 kept), so a message is handled once
/// and a message the game never saw stays for the next run. Larger or malformed files (text that is not
/// Unicode, a key given twice), and messages from other senders, move to <c>inbox/rejected/</c> (the last 100
/// kept) with a log line; whatever one file does, the worker goes on with the next. The inbox and its two
/// folders must be real folders inside the data folder: a link or a file there turns push off for the run.
/// The registration token is made once and kept in the data folder.
/// </summary>
public sealed class PushService : IDisposable
{
    public const string InboxFolderName = "inbox";
    public const string HandledFolderName = "handled";
    public const string RejectedFolderName = "rejected";
    public const string TokenFileName = "push-token";
    public const string MessagePattern = "*.json";
    public const int MaxMessageBytes = 64 * 1024;
    public const int KeepHandled = 100;

    /// <summary>Refused files kept in <c>inbox/rejected/</c>: a flood of bad files cannot fill the disk.</summary>
    public const int KeepRejected = 100;

    /// <summary>How many times a malformed file is given another moment to be written whole, at most (5 s).</summary>
    private const int MaxSettleRetries = 10;

    /// <summary>Messages kept for a handler to come; the game registers one in every scene that plays.</summary>
    public const int MaxWaiting = 32;

    /// <summary>How often the inbox is looked at when the file watcher says nothing.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(2);

    /// <summary>A malformed file written this recently may still be growing: it is looked at again after this long.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(500);

    private readonly string _dataFolder;
    private readonly string _inbox;
    private readonly PushSettings _settings;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly Task _worker;
    private readonly ConcurrentQueue<FileInfo> _handedOver = new();
    private readonly Dictionary<string, int> _settling = new(StringComparer.Ordinal);
    private readonly object _tokenLock = new();
    private Task _tokenTask = Task.CompletedTask;
    private readonly bool _ready;
    private bool _scanFailing;
    private FileSystemWatcher? _watcher;
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private volatile string? _token;
    private readonly bool _retrySoon;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;

    // Main thread only: messages that arrived while no handler was registered.
    private readonly Queue<PushMessage> _waiting = new();

    public PushService(string dataFolder, PushSettings settings, MainThreadQueue mainThread)
    {
        _dataFolder = dataFolder;
        _inbox = Path.Combine(dataFolder, InboxFolderName);
        _settings = settings;
        MainThread = mainThread;
        _token = ReadToken(TokenPath);

        // Made during the services' start-up, off the main thread: the messages that waited for the game are
        // taken now, so they reach it on a fixed frame.
        _ready = FoldersReady(create: true);
        if (_ready)
        {
            _retrySoon = SafeScan();
        }

        _worker = _ready ? Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap() : Task.CompletedTask;
    }

    public MainThreadQueue MainThread { get; }

    /// <summary>
    /// A message for the game; raised on the main thread. Messages that arrive while no handler is registered
    /// (between scenes, or before the first one) wait and go to the next handler added.
    /// </summary>
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            _messageReceived += value;
            if (value != null && _waiting.Count > 0)
            {
                MainThread.Post(HandWaiting);
            }
        }

        remove => _messageReceived -= value;
    }

    /// <summary>The registration token; raised on the main thread after a handler is added, when registration at start is on.</summary>
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (value != null && TokenRegistrationOnInitEnabled)
            {
                DeliverToken(value);
            }
        }

        remove => _tokenReceived -= value;
    }

    /// <summary>Whether a token is registered (and handed to a new handler) at initialisation.</summary>
    public bool TokenRegistrationOnInitEnabled { get; set; } = true;

    /// <summary>The time (Environment.TickCount64) the last link of a message was opened, for the game's own pacing.</summary>
    internal long? LastLinkOpened { get; set; }

    /// <summary>Messages handed to the main thread in this run.</summary>
    public int Delivered { get; private set; }

    /// <summary>Whether the player lets the game show notifications (the <c>push.notifications</c> setting).</summary>
    public Task<bool> RequestPermissionAsync() => Task.FromResult(_settings.Notifications);

    /// <summary>Writes a message into a data folder's inbox: a temporary file first, then renamed, so a watcher never reads half of it.</summary>
    public static string WriteToInbox(string dataFolder, PushMessage message) => WriteToInbox(dataFolder, message.ToJson());

    /// <summary>Writes a message's bytes into a data folder's inbox, which must be a real folder there.</summary>
    /// <exception cref="IOException">The inbox is not a real folder inside the data folder, or the file cannot be written.</exception>
    public static string WriteToInbox(string dataFolder, byte[] json)
    {
        if (!DataSubfolder.TryPrepare(dataFolder, InboxFolderName, out var inbox, out var problem))
        {
            throw new IOException(problem);
        }

        var name = "msg-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + ".json";
        var final = Path.Combine(inbox, name);
        var temp = Path.Combine(inbox, "." + name + ".tmp");
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            file.Write(json);
        }

        File.Move(temp, final);
        return final;
    }

    private async Task Work()
    {
        try
        {
            StartWatcher();
            var wait = _retrySoon ? SettleTime : PollInterval;
            while (!_stop.IsCancellationRequested)
            {
                // The end of the run wakes the wait as a new file does: a cancelled wait throws, and the first
                // exception of a run costs milliseconds that the end of a short run would wait for.
                await _wake.WaitAsync(wait).ConfigureAwait(false);
                if (_stop.IsCancellationRequested)
                {
                    return;
                }

                // A folder swapped for a link while the game runs is caught before anything is moved or removed.
                if (!FoldersReady(create: false))
                {
                    return;
                }

                try
                {
                    FileHandedOver();
                    wait = SafeScan() ? SettleTime : PollInterval;
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Whatever went wrong this time, the inbox is looked at again at the next poll.
                    Log.Exception(e, "the push inbox");
                    wait = PollInterval;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The inbox and its two folders are real folders inside the data folder (made when missing); else one log line.</summary>
    private bool FoldersReady(bool create)
    {
        foreach (var folder in new[] { InboxFolderName, InboxFolderName + "/" + HandledFolderName, InboxFolderName + "/" + RejectedFolderName })
        {
            if (!DataSubfolder.TryPrepare(_dataFolder, folder, out _, out var problem, create))
            {
                Log.Warning($"push: {problem}; no messages are received in this run");
                return false;
            }
        }

        return true;
    }

    /// <summary>A scan that cannot fail the worker: a folder that cannot be listed is said once and tried again at the next poll.</summary>
    private bool SafeScan()
    {
        try
        {
            var again = Scan();
            _scanFailing = false;
            return again;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_scanFailing)
            {
                Log.Warning($"push: the inbox cannot be read ({OutsideText.Clean(e.Message)}); it is looked at again later");
            }

            _scanFailing = true;
            return false;
        }
    }

    private void StartWatcher()
    {
        try
        {
            var watcher = new FileSystemWatcher(_inbox, MessagePattern) { IncludeSubdirectories = false };
            watcher.Created += (_, _) => Wake();
            watcher.Renamed += (_, _) => Wake();
            watcher.Changed += (_, _) => Wake();
            watcher.EnableRaisingEvents = true;
            _watcher = watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            // The poll still finds every message, a little later.
            _watcher = null;
        }
    }

    private void Wake()
    {
        if (_wake.CurrentCount == 0)
        {
            _wake.Release();
        }
    }

    /// <summary>Takes the messages of the inbox; true when a file was left for being still written.</summary>
    private bool Scan()
    {
        var files = new List<FileInfo>();
        foreach (var path in Directory.EnumerateFiles(_inbox, MessagePattern))
        {
            var info = new FileInfo(path);
            if (!_seen.Contains(info.Name) && !info.Name.StartsWith('.'))
            {
                files.Add(info);
            }
        }

        files.Sort(static (a, b) =>
        {
            var byTime = a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc);
            return byTime != 0 ? byTime : string.CompareOrdinal(a.Name, b.Name);
        });
        var again = false;
        foreach (var file in files)
        {
            if (_stop.IsCancellationRequested)
            {
                break;
            }

            _seen.Add(file.Name);
            try
            {
                again |= !Take(file);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Whatever one file does, the next one is still read.
                Reject(file, $"push: {OutsideText.Clean(file.Name)} could not be handled ({e.GetType().Name}: {OutsideText.Clean(e.Message)}); moved to {RejectedFolderName}/");
            }
        }

        return again;
    }

    /// <summary>Handles one file of the inbox; false when it is to be looked at again (still being written).</summary>
    private bool Take(FileInfo file)
    {
        var name = OutsideText.Clean(file.Name);
        if (file.LinkTarget != null)
        {
            Reject(file, $"push: {name} is a link, not a message file; moved to {RejectedFolderName}/");
            return true;
        }

        var kind = SafeFile.KindOf(file.FullName);
        if (kind != FileKind.Regular)
        {
            // Opening a named pipe for reading would wait for ever.
            Reject(file, $"push: {name}: {SafeFile.NotRegular(kind)}; moved to {RejectedFolderName}/");
            return true;
        }

        byte[]? bytes;
        try
        {
            bytes = ReadCapped(file.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Locked by the tool that writes it: look again soon.
            _seen.Remove(file.Name);
            return false;
        }

        if (bytes == null)
        {
            Reject(file, $"push: {name} is larger than {MaxMessageBytes / 1024} KB; moved to {RejectedFolderName}/");
            return true;
        }

        if (!PushMessage.TryParse(bytes, out var message, out var problem))
        {
            // A file that another tool is still copying in is not whole yet: it gets a moment before it counts as
            // malformed, a few times at most, and only while its time is now: a file dated in the future would
            // otherwise be looked at for ever.
            var age = DateTime.UtcNow - file.LastWriteTimeUtc;
            var tries = _settling.GetValueOrDefault(file.Name);
            if (age < SettleTime && age > -SettleTime && tries < MaxSettleRetries)
            {
                _settling[file.Name] = tries + 1;
                _seen.Remove(file.Name);
                return false;
            }

            _settling.Remove(file.Name);
            Reject(file, $"push: {name} is not a message ({problem}); moved to {RejectedFolderName}/");
            return true;
        }

        _settling.Remove(file.Name);
        if (!PushMessage.IsFromAllowed(message!, _settings.AllowedSenders, out problem))
        {
            Reject(file, $"push: dropped {name}: {problem}; moved to {RejectedFolderName}/");
            return true;
        }

        MainThread.Post(() => Deliver(message!, file));
        return true;
    }

    // Null when the file is larger than a message may be.
    private static byte[]? ReadCapped(string path)
    {
        try
        {
            return SafeFile.ReadAllBytes(path, MaxMessageBytes);
        }
        catch (FileRefusedException e) when (e.Kind == FileKind.Regular)
        {
            return null;
        }
    }

    private void Deliver(PushMessage message, FileInfo file)
    {
        // Handed over: the worker now moves the file to handled/ (a message the game never got stays in the inbox).
        _handedOver.Enqueue(file);
        Wake();
        Deliver(message);
    }

    private void Deliver(PushMessage message)
    {
        Delivered++;
        if (message.Notification != null && _settings.Notifications)
        {
            PushBanner.Show(message.Notification);
        }

        if (_messageReceived == null)
        {
            if (_waiting.Count >= MaxWaiting)
            {
                _waiting.Dequeue();
                Log.Warning($"push: more than {MaxWaiting} messages wait for the game; the oldest is dropped");
            }

            _waiting.Enqueue(message);
            return;
        }

        _messageReceived.Invoke(this, new MessageReceivedEventArgs(message));
    }

    private void HandWaiting()
    {
        while (_waiting.Count > 0 && _messageReceived != null)
        {
            _messageReceived.Invoke(this, new MessageReceivedEventArgs(_waiting.Dequeue()));
        }
    }

    private void Reject(FileInfo file, string line)
    {
        Log.Warning(line);
        MoveTo(file, RejectedFolderName);
        Trim(RejectedFolderName, KeepRejected);
    }

    /// <summary>Moves the files of messages handed to the game to handled/.</summary>
    private void FileHandedOver()
    {
        var moved = false;
        while (_handedOver.TryDequeue(out var file))
        {
            MoveTo(file, HandledFolderName);
            moved = true;
        }

        if (moved)
        {
            Trim(HandledFolderName, KeepHandled);
        }
    }

    private void MoveTo(FileInfo file, string folder)
    {
        try
        {
            var target = Path.Combine(_inbox, folder, file.Name);
            if (File.Exists(target))
            {
                target = Path.Combine(_inbox, folder, Path.GetFileNameWithoutExtension(file.Name) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3)) + ".json");
            }

            File.Move(file.FullName, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The name stays in the seen list, so the message is still handled only once in this run.
            Log.Warning($"push: {OutsideText.Clean(file.Name)} could not be moved to {folder}/ ({OutsideText.Clean(e.Message)})");
        }
    }

    /// <summary>Keeps the newest <paramref name="keep"/> files of handled/ or rejected/.</summary>
    private void Trim(string name, int keep)
    {
        var path = Path.Combine(_inbox, name);
        // Only ever in the real folder: a link put there since the start would aim the deletes outside the data folder.
        if (!DataSubfolder.IsRealFolder(_inbox) || !DataSubfolder.IsRealFolder(path))
        {
            return;
        }

        FileInfo[] files;
        try
        {
            files = new DirectoryInfo(path).GetFiles(MessagePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        if (files.Length <= keep)
        {
            return;
        }

        Array.Sort(files, static (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        for (var i = 0; i < files.Length - keep; i++)
        {
            try
            {
                // A link among the files is removed itself, never what it points to.
                files[i].Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"push: could not remove an old message from {name}/ ({OutsideText.Clean(e.Message)})");
            }
        }
    }

    private void DeliverToken(EventHandler<TokenReceivedEventArgs> handler)
    {
        void Post(string token) => MainThread.Post(() =>
        {
            // Only a handler still registered hears of it.
            if (_tokenReceived != null && Array.IndexOf(_tokenReceived.GetInvocationList(), handler) >= 0)
            {
                handler(this, new TokenReceivedEventArgs(token));
            }
        });

        // A token kept from an earlier run was read at start-up, so its hand-over lands on a fixed frame.
        if (_token != null)
        {
            Post(_token);
            return;
        }

        // Kept, so the end of the run waits for the token's file rather than racing it.
        lock (_tokenLock)
        {
            _tokenTask = _tokenTask.ContinueWith(
                _ =>
                {
                    // Once the run ends, nothing more is written into the data folder.
                    if (!_stop.IsCancellationRequested)
                    {
                        Post(_token ??= ReadOrMakeToken(TokenPath));
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    /// <summary>The registration token: a random value made at the first registration, readable only by the player.</summary>
    internal static string ReadOrMakeToken(string path) =>
        PrivateFile.ReadOrMake(path, 32, ReadToken, static reason => $"push: the registration token cannot be kept ({reason}); a new one serves this run");

    private string TokenPath => Path.Combine(_dataFolder, TokenFileName);

    private static string? ReadToken(string path)
    {
        try
        {
            if (SafeFile.KindOf(path) == FileKind.Regular)
            {
                var text = System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, 128)).Trim();
                return text.Length >= 32 ? text : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        Wake();
        Task token;
        lock (_tokenLock)
        {
            token = _tokenTask;
        }

        // As long as the end of a run waits for the save: a worker that a loaded machine holds up for a few
        // seconds still finishes its move or the token's file before the data folder may be cleared away.
        var deadline = Stopwatch.StartNew();
        try
        {
            _worker.Wait(BackgroundFileWriter.QuitWait);
            var left = BackgroundFileWriter.QuitWait - deadline.Elapsed;
            token.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
        catch (AggregateException)
        {
        }

        _watcher?.Dispose();
        // Messages handed over in the last moments of the run.
        if (_ready && _worker.IsCompleted && FoldersReady(create: false))
        {
            FileHandedOver();
        }
    }
}
