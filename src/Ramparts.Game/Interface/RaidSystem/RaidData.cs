using System.Text.Json.Serialization;
using Ramparts.Game.Framework.Saving;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>The raid's state, saved as "Raid_State".</summary>
public sealed class RaidData : SaveData
{
    /// <summary>A raid is running.</summary>
    [JsonPropertyName("isRaidActive")] public bool IsRaidActive;
    /// <summary>A finished raid's reward waits to be collected.</summary>
    [JsonPropertyName("isRewardReady")] public bool IsRewardReady;
    /// <summary>The running raid's end, in the stored date form (<see cref="StoredDate"/>); empty when none ever ran.</summary>
    [JsonPropertyName("dateString")] public string DateString = "";
}
