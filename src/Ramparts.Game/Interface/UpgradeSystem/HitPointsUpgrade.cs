namespace Ramparts.Game.Interface.UpgradeSystem;

/// <summary>The troops' hit points: each level adds <see cref="Percent"/> percent of the hit points at level 0.</summary>
public sealed class HitPointsUpgrade : UpgradeTrack
{
    public int BaseCost;
    public int IncreaseCostAmount;
    /// <summary>The troops' hit points at level 0.</summary>
    public float BaseDamage;
    public float Percent;

    public float GetHP() => BaseDamage + BaseDamage * GetLevel() * Percent / 100f;
    public float GetNextHP() => BaseDamage + Percent * (BaseDamage * (GetLevel() + 1)) / 100f;
    public override int GetCost() => LinearCost(BaseCost, IncreaseCostAmount, GetLevel());
    public override string GetDataInfo() => ValueLine(GetHP(), GetNextHP());
}
