using Ramparts.Engine;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface.GameplayCanvas;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Interface.Cities;

/// <summary>
/// The city view on the level screen: two arrows step from the live base through the finished
/// cities (<see cref="CityManager.DoCityTransition"/>), and on a city a panel gives its title, its
/// tax and whether the tax can be collected. A city's tax is due <c>initialDelay</c> waves into
/// the run and then <c>waveDelay</c> waves after each collection; the wave index of each city's
/// last collection is the run's resume file "tax_claim". A collection credits the tax and saves
/// both the amount and the record at the tap; the flying icons are only its picture.
/// </summary>
public sealed class CityViewController : Component
{
    public const string SAVE_NAME = StoredNames.Saves.TaxClaim;
    public const string TitleFormat = "{0}'s City No: {1}";
    public const string ReadyText = "Ready to collect!";
    public const string OneWaveFormat = "Ready in {0} wave.";
    public const string WavesFormat = "Ready in {0} waves.";
    /// <summary>Flying icons of one collection at most.</summary>
    public const int MaxIcons = 10;

    public CityPassiveIncomeSO? passiveIncomeSO;
    public Sprite? availableSprite, lockedSprite;
    public Image? incomeButtonImage;
    public Button? rightButton, leftButton, passiveIncomeButton;
    public Label? cityName, taxStatus, income;
    public CanvasVisibilityController? panelVisibility, buttonVisibility;
    /// <summary>The battle's display over the field (its bar, the start prompt): it makes way while a city is shown.</summary>
    public List<CanvasVisibilityController> battleVisibility = new();

    /// <summary>The run's record of collections.</summary>
    public sealed class Data : SaveData
    {
        /// <summary>Entry i: the wave index at which city i's tax was last collected in this run, −1 for never.</summary>
        public List<int>? lastClaimWaves;

        /// <summary>Makes the list when it is missing and pads it with −1 to at least <paramref name="levelCount"/> entries; never shortens it.</summary>
        public void Validate(int levelCount)
        {
            lastClaimWaves ??= new List<int>();
            while (lastClaimWaves.Count < levelCount) lastClaimWaves.Add(-1);
        }
    }

    Data data = new();
    CityManager? cities;
    // Found at the first need: the waves already as the record is checked, at creation.
    readonly ManagerLink<WaveManager> waves = new();
    readonly ManagerLink<ResourceManager> resources = new();
    /// <summary>Optional: a level's view without the card panel (a fixture of the cities) has no card to make way for.</summary>
    readonly ManagerLink<BuildingCardPanel> cards = new();
    WaveManager? Waves => waves.Get(this, "taxes count from the first wave and the arrows stay during waves");

    /// <summary>The record as it stands (for the state summary and tests).</summary>
    public IReadOnlyList<int> LastClaimWaves => data.lastClaimWaves!;

    protected override void Awake()
    {
        Data? loaded = null;
        data = ResumeDataManager.TryLoad(SAVE_NAME, ref loaded) && loaded != null ? loaded : new Data();
        // One entry for every city that can be finished as well as every tax: both are indexed by the city.
        data.Validate(Math.Max(passiveIncomeSO?.GetDataCount() ?? 0, CityManager.MAX_CITY - 1));
        // A collection is never later than the wave the run is at: one that is (or below never) counts
        // as made now, so a damaged record makes no tax due early.
        int wave = Waves?.GetWaveIndex() ?? 0;
        var claims = data.lastClaimWaves!;
        for (int i = 0; i < claims.Count; i++)
        {
            int claim = claims[i];
            if (SaveUtility.Repair(ResumeDataManager.FileName(SAVE_NAME), $"{nameof(Data.lastClaimWaves)}[{i}]", ref claim, -1, wave, wave)) claims[i] = claim;
        }
        ResumeDataManager.Save(SAVE_NAME, data);
        if (passiveIncomeSO == null) Debug.LogWarning($"CityViewController {Name} has no tax table; the cities pay nothing.");
    }

    protected override void Start()
    {
        rightButton?.OnClick.AddListener(OnTapRightButton);
        leftButton?.OnClick.AddListener(OnTapLeftButton);
        passiveIncomeButton?.OnClick.AddListener(OnTapIncomeButton);
        cities = CityManager.instance;
        // The count moves on when a level is won, which changes the arrows too.
        if (cities != null) cities.CityTransitionMadeEvent += UpdateVisualState;
        UpdateVisualState();
    }

    protected override void OnDestroy()
    {
        if (Alive(cities)) cities!.CityTransitionMadeEvent -= UpdateVisualState;
    }

    protected override void Update()
    {
        if (buttonVisibility != null)
        {
            bool busy = Waves is { } running && running.IsWaveActive() || CardSelected();
            if (busy) buttonVisibility.Hide();
            else buttonVisibility.Show();
        }
        bool live = CityManager.LiveBaseShown();
        if (panelVisibility != null)
        {
            if (live) panelVisibility.Hide();
            else panelVisibility.Show();
        }
        foreach (var display in battleVisibility)
        {
            if (!Alive(display)) continue;
            if (live) display.Show();
            else display.Hide();
        }
    }

    /// <summary>Whether the card panel has a building card picked up: the arrows make way for the grid.</summary>
    bool CardSelected() => cards.GetOptional() is { SelectedCard: not null };

    /// <summary>Waves left before city <paramref name="currentCityIndex"/>'s tax can be collected; 0 when it can.</summary>
    public int CalculateCooldown(int currentCityIndex)
    {
        var tax = Tax(currentCityIndex);
        int last = LastClaim(currentCityIndex);
        int due = last == -1 ? tax.initialDelay : last + tax.waveDelay;
        int waveIndex = Waves?.GetWaveIndex() ?? 0;
        return Math.Max(due - waveIndex, 0);
    }

    CityPassiveIncomeSO.PassiveIncomeData Tax(int city) => passiveIncomeSO?.GetData(city) ?? default;

    int LastClaim(int city) => city >= 0 && city < data.lastClaimWaves!.Count ? data.lastClaimWaves[city] : -1;

    void UpdateVisualState()
    {
        if (!Alive(cities)) cities = CityManager.instance;
        int i = cities?.GetCurrentCityIndex() ?? 0;
        int n = cities?.GetMaxCityIndex() ?? 0;
        SetShown(rightButton, n != 0);
        SetShown(leftButton, i != n);
        if (i == n)
        {
            cityName?.SetLiteralText("");
            if (taxStatus != null) taxStatus.Text = "";
            if (income != null) income.Text = "";
            ShowCollectable(false);
            return;
        }
        var tax = Tax(i);
        cityName?.SetLiteralText(string.Format(DeviceCulture.Current, TitleFormat, NameChangePopup.GetPlayerName(), i + 1));
        if (income != null) income.Text = ResourceManager.GetResourceSpriteTag(tax.resourceType) + tax.incomeAmount.ToString(DeviceCulture.Current);
        int c = CalculateCooldown(i);
        ShowCollectable(c <= 0);
        if (taxStatus != null)
            taxStatus.Text = c <= 0 ? ReadyText : string.Format(DeviceCulture.Current, c == 1 ? OneWaveFormat : WavesFormat, c);
    }

    static void SetShown(Button? button, bool shown)
    {
        if (button != null) button.GameObject.SetActive(shown);
    }

    void ShowCollectable(bool collectable)
    {
        if (passiveIncomeButton != null) passiveIncomeButton.Interactable = collectable;
        if (incomeButtonImage != null) incomeButtonImage.Sprite = collectable ? availableSprite : lockedSprite;
    }

    // The right arrow goes back from the live base to the latest city, the left one on towards the base.
    void OnTapRightButton() => cities?.DoCityTransition(moveBackwards: true);

    void OnTapLeftButton() => cities?.DoCityTransition(moveBackwards: false);

    void OnTapIncomeButton()
    {
        if (cities == null || cities.IsInGameplayCity()) return;
        int i = cities.GetCurrentCityIndex();
        if (CalculateCooldown(i) > 0) return;
        var tax = Tax(i);
        if (resources.Get(this, "taxes pay nothing")?.GetResource(tax.resourceType) is { } counter)
        {
            counter.AddScatteredResource(tax.incomeAmount, CameraManager.GetPositionForResourceScatter(),
                Math.Min(tax.incomeAmount, MaxIcons), 0.75f, 1.5f);
            // Written now, before the record: a game killed between the two never loses the tax.
            counter.SaveNow();
        }
        data.lastClaimWaves![i] = Waves?.GetWaveIndex() ?? 0;
        ResumeDataManager.Save(SAVE_NAME, data);
        UpdateVisualState();
    }
}
