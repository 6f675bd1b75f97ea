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

    // Long texts are cut by their measured width: the card holds at most two lines of title and three of body.
    private const int MaxTitleLines = 2;
    private const int MaxBodyLines = 3;

    private const float Top = 14f;
    private const float Padding = 16f;
    private const float IconSize = 44f;
    private const float TitleSize = UiStyle.SmallSize + 4f;
    private const float BodySize = UiStyle.SmallSize;
    private const float TitleBodyGap = 4f;

    /// <summary>Line height as a share of the font size, as the window draws lines.</summary>
    private const float LineSpacing = 1.17f;

    /// <summary>The labels get a pixel more than the text was fitted to, so rounding at another window size never wraps a fitted line.</summary>
    private const float WidthSlack = 1f;

    private static readonly float TextLeft = Padding + IconSize + 14f;
    private static readonly float TextWidth = UiStyle.ScreenWidth - 2f * UiStyle.Margin - TextLeft - Padding;

    /// <summary>The dialogs' card colour, fully opaque: the top bar must not show through the text.</summary>
    private static readonly Color CardColor = Color.FromHex(0x1C2245);

    private static PushBanner? s_instance;

    private Canvas? _canvas;
    private string _title = "";
    private string _body = "";
    private string _givenTitle = "";
    private string _givenBody = "";
    private readonly List<TextLine> _lines = new(4);
    private float _left;

    /// <summary>The card shown now, or null.</summary>
    public static PushBanner? Current => s_instance is { _left: > 0f } b && !b.gameObject.IsDestroyed ? b : null;

    /// <summary>The title as the card shows it: fitted to its lines, an ellipsis where it was cut.</summary>
    public string Title => _title;

    public string Body => _body;

    /// <summary>The card's height: its text's, and at least the icon's.</summary>
    public float CardHeight { get; private set; }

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
        _givenTitle = title;
        _givenBody = body;
        _left = ShowSeconds;
        Build();
    }

    /// <summary>
    /// Fits the title and the body to the card's text column by the drawn font's widths (what the font lacks
    /// counted as the one placeholder it draws), and sizes the card to the lines they take.
    /// </summary>
    private void Fit()
    {
        var metrics = FontMetrics.For(TextFace.Body);
        _title = Fit(_givenTitle, TitleSize, MaxTitleLines, metrics, out var titleLines);
        _body = Fit(_givenBody, BodySize, MaxBodyLines, metrics, out var bodyLines);
        var text = LinesHeight(titleLines, TitleSize) + (bodyLines > 0 ? TitleBodyGap + LinesHeight(bodyLines, BodySize) : 0f);
        CardHeight = MathF.Max(IconSize, text) + 2f * Padding;
        _titleHeight = LinesHeight(titleLines, TitleSize);
        _bodyHeight = LinesHeight(bodyLines, BodySize);
    }

    private float _titleHeight;
    private float _bodyHeight;

    private string Fit(string text, float size, int maxLines, IFontMetrics metrics, out int lines)
    {
        if (text.Length == 0)
        {
            lines = 0;
            return "";
        }

        var fitted = TextLayout.Fit(FontMetrics.Displayable(text, metrics), TextWidth / size, maxLines, metrics.Advance, _lines);
        lines = _lines.Count;
        return fitted;
    }

    private static float LinesHeight(int lines, float size) => lines == 0 ? 0f : (lines - 1) * size * LineSpacing + size * 1.25f;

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

        Fit();
        _canvas = UiFactory.MakeCanvas("PushBannerCanvas", CanvasSortOrder);
        var root = _canvas.gameObject;
        var width = UiStyle.ScreenWidth - 2f * UiStyle.Margin;
        var height = CardHeight;
        var card = UiFactory.Panel(root, "PushCard", UiStyle.Margin, Top, width, height, CardColor, 22f, 2f);
        card.raycastTarget = false;
        var icon = UiFactory.MakeImage(card.gameObject, "PushIcon", GameArt.Icon("star"), Padding, (height - IconSize) / 2f, IconSize, IconSize);
        icon.raycastTarget = false;

        // The text block sits in the middle of the card, so a short message beside the icon is centred on it.
        var textHeight = _titleHeight + (_bodyHeight > 0f ? TitleBodyGap + _bodyHeight : 0f);
        var y = (height - textHeight) / 2f;
        var title = UiFactory.Label(card.gameObject, "PushTitle", _title, TextLeft, y, TextWidth + WidthSlack, _titleHeight, TitleSize, UiStyle.Gold, TextAlign.Left);
        title.middle = false;
        title.raycastTarget = false;
        var body = UiFactory.Label(card.gameObject, "PushBody", _body, TextLeft, y + _titleHeight + TitleBodyGap, TextWidth + WidthSlack, _bodyHeight, BodySize, UiStyle.TextMain, TextAlign.Left);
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
}
