using System.Text.Json.Serialization;
using System.Collections;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Battle.Managers.Tutorial;

/// <summary>
/// The first-run tutorial of the tutorial level, in six steps: place the castle (0), reroll (1),
/// lay the walls on the marked cells (2), reroll again (3), place an attack tower on the marked
/// spot (4), and go (5). It stages the offered cards, keeps the start button (and, while a step
/// forbids it, the reroll button) disabled, shows a pointing hand and short toasts, and lets a press
/// through to the game only where it would place the selected building as the step wants, as does
/// every placement the held finger makes afterwards. The step is saved as "GameplayTutorial" at
/// every change (an interrupted tutorial resumes there); once finished, it never runs again.
/// </summary>
public sealed class GameplayTutorial : Component
{
    public const string SaveName = StoredNames.Saves.GameplayTutorial;
    /// <summary>The step saved once the tutorial is over; any step above <see cref="LastStep"/> counts as finished.</summary>
    public const int FinishedStep = 10;
    const int LastStep = 9;
    public const int CastleStep = 0, FirstRerollStep = 1, WallStep = 2, SecondRerollStep = 3, TowerStep = 4, FinishStep = 5;

    /// <summary>Where the hand, as a share of the screen width, travels along the wall row each second.</summary>
    const float HandSweepSpeed = 0.2f;
    const float HandDelaySeconds = 0.5f;
    const float HintSeconds = 9999f;
    const float FinishSeconds = 5f;
    const float HandPulseScale = 0.8f, HandPulseSeconds = 1f;

    public const string CastleHint = "Tap to Place Main Building";
    public const string WallHint = "Drag or tap to Place Defense Walls";
    public const string TowerCardHint = "Select Damage Building";
    public const string TowerHint = "Tap to place";
    public const string FinishHint = "You're Ready, Start to Defend";

    /// <summary>Markers over the grid; the castle's and the tower's positions are also their target footprints' centres.</summary>
    public Transform? MainCastleIndicator, WallIndicator, AttackTowerIndicator;
    /// <summary>The cells the walls go on, in the order the hand travels along them; at least two.</summary>
    public List<GridCell> WallTargetCells = new();
    /// <summary>The pointing hand: shown and hidden by switching the picture, moved by its parent, pulsed on its own object.</summary>
    public Image? TutorialHand;
    /// <summary>The cards offered in the wall step; entry 1 is the wall, the others cannot be chosen.</summary>
    public GridObjectKind?[] WallCardSelections = Array.Empty<GridObjectKind?>();
    /// <summary>The cards offered in the tower step.</summary>
    public GridObjectKind?[] AttackTowerCardSelections = Array.Empty<GridObjectKind?>();
    /// <summary>The level's card row, which the tutorial stages; without it the tutorial does not run.</summary>
    public ICardOffer? Cards;
    /// <summary>Where the hints show; without it they are not shown.</summary>
    public IToast? Toast;

    /// <summary>The tutorial's progress.</summary>
    public sealed class Data : SaveData
    {
        /// <summary>The current step, 0 to 5; 10 once finished.</summary>
        [JsonPropertyName("tutorialIndex")] public int TutorialIndex;
        /// <summary>Walls placed so far in the wall step.</summary>
        [JsonPropertyName("placedWallCount")] public int PlacedWallCount;
    }

    bool _blockReroll;
    GridDragController? _dragController;
    /// <summary>The card row once the tutorial runs; null until then, and when it does not.</summary>
    ICardOffer? _panel;
    GridManager? _grid;
    InputManager? _input;
    Data _data = new();
    // An interface object the hand points at is followed while it glides into place (a card, a button).
    Transform? _handTarget;
    // The hand's pending appearance: a step change calls it off, so it never points into the next step.
    Routine? _handDelay;
    readonly Action _onBuildingSpawned;
    readonly PlacementFilter _placementFilter;
    GridCell?[] _footprint = Array.Empty<GridCell?>();

    public GameplayTutorial()
    {
        _onBuildingSpawned = OnBuildingSpawned;
        _placementFilter = IsTargetGridCells;
    }

    /// <summary>The step reached (see the step constants), <see cref="FinishedStep"/> once over.</summary>
    public int Step => _data.TutorialIndex;
    public int PlacedWallCount => _data.PlacedWallCount;
    /// <summary>Whether the hand is shown, and where its parent stands in screen pixels.</summary>
    public bool HandShown => TutorialHand is { Enabled: true };
    public Vector3 HandPosition => TutorialHand?.Transform.Parent?.Position ?? Vector3.Zero;

    /// <summary>Whether a saved record shows the tutorial finished.</summary>
    public static bool IsGameplayTutorialFinished()
    {
        Data? data = null;
        return SaveUtility.TryLoadFromDisk(SaveName, ref data) && data!.TutorialIndex > LastStep;
    }

    /// <summary>Records the tutorial as finished, for a player found to have been past it.</summary>
    public static void RecordFinished() => SaveUtility.SaveToDisk(SaveName, new Data { TutorialIndex = FinishedStep });

    protected override void Awake()
    {
        MainCastleIndicator?.GameObject.SetActive(false);
        WallIndicator?.GameObject.SetActive(false);
        AttackTowerIndicator?.GameObject.SetActive(false);
        Data? saved = null;
        _data = SaveUtility.TryLoadFromDisk(SaveName, ref saved) ? saved! : new Data();
    }

    protected override void Start()
    {
        if (_data.TutorialIndex > LastStep)
        {
            Destroy(GameObject);
            return;
        }
        if (!InRange(_data))
        {
            // A step no walk reaches would never end: the tutorial starts again.
            Debug.LogWarning($"{Name}: the saved step {_data.TutorialIndex} with {_data.PlacedWallCount} walls is outside its range; the tutorial starts again from its first step.");
            _data = new Data();
            Save();
        }
        _grid = GridManager.Instance;
        _dragController = _grid?.GetComponent<GridDragController>();
        if (Toast == null) Debug.LogError($"{Name}: the level has no toast for the tutorial's hints; they are not shown.");
        if (_dragController == null || Cards is not { PlacesBuildings: true } || WallTargetCells.Count < 2)
        {
            if (_data.TutorialIndex == CastleStep) GameEvents.LogTutorialStarted();
            // The level plays on without its guide rather than stay locked.
            Debug.LogError($"{Name}: the level lacks its grid, its card panel or two wall cells; the tutorial does not run.");
            Destroy(GameObject);
            return;
        }
        if (_data.TutorialIndex == CastleStep && CastleStands())
        {
            // The step record was lost while the run went on: the castle card is gone and the first step could never end.
            Debug.LogWarning($"{Name}: no step is saved but the run's castle stands; the tutorial counts as finished and the level plays on.");
            _data.TutorialIndex = FinishedStep;
            Save();
            Destroy(GameObject);
            return;
        }
        if (_data.TutorialIndex == CastleStep) GameEvents.LogTutorialStarted();
        _input = InputManager.Require(this, "the tutorial's presses start no touch");
        _panel = Cards;
        _panel.BuildingPlaced += _onBuildingSpawned;
        _panel.PlacementFilter = _placementFilter;
        if (_data.TutorialIndex > CastleStep && !CastleStands())
        {
            // The run's buildings are gone (erased or unreadable): without a castle no later step can end.
            Debug.LogWarning($"{Name}: step {_data.TutorialIndex} is saved but no castle stands; the tutorial starts again.");
            _data = new Data();
            Save();
        }
        UpdateTutorial();
    }

    protected override void OnDestroy()
    {
        if (_panel == null) return;
        _panel.BuildingPlaced -= _onBuildingSpawned;
        if (_panel.PlacementFilter == _placementFilter) _panel.PlacementFilter = null;
    }

    protected override void LateUpdate()
    {
        // After the card panel's updates, which switch its buttons as they slide: the block holds when presses come.
        // Finished, the tutorial still sees this frame's end before it is gone: it must not take the buttons back.
        if (_panel == null || _data.TutorialIndex > LastStep) return;
        if (_panel.StartButton != null) _panel.StartButton.Interactable = false;
        if (_blockReroll && _panel.RerollButton != null) _panel.RerollButton.Interactable = false;
        if (Alive(_handTarget) && HandShown && TutorialHand!.Transform.Parent is { } holder) holder.Position = _handTarget!.Position;
    }

    /// <summary>Whether a saved record names a step the walk can go on from: 0 to 5, walls 0 to the row's length (fewer in the wall step).</summary>
    bool InRange(Data saved)
    {
        if (saved.TutorialIndex < CastleStep || saved.TutorialIndex > FinishStep) return false;
        int walls = Math.Max(WallTargetCells.Count, 1);
        if (saved.PlacedWallCount < 0 || saved.PlacedWallCount > walls) return false;
        return saved.TutorialIndex != WallStep || saved.PlacedWallCount < walls;
    }

    bool CastleStands() => Cards!.Stands(Cards.Castle);

    void Save() => SaveUtility.SaveToDisk(SaveName, _data);

    void SetRerollBlock(bool block)
    {
        _blockReroll = block;
        if (!block && _panel?.RerollButton != null) _panel.RerollButton.Interactable = true;
    }

    void UpdateTutorial()
    {
        switch (_data.TutorialIndex)
        {
            case CastleStep:
                MainCastleIndicator?.GameObject.SetActive(true);
                PointToObject(MainCastleIndicator, isWorldObject: true);
                ShowToast(CastleHint, HintSeconds);
                break;
            case FirstRerollStep:
                HideHand();
                StartRoutine(WaitForReroll());
                break;
            case WallStep:
                _blockReroll = true;
                HideHand();
                _panel!.ClearOffer();
                for (int k = 0; k < WallCardSelections.Length; k++)
                {
                    if (WallCardSelections[k] is not { } so) continue;
                    // Only the wall can be chosen, with a use for each wall still to place.
                    bool wall = k == 1;
                    var card = _panel.Offer(so, wall ? WallTargetCells.Count - _data.PlacedWallCount : null, takesPresses: wall);
                    if (wall && card != null) _handDelay = StartRoutine(DelayTutorialHand(HandDelaySeconds, card, isWorldObject: false));
                }
                StartRoutine(IndicateWallPlacementDrag());
                break;
            case SecondRerollStep:
                SetRerollBlock(false);
                HideHand();
                StartRoutine(WaitForReroll());
                break;
            case TowerStep:
                _blockReroll = true;
                HideHand();
                _panel!.ClearOffer();
                foreach (var so in AttackTowerCardSelections)
                    if (so != null) _panel.Offer(so);
                ShowToast(TowerCardHint, HintSeconds);
                StartRoutine(IndicateAttackTowerPlacement());
                break;
            case FinishStep:
                Finish();
                break;
        }
    }

    void Finish()
    {
        _panel!.BuildingPlaced -= _onBuildingSpawned;
        if (_panel.PlacementFilter == _placementFilter) _panel.PlacementFilter = null;
        if (TutorialHand != null) Tweens.Kill(TutorialHand.Transform, complete: false);
        if (_panel.StartButton != null) _panel.StartButton.Interactable = true;
        if (_panel.RerollButton != null) _panel.RerollButton.Interactable = true;
        _blockReroll = false;
        _data.TutorialIndex = FinishedStep;
        Save();
        ShowToast(FinishHint, FinishSeconds);
        GameEvents.LogTutorialFinished();
        Destroy(GameObject);
    }

    /// <summary>A building was placed from a card.</summary>
    void OnBuildingSpawned()
    {
        switch (_data.TutorialIndex)
        {
            case CastleStep or TowerStep:
                _data.TutorialIndex++;
                Save();
                StopTutorialText();
                UpdateTutorial();
                MainCastleIndicator?.GameObject.SetActive(false);
                AttackTowerIndicator?.GameObject.SetActive(false);
                break;
            case WallStep:
                _data.PlacedWallCount++;
                if (_data.PlacedWallCount >= WallTargetCells.Count)
                {
                    _data.TutorialIndex = SecondRerollStep;
                    UpdateTutorial();
                }
                Save();
                break;
        }
    }

    /// <summary>Points at the reroll button until a reroll fills the card row, then moves on a step.</summary>
    IEnumerator WaitForReroll()
    {
        if (_panel!.RerollButton != null) _handDelay = StartRoutine(DelayTutorialHand(HandDelaySeconds, _panel.RerollButton.Transform, isWorldObject: false));
        while (!_panel.HasCards) yield return null;
        _data.TutorialIndex++;
        Save();
        UpdateTutorial();
    }

    IEnumerator DelayTutorialHand(float delay, Transform objectToPoint, bool isWorldObject)
    {
        yield return new WaitForSeconds(delay);
        PointToObject(objectToPoint, isWorldObject);
    }

    /// <summary>Once the wall card is chosen, the hand sweeps back and forth along the wall cells until the last wall stands.</summary>
    IEnumerator IndicateWallPlacementDrag()
    {
        while (_panel!.SelectedKind == null) yield return null;
        ShowToast(WallHint, HintSeconds);
        WallIndicator?.GameObject.SetActive(true);
        // From the card (or straight away, when it was chosen before the hand came) to the row.
        HideHand();
        PointAt(GetScreenPos(WallTargetCells[0].Transform.Position), follow: null);
        var holder = TutorialHand?.Transform.Parent;
        int target = 1, direction = 1;
        var targetPoint = GetScreenPos(WallTargetCells[target].Transform.Position);
        int last = WallTargetCells.Count - 1;
        while (true)
        {
            if (_data.TutorialIndex != WallStep)
            {
                StopTutorialText();
                WallIndicator?.GameObject.SetActive(false);
                yield break;
            }
            if (holder != null)
            {
                holder.Position = MoveTowards(holder.Position, targetPoint, Screen.Width * HandSweepSpeed * Time.DeltaTime);
                if (Vector3.Distance(holder.Position, targetPoint) < 0.2f)
                {
                    if (target == 0) (direction, target) = (1, 1);
                    else if (target == last) (direction, target) = (-1, target - 1);
                    else target += direction;
                    targetPoint = GetScreenPos(WallTargetCells[target].Transform.Position);
                }
            }
            yield return null;
        }
    }

    IEnumerator IndicateAttackTowerPlacement()
    {
        while (_panel!.SelectedKind == null) yield return null;
        AttackTowerIndicator?.GameObject.SetActive(true);
        PointToObject(AttackTowerIndicator, isWorldObject: true);
        ShowToast(TowerHint, HintSeconds);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        return distance <= maxStep || distance == 0f ? to : from + delta / distance * maxStep;
    }

    void PointToObject(Transform? objectToPoint, bool isWorldObject)
    {
        if (objectToPoint == null) return;
        PointAt(isWorldObject ? GetScreenPos(objectToPoint.Position) : objectToPoint.Position, isWorldObject ? null : objectToPoint);
    }

    /// <summary>Shows the hand at <paramref name="screenPos"/>, pulsing on real time.</summary>
    void PointAt(Vector3 screenPos, Transform? follow)
    {
        if (TutorialHand == null || TutorialHand.Transform.Parent is not { } holder) return;
        TutorialHand.Enabled = true;
        _handTarget = follow;
        holder.Position = screenPos;
        var hand = TutorialHand.Transform;
        Tweens.Kill(hand, complete: true);
        hand.LocalScale = Vector3.One;
        hand.TweenScale(HandPulseScale, HandPulseSeconds).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    void HideHand()
    {
        if (TutorialHand != null) TutorialHand.Enabled = false;
        _handTarget = null;
        if (_handDelay != null) StopRoutine(_handDelay);
        _handDelay = null;
    }

    void ShowToast(string text, float seconds) => Toast?.ShowMessage(text, seconds);

    /// <summary>Closes the open hint a tenth of a second from now.</summary>
    void StopTutorialText() => Toast?.ShowMessage(Toast.Message, 0.1f);

    /// <summary>Where the main camera shows <paramref name="worldPos"/>, in screen pixels (on the interface's plane).</summary>
    static Vector3 GetScreenPos(Vector3 worldPos)
    {
        var camera = CameraManager.SceneCamera();
        if (camera == null) return Vector3.Zero;
        var screen = camera.WorldToScreenPoint(worldPos);
        return new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>
    /// The touch filter, for every press on the tutorial's touch surface at <paramref name="screenPosition"/>
    /// (screen pixels): the press starts the game's touch only when a card is selected and its
    /// building would stand, on free cells, where the step wants it.
    /// </summary>
    public void OnPointerDown(Vector2 screenPosition)
    {
        var kind = _panel?.SelectedKind;
        if (kind == null || _dragController == null || _grid == null) return;
        var camera = CameraManager.SceneCamera();
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        if (!Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, _dragController.GridLayer)) return;
        var cells = _grid.GetHoveredGridCells(new Vector3(hit.Point.X, 0f, hit.Point.Z), kind.Footprint);
        foreach (var cell in cells)
            if (cell == null || !cell.IsAvailable()) return;
        if (!IsTargetGridCells(cells, kind.Footprint)) return;
        _input?.OnPointerDown();
    }

    /// <summary>Whether <paramref name="cells"/> are where the step wants the building: the marker's footprint, or among the wall cells.</summary>
    bool IsTargetGridCells(GridCell?[] cells, Vector2Int size)
    {
        switch (_data.TutorialIndex)
        {
            case CastleStep: return IsFootprintAt(MainCastleIndicator, cells, size);
            case TowerStep: return IsFootprintAt(AttackTowerIndicator, cells, size);
            case WallStep:
                foreach (var cell in cells)
                    if (cell == null || !WallTargetCells.Contains(cell)) return false;
                return true;
            default: return false;
        }
    }

    bool IsFootprintAt(Transform? marker, GridCell?[] cells, Vector2Int size)
    {
        if (marker == null || _grid == null || size.X <= 0 || size.Y <= 0) return false;
        // One buffer for the footprint: the held finger asks every frame.
        if (_footprint.Length != size.X * size.Y) _footprint = new GridCell?[size.X * size.Y];
        var at = marker.Position;
        _grid.GetHoveredGridCells(new Vector3(at.X, 0f, at.Z), size, _footprint);
        if (_footprint.Length != cells.Length) return false;
        for (int i = 0; i < cells.Length; i++)
            if (!ReferenceEquals(_footprint[i], cells[i])) return false;
        return true;
    }
}
