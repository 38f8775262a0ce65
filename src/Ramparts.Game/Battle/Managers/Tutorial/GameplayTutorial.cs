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
    public const string SAVE_NAME = StoredNames.Saves.GameplayTutorial;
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
    public Transform? mainCastleIndicator, wallIndicator, attackTowerIndicator;
    /// <summary>The cells the walls go on, in the order the hand travels along them; at least two.</summary>
    public List<GridCell> wallTargetCells = new();
    /// <summary>The pointing hand: shown and hidden by switching the picture, moved by its parent, pulsed on its own object.</summary>
    public Image? tutorialHand;
    /// <summary>The cards offered in the wall step; entry 1 is the wall, the others cannot be chosen.</summary>
    public GridObjectSO?[] wallCardSelections = Array.Empty<GridObjectSO?>();
    /// <summary>The cards offered in the tower step.</summary>
    public GridObjectSO?[] attackTowerCardSelections = Array.Empty<GridObjectSO?>();
    /// <summary>The level's card row, which the tutorial stages; without it the tutorial does not run.</summary>
    public ICardOffer? cards;
    /// <summary>Where the hints show; without it they are not shown.</summary>
    public IToast? toast;

    /// <summary>The tutorial's progress.</summary>
    public sealed class Data : SaveData
    {
        /// <summary>The current step, 0 to 5; 10 once finished.</summary>
        public int tutorialIndex;
        /// <summary>Walls placed so far in the wall step.</summary>
        public int placedWallCount;
    }

    bool blockReroll;
    GridDragController? dragController;
    /// <summary>The card row once the tutorial runs; null until then, and when it does not.</summary>
    ICardOffer? panel;
    GridManager? grid;
    InputManager? input;
    Data data = new();
    // An interface object the hand points at is followed while it glides into place (a card, a button).
    Transform? handTarget;
    // The hand's pending appearance: a step change calls it off, so it never points into the next step.
    Routine? handDelay;
    readonly Action onBuildingSpawned;
    readonly PlacementFilter placementFilter;
    GridCell?[] footprint = Array.Empty<GridCell?>();

    public GameplayTutorial()
    {
        onBuildingSpawned = OnBuildingSpawned;
        placementFilter = IsTargetGridCells;
    }

    /// <summary>The step reached (see the step constants), <see cref="FinishedStep"/> once over.</summary>
    public int Step => data.tutorialIndex;
    public int PlacedWallCount => data.placedWallCount;
    /// <summary>Whether the hand is shown, and where its parent stands in screen pixels.</summary>
    public bool HandShown => tutorialHand is { Enabled: true };
    public Vector3 HandPosition => tutorialHand?.Transform.Parent?.Position ?? Vector3.Zero;

    /// <summary>Whether a saved record shows the tutorial finished.</summary>
    public static bool IsGameplayTutorialFinished()
    {
        Data? data = null;
        return SaveUtility.TryLoadFromDisk(SAVE_NAME, ref data) && data!.tutorialIndex > LastStep;
    }

    /// <summary>Records the tutorial as finished, for a player found to have been past it.</summary>
    public static void RecordFinished() => SaveUtility.SaveToDisk(SAVE_NAME, new Data { tutorialIndex = FinishedStep });

    protected override void Awake()
    {
        mainCastleIndicator?.GameObject.SetActive(false);
        wallIndicator?.GameObject.SetActive(false);
        attackTowerIndicator?.GameObject.SetActive(false);
        Data? saved = null;
        data = SaveUtility.TryLoadFromDisk(SAVE_NAME, ref saved) ? saved! : new Data();
    }

    protected override void Start()
    {
        if (data.tutorialIndex > LastStep)
        {
            Destroy(GameObject);
            return;
        }
        if (!InRange(data))
        {
            // A step no walk reaches would never end: the tutorial starts again.
            Debug.LogWarning($"{Name}: the saved step {data.tutorialIndex} with {data.placedWallCount} walls is outside its range; the tutorial starts again from its first step.");
            data = new Data();
            Save();
        }
        grid = GridManager.instance;
        dragController = grid?.GetComponent<GridDragController>();
        if (toast == null) Debug.LogError($"{Name}: the level has no toast for the tutorial's hints; they are not shown.");
        if (dragController == null || cards is not { PlacesBuildings: true } || wallTargetCells.Count < 2)
        {
            if (data.tutorialIndex == CastleStep) GameEvents.LogTutorialStarted();
            // The level plays on without its guide rather than stay locked.
            Debug.LogError($"{Name}: the level lacks its grid, its card panel or two wall cells; the tutorial does not run.");
            Destroy(GameObject);
            return;
        }
        if (data.tutorialIndex == CastleStep && CastleStands())
        {
            // The step record was lost while the run went on: the castle card is gone and the first step could never end.
            Debug.LogWarning($"{Name}: no step is saved but the run's castle stands; the tutorial counts as finished and the level plays on.");
            data.tutorialIndex = FinishedStep;
            Save();
            Destroy(GameObject);
            return;
        }
        if (data.tutorialIndex == CastleStep) GameEvents.LogTutorialStarted();
        input = InputManager.Require(this, "the tutorial's presses start no touch");
        panel = cards;
        panel.BuildingPlaced += onBuildingSpawned;
        panel.PlacementFilter = placementFilter;
        if (data.tutorialIndex > CastleStep && !CastleStands())
        {
            // The run's buildings are gone (erased or unreadable): without a castle no later step can end.
            Debug.LogWarning($"{Name}: step {data.tutorialIndex} is saved but no castle stands; the tutorial starts again.");
            data = new Data();
            Save();
        }
        UpdateTutorial();
    }

    protected override void OnDestroy()
    {
        if (panel == null) return;
        panel.BuildingPlaced -= onBuildingSpawned;
        if (panel.PlacementFilter == placementFilter) panel.PlacementFilter = null;
    }

    protected override void LateUpdate()
    {
        // After the card panel's updates, which switch its buttons as they slide: the block holds when presses come.
        // Finished, the tutorial still sees this frame's end before it is gone: it must not take the buttons back.
        if (panel == null || data.tutorialIndex > LastStep) return;
        if (panel.StartButton != null) panel.StartButton.Interactable = false;
        if (blockReroll && panel.RerollButton != null) panel.RerollButton.Interactable = false;
        if (Alive(handTarget) && HandShown && tutorialHand!.Transform.Parent is { } holder) holder.Position = handTarget!.Position;
    }

    /// <summary>Whether a saved record names a step the walk can go on from: 0 to 5, walls 0 to the row's length (fewer in the wall step).</summary>
    bool InRange(Data saved)
    {
        if (saved.tutorialIndex < CastleStep || saved.tutorialIndex > FinishStep) return false;
        int walls = Math.Max(wallTargetCells.Count, 1);
        if (saved.placedWallCount < 0 || saved.placedWallCount > walls) return false;
        return saved.tutorialIndex != WallStep || saved.placedWallCount < walls;
    }

    bool CastleStands() => cards!.Stands(cards.Castle);

    void Save() => SaveUtility.SaveToDisk(SAVE_NAME, data);

    void SetRerollBlock(bool block)
    {
        blockReroll = block;
        if (!block && panel?.RerollButton != null) panel.RerollButton.Interactable = true;
    }

    void UpdateTutorial()
    {
        switch (data.tutorialIndex)
        {
            case CastleStep:
                mainCastleIndicator?.GameObject.SetActive(true);
                PointToObject(mainCastleIndicator, isWorldObject: true);
                ShowToast(CastleHint, HintSeconds);
                break;
            case FirstRerollStep:
                HideHand();
                StartRoutine(WaitForReroll());
                break;
            case WallStep:
                blockReroll = true;
                HideHand();
                panel!.ClearOffer();
                for (int k = 0; k < wallCardSelections.Length; k++)
                {
                    if (wallCardSelections[k] is not { } so) continue;
                    // Only the wall can be chosen, with a use for each wall still to place.
                    bool wall = k == 1;
                    var card = panel.Offer(so, wall ? wallTargetCells.Count - data.placedWallCount : null, takesPresses: wall);
                    if (wall && card != null) handDelay = StartRoutine(DelayTutorialHand(HandDelaySeconds, card, isWorldObject: false));
                }
                StartRoutine(IndicateWallPlacementDrag());
                break;
            case SecondRerollStep:
                SetRerollBlock(false);
                HideHand();
                StartRoutine(WaitForReroll());
                break;
            case TowerStep:
                blockReroll = true;
                HideHand();
                panel!.ClearOffer();
                foreach (var so in attackTowerCardSelections)
                    if (so != null) panel.Offer(so);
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
        panel!.BuildingPlaced -= onBuildingSpawned;
        if (panel.PlacementFilter == placementFilter) panel.PlacementFilter = null;
        if (tutorialHand != null) Tweens.Kill(tutorialHand.Transform, complete: false);
        if (panel.StartButton != null) panel.StartButton.Interactable = true;
        if (panel.RerollButton != null) panel.RerollButton.Interactable = true;
        blockReroll = false;
        data.tutorialIndex = FinishedStep;
        Save();
        ShowToast(FinishHint, FinishSeconds);
        GameEvents.LogTutorialFinished();
        Destroy(GameObject);
    }

    /// <summary>A building was placed from a card.</summary>
    void OnBuildingSpawned()
    {
        switch (data.tutorialIndex)
        {
            case CastleStep or TowerStep:
                data.tutorialIndex++;
                Save();
                StopTutorialText();
                UpdateTutorial();
                mainCastleIndicator?.GameObject.SetActive(false);
                attackTowerIndicator?.GameObject.SetActive(false);
                break;
            case WallStep:
                data.placedWallCount++;
                if (data.placedWallCount >= wallTargetCells.Count)
                {
                    data.tutorialIndex = SecondRerollStep;
                    UpdateTutorial();
                }
                Save();
                break;
        }
    }

    /// <summary>Points at the reroll button until a reroll fills the card row, then moves on a step.</summary>
    IEnumerator WaitForReroll()
    {
        if (panel!.RerollButton != null) handDelay = StartRoutine(DelayTutorialHand(HandDelaySeconds, panel.RerollButton.Transform, isWorldObject: false));
        while (!panel.HasCards) yield return null;
        data.tutorialIndex++;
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
        while (panel!.SelectedKind == null) yield return null;
        ShowToast(WallHint, HintSeconds);
        wallIndicator?.GameObject.SetActive(true);
        // From the card (or straight away, when it was chosen before the hand came) to the row.
        HideHand();
        PointAt(GetScreenPos(wallTargetCells[0].Transform.Position), follow: null);
        var holder = tutorialHand?.Transform.Parent;
        int target = 1, direction = 1;
        var targetPoint = GetScreenPos(wallTargetCells[target].Transform.Position);
        int last = wallTargetCells.Count - 1;
        while (true)
        {
            if (data.tutorialIndex != WallStep)
            {
                StopTutorialText();
                wallIndicator?.GameObject.SetActive(false);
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
                    targetPoint = GetScreenPos(wallTargetCells[target].Transform.Position);
                }
            }
            yield return null;
        }
    }

    IEnumerator IndicateAttackTowerPlacement()
    {
        while (panel!.SelectedKind == null) yield return null;
        attackTowerIndicator?.GameObject.SetActive(true);
        PointToObject(attackTowerIndicator, isWorldObject: true);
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
        if (tutorialHand == null || tutorialHand.Transform.Parent is not { } holder) return;
        tutorialHand.Enabled = true;
        handTarget = follow;
        holder.Position = screenPos;
        var hand = tutorialHand.Transform;
        Tweens.Kill(hand, complete: true);
        hand.LocalScale = Vector3.One;
        hand.TweenScale(HandPulseScale, HandPulseSeconds).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    void HideHand()
    {
        if (tutorialHand != null) tutorialHand.Enabled = false;
        handTarget = null;
        if (handDelay != null) StopRoutine(handDelay);
        handDelay = null;
    }

    void ShowToast(string text, float seconds) => toast?.ShowMessage(text, seconds);

    /// <summary>Closes the open hint a tenth of a second from now.</summary>
    void StopTutorialText() => toast?.ShowMessage(toast.Message, 0.1f);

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
        var kind = panel?.SelectedKind;
        if (kind == null || dragController == null || grid == null) return;
        var camera = CameraManager.SceneCamera();
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        if (!Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, dragController.gridLayer)) return;
        var cells = grid.GetHoveredGridCells(new Vector3(hit.Point.X, 0f, hit.Point.Z), kind.footprint);
        foreach (var cell in cells)
            if (cell == null || !cell.IsAvailable()) return;
        if (!IsTargetGridCells(cells, kind.footprint)) return;
        input?.OnPointerDown();
    }

    /// <summary>Whether <paramref name="cells"/> are where the step wants the building: the marker's footprint, or among the wall cells.</summary>
    bool IsTargetGridCells(GridCell?[] cells, Vector2Int size)
    {
        switch (data.tutorialIndex)
        {
            case CastleStep: return IsFootprintAt(mainCastleIndicator, cells, size);
            case TowerStep: return IsFootprintAt(attackTowerIndicator, cells, size);
            case WallStep:
                foreach (var cell in cells)
                    if (cell == null || !wallTargetCells.Contains(cell)) return false;
                return true;
            default: return false;
        }
    }

    bool IsFootprintAt(Transform? marker, GridCell?[] cells, Vector2Int size)
    {
        if (marker == null || grid == null || size.X <= 0 || size.Y <= 0) return false;
        // One buffer for the footprint: the held finger asks every frame.
        if (footprint.Length != size.X * size.Y) footprint = new GridCell?[size.X * size.Y];
        var at = marker.Position;
        grid.GetHoveredGridCells(new Vector3(at.X, 0f, at.Z), size, footprint);
        if (footprint.Length != cells.Length) return false;
        for (int i = 0; i < cells.Length; i++)
            if (!ReferenceEquals(footprint[i], cells[i])) return false;
        return true;
    }
}
