using System.Diagnostics;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Raylib_cs;
using Debug = Crowbot.Platform.Core.Debug;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// Runs the world in a raylib window: the same frame as <see cref="HeadlessHost"/>, fed with real
/// frame times, with the render system drawing every enabled camera and then the overlays at the
/// frame's render point. F11 and Alt+Enter toggle fullscreen; Escape belongs to the game; closing the
/// window or <see cref="Application.Quit"/> ends <see cref="Run()"/>. Each world gets an audio system
/// with the sound device opened (silent when there is none). Layout uses the screen size
/// (<see cref="Screen.width"/>), drawing the render size, which is larger on a high-DPI display.
/// The host is the <see cref="Display"/> of its worlds, so a settings screen can switch the window mode, vsync and
/// the frame cap while the game runs. It runs the world it is given (by default the one current where it is made,
/// so what the program set up before opening the window, such as the preference store and the scenes, is there).
/// </summary>
public sealed class DesktopHost : IDisposable, IDisplayBackend
{
    private readonly DesktopHostOptions _options;
    private readonly RaylibRenderBackend _backend = new();
    private readonly Stopwatch _clock = new();
    private double _lastFrame;
    private bool _disposed;
    private WindowMode _mode;
    private int _windowedWidth, _windowedHeight;
    private int _frameCap;

    public DesktopHost(DesktopHostOptions? options = null, World? world = null)
    {
        _options = options ?? new DesktopHostOptions();
        if (RaylibContext.IsOpen) throw new InvalidOperationException("a window is already open in this process");
        // Without a display the window library fails to start and raylib goes on into a crash: ask first.
        if (DisplayProbe.WhyNoDisplay() is { } noDisplay) throw new NoDisplayException(noDisplay);
        World first = world ?? World.ForNewHost(this);

        ConfigFlags flags = 0;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        int samples;
        using (first.Enter()) samples = QualitySettings.AntiAliasingOf(_options.Quality ?? QualitySettings.GetQualityLevel(), _options.ExpectedRenderer);
        if (samples > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            throw new InvalidOperationException("the window could not be opened (no display?)");
        }
        RaylibContext.IsOpen = true;
        if (!GraphicsDevice.Read()) Debug.LogWarning("[render] the GL strings could not be read; the renderer stays unknown");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(1, 1);
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        if (_options.WindowMode != WindowMode.Windowed) SetWindowMode(_options.WindowMode);
        SetFrameCap(_options.FrameCap);

        _backend.Load();
        Use(first);
        UpdateScreen();
        Application.isFocused = true;

        Debug.Log("[render] " + GraphicsDevice.renderer + " (" + GraphicsDevice.vendor + ", " + GraphicsDevice.version + ")" +
                  (GraphicsDevice.isSoftware ? ", a software renderer" : ""));
        using (first.Enter()) ChooseAntiAliasing(samples);
        Debug.Log("[host] window " + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight() +
                  " (render " + Raylib.GetRenderWidth() + "x" + Raylib.GetRenderHeight() + "), font: " +
                  (Fonts.Default.isTrueType ? Fonts.Default.path : "raylib built-in"));
    }

    /// <summary>
    /// Logs the smoothing the window got and, when the renderer turned out other than expected (a first start, or a
    /// new graphics card), remembers it so the next start asks for the right multisampling.
    /// </summary>
    private void ChooseAntiAliasing(int asked)
    {
        string renderer = GraphicsDevice.renderer;
        int wanted = QualitySettings.AntiAliasingFor(renderer);
        Debug.Log("[render] anti-aliasing: " + (asked > 0 ? asked + "x multisampling" : QualitySettings.DescribeAntiAliasing(renderer)) +
                  (wanted != asked ? "; " + (wanted > 0 ? wanted + "x multisampling" : "none") + " from the next start" : ""));
        if (_options.Settings is { } s && renderer.Length > 0 && s.GraphicsRenderer != renderer && _options.Frames == 0)
        {
            s.GraphicsRenderer = renderer;
            s.Save();
        }
    }

    public World World { get; private set; } = null!;

    public RenderSystem Renderer { get; private set; } = null!;

    /// <summary>The raylib backend the window's render system draws through (the benchmarks look inside it).</summary>
    internal RaylibRenderBackend RenderBackend => _backend;

    public DesktopHostOptions Options => _options;

    /// <summary>Frames run by this host so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Replaces the world by a fresh one (with the same scenes) drawn in the same window. Opening and closing raylib
    /// windows many times in one process is not reliable (GLFW on some X servers crashes), so window tests share one
    /// host and start each test from here or from <see cref="Use"/>.
    /// </summary>
    public void ResetWorld() => Use(new World(World?.Scenes));

    /// <summary>
    /// Runs <paramref name="world"/> in the window from now on (and makes it the current world here); the world
    /// run until now is disposed. A window test prepares its own world (store, settings, scenes) and hands it over.
    /// </summary>
    public void Use(World world)
    {
        if (!ReferenceEquals(World, world)) World?.Dispose();
        World = world;
        world.TakenBy(this);
        World.Current = world;
        RaylibContext.WindowWorld = world;
        using WorldScope scope = world.Enter();
        if (_options.Quality is { } q) QualitySettings.SetQualityLevel(q);
        Renderer = world.GetSystem<RenderSystem>();
        Renderer.Backend = _backend;
        world.GetSystem<UI.UISystem>().Painter = UI.RaylibUiPainter.Shared;
        Renderer.AddOverlay(_counter);
        // Without a sound device the audio system logs once and plays on silently.
        if (_options.Audio) world.GetSystem<AudioSystem>().OpenDevice();
        ApplySettings();
        Display.Attach(this);
        FramesRun = 0;
    }

    /// <summary>
    /// Gives the window its icon (title bar, task bar and task switcher; GLFW copies the pixels). A macOS window shows
    /// the application's own icon instead and ignores this.
    /// </summary>
    public unsafe void SetWindowIcon(PixelImage icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        fixed (byte* p = icon.rgba)
        {
            Raylib.SetWindowIcon(new Image { Data = p, Width = icon.width, Height = icon.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>How the window sits now.</summary>
    public WindowMode WindowMode => _mode;

    /// <summary>Puts the player's volume and mouse settings into the current world (after a change in a settings screen too).</summary>
    public void ApplySettings()
    {
        if (_options.Settings is { } s) StartupSettings.Apply(World, s);
    }

    /// <summary>Switches between a window, a borderless window over the monitor and exclusive fullscreen; remembered in the settings.</summary>
    public void SetWindowMode(WindowMode mode)
    {
        if (mode == _mode) return;
        // Back to a plain window first: raylib's two fullscreen kinds are toggles that do not mix.
        if (_mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else if (_mode == WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        if (_mode != WindowMode.Windowed) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        else
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        if (mode == WindowMode.Borderless)
        {
            // Borderless keeps the desktop resolution and survives alt-tab.
            Raylib.ToggleBorderlessWindowed();
        }
        else if (mode == WindowMode.Fullscreen)
        {
            // The mode the player chose from the monitor's list, else the monitor's own.
            int monitor = Raylib.GetCurrentMonitor();
            var (w, h) = Display.FullscreenSize;
            bool offered = false;
            if (w > 0 && h > 0)
                foreach (MonitorMode m in MonitorModes.List()) offered |= m.Width == w && m.Height == h;
            if (!offered) (w, h) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.SetWindowSize(w, h);
            Raylib.ToggleFullscreen();
        }
        _mode = mode;
        if (_options.Settings is { } s && s.WindowMode != mode && _options.Frames == 0)
        {
            s.WindowMode = mode;
            s.Save();
        }
    }

    /// <summary>Whether buffer swaps wait for the display (what raylib's window state says, not what was asked).</summary>
    public bool VSync => Raylib.IsWindowState(ConfigFlags.VSyncHint);

    /// <summary>
    /// Turns vsync on or off in the open window: raylib's window-state calls set the swap interval (1 or 0) at
    /// once. A driver may still ignore the interval (a software renderer on a virtual display has no refresh).
    /// </summary>
    public void SetVSync(bool enabled)
    {
        if (enabled == VSync) return;
        if (enabled) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Frames per second at most; 0 is uncapped.</summary>
    public int FrameCap => _frameCap;

    /// <summary>Caps the frame rate from the next frame on (the host waits out the rest of each frame); 0 or less removes the cap.</summary>
    public void SetFrameCap(int framesPerSecond)
    {
        _frameCap = Math.Max(0, framesPerSecond);
    }

    /// <summary>Resizes the window (and restores it if minimised); the next frame lays out at the new size.</summary>
    public void SetWindowSize(int width, int height)
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
    }

    public void LoadScene(string name)
    {
        World.Current = World;
        using WorldScope scope = World.Enter();
        World.LoadSceneImmediately(name);
    }

    /// <summary>
    /// Runs until the window closes, the game quits or the option's frame count is reached (then the
    /// screenshot, if asked for, is taken from the last frame). Returns 0, or 1 when a requested screenshot failed.
    /// </summary>
    public int Run() => Run(_options.Frames, _options.ScreenshotPath);

    /// <summary>As <see cref="Run()"/> with the given frame limit (0 for none) and screenshot path.</summary>
    public int Run(int frames, string? screenshotPath)
    {
        if (screenshotPath is not null && frames <= 0)
        {
            Debug.LogWarning("[host] a screenshot needs a frame count (--frames N); none will be taken");
            screenshotPath = null;
        }
        for (int n = 0; ; n++)
        {
            bool last = frames > 0 && n == frames - 1;
            if (last && screenshotPath is not null) Renderer.SaveScreenshot(screenshotPath);
            if (!Step()) break;
            if (last) break;
        }
        if (screenshotPath is { } path && Renderer.lastScreenshotPath != path)
        {
            Debug.LogError("[host] the screenshot '" + path + "' was not written");
            return 1;
        }
        return 0;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; false when the window closed or the game quit.</summary>
    public bool RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            if (!Step()) return false;
        return true;
    }

    /// <summary>One frame; false when the window should close.</summary>
    private bool Step()
    {
        if (_disposed || Raylib.WindowShouldClose() || World.QuitRequested) return false;
        World.Current = World;
        using WorldScope scope = World.Enter();
        HandleWindowKeys();
        UpdateScreen();
        float dt = NextDelta();
        double now = _capClock.Elapsed.TotalSeconds;
        if (_lastStep > 0) _counter.Count(now - _lastStep);
        _lastStep = now;
        _counter.Visible = Display.ShowFrameRate;
        World.RunFrame(dt);
        FramesRun++;
        HoldToFrameCap();
        return !World.QuitRequested;
    }

    private readonly Stopwatch _capClock = Stopwatch.StartNew();
    private readonly FrameRateCounter _counter = new();
    private double _lastCapped, _lastStep;

    /// <summary>What the frame-rate counter shows ("" before its first half second); it is drawn while <see cref="Display.ShowFrameRate"/>.</summary>
    public string FrameRateText => _counter.Text;

    /// <summary>
    /// Waits out the rest of the frame's share of a second when a frame cap is set (the render system shows frames
    /// itself, so raylib's own wait in EndDrawing never runs).
    /// </summary>
    private void HoldToFrameCap()
    {
        if (_frameCap <= 0)
        {
            _lastCapped = _capClock.Elapsed.TotalSeconds;
            return;
        }
        double period = 1.0 / _frameCap, now = _capClock.Elapsed.TotalSeconds;
        double wait = _lastCapped + period - now;
        if (wait > 0) Raylib.WaitTime(wait);
        // Late frames do not earn credit: the next frame waits a whole period from now.
        _lastCapped = Math.Max(_lastCapped + period, now);
    }

    private float NextDelta()
    {
        if (_options.FixedFrameTime is { } fixedDt) return fixedDt;
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _lastFrame = 0;
            return 1f / 60f;
        }
        double now = _clock.Elapsed.TotalSeconds;
        float dt = (float)(now - _lastFrame);
        _lastFrame = now;
        return dt > 0f ? dt : 1e-4f;
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            SetWindowMode(_mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ToggleFrameRate();
    }

    /// <summary>Shows or hides the frame-rate counter (F3), remembered in the settings like its row on the settings panel.</summary>
    public void ToggleFrameRate()
    {
        Display.ShowFrameRate = !Display.ShowFrameRate;
        if (_options.Settings is { } s && _options.Frames == 0)
        {
            s.ShowFrameRate = Display.ShowFrameRate;
            s.Save();
        }
    }

    private void UpdateScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Screen.width = Math.Max(1, w);
        Screen.height = Math.Max(1, h);
        int rw = Raylib.GetRenderWidth();
        Screen.scale = w > 0 && rw > 0 ? (float)rw / w : 1f;
        bool minimised = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused() && !minimised;
        Application.isFocused = focused;
        // In the background the game is silent, unless the player asked it not to pause there.
        World.GetSystem<AudioSystem>().Muted = !focused && (_options.Settings?.PauseOnFocusLoss ?? true);
        if (_mode == WindowMode.Windowed && !minimised && w >= Settings.MinWindowSize && h >= Settings.MinWindowSize)
        {
            _windowedWidth = w;
            _windowedHeight = h;
        }
    }

    /// <summary>Writes the window's last windowed size back to the settings (interactive runs only: automation sizes are not the player's).</summary>
    private void RememberWindow()
    {
        if (_options.Settings is not { } s || _options.Frames != 0) return;
        if (s.WindowWidth == _windowedWidth && s.WindowHeight == _windowedHeight && s.WindowMode == _mode) return;
        // A size forced by --width/--height is kept only if the player then resized the window themselves.
        bool forced = _options.SizeFromCommandLine && _windowedWidth == _options.Width && _windowedHeight == _options.Height;
        if (forced && s.WindowMode == _mode) return;
        if (!forced)
        {
            s.WindowWidth = Math.Clamp(_windowedWidth, Settings.MinWindowSize, Settings.MaxWindowSize);
            s.WindowHeight = Math.Clamp(_windowedHeight, Settings.MinWindowSize, Settings.MaxWindowSize);
        }
        s.WindowMode = _mode;
        s.Save();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RememberWindow();
        using (World.Enter()) Display.Detach(this);
        World.Dispose();
        Fonts.Unload();
        _backend.Dispose();
        Raylib.CloseWindow();
        RaylibContext.IsOpen = false;
        GraphicsDevice.Forget();
    }
}
