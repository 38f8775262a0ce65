using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Tests.Levels;

/// <summary>
/// A level of the real game opened as the play button opens it (the run recorded, then its scene
/// loaded) with <paramref name="levelsWon"/> levels won before, and started with a first tap.
/// </summary>
sealed class LevelRun : IDisposable
{
    public readonly TestGame Game;

    public LevelRun(int levelsWon = 0, bool development = false, string? folder = null, Action? beforeLoad = null)
    {
        Game = new TestGame(development: development, folder: folder);
        RampartsGame.Configure(Game.Engine);
        Game.FinishTutorial();
        if (levelsWon > 0) SaveUtility.SaveToDisk(LevelStatusManager.SaveName, new LevelStatusManager.Data { CurrentLevel = levelsWon });
        beforeLoad?.Invoke();
        var levels = Ramparts.Game.Content.Templates.Levels.Catalog!.Values;
        Scene = levels[levelsWon % levels.Count].Scene;
        ResumeDataManager.CreateResumeData(Scene);
        // A run with its fortress built, its castle first.
        Ramparts.Game.Tests.Interface.CardLevel.SaveBuildings(Ramparts.Game.Tests.Interface.CardLevel.Fortress());
        RampartsGame.OpenScene(Game.Engine, Scene);
        Game.Host.Step(2);
        GameManager.Instance!.StartGame();
        Game.Host.Step();
    }

    public int Scene { get; }
    public GameEngine Engine => Game.Engine;
    public HeadlessHost Host => Game.Host;
    public int Gems => Counter(ResourceType.Diamond).GetResource();
    public int Gold => Counter(ResourceType.Gold).GetResource();
    public MainCastle Castle => Engine.Scenes.FindFirst<MainCastle>()!;
    public MainCastleFX CastleFX => Castle.GetComponent<MainCastleFX>()!;
    public WaveManager Waves => WaveManager.Instance!;
    public WinPopup Win => WinPopup.Instance!;
    public FailPopup Fail => FailPopup.Instance!;
    public LevelStatusManager Status => LevelStatusManager.Instance!;
    public int LevelEndReports => Game.Lines.Count(l => l.Text.Contains("LogLevelEnded:"));

    static ResourceController Counter(ResourceType type) => ResourceManager.Instance!.GetResource(type)!;

    /// <summary>The run's resume files in the data folder once every pending write has landed.</summary>
    public string[] RunFiles()
    {
        Engine.Saves.Flush();
        return Directory.GetFiles(Game.DataFolder!).Select(Path.GetFileName).Where(f => f!.Contains("esumeData")).Order(StringComparer.Ordinal).ToArray()!;
    }

    /// <summary>The saved text of <paramref name="saveName"/> once every pending write has landed.</summary>
    public string Saved(string saveName)
    {
        Engine.Saves.Flush();
        return File.ReadAllText(Path.Combine(Game.DataFolder!, saveName + ".orvix"));
    }

    public void Dispose() => Game.Dispose();
}
