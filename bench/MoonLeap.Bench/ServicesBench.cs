using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap.Bench;

/// <summary>
/// The services as the frame feels them: the start-up that the first frame waits for, the main-thread cost
/// of one analytics report (the disk write is the worker's), and the slowest step while a remote
/// configuration server that never answers is asked and a push message is handled.
/// </summary>
internal static class ServicesBench
{
    private const int Starts = 20;
    private const int Reports = 20_000;
    private const int Steps = 300;

    public static void Run(TextWriter output)
    {
        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;

        // Every picture painted up front, as a windowed start paints what it shows: the banner finds its icon ready.
        GameArt.Load();
        try
        {
            var starts = new List<double>(Starts);
            for (var i = 0; i < Starts; i++)
            {
                using var run = new ServicesRun(null);
                starts.Add(run.StartMs);
            }

            starts.Sort();
            output.WriteLine($"services.startup_wait_ms {starts[starts.Count / 2]:F2} ms (median of {Starts}; the first, cold, {starts[^1]:F2})");

            using (var run = new ServicesRun(null))
            {
                var analytics = dataAnalysis.instance!;
                for (var i = 0; i < 2000; i++)
                {
                    analytics.setLevel_StartEvent("Level 1");
                }

                var watch = Stopwatch.StartNew();
                for (var i = 0; i < Reports; i++)
                {
                    analytics.setLevel_CompletedEvent("Level 3", i % 2 == 0, i);
                }

                output.WriteLine($"services.report_us {watch.Elapsed.TotalMicroseconds / Reports:F2} us (a two-event report, on the main thread)");
            }

            // A server that takes the connection and never answers: the fetch waits its 10 s on a worker.
            var silent = new TcpListener(IPAddress.Loopback, 0);
            silent.Start();
            try
            {
                using var run = new ServicesRun($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/config");
                new GameObject("RemoteConfig").AddComponent<fRemoteConfig>();
                new GameObject("CloudMessaging").AddComponent<cloudMessaging>();
                PushService.WriteToInbox(run.Run.DataFolder, new PushMessage { From = "moonleap", Notification = new PushNotification("Hi", "There") });
                var slowest = 0.0;
                var first = 0.0;
                var watch = new Stopwatch();
                for (var i = 0; i < Steps; i++)
                {
                    watch.Restart();
                    run.Host.Step();
                    var ms = watch.Elapsed.TotalMilliseconds;
                    if (i == 0)
                    {
                        first = ms;
                    }
                    else
                    {
                        slowest = Math.Max(slowest, ms);
                    }

                    Thread.Sleep(1);
                }

                output.WriteLine($"services.dead_server_slowest_step_ms {slowest:F2} ms (of {Steps - 1} steps after the scene's first, a push message and its banner among them)");
                output.WriteLine($"services.scene_start_step_ms {first:F2} ms (the step that starts the scene's remote configuration and messaging, cold)");
            }
            finally
            {
                silent.Stop();
            }
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
    }

    /// <summary>A host with the persistent record and the services started as the first scene starts them.</summary>
    private sealed class ServicesRun : IDisposable
    {
        private readonly ScratchDataFolder _folder = new("moonleap-bench-services-");

        public ServicesRun(string? configUrl)
        {
            var settings = new GameSettings();
            settings.RemoteConfig.Url = configUrl;
            Run = GameRun.Start(new GameRunOptions { DataFolder = _folder.Folder, Seed = 1, Settings = settings, Preferences = new Preferences(), RegisterScenes = SceneList.RegisterAll });
            Run.BootPersistent();
            new GameObject("dataAnalysis").AddComponent<dataAnalysis>();
            var watch = Stopwatch.StartNew();
            Host.Step();
            StartMs = watch.Elapsed.TotalMilliseconds;
            Host.Step();
        }

        public GameRun Run { get; }

        public Host Host => Run.Host;

        /// <summary>The first step, which waits for the services' start-up.</summary>
        public double StartMs { get; }

        public void Dispose()
        {
            Run.Dispose();
            _folder.Dispose();
        }
    }
}
