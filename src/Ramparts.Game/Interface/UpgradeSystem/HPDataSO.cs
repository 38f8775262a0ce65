namespace Ramparts.Game.Interface.UpgradeSystem;

/// <summary>The troops' hit points: each level adds <see cref="percent"/> percent of the hit points at level 0.</summary>
public sealed class HPDataSO : BaseBuildingDataSO
{
    public int baseCost;
    public int increaseCostAmount;
    /// <summary>The troops' hit points at level 0.</summary>
    public float baseDamage;
    public float percent;

    public float GetHP() => baseDamage + baseDamage * GetLevel() * percent / 100f;
    public float GetNextHP() => baseDamage + percent * (baseDamage * (GetLevel() + 1)) / 100f;
    public override int GetCost() => LinearCost(baseCost, increaseCostAmount, GetLevel());
    public override string GetDataInfo() => ValueLine(GetHP(), GetNextHP());
}
