using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The main menu: title over the stars, coins and high score, the two ways to play, and the menu's extras.</summary>
public static class MainMenuScene
{
    private const float TopBarY = 28f;
    private const float PillHeight = 60f;
    private const float LogoY = 100f;
    private const float LogoSize = 180f;
    private const float TitleY = 282f;
    private const float PlayY = 440f;
    private const float PlayHeight = 96f;
    private const float VideoLabelLeft = 22f + UiStyle.IconSize + 8f;
    private const float RowWidth = UiStyle.ScreenWidth - 2f * UiStyle.Margin;

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.MakeCanvas("MenuCanvas").gameObject;
        UiFactory.Backdrop(canvas);
        var controller = new GameObject("UIHandler").AddComponent<UIHandler>();
        AddAudio(scene);

        // Top bar: balance on the left, best endless score on the right.
        controller.TotalCoinsText = UiFactory.Pill(canvas, "Coins", "coin", UiStyle.Margin, TopBarY, 180f, PillHeight);
        var best = UiFactory.Pill(canvas, "HighScore", "trophy", UiStyle.ScreenWidth - UiStyle.Margin - 270f, TopBarY, 270f, PillHeight);
        best.fontSize = UiStyle.SmallSize + 2f;
        controller.highScoreText = best;

        // A big balance or high score steps its text down rather than wrapping inside the pill.
        controller.TotalCoinsText.gameObject.AddComponent<FitText>().text = controller.TotalCoinsText;
        CountUp.Attach(controller.TotalCoinsText);
        best.gameObject.AddComponent<FitText>().text = best;

        // Title.
        var logo = UiFactory.MakeImage(canvas, "Logo", GameArt.Logo, (UiStyle.ScreenWidth - LogoSize) / 2f, LogoY, LogoSize, LogoSize);
        logo.raycastTarget = false;
        UiFactory.Title(canvas, "Title", "MoonLeap", 0f, TitleY, UiStyle.ScreenWidth, 86f, 72f, UiStyle.TextMain);
        UiFactory.Label(canvas, "Tagline", "Leap from moon to moon", 0f, TitleY + 82f, UiStyle.ScreenWidth, 36f, UiStyle.SmallSize + 2f, UiStyle.TextSoft);

        // The two ways to play.
        var x = UiStyle.Margin + 36f;
        var w = RowWidth - 72f;
        controller.startButton = UiFactory.MakeButton(canvas, "EndlessButton", "Play Endless", x, PlayY, w, PlayHeight, UiStyle.Primary, "play", 38f);
        controller.startButton.cornerRadius = PlayHeight / 2f;
        var rowY = PlayY + PlayHeight + 22f;
        var half = (w - UiStyle.Gap) / 2f;
        controller.LevelSelectionButton = UiFactory.MakeButton(canvas, "LevelsButton", "Levels", x, rowY, half, 80f, UiStyle.Secondary, "levels");

        controller.openShopButton = UiFactory.MakeButton(canvas, "ShopButton", "Shop", x + half + UiStyle.Gap, rowY, half, 80f, UiStyle.Secondary, "shop");

        // Coins for a video: usable while a video is loaded (the advert wrapper keeps it current).
        var videoY = rowY + 80f + 22f;
        var video = UiFactory.MakeButton(canvas, "CoinsVideoButton", " ", x, videoY, w, UiStyle.ButtonHeight, UiStyle.Reward, "video", UiStyle.SmallSize);
        var offer = video.gameObject.FindChild("Label")!.GetComponent<Text>()!;

        // The offer runs to two lines: it takes all the room right of the icon rather than a centred block.
        offer.x = VideoLabelLeft;
        offer.width = w - VideoLabelLeft - UiStyle.Gap;
        controller.coinsRewardValueText = offer;
        controller.adsButtons = video;
        video.interactable = RewardedVideo.IsReady;

        // The character in use, as the ball will show it.
        AddSelectedCharacter(canvas, controller, videoY + UiStyle.ButtonHeight + 20f);

        // Bottom row: sound, music, how to play, the options, and more games when there is a cross-promoted game to open.
        var promoted = GameRun.Current?.Settings.Adverts.CrossPromoUrl != null;
        string[] captions = promoted ? new[] { "Sound", "Music", "How to", "Options", "More" } : new[] { "Sound", "Music", "How to", "Options" };
        var bottomY = UiStyle.ScreenHeight - 130f;
        var step = (RowWidth - captions.Length * UiStyle.SmallButton) / (captions.Length - 1);
        var bx = UiStyle.Margin;
        var sound = RoundButton(canvas, "SoundButton", bx, bottomY);
        controller.soundOnImage = ToggleIcon(sound, "SoundOn", "sound");
        controller.soundOffImage = ToggleIcon(sound, "SoundOff", "soundOff");
        var music = RoundButton(canvas, "MusicButton", bx + (UiStyle.SmallButton + step), bottomY);
        controller.musicOnImage = ToggleIcon(music, "MusicOn", "music");
        controller.musicOffImage = ToggleIcon(music, "MusicOff", "musicOff");
        controller.soundButton = sound;
        controller.musicButtom = music;

        var tutorial = RoundButton(canvas, "TutorialButton", bx + 2f * (UiStyle.SmallButton + step), bottomY);
        UiFactory.Label(tutorial.gameObject, "Label", "?", 0f, 0f, UiStyle.SmallButton, UiStyle.SmallButton, 40f, UiStyle.TextMain);
        controller.StartTutorial = tutorial;
        var options = RoundButton(canvas, "OptionsButton", bx + 3f * (UiStyle.SmallButton + step), bottomY);
        ToggleIcon(options, "Icon", "gear");
        if (promoted)
        {
            var promo = RoundButton(canvas, "CrossPromoButton", bx + 4f * (UiStyle.SmallButton + step), bottomY);
            ToggleIcon(promo, "Icon", "star");
            controller.crossPromoNativeAdButton = promo;
        }

        for (var i = 0; i < captions.Length; i++)
        {
            UiFactory.Label(canvas, "Caption" + captions[i], captions[i], bx + i * (UiStyle.SmallButton + step) - 20f, bottomY + UiStyle.SmallButton + 4f,
                UiStyle.SmallButton + 40f, 30f, UiStyle.SmallSize - 4f, UiStyle.TextSoft);
        }

        // The tutorial's pages lie over the whole menu.
        TutorialPages.Build(canvas, controller);
        OptionsPages.Build(canvas, options);

        // The menu's first picture already shows the balance, the best score and the video offer, not placeholders.
        if (saveData.Instance != null)
        {
            controller.RefershAllUI();
        }

        LoaderOverlay.Build(scene);
        ServiceObjects.Build();
    }

    private const float SelectedPillWidth = 220f;
    private const float SelectedPillHeight = 56f;

    /// <summary>The character in use, as the ball will show it: a pill that opens the shop, where characters are chosen.</summary>
    private static void AddSelectedCharacter(GameObject canvas, UIHandler controller, float y)
    {
        var planet = GameManager.instance?.getSeclectedCharacter();
        var pill = UiFactory.MakeButton(canvas, "SelectedCharacter", "", (UiStyle.ScreenWidth - SelectedPillWidth) / 2f, y, SelectedPillWidth, SelectedPillHeight,
            UiStyle.Pill);
        pill.cornerRadius = SelectedPillHeight / 2f;
        pill.outline = 2f;
        pill.outlineColor = UiStyle.CardEdge;
        var size = SelectedPillHeight - 10f;
        var picture = UiFactory.MakeImage(pill.gameObject, "Picture", planet?.Planet_Sprite, 8f, 5f, size, size);
        picture.raycastTarget = false;
        UiFactory.Label(pill.gameObject, "Name", planet?.Planet_Name ?? "", 12f + size, 0f, SelectedPillWidth - size - 28f - ChevronSize, SelectedPillHeight,
            UiStyle.BodySize - 4f, UiStyle.TextMain);
        var chevron = UiFactory.MakeImage(pill.gameObject, "Chevron", GameArt.Icon("next"), SelectedPillWidth - ChevronSize - 14f, (SelectedPillHeight - ChevronSize) / 2f,
            ChevronSize, ChevronSize);
        chevron.raycastTarget = false;
        chevron.color = UiStyle.TextSoft;
        pill.onClick.AddListener(controller.OpenShop);
        pill.onClick.AddListener(controller.uiButtonClicked);
    }

    private const float ChevronSize = 22f;

    /// <summary>Music sits under the effects, so jumps and coins stay clear over it.</summary>
    private const float MusicVolume = 0.45f;

    private const float EffectVolume = 0.9f;

    /// <summary>The scene's sound player with the game's music and effects.</summary>
    internal static audioManager AddAudio(Scene scene)
    {
        var obj = new GameObject("AudioManager");
        var audio = obj.AddComponent<audioManager>();
        audio.backGroundMusicAudio = AddSource(obj, "Music", GameSounds.MusicIfReady ?? GameSounds.MusicStandIn, loop: true, MusicVolume);
        obj.AddComponent<LateMusic>().source = audio.backGroundMusicAudio;
        audio.coinSoundAudio = AddSource(obj, "Coin", GameSounds.Coin, loop: false, EffectVolume);
        audio.jumpSoundAudio = AddSource(obj, "Jump", GameSounds.Jump, loop: false, EffectVolume);
        audio.buttonSoundAudio = AddSource(obj, "Button", GameSounds.Button, loop: false, EffectVolume);
        audio.landSoundAudio = AddSource(obj, "Land", GameSounds.Land, loop: false, EffectVolume * 0.6f);
        audio.deathSoundAudio = AddSource(obj, "Death", GameSounds.Death, loop: false, EffectVolume);
        audio.winSoundAudio = AddSource(obj, "Win", GameSounds.Win, loop: false, EffectVolume);
        audio.tickSoundAudio = AddSource(obj, "Tick", GameSounds.Tick, loop: false, EffectVolume * 0.5f);
        return audio;
    }

    private static AudioSource AddSource(GameObject parent, string name, AudioClip clip, bool loop, float volume)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent.transform);
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.volume = volume;
        return source;
    }

    private static Button RoundButton(GameObject parent, string name, float x, float y)
    {
        var b = UiFactory.MakeButton(parent, name, "", x, y, UiStyle.SmallButton, UiStyle.SmallButton, UiStyle.Quiet);
        b.cornerRadius = UiStyle.SmallButton / 2f;
        return b;
    }

    private static Image ToggleIcon(Button button, string name, string icon)
    {
        var size = UiStyle.IconSize + 4f;
        var offset = (UiStyle.SmallButton - size) / 2f;
        var img = UiFactory.MakeImage(button.gameObject, name, GameArt.Icon(icon), offset, offset, size, size);
        img.raycastTarget = false;
        return img;
    }
}
