using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>Every picture of the game, drawn in code once at start-up.</summary>
public static partial class GameArt
{
    private static Sprite? s_blank;

    /// <summary>A 1×1 white sprite, for plain tinted shapes.</summary>
    public static Sprite Blank => s_blank ??= MakeBlank();

    private static Sprite MakeBlank()
    {
        var t = new Texture(1, 1, "blank");
        t.SetPixel(0, 0, Color.White);
        return new Sprite(t, 1f);
    }

    /// <summary>The picture of character i (0 to 13) in the default character order.</summary>
    public static Sprite Character(int index) => Blank;

    public static Sprite MoonEnemy => Blank;
    public static Sprite MoonBlue => Blank;
    public static Sprite Goal => Blank;
    public static Sprite Enemy => Blank;
    public static Sprite Coin => Blank;
    public static Sprite FuelCan => Blank;
    public static Sprite SkyPanel => Blank;
    public static Sprite Backdrop => Blank;
    public static Sprite Glow => Blank;
    public static Sprite Spark => Blank;
    public static Sprite Shield => Blank;
    public static Sprite Wave => Blank;
    public static Sprite FinishLine => Blank;
    public static Sprite Wall => Blank;
    public static Sprite Logo => Blank;
    public static Sprite LevelIcon(int stage) => Blank;
    public static Sprite LoadingPicture(int index) => Blank;

    /// <summary>UI icons by name: "pause", "play", "restart", "home", "shield", "coin", "lock", "video", "sound", "soundOff", "music", "musicOff", "shop", "star", "back", "next", "prev", "touch", "tilt", "levels", "close", "heart", "trophy".</summary>
    public static Sprite Icon(string name) => Blank;
}
