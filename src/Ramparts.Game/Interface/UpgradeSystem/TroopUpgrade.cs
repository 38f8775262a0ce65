namespace Ramparts.Game.Interface.UpgradeSystem;

/// <summary>
/// The troop types the castle sends out: each upgrade unlocks the next type, at the price of its
/// entry in <see cref="TroopCosts"/>; the track ends when every entry has been bought. The types'
/// names are the castle's troops in <see cref="TroopNames"/>, so the upgrades and the player's card
/// name the troops the field has.
/// </summary>
public sealed class TroopUpgrade : UpgradeTrack
{
    /// <summary>The names of the troop types in the order they are unlocked: entry i is the type troop level i adds.</summary>
    public List<string> TroopNames = new();

    /// <summary>Entry i is the price of going from troop level i to i + 1.</summary>
    public List<int> TroopCosts = new();

    /// <summary>The troop level: the newest troop type unlocked.</summary>
    public int GetTroopIndex() => GetLevel();

    /// <summary>The name of the newest troop type unlocked ("Swordsman" at first); a level without a name gives its digits.</summary>
    public string GetCurrentTroop() => TroopName(GetLevel());

    /// <summary>
    /// The price of the next troop type; at the end of the track, the last price. A track with no
    /// prices at all offers nothing (<see cref="IsAtMax"/>) and would be given away at any price,
    /// so it asks more than any counter holds.
    /// </summary>
    public override int GetCost() =>
        TroopCosts.Count == 0 ? int.MaxValue : TroopCosts[Math.Clamp(GetLevel(), 0, TroopCosts.Count - 1)];

    public override bool IsAtMax() => GetLevel() >= TroopCosts.Count;

    public override string GetDataInfo() =>
        IsAtMax() ? "" : "Next: <color=#00FF00>" + TroopName(GetLevel() + 1) + "</color>";

    string TroopName(int level) =>
        level >= 0 && level < TroopNames.Count ? TroopNames[level] : level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
