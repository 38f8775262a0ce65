namespace Ramparts.EndToEnd.Tests.Harness;

/// <summary>
/// A windowed test that also records the game's sound through a private PulseAudio server. Skipped,
/// with the reason, on a machine without Xvfb, xdotool or PulseAudio's programs, unless the
/// windowed tests are required (CI), when it runs and fails.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        var missing = Tools.MissingForWindowedTests() ?? SoundRecorder.MissingPrograms();
        if (missing != null && !Tools.WindowedTestsRequired)
            Skip = $"{missing}; install them (apt-get install xvfb xdotool pulseaudio pulseaudio-utils) or set {Tools.RequiredVariable}=1 to make this a failure.";
    }
}
