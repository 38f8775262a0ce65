namespace Ramparts.Engine;

/// <summary>Settings the engine starts with.</summary>
public sealed class EngineOptions
{
    public string? DataFolder { get; init; }
    public bool DevelopmentBuild { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public Action<string, LogType>? LogSink { get; init; }
    /// <summary>Where save files are written; the disk unless a test puts its own store in between.</summary>
    public IFileStore? FileStore { get; init; }
    /// <summary>When the analytics stand-in finishes its start-up, and the consent it reports.</summary>
    public AnalyticsOptions? Analytics { get; init; }
}

/// <summary>Draws a frame; the windowed backend implements it, the headless host has none.</summary>
public interface IFrameRenderer
{
    void Render(GameEngine engine);
}

/// <summary>
/// The running engine: objects, scenes, time, routines and the frame loop. Each engine belongs to
/// the thread that creates it (and, while a frame runs, to the thread running it): that thread
/// reaches it through <see cref="Current"/>, which the static fronts (Time, Input, Screen, ...)
/// read, so engines on different threads never see each other. Creating a new engine on a thread
/// retires the one that thread had, and everything in it. Engine code reaches its engine through
/// its objects (<see cref="GameObject.Engine"/>, <see cref="Component.Engine"/>).
///
/// One frame, in this fixed order, headless or windowed:
///  1. the oldest background scene load runs its next steps (its last one opens the scene);
///  2. the clock advances; the analytics SDK may finish its start-up and say so;
///  3. input is read;
///  4. first-frame hooks of newly enabled components;
///  5. physics steps at a fixed interval while scaled time has accrued (fixed-step hooks, then the bodies move);
///  6. interface presses are dispatched;
///  7. per-frame hooks;
///  8. routines resume;
///  9. tweens advance;
/// 10. after-update hooks, then the camera rig moves its cameras; in development builds the
///     gizmo hooks draw their markers;
/// 11. the frame is drawn (scene, gizmos, then canvas);
/// 12. sound voices are serviced (looping restarts, finished sounds);
/// 13. end-of-frame routines;
/// 14. deferred destructions run.
/// </summary>
public sealed class GameEngine
{
    // Per thread: two engines on two threads (parallel tests, tools) each see only their own.
    [ThreadStatic] static GameEngine? _current;

    /// <summary>The engine of the calling thread.</summary>
    public static GameEngine Current => _current ?? NoEngine();
    /// <summary>Whether the calling thread has an engine.</summary>
    public static bool IsRunning => _current != null;
    /// <summary>The engine of the calling thread, or null.</summary>
    internal static GameEngine? CurrentOrNull => _current;
    bool _retired;

    // Out of line, so that the static fronts' reads of Current stay small enough to inline.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static GameEngine NoEngine() => throw new InvalidOperationException(
        "No engine runs on this thread. Create a GameEngine (or a HeadlessHost) on it first.");

    internal readonly Lifecycle Lifecycle;
    internal readonly RoutineScheduler Routines;
    internal readonly Destroyer Destroyer;
    internal readonly PointerDispatcher Pointer;
    internal readonly List<Canvas> Canvases = new();
    internal Camera? MainCameraCache;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current?.Retire();
        _current = this;

        Log = new Log();
        if (options.LogSink != null) Log.Sink = options.LogSink;
        App = new ApplicationInfo { DataFolder = options.DataFolder, IsDevelopmentBuild = options.DevelopmentBuild };
        Display = new Display();
        Display.SetSize(options.ScreenWidth, options.ScreenHeight);
        Clock = new GameClock(Log);
        Input = new InputSystem();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Destroyer = new Destroyer(this);
        Pointer = new PointerDispatcher(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Saves = new SaveWriter(Log, options.DataFolder, options.FileStore);
        Preferences = new Preferences(Log, Saves);
        Analytics = new AnalyticsSdk(this, Log, options.Analytics, Saves);
        // A crowd's contact search runs on the shared workers, which are idle while the physics steps.
        Physics = new Physics.PhysicsWorld { Jobs = Jobs.JobSystem.Default };
        PhysicsBridge = new PhysicsBridge(this);
        TweenRunner = new TweenRunner(this);
        Audio = new AudioSystem(this);
        Haptics = new HapticsRecorder();
    }

    public Log Log { get; }
    /// <summary>Per-engine state of modules and game code (see <see cref="EngineState"/>).</summary>
    public EngineState State { get; } = new();
    public ApplicationInfo App { get; }
    public Display Display { get; }
    public GameClock Clock { get; }
    public InputSystem Input { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public Preferences Preferences { get; }
    /// <summary>Writes save files off the frame; flushed when focus is lost and at shutdown.</summary>
    public SaveWriter Saves { get; }
    /// <summary>The analytics SDK stand-in: reports go to a file in the data folder, off the frame.</summary>
    public AnalyticsSdk Analytics { get; }
    public IFrameRenderer? Renderer { get; set; }
    /// <summary>The physics world of the open scenes; shapes and bodies of scene objects join it while enabled.</summary>
    public Physics.PhysicsWorld Physics { get; }
    /// <summary>Keeps the scene's shapes and bodies and <see cref="Physics"/> in step.</summary>
    internal readonly PhysicsBridge PhysicsBridge;
    /// <summary>The running tweens (frame step 9).</summary>
    public TweenRunner TweenRunner { get; }
    /// <summary>Sound sources, the listener and the audio device (silent until the host gives one).</summary>
    public AudioSystem Audio { get; }
    public HapticsRecorder Haptics { get; }
    /// <summary>The system clipboard: the engine's own in memory until the host hands over the real one.</summary>
    public IClipboard Clipboard
    {
        get => _clipboard;
        set => _clipboard = value ?? new MemoryClipboard();
    }
    IClipboard _clipboard = new MemoryClipboard();

    /// <summary>Raised for every object as it is destroyed, so modules can drop what they hold for it.</summary>
    public event Action<GameObject>? ObjectDestroyed;

    public int ActiveRoutineCount => Routines.Count;
    public int UpdateHookCount => Lifecycle.Updates.Count;

    /// <summary>Runs a build step with creation hooks held back until it ends, as when a scene loads.</summary>
    public void Build(Action build)
    {
        using (Lifecycle.BeginConstruction()) build();
    }

    /// <summary>Runs one whole frame with the given real frame time in seconds.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        if (_current == this)
        {
            RunFrame(unscaledDeltaTime);
            return;
        }
        // Another thread (or one running another engine) sees this engine for the frame only.
        var outer = _current;
        _current = this;
        try { RunFrame(unscaledDeltaTime); }
        finally { _current = outer; }
    }

    void RunFrame(float unscaledDeltaTime)
    {
        var m = FrameSteps.Begin();
        Scenes.AdvancePendingLoads();                  // 1
        Clock.Advance(unscaledDeltaTime);              // 2
        Log.DeliverWorkerLines();
        Saves.TellProblem();
        Analytics.Update();
        Input.ReadFrame();                             // 3
        if (Input.FocusLostThisFrame) NotifyFocusLost();
        FrameSteps.End("1-3 loads, clock, input", m);
        m = FrameSteps.Begin();
        Lifecycle.RunStarts();                         // 4
        FrameSteps.End("4 starts", m);
        while (Clock.BeginFixedStep())                 // 5
        {
            m = FrameSteps.Begin();
            PhysicsBridge.BeginFixedStep();
            Lifecycle.FixedUpdates.Run(Log);
            FrameSteps.End("5 fixed updates", m);
            PhysicsBridge.Step(Clock.FixedDeltaTime);
        }
        Clock.EndFixedSteps();
        m = FrameSteps.Begin();
        Pointer.Dispatch();                            // 6
        FrameSteps.End("6 pointer", m);
        m = FrameSteps.Begin();
        Lifecycle.Updates.Run(Log);                    // 7
        FrameSteps.End("7 updates", m);
        m = FrameSteps.Begin();
        Routines.ResumeRoutines();                     // 8
        FrameSteps.End("8 routines", m);
        m = FrameSteps.Begin();
        TweenRunner.Step();                            // 9
        FrameSteps.End("9 tweens", m);
        m = FrameSteps.Begin();
        Lifecycle.LateUpdates.Run(Log);                // 10
        FrameSteps.End("10 late updates", m);
        m = FrameSteps.Begin();
        if (State.Has<CameraRig>()) CameraRig.Of(this).Drive(Clock.UnscaledDeltaTime);
        if (App.IsDevelopmentBuild) Lifecycle.DrawGizmos.Run(Log);
        Renderer?.Render(this);                        // 11
        Audio.Update(Clock.UnscaledDeltaTime);         // 12
        FrameSteps.End("11-12 camera, render, audio", m);
        m = FrameSteps.Begin();
        Routines.ResumeEndOfFrame();                   // 13
        FrameSteps.End("13 end of frame", m);
        m = FrameSteps.Begin();
        Destroyer.RunDue();                            // 14
        Lifecycle.CompactHookLists();
        if (State.Has<GizmoList>()) GizmoList.Of(this).Clear();
        FrameSteps.End("14 destroy, compact", m);
    }

    void NotifyFocusLost()
    {
        foreach (var go in Scenes.RootObjects())
            foreach (var c in go.GetComponentsInChildren<Component>())
            {
                try { c.OnFocusLost(); }
                catch (Exception e) { Log.Exception(e, c); }
            }
        // The game may be closed or killed while away: what it saved, including just now, goes to disk.
        Saves.Flush();
        Analytics.Flush();
    }

    internal void RaiseDestroyed(GameObject go) => ObjectDestroyed?.Invoke(go);

    /// <summary>
    /// Asks for the assets nothing uses any more to be released, as after a change of scene.
    /// Fire and forget: the managed ones go with the garbage collector anyway; the backend drops
    /// its GPU copies of meshes and sprites that the next frame it draws does not use.
    /// </summary>
    public void ReleaseUnreferencedAssets() => AssetReleaseRequests++;

    /// <summary>How many times <see cref="ReleaseUnreferencedAssets"/> was asked for; the backend acts on each change.</summary>
    public int AssetReleaseRequests { get; private set; }

    /// <summary>The topmost press-taking interface graphic under a screen point (for tests and tools).</summary>
    public Graphic? InterfaceHitTest(System.Numerics.Vector2 screen) => Pointer.HitTest(screen);

    /// <summary>Destroys everything; the calling thread has no engine afterwards if this was its engine.</summary>
    public void Shutdown()
    {
        // Destruction hooks run while the engine retires and may reach it through the static
        // fronts (a counter writing its last change), so it stays current until it is gone.
        var outer = _current;
        _current = this;
        try { Retire(); }
        finally { _current = outer == this ? null : outer; }
    }

    void Retire()
    {
        if (_retired) return;
        _retired = true;
        Scenes.Clear();
        Audio.Shutdown();
        Routines.Clear();
        Destroyer.Clear();
        Lifecycle.Clear();
        Canvases.Clear();
        Saves.Shutdown(); // after the scene is gone: destruction hooks may have saved
        Analytics.Shutdown(); // and reported
        State.Clear();
    }
}
