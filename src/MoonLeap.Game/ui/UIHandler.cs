using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The screen controller of the loaded scene: wires the scene's buttons when it starts, shows and hides
/// its screens (recording the open one in <see cref="saveData.CurrentScreen"/> for the back key), keeps
/// the coin, score and high-score texts current, starts the menus' scene changes and holds the pause flag.
/// </summary>
public sealed partial class UIHandler : Behaviour
{
    public static UIHandler? instance;

    public GameObject? endScreen;
    public GameObject? ReviveScreen;
    public GameObject? unlockedItScreen;
    public GameObject? noEnoughMoneyScreen;
    public GameObject? coinsReviveScreen;
    public GameObject? pauseScreen;
    public GameObject? noEnoughShieldsScreen;
    public GameObject? videoOfferScreen;
    public GameObject? wantToBuyScreen;
    public GameObject? reviewScreen;
    public GameObject? likeScreen;

    public Text? TotalCoinsText;
    public Text? CurrentCoinsText;
    public Text? highScoreText;
    public Text? scoreText;
    public Text? coinsRewardValueText;
    public Text? unlockedItText;
    public Text? gameOverText;
    public Text? EndScreenCoinsText;
    public Text? coinsReviveText;
    public Text? noEnoughShieldsText;
    public Text? videoOfferText;
    public Text? wantToBuyText;

    public Sprite? coinsIcon;
    public Image? videoOfferImage;
    public Image? soundOnImage;
    public Image? soundOffImage;
    public Image? musicOnImage;
    public Image? musicOffImage;
    public Sprite? OrangeButton;
    public Sprite? BlueButton;

    public Button? startButton;
    public Button? LevelSelectionButton;
    public Button? openShopButton;
    public Button? adsButtons;
    public Button? confirmReviveButton;
    public Button? cancelReviveButton;
    public Button? shopExitButton;
    public Button? shieldButton;
    public Button? confirmCoinsReviveButton;
    public Button? cancelCoinsReviveButton;
    public Button? TiltOption;
    public Button? TouchOption;
    public Button?[]? restartButtons;
    public Button? PauseButton;
    public Button? ResumeButton;
    public Button?[]? mainMenuButtons;
    public Button? buyShieldButton;
    public Button? closeNoShieldsScreen;
    public Button? videoOfferConfirmButton;
    public Button? videoOfferCancelButton;
    public Button? wantToBuyButton;
    public Button? unlockedItCloseButton;
    public Button? closeNoEnoughCoinsButton;
    public Button? closeWantToBuyButton;
    public Button? crossPromoNativeAdButton;
    public Button? musicButtom;
    public Button? soundButton;
    public Button? likeTheGameButton;
    public Button? dontLikeTheGameButton;
    public Button? reviewTheGameButton;
    public Button? dontReviewTheGameButton;
    public Button? StartTutorial;
    public Button? NextLevel;

    public int pageindex;
    public List<GameObject> Tutorial = new();
    public List<Button> Next = new();
    public List<Button> Prev = new();
    public List<Button> CloseTut = new();

    public bool gameIsPaused;

    /// <summary>The shop cell of the selected character, once a cell has marked itself.</summary>
    public ShopManager? selectedItem;
    public int videoOfferNumber;

    private static PlayerData Record => saveData.Instance!.mData;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Opens a screen: shows it and records its own name as the screen the back key closes.</summary>
    private static void OpenScreen(GameObject? screen)
    {
        if (screen == null)
        {
            return;
        }

        saveData.Instance!.CurrentScreen = screen.name;
        screen.SetActive(true);
    }

    private static void ClearScreen() => saveData.Instance!.CurrentScreen = null;

    private static void Show(GameObject? obj, bool shown) => obj?.SetActive(shown);

    private static void Show(Component? widget, bool shown) => widget?.gameObject.SetActive(shown);

    private static void LoadScene(string sceneName) => LevelSelector.Instance?.LoadLevel(sceneName);
}
