/*
 * Tests the house video network against a stepped game clock: loads are started, the game is
 * advanced by a number of frames, and the events that arrived are compared with the frames they
 * were due in. Events are expected on pool threads while the test drives the game from its own
 * thread, so what they record goes into concurrent queues or interlocked counters. A Journal ties
 * the two sides together by noting each event's name, its frame and whether it came on a wrong
 * thread. A video must be loaded, and the load's game time stepped through, before Show has
 * anything to play.
 */
using System.Collections.Concurrent;
using MoonLeap.Engine;
using MoonLeap.Game;
using MoonLeap.Game.Tests.Ui;
using static MoonLeap.Game.Tests.Services.VideoTestKit;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Services;

/// <summary>The house network on its own: load times and fill, the thread its events come on, and what a shown video does.</summary>
[Collection(OneAtATime.Name)]
public sealed class HouseVideoNetworkTests
{
    private sealed class Journal
    {
        private readonly int _mainThread = Environment.CurrentManagedThreadId;
        public readonly ConcurrentQueue<(string What, long Frame)> Events = new();
        /// <summary>
        /// Counts events raised outside the thread pool or on the test's own thread; the tests
        /// expect it to stay at 0.
        /// </summary>
        public int OffPool;

        public Action Note(string what) => () => Add(what);

        public void Add(string what)
        {
            // The main thread waits for an event that is due, so the frame read here is the one it is raised in.
            if (!Thread.CurrentThread.IsThreadPoolThread || Environment.CurrentManagedThreadId == _mainThread)
            {
                Interlocked.Increment(ref OffPool);
            }

            Events.Enqueue((what, Host.Current!.Clock.Frame));
        }
    }

    /// <summary>
    /// The seed is fixed so that the random load times and fills do not differ between runs. The
    /// caller disposes the network.
    /// </summary>
    private static HouseVideoNetwork Start(double fillRate = 1, double videoSeconds = 6)
    {
        var network = new HouseVideoNetwork(new HouseVideoOptions { FillRate = fillRate, VideoSeconds = videoSeconds, Seed = 11 });
        network.Initialize("moonleap-test");
        return network;
    }

    [Fact]
    public void Loads_take_half_a_second_to_two_seconds_of_game_time_and_report_on_pool_threads()
    {
        using var game = new UiGame(registerScenes: false);
        using var network = Start();
        var journal = new Journal();
        var start = game.Host.Clock.Frame;
        for (var i = 0; i < 24; i++)
        {
            var ad = network.CreateInterstitial("unit");
            ad.OnAdLoaded += journal.Note("loaded");
            ad.OnAdFailedToLoad += _ => journal.Add("failed");
            ad.LoadAd();
        }

        // The loads begin in the same frame, and 2.1 s lies just past the longest load of 2 s, so
        // one step call sees them finish.
        game.Step(Frames(2.1));
        var frames = journal.Events.Select(e => e.Frame - start).ToArray();
        Assert.Equal(24, journal.Events.Count(e => e.What == "loaded"));
        Assert.All(frames, f => Assert.InRange(f, Frames(0.5), Frames(2) + 1));
        // A constant load time would pass the range check above, so the earliest and latest must
        // also lie more than half a second apart.
        Assert.True(frames.Max() - frames.Min() > Frames(0.5), "the load times are not spread");
        Assert.Equal(0, journal.OffPool);
        Assert.Equal(0, network.LoadsUnderWay);
    }

    [Fact]
    public void With_no_fill_every_load_fails_with_no_fill_and_leaves_nothing_loaded()
    {
        using var game = new UiGame(registerScenes: false);
        using var network = Start(fillRate: 0);
        var messages = new ConcurrentQueue<string>();
        network.RewardedVideo.OnAdFailedToLoad += messages.Enqueue;
        for (var i = 0; i < 3; i++)
        {
            network.RewardedVideo.LoadAd("unit");
            game.Step(Frames(2.1));
        }

        Assert.Equal(new[] { "no fill", "no fill", "no fill" }, messages);
        Assert.False(network.RewardedVideo.IsLoaded());
        // Show with nothing loaded must leave the player idle.
        network.RewardedVideo.Show();
        Assert.False(network.Player!.isPlaying);
    }

    /// <summary>
    /// A negative closeAt means waiting for the automatic close. With a 6 s video, closing at 7 s
    /// comes after the end and still counts as completed, while closing at 2.5 s gives closed
    /// alone. The expected arrays also fix the order: completed comes before closed.
    /// </summary>
    [Theory]
    [InlineData(6.0, -1.0, new[] { "completed", "closed" })]
    [InlineData(6.0, 7.0, new[] { "completed", "closed" })]
    [InlineData(6.0, 2.5, new[] { "closed" })]
    [InlineData(1.0, -1.0, new[] { "completed", "closed" })]
    public void A_video_reports_completed_only_when_watched_to_its_end_and_always_closed(double seconds, double closeAt, string[] expected)
    {
        using var game = new UiGame(registerScenes: false);
        using var network = Start(videoSeconds: seconds);
        var journal = new Journal();
        var video = network.RewardedVideo;
        video.OnAdCompleted += journal.Note("completed");
        video.OnAdClosed += journal.Note("closed");
        video.LoadAd("unit");
        game.Step(Frames(2.1));
        Assert.True(video.IsLoaded());

        video.Show();
        var shownAt = game.Host.Clock.Frame;
        var player = network.Player!;
        Assert.True(player.screen!.activeSelf);
        // Showing uses up the loaded video, so another load would be needed before the next Show.
        Assert.False(video.IsLoaded());
        var closeEnd = closeAt < 0 ? seconds + HouseVideoPlayer.AutoCloseAfterEnd : closeAt;
        // Stops at whichever comes first: the player closing by itself or the planned closing
        // frame. In between, the close button must be visible exactly from CloseButtonAfter
        // onwards, checked at each frame.
        while (player.isPlaying && game.Host.Clock.Frame - shownAt < Frames(closeEnd))
        {
            game.Step();
            Assert.Equal(player.elapsed >= HouseVideoPlayer.CloseButtonAfter, player.closeButton!.gameObject.activeSelf);
        }

        if (player.isPlaying)
        {
            game.Click(player.closeButton!);
        }

        Assert.False(player.screen.activeSelf);
        Assert.Equal(expected, journal.Events.Select(e => e.What));
        var completed = journal.Events.Where(e => e.What == "completed").Select(e => e.Frame - shownAt).ToArray();
        if (completed.Length > 0)
        {
            // One frame of slack is allowed, since the end is noticed at a frame boundary.
            Assert.InRange(completed[0], Frames(seconds), Frames(seconds) + 1);
        }

        if (closeAt < 0)
        {
            var closed = journal.Events.Single(e => e.What == "closed").Frame - shownAt;
            Assert.InRange(closed, Frames(seconds + HouseVideoPlayer.AutoCloseAfterEnd), Frames(seconds + HouseVideoPlayer.AutoCloseAfterEnd) + 1);
        }

        Assert.Equal(0, journal.OffPool);
    }

    [Fact]
    public void A_playing_video_allocates_nothing_per_frame()
    {
        using var game = new UiGame(registerScenes: false);
        using var network = Start(videoSeconds: 30);
        network.RewardedVideo.LoadAd("unit");
        game.Step(Frames(2.1));
        network.RewardedVideo.Show();
        // The first 3 s are left out of the measurement so that one-time work, such as showing the
        // close button, is over. The measured 4 s end at about 7 s, well within the 30 s video.
        game.Step(Frames(3));

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(Frames(4));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(network.Player!.isPlaying);
    }

    [Fact]
    public void The_back_key_closes_a_video_once_its_close_button_is_there()
    {
        using var game = new UiGame(registerScenes: false);
        using var network = Start();
        var closed = 0;
        network.RewardedVideo.OnAdClosed += () => Interlocked.Increment(ref closed);
        network.RewardedVideo.LoadAd("unit");
        game.Step(Frames(2.1));
        network.RewardedVideo.Show();

        // Pressed in the frame of Show, before the close button is there, the key must do nothing;
        // one second later the same key closes the video.
        game.Back();
        Assert.True(network.Player!.isPlaying);
        game.Step(Frames(1));
        game.Back();
        Assert.False(network.Player.isPlaying);
        Assert.Equal(1, Volatile.Read(ref closed));
    }
}
