using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Saving;

namespace Ramparts.Game.Interface.UpgradeSystem;

/// <summary>
/// One upgrade track of the castle's troops. Its level is the number of upgrades bought on it,
/// kept in the global integer database "Integers" under the asset's <see cref="DataAsset.Name"/>
/// (so two tracks need two names, and a name must never change once players have bought).
/// </summary>
public abstract class UpgradeTrack : DataAsset
{
    /// <summary>Row icon in the upgrade popup.</summary>
    public Sprite? Icon;
    /// <summary>Shown on the row and reported to analytics with each purchase.</summary>
    public string DataName = "";
    /// <summary>The currency that pays for the track.</summary>
    public ResourceType ResourceType = ResourceType.Diamond;

    bool _reportedBadLevel;

    /// <summary>Upgrades bought so far; 0 when none (a negative level, from a damaged file, counts as 0 and is reported once).</summary>
    public int GetLevel()
    {
        int level = SaveUtility.GlobalIntegers.Get(Name, 0);
        if (level >= 0) return level;
        if (!_reportedBadLevel)
        {
            _reportedBadLevel = true;
            Debug.LogWarning($"Upgrade {Name} has the level {level} in Integers; it counts as 0.");
        }
        return 0;
    }

    public string GetSaveName() => Name;

    /// <summary>Stores the next level at once and reports the purchase.</summary>
    public void LevelUp()
    {
        int level = GetLevel();
        if (level == int.MaxValue) return;
        SaveUtility.GlobalIntegers.Set(Name, level + 1);
        GameEvents.LogUpgradePurchased(DataName, level + 1);
    }

    /// <summary>The price of the next upgrade.</summary>
    public abstract int GetCost();

    /// <summary>The row's value line (rich text).</summary>
    public abstract string GetDataInfo();

    /// <summary>Whether the track offers no further upgrade; tracks without an end never are.</summary>
    public virtual bool IsAtMax() => false;

    /// <summary>A price that grows by the same amount each level, held at the largest number a counter holds.</summary>
    protected static int LinearCost(int baseCost, int increase, int level) =>
        (int)Math.Clamp(baseCost + (long)level * increase, 0, int.MaxValue);

    /// <summary>"current → next" in the game's colours, numbers in the device culture's general form.</summary>
    protected static string ValueLine(float current, float next) =>
        string.Format(DeviceCulture.Current, "<color=#FFC900>{0}</color><sprite name=Arrow><color=#00FF00>{1}</color>", current, next);
}
