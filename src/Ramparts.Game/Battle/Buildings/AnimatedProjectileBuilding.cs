using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// A tower with a picture that changes while it shoots: each shot shows <see cref="attackSprite"/> and punches
/// the picture; when the punch is over <see cref="idleSprite"/> shows again. A shot fired while the picture
/// is still punching ends that punch first, so the picture stays on its attack sprite until the last shot's
/// punch is over.
/// </summary>
public sealed class AnimatedProjectileBuilding : ProjectileSpawnerBuilding
{
    public const float PunchSeconds = 0.3f;

    public SpriteRenderer? animatedSprite;
    public Sprite? idleSprite;
    public Sprite? attackSprite;

    BuildingPunch? punch;

    protected override void Awake()
    {
        base.Awake();
        punch = new BuildingPunch(new Vector3(0.3f), PunchSeconds, RevertAnimatedSprite);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        punch?.Kill();
    }

    protected override void OnPoolLeave(StandardPoolable poolable)
    {
        base.OnPoolLeave(poolable);
        punch?.Complete();
        RevertAnimatedSprite();
    }

    protected override void SpawnProjectile(Vector3 spawnPos)
    {
        base.SpawnProjectile(spawnPos);
        if (animatedSprite == null) return;
        // The running punch completes (and shows the idle picture) before the attack picture goes up.
        punch!.Play(animatedSprite.Transform);
        animatedSprite.Sprite = attackSprite;
    }

    public void RevertAnimatedSprite()
    {
        if (animatedSprite != null) animatedSprite.Sprite = idleSprite;
    }
}
