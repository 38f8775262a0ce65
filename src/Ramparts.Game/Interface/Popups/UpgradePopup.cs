using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Interface.UpgradeSystem;

namespace Ramparts.Game.Interface.Popups;

/// <summary>The upgrade rows, one per track; tells whether any upgrade can be bought now.</summary>
public sealed class UpgradePopup : BasePopup<UpgradePopup>
{
    BuildingDataDisplayer[] _displayers = [];

    protected override void Awake()
    {
        base.Awake();
        _displayers = GameObject.GetComponentsInChildren<BuildingDataDisplayer>().ToArray();
    }

    /// <summary>The rows in child order.</summary>
    public IReadOnlyList<BuildingDataDisplayer> Displayers => _displayers;

    public bool CanUpgrade()
    {
        foreach (var row in _displayers)
            if (row.CanUpgrade()) return true;
        return false;
    }
}
