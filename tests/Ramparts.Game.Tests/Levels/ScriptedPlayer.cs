using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Interface;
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
/// <para>
/// A level's buildings are its own: the scripted player takes away what stands on the grid but the
/// castle, and puts down its strategy's buildings through the pools and the grid, as a drop does.
/// </para>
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

    /// <summary>Raised as the player taps a wave's start button, before the tap's frame runs.</summary>
    public event Action? WaveStarting;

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
        host.StepUntil(() => which(Engine.Scenes.ActiveScene.BuildIndex) && SceneLoader.instance is not { IsLoading: true }, (int)(seconds / host.FrameTime));

    /// <summary>From the home screen: taps play and waits for the level's scene.</summary>
    public bool StartLevelFromHome()
    {
        if (!WaitForScene(s => s == SceneIndex.Home) || !TapWhenReady(HomeScene.PlayButtonName)) return false;
        return WaitForScene(s => s != SceneIndex.Home);
    }

    /// <summary>In a level that has just opened: the first tap starts it, then the strategy's buildings go down.</summary>
    public void Build(Strategy strategy)
    {
        host.Step(2);
        host.Tap(new Vector2(Engine.Display.Width / 2f, Engine.Display.Height / 2f));
        foreach (var building in Engine.Scenes.FindAll<Draggable>())
            if (building.GetComponent<MainCastle>() == null) Remove(building);
        host.Step();
        if (strategy == Strategy.Defend)
            foreach (var (kind, x, z) in Defence) Place(kind, x, z);
        host.Step();
    }

    static void Remove(Draggable building)
    {
        building.RemoveFromPlacedGrids();
        building.Dispose();
    }

    /// <summary>Puts a building of <paramref name="kind"/> down with its first cell at (x, z), as a drop there would; false when the cells are not free.</summary>
    public bool Place(string kind, int x, int z)
    {
        if (Buildings.Catalog?.Find(kind) is not { gridObjectRecipe: { } recipe } || PoolingManager.instance is not { } pools || GridManager.instance is not { } grid)
            return false;
        pools.EnsurePool(recipe);
        var size = recipe.poolableTemplate!.Peek<Draggable>()!.gridSize;
        var centre = new Vector3(x + (size.X - 1) * 0.5f, 0f, z + (size.Y - 1) * 0.5f);
        var cells = grid.GetHoveredGridCells(centre, size);
        if (cells.Any(c => c == null || !c.IsAvailable())) return false;
        var building = pools.Request<Draggable>(recipe, centre, Quaternion.Identity);
        if (building == null) return false;
        building.placedPos = centre;
        building.PlaceObject(cells);
        return true;
    }

    /// <summary>
    /// Plays the open level to its end: starts each wave with its button as soon as it is offered
    /// until an end popup shows (or no wave is left to start and none runs).
    /// </summary>
    public LevelOutcome PlayLevel(Strategy strategy)
    {
        int scene = Engine.Scenes.ActiveScene.BuildIndex;
        Build(strategy);
        var castle = Engine.Scenes.FindFirst<MainCastle>()?.GetComponent<Draggable>()?.health;
        float start = Engine.Clock.Time;
        int started = 0;
        int frames = (int)(LevelTimeLimit / host.FrameTime);
        for (int frame = 0; frame < frames && !EndShown; frame++)
        {
            if (WavesLeft <= 0 && WaveManager.instance?.IsWaveActive() != true) break;
            if (WavesLeft > 0 && ButtonPoint(WaveStartButton.StartName) is { } point)
            {
                WavesLeft--;
                WaveStarting?.Invoke();
                host.Tap(point);
                started++;
            }
            else host.Step();
        }
        float seconds = Engine.Clock.Time - start;
        float castleHealth = castle?.currentHealth ?? 0f;
        bool won = WinPopup.instance is { isShown: true };
        return new LevelOutcome(scene, won, EndShown, started, seconds, castleHealth);
    }

    static bool EndShown => WinPopup.instance is { isShown: true } || FailPopup.instance is { isShown: true };

    /// <summary>From an end popup: its button, then the home screen.</summary>
    public bool ReturnHome()
    {
        string button = WinPopup.instance is { isShown: true } ? EndPopups.ContinueName : EndPopups.ReturnName;
        return TapWhenReady(button) && WaitForScene(s => s == SceneIndex.Home);
    }

    /// <summary>The levels won so far, as the home screen's manager has them.</summary>
    public int CurrentLevel => LevelStatusManager.instance?.GetCurrentLevelNo() ?? -1;
}
