/*
 * Checks that the static haptics calls are counted and announced by the current engine's haptics,
 * and that a new engine starts with a clean record.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Audio;

public sealed class HapticsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Impacts_are_counted_per_strength_and_announced()
    {
        var heard = new List<HapticStrength>();
        _host.Engine.Haptics.Impacted += heard.Add;
        Haptics.Impact(HapticStrength.Medium);
        Haptics.Impact(HapticStrength.Heavy);
        Haptics.Impact(HapticStrength.Medium);
        Haptics.Impact((HapticStrength)7);          // unknown: counted as medium
        Haptics.Vibrate();

        Assert.Equal(0, Haptics.ImpactCount(HapticStrength.Light));
        Assert.Equal(3, Haptics.ImpactCount(HapticStrength.Medium));
        Assert.Equal(1, Haptics.ImpactCount(HapticStrength.Heavy));
        Assert.Equal(HapticStrength.Medium, Haptics.LastImpact);
        Assert.Equal(1, Haptics.VibrationCount);
        // The four impacts are heard, the unknown strength among them; the vibration has its own
        // count and does not raise this event.
        Assert.Equal(4, heard.Count);

        // The new host's engine becomes current on this thread, so the static calls now read its
        // record.
        using var next = new HeadlessHost();
        Assert.Null(Haptics.LastImpact);
    }
}
