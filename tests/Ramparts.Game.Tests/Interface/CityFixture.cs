using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Battle.DataAssets;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.Cities;

namespace Ramparts.Game.Tests.Interface;

/// <summary>
/// A level's cities without its battle: the camera with the cities of <see cref="Cities.AddToLevel"/>,
/// a wave manager with ten waves that spawn nothing (ended from the test), the currency counters
/// and the city view, on the game's registered content. The saved state is written into the data
/// folder before the scene opens, as a run that went before would have left it. Frames are 1/64 s.
/// </summary>
sealed class CityFixture : IDisposable
{
    public const int SceneIndex = 60;
    public const float Frame = 1f / 64f;

    public readonly TestGame Game;
    CityIncome? _taxes;

    public CityFixture(string? folder = null)
    {
        Game = new TestGame(folder: folder, frameTime: Frame);
        RampartsGame.Configure(Game.Engine);
        Game.Engine.Scenes.Register(SceneIndex, "City Test", Build);
    }

    public HeadlessHost Host => Game.Host;
    public GameEngine Engine => Game.Engine;
    public CityManager Cities => CityManager.Instance!;
    public CityViewController View => Engine.Scenes.FindAll<CityViewController>().Single();
    public WaveManager Waves => WaveManager.Instance!;
    public ResourceController Counter(ResourceType type) => ResourceManager.Instance!.GetResource(type)!;
    public CitySpawner City(int i) => Engine.Scenes.FindAll<CitySpawner>()[i];
    public VirtualCamera? Active => Engine.Scenes.FindAll<CameraBrain>().Single().ActiveCamera;

    /// <summary>Writes a save file as a finished run left it, before the scene opens.</summary>
    public CityFixture Saved(string saveName, string json)
    {
        File.WriteAllText(Game.PathOf(saveName + ".orvix"), json);
        return this;
    }

    public CityFixture FinishedCities(int count) => Saved(CityManager.SaveName, $"{{\"finishedCityCount\":{count}}}");

    /// <summary>The run's wave index as the wave manager saved it.</summary>
    public CityFixture AtWave(int index) => Saved(ResumeDataManager.DataMarkerPrepend + WaveManager.SaveName, $"{{\"waveIndex\":{index}}}");

    /// <summary>A tax table of the test's own in place of the game's.</summary>
    public CityFixture WithTaxes(params CityIncome.PassiveIncomeData[] taxes)
    {
        _taxes = new CityIncome(taxes);
        return this;
    }

    public CityFixture Open()
    {
        Engine.Scenes.LoadScene(SceneIndex);
        Host.Step();
        return this;
    }

    void Build()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0f, 14.7f, -10.3f);
        go.Transform.LookAt(Vector3.Zero);
        new GameObject("CameraManager").AddComponent<CameraManager>().MainCam = camera;
        var waves = new GameObject("Waves").AddComponent<WaveManager>();
        waves.Schedule = new WaveSchedule { Name = "Quiet waves", Waves = Enumerable.Range(0, 10).Select(_ => new Wave()).ToList() };
        Ramparts.Game.Content.Templates.Cities.AddToLevel(camera, levelEntry: 0);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = InterfaceParts.ScreenCanvas("Canvas");
        Engine.Templates.Instantiate(CurrencyBar.TemplateName, canvas.Transform);
        var view = CityView.Build(canvas.Transform)!;
        if (_taxes != null) view.TaxTable = _taxes;
    }

    /// <summary>Ends the running wave (starting one first) as the wave-end check would.</summary>
    public void PlayWave()
    {
        Waves.StartWave();
        Host.Step();
        Waves.FinishWave();
        Host.Step();
    }

    /// <summary>Taps a button where it is on screen, as a player does; the faders get time to settle first.</summary>
    public void Tap(Button? button)
    {
        Host.Run(0.5f);
        Host.Tap(OnScreen.Centre(button!));
    }

    public void Dispose() => Game.Dispose();
}
