namespace Ramparts.Engine;

public enum HapticStrength { Light = 0, Medium = 1, Heavy = 2 }

/// <summary>
/// The desktop stand-in for the phone's vibration motor: impacts and vibrations are only counted
/// and announced, so that tests (and a debug overlay) can see them. One per engine.
/// </summary>
public sealed class HapticsRecorder
{
    readonly int[] _impacts = new int[3];

    /// <summary>Raised for every impact, after it is counted.</summary>
    public event Action<HapticStrength>? Impacted;
    /// <summary>Raised for every plain vibration, after it is counted.</summary>
    public event Action? Vibrated;

    public HapticStrength? LastImpact { get; private set; }
    public int VibrationCount { get; private set; }
    public int TotalImpacts => _impacts[0] + _impacts[1] + _impacts[2];

    public int ImpactCount(HapticStrength strength) => _impacts[Index(strength)];

    public void Impact(HapticStrength strength)
    {
        int i = Index(strength);
        _impacts[i]++;
        LastImpact = (HapticStrength)i;
        Impacted?.Invoke((HapticStrength)i);
    }

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    /// <summary>Forgets the counts (subscribers stay).</summary>
    public void Reset()
    {
        Array.Clear(_impacts);
        LastImpact = null;
        VibrationCount = 0;
    }

    // An unknown strength (a bad cast from saved data, say) counts as a medium impact.
    static int Index(HapticStrength strength) => strength is >= HapticStrength.Light and <= HapticStrength.Heavy ? (int)strength : 1;
}

/// <summary>Static front of the running engine's haptics.</summary>
public static class Haptics
{
    static HapticsRecorder Recorder => GameEngine.Current.Haptics;

    public static void Impact(HapticStrength strength) => Recorder.Impact(strength);
    public static void Vibrate() => Recorder.Vibrate();
    public static int ImpactCount(HapticStrength strength) => Recorder.ImpactCount(strength);
    public static HapticStrength? LastImpact => Recorder.LastImpact;
    public static int VibrationCount => Recorder.VibrationCount;
}
