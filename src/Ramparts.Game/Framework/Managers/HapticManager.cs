using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// Vibration: light, medium and heavy impacts, at most one of each strength per frame, with an
/// on/off switch in the preference store (absent counts as on).
/// </summary>
public static class HapticManager
{
    public enum Haptic { Low = 0, Medium = 1, High = 2 }

    public const string STATE_KEY = "orvix_haptics_enabled";

    /// <summary>Frame of the last impact of each strength, per engine. Starts before any frame so that no first impact is lost.</summary>
    static readonly PerEngine<Dictionary<Haptic, int>> triggerFrameDict = new(() => new Dictionary<Haptic, int>
    {
        [Haptic.Low] = -1,
        [Haptic.Medium] = -1,
        [Haptic.High] = -1,
    });

    public static bool GetHapticState() => GameEngine.Current.Preferences.GetInt(STATE_KEY, 1) == 1;

    public static void SetHapticState(bool state) => GameEngine.Current.Preferences.SetInt(STATE_KEY, state ? 1 : 0);

    public static void Trigger(Haptic type)
    {
        var frames = triggerFrameDict.Value;
        if (!GetHapticState()) return;
        if (!frames.ContainsKey(type)) type = Haptic.Medium; // a bad cast from data counts as medium
        int frame = Time.FrameCount;
        if (frames[type] == frame) return;
        frames[type] = frame;
        var haptics = GameEngine.Current.Haptics;
        haptics.Impact(type switch
        {
            Haptic.Low => HapticStrength.Light,
            Haptic.High => HapticStrength.Heavy,
            _ => HapticStrength.Medium,
        });
        if (Application.IsEditor && Application.IsMobilePlatform) haptics.Vibrate();
    }
}
