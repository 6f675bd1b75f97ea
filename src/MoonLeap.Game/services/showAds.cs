using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// The game's one contact with the advertising network. It starts the network once per app run, keeps one
/// rewarded video loaded or loading, shows it when a button or dialog asks (pausing the play and the music
/// under it), and hands the outcome to the game manager, which pays the reward. Interstitials and the banner
/// are requested and never shown. The network's events arrive on other threads: there only the completed flag
/// and the hand-off to <see cref="GameManager.HanldeAdClosedEvents"/> are touched; everything else is posted to
/// the main thread and runs at the start of the next frame.
/// </summary>
public sealed class showAds : Behaviour, IRewardedVideo
{
    public static showAds? Instance;

    public IRewardedVideoAd? rewardBasedVideo;
    public int rewardNumber;
    public volatile bool rewardAdCompleted;
    public IInterstitialAd? interstitial;
    public IBannerAd? bannerView;
    public bool bannerloaded;

    /// <summary>The network to start; when none is given before the first frame, the settings' house network (or none when adverts are off).</summary>
    public IAdNetwork? network;

    /// <summary>A banner that fails to load is asked for again after this long, doubling up to <see cref="BannerRetryMaxSeconds"/>: no tight loop while offline.</summary>
    public const float BannerRetryFirstSeconds = 30f;

    public const float BannerRetryMaxSeconds = 600f;

    private MainThreadQueue? _main;
    private Action? _onLoadedMain;
    private Action? _afterCloseMain;
    private Action? _completedMain;
    private Action? _bannerLoadedMain;
    private volatile bool _showing;
    private UIHandler? _pausedUi;
    private AudioSource? _pausedMusic;
    private float _bannerRetryIn;
    private float _bannerBackoff = BannerRetryFirstSeconds;

    private static AdvertSettings Settings => GameRun.Current?.Settings.Adverts ?? new AdvertSettings();

    /// <summary>True from the moment a video is shown until its close has been handled on the main thread.</summary>
    public bool IsShowingVideo => _showing;

    protected override void Awake()
    {
        Log.Write("ShowAds Awake");
        if (Instance != null && Instance != this && saveData.IsLive(Instance))
        {
            GameObject.Destroy(gameObject);
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        if (GameRun.Current is { } run)
        {
            run.RewardedVideo = this;
        }

        _main = Host.Current?.MainThread;
        _onLoadedMain = OnAdLoadedMain;
        _afterCloseMain = AfterCloseMain;
        _completedMain = static () => Log.Write("Handled Reward Ad completion ShowAds Script");
        _bannerLoadedMain = BannerLoadedMain;
    }

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }

        Log.Write("showAds Start");
        var save = saveData.Instance;
        if (save == null || save.InitializedBillboard)
        {
            return;
        }

        network ??= GameRun.Current?.AdNetwork;
        network ??= Settings.Enabled ? new HouseVideoNetwork(HouseVideoOptions.FromSettings(Settings, Host.Current?.Options.Seed ?? 0)) : null;
        if (network == null)
        {
            Log.Write("adverts are switched off in the settings: no video network");
            return;
        }

        network.Initialize(Settings.ApplicationId);
        save.InitializedBillboard = true;
        SetUpAdUnits();
    }

    protected override void Update()
    {
        // The banner's retry counts game time; a hidden banner has no hurry.
        if (_bannerRetryIn > 0f)
        {
            _bannerRetryIn -= GameTime.deltaTime;
            if (_bannerRetryIn <= 0f)
            {
                _bannerRetryIn = 0f;
                Log.Write("requested Banner Ad");
                bannerView?.LoadAd();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
        {
            return;
        }

        Instance = null;
        if (GameRun.Current is { } run && run.RewardedVideo == this)
        {
            run.RewardedVideo = null;
        }

        if (bannerloaded)
        {
            bannerView?.Destroy();
        }

        network?.Dispose();
    }

    // Operations -----------------------------------------------------------------------------------

    public bool rewardVideoStatus() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    public void RequestRewardBasedVideo()
    {
        if (rewardBasedVideo == null)
        {
            return;
        }

        Log.Write("Requesting Reward Ad");
        rewardBasedVideo.LoadAd(Settings.RewardedUnitId);
        dataAnalysis.instance?.setRewardAdRequested();
    }

    /// <summary>Shows the loaded video paying reward number n; without one, asks for one and shows nothing.</summary>
    public void showRewardAd(int rewardvalue)
    {
        Log.Write("will show Reward Ad");
        Volatile.Write(ref rewardNumber, rewardvalue);
        if (rewardVideoStatus() && !_showing)
        {
            PauseForVideo();
            _showing = true;
            rewardBasedVideo!.Show();
            if (rewardBasedVideo.IsLoaded())
            {
                // The network kept its video: nothing covers the window, so nothing may hold the game.
                ResumeAfterVideo();
            }
        }
        else
        {
            RequestRewardBasedVideo();
        }

        dataAnalysis.instance?.setRewardAdOrdered();
    }

    /// <summary>Interstitials are never shown: ordering one only reports it.</summary>
    public void ShowInter() => dataAnalysis.instance?.setInterstitialAdOrder();

    /// <summary>The banner stays hidden on every screen.</summary>
    public void showBannerAd(bool showit)
    {
    }

    /// <summary>The "More" button: reports the click and opens the cross-promoted game's page.</summary>
    public void CrossPromoNativeAdClicked()
    {
        dataAnalysis.instance?.setCrossPromoAdClicked();
        AppServices.OpenURL(Settings.CrossPromoUrl);
    }

    /// <summary>The house network has no mediation and no test suite; no consent is declared for anyone.</summary>
    public void ShowMediationTestSuite() => Log.Write("will show mediation test suite");

    // Set-up ---------------------------------------------------------------------------------------

    private void SetUpAdUnits()
    {
        Log.Write("showAds: setting up the rewarded video, interstitial and banner");

        // The house network mediates no other network, so no consent is declared on the player's behalf.
        rewardBasedVideo = network!.RewardedVideo;
        rewardBasedVideo.OnAdCompleted += HandleRewardBasedVideoCompleted;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLoaded += RewardBasedVideo_OnAdLoaded;
        rewardBasedVideo.OnAdFailedToLoad += RewardBasedVideo_OnAdFailedToLoad;
        RequestRewardBasedVideo();

        interstitial = network.CreateInterstitial(Settings.InterstitialUnitId);
        interstitial.OnAdFailedToLoad += Interstitial_OnAdFailedToLoad;
        interstitial.LoadAd();
        dataAnalysis.instance?.setInterstitialAdRequested();

        Log.Write("requested Banner Ad");
        bannerView = network.CreateBanner(Settings.BannerUnitId, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleOnAdLoaded;
        bannerView.OnAdFailedToLoad += BannerView_OnAdFailedToLoad;
        bannerView.LoadAd();
    }

    // Network events: any thread -------------------------------------------------------------------

    public void RewardBasedVideo_OnAdLoaded() => Post(_onLoadedMain);

    public void RewardBasedVideo_OnAdFailedToLoad(string message) => Post(() => Log.Write("Reward Ad Failed to load: " + message));

    public void HandleRewardBasedVideoCompleted()
    {
        rewardAdCompleted = true;
        Post(_completedMain);
    }

    public void HandleRewardBasedVideoClosed()
    {
        GameManager.instance?.HanldeAdClosedEvents(rewardAdCompleted, Volatile.Read(ref rewardNumber));
        rewardAdCompleted = false;
        Post(_afterCloseMain);
    }

    public void Interstitial_OnAdFailedToLoad(string message) => Post(() => Log.Write("Inter Ad Failed to load: " + message));

    public void HandleOnAdLoaded() => Post(_bannerLoadedMain);

    public void BannerView_OnAdFailedToLoad(string message) => Post(() => BannerFailedMain(message));

    // Their work on the main thread ----------------------------------------------------------------

    private void OnAdLoadedMain()
    {
        Log.Write("Reward Ad Loaded");
        UIHandler.instance?.updateRewardAdsButton();
    }

    private void AfterCloseMain()
    {
        Log.Write("Handled Reward Ad Closed ShowAds Script");
        ResumeAfterVideo();
        RequestRewardBasedVideo();
        UIHandler.instance?.updateRewardAdsButton();
    }

    private void BannerLoadedMain()
    {
        bannerloaded = true;
        _bannerBackoff = BannerRetryFirstSeconds;
        bannerView?.Hide();
        bannerView?.SetPosition(AdPosition.Bottom);
    }

    private void BannerFailedMain(string message)
    {
        Log.Write("Banner Ad failed to Load " + message);
        _bannerRetryIn = _bannerBackoff;
        _bannerBackoff = MathF.Min(_bannerBackoff * 2f, BannerRetryMaxSeconds);
    }

    private void Post(Action? work)
    {
        if (work != null)
        {
            _main?.Post(work);
        }
    }

    // The play and its music stand still under a video ---------------------------------------------

    private void PauseForVideo()
    {
        var ui = UIHandler.instance;
        if (ui != null && !ui.gameIsPaused)
        {
            ui.gameIsPaused = true;
            _pausedUi = ui;
        }

        var music = audioManager.Instance?.backGroundMusicAudio;
        if (music != null && music.State == AudioSource.PlayState.Playing)
        {
            music.Pause();
            _pausedMusic = music;
        }
    }

    private void ResumeAfterVideo()
    {
        _showing = false;
        if (_pausedUi != null && _pausedUi == UIHandler.instance)
        {
            _pausedUi.gameIsPaused = false;
        }

        _pausedUi = null;
        var audio = audioManager.Instance;
        if (_pausedMusic != null && audio != null && audio.backGroundMusicAudio == _pausedMusic && audio.musicEnabled)
        {
            _pausedMusic.UnPause();
        }

        _pausedMusic = null;
    }
}
