using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Ramparts.EndToEnd.Tests.Harness;

/// <summary>
/// The game (or another of our programs) running as its own process, with a temporary folder
/// for its data, screenshot and state file, and the mouse driven through xdotool.
/// </summary>
public sealed class GameProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _stdout = new(), _stderr = new();
    readonly string? _display;
    string? _window;

    GameProcess(string dll, IEnumerable<string> args, string? display, string folder, IDictionary<string, string>? environment = null)
    {
        Folder = folder;
        _display = display;
        // Run in its own folder: whatever the program leaves in its working folder stays out of the tests'.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        // And with the user's data folder inside it, so that a run not given a data folder keeps out of the user's and the other runs'.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "user-data");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The desktop program's dll.</summary>
    public static string GameDll => Tools.BuiltProgram(Path.Combine("src", "Ramparts.Desktop"), "Ramparts.Desktop");

    /// <summary>Temporary folder of this run, its working folder: data folder, screenshot and state file live here.</summary>
    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public string StatePath => Path.Combine(Folder, "state.json");
    public string ScreenshotPath => Path.Combine(Folder, "shot.png");
    public string StandardOutput { get { lock (_stdout) return _stdout.ToString(); } }
    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }
    public bool HasExited => _process.HasExited;

    /// <summary>Runs a program with exactly these arguments; <paramref name="display"/> null runs it with no DISPLAY.</summary>
    public static GameProcess Start(IEnumerable<string> args, string? display, string? dll = null) =>
        new(dll ?? GameDll, args, display, NewFolder());

    /// <summary>
    /// Runs the game for <paramref name="frames"/> frames with its data, screenshot and state
    /// in the temporary folder, plus any extra arguments. A windowed run saves its last frame
    /// unless <paramref name="screenshot"/> is off (a run ended by <see cref="Stop"/> has no last frame).
    /// <paramref name="prepareData"/> is handed the data folder before the game starts, to put a run's files there;
    /// <paramref name="environment"/> adds variables to its environment (a sound server, say).
    /// </summary>
    public static GameProcess StartGame(string? display, int frames, IEnumerable<string>? extra = null, string? dll = null, bool screenshot = true,
        Action<string>? prepareData = null, bool tutorialDone = true, IDictionary<string, string>? environment = null)
    {
        var folder = NewFolder();
        // As a player who has been through the tutorial: the tutorial level plays as any level.
        if (tutorialDone) WriteFinishedTutorial(Path.Combine(folder, "data"));
        prepareData?.Invoke(Path.Combine(folder, "data"));
        var args = new List<string>
        {
            "--data-dir", Path.Combine(folder, "data"), "--frames", frames.ToString(),
            "--state-out", Path.Combine(folder, "state.json"),
        };
        if (display != null && screenshot) args.AddRange(new[] { "--screenshot", Path.Combine(folder, "shot.png") });
        if (extra != null) args.AddRange(extra);
        return new GameProcess(dll ?? GameDll, args, display, folder, environment);
    }

    /// <summary>Leaves the tutorial's record in <paramref name="dataDir"/> as a finished tutorial leaves it.</summary>
    public static void WriteFinishedTutorial(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "GameplayTutorial.orvix"), "{\"tutorialIndex\":10,\"placedWallCount\":0}");
    }

    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ramparts-e2e-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Waits until the game's window is on the screen and its first frame has been drawn (the
    /// host says so on its output), and returns its X window id. Input sent earlier would
    /// reach raylib all at once in its first frame, where a press and its release cancel out.
    /// </summary>
    public string FindWindow(string title = "Ramparts", int timeoutMs = 30000)
    {
        if (_window != null) return _window;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display };
        var sw = Stopwatch.StartNew();
        string? id = null;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (_process.HasExited) throw new InvalidOperationException($"The program exited ({_process.ExitCode}) before its window was ready.\n{StandardError}");
            if (id == null)
            {
                var (code, stdout, _) = Tools.Run("xdotool", $"search --onlyvisible --name \"^{title}$\"", env);
                id = code == 0 ? stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() : null;
            }
            if (id != null && StandardOutput.Contains(Ramparts.Engine.Raylib.RaylibHost.ReadyMessage)) return _window = id;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"No window named {title} was ready within {timeoutMs} ms (found: {id ?? "none"}).\n{StandardError}");
    }

    /// <summary>
    /// Presses and releases the left button at a point of the window (pixels from its top-left
    /// corner: an engine screen point p is at (p.X, window height - p.Y)). The button is held
    /// 80 ms: raylib misses a press and release within one frame.
    /// </summary>
    public void ClickAt(int x, int y, int holdMs = 80)
    {
        var window = FindWindow();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display };
        Xdo($"mousemove --window {window} {x} {y}", env);
        Thread.Sleep(50);
        Xdo("mousedown 1", env);
        Thread.Sleep(holdMs);
        Xdo("mouseup 1", env);
    }

    /// <summary>
    /// Presses at one window pixel, moves to another in steps (each held <paramref name="stepMs"/>)
    /// and releases there, as a finger drags.
    /// </summary>
    public void DragFromTo(int fromX, int fromY, int toX, int toY, int steps = 6, int stepMs = 80)
    {
        var window = FindWindow();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display };
        Xdo($"mousemove --window {window} {fromX} {fromY}", env);
        Thread.Sleep(50);
        Xdo("mousedown 1", env);
        Thread.Sleep(stepMs);
        for (int i = 1; i <= steps; i++)
        {
            int x = fromX + (toX - fromX) * i / steps, y = fromY + (toY - fromY) * i / steps;
            Xdo($"mousemove --window {window} {x} {y}", env);
            Thread.Sleep(stepMs);
        }
        Xdo("mouseup 1", env);
    }

    /// <summary>
    /// Types text into the window as a keyboard would (the pointer must be over the window, which
    /// has the keyboard then), a character every <paramref name="delayMs"/> milliseconds.
    /// </summary>
    public void TypeText(string text, int delayMs = 80)
    {
        FindWindow();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display };
        // One argument, quoted as the process start-up splits arguments.
        string quoted = "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
        var (code, _, stderr) = Tools.Run("xdotool", $"type --delay {delayMs} -- {quoted}", env);
        if (code != 0) throw new InvalidOperationException($"xdotool type failed ({code}): {stderr}");
    }

    /// <summary>Presses and releases a key (an X key name such as "BackSpace") <paramref name="times"/> times.</summary>
    public void PressKey(string key, int times = 1, int delayMs = 60)
    {
        FindWindow();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display };
        Xdo($"key --delay {delayMs} {string.Join(" ", Enumerable.Repeat(key, times))}", env);
    }

    /// <summary>
    /// Holds a key (an X key name such as "F12") down for <paramref name="holdMs"/> with the pointer over
    /// the window: raylib misses a press and release within one frame.
    /// </summary>
    public void HoldKey(string key, int holdMs = 80)
    {
        var window = FindWindow();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display };
        Xdo($"mousemove --window {window} 5 5", env);
        Thread.Sleep(50);
        Xdo($"keydown {key}", env);
        Thread.Sleep(holdMs);
        Xdo($"keyup {key}", env);
    }

    /// <summary>Asks the program to end as a desktop does when it closes (SIGTERM); it writes its state and exits.</summary>
    public void Stop()
    {
        if (_process.HasExited) return;
        var (code, _, stderr) = Tools.Run("kill", $"-TERM {_process.Id}");
        if (code != 0 && !_process.HasExited) throw new InvalidOperationException($"kill -TERM failed ({code}): {stderr}");
    }

    static void Xdo(string args, IDictionary<string, string?> env)
    {
        var (code, _, stderr) = Tools.Run("xdotool", args, env);
        if (code != 0) throw new InvalidOperationException($"xdotool {args} failed ({code}): {stderr}");
    }

    /// <summary>Waits for the program to end and returns its exit code; kills it after the timeout.</summary>
    public int WaitForExit(int timeoutMs = 90000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            Kill();
            throw new TimeoutException($"The program did not exit within {timeoutMs} ms.\n{StandardError}");
        }
        _process.WaitForExit(); // lets the output readers finish
        return _process.ExitCode;
    }

    public JsonElement ReadState()
    {
        if (!File.Exists(StatePath)) throw new FileNotFoundException($"No state file was written.\n{StandardError}", StatePath);
        using var doc = JsonDocument.Parse(File.ReadAllText(StatePath));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Reads the state file of a game started with --state-every until <paramref name="until"/> holds
    /// for it, and returns that state; after the timeout it fails, saying what was awaited and showing
    /// the last state read.
    /// </summary>
    public JsonElement WaitForState(string what, Func<JsonElement, bool> until, int timeoutMs = 30000)
    {
        var sw = Stopwatch.StartNew();
        string last = "(none yet)";
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (_process.HasExited) throw new InvalidOperationException($"The game exited ({_process.ExitCode}) while waiting for {what}.\n{StandardError}");
            if (File.Exists(StatePath))
            {
                try
                {
                    last = File.ReadAllText(StatePath);
                    using var doc = JsonDocument.Parse(last);
                    var state = doc.RootElement.Clone();
                    if (until(state)) return state;
                }
                catch (IOException) { /* being swapped in; read it again */ }
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"No state within {timeoutMs} ms showed {what}. The last one:\n{last}\n{StandardError}");
    }

    /// <summary>A run's "Buildings" resume file in <paramref name="dataDir"/>, as a run left with these buildings writes it: (saved index, health, x, z) each.</summary>
    public static void SaveBuildings(string dataDir, params (int Index, float Health, float X, float Z)[] buildings)
    {
        Directory.CreateDirectory(dataDir);
        var list = string.Join(",", buildings.Select(b => FormattableString.Invariant(
            $"{{\"buildingPoolIndex\":{b.Index},\"buildingHealth\":{b.Health},\"placedPos\":{{\"x\":{b.X},\"y\":0,\"z\":{b.Z}}}}}")));
        File.WriteAllText(Path.Combine(dataDir, "_resumeData_Buildings.orvix"), $"{{\"buildings\":[{list}]}}");
    }

    /// <summary>The castle in the middle, two walls in front, two archer towers on the flanks, a mage tower and a gatherer hut behind.</summary>
    public static readonly (int, float, float, float)[] Fortress =
    [
        (-1, 600f, -0.5f, 0.5f), (0, 220f, -2f, -2f), (0, 220f, 1f, -2f), (1, 150f, -3f, 1f), (1, 150f, 2f, 0f), (3, 120f, 3f, -1f), (4, 120f, 1f, 2f),
    ];

    public PngImage ReadScreenshot()
    {
        if (!File.Exists(ScreenshotPath)) throw new FileNotFoundException($"No screenshot was written.\n{StandardError}", ScreenshotPath);
        return PngImage.Load(ScreenshotPath);
    }

    void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { /* already gone */ }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { /* best effort */ }
    }
}
