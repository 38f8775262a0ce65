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
    public Vector2Int gridSize = Vector2Int.One;
    /// <summary>The visible part that gets the placement punch.</summary>
    public Transform? mesh;
    /// <summary>The footprint indicator, a child holding a sprite renderer.</summary>
    public Transform? gridIndicator;
    /// <summary>The footprint indicator's colours where the building fits and where it does not, handed over by its builder (white and red unless it says otherwise).</summary>
    public Color fitsColor = Color.White, blockedColor = Color.Red;
    public AudioTag? placeSfx;
    /// <summary>Where the building stands: the mean of its cells' centres in x and z.</summary>
    public Vector3 placedPos;
    public HealthController? health;

    SpriteRenderer? indicatorSprite;
    readonly List<GridCell> placedGridCells = new();
    PunchTween? placementTween;
    Tweener<Vector3>? returnTween;

    /// <summary>Optional: a scene without sound places buildings silently.</summary>
    readonly ManagerLink<GlobalAudioManager> audio = new();

    protected override void Awake()
    {
        TakeAuthoredPosition();
        health = GetComponent<HealthController>();
        indicatorSprite = gridIndicator?.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        PoolReturnEvent += OnPoolReturn;
    }

    bool authoredPositionTaken;

    // A cell places the building authored under it from the cell's own creation step, which can run
    // before this one; the height kept by every placement must be the authored one, not zero.
    void TakeAuthoredPosition()
    {
        if (authoredPositionTaken) return;
        authoredPositionTaken = true;
        placedPos = Transform.Position;
    }

    /// <summary>The cells the building occupies, in the order of its last placement.</summary>
    public IReadOnlyList<GridCell> PlacedGridCells => placedGridCells;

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
            placedGridCells.Add(cell);
            cell.placedObject = this;
            var p = cell.Transform.Position;
            sumX += p.X;
            sumZ += p.Z;
            count++;
        }
        if (count > 0)
        {
            placedPos.X = sumX / count;
            placedPos.Z = sumZ / count;
        }
        Transform.Position = placedPos;
        if (gridIndicator != null)
        {
            gridIndicator.SetParent(Transform, worldPositionStays: true);
            gridIndicator.GameObject.SetActive(false);
        }
        if (placementTween != null && placementTween.IsActive()) placementTween.Kill(complete: true);
        placementTween = mesh?.TweenPunchScale(new Vector3(0.5f), 0.4f, 0, 0f);
        PlacedEvent?.Invoke(this);
        if (playSound) audio.GetOptional()?.Play(placeSfx);
    }

    /// <summary>Flies back to <see cref="placedPos"/>.</summary>
    public void ReturnToPlacedPos()
    {
        if (gridIndicator != null)
        {
            gridIndicator.GameObject.SetActive(false);
            gridIndicator.SetParent(Transform, worldPositionStays: true);
            gridIndicator.LocalPosition = new Vector3(0f, -1f, 0f);
        }
        if (returnTween != null && returnTween.IsActive()) returnTween.Kill();
        returnTween = Transform.TweenMove(placedPos, 0.5f);
        ReturnedEvent?.Invoke();
    }

    /// <summary>Shows the footprint over <paramref name="hoveredCells"/>, white when it can be placed there, red when not; hidden when a cell is missing.</summary>
    public void UpdateIndicator(GridCell?[] hoveredCells, bool canPlace)
    {
        if (gridIndicator == null) return;
        float sumX = 0f, sumZ = 0f;
        foreach (var cell in hoveredCells)
        {
            if (cell == null)
            {
                gridIndicator.GameObject.SetActive(false);
                return;
            }
            var p = cell.Transform.Position;
            sumX += p.X;
            sumZ += p.Z;
        }
        if (hoveredCells.Length == 0) return;
        gridIndicator.GameObject.SetActive(true);
        gridIndicator.SetParent(null, worldPositionStays: true);
        gridIndicator.Position = new Vector3(sumX / hoveredCells.Length, 0f, sumZ / hoveredCells.Length);
        if (indicatorSprite != null) indicatorSprite.Color = canPlace ? fitsColor : blockedColor;
    }

    public void DisableIndicator() => gridIndicator?.GameObject.SetActive(false);

    /// <summary>Whether the indicator stands elsewhere than <see cref="placedPos"/> in x and z.</summary>
    public bool HasMoved()
    {
        if (gridIndicator == null) return false;
        var p = gridIndicator.Position;
        float dx = p.X - placedPos.X, dz = p.Z - placedPos.Z;
        return dx * dx + dz * dz >= StillDistanceSquared;
    }

    public void RemoveFromPlacedGrids()
    {
        foreach (var cell in placedGridCells)
            if (ReferenceEquals(cell.placedObject, this)) cell.placedObject = null;
        placedGridCells.Clear();
    }

    /// <summary>Bound to this object's own return to its pool.</summary>
    protected virtual void OnPoolReturn(StandardPoolable _)
    {
        if (gridIndicator != null) gridIndicator.SetParent(Transform, worldPositionStays: true);
        RemoveFromPlacedGrids();
    }

    protected override void OnDestroy()
    {
        if (placementTween != null && placementTween.IsActive()) placementTween.Kill();
        if (returnTween != null && returnTween.IsActive()) returnTween.Kill();
        // A building placed directly in the scene has no pool: destroying it is its only way out,
        // so it lets go of its cells here (and of an indicator left lying on the ground).
        RemoveFromPlacedGrids();
        if (gridIndicator != null && Alive(gridIndicator) && !gridIndicator.IsChildOf(Transform)) Destroy(gridIndicator.GameObject);
    }
}
