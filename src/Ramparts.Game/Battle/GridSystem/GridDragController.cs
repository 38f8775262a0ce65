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
    public int DraggableLayer;
    /// <summary>Layers of the grid's ground colliders.</summary>
    public int GridLayer;
    /// <summary>Layers the finger's ground cast passes through besides the buildings': the characters walking the field.</summary>
    public int PassThroughLayers;

    float _dragStartTime;
    Camera? _mainCam;
    Draggable? _draggedObject;
    Ray _lastRay;
    InputManager? _input;
    GridManager? _grid;
    readonly NamedLogger _logger = new(nameof(GridDragController));

    /// <summary>The building being dragged, if any.</summary>
    public Draggable? DraggedObject => _draggedObject;

    protected override void Start()
    {
        _mainCam = CameraManager.SceneCamera();
        if (_mainCam == null) Debug.LogError("GridDragController: there is no camera to cast from; buildings cannot be dragged.");
        _grid = GridManager.Require(this, "buildings cannot be moved on the grid");
        _input = InputManager.Require(this, "buildings cannot be dragged");
        if (_input == null) return;
        _input.TouchStartEvent += OnTouchStart;
        _input.TouchContinueEvent += OnTouchContinue;
        _input.TouchEndEvent += OnTouchEnd;
    }

    void SetDraggedObject(Draggable? draggable)
    {
        _draggedObject = draggable;
        _grid?.SetGridVisibility(false, draggable != null);
    }

    static bool Gone(Draggable d) => !Alive(d) || d.InsidePool;

    void OnTouchStart(InputManager.TouchData touch)
    {
        if (_draggedObject != null) return;
        if (_grid is { GridsAreVisible: true }) return;
        if (!TryCastFromFinger(DraggableLayer, out var hit)) return;
        var draggable = hit.Collider?.GetGameObject()?.GetComponent<Draggable>();
        if (draggable == null || Gone(draggable)) return;
        SetDraggedObject(draggable);
        _dragStartTime = Time.Now;
        // A return flight still running ends at once where the building stands.
        Tweens.Kill(draggable.Transform, complete: true);
    }

    void OnTouchContinue(InputManager.TouchData touch)
    {
        var dragged = _draggedObject;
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
        if (!TryCastFromFinger(PhysicsLayers.DefaultRaycastLayers & ~DraggableLayer & ~PassThroughLayers, out var hit)) return;
        var t = dragged.Transform;
        var pos = new Vector3(hit.Point.X, t.Position.Y, hit.Point.Z);
        t.Position = pos;
        if (!Physics3D.Raycast(_lastRay, out _, float.PositiveInfinity, GridLayer))
        {
            dragged.DisableIndicator();
            return;
        }
        if (_grid == null) return;
        var size = dragged.GridSize;
        if (size.X <= 0 || size.Y <= 0) return;
        // Asked every frame of a drag: one array per footprint size, kept.
        if (_hovered.Length != size.X * size.Y) _hovered = new GridCell?[size.X * size.Y];
        _grid.GetHoveredGridCells(pos, size, _hovered);
        bool canPlace = true;
        foreach (var cell in _hovered)
            if (cell == null || !cell.IsAvailable(dragged)) canPlace = false;
        dragged.UpdateIndicator(_hovered, canPlace);
    }

    void OnTouchEnd(InputManager.TouchData touch)
    {
        var dragged = _draggedObject;
        if (dragged == null) return;
        SetDraggedObject(null);
        // Back in its pool (merged away, killed) while held: nothing of it may land on the grid.
        if (Gone(dragged)) return;

        if (Time.Now - _dragStartTime < TapSeconds && !dragged.HasMoved())
        {
            dragged.ReturnToPlacedPos();
            return;
        }
        if (_grid == null || !Physics3D.Raycast(_lastRay, out _, float.PositiveInfinity, GridLayer))
        {
            _logger.Log($"{dragged.Name} was let go outside the grid; it goes back to its cells.");
            dragged.ReturnToPlacedPos();
            return;
        }
        var cells = _grid.GetHoveredGridCells(dragged.Transform.Position, dragged.GridSize);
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

    GridCell?[] _hovered = Array.Empty<GridCell?>();

    bool TryCastFromFinger(int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (_mainCam == null || !Alive(_mainCam) || _input == null) return false;
        _lastRay = _mainCam.ScreenPointToRay(_input.FingerScreenPos);
        return Physics3D.Raycast(_lastRay, out hit, float.PositiveInfinity, layerMask);
    }
}
