namespace Ramparts.EndToEnd.Tests.Harness;

/// <summary>
/// A test that needs a real window under Xvfb. It is skipped, with the reason, on a machine
/// without Xvfb or xdotool, unless the windowed tests are required (CI), when it runs and fails.
/// </summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        var missing = Tools.MissingForWindowedTests();
        if (missing != null && !Tools.WindowedTestsRequired)
            Skip = $"{missing}; install them (apt-get install xvfb xdotool) or set {Tools.RequiredVariable}=1 to make this a failure.";
    }
}
