using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// A tower with a picture that changes while it shoots: each shot shows <see cref="AttackSprite"/> and punches
/// the picture; when the punch is over <see cref="IdleSprite"/> shows again. A shot fired while the picture
/// is still punching ends that punch first, so the picture stays on its attack sprite until the last shot's
/// punch is over.
/// </summary>
public sealed class AnimatedProjectileBuilding : ProjectileSpawnerBuilding
{
    public const float PunchSeconds = 0.3f;

    public SpriteRenderer? AnimatedSprite;
    public Sprite? IdleSprite;
    public Sprite? AttackSprite;

    BuildingPunch? _punch;

    protected override void Awake()
    {
        base.Awake();
        _punch = new BuildingPunch(new Vector3(0.3f), PunchSeconds, RevertAnimatedSprite);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _punch?.Kill();
    }

    protected override void OnPoolLeave(StandardPoolable poolable)
    {
        base.OnPoolLeave(poolable);
        _punch?.Complete();
        RevertAnimatedSprite();
    }

    protected override void SpawnProjectile(Vector3 spawnPos)
    {
        base.SpawnProjectile(spawnPos);
        if (AnimatedSprite == null) return;
        // The running punch completes (and shows the idle picture) before the attack picture goes up.
        _punch!.Play(AnimatedSprite.Transform);
        AnimatedSprite.Sprite = AttackSprite;
    }

    public void RevertAnimatedSprite()
    {
        if (AnimatedSprite != null) AnimatedSprite.Sprite = IdleSprite;
    }
}
