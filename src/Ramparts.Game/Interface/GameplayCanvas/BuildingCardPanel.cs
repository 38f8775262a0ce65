using System.Text.Json.Serialization;
using System.Globalization;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Interface.GameplayCanvas;

/// <summary>
/// The build phase's offer of building cards. A paid reroll draws <see cref="CardCount"/> distinct
/// kinds from the building list (<see cref="Kinds"/>); a press on a card selects it and lights up
/// the grid; the <see cref="BuildingSpawner"/> beside it places buildings of the selected kind, and
/// every building it places spends one of the card's uses and sends the offer's other cards away,
/// so one reroll yields buildings of one kind. The panel owns the offer and the selection; the
/// spawner only reads the selected kind and says when it has placed one. As the spawner has
/// rebuilt the run's buildings, the panel offers the castle card, already selected, unless a castle stands. The price grows by
/// <see cref="PriceIncreasePerReroll"/> with every reroll of the run, and the number of rerolls is
/// the run's resume file "CardPanel", so a resumed run keeps its price.
/// <para>
/// The panel also owns the start button that begins the next wave, and slides both of its buttons
/// in between waves and out while one runs, while the castle card is still to be placed, or while a
/// finished city is viewed (then the whole panel fades out). A button parked below the screen
/// takes no presses.
/// </para>
/// </summary>
public sealed class BuildingCardPanel : SceneSingleton<BuildingCardPanel>, ICardOffer
{
    public const string SaveName = StoredNames.Saves.CardPanel;
    public const float ButtonSlideSeconds = 0.5f;

    /// <summary>Cards drawn by one reroll; a building list with fewer kinds gives all it has.</summary>
    public int CardCount = 3;
    public int RerollStartPrice = 10;
    public int PriceIncreasePerReroll = 5;
    /// <summary>The currency that pays rerolls (the run's gold).</summary>
    public ResourceType ResourceType;
    public CardHolder? CardHolder;
    /// <summary>What carries the reroll button and moves when it shows or hides.</summary>
    public RectTransform? RerollButtonHolder;
    public Button? RerollButton;
    /// <summary>The start button; its own object moves when it shows or hides.</summary>
    public Button? StartButton;
    /// <summary>Shows the price of the next reroll.</summary>
    public Label? CostText;
    public Image? RerollImage;
    public Sprite? AvailableSprite;
    public Sprite? DisabledSprite;
    /// <summary>While a card of this kind is offered, neither button shows.</summary>
    public GridObjectKind? MainCastle;
    /// <summary>The kinds that rerolls draw from (the building list; the castle is not listed).</summary>
    public GridObjectDatabase? Kinds;
    public CanvasVisibilityController? CardVisibility;
    /// <summary>Played when a reroll is refused (the buttons' own press feedback clicks).</summary>
    public AudioTag? RefusalSound;

    bool _rerollState;
    bool _startState;
    int _currentRerollPrice;
    // Anchored positions in the canvas's units: a layout that follows the screen keeps them right.
    Vector2 _initialRerollPos, _hiddenRerollPos, _initialStartPos, _hiddenStartPos;
    BuildingSpawner? _buildingSpawner;
    ResourceController? _resource;
    WaveManager? _waves;
    /// <summary>Optional: without a level's lifecycle (a fixture of the panel alone) the level counts as running.</summary>
    GameManager? _level;
    /// <summary>Optional: a scene without sound refuses silently.</summary>
    GlobalAudioManager? _audio;
    /// <summary>Found at the first need, which may come before the first frame (a card offered from outside).</summary>
    readonly ManagerLink<GridManager> _grid = new();
    GridManager? Grid => _grid.Get(this, "the grid is not lit for a selected card");
    Data _data = new();
    Tweener<Vector2>? _rerollMove, _startMove;

    /// <summary>The selected card; null when none is.</summary>
    public BuildingCard? SelectedCard { get; private set; }
    /// <summary>The selected card's kind; null when no card is selected.</summary>
    public GridObjectKind? SelectedKind => SelectedCard?.GetDisplayedGridObject();
    readonly List<GridObjectKind> _availableCards = new();
    readonly List<BuildingCard> _currentCards = new();

    /// <summary>The run's resume record: how many rerolls were paid.</summary>
    public sealed class Data : SaveData
    {
        /// <summary>The stored name of <see cref="TotalRerollCount"/>, which the file holds and a warning names.</summary>
        public const string TotalRerollCountName = "totalRerollCount";
        [JsonPropertyName(TotalRerollCountName)] public int TotalRerollCount;
    }

    /// <summary>The offered cards, in the order they were drawn.</summary>
    public IReadOnlyList<BuildingCard> CurrentCards => _currentCards;
    public int CurrentRerollPrice => _currentRerollPrice;
    public int TotalRerollCount => _data.TotalRerollCount;
    /// <summary>Whether the buttons are shown (or sliding in).</summary>
    public bool RerollShown => _rerollState;
    public bool StartShown => _startState;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        _buildingSpawner = GetComponent<BuildingSpawner>();
        if (_buildingSpawner != null)
        {
            _buildingSpawner.RestoredEvent += OnBuildingsRestored;
            _buildingSpawner.BuildingSpawnedEvent += UseCurrentSelectedCard;
        }
        else Debug.LogError($"{Name} has no BuildingSpawner beside it: its cards place nothing.");
        RerollButton?.OnClick.AddListener(OnTapReroll);
        StartButton?.OnClick.AddListener(OnTapStart);
    }

    protected override void Start()
    {
        if (RerollButtonHolder != null) _initialRerollPos = RerollButtonHolder.AnchoredPosition;
        if (StartButton?.Transform is RectTransform start) _initialStartPos = start.AnchoredPosition;
        // Parked below the screen from the first frame, and not pressable there.
        Park(RerollButtonHolder, RerollButton, _initialRerollPos, ref _hiddenRerollPos);
        Park(StartButton?.Transform as RectTransform, StartButton, _initialStartPos, ref _hiddenStartPos);

        _waves = WaveManager.Require(this, "the start button does nothing");
        _level = GameManager.Instance;
        _audio = GlobalAudioManager.Instance;
        // A missing manager or counter is reported just below, as the counter's absence.
        _resource = ResourceManager.Instance?.GetResource(ResourceType);
        if (_resource != null) _resource.ResourceChangedDelayedEvent += OnResourceChanged;
        else Debug.LogError($"{Name}: there is no {ResourceType} counter to pay rerolls with; no reroll can be made.");

        Data? saved = null;
        if (ResumeDataManager.TryLoad(SaveName, ref saved))
        {
            _data = saved!;
            // A count below nothing, or one whose price no counter could hold, is no run's: the run's rerolls start again.
            if (SaveUtility.Repair(ResumeDataManager.FileName(SaveName), Data.TotalRerollCountName, ref _data.TotalRerollCount, 0, MaxRerollCount(), 0))
                ResumeDataManager.Save(SaveName, _data);
        }
        else
        {
            // A new run: its currency starts over.
            _data = new Data();
            _resource?.SetResource(_resource.StartingCount);
            ResumeDataManager.Save(SaveName, _data);
        }
        WarnOfShortList();
        UpdateRerollPrice();
        OnResourceChanged(_resource);
    }

    protected override void OnDestroy()
    {
        if (_resource != null) _resource.ResourceChangedDelayedEvent -= OnResourceChanged;
    }

    /// <summary>Said once, when the panel starts: a reroll then offers every kind there is.</summary>
    void WarnOfShortList()
    {
        int kinds = DrawableCount();
        if (CardCount > kinds)
            Debug.LogWarning($"{Name}: a reroll should draw {CardCount} cards, but the building list has {kinds} kinds; it draws {kinds}.");
    }

    int DrawableCount()
    {
        int n = 0;
        var pool = Kinds?.GridObjects;
        if (pool != null)
            foreach (var so in pool)
                if (so != null) n++;
        return n;
    }

    // ---- cards ---------------------------------------------------------------------------

    /// <summary>Offers a card of <paramref name="cardSO"/> at the end of the row, selected at once when asked; null when the row cannot make one.</summary>
    public BuildingCard? SpawnCard(GridObjectKind cardSO, bool selectSpawnedCard)
    {
        var card = CardHolder?.AddCard(cardSO);
        if (card == null) return null;
        _currentCards.Add(card);
        card.CardSelectedEvent += OnCardSelected;
        if (selectSpawnedCard) OnCardSelected(card);
        return card;
    }

    /// <summary>
    /// Takes the offered cards away (the selected one stays when <paramref name="keepSelected"/>).
    /// Cards before the selected one leave as <paramref name="animType"/> says; the selected card
    /// and every card after it shrink away.
    /// </summary>
    public void ClearCards(bool keepSelected, CardHolder.ClearAnimType animType)
    {
        foreach (var card in _currentCards)
        {
            if (keepSelected && card == SelectedCard) continue;
            card.CardSelectedEvent -= OnCardSelected;
            if (card == SelectedCard) animType = CardHolder.ClearAnimType.ScaleDown;
            CardHolder?.RemoveCard(card, animType);
        }
        _currentCards.Clear();
        _availableCards.Clear();
        if (keepSelected && SelectedCard != null) _currentCards.Add(SelectedCard);
        else
        {
            SelectedCard = null;
            Grid?.SetGridVisibility(false, false);
        }
    }

    /// <summary>The spawner placed a building of the selected card: one use is spent, and the offer's other cards leave.</summary>
    void UseCurrentSelectedCard()
    {
        var card = SelectedCard;
        if (card == null) return;
        card.SetCount(card.GetCount() - 1);
        if (card.GetCount() > 0)
        {
            ClearCards(keepSelected: true, CardHolder.ClearAnimType.SlideOut);
            Grid?.SetGridVisibility(true, true);
        }
        else ClearCards(keepSelected: false, CardHolder.ClearAnimType.SlideOut);
    }

    void OnCardSelected(BuildingCard card)
    {
        SelectedCard = card;
        foreach (var offered in _currentCards) offered.SetCardActiveState(false);
        card.SetCardActiveState(true);
        Grid?.SetGridVisibility(true, true);
    }

    /// <summary>Whether a card of the castle is offered: the castle is placed before anything else.</summary>
    bool CastleOffered()
    {
        if (MainCastle == null) return false;
        foreach (var card in _currentCards)
            if (card.GetDisplayedGridObject() == MainCastle) return true;
        return false;
    }

    /// <summary>The run's buildings stand again: without a castle among them, its card comes first, selected.</summary>
    void OnBuildingsRestored()
    {
        if (MainCastle != null && !_buildingSpawner!.Stands(MainCastle)) SpawnCard(MainCastle, selectSpawnedCard: true);
    }

    // ---- the tutorial's staging ----------------------------------------------------------

    bool ICardOffer.PlacesBuildings => _buildingSpawner != null;
    GridObjectKind? ICardOffer.Castle => MainCastle;
    Button? ICardOffer.StartButton => StartButton;
    Button? ICardOffer.RerollButton => RerollButton;
    bool ICardOffer.HasCards => CardHolder != null && CardHolder.GetCardCount() > 0;
    void ICardOffer.ClearOffer() => ClearCards(keepSelected: false, CardHolder.ClearAnimType.Instant);

    Transform? ICardOffer.Offer(GridObjectKind kind, int? count, bool takesPresses)
    {
        var card = SpawnCard(kind, selectSpawnedCard: false);
        if (card == null) return null;
        if (count is { } uses) card.SetCount(uses);
        if (!takesPresses) card.StopTakingPresses();
        return card.Transform;
    }

    bool ICardOffer.Stands(GridObjectKind? kind) => _buildingSpawner != null && _buildingSpawner.Stands(kind);

    event Action? ICardOffer.BuildingPlaced
    {
        add { if (_buildingSpawner != null) _buildingSpawner.BuildingSpawnedEvent += value; }
        remove { if (_buildingSpawner != null) _buildingSpawner.BuildingSpawnedEvent -= value; }
    }

    PlacementFilter? ICardOffer.PlacementFilter
    {
        get => _buildingSpawner?.PlacementFilter;
        set { if (_buildingSpawner != null) _buildingSpawner.PlacementFilter = value; }
    }

    // ---- rerolls -------------------------------------------------------------------------

    /// <summary>
    /// Pays the price and draws a fresh offer of distinct kinds. Refused, with the refusal sound and
    /// nothing spent, when there is nothing to draw, while the castle card waits to be placed, or
    /// when the price cannot be paid.
    /// </summary>
    void RerollBuildingCards()
    {
        var pool = Kinds?.GridObjects;
        if (CastleOffered() || CardCount < 1 || pool == null || DrawableCount() == 0
            || _resource == null || !_resource.TrySpendResource(_currentRerollPrice))
        {
            _audio?.Play(RefusalSound);
            return;
        }
        ClearCards(keepSelected: false, CardHolder.ClearAnimType.SlideOut);
        foreach (var so in pool)
            if (so != null) _availableCards.Add(so);
        int draws = Math.Min(CardCount, _availableCards.Count);
        for (int i = 0; i < draws; i++)
        {
            int index = Rng.Range(0, _availableCards.Count);
            SpawnCard(_availableCards[index], selectSpawnedCard: false);
            _availableCards.RemoveAt(index);
        }
        _data.TotalRerollCount++;
        ResumeDataManager.Save(SaveName, _data);
        UpdateRerollPrice();
    }

    /// <summary>The most rerolls a run can have paid: the count whose price is still a number a counter holds.</summary>
    int MaxRerollCount() => PriceIncreasePerReroll > 0 ? Math.Max(0, int.MaxValue - Math.Max(RerollStartPrice, 0)) / PriceIncreasePerReroll : int.MaxValue;

    /// <summary>The n-th reroll of a run costs the start price and n − 1 steps; a price past what a counter holds stays at that limit.</summary>
    void UpdateRerollPrice()
    {
        _currentRerollPrice = (int)Math.Clamp(RerollStartPrice + (long)_data.TotalRerollCount * PriceIncreasePerReroll, RerollStartPrice, int.MaxValue);
        if (CostText != null)
            CostText.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", ResourceManager.GetResourceSpriteTag(ResourceType), _currentRerollPrice);
    }

    /// <summary>The reroll picture tells whether the price can be paid; the button takes presses either way.</summary>
    void OnResourceChanged(ResourceController? _)
    {
        if (RerollImage == null || _resource == null) return;
        RerollImage.Sprite = _resource.GetResource() < _currentRerollPrice ? DisabledSprite : AvailableSprite;
    }

    void OnTapReroll() => RerollBuildingCards();

    void OnTapStart()
    {
        _waves?.StartWave();
        ClearCards(keepSelected: false, CardHolder.ClearAnimType.SlideOut);
    }

    // ---- buttons and panel ---------------------------------------------------------------

    protected override void Update()
    {
        bool live = CityManager.LiveBaseShown();
        // A level's end sequence stops the waves: no card or start button comes back during it.
        bool between = _waves == null || (!_waves.IsWaveActive() && !_waves.IsStageFinished() && !_waves.IsStopped());
        bool levelRuns = _level == null || _level.IsLevelActive;
        bool wanted = between && live && levelRuns && !CastleOffered();
        if (wanted != _rerollState)
        {
            _rerollState = wanted;
            if (wanted) ShowRerollButton();
            else HideRerollButton();
        }
        if (wanted != _startState)
        {
            _startState = wanted;
            if (wanted) ShowStartButton();
            else HideStartButton();
        }
        if (CardVisibility != null)
        {
            if (live) CardVisibility.Show();
            else CardVisibility.Hide();
        }
    }

    void ShowRerollButton() => Slide(RerollButtonHolder, RerollButton, ref _rerollMove, _initialRerollPos, ref _hiddenRerollPos, show: true);
    void HideRerollButton() => Slide(RerollButtonHolder, RerollButton, ref _rerollMove, _initialRerollPos, ref _hiddenRerollPos, show: false);
    void ShowStartButton() => Slide(StartButton?.Transform as RectTransform, StartButton, ref _startMove, _initialStartPos, ref _hiddenStartPos, show: true);
    void HideStartButton() => Slide(StartButton?.Transform as RectTransform, StartButton, ref _startMove, _initialStartPos, ref _hiddenStartPos, show: false);

    /// <summary>Stops the running slide where it stands and slides to the shown or the parked place; the button takes presses only when shown.</summary>
    static void Slide(RectTransform? moving, Button? button, ref Tweener<Vector2>? move, Vector2 shown, ref Vector2 hidden, bool show)
    {
        if (button != null) button.Interactable = show;
        if (moving == null) return;
        if (move != null && move.IsActive()) move.Kill();
        hidden = ParkedPosition(moving, shown);
        move = moving.TweenAnchorPos(show ? shown : hidden, ButtonSlideSeconds).SetEase(show ? Ease.OutCubic : Ease.InCubic);
    }

    /// <summary>Moves a button below the screen at once and stops it taking presses there.</summary>
    static void Park(RectTransform? moving, Button? button, Vector2 shown, ref Vector2 hidden)
    {
        if (button != null) button.Interactable = false;
        if (moving == null) return;
        hidden = ParkedPosition(moving, shown);
        moving.AnchoredPosition = hidden;
    }

    /// <summary>
    /// Below the screen whatever its size: lowered from its shown place by the height of the canvas
    /// it is on and its own height, in the units it is laid out in.
    /// </summary>
    static Vector2 ParkedPosition(RectTransform moving, Vector2 shown)
    {
        float canvasHeight = 0f;
        for (var t = moving.Parent; t != null; t = t.Parent)
            if (t is RectTransform rect) canvasHeight = MathF.Max(canvasHeight, rect.Height);
        return shown - new Vector2(0f, canvasHeight + moving.Height);
    }
}
