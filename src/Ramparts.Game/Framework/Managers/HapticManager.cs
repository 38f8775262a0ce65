using Ramparts.Engine;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// Vibration: light, medium and heavy impacts, at most one of each strength per frame, with an
/// on/off switch in the preference store (absent counts as on).
/// </summary>
public static class HapticManager
{
    public enum Haptic { Low = 0, Medium = 1, High = 2 }

    public const string StateKey = StoredNames.Preferences.HapticsEnabled;

    /// <summary>Frame of the last impact of each strength, per engine. Starts before any frame so that no first impact is lost.</summary>
    sealed class TriggerFrames { public readonly int[] ByStrength = { -1, -1, -1 }; }

    public static bool GetHapticState() => GameEngine.Current.Preferences.GetInt(StateKey, 1) == 1;

    public static void SetHapticState(bool state) => GameEngine.Current.Preferences.SetInt(StateKey, state ? 1 : 0);

    public static void Trigger(Haptic type)
    {
        var engine = GameEngine.Current;
        if (!GetHapticState()) return;
        if (type is < Haptic.Low or > Haptic.High) type = Haptic.Medium; // a bad cast from data counts as medium
        var frames = engine.State.Get<TriggerFrames>().ByStrength;
        int frame = engine.Clock.FrameCount;
        if (frames[(int)type] == frame) return;
        frames[(int)type] = frame;
        var haptics = engine.Haptics;
        haptics.Impact(type switch
        {
            Haptic.Low => HapticStrength.Light,
            Haptic.High => HapticStrength.Heavy,
            _ => HapticStrength.Medium,
        });
    }
}
