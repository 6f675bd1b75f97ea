using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// Push messages, on a scene object of the main menu and the gameplay scene. When it starts after the cloud
/// services are up, it registers for messages and the registration token (the token itself is never logged)
/// and asks for permission to notify; destroyed with its scene, it unregisters. A message is written to the
/// log (texts from outside without control characters), and the "link" of a data message is opened with the
/// URL opener: only http and https, at most one link every 10 s.
/// </summary>
public sealed class cloudMessaging : Behaviour
{
    /// <summary>A burst of messages cannot open a burst of browser tabs.</summary>
    public const long MinLinkIntervalMs = 10_000;

    public const string LinkKey = "link";

    private PushService? _registered;

    protected override void Start()
    {
        if (saveData.Instance is { nimbusCheckDone: true })
        {
            InitializeNimbus();
        }

        Log.Write("cloud messaging start");
    }

    public void InitializeNimbus()
    {
        var sdk = GameRun.Current?.Services.Messaging;
        if (sdk == null || _registered != null)
        {
            return;
        }

        sdk.MessageReceived += OnMessageReceived;
        sdk.TokenReceived += OnTokenReceived;
        _registered = sdk;
        Log.Write("Cloud Messaging handlers registered");
        _ = sdk.RequestPermissionAsync();
        Log.Write("Initialized Cloud Messaging");
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => Log.Write("Received Registration Token");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        var message = e.Message;
        Log.Write("Received a new message");
        if (message.Notification != null)
        {
            Log.Write("title: " + OutsideText.Clean(message.Notification.Title));
            Log.Write("body: " + OutsideText.Clean(message.Notification.Body));
        }

        var from = OutsideText.Clean(message.From);
        if (from.Length > 0)
        {
            Log.Write("from: " + from);
        }

        if (message.Link != null)
        {
            Log.Write("link: " + OutsideText.Clean(message.Link));
        }

        if (message.Data.Count == 0)
        {
            Log.Write("Received a new message from: " + from);
            return;
        }

        Log.Write("data:");
        if (!message.Data.TryGetValue(LinkKey, out var link))
        {
            Log.Write("the message's data has no link: nothing to open");
            return;
        }

        OpenLink(link);
    }

    /// <summary>Reverses whether a token is registered at initialisation.</summary>
    public void ToggleTokenOnInit()
    {
        var sdk = GameRun.Current?.Services.Messaging;
        if (sdk == null)
        {
            return;
        }

        sdk.TokenRegistrationOnInitEnabled = !sdk.TokenRegistrationOnInitEnabled;
        Log.Write("Set TokenRegistrationOnInitEnabled to " + sdk.TokenRegistrationOnInitEnabled);
    }

    protected override void OnDestroy()
    {
        if (_registered != null)
        {
            _registered.MessageReceived -= OnMessageReceived;
            _registered.TokenReceived -= OnTokenReceived;
            _registered = null;
        }
    }

    private void OpenLink(string link)
    {
        var now = Environment.TickCount64;

        // A link the opener refuses (not http or https) is refused at once and uses up no turn.
        if (UrlOpener.IsAllowed(link, out _) && _registered?.LastLinkOpened is { } last && now - last < MinLinkIntervalMs)
        {
            Log.Write("link not opened: another link was opened less than 10 s ago");
            return;
        }

        if (AppServices.OpenURL(link) && _registered != null)
        {
            _registered.LastLinkOpened = now;
        }
    }
}
