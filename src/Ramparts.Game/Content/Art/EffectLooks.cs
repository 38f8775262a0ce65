using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The particle effects of buildings and their shots: how many particles, how fast, how big, in which of
/// the palette's colours. Each sets up a particle system on the object it is given; pooled effects are
/// played by their pools, the others as said.
/// </summary>
public static class EffectLooks
{
    /// <summary>Seconds a buff's effect takes to fade once the buff has ended: its particles' lifetime.</summary>
    public const float BuffFadeSeconds = 0.6f;

    /// <summary>Chips of stone knocked off a building that is hit.</summary>
    public static ParticleSystem BuildingHit(GameObject go) => Burst(go, count: 6, lifetime: 0.35f, speed: 2.2f, size: 0.09f,
        Palette.Rubble, Palette.Dust.WithAlpha(0f), cone: 70f, gravity: -9f, height: 0.5f);

    /// <summary>The cloud of dust and stone where a building falls.</summary>
    public static ParticleSystem BuildingCollapse(GameObject go) => Burst(go, count: 24, lifetime: 0.9f, speed: 1.8f, size: 0.3f,
        Palette.Dust, Palette.Dust.WithAlpha(0f), cone: 80f, gravity: -1.5f, height: 0.3f);

    /// <summary>Green sparkles rising from a building that is mended.</summary>
    public static ParticleSystem Heal(GameObject go) => Burst(go, count: 10, lifetime: 0.8f, speed: 1.2f, size: 0.12f,
        Palette.Heal, Palette.Heal.WithAlpha(0f), cone: 25f, gravity: 0.8f, height: 0.4f);

    /// <summary>The amber burst over the mead hall when the mead goes round; played by the hall.</summary>
    public static ParticleSystem MeadBurst(GameObject go)
    {
        var fx = Burst(go, count: 16, lifetime: 0.7f, speed: 2.4f, size: 0.14f, Palette.Mead, Palette.Fire.WithAlpha(0f), cone: 40f, gravity: -3f, height: 0f);
        fx.PlayOnAwake = false;
        return fx;
    }

    /// <summary>Warm sparks rising around a buffed troop for as long as its buff lasts: plays by itself when the buff comes out of its pool.</summary>
    public static ParticleSystem BuffAura(GameObject go)
    {
        var fx = Burst(go, count: 3, lifetime: BuffFadeSeconds, speed: 0.9f, size: 0.1f, Palette.Mead, Palette.Fire.WithAlpha(0f), cone: 20f, gravity: 0.5f, height: 0.1f);
        fx.Looping = true;
        fx.Duration = 0.5f;
        fx.EmissionRate = 14f;
        fx.PlayOnAwake = true;
        return fx;
    }

    /// <summary>A cannon shell bursting: fire, then dust.</summary>
    public static ParticleSystem Explosion(GameObject go)
    {
        var fx = Burst(go, count: 26, lifetime: 0.5f, speed: 3.2f, size: 0.26f, Palette.Fire, Palette.Dust.WithAlpha(0f), cone: 85f, gravity: -2f, height: 0f);
        fx.PlayOnAwake = false;
        return fx;
    }

    /// <summary>The glow that trails a mage's orb.</summary>
    public static ParticleSystem OrbTrail(GameObject go)
    {
        var fx = Burst(go, count: 2, lifetime: 0.3f, speed: 0.2f, size: 0.14f, Palette.MagicGlow, Palette.Magic.WithAlpha(0f), cone: 180f, gravity: 0f, height: 0f);
        fx.Looping = true;
        fx.Duration = 0.25f;
        fx.EmissionRate = 30f;
        return fx;
    }

    static ParticleSystem Burst(GameObject go, int count, float lifetime, float speed, float size, Color start, Color end,
        float cone, float gravity, float height)
    {
        var fx = go.AddComponent<ParticleSystem>();
        fx.Duration = 0.1f;
        fx.BurstCount = count;
        fx.MaxParticles = Math.Max(count * 2, 16);
        fx.StartLifetime = lifetime;
        fx.StartSpeed = speed;
        fx.StartSize = size;
        fx.StartColor = start;
        fx.EndColor = end;
        fx.ConeAngle = cone;
        fx.Gravity = new Vector3(0f, gravity, 0f);
        go.Transform.LocalPosition += new Vector3(0f, height, 0f);
        return fx;
    }
}
