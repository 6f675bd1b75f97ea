using System.Diagnostics;
using System.Numerics;
using MoonLeap.Engine;
using Raylib_cs;

namespace MoonLeap.Desktop;

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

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
        var shots = new ScreenshotSchedule(screenshots, screenshotFolder);
        var stats = new FrameStats();
        var pacer = new FramePacer(_frameRate);
        var steps = new LogicSteps();
        var idle = new IdleRedraw();
        var done = false;
        while (!done && !Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            var keyShot = HandleWindowKeys(shots);
            NotifyFocus(host);
            var letterbox = SampleInput();
            var shotFile = Update(host, steps, shots, stats, frameLimit, ref done);

            // A picture the same as the one on the screen is not drawn again (only now and then).
            var scene = host.ActiveScene;
            var picture = _signature.Of(scene, host.PersistentScene, host.ScreenFade, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (!idle.ShouldDraw(picture, keyShot || shotFile != null))
            {
                Raylib.PollInputEvents();
                stats.FrameSkipped();
                pacer.Wait();
                continue;
            }

            // At its natural size the window shows the picture pixel for pixel: drawn straight into it, with
            // no picture in between to clear and copy.
            var direct = IsNatural(letterbox);
            Draw(host, scene, direct, letterbox.Scale);
            WriteScreenshots(host.Clock.Frame, shots, keyShot, shotFile, direct, screenshotTaken);
            Present(direct, letterbox);
            AfterPresent(stats);
            pacer.Wait();
        }

        shots.RunEnded(host.Clock.Frame);
        Stats = stats.Finish();
        Log.Write(Stats.ToString());
        return shots.AllWritten;
    }

    /// <summary>F11 or Alt+Enter switches full screen (as does the game, through <see cref="FullScreen"/>); returns whether F12 asks for a screenshot.</summary>
    private bool HandleWindowKeys(ScreenshotSchedule shots)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || RaylibInput.AltEnterPressed())
        {
            _fullScreenAsked = !FullScreen;
        }

        if (_fullScreenAsked is { } asked)
        {
            _fullScreenAsked = null;
            SwitchFullScreen(asked);
        }

        return shots.KeyShotsOn && Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    /// <summary>The input of this frame, in the picture's points through the letterbox the window shows it in.</summary>
    private Letterbox SampleInput()
    {
        var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), VirtualWidth, VirtualHeight);
        _input.Sample(letterbox, VirtualWidth, VirtualHeight);
        return letterbox;
    }

    /// <summary>
    /// Runs the logic steps real time asks for, then updates the sound. A screenshot due ends the steps early,
    /// so that very frame is drawn: the file is returned and the steps left over run next frame.
    /// </summary>
    /// <param name="done">Set when the game quit or the frame limit was reached: this frame is the last.</param>
    private string? Update(Host host, LogicSteps steps, ScreenshotSchedule shots, FrameStats stats, long? frameLimit, ref bool done)
    {
        string? shotFile = null;
        var count = steps.Take(Stopwatch.GetTimestamp());
        for (var s = 0; s < count; s++)
        {
            host.Step();
            stats.Steps++;
            if (host.QuitRequested || (frameLimit is { } limit && host.Clock.Frame >= limit))
            {
                done = true;
            }

            shotFile = shots.DueAfterStep(host.Clock.Frame);
            if (shotFile != null)
            {
                steps.Owe(count - s - 1);
                break;
            }

            if (done)
            {
                break;
            }
        }

        if (host.ActiveScene is { } scene)
        {
            _audio.Update(scene.AudioSources);
        }

        return shotFile;
    }

    /// <summary>The scene, straight into the window (left open for the screenshots) or into the scaled picture.</summary>
    private void Draw(Host host, Scene? scene, bool direct, float windowScale)
    {
        KeepPictureForFade(host, scene, direct, windowScale);
        if (direct)
        {
            Raylib.BeginDrawing();
            DrawScene(scene, host.PersistentScene, 1);
        }
        else
        {
            DrawPicture(scene, host.PersistentScene, windowScale);
        }
    }

    /// <summary>The drawn picture, before it is shown: an F12 screenshot, then the ones asked for at this frame.</summary>
    private void WriteScreenshots(long frame, ScreenshotSchedule shots, bool keyShot, string? shotFile, bool direct, Action? screenshotTaken)
    {
        if (keyShot && shots.KeyShotFile() is { } keyFile && WriteScreenshot(keyFile, frame, direct))
        {
            screenshotTaken?.Invoke();
        }

        // More screenshots may be due in the same frame.
        for (var file = shotFile; file != null; file = shots.NextDueAt(frame))
        {
            shots.Written(WriteScreenshot(file, frame, direct));
        }
    }

    private void Present(bool direct, Letterbox letterbox)
    {
        if (direct)
        {
            Raylib.EndDrawing();
        }
        else
        {
            PresentPicture(letterbox);
        }
    }

    /// <summary>After the first frame shown, the start-up's slower work begins; now and then textures let go of are freed.</summary>
    private void AfterPresent(FrameStats stats)
    {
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

    private void PresentPicture(Letterbox letterbox)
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
}
