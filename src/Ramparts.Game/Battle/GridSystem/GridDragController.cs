using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Physics;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>
/// Turns the single tracked touch into drags of placed buildings: a press on a building picks it
/// up, moving the finger carries it over the ground, and letting go places it on the hovered
/// cells when they are free, merges it into an equal building under it, or sends it back. A
/// short tap that did not move it sends it back too.
/// </summary>
public sealed class GridDragController : Component
{
    /// <summary>A press shorter than this (scaled seconds) that did not move the indicator is a tap, not a drag.</summary>
    public const float TapSeconds = 0.4f;

    /// <summary>Layers of the buildings' colliders.</summary>
    public int draggableLayer;
    /// <summary>Layers of the grid's ground colliders.</summary>
    public int gridLayer;
    /// <summary>Layers the finger's ground cast passes through besides the buildings': the characters walking the field.</summary>
    public int passThroughLayers;

    float dragStartTime;
    Camera? mainCam;
    Draggable? draggedObject;
    Ray lastRay;
    InputManager? input;
    GridManager? grid;
    readonly NamedLogger logger = new(nameof(GridDragController));

    /// <summary>The building being dragged, if any.</summary>
    public Draggable? DraggedObject => draggedObject;

    protected override void Start()
    {
        mainCam = CameraManager.SceneCamera();
        if (mainCam == null) Debug.LogError("GridDragController: there is no camera to cast from; buildings cannot be dragged.");
        grid = GridManager.Require(this, "buildings cannot be moved on the grid");
        input = InputManager.Require(this, "buildings cannot be dragged");
        if (input == null) return;
        input.TouchStartEvent += OnTouchStart;
        input.TouchContinueEvent += OnTouchContinue;
        input.TouchEndEvent += OnTouchEnd;
    }

    void SetDraggedObject(Draggable? draggable)
    {
        draggedObject = draggable;
        grid?.SetGridVisibility(false, draggable != null);
    }

    static bool Gone(Draggable d) => !Alive(d) || d.insidePool;

    void OnTouchStart(InputManager.TouchData touch)
    {
        if (draggedObject != null) return;
        if (grid is { gridsAreVisible: true }) return;
        if (!TryCastFromFinger(draggableLayer, out var hit)) return;
        var draggable = hit.Collider?.GetGameObject()?.GetComponent<Draggable>();
        if (draggable == null || Gone(draggable)) return;
        SetDraggedObject(draggable);
        dragStartTime = Time.Now;
        // A return flight still running ends at once where the building stands.
        Tweens.Kill(draggable.Transform, complete: true);
    }

    void OnTouchContinue(InputManager.TouchData touch)
    {
        var dragged = draggedObject;
        if (dragged == null) return;
        if (Gone(dragged))
        {
            if (Alive(dragged)) dragged.ReturnToPlacedPos();
            SetDraggedObject(null);
            return;
        }
        // The ground under the finger. Buildings are left out: a hit on the dragged building's own
        // near face would pull it towards the camera every frame, and a hit on another building,
        // or on a character walking in front of the cell, would put the drop a cell short of the one
        // under the finger.
        if (!TryCastFromFinger(PhysicsLayers.DefaultRaycastLayers & ~draggableLayer & ~passThroughLayers, out var hit)) return;
        var t = dragged.Transform;
        var pos = new Vector3(hit.Point.X, t.Position.Y, hit.Point.Z);
        t.Position = pos;
        if (!Physics3D.Raycast(lastRay, out _, float.PositiveInfinity, gridLayer))
        {
            dragged.DisableIndicator();
            return;
        }
        if (grid == null) return;
        var size = dragged.gridSize;
        if (size.X <= 0 || size.Y <= 0) return;
        // Asked every frame of a drag: one array per footprint size, kept.
        if (hovered.Length != size.X * size.Y) hovered = new GridCell?[size.X * size.Y];
        grid.GetHoveredGridCells(pos, size, hovered);
        bool canPlace = true;
        foreach (var cell in hovered)
            if (cell == null || !cell.IsAvailable(dragged)) canPlace = false;
        dragged.UpdateIndicator(hovered, canPlace);
    }

    void OnTouchEnd(InputManager.TouchData touch)
    {
        var dragged = draggedObject;
        if (dragged == null) return;
        SetDraggedObject(null);
        // Back in its pool (merged away, killed) while held: nothing of it may land on the grid.
        if (Gone(dragged)) return;

        if (Time.Now - dragStartTime < TapSeconds && !dragged.HasMoved())
        {
            dragged.ReturnToPlacedPos();
            return;
        }
        if (grid == null || !Physics3D.Raycast(lastRay, out _, float.PositiveInfinity, gridLayer))
        {
            logger.Log($"{dragged.Name} was let go outside the grid; it goes back to its cells.");
            dragged.ReturnToPlacedPos();
            return;
        }
        var cells = grid.GetHoveredGridCells(dragged.Transform.Position, dragged.gridSize);
        bool canPlace = cells.Length > 0;
        foreach (var cell in cells)
        {
            if (cell == null) { canPlace = false; continue; }
            if (cell.IsAvailable(dragged)) continue;
            if (dragged is Mergeable dropped && cell.GetPlacedObject() is Mergeable standing && standing.CanMerge(dropped))
            {
                standing.Merge(dropped);
                return;
            }
            canPlace = false;
        }
        if (canPlace) dragged.PlaceObject(cells);
        else dragged.ReturnToPlacedPos();
    }

    GridCell?[] hovered = Array.Empty<GridCell?>();

    bool TryCastFromFinger(int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (mainCam == null || !Alive(mainCam) || input == null) return false;
        lastRay = mainCam.ScreenPointToRay(input.fingerScreenPos);
        return Physics3D.Raycast(lastRay, out hit, float.PositiveInfinity, layerMask);
    }
}
