using System.Collections;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Interface.Popups.Openers;

/// <summary>
/// The upgrade button: opens the upgrade popup and carries a badge while any upgrade can be
/// bought. The badge is brought up to date after each saved change of the counters the tracks
/// are paid in: the gem counter, and any other currency a track asks for, so that a badge never
/// stays stale for a track paid in gold.
/// </summary>
public sealed class UpgradePopupOpener : Component
{
    readonly List<ResourceController> _watched = new();
    UpgradePopup? _popup;
    IndicatorManager? _badges;

    protected override void Awake() => PopupOpening.Bind<UpgradePopup>(this);

    protected override void Start()
    {
        _popup = UpgradePopup.Require(this, "the upgrade badge never shows");
        _badges = IndicatorManager.Require(this, "the upgrade badge never shows");
        StartRoutine(WatchCounters());
    }

    IEnumerator WatchCounters()
    {
        if (ResourceManager.Require(this, "the upgrade badge does not follow the counters") is { } resources)
        {
            var currencies = new List<ResourceType> { ResourceType.Diamond };
            foreach (var row in _popup?.Displayers ?? [])
                if (row.Track is { } track && !currencies.Contains(track.ResourceType)) currencies.Add(track.ResourceType);
            foreach (var currency in currencies)
            {
                if (resources.GetResource(currency) is not { } counter) continue;
                counter.ResourceChangedDelayedEvent += OnResourceChanged;
                _watched.Add(counter);
            }
        }
        // Every row looks its counter up at its first frame.
        yield return null;
        UpdateNotification();
    }

    protected override void OnDestroy()
    {
        foreach (var counter in _watched) counter.ResourceChangedDelayedEvent -= OnResourceChanged;
        _watched.Clear();
    }

    public void OnResourceChanged(ResourceController resource) => UpdateNotification();

    /// <summary>Shows the badge when an upgrade can be bought, hides it (for reuse) when none can.</summary>
    public void UpdateNotification()
    {
        if (_popup == null || _badges == null || GameObject.RectTransform is not { } rect) return;
        if (_popup.CanUpgrade()) _badges.Create(rect);
        else _badges.Clear(rect, destroy: false);
    }
}
