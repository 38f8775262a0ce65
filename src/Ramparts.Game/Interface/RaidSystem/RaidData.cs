using Ramparts.Game.Framework.Saving;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>The raid's state, saved as "Raid_State".</summary>
public sealed class RaidData : SaveData
{
    /// <summary>A raid is running.</summary>
    public bool isRaidActive;
    /// <summary>A finished raid's reward waits to be collected.</summary>
    public bool isRewardReady;
    /// <summary>The running raid's end, in the stored date form (<see cref="StoredDate"/>); empty when none ever ran.</summary>
    public string dateString = "";
}
