using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Interface.GameplayCanvas;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The tutorial of the tutorial level, added to its scene after the interface: the
/// <see cref="GameplayTutorial"/> over the play area with its touch surface (above the play area's
/// own, under the card panel), the pointing hand on its own layer over the whole interface, the gold
/// markers on the grid (the castle's 2 × 2 spot in the middle, the row of five walls in front of it,
/// the tower's cell beside it), the cards it offers, and the toast for its hints, raised above the
/// card row.
/// </summary>
public static class TutorialLayer
{
    public const string ObjectName = "Gameplay Tutorial";
    public const string SurfaceName = "Tutorial Touch Surface";
    /// <summary>Over the level's interface and popups, under the toast and the loading screen.</summary>
    public const int HandSortingOrder = 900;

    /// <summary>The castle's footprint centre, the wall row (in the hand's order) and the tower's cell, in grid cells.</summary>
    public static readonly Vector2 CastleSpot = new(-0.5f, 0.5f);
    public static readonly (int X, int Z)[] WallCells = { (-2, -2), (-1, -2), (0, -2), (1, -2), (2, -2) };
    public static readonly (int X, int Z) TowerCell = (1, 0);

    /// <summary>The cards of the wall step (the wall in the middle, at entry 1) and of the tower step.</summary>
    static readonly string[] _wallStepCards = { BuildingValuesFile.ArcherTower, BuildingValuesFile.Wall, BuildingValuesFile.GathererHut };
    static readonly string[] _towerStepCards = { BuildingValuesFile.ArcherTower, BuildingValuesFile.CannonTower, BuildingValuesFile.MageTower };

    static readonly Vector2 _handSize = new(170, 170);
    /// <summary>Where the fingertip lies in the hand's picture (from its bottom-left): the point that points.</summary>
    static readonly Vector2 _fingerTip = new(0.36f, 0.96f);
    /// <summary>The hints' centre, up the screen: between the battle bar and the grid, touching neither.</summary>
    const float HintHeight = 0.725f;

    /// <summary>
    /// Adds the tutorial to a level being built, just above <paramref name="tapArea"/>, the play
    /// area's touch surface on the level's interface; <paramref name="grid"/> is the grid whose cells
    /// are named by <see cref="LevelScene.CellName"/>.
    /// </summary>
    public static GameplayTutorial Build(Transform tapArea, Transform grid)
    {
        var canvas = tapArea.Parent!;
        var root = GameObject.CreateUI(ObjectName, canvas);
        root.RectTransform!.Stretch();
        root.Transform.SetSiblingIndex(tapArea.GetSiblingIndex() + 1);
        // While the tutorial runs, taps on the field never reach the play area's starter: the level starts by itself.
        if (!GameplayTutorial.IsGameplayTutorialFinished() && tapArea.GameObject.GetComponent<GameStarter>() is { } starter) starter.AutoStart = true;
        var tutorial = root.AddComponent<GameplayTutorial>();

        var surface = GameObject.CreateUI(SurfaceName, root.Transform);
        surface.RectTransform!.Stretch();
        var catcher = surface.AddComponent<Image>();
        catcher.Color = Color.Clear;
        catcher.RaycastTarget = true;
        surface.AddComponent<TutorialTouchSurface>();

        tutorial.TutorialHand = Hand(root.Transform);
        tutorial.MainCastleIndicator = Marker("Castle Marker", grid, new Vector3(CastleSpot.X, 0f, CastleSpot.Y), new[] { Vector2.Zero }, 2f);
        tutorial.AttackTowerIndicator = Marker("Tower Marker", grid, new Vector3(TowerCell.X, 0f, TowerCell.Z), new[] { Vector2.Zero }, 1f);
        var row = WallCells.Select(c => new Vector2(c.X, c.Z)).ToArray();
        tutorial.WallIndicator = Marker("Wall Marker", grid, Vector3.Zero, row, 1f);
        foreach (var (x, z) in WallCells)
            if (Cell(grid, x, z) is { } cell) tutorial.WallTargetCells.Add(cell);

        if (Buildings.Catalog is { } catalog)
        {
            tutorial.WallCardSelections = _wallStepCards.Select(catalog.Find).ToArray();
            tutorial.AttackTowerCardSelections = _towerStepCards.Select(catalog.Find).ToArray();
        }
        else Debug.LogError("The tutorial has no cards to offer: the building kinds are not registered.");

        tutorial.Cards = canvas.GameObject.GetComponentInChildren<BuildingCardPanel>(includeInactive: true);
        if (tutorial.Cards == null) Debug.LogError("The tutorial has no card panel to stage: it is built before the level's interface.");
        if (GameEngine.Current.Templates.Instantiate(HomePopups.ToastName, canvas) is { } toast)
        {
            tutorial.Toast = toast.GetComponent<ToastMessagePopup>();
            if (Child(toast.Transform, "Panel") is RectTransform panel) panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, HintHeight);
        }
        return tutorial;
    }

    static GridCell? Cell(Transform grid, int x, int z)
    {
        var cell = Child(grid, LevelScene.CellName(x, z))?.GameObject.GetComponent<GridCell>();
        if (cell == null) Debug.LogError($"The tutorial's wall cell {x},{z} is not on the grid.");
        return cell;
    }

    static Transform? Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        return null;
    }

    /// <summary>The hand on a layer of its own over the interface; its holder is what the tutorial moves, in screen pixels.</summary>
    static Image Hand(Transform parent)
    {
        var layer = GameObject.CreateUI("Hand Layer", parent);
        layer.RectTransform!.Stretch();
        var canvas = layer.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = HandSortingOrder;
        var holder = InterfaceParts.Element("Hand Holder", layer.Transform, Vector2.Zero, Vector2.Zero);
        var handRect = InterfaceParts.Element("Hand", holder, new Vector2(0.5f), _handSize);
        handRect.Pivot = _fingerTip;
        var hand = handRect.GameObject.AddComponent<Image>();
        hand.Sprite = TutorialLooks.PointingHand;
        hand.PreserveAspect = true;
        hand.RaycastTarget = false;
        hand.Enabled = false;
        return hand;
    }

    /// <summary>A gold frame of <paramref name="size"/> cells over each of <paramref name="cells"/> (offsets from <paramref name="at"/>), flat on the ground.</summary>
    static Transform Marker(string name, Transform grid, Vector3 at, Vector2[] cells, float size)
    {
        var marker = new GameObject(name);
        marker.Transform.SetParent(grid, worldPositionStays: false);
        marker.Transform.LocalPosition = at;
        foreach (var c in cells)
        {
            var frame = new GameObject("Frame");
            frame.Transform.SetParent(marker.Transform, worldPositionStays: false);
            frame.Transform.LocalPosition = new Vector3(c.X, 0f, c.Y);
            TutorialLooks.MarkerFrame(frame, size);
        }
        return marker.Transform;
    }
}
