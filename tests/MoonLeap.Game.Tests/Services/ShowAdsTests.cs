using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Game.Tests.Ui;
using static MoonLeap.Game.Tests.Services.VideoTestKit;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

/// <summary>The advert wrapper on the house network, through the real menu and in-level screens.</summary>
[Collection(OneAtATime.Name)]
public sealed class ShowAdsTests
{
    private static UiGame StartAtMenu(out showAds ads, out HouseVideoNetwork network, double fillRate = 1)
    {
        var game = new UiGame();
        (ads, network) = AddHouseAds(game, fillRate);
        game.Host.LoadSceneNow(GameScenes.MainMenu);
        LevelSelector.Instance ??= new GameObject("Loader").AddComponent<LevelSelector>();
        game.Step();
        return game;
    }

    [Fact]
    public void The_coins_video_is_usable_once_loaded_and_watched_to_the_end_pays_40_coins()
    {
        using var game = StartAtMenu(out var ads, out var network);
        var button = UIHandler.instance!.adsButtons!;
        var music = audioManager.Instance!.backGroundMusicAudio!;
        Assert.False(button.interactable);
        game.Record.TotalCoins = 100;

        StepUntilLoaded(game, ads);
        Assert.True(button.interactable);
        Assert.Contains("Reward Ad Loaded", Log.RecentLines());

        game.Click(button);
        Assert.True(ads.IsShowingVideo);
        Assert.Equal(AudioSource.PlayState.Paused, music.State);

        WatchToTheEnd(game, network);
        game.Step();
        Assert.Equal(140, game.Record.TotalCoins);
        Assert.Equal(1, game.Record.totalWatchedRewardAds);
        Assert.Equal(1, game.Record.totalCoinsAds);
        Assert.Equal("140", UIHandler.instance!.TotalCoinsText!.text);
        Assert.False(ads.IsShowingVideo);
        Assert.Equal(AudioSource.PlayState.Playing, music.State);
        Assert.Equal(1, Count("Handled Reward Ad completion ShowAds Script"));
        Assert.Equal(1, Count("Handled Reward Ad Closed ShowAds Script"));

        // The next video is asked for at once and makes the button usable again.
        Assert.Equal(2, Count("Requesting Reward Ad"));
        Assert.False(button.interactable);
        StepUntilLoaded(game, ads);
        Assert.True(button.interactable);

        // The next video closed early pays nothing: the last one's "watched to the end" does not carry over.
        game.Click(button);
        game.Step(Frames(2));
        game.Back();
        game.Step();
        Assert.Equal(140, game.Record.TotalCoins);
        Assert.Equal(1, game.Record.totalWatchedRewardAds);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_s_coins_count_up_on_the_balance_over_half_a_second_ticking_under_the_sound_setting(bool sound)
    {
        using var game = StartAtMenu(out var ads, out var network);
        game.Record.TotalCoins = 10;
        game.Record.sound = sound;
        audioManager.Instance!.soundEnabled = sound;
        UIHandler.instance!.UpdateCoinUI();
        game.Step();
        var count = UIHandler.instance.TotalCoinsText!.GetComponent<CountUp>()!;
        var tick = audioManager.Instance.tickSoundAudio!;
        Assert.Equal(10, count.ShownValue);

        StepUntilLoaded(game, ads);
        Assert.Equal(AudioSource.PlayState.Stopped, tick.State);
        game.Click(UIHandler.instance.adsButtons!);
        WatchToTheEnd(game, network);
        var seen = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            game.Step();
            seen.Add(count.ShownValue);
        }

        // The balance is 50 at once; what is drawn climbs there from 10 in order, and rests there after half a second.
        Assert.Equal("50", UIHandler.instance.TotalCoinsText.text);
        Assert.Equal(seen.Order(), seen);
        Assert.True(seen.Count(v => v > 10 && v < 50) >= 10, string.Join(" ", seen));
        Assert.Equal(50, seen[(int)(CountUp.CountSeconds * 60f) + 2]);
        Assert.Equal("50", count.shown!.text);
        Assert.Equal(sound, tick.State == AudioSource.PlayState.Playing);

        // A coin or two shows at once.
        game.Record.TotalCoins = 52;
        UIHandler.instance.UpdateCoinUI();
        game.Step(2);
        Assert.Equal(52, count.ShownValue);
    }

    [Fact]
    public void Showing_a_video_before_one_is_loaded_asks_for_one_and_shows_nothing()
    {
        using var game = StartAtMenu(out var ads, out _, fillRate: 0);
        var asked = Count("Requesting Reward Ad");

        ads.showRewardAd(1);

        Assert.Equal(asked + 1, Count("Requesting Reward Ad"));
        Assert.False(ads.IsShowingVideo);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_back_key_during_a_video_closes_it_instead_of_quitting()
    {
        using var game = StartAtMenu(out var ads, out var network);
        game.Record.TotalCoins = 100;
        StepUntilLoaded(game, ads);
        game.Click(UIHandler.instance!.adsButtons!);
        game.Step(Frames(2));

        game.Back();
        game.Step();
        Assert.False(network.Player!.isPlaying);
        Assert.False(game.Host.QuitRequested);
        Assert.Equal(100, game.Record.TotalCoins);
        Assert.Equal(0, game.Record.totalWatchedRewardAds);
        Assert.Contains("Called Reward not completed", Log.RecentLines());
        Assert.DoesNotContain("Handled Reward Ad completion ShowAds Script", Log.RecentLines());

        // Nothing covers the menu any more: the back key is the menu's again.
        game.Back();
        Assert.True(game.Host.QuitRequested);
    }

    /// <summary>The in-level videos: the revive (2), double coins (3) and the three characters (4 to 6).</summary>
    [Theory]
    [InlineData(2, null)]
    [InlineData(3, "doubleCoins")]
    [InlineData(4, "uriel")]
    [InlineData(5, "tlaloc")]
    [InlineData(6, "pelor")]
    public void Every_in_level_video_pays_its_reward_through_the_real_dialogs(int number, string? offer)
    {
        using var game = new UiGame(registerScenes: false);
        var (ads, network) = AddHouseAds(game);
        var play = new StillPlayFixture(game);
        StepUntilLoaded(game, ads);
        game.Record.TotalCoins = 100;
        game.Save.currentCoins = 12;

        if (offer == null)
        {
            play.Die();
            Assert.True(play.Shown(play.Ui.ReviveScreen));
            game.Click(play.Ui.confirmReviveButton!);
        }
        else
        {
            play.Ui.showVideoOffer(offer);
            Assert.Equal(number, play.Ui.videoOfferNumber);
            game.Click(play.Ui.videoOfferConfirmButton!);
        }

        Assert.True(play.Ui.gameIsPaused);
        WatchToTheEnd(game, network);
        game.Step();
        Assert.False(play.Ui.gameIsPaused);
        Assert.Equal(1, game.Record.totalWatchedRewardAds);
        Assert.Contains("in main thread func", Log.RecentLines());
        Assert.False(play.Shown(play.Ui.ReviveScreen));
        Assert.False(play.Shown(play.Ui.videoOfferScreen));
        switch (number)
        {
            case 2:
                Assert.False(play.Ball.stop);
                Assert.True(play.Ball.Push);
                Assert.Equal(1, Ball.Shileded);
                Assert.Equal(1, game.Record.totalReviveAds);
                Assert.Null(game.Save.CurrentScreen);
                break;
            case 3:
                Assert.Equal(112, game.Record.TotalCoins);
                Assert.Equal(1, game.Record.totalDoubleAds);
                Assert.True(play.Shown(play.Ui.endScreen));
                break;
            default:
                Assert.True(game.Gm.checkCharacterLock(offer!));
                Assert.Equal(offer, game.Record.selectedCharacter);
                Assert.Equal(1, game.Record.totalUnlockedCharactersByAds);
                Assert.Equal(100, game.Record.TotalCoins);
                Assert.True(play.Shown(play.Ui.endScreen));
                Assert.Equal("EndScreen", game.Save.CurrentScreen);
                break;
        }
    }

    [Fact]
    public void The_autopilot_watches_the_video_offer_after_a_won_level()
    {
        using var game = new UiGame();
        var (_, network) = AddHouseAds(game);
        game.Gm.Levels.AddRange(LevelFiles.LoadShipped());
        game.Gm.GameMode = 1;
        game.Gm.CurrentLevel = game.Gm.Levels.First(l => l.Stage_Number == 1);
        game.Record.numberOfPlayedGames = 3;
        game.Record.gameNumberForVideoOffer = 3;
        game.Record.lastVideoOfferItem = "doubleCoins";
        var bot = new Autopilot.Pilot(7) { RestartAfterEnd = false };
        game.Input.OnPoll = bot.Drive;
        game.Host.LoadSceneNow(GameScenes.Gameplay);

        var ui = UIHandler.instance!;
        StepUntil(game, () => network.Player!.isPlaying, Frames(240), "a video offer watched after the win");
        Assert.True(Ball.Instance!.win);
        Assert.Equal(4, ui.videoOfferNumber);
        StepUntil(game, () => ui.endScreen!.activeSelf, Frames(10), "the end screen after the video");
        Assert.True(game.Gm.checkCharacterLock("uriel"));
        Assert.Equal(1, game.Record.totalUnlockedCharactersByAds);
        Assert.Equal(" You Win \n", ui.gameOverText!.text);
    }

    [Fact]
    public void Without_fill_every_video_button_stays_disabled_and_deaths_fall_back_to_coins_or_the_end_screen()
    {
        using var game = new UiGame();
        var (ads, _) = AddHouseAds(game, fillRate: 0);
        game.Host.LoadSceneNow(GameScenes.MainMenu);
        game.Step(Frames(5));
        Assert.False(UIHandler.instance!.adsButtons!.interactable);
        Assert.False(ads.rewardVideoStatus());
        Assert.Contains("Reward Ad Failed to load: no fill", Log.RecentLines());

        var play = new StillPlayFixture(game);
        game.Record.TotalCoins = 100;
        play.Die();
        Assert.True(play.Shown(play.Ui.coinsReviveScreen));
        game.Click(play.Ui.cancelCoinsReviveButton!);
        Assert.True(play.Shown(play.Ui.endScreen));
        play.Ui.endScreen!.SetActive(false);
        game.Step(Frames(2.1));

        play.Die();
        Assert.False(play.Shown(play.Ui.ReviveScreen));
        Assert.True(play.Shown(play.Ui.endScreen));
        Assert.Equal(3, Count("Requesting Reward Ad"));
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("https://example.com/moonleap-two")]
    public void The_More_button_is_there_only_with_a_link_and_opens_it(string? link)
    {
        var opened = new List<string>();
        using var game = new UiGame(urlOpener: new UrlOpener((_, url) => opened.Add(url)), settings: s => s.Adverts.CrossPromoUrl = link);
        AddHouseAds(game);
        game.Host.LoadSceneNow(GameScenes.MainMenu);
        game.Step();
        var button = UIHandler.instance!.crossPromoNativeAdButton;
        Assert.Equal(link != null, SceneManager.ActiveScene!.Find("CrossPromoButton") != null);
        Assert.Equal(link != null, SceneManager.ActiveScene!.Find("CaptionMore") != null);
        if (link != null)
        {
            game.Click(button!);
            Assert.Equal(new[] { link }, opened);
        }
        else
        {
            Assert.Null(button);
        }
    }

    [Fact]
    public void The_network_starts_once_per_run_and_a_second_wrapper_removes_itself()
    {
        using var game = new UiGame(registerScenes: false);
        var network = new FakeNetwork();
        var first = AddAds(game, network);
        Assert.Equal(1, network.Initializations);
        Assert.True(game.Save.InitializedBillboard);
        Assert.Same(first, showAds.Instance);
        Assert.Same(first, RewardedVideo.Current);

        var other = new FakeNetwork();
        var second = AddAds(game, other);
        game.Step();
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, showAds.Instance);
        Assert.Equal(0, other.Initializations);

        // Even a wrapper made again after the first is gone leaves the network started once.
        GameObject.Destroy(first.gameObject);
        game.Step();
        var third = AddAds(game, other);
        Assert.Same(third, showAds.Instance);
        Assert.Equal(0, other.Initializations);
        Assert.Equal(3, Count("ShowAds Awake"));
    }

    [Fact]
    public void Events_from_many_threads_while_frames_run_are_all_handled_on_the_main_thread()
    {
        using var game = new UiGame();
        var network = new FakeNetwork();
        network.Video.MainThreadId = Environment.CurrentManagedThreadId;
        AddAds(game, network);
        game.Host.LoadSceneNow(GameScenes.MainMenu);
        game.Step();
        var checksBefore = network.Video.LoadedChecks;
        Log.ClearRecent();

        const int Threads = 8;
        const int PerThread = 100;
        using var start = new Barrier(Threads + 1);
        var raisers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < PerThread; i++)
            {
                if (((t + i) & 1) == 0)
                {
                    network.Video.RaiseLoaded();
                }
                else
                {
                    network.Video.RaiseFailed("busy " + t);
                }
            }
        })).ToArray();
        foreach (var r in raisers)
        {
            r.Start();
        }

        start.SignalAndWait();
        while (raisers.Any(r => r.IsAlive))
        {
            game.Step();
        }

        game.Step();
        Assert.Equal(Threads * PerThread / 2, Count("Reward Ad Loaded"));
        Assert.Equal(Threads * PerThread / 2, Log.RecentLines().Count(l => l.StartsWith("Reward Ad Failed to load: busy ", StringComparison.Ordinal)));

        // Each loaded event refreshed the button from the main thread.
        Assert.Equal(Threads * PerThread / 2, network.Video.LoadedChecks - checksBefore);
        Assert.Equal(0, network.Video.LoadedChecksOffMainThread);
        Assert.Equal(0, game.Host.MainThread.Pending);

        // A watched video's two events from another thread: one payment, on the next frame.
        network.Video.Loaded = true;
        UIHandler.instance!.watchCoinVideo();
        var closer = new Thread(() =>
        {
            network.Video.RaiseCompleted();
            network.Video.RaiseClosed();
        });
        closer.Start();
        closer.Join();
        var coins = game.Record.TotalCoins;
        game.Step();
        Assert.Equal(coins + 40, game.Record.TotalCoins);
        Assert.Equal(1, game.Record.totalCoinsAds);
    }
}
