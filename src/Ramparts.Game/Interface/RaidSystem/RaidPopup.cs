using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>
/// Starts a raid and counts it down. A raid runs on the wall clock for <see cref="Timer"/> hours
/// (<see cref="DevelopmentSeconds"/> in a development build), also while the game is closed; when
/// its time is up its reward is ready (<see cref="RewardActiveEvent"/>) and waits to be collected
/// through <see cref="RaidSuccessPopup"/>. Every change of state is saved as "Raid_State" at once.
///
/// The end is kept in UTC, so a change of time zone or of summer time neither shortens nor
/// lengthens a raid. An end stored as earlier builds wrote it (the device culture's local form)
/// is read and stored again in the fixed form; one that cannot be read at all counts as due, so
/// the raid turns ready on its first frame and its reward is not lost (logged once). A clock set
/// back never makes a raid last longer than a whole raid from now.
/// </summary>
public sealed class RaidPopup : BasePopup<RaidPopup>
{
    public const string SaveName = StoredNames.Saves.Raid;
    /// <summary>How long a raid lasts in a development build, to try the whole road in a moment.</summary>
    public const float DevelopmentSeconds = 15f;

    /// <summary>A raid's time has run out: its reward is ready.</summary>
    public event Action? RewardActiveEvent;
    public event Action? StartRaidEvent;

    /// <summary>The raid's length in hours.</summary>
    public float Timer = 4f;
    public Button? RaidButton;
    public Label? InfoText;
    public Label? TimerText;
    /// <summary>Holds the countdown; shown only while a raid runs.</summary>
    public GameObject? TimerHolder;

    readonly NamedLogger _logger = new("RaidPopup");
    RaidData _saveData = new();
    DateTime _endDate;   // UTC
    long _shownSeconds = -1;

    /// <summary>What the countdown shows ("03:59:59"), the empty text while no raid runs.</summary>
    public string Countdown { get; private set; } = "";

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        RaidButton?.OnClick.AddListener(OnTap);
        RaidData? loaded = null;
        if (SaveUtility.TryLoadFromDisk(SaveName, ref loaded)) _saveData = loaded!;
        if (!_saveData.IsRaidActive) return;
        if (StoredDate.TryReadAnyForm(_saveData.DateString, DeviceCulture.Current, out _endDate, out bool storedForm))
        {
            if (storedForm) return;
            _saveData.DateString = StoredDate.ToText(_endDate);
            Save();
            return;
        }
        _logger.LogWarning($"The running raid's end \"{_saveData.DateString}\" cannot be read; the raid counts as ended.");
        _endDate = DateTime.MinValue; // due: the first frame makes its reward ready and saves that

    }

    protected override void Start()
    {
        base.Start();
        UpdateUIElement();
        Tick();
    }

    protected override void Update() => Tick();

    public bool GetRaidRewardState() => _saveData.IsRewardReady;
    public bool GetRaidState() => _saveData.IsRaidActive;

    /// <summary>Seconds until the running raid ends (0 once due or when none runs).</summary>
    public double SecondsLeft => _saveData.IsRaidActive ? Math.Max(0, (_endDate - WallClock.UtcNow).TotalSeconds) : 0;

    /// <summary>The raid's length: <see cref="Timer"/> hours, or <see cref="DevelopmentSeconds"/> in a development build.</summary>
    public TimeSpan Length => Application.IsDevelopmentBuild ? TimeSpan.FromSeconds(DevelopmentSeconds) : TimeSpan.FromHours(Timer);

    /// <summary>Starts a raid; refused while one runs or its reward waits.</summary>
    public void OnTap()
    {
        if (_saveData.IsRaidActive || _saveData.IsRewardReady)
        {
            _logger.LogWarning("A raid cannot start while one runs or its reward waits.");
            return;
        }
        _endDate = WallClock.UtcNow + Length;
        _saveData.DateString = StoredDate.ToText(_endDate);
        _saveData.IsRaidActive = true;
        Save();
        UpdateUIElement();
        Tick();
        StartRaidEvent?.Invoke();
        GameEvents.LogRaidStarted();
    }

    /// <summary>The reward has been collected: back to idle.</summary>
    public void AfterGatherReward()
    {
        if (!_saveData.IsRewardReady) return;
        _saveData.IsRewardReady = false;
        Save();
        GameEvents.LogRaidRewardCollected();
    }

    public void UpdateUIElement()
    {
        RaidButton?.GameObject.SetActive(!_saveData.IsRaidActive);
        TimerHolder?.SetActive(_saveData.IsRaidActive);
    }

    void Tick()
    {
        if (!_saveData.IsRaidActive) return;
        var now = WallClock.UtcNow;
        var remaining = _endDate - now;
        if (remaining > Length)
        {
            // The clock was set back: the raid ends no later than a whole raid from now.
            _endDate = now + Length;
            _saveData.DateString = StoredDate.ToText(_endDate);
            Save();
            remaining = Length;
        }
        if (remaining < TimeSpan.Zero)
        {
            _saveData.IsRaidActive = false;
            _saveData.IsRewardReady = true;
            Save();
            Countdown = "";
            _shownSeconds = -1;
            Hide();
            UpdateUIElement();
            RewardActiveEvent?.Invoke();
            return;
        }
        // Written once a second, when the shown second changes.
        long seconds = (long)Math.Floor(remaining.TotalSeconds);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        Countdown = FormatCountdown(seconds);
        if (TimerText != null) TimerText.Text = Countdown;
    }

    /// <summary>Whole hours, however many, then minutes and seconds: 30 hours left read "30:00:00", not "06:00:00".</summary>
    public static string FormatCountdown(long seconds)
    {
        long hours = seconds / 3600, minutes = seconds / 60 % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}:{seconds % 60:00}");
    }

    void Save() => SaveUtility.SaveToDisk(SaveName, _saveData);
}
