using System.Diagnostics;

namespace Ramparts.EndToEnd.Tests.Harness;

/// <summary>A private virtual X server (1080×1920, 24-bit) on a free display, stopped on dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    readonly Process _process;

    public XvfbServer()
    {
        var missing = Tools.MissingForWindowedTests();
        if (missing != null) throw new InvalidOperationException($"Windowed tests need Xvfb and xdotool: {missing}.");

        // -displayfd: Xvfb picks a free display itself and prints its number once it accepts connections.
        var psi = new ProcessStartInfo(Tools.Find("Xvfb")!, "-displayfd 1 -screen 0 1080x1920x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        _process = Process.Start(psi)!;
        var stderr = _process.StandardError.ReadToEndAsync();
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start: " + (stderr.IsCompleted ? stderr.Result : "no answer in 15 s"));
        }
        Display = ":" + number;
    }

    /// <summary>The DISPLAY value for programs that should draw here, such as ":3".</summary>
    public string Display { get; }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { /* never started */ }
        _process.Dispose();
    }
}
