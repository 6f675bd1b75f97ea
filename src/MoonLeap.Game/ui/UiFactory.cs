using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Builds the widgets of the screens in the shared style. Rectangles are relative to the parent widget.</summary>
public static class UiFactory
{
    /// <summary>From this width on, a button with an icon centres its label on the whole button (narrow ones need the room).</summary>
    private const float CentredLabelWidth = 300f;

    public static Canvas MakeCanvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A plain object with no widget, for grouping (children keep their parent's origin).</summary>
    public static GameObject Group(GameObject parent, string name, float x = 0f, float y = 0f, float w = UiStyle.ScreenWidth, float h = UiStyle.ScreenHeight)
    {
        var image = MakeImage(parent, name, null, x, y, w, h);
        image.color = Color.Clear;
        image.raycastTarget = false;
        return image.gameObject;
    }

    public static Image MakeImage(GameObject parent, string name, Sprite? sprite, float x, float y, float w, float h)
    {
        var obj = Child(parent, name);
        var image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.SetRect(x, y, w, h);
        return image;
    }

    /// <summary>A rounded panel; an outlined edge when given.</summary>
    public static Image Panel(GameObject parent, string name, float x, float y, float w, float h, Color color, float radius, float outline = 0f)
    {
        var image = MakeImage(parent, name, null, x, y, w, h);
        image.color = color;
        image.cornerRadius = radius;
        image.outline = outline;
        image.outlineColor = UiStyle.CardEdge;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, float x, float y, float w, float h, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var obj = Child(parent, name);
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.SetRect(x, y, w, h);
        return label;
    }

    /// <summary>A label in the display face: the logo's word, titles and big numbers.</summary>
    public static Text Title(GameObject parent, string name, string text, float x, float y, float w, float h, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var label = Label(parent, name, text, x, y, w, h, size, color, align);
        label.face = TextFace.Display;
        return label;
    }

    /// <summary>A rounded button with a label and an optional icon left of it (or alone, centred).</summary>
    public static Button MakeButton(GameObject parent, string name, string label, float x, float y, float w, float h, Color color, string? icon = null, float textSize = UiStyle.ButtonTextSize)
    {
        var obj = Child(parent, name);
        var button = obj.AddComponent<Button>();
        button.SetRect(x, y, w, h);
        button.color = color;
        button.cornerRadius = Math.Min(UiStyle.ButtonRadius, h / 2f);
        button.hoverTint = UiStyle.HoverTint;
        var iconSize = Math.Min(UiStyle.IconSize, h - 20f);
        if (icon != null)
        {
            var iconX = label.Length == 0 ? (w - iconSize) / 2f : 22f;
            var img = MakeImage(obj, "Icon", GameArt.Icon(icon), iconX, (h - iconSize) / 2f, iconSize, iconSize);
            img.raycastTarget = false;
        }

        if (label.Length > 0)
        {
            var left = icon != null ? 22f + iconSize : 0f;
            var right = icon != null ? 12f : 0f;

            // A wide button keeps the same margin on the right as its icon takes on the left, so its label is
            // centred on the button and lines up with the plain buttons stacked with it.
            if (icon != null && w >= CentredLabelWidth)
            {
                right = left;
            }

            Label(obj, "Label", label, left, 0f, w - left - right, h, textSize, UiStyle.TextMain);
        }

        return button;
    }

    /// <summary>A full-screen dimmer that holds a centred card: the object named as the screen, hidden until opened.</summary>
    public static GameObject Dialog(GameObject parent, string screenName, string title, float cardHeight, out GameObject card)
    {
        var dim = Panel(parent, screenName, 0f, 0f, UiStyle.ScreenWidth, UiStyle.ScreenHeight, UiStyle.Dim, 0f);
        var cardX = (UiStyle.ScreenWidth - UiStyle.CardWidth) / 2f;
        var cardY = (UiStyle.ScreenHeight - cardHeight) / 2f;
        card = Panel(dim.gameObject, "Card", cardX, cardY, UiStyle.CardWidth, cardHeight, UiStyle.Card, UiStyle.CardRadius, 3f).gameObject;
        if (title.Length > 0)
        {
            Title(card, "Title", title, 0f, UiStyle.CardPadding, UiStyle.CardWidth, 52f, UiStyle.HeadingSize, UiStyle.Gold);
        }

        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    /// <summary>A full-width button inside a dialog card, at a top offset.</summary>
    public static Button CardButton(GameObject card, string name, string label, float top, Color color, string? icon = null)
        => MakeButton(card, name, label, UiStyle.CardPadding, top, UiStyle.CardWidth - 2f * UiStyle.CardPadding, UiStyle.ButtonHeight, color, icon);

    /// <summary>A dark rounded pill with an icon and a text: coins, scores.</summary>
    public static Text Pill(GameObject parent, string name, string icon, float x, float y, float w, float h)
    {
        var pill = Panel(parent, name, x, y, w, h, UiStyle.Pill, h / 2f);
        pill.raycastTarget = false;
        var size = h - 16f;
        var img = MakeImage(pill.gameObject, "Icon", icon == "coin" ? GameArt.Coin : GameArt.Icon(icon), 10f, 8f, size, size);
        img.raycastTarget = false;
        var text = Label(pill.gameObject, "Value", "0", 14f + size, 0f, w - size - 26f, h, UiStyle.HudSize, UiStyle.TextMain, TextAlign.Left);
        return text;
    }

    /// <summary>A whole-screen picture behind everything.</summary>
    public static void Backdrop(GameObject parent)
    {
        var back = MakeImage(parent, "Backdrop", GameArt.Backdrop, 0f, 0f, UiStyle.ScreenWidth, UiStyle.ScreenHeight);
        back.preserveAspect = false;
        back.raycastTarget = false;
    }

    /// <summary>A rounded face in one colour, for buttons whose face changes between two looks.</summary>
    public static Sprite Face(string name, Color color)
    {
        const int W = 96, H = 48, R = 24;
        var t = new Texture(W, H, name);
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var cx = Math.Clamp(x + 0.5f, R, W - R);
                var cy = Math.Clamp(y + 0.5f, R, H - R);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var a = Math.Clamp(R - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, color.WithAlpha(a));
            }
        }

        return new Sprite(t, 100f, name);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent.transform);
        return obj;
    }
}
