using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Ramparts";
    /// <summary>Stop after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }
    /// <summary>Save the last of <see cref="Frames"/> frames here as PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Ask for four samples per pixel. Off by default: under a virtual X server with software
    /// OpenGL it triples the drawing cost and smooths nothing.
    /// </summary>
    public bool Antialiasing { get; init; }
    /// <summary>No frame limit and no vertical sync, whatever the game asks for: shows how fast it can draw.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Every frame moves the game on by 1/60 s, however long it took: runs that can be compared frame for frame.</summary>
    public bool FixedStep { get; init; }
}

/// <summary>
/// Runs the engine in a raylib window: opens it, tells the engine about the display, feeds the
/// mouse and keyboard into the engine's input before every frame, and runs
/// <see cref="GameEngine.Frame"/> with the real frame time until the window closes.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    readonly GameEngine _engine;
    readonly RaylibHostOptions _options;
    RaylibRenderer? _renderer;
    IClipboard? _clipboardBefore;
    volatile bool _stop;
    bool _open, _wasFocused;
    int _appliedFps = int.MinValue, _appliedVsync = int.MinValue;
    // raylib's own F12 key saves the screen as screenshotNNN.png (counted from 000 each run) into the
    // working folder of the moment the window opened; it cannot be switched off, so each one is moved
    // into the data folder as soon as it is written.
    string? _keyScreenshotFolder;
    int _keyScreenshots;

    public RaylibHost(GameEngine engine, RaylibHostOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Logged once the first frame is on the screen: from then on the window takes input.</summary>
    public const string ReadyMessage = "Window open:";

    /// <summary>Raised after every frame, once it is on the screen.</summary>
    public event Action? FrameEnded;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Presses of the mouse button seen, and where the last one was (engine pixels).</summary>
    public int PointerPresses { get; private set; }
    public Vector2? LastPressPosition { get; private set; }
    public bool ScreenshotWritten { get; private set; }
    public string FontDescription => _renderer?.FontDescription ?? "";
    /// <summary>Instanced mesh draws of the last frame, and the mesh instances they drew.</summary>
    public int MeshDraws => _renderer?.MeshDraws ?? 0;
    public int MeshInstances => _renderer?.MeshInstances ?? 0;

    /// <summary>Whether a window can be opened here; see <see cref="DisplayCheck"/>.</summary>
    public static bool DisplayUsable(out string problem) => DisplayCheck.IsUsable(out problem);

    /// <summary>
    /// Starts making, on worker threads, what opening the window loads (the interface fonts' atlases),
    /// so that <see cref="Open"/> has only to upload them. Optional: without it the window loads them itself.
    /// </summary>
    public static void Prepare()
    {
        // Quiet below warnings, as the window keeps raylib: the workers call it before the window is open.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        TextRenderer.LoadAhead();
    }

    /// <summary>Opens the window. Check <see cref="DisplayUsable"/> first: without a display raylib ends the process.</summary>
    public void Open()
    {
        if (_open) return;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (_engine.Display.VSyncCount > 0 && !_options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        _keyScreenshotFolder = Directory.GetCurrentDirectory();
        Rl.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _open = true;
        // Escape belongs to the game (it is the back button); closing the window still quits.
        Rl.SetExitKey(KeyboardKey.Null);

        var display = _engine.Display;
        display.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        // Under a virtual X server the monitor may report 0 Hz; the game is told exactly that.
        int hz = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        display.SetRefreshRate((uint)Math.Max(0, hz), 1);
        var scale = Rl.GetWindowScaleDPI();
        display.SetDpi(96f * scale.X);

        _renderer = new RaylibRenderer(_engine.Log);
        _engine.Renderer = _renderer;
        _clipboardBefore = _engine.Clipboard;
        _engine.Clipboard = new RaylibClipboard();
        _wasFocused = Rl.IsWindowFocused();
        ApplyFrameRate();
    }

    /// <summary>Asks the loop to finish after the current frame (safe from any thread).</summary>
    public void RequestStop() => _stop = true;

    /// <summary>Runs frames until the window closes, <see cref="RequestStop"/> is called, or the frame limit is reached.</summary>
    public void Run()
    {
        Open();
        var renderer = _renderer!;
        while (!_stop && !Rl.WindowShouldClose())
        {
            ApplyFrameRate();
            float dt = _options.FixedStep ? 1f / 60f : FrameCount == 0 ? 1f / (_appliedFps > 0 ? _appliedFps : 60) : Rl.GetFrameTime();
            ReadInput();

            bool last = _options.Frames > 0 && FrameCount == _options.Frames - 1;
            if (last && _options.ScreenshotPath != null) renderer.CapturePath = _options.ScreenshotPath;

            int drawn = renderer.FramesDrawn;
            _engine.Frame(dt);
            if (renderer.FramesDrawn == drawn)
            {
                // The engine drew nothing (its renderer was replaced): still present a frame so the window stays responsive.
                Rl.BeginDrawing();
                Rl.ClearBackground(Raylib_cs.Color.Black);
                Rl.EndDrawing();
            }
            // The key state raylib went by at the end of the frame it has just shown.
            if (Rl.IsKeyPressed(KeyboardKey.F12)) KeepKeyScreenshot();
            if (last && _options.ScreenshotPath != null) ScreenshotWritten = renderer.CaptureSucceeded && renderer.CapturePath == null;

            FrameCount++;
            FrameEnded?.Invoke();
            if (FrameCount == 1)
                _engine.Log.Info($"{ReadyMessage} {_engine.Display.Width}x{_engine.Display.Height}, refresh {_engine.Display.RefreshRate:0.##} Hz, font {FontDescription}.");
            if (_options.Frames > 0 && FrameCount >= _options.Frames) break;
        }
    }

    void ApplyFrameRate()
    {
        var display = _engine.Display;
        // raylib reads a target of 0 as no limit.
        int fps = _options.Uncapped ? 0 : display.TargetFrameRate > 0 ? display.TargetFrameRate : 60;
        if (fps != _appliedFps)
        {
            Rl.SetTargetFPS(fps);
            _appliedFps = fps;
        }
        int vsync = _options.Uncapped ? 0 : Math.Max(0, display.VSyncCount);
        if (vsync != _appliedVsync && _open)
        {
            if (vsync > 0) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVsync = vsync;
        }
    }

    /// <summary>Moves the screenshot raylib has just written for F12 into the data folder, under a name no earlier run took.</summary>
    void KeepKeyScreenshot()
    {
        string written = Path.Combine(_keyScreenshotFolder ?? "", $"screenshot{_keyScreenshots++:000}.png");
        if (!File.Exists(written) || _engine.App.DataFolder is not { } folder) return;
        string stamp = WallClock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            string kept = Path.Combine(folder, $"screenshot-{stamp}.png");
            for (int n = 2; File.Exists(kept); n++) kept = Path.Combine(folder, $"screenshot-{stamp}-{n}.png");
            File.Move(written, kept);
            _engine.Log.Info($"Screenshot saved as {kept}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"The screenshot {written} could not be moved into the data folder {folder} ({e.Message}); it stays where it is.");
        }
    }

    /// <summary>What raylib polled at the end of the last frame, in the engine's terms.</summary>
    void ReadInput()
    {
        var raw = _engine.Input.Raw;
        var mouse = Rl.GetMousePosition();
        // raylib counts pixels from the top-left, y down; the engine from the bottom-left, y up.
        raw.PointerPosition = ScreenPoints.FromWindow(mouse, Rl.GetScreenHeight());
        raw.PointerDown = Rl.IsMouseButtonDown(MouseButton.Left);
        if (Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            raw.PointerPressed = true;
            PointerPresses++;
            LastPressPosition = raw.PointerPosition;
        }
        if (Rl.IsMouseButtonReleased(MouseButton.Left)) raw.PointerReleased = true;

        raw.KeysDown.Clear();
        foreach (var (key, rlKey) in InputMapping.Keys)
        {
            if (Rl.IsKeyDown(rlKey)) raw.KeysDown.Add(key);
            if (Rl.IsKeyPressed(rlKey) || InputMapping.Repeats(key) && Rl.IsKeyPressedRepeat(rlKey)) raw.KeysPressed.Add(key);
        }
        for (int ch = Rl.GetCharPressed(); ch > 0; ch = Rl.GetCharPressed())
        {
            if (ch <= 0xFFFF) raw.Characters.Add((char)ch);
            else if (ch <= 0x10FFFF) raw.Characters.AddRange(char.ConvertFromUtf32(ch));
        }

        bool focused = Rl.IsWindowFocused();
        if (_wasFocused && !focused) raw.FocusLost = true;
        _wasFocused = focused;
    }

    public void Dispose()
    {
        FontsAhead.Discard();
        if (!_open) return;
        if (_engine.Renderer == _renderer) _engine.Renderer = null;
        // raylib's clipboard goes with its window.
        if (_engine.Clipboard is RaylibClipboard && _clipboardBefore != null) _engine.Clipboard = _clipboardBefore;
        _renderer?.Dispose();
        _renderer = null;
        Rl.CloseWindow();
        _open = false;
    }
}
