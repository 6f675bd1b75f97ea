using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The look shared by every screen: colours, sizes and text sizes of the portrait 540×960 canvas.</summary>
public static class UiStyle
{
    public const float ScreenWidth = Canvas.ReferenceWidth;
    public const float ScreenHeight = Canvas.ReferenceHeight;

    /// <summary>Side margin of full-width rows: keeps thumbs off the window edge.</summary>
    public const float Margin = 24f;

    /// <summary>Dialog cards: wide enough for a two-line question at <see cref="BodySize"/>.</summary>
    public const float CardWidth = 460f;
    public const float CardRadius = 28f;
    public const float CardPadding = 28f;

    /// <summary>Buttons: a comfortable finger target in the portrait window.</summary>
    public const float ButtonHeight = 72f;
    public const float ButtonRadius = 36f;
    public const float SmallButton = 76f;
    public const float Gap = 16f;

    public const float TitleSize = 44f;
    public const float HeadingSize = 36f;
    public const float BodySize = 28f;
    public const float ButtonTextSize = 30f;
    public const float HudSize = 30f;
    public const float SmallSize = 22f;

    /// <summary>Icons inside buttons and pills.</summary>
    public const float IconSize = 40f;

    /// <summary>A button under the mouse lights up clearly enough to see on every face colour.</summary>
    public static readonly Color HoverTint = new(1.18f, 1.18f, 1.18f);

    /// <summary>The play behind a dialog stays visible but dim.</summary>
    public static readonly Color Dim = new(0.02f, 0.02f, 0.08f, 0.62f);

    public static readonly Color Card = Color.FromHex(0x1C2245, 0.97f);
    public static readonly Color CardEdge = Color.FromHex(0x5A6BD8);
    public static readonly Color Pill = Color.FromHex(0x10142E, 0.78f);
    public static readonly Color TextMain = Color.FromHex(0xFFFFFF);
    public static readonly Color TextSoft = Color.FromHex(0xB9C2F0);
    public static readonly Color Gold = Color.FromHex(0xFFD34D);

    /// <summary>Main action (play, continue, confirm).</summary>
    public static readonly Color Primary = Color.FromHex(0x2FC27A);

    /// <summary>Second action (levels, restart).</summary>
    public static readonly Color Secondary = Color.FromHex(0x3E7BFA);

    /// <summary>Declining or leaving (no thanks, menu).</summary>
    public static readonly Color Quiet = Color.FromHex(0x4A4F73);

    /// <summary>Paying with coins or videos.</summary>
    public static readonly Color Reward = Color.FromHex(0xF29A2E);

    /// <summary>The control-type options: the one in force is a strong blue, the other a quiet slate that only the hover lifts.</summary>
    public static readonly Color OptionOn = Color.FromHex(0x3E7BFA);
    public static readonly Color OptionOff = Color.FromHex(0x3A3F63);
}
