using System.Collections;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// Every change of scene goes through here, by build index. The loader lives for the whole run
/// and covers each change with its loading screen: the screen fades in, the scene loads in the
/// background at <see cref="LoadingPriority"/> while the bar shows its progress, unused assets
/// are released, and the screen fades out again. One load runs at a time.
/// </summary>
public sealed class SceneLoader : SceneSingleton<SceneLoader>
{
    public const string ActiveLoadWarning = "There is an active load operation. Ignoring.";
    /// <summary>Real seconds the screen is given to cover the old scene, and then to show the new one loaded.</summary>
    const float HoldSeconds = 0.25f;

    /// <summary>The share of each frame the load may take while the screen hides the game.</summary>
    public LoadingPriority LoadingPriority = LoadingPriority.High;
    /// <summary>The loading screen's bar, filled from 0 to 1.</summary>
    public Image? ProgressFill;

    CanvasVisibilityController? _visibility;
    Routine? _activeLoadOperation;
    readonly WaitForSecondsRealtime _hold = new(HoldSeconds);

    /// <summary>Whether a load runs (from the fade-in until one frame after the fade-out began).</summary>
    public bool IsLoading => _activeLoadOperation != null;

    /// <summary>What the bar shows, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override bool Persistent => true;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        _visibility = GetComponentInChildren<CanvasVisibilityController>();
        if (_visibility == null) Debug.LogError($"{Name} has no loading screen (no CanvasVisibilityController on it or below it); scenes change uncovered.");
    }

    /// <summary>
    /// Changes to the scene with build index <paramref name="index"/>. Without a loader, or when
    /// told to skip the loading screen, the scene changes at once with the time scale back at 1.
    /// </summary>
    public static void LoadScene(int index, bool skipLoadingScreen)
    {
        if (Instance is { } loader && !skipLoadingScreen)
        {
            loader.LoadSceneInternal(index);
            return;
        }
        Time.TimeScale = 1f;
        GameEngine.Current.Scenes.LoadScene(index);
    }

    void LoadSceneInternal(int index)
    {
        if (IsLoading)
        {
            Debug.LogWarning(ActiveLoadWarning);
            return;
        }
        _activeLoadOperation = StartRoutine(LoadRoutine(index));
    }

    IEnumerator LoadRoutine(int index)
    {
        var scenes = Engine.Scenes;
        _visibility?.Show();
        SetProgress(0f);
        var previousPriority = scenes.BackgroundLoadingPriority;
        scenes.BackgroundLoadingPriority = LoadingPriority;
        yield return _hold;

        float previousTimeScale = Time.TimeScale;
        Time.TimeScale = 1f;
        var load = scenes.LoadSceneAsync(index);
        while (!load.IsDone)
        {
            SetProgress(load.Progress);
            yield return null;
        }

        scenes.BackgroundLoadingPriority = previousPriority;
        if (load.Failed)
        {
            // The scene that was open goes on as it was, paused if it was paused.
            Time.TimeScale = previousTimeScale;
            Debug.LogError($"Scene {index} could not be loaded ({load.Error}); the loading screen is taken away.");
        }
        else
        {
            SetProgress(1f);
            Engine.ReleaseUnreferencedAssets();
            yield return _hold;
        }

        _visibility?.Hide();
        yield return null;
        _activeLoadOperation = null;
    }

    void SetProgress(float value)
    {
        Progress = value;
        if (ProgressFill != null) ProgressFill.FillAmount = value;
    }
}
