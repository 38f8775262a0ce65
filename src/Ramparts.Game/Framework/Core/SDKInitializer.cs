using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Turns the analytics SDK's "start-up and consent flow finished" into the game's own
/// <see cref="InitLaunchedEvent"/>. Lives for the whole run. The consent flags are received and
/// not acted on: the game plays the same whatever the player consented to.
/// </summary>
public sealed class SDKInitializer : MonoSingleton<SDKInitializer>
{
    /// <summary>Raised when the SDK has finished its start-up; subscribers run in the order they subscribed.</summary>
    public event Action? InitLaunchedEvent;

    bool initialized;

    /// <summary>Whether a registered initializer has heard from the SDK.</summary>
    public static bool SDKsInitialized() => instance is { initialized: true };

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        GameObject.DontDestroyOnLoad();
        // An SDK that has finished already answers inside this call, before anyone listens to the
        // event: listeners therefore also ask SDKsInitialized() when they subscribe.
        Engine.Analytics.SubscribeInitFinished(OnSDKInitFinished);
    }

    public void OnSDKInitFinished(bool adConsent, bool analyticConsent)
    {
        initialized = true;
        InitLaunchedEvent?.Invoke();
    }
}
