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
        if (!TryCheck(command, folder, out var json, out var problem))
        {
            error.WriteLine($"moonleap: the game would refuse this message: {problem}");
            return App.ExitUsage;
        }

        try
        {
            var path = PushService.WriteToInbox(folder, json);
            output.WriteLine("message written: " + path);
            return App.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"moonleap: the message cannot be written into {Path.Combine(folder, PushService.InboxFolderName)}: {OutsideText.Clean(e.Message)}");
            return App.ExitFailure;
        }
    }

    /// <summary>
    /// The message as it goes into the inbox, when the game would take it: the inbox's own checks (size, form,
    /// the folder's allowed senders) and the link opener's, for the links it carries.
    /// </summary>
    public static bool TryCheck(PushSendCommand command, string dataFolder, out byte[] json, out string problem)
    {
        json = [];
        var message = Build(command);
        try
        {
            json = message.ToJson();
        }
        catch (ArgumentException)
        {
            // The JSON writer refuses text that is not valid Unicode (a lone surrogate half).
            problem = "a text of it is not valid Unicode";
            return false;
        }

        var senders = GameSettings.Load(Path.Combine(dataFolder, GameSettings.FileName)).Push.AllowedSenders;
        if (!PushMessage.TryAccept(json, senders, out _, out problem))
        {
            return false;
        }

        foreach (var link in new[] { message.Link, message.Data.GetValueOrDefault(cloudMessaging.LinkKey) })
        {
            if (link != null && !UrlOpener.IsAllowed(link, out _))
            {
                problem = $"the link {OutsideText.Quote(link)} is not one the game opens (an http or https link of at most 2048 characters)";
                return false;
            }
        }

        return true;
    }
}
