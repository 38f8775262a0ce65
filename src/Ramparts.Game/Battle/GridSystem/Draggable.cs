using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>
/// A building that stands on grid cells and can be picked up and put down elsewhere. While it is
/// dragged its footprint indicator shows the cells it would cover; its old cells stay its own
/// until it is placed again.
/// </summary>
public class Draggable : GridObject
{
    /// <summary>Distances in x and z below this (squared) count as "not moved": the square of 1e-5.</summary>
    const float StillDistanceSquared = 9.9999994e-11f;

    public event Action? ReturnedEvent;
    public event Action<Draggable>? PlacedEvent;

    /// <summary>The footprint: x columns by y rows, both at least 1.</summary>
    public Vector2Int GridSize = Vector2Int.One;
    /// <summary>The visible part that gets the placement punch.</summary>
    public Transform? Mesh;
    /// <summary>The footprint indicator, a child holding a sprite renderer.</summary>
    public Transform? GridIndicator;
    /// <summary>The footprint indicator's colours where the building fits and where it does not, handed over by its builder (white and red unless it says otherwise).</summary>
    public Color FitsColor = Color.White, BlockedColor = Color.Red;
    public AudioTag? PlaceSfx;
    /// <summary>Where the building stands: the mean of its cells' centres in x and z.</summary>
    public Vector3 PlacedPos;
    public HealthController? Health;

    SpriteRenderer? _indicatorSprite;
    readonly List<GridCell> _placedGridCells = new();
    PunchTween? _placementTween;
    Tweener<Vector3>? _returnTween;

    /// <summary>Optional: a scene without sound places buildings silently.</summary>
    readonly ManagerLink<GlobalAudioManager> _audio = new();

    protected override void Awake()
    {
        TakeAuthoredPosition();
        Health = GetComponent<HealthController>();
        _indicatorSprite = GridIndicator?.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        PoolReturnEvent += OnPoolReturn;
    }

    bool _authoredPositionTaken;

    // A cell places the building authored under it from the cell's own creation step, which can run
    // before this one; the height kept by every placement must be the authored one, not zero.
    void TakeAuthoredPosition()
    {
        if (_authoredPositionTaken) return;
        _authoredPositionTaken = true;
        PlacedPos = Transform.Position;
    }

    /// <summary>The cells the building occupies, in the order of its last placement.</summary>
    public IReadOnlyList<GridCell> PlacedGridCells => _placedGridCells;

    /// <summary>
    /// Occupies <paramref name="placedCells"/> and stands on them, with the placement punch and
    /// <see cref="PlacedEvent"/>; <paramref name="playSound"/> false lands it without its sound (a
    /// run's buildings restored together at the level's start).
    /// </summary>
    public void PlaceObject(GridCell?[] placedCells, bool playSound = true)
    {
        TakeAuthoredPosition();
        RemoveFromPlacedGrids();
        float sumX = 0f, sumZ = 0f;
        int count = 0;
        foreach (var cell in placedCells)
        {
            if (cell == null) continue;
            _placedGridCells.Add(cell);
            cell.PlacedObject = this;
            var p = cell.Transform.Position;
            sumX += p.X;
            sumZ += p.Z;
            count++;
        }
        if (count > 0)
        {
            PlacedPos.X = sumX / count;
            PlacedPos.Z = sumZ / count;
        }
        Transform.Position = PlacedPos;
        if (GridIndicator != null)
        {
            GridIndicator.SetParent(Transform, worldPositionStays: true);
            GridIndicator.GameObject.SetActive(false);
        }
        if (_placementTween != null && _placementTween.IsActive()) _placementTween.Kill(complete: true);
        _placementTween = Mesh?.TweenPunchScale(new Vector3(0.5f), 0.4f, 0, 0f);
        PlacedEvent?.Invoke(this);
        if (playSound) _audio.GetOptional()?.Play(PlaceSfx);
    }

    /// <summary>Flies back to <see cref="PlacedPos"/>.</summary>
    public void ReturnToPlacedPos()
    {
        if (GridIndicator != null)
        {
            GridIndicator.GameObject.SetActive(false);
            GridIndicator.SetParent(Transform, worldPositionStays: true);
            GridIndicator.LocalPosition = new Vector3(0f, -1f, 0f);
        }
        if (_returnTween != null && _returnTween.IsActive()) _returnTween.Kill();
        _returnTween = Transform.TweenMove(PlacedPos, 0.5f);
        ReturnedEvent?.Invoke();
    }

    /// <summary>Shows the footprint over <paramref name="hoveredCells"/>, white when it can be placed there, red when not; hidden when a cell is missing.</summary>
    public void UpdateIndicator(GridCell?[] hoveredCells, bool canPlace)
    {
        if (GridIndicator == null) return;
        float sumX = 0f, sumZ = 0f;
        foreach (var cell in hoveredCells)
        {
            if (cell == null)
            {
                GridIndicator.GameObject.SetActive(false);
                return;
            }
            var p = cell.Transform.Position;
            sumX += p.X;
            sumZ += p.Z;
        }
        if (hoveredCells.Length == 0) return;
        GridIndicator.GameObject.SetActive(true);
        GridIndicator.SetParent(null, worldPositionStays: true);
        GridIndicator.Position = new Vector3(sumX / hoveredCells.Length, 0f, sumZ / hoveredCells.Length);
        if (_indicatorSprite != null) _indicatorSprite.Color = canPlace ? FitsColor : BlockedColor;
    }

    public void DisableIndicator() => GridIndicator?.GameObject.SetActive(false);

    /// <summary>Whether the indicator stands elsewhere than <see cref="PlacedPos"/> in x and z.</summary>
    public bool HasMoved()
    {
        if (GridIndicator == null) return false;
        var p = GridIndicator.Position;
        float dx = p.X - PlacedPos.X, dz = p.Z - PlacedPos.Z;
        return dx * dx + dz * dz >= StillDistanceSquared;
    }

    public void RemoveFromPlacedGrids()
    {
        foreach (var cell in _placedGridCells)
            if (ReferenceEquals(cell.PlacedObject, this)) cell.PlacedObject = null;
        _placedGridCells.Clear();
    }

    /// <summary>Bound to this object's own return to its pool.</summary>
    protected virtual void OnPoolReturn(StandardPoolable _)
    {
        if (GridIndicator != null) GridIndicator.SetParent(Transform, worldPositionStays: true);
        RemoveFromPlacedGrids();
    }

    protected override void OnDestroy()
    {
        if (_placementTween != null && _placementTween.IsActive()) _placementTween.Kill();
        if (_returnTween != null && _returnTween.IsActive()) _returnTween.Kill();
        // A building placed directly in the scene has no pool: destroying it is its only way out,
        // so it lets go of its cells here (and of an indicator left lying on the ground).
        RemoveFromPlacedGrids();
        if (GridIndicator != null && Alive(GridIndicator) && !GridIndicator.IsChildOf(Transform)) Destroy(GridIndicator.GameObject);
    }
}
