using System.Diagnostics;

namespace Ramparts.EndToEnd.Tests.Harness;

/// <summary>Where things are and what this machine has for the windowed tests.</summary>
public static class Tools
{
    /// <summary>Set (or CI=true) to make missing Xvfb or xdotool a failure instead of a skip.</summary>
    public const string RequiredVariable = "RAMPARTS_E2E_REQUIRED";

    public static bool WindowedTestsRequired =>
        Environment.GetEnvironmentVariable(RequiredVariable) is { Length: > 0 } v && v != "0"
        || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Why the windowed tests cannot run here, or null when they can.</summary>
    public static string? MissingForWindowedTests()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(p => Find(p) == null).ToList();
        return missing.Count == 0 ? null : string.Join(" and ", missing) + (missing.Count == 1 ? " is" : " are") + " not installed";
    }

    /// <summary>The repository root (the folder with the solution file).</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Ramparts.slnx"))) return dir.FullName;
            throw new InvalidOperationException("The repository root (with Ramparts.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// A program's built dll, from its own project's output in the same configuration as these
    /// tests (the project reference has built it already; nothing is built here).
    /// </summary>
    public static string BuiltProgram(string projectFolder, string assemblyName)
    {
        var testOut = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testOut.Name;                 // net10.0
        var configuration = testOut.Parent!.Name;     // Debug or Release
        var dll = Path.Combine(RepositoryRoot, projectFolder, "bin", configuration, framework, assemblyName + ".dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"{assemblyName} is not built at {dll}; build the solution first.", dll);
        return dll;
    }

    /// <summary>Runs a short command to its end; returns its exit code and output.</summary>
    public static (int code, string stdout, string stderr) Run(string program, string args, IDictionary<string, string?>? env = null, int timeoutMs = 10000)
    {
        var psi = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            try { p.Kill(entireProcessTree: true); } catch { /* already gone */ }
            throw new TimeoutException($"{program} {args} did not finish within {timeoutMs} ms");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
