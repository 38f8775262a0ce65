using System.Text.Json.Serialization;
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
    public const string SaveName = StoredNames.Saves.TaxClaim;
    public const string TitleFormat = "{0}'s City No: {1}";
    public const string ReadyText = "Ready to collect!";
    public const string OneWaveFormat = "Ready in {0} wave.";
    public const string WavesFormat = "Ready in {0} waves.";
    /// <summary>Flying icons of one collection at most.</summary>
    public const int MaxIcons = 10;

    public CityIncome? TaxTable;
    public Sprite? AvailableSprite, LockedSprite;
    public Image? IncomeButtonImage;
    public Button? RightButton, LeftButton, PassiveIncomeButton;
    public Label? CityName, TaxStatus, Income;
    public CanvasVisibilityController? PanelVisibility, ButtonVisibility;
    /// <summary>The battle's display over the field (its bar, the start prompt): it makes way while a city is shown.</summary>
    public List<CanvasVisibilityController> BattleVisibility = new();

    /// <summary>The run's record of collections.</summary>
    public sealed class Data : SaveData
    {
        /// <summary>Entry i: the wave index at which city i's tax was last collected in this run, −1 for never.</summary>
        /// <summary>The stored name of <see cref="LastClaimWaves"/>, which the file holds and a warning names.</summary>
        public const string LastClaimWavesName = "lastClaimWaves";
        [JsonPropertyName(LastClaimWavesName)] public List<int>? LastClaimWaves;

        /// <summary>Makes the list when it is missing and pads it with −1 to at least <paramref name="levelCount"/> entries; never shortens it.</summary>
        public void Validate(int levelCount)
        {
            LastClaimWaves ??= new List<int>();
            while (LastClaimWaves.Count < levelCount) LastClaimWaves.Add(-1);
        }
    }

    Data _data = new();
    CityManager? _cities;
    // Found at the first need: the waves already as the record is checked, at creation.
    readonly ManagerLink<WaveManager> _waves = new();
    readonly ManagerLink<ResourceManager> _resources = new();
    /// <summary>Optional: a level's view without the card panel (a fixture of the cities) has no card to make way for.</summary>
    readonly ManagerLink<BuildingCardPanel> _cards = new();
    WaveManager? Waves => _waves.Get(this, "taxes count from the first wave and the arrows stay during waves");

    /// <summary>The record as it stands (for the state summary and tests).</summary>
    public IReadOnlyList<int> LastClaimWaves => _data.LastClaimWaves!;

    protected override void Awake()
    {
        Data? loaded = null;
        _data = ResumeDataManager.TryLoad(SaveName, ref loaded) && loaded != null ? loaded : new Data();
        // One entry for every city that can be finished as well as every tax: both are indexed by the city.
        _data.Validate(Math.Max(TaxTable?.GetDataCount() ?? 0, CityManager.MaxCity - 1));
        // A collection is never later than the wave the run is at: one that is (or below never) counts
        // as made now, so a damaged record makes no tax due early.
        int wave = Waves?.GetWaveIndex() ?? 0;
        var claims = _data.LastClaimWaves!;
        for (int i = 0; i < claims.Count; i++)
        {
            int claim = claims[i];
            if (SaveUtility.Repair(ResumeDataManager.FileName(SaveName), $"{Data.LastClaimWavesName}[{i}]", ref claim, -1, wave, wave)) claims[i] = claim;
        }
        ResumeDataManager.Save(SaveName, _data);
        if (TaxTable == null) Debug.LogWarning($"CityViewController {Name} has no tax table; the cities pay nothing.");
    }

    protected override void Start()
    {
        RightButton?.OnClick.AddListener(OnTapRightButton);
        LeftButton?.OnClick.AddListener(OnTapLeftButton);
        PassiveIncomeButton?.OnClick.AddListener(OnTapIncomeButton);
        _cities = CityManager.Instance;
        // The count moves on when a level is won, which changes the arrows too.
        if (_cities != null) _cities.CityTransitionMadeEvent += UpdateVisualState;
        UpdateVisualState();
    }

    protected override void OnDestroy()
    {
        if (Alive(_cities)) _cities!.CityTransitionMadeEvent -= UpdateVisualState;
    }

    protected override void Update()
    {
        if (ButtonVisibility != null)
        {
            bool busy = Waves is { } running && running.IsWaveActive() || CardSelected();
            if (busy) ButtonVisibility.Hide();
            else ButtonVisibility.Show();
        }
        bool live = CityManager.LiveBaseShown();
        if (PanelVisibility != null)
        {
            if (live) PanelVisibility.Hide();
            else PanelVisibility.Show();
        }
        foreach (var display in BattleVisibility)
        {
            if (!Alive(display)) continue;
            if (live) display.Show();
            else display.Hide();
        }
    }

    /// <summary>Whether the card panel has a building card picked up: the arrows make way for the grid.</summary>
    bool CardSelected() => _cards.GetOptional() is { SelectedCard: not null };

    /// <summary>Waves left before city <paramref name="currentCityIndex"/>'s tax can be collected; 0 when it can.</summary>
    public int CalculateCooldown(int currentCityIndex)
    {
        var tax = Tax(currentCityIndex);
        int last = LastClaim(currentCityIndex);
        int due = last == -1 ? tax.InitialDelay : last + tax.WaveDelay;
        int waveIndex = Waves?.GetWaveIndex() ?? 0;
        return Math.Max(due - waveIndex, 0);
    }

    CityIncome.PassiveIncomeData Tax(int city) => TaxTable?.GetData(city) ?? default;

    int LastClaim(int city) => city >= 0 && city < _data.LastClaimWaves!.Count ? _data.LastClaimWaves[city] : -1;

    void UpdateVisualState()
    {
        if (!Alive(_cities)) _cities = CityManager.Instance;
        int i = _cities?.GetCurrentCityIndex() ?? 0;
        int n = _cities?.GetMaxCityIndex() ?? 0;
        SetShown(RightButton, n != 0);
        SetShown(LeftButton, i != n);
        if (i == n)
        {
            CityName?.SetLiteralText("");
            if (TaxStatus != null) TaxStatus.Text = "";
            if (Income != null) Income.Text = "";
            ShowCollectable(false);
            return;
        }
        var tax = Tax(i);
        CityName?.SetLiteralText(string.Format(DeviceCulture.Current, TitleFormat, NameChangePopup.GetPlayerName(), i + 1));
        if (Income != null) Income.Text = ResourceManager.GetResourceSpriteTag(tax.ResourceType) + tax.IncomeAmount.ToString(DeviceCulture.Current);
        int c = CalculateCooldown(i);
        ShowCollectable(c <= 0);
        if (TaxStatus != null)
            TaxStatus.Text = c <= 0 ? ReadyText : string.Format(DeviceCulture.Current, c == 1 ? OneWaveFormat : WavesFormat, c);
    }

    static void SetShown(Button? button, bool shown)
    {
        if (button != null) button.GameObject.SetActive(shown);
    }

    void ShowCollectable(bool collectable)
    {
        if (PassiveIncomeButton != null) PassiveIncomeButton.Interactable = collectable;
        if (IncomeButtonImage != null) IncomeButtonImage.Sprite = collectable ? AvailableSprite : LockedSprite;
    }

    // The right arrow goes back from the live base to the latest city, the left one on towards the base.
    void OnTapRightButton() => _cities?.DoCityTransition(moveBackwards: true);

    void OnTapLeftButton() => _cities?.DoCityTransition(moveBackwards: false);

    void OnTapIncomeButton()
    {
        if (_cities == null || _cities.IsInGameplayCity()) return;
        int i = _cities.GetCurrentCityIndex();
        if (CalculateCooldown(i) > 0) return;
        var tax = Tax(i);
        if (_resources.Get(this, "taxes pay nothing")?.GetResource(tax.ResourceType) is { } counter)
        {
            counter.AddScatteredResource(tax.IncomeAmount, CameraManager.GetPositionForResourceScatter(),
                Math.Min(tax.IncomeAmount, MaxIcons), 0.75f, 1.5f);
            // Written now, before the record: a game killed between the two never loses the tax.
            counter.SaveNow();
        }
        _data.LastClaimWaves![i] = Waves?.GetWaveIndex() ?? 0;
        ResumeDataManager.Save(SaveName, _data);
        UpdateVisualState();
    }
}
