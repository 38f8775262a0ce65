namespace Ramparts.Game.Interface.UpgradeSystem;

/// <summary>The troops' damage: it and its price grow by the same amount each level.</summary>
public sealed class DamageUpgrade : UpgradeTrack
{
    public int BaseCost;
    public int IncreaseCostAmount;
    /// <summary>Damage at level 0.</summary>
    public float BaseDamage;
    public float IncreaseDamageAmount;

    public float GetDamage() => BaseDamage + IncreaseDamageAmount * GetLevel();
    public float GetNextDamage() => BaseDamage + IncreaseDamageAmount * (GetLevel() + 1);
    public override int GetCost() => LinearCost(BaseCost, IncreaseCostAmount, GetLevel());
    public override string GetDataInfo() => ValueLine(GetDamage(), GetNextDamage());
}
