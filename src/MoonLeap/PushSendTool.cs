using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

public sealed record PushSendCommand(string? DataDir, string? Title, string? Body, string From, string? Link, IReadOnlyList<KeyValuePair<string, string>> Data) : AppCommand
{
    /// <summary>The sender the game handles unless its settings name others.</summary>
    public const string DefaultSender = "moonleap";
}

/// <summary>
/// <c>moonleap push send</c>: writes a message into the inbox of a data folder, whole or not at all, for
/// operators and tests. A running game picks it up within a few seconds; the next start does otherwise.
/// </summary>
public static class PushSendTool
{
    public static PushMessage Build(PushSendCommand command)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in command.Data)
        {
            data[key] = value;
        }

        // The game opens the data's "link": a message sent with --link carries it there too.
        if (command.Link != null)
        {
            data.TryAdd(cloudMessaging.LinkKey, command.Link);
        }

        return new PushMessage
        {
            Notification = command.Title != null || command.Body != null ? new PushNotification(command.Title ?? "", command.Body ?? "") : null,
            From = command.From,
            Link = command.Link,
            Data = data,
        };
    }

    public static int Run(PushSendCommand command, TextWriter output, TextWriter error)
    {
        var folder = DataFolder.Resolve(command.DataDir);
        try
        {
            var path = PushService.WriteToInbox(folder, Build(command));
            output.WriteLine("message written: " + path);
            return App.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"moonleap: the message cannot be written into {Path.Combine(folder, PushService.InboxFolderName)}: {e.Message}");
            return App.ExitFailure;
        }
    }
}
