using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Interface;
using Ramparts.Game.Interface.GameplayCanvas;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Tests.Levels;

/// <summary>How the scripted player builds: a sensible defence, or nothing but the castle.</summary>
public enum Strategy { Defend, Neglect }

/// <summary>How a level played by the scripted player ended.</summary>
public sealed record LevelOutcome(int Scene, bool Won, bool Ended, int WavesStarted, float Seconds, float CastleHealth);

/// <summary>
/// A player made of code for a running game on a headless host: taps the interface's buttons where
/// they are on screen, as a finger would (the play button, the start button of each wave, the end
/// popups' buttons), and builds its defence on the grid. Shared by the level tests and the soak
/// benchmark (which compiles this file in).
/// </summary>
public sealed class ScriptedPlayer(HeadlessHost host)
{
    /// <summary>The sensible defence: towers round the castle on every side and walls in the gaps before them.</summary>
    public static readonly (string Kind, int X, int Z)[] Defence =
    {
        (BuildingValuesFile.ArcherTower, -2, 2), (BuildingValuesFile.ArcherTower, 1, 2),
        (BuildingValuesFile.ArcherTower, -2, -1), (BuildingValuesFile.ArcherTower, 1, -1),
        (BuildingValuesFile.MageTower, 2, 0), (BuildingValuesFile.CannonTower, -3, 0),
        (BuildingValuesFile.ArcherTower, 2, -2), (BuildingValuesFile.ArcherTower, -3, -2),
        (BuildingValuesFile.MageTower, 2, 2), (BuildingValuesFile.CannonTower, -3, 2),
        (BuildingValuesFile.Wall, -1, 3), (BuildingValuesFile.Wall, 0, 3),
        (BuildingValuesFile.Wall, -1, -2), (BuildingValuesFile.Wall, 0, -2),
        (BuildingValuesFile.Wall, 3, 1), (BuildingValuesFile.Wall, -3, 1),
    };

    /// <summary>Seconds of game time a level may take before the player gives up on it.</summary>
    public float LevelTimeLimit { get; init; } = 900f;

    /// <summary>Raised once a tap on a wave's start button has started the wave.</summary>
    public event Action? WaveStarted;

    /// <summary>Waves the player will still start; once none is left it stops playing when no wave runs.</summary>
    public int WavesLeft { get; set; } = int.MaxValue;

    GameEngine Engine => host.Engine;

    /// <summary>The window-free screen point of a button's middle when a press there would reach it now; null otherwise.</summary>
    public Vector2? ButtonPoint(string name)
    {
        foreach (var button in Engine.Scenes.FindAll<Button>())
        {
            if (button.Name != name || !button.IsInteractable() || button.GameObject.RectTransform is not { } rect) continue;
            var centre = rect.TransformPoint(new Vector3(rect.Rect.min + rect.Rect.size / 2f, 0f));
            var point = new Vector2(centre.X, centre.Y);
            if (Engine.InterfaceHitTest(point) is { } hit && hit.Transform.IsChildOf(button.Transform)) return point;
        }
        return null;
    }

    /// <summary>Taps the button when it can be reached; false when it cannot.</summary>
    public bool Tap(string name)
    {
        if (ButtonPoint(name) is not { } point) return false;
        host.Tap(point);
        return true;
    }

    /// <summary>Steps until the button can be tapped, then taps it; false when it never could within <paramref name="seconds"/>.</summary>
    public bool TapWhenReady(string name, float seconds = 30f)
    {
        if (!host.StepUntil(() => ButtonPoint(name) != null, (int)(seconds / host.FrameTime))) return false;
        return Tap(name);
    }

    /// <summary>Steps until a scene other than the home screen is open and no load runs.</summary>
    public bool WaitForScene(Func<int, bool> which, float seconds = 30f) =>
        host.StepUntil(() => which(Engine.Scenes.ActiveScene.BuildIndex) && SceneLoader.Instance is not { IsLoading: true }, (int)(seconds / host.FrameTime));

    /// <summary>From the home screen: taps play and waits for the level's scene.</summary>
    public bool StartLevelFromHome()
    {
        if (!WaitForScene(s => s == SceneIndex.Home) || !TapWhenReady(HomeScene.PlayButtonName)) return false;
        return WaitForScene(s => s != SceneIndex.Home);
    }

    /// <summary>
    /// In a level that has just opened, through the card row: the castle's card comes first and the
    /// finger held on the grid puts the castle down, which starts the level; then, for a defence, a
    /// card of each building is staged (as the tutorial stages its cards) and the finger put where
    /// the building goes.
    /// </summary>
    public void Build(Strategy strategy)
    {
        host.Step(2);
        Hold(_castleCentre);
        if (GameManager.Instance is { IsLevelActive: false } level) level.StartGame();
        if (strategy == Strategy.Defend && BuildingCardPanel.Instance is { } panel && Buildings.Catalog is { } catalog)
            foreach (var (kind, x, z) in Defence)
            {
                panel.ClearCards(false, CardHolder.ClearAnimType.Instant);
                panel.SpawnCard(catalog.Find(kind)!, selectSpawnedCard: true)?.SetCount(1);
                host.Step();
                Hold(new Vector3(x, 0f, z));
            }
        host.Step();
    }

    /// <summary>Where the castle's footprint is centred: cells −1..0 by 0..1.</summary>
    static readonly Vector3 _castleCentre = new(-0.5f, 0f, 0.5f);

    /// <summary>Holds the finger on the ground at <paramref name="ground"/> for a few frames, then lets go.</summary>
    void Hold(Vector3 ground)
    {
        if (Camera.Main is not { } camera) return;
        var p = camera.WorldToScreenPoint(ground);
        host.PointerDown(new Vector2(p.X, p.Y));
        host.Step(6);
        host.PointerUp();
        host.Step();
    }

    /// <summary>
    /// Plays the open level to its end: starts each wave with its button as soon as it is offered
    /// until an end popup shows (or no wave is left to start and none runs).
    /// </summary>
    public LevelOutcome PlayLevel(Strategy strategy)
    {
        int scene = Engine.Scenes.ActiveScene.BuildIndex;
        Build(strategy);
        var castle = Engine.Scenes.FindFirst<MainCastle>()?.GetComponent<Draggable>()?.Health;
        float start = Engine.Clock.Time;
        int started = 0;
        int frames = (int)(LevelTimeLimit / host.FrameTime);
        for (int frame = 0; frame < frames && !EndShown; frame++)
        {
            if (WavesLeft <= 0 && WaveManager.Instance?.IsWaveActive() != true) break;
            var waves = WaveManager.Instance;
            if (WavesLeft > 0 && waves is { } between && !between.IsWaveActive() && ButtonPoint(CardPanel.StartName) is { } point)
            {
                host.Tap(point);
                if (!between.IsWaveActive()) continue;   // the button was on its way out
                started++;
                WavesLeft--;
                WaveStarted?.Invoke();
            }
            else host.Step();
        }
        float seconds = Engine.Clock.Time - start;
        float castleHealth = castle?.CurrentHealth ?? 0f;
        bool won = WinPopup.Instance is { IsShown: true };
        return new LevelOutcome(scene, won, EndShown, started, seconds, castleHealth);
    }

    static bool EndShown => WinPopup.Instance is { IsShown: true } || FailPopup.Instance is { IsShown: true };

    /// <summary>From an end popup: its button, then the home screen.</summary>
    public bool ReturnHome()
    {
        string button = WinPopup.Instance is { IsShown: true } ? EndPopups.ContinueName : EndPopups.ReturnName;
        return TapWhenReady(button) && WaitForScene(s => s == SceneIndex.Home);
    }

    /// <summary>The levels won so far, as the home screen's manager has them.</summary>
    public int CurrentLevel => LevelStatusManager.Instance?.GetCurrentLevelNo() ?? -1;
}
