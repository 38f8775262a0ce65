namespace Ramparts.Game.Interface.UpgradeSystem;

/// <summary>The troops' damage: it and its price grow by the same amount each level.</summary>
public sealed class DamageDataSO : BaseBuildingDataSO
{
    public int baseCost;
    public int increaseCostAmount;
    /// <summary>Damage at level 0.</summary>
    public float baseDamage;
    public float increaseDamageAmount;

    public float GetDamage() => baseDamage + increaseDamageAmount * GetLevel();
    public float GetNextDamage() => baseDamage + increaseDamageAmount * (GetLevel() + 1);
    public override int GetCost() => LinearCost(baseCost, increaseCostAmount, GetLevel());
    public override string GetDataInfo() => ValueLine(GetDamage(), GetNextDamage());
}
