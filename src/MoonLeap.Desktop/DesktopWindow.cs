using System.Diagnostics;
using System.Numerics;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>A screenshot asked for (on the command line): the window's picture right after logic frame <see cref="Frame"/>.</summary>
public readonly record struct ScreenshotRequest(long Frame, string File);

/// <summary>
/// The game's window: a portrait 540×960 picture drawn into a render texture and scaled into a window
/// of any size with dark bars (letterboxing). A frame runs the logic steps that real time asks for
/// (fixed 1/60 s, see <see cref="FrameClock"/>), then draws the world and the canvases, then shows it.
/// F11 or Alt+Enter toggles full screen; F12 saves a screenshot in the screenshot folder; F9 asks for a replay file; losing focus or minimising
/// tells the game it went to the background.
/// </summary>
public sealed class DesktopWindow : IGameWindow, IDisposable
{
    public const int VirtualWidth = Canvas.ReferencePixelWidth;
    public const int VirtualHeight = Canvas.ReferencePixelHeight;

    /// <summary>A full-screen window on a 4K monitor needs at most three times the picture's own pixels to stay sharp.</summary>
    public const int MaxRenderScale = 3;

    /// <summary>The window is kept within this share of the monitor's height, title bar and task bar included.</summary>
    private const float MonitorFill = 0.9f;

    /// <summary>Drawing more often than the logic's 60 steps would only draw the same picture again.</summary>
    private const int FallbackFrameRate = 60;

    /// <summary>Drawn frames between sweeps of textures the game has let go.</summary>
    private const int TextureSweepFrames = 600;

    /// <summary>
    /// An idle picture is still drawn again every this many frames (four times a second): it repairs a
    /// window the system has lost the contents of, and bounds what a missed change could cost.
    /// </summary>
    private const int IdleRedrawFrames = 15;

    private static readonly Raylib_cs.Color BarColor = new(4, 5, 12, 255);

    // Straight alpha for colour, but alpha itself adds up, so the picture stays opaque where see-through things overlap.
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly RaylibInput _input;
    private readonly GpuTextures _textures = new();
    private readonly BlendSwitch _blend = new();
    private readonly IAudioBackend _audio;
    private readonly GameFont _font;
    private readonly GameFont _displayFont;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private RenderTexture2D _target;
    private int _renderScale;
    private readonly FocusTracker _focus = new();
    private readonly SceneFadePainter _sceneFade = new();
    private ScreenFade? _screenFade;
    private readonly PictureSignature _signature = new();
    private readonly int _frameRate;
    private bool _handCursor;
    private bool _disposed;
    private bool? _fullScreenAsked;
    private WindowPlace _windowedPlace;
    private Engine.Texture? _icon;

    private DesktopWindow(GameFont.Loading font, GameFont.Loading displayFont, RaylibInput input, IAudioBackend audio, int frameRate)
    {
        _frameRate = frameRate;
        _input = input;
        _audio = audio;
        _font = font.Finish();
        _displayFont = displayFont.Finish();
        FontMetrics.Register(_font, _displayFont);
        _world = new WorldRenderer(_textures, _blend);
        _ui = new UiRenderer(_textures, _blend, _font, _displayFont);
    }

    public IInputSource Input => _input;

    /// <summary>F9: the player asks for the last minute of input as a replay file.</summary>
    public event Action? ReplayKeyPressed
    {
        add => _input.ReplayKeyPressed += value;
        remove => _input.ReplayKeyPressed -= value;
    }

    public IAudioBackend Audio => _audio;

    /// <summary>Raised once, right after the first frame is shown: work that would slow the start down begins there.</summary>
    public event Action? FirstFrameShown;

    /// <summary>Figures of the last <see cref="Run"/>, for the log and the closing report.</summary>
    public WindowRunStats Stats { get; private set; }

    /// <summary>
    /// Opens the window (540×960, smaller on a short monitor), the sound device and the two fonts. Opening a
    /// window takes the system a good tenth of a second, so the rest of the start-up runs meanwhile on a
    /// worker thread: the fonts are rasterised, the sound device opened, and <paramref name="whileOpening"/>
    /// is given the window's input and sound to start the game with (it must not draw). An exception it
    /// throws comes out of this call, once the window is open.
    /// </summary>
    /// <param name="placement">Asked once the window is open (after <paramref name="whileOpening"/>): the place and
    /// full-screen state the player left it in. A place that fits no monitor now gives the default.</param>
    public static DesktopWindow Open(string title, string fontPath, string displayFontPath, Action<IInputSource, IAudioBackend>? whileOpening = null,
        Func<(WindowPlace? Place, bool FullScreen)>? placement = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var font = GameFont.BeginLoad(fontPath);
        var displayFont = GameFont.BeginLoad(displayFontPath);
        WarmUp.Start();
        var input = new RaylibInput();
        IAudioBackend audio = new SilentAudio();
        Exception? failure = null;
        var starter = new Thread(() =>
        {
            try
            {
                audio = RaylibAudio.Open();
                whileOpening?.Invoke(input, audio);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { Name = "start-up" };
        starter.Start();
        RenderThreads.Choose();
        Raylib.InitWindow(VirtualWidth, VirtualHeight, title);
        starter.Join();
        if (failure != null)
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }

            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }

        if (!Raylib.IsWindowReady())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            throw new WindowUnavailableException(string.IsNullOrEmpty(display)
                ? "no display to open the window on (DISPLAY is not set)"
                : $"the window could not be opened on display {display}");
        }

        if (RenderThreads.Settle() is { } renderer)
        {
            Log.Write($"window: drawn by {renderer}" + (Environment.GetEnvironmentVariable(RenderThreads.Variable) is { Length: > 0 } threads ? $" ({threads} threads)" : ""));
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(VirtualWidth / 4, VirtualHeight / 4);
        var (place, fullScreen) = placement?.Invoke() ?? (null, false);
        if (place is not { } p || !p.FitsOn(Monitors()))
        {
            FitToMonitor();
        }
        else
        {
            Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
        }

        // Frames are paced by the game's own sleep (see FramePacer), not raylib's, which spins through the end of each wait.
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var window = new DesktopWindow(font, displayFont, input, audio, refresh > 0 ? refresh : FallbackFrameRate);
        window._windowedPlace = CurrentPlace();
        if (fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return window;
    }

    /// <summary>The window fills its monitor. Set from the game, it switches at the start of the next drawn frame.</summary>
    public bool FullScreen
    {
        get => _fullScreenAsked ?? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set => _fullScreenAsked = value;
    }

    /// <summary>Told after full screen went on or off, by a key or by the game.</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>The window's place and size out of full screen: what to open it at next time (a minimised window keeps its last known one).</summary>
    public WindowPlace WindowedPlace =>
        Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized() ? _windowedPlace : CurrentPlace();

    private static WindowPlace CurrentPlace()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static WindowPlace[] Monitors()
    {
        var count = Raylib.GetMonitorCount();
        var monitors = new WindowPlace[Math.Max(0, count)];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new WindowPlace((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }

        return monitors;
    }

    private void SwitchFullScreen(bool on)
    {
        var now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (on == now)
        {
            return;
        }

        if (!now)
        {
            _windowedPlace = CurrentPlace();
        }

        Raylib.ToggleBorderlessWindowed();
        FullScreenChanged?.Invoke(on);
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        if (monitorHeight <= 0 || monitorHeight * MonitorFill >= VirtualHeight)
        {
            return;
        }

        var height = (int)(monitorHeight * MonitorFill);
        var width = height * VirtualWidth / VirtualHeight;
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
    }

    /// <summary>
    /// Shows a picture as the window's icon once something has painted it (looked at after each drawn frame):
    /// the first frame does not wait for a picture that only the task bar shows.
    /// </summary>
    public void SetIconWhenPainted(Engine.Texture picture) => _icon = picture;

    private void SetIconOncePainted()
    {
        if (_icon is { IsPainted: true } picture)
        {
            _icon = null;
            SetIcon(picture);
        }
    }

    /// <summary>Shows a picture as the window's icon (in the task bar and the window switcher).</summary>
    private static unsafe void SetIcon(Engine.Texture picture)
    {
        fixed (byte* pixels = picture.Pixels)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>
    /// Runs the game until the window is closed, the game quits or <paramref name="frameLimit"/> logic frames
    /// have run. Returns false when a screenshot could not be written.
    /// </summary>
    /// <param name="screenshotFolder">Where F12 saves its screenshots; none, no F12 screenshots.</param>
    /// <param name="screenshotTaken">Told after each F12 screenshot (the game logs its state beside the picture).</param>
    public bool Run(Host host, long? frameLimit, IReadOnlyList<ScreenshotRequest> screenshots, string? screenshotFolder = null, Action? screenshotTaken = null)
    {
        var shots = new List<ScreenshotRequest>(screenshots);
        shots.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        var nextShot = 0;
        var allWritten = true;

        var clock = new FrameClock();
        var owedSteps = 1; // the first frame runs the first step at once: something to draw straight away
        var stats = new StatsCounter();
        var done = false;
        var pacer = new FramePacer(_frameRate);
        var frameStart = Stopwatch.GetTimestamp();
        // The clock's remainder is kept half a step from the step boundary: a frame woken a little early
        // or late still runs one step, where a remainder at the boundary would flip between none and two.
        var phase = FrameClock.StepSeconds * 0.5;
        ulong drawnPicture = 0;
        var sinceDrawn = IdleRedrawFrames;

        while (!done)
        {
            if (Raylib.WindowShouldClose() || host.QuitRequested)
            {
                break;
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F11) || RaylibInput.AltEnterPressed())
            {
                _fullScreenAsked = !FullScreen;
            }

            if (_fullScreenAsked is { } asked)
            {
                _fullScreenAsked = null;
                SwitchFullScreen(asked);
            }

            var keyShot = screenshotFolder != null && Raylib.IsKeyPressed(KeyboardKey.F12);

            NotifyFocus(host);
            var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), VirtualWidth, VirtualHeight);
            _input.Sample(letterbox, VirtualWidth, VirtualHeight);

            var now = Stopwatch.GetTimestamp();
            var steps = owedSteps + clock.Advance(Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds + phase);
            frameStart = now;
            phase = 0;
            owedSteps = 0;
            string? shotFile = null;
            for (var s = 0; s < steps; s++)
            {
                host.Step();
                stats.Steps++;
                if (host.QuitRequested || (frameLimit is { } limit && host.Clock.Frame >= limit))
                {
                    done = true;
                }

                while (nextShot < shots.Count && shots[nextShot].Frame < host.Clock.Frame)
                {
                    Log.Warning($"screenshot of frame {shots[nextShot].Frame} skipped: that frame has passed");
                    nextShot++;
                    allWritten = false;
                }

                if (nextShot < shots.Count && shots[nextShot].Frame == host.Clock.Frame)
                {
                    // Draw this very frame for the picture; the steps left over run next frame.
                    shotFile = shots[nextShot++].File;
                    owedSteps = steps - s - 1;
                    break;
                }

                if (done)
                {
                    break;
                }
            }

            var scene = host.ActiveScene;
            if (scene != null)
            {
                _audio.Update(scene.AudioSources);
            }

            // A picture the same as the one on the screen is not drawn again (only now and then, see IdleRedrawFrames).
            var picture = _signature.Of(scene, host.PersistentScene, host.ScreenFade, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (picture == drawnPicture && ++sinceDrawn < IdleRedrawFrames && !keyShot && shotFile == null)
            {
                Raylib.PollInputEvents();
                stats.FrameSkipped();
                pacer.Wait();
                continue;
            }

            drawnPicture = picture;
            sinceDrawn = 0;

            // At its natural size the window shows the picture pixel for pixel: drawn straight into it, with
            // no picture in between to clear and copy.
            var direct = IsNatural(letterbox);
            KeepPictureForFade(host, scene, direct, letterbox.Scale);
            if (direct)
            {
                Raylib.BeginDrawing();
                DrawScene(scene, host.PersistentScene, 1);
            }
            else
            {
                DrawPicture(scene, host.PersistentScene, letterbox.Scale);
            }

            if (keyShot)
            {
                // The data folder's own screenshot folder, made at the first press: a link or a file there turns F12 off for the run.
                if (!DataSubfolder.TryPrepare(Path.GetDirectoryName(screenshotFolder!)!, Path.GetFileName(screenshotFolder!), out _, out var problem))
                {
                    Log.Error($"screenshots are off for this run: {problem}");
                    screenshotFolder = null;
                }
                else
                {
                    var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"moonleap-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                    if (WriteScreenshot(Path.Combine(screenshotFolder!, name), host.Clock.Frame, direct))
                    {
                        screenshotTaken?.Invoke();
                    }
                }
            }

            if (shotFile != null)
            {
                allWritten &= WriteScreenshot(shotFile, host.Clock.Frame, direct);
                // More screenshots may be due in the same frame.
                while (nextShot < shots.Count && shots[nextShot].Frame == host.Clock.Frame)
                {
                    allWritten &= WriteScreenshot(shots[nextShot++].File, host.Clock.Frame, direct);
                }
            }

            if (direct)
            {
                Raylib.EndDrawing();
            }
            else
            {
                Present(letterbox);
            }
            stats.FrameDrawn();
            if (stats.Drawn == 1)
            {
                FirstFrameShown?.Invoke();
            }

            if (stats.Drawn % TextureSweepFrames == 0)
            {
                _textures.ReleaseUnused();
            }

            UpdateCursor();
            SetIconOncePainted();
            pacer.Wait();
        }

        for (; nextShot < shots.Count; nextShot++)
        {
            Log.Warning($"screenshot of frame {shots[nextShot].Frame} not written: the run ended at frame {host.Clock.Frame}");
            allWritten = false;
        }

        Stats = stats.Finish();
        Log.Write(Stats.ToString());
        return allWritten;
    }

    /// <summary>When a scene is being left, its picture is drawn once more to be kept, and faded out over what follows.</summary>
    private void KeepPictureForFade(Host host, Scene? scene, bool direct, float windowScale)
    {
        _screenFade = host.ScreenFade;
        if (!direct)
        {
            EnsureTarget(windowScale);
        }

        var scale = direct ? 1 : _renderScale;
        if (_sceneFade.BeginCapture(host.ScreenFade, VirtualWidth * scale, VirtualHeight * scale))
        {
            DrawScene(scene, host.PersistentScene, scale);
            _sceneFade.EndCapture();
        }
    }

    /// <summary>The window going to the background pauses the game; coming back tells it so.</summary>
    private void NotifyFocus(Host host)
    {
        if (_focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
        {
            host.NotifyApplicationPause(_focus.Away);
        }
    }

    /// <summary>The window is exactly the picture's size: nothing to scale, no bars.</summary>
    private static bool IsNatural(Letterbox letterbox) =>
        letterbox.Scale == 1f && letterbox.Left == 0f && letterbox.Top == 0f
        && Raylib.GetRenderWidth() == VirtualWidth && Raylib.GetRenderHeight() == VirtualHeight;

    /// <summary>Draws the picture into the scaled picture texture, for a window of another size.</summary>
    private void DrawPicture(Scene? scene, Scene persistent, float windowScale)
    {
        EnsureTarget(windowScale);
        Raylib.BeginTextureMode(_target);
        DrawScene(scene, persistent, _renderScale);
        Raylib.EndTextureMode();
    }

    /// <summary>The world and the canvases, into whatever is being drawn to, <paramref name="scale"/> pixels a picture pixel.</summary>
    private void DrawScene(Scene? scene, Scene persistent, int scale)
    {
        // Where the sky or a menu's backdrop covers the whole picture, clearing it first would only fill every pixel twice.
        if (!WorldRenderer.CoversScreen(scene, VirtualWidth, VirtualHeight) && !UiRenderer.CoversScreen(scene, persistent, VirtualWidth, VirtualHeight))
        {
            Raylib.ClearBackground(Colors.ToRaylib(WorldRenderer.Background(scene)));
        }

        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, scale));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (scene != null)
        {
            _world.Draw(scene, VirtualWidth, VirtualHeight, scale);
            _ui.Draw(scene, persistent, VirtualWidth, scale);
        }

        if (_screenFade != null)
        {
            _sceneFade.Draw(_screenFade, VirtualWidth, VirtualHeight);
        }

        Raylib.EndBlendMode();
        Raylib.EndMode2D();
    }

    /// <summary>The picture is drawn at the window's scale (rounded up), so a large or full-screen window stays sharp.</summary>
    private void EnsureTarget(float windowScale)
    {
        var scale = Math.Clamp((int)MathF.Ceiling(windowScale - 0.05f), 1, MaxRenderScale);
        if (scale == _renderScale && _target.Id != 0)
        {
            return;
        }

        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _renderScale = scale;
        _target = Raylib.LoadRenderTexture(VirtualWidth * scale, VirtualHeight * scale);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private void Present(Letterbox letterbox)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        var texture = _target.Texture;
        // Render textures are stored upside down: a negative source height turns them the right way up.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var dest = new Rectangle(letterbox.Left, letterbox.Top, letterbox.Width, letterbox.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <param name="fromWindow">The picture was drawn straight into the window: read it back from there (drawn, not yet shown).</param>
    private bool WriteScreenshot(string file, long frame, bool fromWindow)
    {
        Raylib_cs.Image image;
        if (fromWindow)
        {
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
        }
        else
        {
            image = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.ImageFlipVertical(ref image);
        }

        try
        {
            if (image.Width != VirtualWidth || image.Height != VirtualHeight)
            {
                Raylib.ImageResize(ref image, VirtualWidth, VirtualHeight);
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var full = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"screenshot of frame {frame} could not be written to {full}");
                return false;
            }

            Log.Write($"screenshot of frame {frame} written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot of frame {frame} could not be written to {file}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void UpdateCursor()
    {
        if (_ui.HoveringButton == _handCursor)
        {
            return;
        }

        _handCursor = _ui.HoveringButton;
        Raylib.SetMouseCursor(_handCursor ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _sceneFade.Dispose();
        _textures.Dispose();
        _font.Dispose();
        _displayFont.Dispose();
        (_audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Counts drawn frames and logic steps, and the slowest second of drawing.</summary>
    private sealed class StatsCounter
    {
        /// <summary>The CPU figure leaves out the first seconds: start-up and the first uploads are measured apart.</summary>
        private const double CpuWarmupSeconds = 2.0;

        private readonly long _start = Stopwatch.GetTimestamp();
        private long _secondStart = Stopwatch.GetTimestamp();
        private int _inSecond;
        private int _slowestSecond = int.MaxValue;
        private double _firstFrameMs = -1;
        private readonly List<int> _perSecond = new(64);
        private TimeSpan _cpuAtWarm;
        private long _warmStart;
        private long _drawnAtWarm = -1;

        public long Drawn;
        public long Steps;
        public long Skipped;

        public void FrameSkipped() => Skipped++;

        public void FrameDrawn()
        {
            Drawn++;
            var now = Stopwatch.GetTimestamp();
            if (_firstFrameMs < 0)
            {
                _firstFrameMs = SinceProcessStart();
                Log.Write($"window: first frame drawn {_firstFrameMs:0} ms after start");
            }

            if (_drawnAtWarm < 0 && Stopwatch.GetElapsedTime(_start, now).TotalSeconds >= CpuWarmupSeconds)
            {
                _drawnAtWarm = Drawn;
                _warmStart = now;
                _cpuAtWarm = Environment.CpuUsage.TotalTime;
            }

            _inSecond++;
            if (Stopwatch.GetElapsedTime(_secondStart, now).TotalSeconds >= 1.0)
            {
                if (_perSecond.Count < _perSecond.Capacity)
                {
                    _perSecond.Add(_inSecond);
                }

                // The first second holds the start-up; it does not count as a slow second.
                if (Stopwatch.GetElapsedTime(_start, now).TotalSeconds > 2.0)
                {
                    _slowestSecond = Math.Min(_slowestSecond, _inSecond);
                }

                _inSecond = 0;
                _secondStart = now;
            }
        }

        public WindowRunStats Finish()
        {
            var seconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
            if (_perSecond.Count > 0)
            {
                Log.Write("window: frames drawn each second: " + string.Join(' ', _perSecond));
            }

            if (Skipped > 0)
            {
                Log.Write($"window: {Skipped} frames not drawn again: the picture had not changed");
            }

            if (_drawnAtWarm >= 0 && Drawn > _drawnAtWarm)
            {
                var frames = Drawn - _drawnAtWarm;
                var cpuMs = (Environment.CpuUsage.TotalTime - _cpuAtWarm).TotalMilliseconds / frames;
                var fps = frames / Stopwatch.GetElapsedTime(_warmStart).TotalSeconds;
                // The bench reads this line beside the reference program's line of the same shape.
                Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window: cpu {cpuMs:0.00} ms per drawn frame over {frames} frames ({fps:0.0} fps)"));
            }

            return new WindowRunStats(Drawn, Steps, seconds, _firstFrameMs, _slowestSecond == int.MaxValue ? -1 : _slowestSecond);
        }

        private static double SinceProcessStart()
        {
            try
            {
                using var self = Process.GetCurrentProcess();
                return (DateTime.Now - self.StartTime).TotalMilliseconds;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                return 0;
            }
        }
    }
}

/// <summary>What a windowed run drew: frames, logic steps, time, start-up to the first frame, and the slowest whole second.</summary>
public readonly record struct WindowRunStats(long FramesDrawn, long Steps, double Seconds, double FirstFrameMs, int SlowestSecondFrames)
{
    public double FramesPerSecond => Seconds > 0 ? FramesDrawn / Seconds : 0;

    public double StepsPerSecond => Seconds > 0 ? Steps / Seconds : 0;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"window: {FramesDrawn} frames drawn in {Seconds:0.00} s ({FramesPerSecond:0.0} fps, slowest second {SlowestSecondFrames}), {Steps} logic steps ({StepsPerSecond:0.0} a second), first frame {FirstFrameMs:0} ms after start");
}
