using System.Collections;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Turns the analytics SDK's "start-up and consent flow finished" into the game's own
/// <see cref="InitLaunchedEvent"/>. Lives for the whole run. The consent flags are received and
/// not acted on: the game plays the same whatever the player consented to. An SDK that has not
/// answered after <see cref="InitTimeoutSeconds"/> of real time is taken to have finished with
/// no consent given, so a hung consent flow never keeps the player in the entry scene.
/// </summary>
public sealed class SDKInitializer : SceneSingleton<SDKInitializer>
{
    /// <summary>Raised when the SDK has finished its start-up; subscribers run in the order they subscribed.</summary>
    public event Action? InitLaunchedEvent;

    /// <summary>Real seconds the SDK is given to answer before the game goes on without it.</summary>
    public float InitTimeoutSeconds = 5f;

    bool _initialized;

    /// <summary>Whether a registered initializer has heard from the SDK.</summary>
    public static bool SDKsInitialized() => Instance is { _initialized: true };

    /// <summary>
    /// Subscribes <paramref name="handler"/> to the registered initializer's <see cref="InitLaunchedEvent"/>
    /// and, when the SDK has reported already (one that had finished answers inside the initializer's
    /// creation, before anyone listens), calls it at once. False when there is no initializer.
    /// </summary>
    public static bool ListenForInitLaunched(Action handler)
    {
        if (Instance is not { } sdk) return false;
        sdk.InitLaunchedEvent += handler;
        if (sdk._initialized) handler();
        return true;
    }

    protected override bool Persistent => true;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        // An SDK that has finished already answers inside this call, before anyone listens to the
        // event: listeners subscribe through ListenForInitLaunched, which catches that answer up.
        Engine.Analytics.SubscribeInitFinished(OnSDKInitFinished);
        if (!_initialized) StartRoutine(FallBackAfterTimeout());
    }

    IEnumerator FallBackAfterTimeout()
    {
        yield return new WaitForSecondsRealtime(InitTimeoutSeconds);
        if (_initialized) yield break;
        Debug.LogWarning($"The analytics SDK has not finished its start-up after {InitTimeoutSeconds:0.#} s; the game goes on as if no consent was given.");
        OnSDKInitFinished(adConsent: false, analyticConsent: false);
    }

    public void OnSDKInitFinished(bool adConsent, bool analyticConsent)
    {
        _initialized = true;
        InitLaunchedEvent?.Invoke();
    }
}
