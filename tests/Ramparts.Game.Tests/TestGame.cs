using Ramparts.Engine;

namespace Ramparts.Game.Tests;

/// <summary>A headless engine with its own empty data folder and a record of every log line.</summary>
public sealed class TestGame : IDisposable
{
    public readonly List<(string Text, LogType Type)> Lines = new();

    public TestGame(bool dataFolder = true, bool development = false, float frameTime = 1f / 60f, string? folder = null,
        int screenWidth = 540, int screenHeight = 960, IFileStore? store = null, AnalyticsOptions? analytics = null)
    {
        if (folder != null) DataFolder = folder;
        else if (dataFolder) DataFolder = Path.Combine(Path.GetTempPath(), "ramparts-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new EngineOptions
        {
            DataFolder = DataFolder,
            DevelopmentBuild = development,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            LogSink = (text, type) => Lines.Add((text, type)),
            FileStore = store,
            Analytics = analytics,
        }, frameTime);
        _ownsFolder = folder == null && dataFolder;
    }

    readonly bool _ownsFolder;
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public string? DataFolder { get; }

    public string PathOf(string fileName) => Path.Combine(DataFolder!, fileName);

    public IEnumerable<string> Errors => Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text);

    /// <summary>
    /// Marks the tutorial finished in the data folder, as a player who has been through it left it:
    /// the tutorial level then plays as any level, with no tutorial holding presses back.
    /// </summary>
    public void FinishTutorial()
    {
        Ramparts.Game.Framework.Saving.SaveUtility.SaveToDisk(Ramparts.Game.Battle.Managers.Tutorial.GameplayTutorial.SaveName,
            new Ramparts.Game.Battle.Managers.Tutorial.GameplayTutorial.Data { TutorialIndex = Ramparts.Game.Battle.Managers.Tutorial.GameplayTutorial.FinishedStep });
    }

    /// <summary>Registers a scene built by <paramref name="build"/> under index 0 and loads it.</summary>
    public void LoadScene(Action build, int index = 0, string name = "Test")
    {
        Engine.Scenes.Register(index, name, build);
        Engine.Scenes.LoadScene(index);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder && DataFolder != null)
            try { Directory.Delete(DataFolder, recursive: true); } catch { /* best effort */ }
    }
}
