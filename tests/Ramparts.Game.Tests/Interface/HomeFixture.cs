using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Tests.Interface;

/// <summary>
/// The game configured on a headless engine with its own data folder, showing the scene of the
/// home screen's popups (gold 50, gems 0 on a fresh folder), or <paramref name="scene"/> after
/// <paramref name="before"/> has set the engine up, pressed through where the game's state
/// summary says its controls are.
/// </summary>
public sealed class HomeFixture : IDisposable
{
    public HomeFixture(string? folder = null, bool development = false, Action<GameEngine>? before = null, int scene = SceneIndex.Profile)
    {
        Game = new TestGame(folder: folder, development: development);
        RampartsGame.Configure(Engine);
        before?.Invoke(Engine);
        RampartsGame.OpenScene(Engine, scene);
        Host.Step(2); // past every first frame, and the upgrade badge's one-frame wait
    }

    public TestGame Game { get; }
    public GameEngine Engine => Game.Engine;
    public HeadlessHost Host => Game.Host;
    public UpgradeCatalog Upgrades => Ramparts.Game.Content.Templates.Upgrades.Catalog!;
    public ResourceController Gems => ResourceManager.Instance!.GetResource(ResourceType.Diamond)!;

    public Dictionary<string, object?> State => RampartsGame.DescribeState(Engine);

    public Dictionary<string, object?> Control(string name) =>
        ((List<Dictionary<string, object?>>)State["controls"]!).Single(c => (string)c["name"]! == name);

    /// <summary>Taps where the control is on screen, which it must be reachable at; then lets a popup it opens fade in.</summary>
    public void Tap(string name, float settle = 0.5f)
    {
        var control = Control(name);
        Assert.True((bool)control["reachable"]!, $"{name} cannot be pressed now");
        var window = (int[])control["screen"]!;
        Host.Tap(new Vector2(window[0], Engine.Display.Height - window[1]));
        Host.Run(settle);
    }

    public List<string> Shown => (List<string>)State["popups"]!;

    /// <summary>Clips played so far, by tag name.</summary>
    public int Plays(string sound) => Engine.Audio.SilentDevice!.Plays.Count(p => p.Clip == Sounds.Get(sound)!.Clip);

    public void Dispose() => Game.Dispose();
}
