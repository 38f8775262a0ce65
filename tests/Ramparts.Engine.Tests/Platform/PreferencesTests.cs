using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-prefs-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _problems = new();
    HeadlessHost _host;

    public PreferencesTests() => _host = Open();

    HeadlessHost Open() => new(new EngineOptions
    {
        DataFolder = _folder,
        LogSink = (m, t) => { if (t is LogType.Warning or LogType.Error) _problems.Add(m); },
    });

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch { }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_number_is_refused_and_later_changes_still_reach_the_file(float odd)
    {
        var prefs = _host.Engine.Preferences;
        prefs.SetFloat("volume", 0.5f);
        prefs.SetFloat("volume", odd);
        prefs.SetInt("level", 3);
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Contains(_problems, p => p.Contains("volume"));

        _host.Dispose();
        _host = Open();
        Assert.Equal(3, _host.Engine.Preferences.GetInt("level"));
        Assert.Equal(0.5f, _host.Engine.Preferences.GetFloat("volume"));
    }
}
