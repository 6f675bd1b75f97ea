using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The notification of a push message: a small card at the top of the window for 4 s, over whatever scene is
/// open (and over the loader). It lives among the objects that survive loads and puts its card on a canvas of
/// the active scene, again after every scene change while it shows. It takes no clicks.
/// </summary>
public sealed class PushBanner : Behaviour
{
    public const float ShowSeconds = 4f;

    /// <summary>Above the loader's canvas, so a message shows even during a scene change.</summary>
    public const int CanvasSortOrder = 2000;

    // Long texts are cut: the card holds one line of title and two of body.
    private const int MaxTitle = 48;
    private const int MaxBody = 110;

    private const float Top = 14f;
    private const float Height = 112f;
    private const float Padding = 16f;
    private const float IconSize = 44f;

    /// <summary>The dialogs' card colour, fully opaque: the top bar must not show through the text.</summary>
    private static readonly Color CardColor = Color.FromHex(0x1C2245);

    private static PushBanner? s_instance;

    private Canvas? _canvas;
    private string _title = "";
    private string _body = "";
    private float _left;

    /// <summary>The card shown now, or null.</summary>
    public static PushBanner? Current => s_instance is { _left: > 0f } b && !b.gameObject.IsDestroyed ? b : null;

    public string Title => _title;

    public string Body => _body;

    /// <summary>True while the card is on the active scene.</summary>
    public bool IsShown => _left > 0f && _canvas != null && !_canvas.gameObject.IsDestroyed && _canvas.gameObject.activeInHierarchy;

    /// <summary>Shows a notification (replacing one that shows); on the main thread.</summary>
    public static void Show(PushNotification notification)
    {
        if (s_instance == null || s_instance.gameObject.IsDestroyed)
        {
            var obj = new GameObject("PushBanner");
            GameObject.DontDestroyOnLoad(obj);
            s_instance = obj.AddComponent<PushBanner>();
        }

        s_instance.Set(OutsideText.Clean(notification.Title), OutsideText.Clean(notification.Body));
    }

    private void Set(string title, string body)
    {
        _title = Cut(title, MaxTitle);
        _body = Cut(body, MaxBody);
        _left = ShowSeconds;
        Build();
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= GameTime.deltaTime;
        if (_left <= 0f)
        {
            RemoveCard();
            return;
        }

        // The scene that held the card was replaced: the card moves to the new one.
        if (_canvas == null || _canvas.gameObject.IsDestroyed || _canvas.gameObject.scene != Host.Current?.ActiveScene)
        {
            Build();
        }
    }

    protected override void OnDestroy()
    {
        RemoveCard();
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void Build()
    {
        RemoveCard();
        if (Host.Current?.ActiveScene == null)
        {
            return;
        }

        _canvas = UiFactory.MakeCanvas("PushBannerCanvas", CanvasSortOrder);
        var root = _canvas.gameObject;
        var width = UiStyle.ScreenWidth - 2f * UiStyle.Margin;
        var card = UiFactory.Panel(root, "PushCard", UiStyle.Margin, Top, width, Height, CardColor, 22f, 2f);
        card.raycastTarget = false;
        var icon = UiFactory.MakeImage(card.gameObject, "PushIcon", GameArt.Icon("star"), Padding, (Height - IconSize) / 2f, IconSize, IconSize);
        icon.raycastTarget = false;
        var textLeft = Padding + IconSize + 14f;
        var textWidth = width - textLeft - Padding;
        var title = UiFactory.Label(card.gameObject, "PushTitle", _title, textLeft, 12f, textWidth, 34f, UiStyle.SmallSize + 4f, UiStyle.Gold, TextAlign.Left);
        title.raycastTarget = false;
        var body = UiFactory.Label(card.gameObject, "PushBody", _body, textLeft, 46f, textWidth, Height - 56f, UiStyle.SmallSize, UiStyle.TextMain, TextAlign.Left);
        body.bold = false;
        body.middle = false;
        body.raycastTarget = false;
    }

    private void RemoveCard()
    {
        if (_canvas != null && !_canvas.gameObject.IsDestroyed)
        {
            GameObject.Destroy(_canvas.gameObject);
        }

        _canvas = null;
    }

    private static string Cut(string text, int max) => text.Length <= max ? text : text[..(max - 1)].TrimEnd() + "…";
}
