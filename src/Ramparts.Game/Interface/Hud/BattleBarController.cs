using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Interface.Hud;

/// <summary>
/// The balance of the battle as one bar: the player's share of the strength on the field against
/// the enemies'. Each target counts its health rate (a whole building or troop 1, a half-dead one
/// 0.5, whatever its size), each side's sum is at least 0.01, and the player's share
/// P / (E + P) is taken at every physics step; the bar eases towards it every frame.
/// </summary>
public sealed class BattleBarController : Component
{
    /// <summary>Each side counts at least this much, so an empty field divides by nothing.</summary>
    public const float MinimumSide = 0.01f;

    public DualSliderFill? Fill;
    /// <summary>The player's share, smoothed; its start value is what the bar shows before the first step.</summary>
    public BlendableFloat Ratio = new(0.5f, 0.5f, 4f);

    TargetDetectionManager? _targets;

    protected override void Start() => _targets = TargetDetectionManager.Require(this, "the bar does not follow the battle");

    protected override void FixedUpdate()
    {
        if (_targets == null) return;
        // Both listings share one buffer: the enemies are summed before the player's side is listed.
        float enemies = SideStrength(_targets.GetAllTargets<TargetableObject>(TargetTag.Enemy));
        float player = SideStrength(_targets.GetAllTargets<TargetableObject>(TargetTag.Player));
        Ratio.TargetValue = Balance(player, enemies);
    }

    protected override void Update()
    {
        Ratio.Blend(1f);
        Fill?.SetFill(Ratio.CurrentValue);
    }

    /// <summary>The player's share of two sides' strengths, each counting at least <see cref="MinimumSide"/>.</summary>
    public static float Balance(float player, float enemies)
    {
        player = MathF.Max(player, MinimumSide);
        enemies = MathF.Max(enemies, MinimumSide);
        return player / (enemies + player);
    }

    /// <summary>
    /// The sum of the targets' health rates. A target without health, or whose maximum is not above 0
    /// (a building not yet given its health), has no rate and counts nothing: its 0 / 0 would turn
    /// the whole bar into no number for good, the smoothing carrying it on from frame to frame.
    /// </summary>
    static float SideStrength(ReadOnlySpan<TargetableObject> side)
    {
        float sum = 0f;
        foreach (var target in side)
            if (target.Health is { MaxHealth: > 0f } health) sum += health.GetCurrentHealth() / health.MaxHealth;
        return sum;
    }
}
