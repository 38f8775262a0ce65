using System.Collections;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>
/// Now and then, at the home screen's start, tells the player that another player raided them and
/// shows a loss of gems. Only a picture: no counter changes. A check is due every
/// <see cref="RaidCheckHours"/> hours of the wall clock (the time of the next one stored under
/// "NextRaidTime" in "Strings"); a due check moves that time on and raises the notice with the
/// chance <see cref="RaidChance"/>. Never on the first launch after install, nor while a run left
/// unfinished is offered. A stored time that cannot be read, or that lies further ahead than a
/// whole wait (the clock was set back), counts as due now.
/// </summary>
public sealed class RaidedPopup : BasePopup<RaidedPopup>
{
    public const string SaveName = StoredNames.Saves.NextRaidTime;
    public const float NoticeDelay = 1f;

    /// <summary>The loss shown: from x (inclusive) to y (exclusive).</summary>
    public Vector2Int CoinLimits = new(10, 31);
    public int RaidCheckHours = 1;
    /// <summary>Chance of a notice at each due check, 0 to 1.</summary>
    public float RaidChance = 0.3f;
    public Button? OkButton;
    public ResourceDisplayer? Displayer;
    public Label? DescText;
    public AudioTag? Sfx;

    /// <summary>The player handles raids name, in their fixed order.</summary>
    public static IReadOnlyList<string> Names => Raids.Handles;

    /// <summary>A handle drawn uniformly from <see cref="Names"/>.</summary>
    public static string DrawName()
    {
        var all = Names;
        return all.Count == 0 ? "" : all[Rng.Range(0, all.Count)];
    }

    readonly NamedLogger _logger = new("RaidedPopup");

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        OkButton?.OnClick.AddListener(Hide);
    }

    /// <summary>Optional: a scene without sound shows the popup silently; found at the first showing.</summary>
    readonly ManagerLink<GlobalAudioManager> _audio = new();

    protected override void Start()
    {
        base.Start();
        StartRoutine(CheckForRaid());
    }

    public override void Show()
    {
        base.Show();
        _audio.GetOptional()?.Play(Sfx);
    }

    /// <summary>Makes the next check due at once.</summary>
    public void QueueRaidCheck() => SaveUtility.GlobalStrings.Set(SaveName, StoredDate.ToText(WallClock.UtcNow));

    IEnumerator CheckForRaid()
    {
        if (GameVersionHandler.GetVersionInfo().FirstInstall) yield break;
        ResumeDataManager.Data? resume = null;
        if (ResumeDataManager.TryGetResumeData(ref resume)) yield break;
        if (!TakeDueCheck(SaveUtility.GlobalStrings, WallClock.UtcNow, RaidCheckHours, _logger)) yield break;
        if (!RollRaid(RaidChance)) yield break;

        yield return new WaitForSeconds(NoticeDelay);
        Show();
        if (Application.IsDevelopmentBuild) Debug.Log("Checked for raid. State: " + true);
        Displayer?.Show(ResourceType.Diamond, -Rng.Range(CoinLimits.X, CoinLimits.Y));
        if (DescText != null) DescText.Text = "You've been raided by:\n<color=#FF0000>" + RichText.Escape(DrawName()) + "</color>";
    }

    /// <summary>A due check raises the notice with the chance <paramref name="chance"/>.</summary>
    internal static bool RollRaid(float chance) => chance >= 1f || Rng.Value < chance;

    /// <summary>
    /// Whether a check is due at <paramref name="now"/>; a due one stores the next check's time,
    /// <paramref name="hours"/> on.
    /// </summary>
    internal static bool TakeDueCheck(ValueDatabase<string> strings, DateTime now, int hours, NamedLogger logger)
    {
        var wait = TimeSpan.FromHours(Math.Max(1, hours));
        if (strings.HasKey(SaveName))
        {
            string text = strings.Get(SaveName, "");
            if (!StoredDate.TryRead(text, out var next))
                logger.LogWarning($"The next raid check's time \"{text}\" cannot be read; the check is due now.");
            // Further ahead than a whole wait, the clock was set back since: due, or it might not come for years.
            else if (next > now && next - now <= wait) return false;
        }
        strings.Set(SaveName, StoredDate.ToText(now + wait));
        return true;
    }
}
