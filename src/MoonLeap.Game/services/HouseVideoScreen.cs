using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The house video's screen: a canvas above every other (the loading overlay included) on an object that
/// survives scene loads, hidden until a video plays. Built from the game's own art: the menu's starry
/// backdrop, moons, coins and the characters, with the title under the showcase.
/// </summary>
public static class HouseVideoScreen
{
    /// <summary>Above the loading overlay, so nothing of a scene shows through a video.</summary>
    public const int CanvasSortOrder = LevelSelector.CanvasSortOrder + 1000;

    private const float W = UiStyle.ScreenWidth;
    private const float H = UiStyle.ScreenHeight;
    private const float TopY = 24f;
    private const float PillWidth = 250f;
    private const float PillHeight = 56f;
    private const float CloseSize = 60f;
    private const float FooterTop = 780f;
    private const float BarHeight = 8f;
    private const float MoonSize = 150f;
    private const float BallSize = 70f;
    private const float CoinSize = 40f;

    // Shown off in turn: the starter and the three characters a video can unlock.
    private const int ShowcaseCharacters = 4;

    private static readonly Color Footer = new(0.02f, 0.02f, 0.08f, 0.72f);
    private static readonly Color BarTrack = new(1f, 1f, 1f, 0.16f);

    public static HouseVideoPlayer Build()
    {
        // The player stays awake on its own object (it settles the network's loads every frame); only the canvas shows and hides.
        var holder = new GameObject("HouseVideo");
        var root = UiFactory.MakeCanvas("HouseVideoCanvas", CanvasSortOrder).gameObject;
        root.transform.SetParent(holder.transform);

        // The whole window: the backdrop also swallows every click meant for the screens below.
        var screen = UiFactory.MakeImage(root, "Screen", GameArt.Backdrop, 0f, 0f, W, H);
        screen.preserveAspect = false;
        var stage = screen.gameObject;

        var moons = new Image[4];
        for (var i = 0; i < moons.Length; i++)
        {
            moons[i] = UiFactory.MakeImage(stage, "Moon" + (i + 1), i % 2 == 0 ? GameArt.MoonBlue : GameArt.MoonEnemy, 0f, 0f, MoonSize, MoonSize);
            moons[i].raycastTarget = false;
        }

        var coin = UiFactory.MakeImage(stage, "Coin", GameArt.Coin, 0f, 0f, CoinSize, CoinSize);
        coin.raycastTarget = false;
        var pop = UiFactory.Label(stage, "CoinPop", "+2", 0f, 0f, 80f, 40f, UiStyle.BodySize, UiStyle.Gold);
        var ball = UiFactory.MakeImage(stage, "Ball", GameArt.Character(0), 0f, 0f, BallSize, BallSize);
        ball.raycastTarget = false;

        // Footer: the title and what the game is about, over a dark band.
        var footer = UiFactory.Panel(stage, "Footer", 0f, FooterTop, W, H - FooterTop, Footer, 0f);
        footer.raycastTarget = false;
        UiFactory.Label(footer.gameObject, "Title", "MoonLeap", 0f, 14f, W, 70f, 60f, UiStyle.TextMain);
        UiFactory.Label(footer.gameObject, "Tagline", "Leap from moon to moon, collect coins, unlock characters", UiStyle.Margin, 84f,
            W - 2f * UiStyle.Margin, 56f, UiStyle.SmallSize, UiStyle.TextSoft);
        var track = UiFactory.Panel(footer.gameObject, "Progress", UiStyle.Margin, H - FooterTop - 2f * BarHeight, W - 2f * UiStyle.Margin, BarHeight, BarTrack, BarHeight / 2f);
        track.raycastTarget = false;
        var fill = UiFactory.Panel(track.gameObject, "Fill", 0f, 0f, 0f, BarHeight, UiStyle.Gold, BarHeight / 2f);
        fill.raycastTarget = false;

        // Top: the seconds to the reward, and the close button once the first second is over.
        var countdown = UiFactory.Pill(stage, "Countdown", "video", UiStyle.Margin, TopY, PillWidth, PillHeight);
        countdown.fontSize = UiStyle.SmallSize + 2f;
        var close = UiFactory.MakeButton(stage, "CloseButton", "", W - UiStyle.Margin - CloseSize, TopY - 2f, CloseSize, CloseSize, UiStyle.Quiet.WithAlpha(0.92f), "close");
        close.cornerRadius = CloseSize / 2f;

        var player = holder.AddComponent<HouseVideoPlayer>();
        player.screen = root;
        player.moons = moons;
        player.ball = ball;
        player.coin = coin;
        player.coinPop = pop;
        player.countdown = countdown;
        player.closeButton = close;
        player.progressFill = fill;
        player.progressWidth = track.width;
        player.characters = new Sprite[ShowcaseCharacters];
        for (var i = 0; i < ShowcaseCharacters; i++)
        {
            player.characters[i] = GameArt.Character(i);
        }

        close.onClick.AddListener(player.Close);
        GameObject.DontDestroyOnLoad(holder);
        root.SetActive(false);
        return player;
    }
}
