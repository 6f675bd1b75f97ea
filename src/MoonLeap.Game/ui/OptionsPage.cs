using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The main menu's Options page: full screen, analytics, reduced motion and ghosts, each an On/Off switch kept in
/// the player's preferences, and the way to the About page. The analytics switch can only turn off what
/// <c>settings.json</c> allows; with analytics off there, it shows Off and rests.
/// </summary>
public sealed class OptionsPage : Behaviour
{
    public const string ScreenName = "OptionsScreen";
    public const string AnalyticsHint = "Play events for the makers;\nOff: nothing is kept or sent";
    public const string AnalyticsOffHint = "Turned off in settings.json";

    public static OptionsPage? Instance;

    public GameObject? screen;
    public Button? openButton;
    public Button? closeButton;
    public Button? doneButton;
    public Button? aboutButton;
    public Button? fullScreenSwitch;
    public Button? analyticsSwitch;
    public Button? reducedMotionSwitch;
    public Button? ghostsSwitch;
    public Text? analyticsNote;

    private bool _shownFullScreen;

    /// <summary>Analytics may be switched: the studio's settings allow it.</summary>
    public static bool AnalyticsAllowed => GameRun.Current?.Settings.Analytics.Enabled ?? false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Wire(openButton, Open);
        Wire(closeButton, Close);
        Wire(doneButton, Close);
        Wire(aboutButton, OpenAbout);
        Wire(fullScreenSwitch, ToggleFullScreen);
        Wire(analyticsSwitch, ToggleAnalytics);
        Wire(reducedMotionSwitch, ToggleReducedMotion);
        Wire(ghostsSwitch, ToggleGhosts);
    }

    // F11 or Alt+Enter may switch full screen while the page is open.
    protected override void Update()
    {
        if (screen != null && screen.activeSelf && FullScreenNow != _shownFullScreen)
        {
            Refresh();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The window's own state when there is a window, else the preference.</summary>
    /// <summary>The run's preferences; a fresh default (never written) where no game runs.</summary>
    private static Preferences Preferences => GameRun.Current?.Preferences ?? new Preferences();

    private static bool FullScreenNow => Host.Current?.Window is { } w ? w.FullScreen : Preferences.FullScreen;

    public void Open()
    {
        if (screen == null || saveData.Instance == null)
        {
            return;
        }

        Refresh();
        saveData.Instance.CurrentScreen = ScreenName;
        screen.SetActive(true);
    }

    public void Close()
    {
        screen?.SetActive(false);
        if (saveData.Instance != null && saveData.Instance.CurrentScreen == ScreenName)
        {
            saveData.Instance.CurrentScreen = null;
        }
    }

    public void OpenAbout()
    {
        screen?.SetActive(false);
        AboutPage.Instance?.Open(returnToOptions: true);
    }

    public void ToggleFullScreen()
    {
        var on = !FullScreenNow;
        if (Host.Current?.Window is { } window)
        {
            window.FullScreen = on;
        }

        Keep(p => p.FullScreen = on);
    }

    public void ToggleAnalytics()
    {
        if (!AnalyticsAllowed)
        {
            return;
        }

        var on = !Preferences.Analytics;
        Keep(p => p.Analytics = on);
        GameRun.Current?.Services.Analytics?.SetPlayerAllows(on);
    }

    public void ToggleReducedMotion()
    {
        var on = !Preferences.ReducedMotion;
        Keep(p => p.ReducedMotion = on);
    }

    public void ToggleGhosts()
    {
        var on = !Preferences.Ghosts;
        Keep(p => p.Ghosts = on);
    }

    private void Keep(Action<Preferences> change)
    {
        change(Preferences);
        Preferences.Save();
        Refresh();
    }

    /// <summary>Shows each switch as it stands.</summary>
    public void Refresh()
    {
        _shownFullScreen = FullScreenNow;
        ShowSwitch(fullScreenSwitch, _shownFullScreen, interactable: true);
        var allowed = AnalyticsAllowed;
        ShowSwitch(analyticsSwitch, allowed && Preferences.Analytics, allowed);
        if (analyticsNote != null)
        {
            analyticsNote.text = allowed ? AnalyticsHint : AnalyticsOffHint;
        }

        ShowSwitch(reducedMotionSwitch, Preferences.ReducedMotion, interactable: true);
        ShowSwitch(ghostsSwitch, Preferences.Ghosts, interactable: true);
    }

    private static void ShowSwitch(Button? button, bool on, bool interactable)
    {
        if (button == null)
        {
            return;
        }

        button.color = on ? UiStyle.Primary : UiStyle.Quiet;
        button.interactable = interactable;
        if (button.gameObject.FindChild("Label")?.GetComponent<Text>() is { } label)
        {
            label.text = on ? "On" : "Off";
        }
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button == null)
        {
            return;
        }

        button.onClick.AddListener(handler);
        button.onClick.AddListener(static () => audioManager.Instance?.playButtonSound());
    }
}
