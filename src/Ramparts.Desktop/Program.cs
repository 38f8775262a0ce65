using System.Runtime.InteropServices;
using Ramparts.Desktop;
using Ramparts.Engine;
using Ramparts.Engine.Raylib;
using Ramparts.Game;

LaunchTrace.Mark("main");
DesktopOptions options;
try { options = DesktopOptions.Parse(args); }
catch (DesktopOptionsException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
// What every launch makes alike (pictures, sounds, built-in content) is begun on worker threads now,
// to be ready, or nearly, by the time the game asks for it.
_ = RampartsGame.Prepare();

// Raylib ends the process when it finds no display, so look for one before anything else.
if (!options.Headless && !RaylibHost.DisplayUsable(out var problem))
{
    Console.Error.WriteLine($"No usable display: {problem}. Start the game where a desktop is running, or use --headless.");
    return 1;
}
// The window's fonts are begun on workers too, now that there is a display to open it on.
if (!options.Headless) RaylibHost.Prepare();

var engineOptions = new EngineOptions
{
    DataFolder = Path.GetFullPath(options.DataDir ?? ApplicationInfo.DefaultDataFolder()),
    DevelopmentBuild = options.Development,
    ScreenWidth = options.Width,
    ScreenHeight = options.Height,
};

var stopRequested = false;
Action stop = () => stopRequested = true;
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop(); });
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop(); });

var engine = options.Headless ? new HeadlessHost(engineOptions).Engine : new GameEngine(engineOptions);
var host = options.Headless ? null : new RaylibHost(engine, new RaylibHostOptions
{
    Width = options.Width, Height = options.Height, Frames = options.Frames, ScreenshotPath = options.Screenshot,
    Uncapped = options.Uncapped, FixedStep = options.FixedStep,
});
// The sound card, for the windowed game; headless runs keep the engine's silent device.
var audio = host != null ? new RaylibAudioDevice() : null;
// The sound card starts opening on a worker while the game is configured and the window opens.
audio?.OpenAhead();
var frameReport = options.Frames > 0 ? new FrameReport(options.Frames) : null;
if (host != null && frameReport != null) host.FrameEnded += frameReport.FrameEnded;
int framesSinceState = 0;
if (host != null && options.StateEvery > 0) host.FrameEnded += WriteStateNow;
LaunchTrace.Mark("engine");
int exitCode = Run();
// The very last line, after everything the shutdown logs.
if (options.BareFigures > 0 && frameReport?.Measure() is { } bare)
    Console.WriteLine(BareFigures.Line(options.BareFigures, options.BareMesh, bare.Fps, bare.P50));
else if (frameReport?.Line() is { } summary) Console.WriteLine(summary);
return exitCode;

int Run()
{
    int code = 0;
    try
    {
        RampartsGame.Configure(engine);
        LaunchTrace.Mark("configured");
        host?.Open();
        LaunchTrace.Mark("window");
        if (audio != null) engine.Audio.UseDevice(audio);
        int firstScene = options.Scene ?? RampartsGame.FirstScene;
        if (options.BareFigures > 0) BareFigures.Open(engine, options.BareFigures, options.BareMesh);
        else if (!RampartsGame.OpenScene(engine, firstScene))
        {
            Console.Error.WriteLine($"There is no scene with build index {firstScene}.");
            return 2;
        }

        LaunchTrace.Mark("first scene");
        frameReport?.Start();
        if (host != null)
        {
            stop = host.RequestStop;
            host.Run();
            if (options.Screenshot != null && !host.ScreenshotWritten)
            {
                Console.Error.WriteLine($"No screenshot was saved: the game stopped after {host.FrameCount} of {options.Frames} frames, or the file could not be written.");
                code = 1;
            }
        }
        else
        {
            // The same game without a window, on fixed 1/60 s frames: as fast as it goes for a set
            // number of frames, in step with the clock when it runs until interrupted.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int frame = 0; !stopRequested && (options.Frames == 0 || frame < options.Frames); frame++)
            {
                engine.Frame(1f / 60f);
                frameReport?.FrameEnded();
                if (options.StateEvery > 0) WriteStateNow();
                if (options.Frames > 0 || options.Uncapped) continue;
                var ahead = TimeSpan.FromSeconds((frame + 1) / 60.0) - clock.Elapsed;
#pragma warning disable RS0030 // the headless host paces its own frames in real time
                if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
#pragma warning restore RS0030
            }
        }

        LaunchTrace.Mark("frames");
        if (options.StateOut != null) WriteState(options.StateOut);
        return code;
    }
    finally
    {
        // Shutting the engine down writes every pending save: it runs however the window closed.
        try { host?.Dispose(); }
        finally
        {
            engine.Shutdown();
            audio?.Dispose();
            LaunchTrace.Mark("shut down");
        }
    }
}

// Every --state-every frames while the game runs, so that a tool can follow it.
void WriteStateNow()
{
    if (++framesSinceState < options.StateEvery) return;
    framesSinceState = 0;
    WriteState(options.StateOut!);
}

void WriteState(string path)
{
    var state = RampartsGame.DescribeState(engine);
    state["host"] = new Dictionary<string, object?>
    {
        ["window"] = host != null,
        ["frames"] = host?.FrameCount ?? engine.Clock.FrameCount,
        ["screen"] = new[] { engine.Display.Width, engine.Display.Height },
        ["refreshRate"] = engine.Display.RefreshRate,
        ["presses"] = host?.PointerPresses ?? 0,
        ["lastPress"] = host?.LastPressPosition is { } p ? new[] { p.X, p.Y } : null,
        ["font"] = host?.FontDescription,
        ["meshDraws"] = host?.MeshDraws,
        ["meshInstances"] = host?.MeshInstances,
    };
    StateFile.Write(path, state, engine.Log);
}
