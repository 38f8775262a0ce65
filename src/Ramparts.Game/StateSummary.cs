using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface;
using Ramparts.Game.Interface.Cities;
using Ramparts.Game.Interface.GameplayCanvas;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Interface.Popups.Openers;

namespace Ramparts.Game;

/// <summary>
/// The game's window into its state for tools and tests (`--state-out`): plain dictionaries, lists and
/// numbers that a JSON writer turns into the summary file.
/// </summary>
public static class StateSummary
{
    /// <summary>
    /// A small summary of the running game, written by hosts at exit: the scene, the frame, the
    /// levels won so far ("currentLevel", the player's level number less one) and the entry of the
    /// level list the next or running level plays ("levelIndex"), the level state, the sound and vibration switches, the amounts on the scene's currency counters
    /// ("gold", "gems"), in a battle the live "enemies" and "troops" and the enemies killed so far
    /// ("kills"), the popups shown (by class, bottom first), the progress of a scene load
    /// while one runs, the buttons a press would reach now (each with the window pixel of its
    /// centre), the level's waves and enemies (see <see cref="DescribeWaves"/>), the buildings
    /// on the grid, the grid's cells ("gridCells") and the card panel (see <see cref="DescribeCardPanel"/>).
    /// Each building gives its kind (the building's id), its object name, its merge level (0 for
    /// buildings that do not merge), the cells it occupies as [x, z], its health, for a gatherer hut
    /// its payouts so far, for a tower its shots so far, for the castle the damage its troops deal
    /// this level ("troopDamage", from the upgrades), and the window pixel of its footprint's
    /// centre on the ground as [x, y] from the top-left corner, y down (as desktop tools click).
    /// Buildings are listed by kind, then by their lowest cell (x, then z). Then the player's progress (see <see cref="DescribeProfile"/>),
    /// the raid's state (see <see cref="Raids.Describe"/>) and every control of the interface,
    /// reachable or not (see <see cref="DescribeControls"/>); in development builds the log console
    /// (see <see cref="LogConsole.Describe"/>).
    /// The tutorial while it runs: see <see cref="DescribeTutorial"/>.
    /// </summary>
    public static Dictionary<string, object?> Describe(GameEngine engine)
    {
        var state = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.ActiveScene.BuildIndex,
            ["frame"] = engine.Clock.FrameCount,
        };
        if (LevelStatusManager.Instance is { } status)
        {
            state["currentLevel"] = status.GetCurrentLevelNo();
            state["levelIndex"] = status.GetCurrentLevelIndex();
        }
        if (GameManager.Instance is { } manager)
        {
            state["levelActive"] = manager.IsLevelActive;
            state["levelSuccessful"] = manager.IsLevelSuccessful;
        }
        state["audioMuted"] = engine.Preferences.GetInt(GlobalAudioManager.MuteKey, 0) == 1;
        state["hapticsEnabled"] = engine.Preferences.GetInt(HapticManager.StateKey, 1) == 1;
        foreach (var counter in engine.Scenes.FindAll<ResourceController>(includeInactive: true))
        {
            if (counter.ResourceType == ResourceType.Gold) state["gold"] = counter.GetResource();
            else if (counter.ResourceType == ResourceType.Diamond) state["gems"] = counter.GetResource();
        }
        if (TargetDetectionManager.Instance is { } targets)
        {
            state["enemies"] = targets.GetTotalTargetCount(TargetTag.Enemy);
            state["troops"] = targets.GetTotalTargetCount<TargetableCharacter>(TargetTag.Player);
        }
        if (BattleStats.Instance is { } battle) state["kills"] = battle.EnemiesKilled;
        state["popups"] = engine.Scenes.FindAll<IBasePopup>().Where(p => p.IsShown).Select(p => p.GetType().Name).ToList();
        if (SceneLoader.Instance is { IsLoading: true } loader) state["loadingProgress"] = loader.Progress;
        state["buttons"] = DescribeButtons(engine);
        if (WaveManager.Instance is { } waves) DescribeWaves(state, waves);
        if (GridManager.Instance is { } grid)
        {
            state["buildings"] = DescribeBuildings(engine, grid);
            state["gridCells"] = DescribeCells(engine, grid);
        }
        if (BuildingCardPanel.Instance is { } panel) DescribeCardPanel(engine, state, panel);
        if (CityManager.Instance is { } cities) DescribeCities(engine, state, cities);
        if (engine.Scenes.FindFirst<GameplayTutorial>() is { } tutorial) state["tutorial"] = DescribeTutorial(engine, tutorial);
        DescribeProfile(engine, state);
        Raids.Describe(state);
        state["controls"] = DescribeControls(engine);
        if (LogConsole.Describe(engine) is { } console) state["console"] = console;
        return state;
    }

    /// <summary>
    /// The card panel: the cards on offer in the row's order ("cards": each its kind, its uses left,
    /// whether it is selected, the window pixel of its centre and whether it has come to rest in the
    /// row), the price of the next reroll ("rerollPrice") and the reroll and start buttons
    /// ("rerollButton", "startButton": the window pixel of each one's centre, whether it is shown,
    /// and whether it has stopped sliding).
    /// </summary>
    static void DescribeCardPanel(GameEngine engine, Dictionary<string, object?> state, BuildingCardPanel panel)
    {
        var cards = new List<Dictionary<string, object?>>();
        foreach (var card in panel.CurrentCards)
        {
            if (!EngineObject.Alive(card) || card.GameObject.RectTransform is not { } rect) continue;
            cards.Add(new Dictionary<string, object?>
            {
                ["kind"] = card.GetDisplayedGridObject()?.Name ?? "",
                ["uses"] = card.GetCount(),
                ["selected"] = card == panel.SelectedCard,
                ["screen"] = Centre(engine, rect).Window,
                ["settled"] = panel.CardHolder is { } holder && holder.IsSettled(card),
            });
        }
        state["cards"] = cards;
        state["rerollPrice"] = panel.CurrentRerollPrice;
        state["rerollButton"] = DescribePanelButton(engine, panel.RerollButton, panel.RerollButtonHolder, panel.RerollShown);
        state["startButton"] = DescribePanelButton(engine, panel.StartButton, panel.StartButton?.Transform as RectTransform, panel.StartShown);
    }

    static Dictionary<string, object?>? DescribePanelButton(GameEngine engine, Button? button, RectTransform? moving, bool shown)
    {
        if (button == null || button.GameObject.RectTransform is not { } rect) return null;
        return new Dictionary<string, object?>
        {
            ["screen"] = Centre(engine, rect).Window,
            ["shown"] = shown,
            ["settled"] = moving == null || !Tweens.IsTweening(moving),
        };
    }

    /// <summary>Every cell of the grid: its [x, z], the window pixel of its centre on the ground, and whether it is free.</summary>
    static List<Dictionary<string, object?>> DescribeCells(GameEngine engine, GridManager grid)
    {
        var rows = new List<Dictionary<string, object?>>();
        var camera = Camera.Main;
        foreach (var cell in grid.Cells.OrderBy(c => grid.GetCellCoordinate(c).X).ThenBy(c => grid.GetCellCoordinate(c).Z))
        {
            var c = grid.GetCellCoordinate(cell);
            var row = new Dictionary<string, object?> { ["cell"] = new[] { c.X, c.Z }, ["free"] = cell.IsAvailable() };
            if (camera != null) row["screen"] = WindowPixel(engine, camera, cell.Transform.Position);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// The player's name as stored ("playerName") and as each view of it draws it ("nameShown",
    /// tags shown as text), and the upgrade levels by track ("upgrades").
    /// </summary>
    static void DescribeProfile(GameEngine engine, Dictionary<string, object?> state)
    {
        state["playerName"] = NameChangePopup.GetPlayerName();
        var views = engine.Scenes.FindAll<NameChangePopupOpener>().Select(o => o.NameText)
            .Concat(engine.Scenes.FindAll<UserInfoPopup>().Select(p => p.UserName));
        state["nameShown"] = views.OfType<Label>().Select(l => l.RichText ? RichText.StripTags(l.Text) : l.Text).ToList();
        if (Upgrades.Catalog is { } upgrades) state["upgrades"] = upgrades.All.ToDictionary(t => t.Name, t => t.GetLevel());
    }

    /// <summary>
    /// Every button, toggle and text field on an active object, in hierarchy order: its name, its
    /// kind, the window pixel of its centre, whether a press there would reach it now, and a
    /// toggle's state or a field's text. Hidden popups' controls are listed too, so that a tool
    /// learns in one look where to press once a popup is open.
    /// </summary>
    static List<Dictionary<string, object?>> DescribeControls(GameEngine engine)
    {
        var rows = new List<Dictionary<string, object?>>();
        foreach (var control in engine.Scenes.FindAll<Selectable>())
        {
            if (control.GameObject.RectTransform is not { } rect) continue;
            var (screen, window) = Centre(engine, rect);
            var hit = engine.InterfaceHitTest(screen);
            var row = new Dictionary<string, object?>
            {
                ["name"] = control.Name,
                ["kind"] = control switch { Toggle => "toggle", InputField => "field", Slider => "slider", _ => "button" },
                ["screen"] = window,
                ["reachable"] = control.IsInteractable() && hit != null && hit.Transform.IsChildOf(control.Transform),
            };
            if (control is Toggle toggle) row["on"] = toggle.IsOn;
            if (control is InputField field) row["text"] = field.Text;
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>A rectangle's centre in screen pixels, and in window pixels from the top-left, y down.</summary>
    static (System.Numerics.Vector2 Screen, int[] Window) Centre(GameEngine engine, RectTransform rect)
    {
        var centre = rect.TransformPoint(new System.Numerics.Vector3(rect.Rect.min + rect.Rect.size / 2f, 0f));
        var screen = new System.Numerics.Vector2(centre.X, centre.Y);
        var window = ScreenPoints.ToWindow(screen, engine.Display.Height);
        return (screen, new[] { (int)MathF.Round(window.X), (int)MathF.Round(window.Y) });
    }

    /// <summary>
    /// The tutorial while it runs: its step ("step", 0 to 5), the walls placed in the wall step
    /// ("placedWalls"), the window pixel of the hand's point while it shows ("hand", else null), and
    /// the window pixels where its buildings go: the castle's and the tower's spots ("castleSpot",
    /// "towerSpot") and the wall cells in the hand's order ("wallCells").
    /// </summary>
    static Dictionary<string, object?> DescribeTutorial(GameEngine engine, GameplayTutorial tutorial)
    {
        var camera = CameraManager.Instance?.MainCam ?? Camera.Main;
        int[]? Spot(Transform? t) => camera != null && t != null ? WindowPixel(engine, camera, t.Position) : null;
        var hand = ScreenPoints.ToWindow(new System.Numerics.Vector2(tutorial.HandPosition.X, tutorial.HandPosition.Y), engine.Display.Height);
        return new Dictionary<string, object?>
        {
            ["step"] = tutorial.Step,
            ["placedWalls"] = tutorial.PlacedWallCount,
            ["hand"] = tutorial.HandShown ? new[] { (int)MathF.Round(hand.X), (int)MathF.Round(hand.Y) } : null,
            ["castleSpot"] = Spot(tutorial.MainCastleIndicator),
            ["towerSpot"] = Spot(tutorial.AttackTowerIndicator),
            ["wallCells"] = tutorial.WallTargetCells.Select(c => Spot(c.Transform)).ToList(),
        };
    }

    /// <summary>The window pixel of a point of the world as the camera shows it.</summary>
    static int[] WindowPixel(GameEngine engine, Camera camera, System.Numerics.Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var window = ScreenPoints.ToWindow(new System.Numerics.Vector2(screen.X, screen.Y), engine.Display.Height);
        return [(int)MathF.Round(window.X), (int)MathF.Round(window.Y)];
    }

    /// <summary>
    /// The level's waves: the index of the wave that runs or runs next ("waveIndex", 0 first), of how
    /// many ("waveCount"), whether one runs ("waveActive") and whether the last is over
    /// ("stageFinished"), the enemies spawned in the running (or last) wave ("enemiesSpawned"),
    /// where the live enemies stand on the ground as [x, z] from the grid centre ("enemyPositions")
    /// and, in the same order, their health as [current, maximum] ("enemyHealth").
    /// </summary>
    static void DescribeWaves(Dictionary<string, object?> state, WaveManager waves)
    {
        state["waveIndex"] = waves.GetWaveIndex();
        state["waveCount"] = waves.GetWaveCount();
        state["waveActive"] = waves.IsWaveActive();
        state["stageFinished"] = waves.IsStageFinished();
        state["enemiesSpawned"] = waves.GetSpawnedEnemyCount();
        var centre = waves.GetGridCenterPos();
        var positions = new List<float[]>();
        var health = new List<float[]>();
        if (TargetDetectionManager.Instance is { } targets)
            foreach (var enemy in targets.GetAllTargets<TargetableObject>(TargetTag.Enemy))
            {
                var p = enemy.GetTargetPos() - centre;
                positions.Add([MathF.Round(p.X, 2), MathF.Round(p.Z, 2)]);
                health.Add(enemy.Health is { } h ? [MathF.Round(h.GetCurrentHealth(), 2), MathF.Round(h.MaxHealth, 2)] : []);
            }
        state["enemyPositions"] = positions;
        state["enemyHealth"] = health;
    }

    /// <summary>
    /// The realm's cities: how many are finished ("finishedCities"), the one shown ("cityShown",
    /// equal to the count on the live base) and each finished city's tax ("cityTaxes": its
    /// currency, amount, the waves left before it can be collected and whether it can be now).
    /// </summary>
    static void DescribeCities(GameEngine engine, Dictionary<string, object?> state, CityManager cities)
    {
        state["finishedCities"] = cities.GetMaxCityIndex();
        state["cityShown"] = cities.GetCurrentCityIndex();
        if (engine.Scenes.FindAll<CityViewController>().FirstOrDefault() is not { TaxTable: { } taxes } view) return;
        var rows = new List<Dictionary<string, object?>>();
        for (int i = 0; i < cities.GetMaxCityIndex(); i++)
        {
            var tax = taxes.GetData(i);
            int wavesLeft = view.CalculateCooldown(i);
            rows.Add(new Dictionary<string, object?>
            {
                ["city"] = i,
                ["currency"] = tax.ResourceType.ToString(),
                ["amount"] = tax.IncomeAmount,
                ["wavesLeft"] = wavesLeft,
                ["collectable"] = wavesLeft == 0,
            });
        }
        state["cityTaxes"] = rows;
    }

    /// <summary>The buttons that a press at their centre would reach now, in hierarchy order.</summary>
    static List<Dictionary<string, object?>> DescribeButtons(GameEngine engine)
    {
        var rows = new List<Dictionary<string, object?>>();
        foreach (var button in engine.Scenes.FindAll<Button>())
        {
            if (!button.IsInteractable() || button.GameObject.RectTransform is not { } rect) continue;
            var (screen, window) = Centre(engine, rect);
            var hit = engine.InterfaceHitTest(screen);
            if (hit == null || !hit.Transform.IsChildOf(button.Transform)) continue;
            rows.Add(new Dictionary<string, object?>
            {
                ["name"] = button.Name,
                ["screen"] = window,
            });
        }
        return rows;
    }

    static List<Dictionary<string, object?>> DescribeBuildings(GameEngine engine, GridManager grid)
    {
        var camera = Camera.Main;
        var rows = new List<(string kind, Vector3Int first, Dictionary<string, object?> row)>();
        foreach (var building in engine.Scenes.FindAll<Draggable>())
        {
            if (building.InsidePool || building.PlacedGridCells.Count == 0) continue;
            var cells = building.PlacedGridCells
                .Select(grid.GetCellCoordinate)
                .OrderBy(c => c.X).ThenBy(c => c.Z)
                .ToList();
            string kind = building.Kind?.Name ?? "";
            var row = new Dictionary<string, object?>
            {
                ["kind"] = kind,
                ["name"] = building.Name,
                ["mergeLevel"] = building is Mergeable m ? m.MergeLevel : 0,
                ["cells"] = cells.Select(c => new[] { c.X, c.Z }).ToArray(),
            };
            if (building.Health != null) row["health"] = MathF.Round(building.Health.GetCurrentHealth(), 2);
            if (building.GetComponent<GathererHut>() is { } hut) row["payouts"] = hut.PayoutCount;
            if (building.GetComponent<ProjectileSpawnerBuilding>() is { } tower) row["shots"] = tower.ShotCount;
            if (building.GetComponent<MainCastle>()?.TroopDamage is { } troopDamage) row["troopDamage"] = troopDamage;
            if (camera != null) row["screen"] = WindowPixel(engine, camera, building.PlacedPos);
            rows.Add((kind, cells[0], row));
        }
        return rows
            .OrderBy(r => r.kind, StringComparer.Ordinal)
            .ThenBy(r => r.first.X).ThenBy(r => r.first.Z)
            .Select(r => r.row)
            .ToList();
    }
}
