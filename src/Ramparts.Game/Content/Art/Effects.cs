using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The battle's particle effects, each a particle system set up under a new child of the given
/// object, not playing until told (but for a buff's aura): hit sparks, a death puff, an explosion
/// with its shock ring and debris, and the buildings' own: chips off a building that is hit, the
/// dust of one that falls, the sparkle of one that is mended, the mead hall's burst and a buffed
/// troop's aura. The backend draws every particle of every system in one batch. Particles face the
/// camera and are hidden where they reach into the ground, so set puffs and explosions off a
/// little above it (half a unit or so).
/// </summary>
public static class Effects
{
    /// <summary>A quick spray of sparks where a blow lands, falling as it fades.</summary>
    public static ParticleSystem HitSparks(GameObject parent)
    {
        var ps = Child(parent, "Hit Sparks");
        ps.Shape = ParticleShape.Spark;
        ps.BurstCount = 8;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.28f;
        ps.LifetimeJitter = 0.4f;
        ps.StartSpeed = 4.5f;
        ps.SpeedJitter = 0.45f;
        ps.StartSize = 0.07f;
        ps.ConeAngle = 75f;
        ps.Gravity = new(0f, -9f, 0f);
        ps.ColorOverLife = [new Color(1f, 0.97f, 0.75f), new Color(1f, 0.62f, 0.15f), new Color(0.9f, 0.2f, 0.05f, 0f)];
        return ps;
    }

    /// <summary>A puff of grey smoke that swells, drifts up and fades where a character falls.</summary>
    public static ParticleSystem DeathPuff(GameObject parent)
    {
        var ps = Child(parent, "Death Puff");
        ps.BurstCount = 14;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.75f;
        ps.LifetimeJitter = 0.3f;
        ps.StartSpeed = 1.8f;
        ps.SpeedJitter = 0.5f;
        ps.StartSize = 0.32f;
        ps.SizeJitter = 0.3f;
        ps.SizeOverLife = [0.6f, 1.4f, 1.8f];
        // Mostly upwards: smoke pushed into the ground would show the ground cutting through it.
        ps.ConeAngle = 110f;
        ps.EmitRadius = 0.2f;
        ps.Drag = 3f;
        ps.Gravity = new(0f, 0.7f, 0f);
        ps.ColorOverLife = [new Color(0.92f, 0.92f, 0.9f, 0.85f), new Color(0.7f, 0.7f, 0.72f, 0.55f), new Color(0.55f, 0.55f, 0.6f, 0f)];
        return ps;
    }

    /// <summary>A ball of fire turning to smoke, a shock ring running out over it and debris thrown high.</summary>
    public static ParticleSystem Explosion(GameObject parent)
    {
        var fire = Child(parent, "Explosion");
        fire.BurstCount = 30;
        fire.MaxParticles = 60;
        fire.Duration = 0.1f;
        fire.StartLifetime = 0.7f;
        fire.LifetimeJitter = 0.35f;
        fire.StartSpeed = 4f;
        fire.SpeedJitter = 0.5f;
        fire.StartSize = 0.45f;
        fire.SizeJitter = 0.3f;
        fire.SizeOverLife = [0.5f, 1.5f, 2.2f];
        fire.ConeAngle = 100f;
        fire.EmitRadius = 0.3f;
        fire.Drag = 3.5f;
        fire.Gravity = new(0f, 1.2f, 0f);
        fire.ColorOverLife = [new Color(1f, 1f, 0.85f), new Color(1f, 0.7f, 0.15f), new Color(0.85f, 0.25f, 0.05f, 0.8f), new Color(0.2f, 0.18f, 0.18f, 0f)];

        var ring = Child(fire.GameObject, "Shock Ring");
        ring.Shape = ParticleShape.Ring;
        ring.BurstCount = 1;
        ring.Duration = 0.1f;
        ring.StartLifetime = 0.35f;
        ring.StartSpeed = 0f;
        ring.StartSize = 0.5f;
        ring.SizeOverLife = [1f, 7f];
        ring.Gravity = default;
        ring.ColorOverLife = [new Color(1f, 0.95f, 0.8f, 0.9f), new Color(1f, 0.9f, 0.7f, 0f)];

        var debris = Child(fire.GameObject, "Debris");
        debris.Shape = ParticleShape.Square;
        debris.BurstCount = 14;
        debris.Duration = 0.1f;
        debris.StartLifetime = 0.9f;
        debris.LifetimeJitter = 0.3f;
        debris.StartSpeed = 6f;
        debris.SpeedJitter = 0.4f;
        debris.StartSize = 0.09f;
        debris.SizeJitter = 0.4f;
        debris.ConeAngle = 50f;
        debris.Gravity = new(0f, -14f, 0f);
        debris.ColorOverLife = [new Color(0.3f, 0.22f, 0.16f), new Color(0.3f, 0.22f, 0.16f), new Color(0.3f, 0.22f, 0.16f, 0f)];
        return fire;
    }

    /// <summary>Seconds a buff's aura takes to fade once the buff has ended: its particles' lifetime.</summary>
    public const float BuffFadeSeconds = 0.6f;

    /// <summary>Chips of stone knocked off a building that is hit, tumbling down.</summary>
    public static ParticleSystem BuildingHit(GameObject parent)
    {
        var ps = Child(parent, "Building Hit", height: 0.6f);
        ps.Shape = ParticleShape.Square;
        ps.BurstCount = 7;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.45f;
        ps.LifetimeJitter = 0.3f;
        ps.StartSpeed = 2.6f;
        ps.SpeedJitter = 0.4f;
        ps.StartSize = 0.08f;
        ps.SizeJitter = 0.4f;
        ps.ConeAngle = 70f;
        ps.EmitRadius = 0.2f;
        ps.Gravity = new(0f, -10f, 0f);
        ps.ColorOverLife = [Palette.Rubble, Palette.Rubble, Palette.Dust.WithAlpha(0f)];
        return ps;
    }

    /// <summary>A wide cloud of dust where a building falls, rolling out and settling.</summary>
    public static ParticleSystem BuildingCollapse(GameObject parent)
    {
        var ps = Child(parent, "Building Collapse", height: 0.5f);
        ps.BurstCount = 26;
        ps.MaxParticles = 40;
        ps.Duration = 0.1f;
        ps.StartLifetime = 1.1f;
        ps.LifetimeJitter = 0.3f;
        ps.StartSpeed = 2.2f;
        ps.SpeedJitter = 0.5f;
        ps.StartSize = 0.45f;
        ps.SizeJitter = 0.3f;
        ps.SizeOverLife = [0.6f, 1.5f, 2f];
        ps.ConeAngle = 100f;
        ps.EmitRadius = 0.4f;
        ps.Drag = 2.5f;
        ps.Gravity = new(0f, 0.4f, 0f);
        ps.ColorOverLife = [Palette.Rubble.WithAlpha(0.9f), Palette.Dust.WithAlpha(0.6f), Palette.Dust.WithAlpha(0f)];
        return ps;
    }

    /// <summary>Green sparkles rising over a building that is mended.</summary>
    public static ParticleSystem Heal(GameObject parent)
    {
        var ps = Child(parent, "Heal", height: 0.5f);
        ps.BurstCount = 12;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.9f;
        ps.LifetimeJitter = 0.3f;
        ps.StartSpeed = 1.3f;
        ps.SpeedJitter = 0.4f;
        ps.StartSize = 0.13f;
        ps.SizeOverLife = [1f, 1.2f, 0.3f];
        ps.ConeAngle = 25f;
        ps.EmitRadius = 0.35f;
        ps.Drag = 1f;
        ps.Gravity = new(0f, 0.8f, 0f);
        ps.ColorOverLife = [Color.White, Palette.Heal, Palette.Heal.WithAlpha(0f)];
        return ps;
    }

    /// <summary>The amber burst over the mead hall as the mead goes round; played by the hall.</summary>
    public static ParticleSystem MeadBurst(GameObject parent)
    {
        var ps = Child(parent, "Mead Burst", height: 1f);
        ps.BurstCount = 18;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.8f;
        ps.LifetimeJitter = 0.3f;
        ps.StartSpeed = 2.8f;
        ps.SpeedJitter = 0.4f;
        ps.StartSize = 0.14f;
        ps.ConeAngle = 40f;
        ps.Gravity = new(0f, -4f, 0f);
        ps.ColorOverLife = [new Color(1f, 0.95f, 0.7f), Palette.Mead, Palette.Fire.WithAlpha(0f)];
        return ps;
    }

    /// <summary>Warm sparks rising around a buffed troop as long as its buff lasts: it plays by itself when the buff comes out of its pool.</summary>
    public static ParticleSystem BuffAura(GameObject parent)
    {
        var ps = Child(parent, "Buff Aura", height: 0.1f);
        ps.PlayOnAwake = true;
        ps.Looping = true;
        ps.Duration = 0.5f;
        ps.BurstCount = 3;
        ps.EmissionRate = 14f;
        ps.StartLifetime = BuffFadeSeconds;
        ps.StartSpeed = 0.9f;
        ps.SpeedJitter = 0.3f;
        ps.StartSize = 0.1f;
        ps.ConeAngle = 20f;
        ps.EmitRadius = 0.25f;
        ps.Gravity = new(0f, 0.5f, 0f);
        ps.ColorOverLife = [Palette.Mead, Palette.Fire.WithAlpha(0f)];
        return ps;
    }

    /// <summary>
    /// The castle bursting as it falls: a great explosion with a lasting cloud of dust over it, on
    /// real time (the game stands still while it plays).
    /// </summary>
    public static ParticleSystem CastleFall(GameObject parent, float height)
    {
        var holder = new GameObject("Castle Fall") { Layer = parent.Layer };
        holder.Transform.SetParent(parent.Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = new System.Numerics.Vector3(0f, height, 0f);
        var fire = Explosion(holder);
        fire.BurstCount = 55;
        fire.MaxParticles = 90;
        fire.StartSize = 0.8f;
        fire.StartSpeed = 5f;
        fire.StartLifetime = 1.1f;
        fire.EmitRadius = 0.7f;
        var dust = BuildingCollapse(fire.GameObject);
        dust.BurstCount = 36;
        dust.MaxParticles = 50;
        dust.StartLifetime = 2.4f;
        dust.StartSize = 0.8f;
        dust.EmitRadius = 0.9f;
        dust.Transform.LocalPosition = new System.Numerics.Vector3(0f, -height * 0.6f, 0f);
        return OnRealTime(fire);
    }

    /// <summary>Gold and gem-blue sparks shooting up over the castle and falling as they fade, when a level is won; on real time.</summary>
    public static ParticleSystem Victory(GameObject parent, float height)
    {
        var burst = Child(parent, "Victory", height);
        burst.Shape = ParticleShape.Spark;
        burst.BurstCount = 60;
        burst.MaxParticles = 140;
        burst.Duration = 1.2f;
        burst.EmissionRate = 50f;
        burst.StartLifetime = 1.3f;
        burst.LifetimeJitter = 0.3f;
        burst.StartSpeed = 7f;
        burst.SpeedJitter = 0.35f;
        burst.StartSize = 0.1f;
        burst.ConeAngle = 40f;
        burst.Drag = 1.2f;
        burst.Gravity = new(0f, -6f, 0f);
        burst.SparkStretch = 0.07f;
        burst.ColorOverLife = [Color.White, Palette.Gold, Palette.Gem, Palette.Gem.WithAlpha(0f)];

        var glow = Child(burst.GameObject, "Glow");
        glow.BurstCount = 24;
        glow.Duration = 0.1f;
        glow.StartLifetime = 1.6f;
        glow.LifetimeJitter = 0.3f;
        glow.StartSpeed = 3f;
        glow.SpeedJitter = 0.5f;
        glow.StartSize = 0.3f;
        glow.ConeAngle = 180f;
        glow.Drag = 2f;
        glow.Gravity = new(0f, 0.6f, 0f);
        glow.ColorOverLife = [Palette.Gold.WithAlpha(0.9f), Palette.Gold.WithAlpha(0.5f), Palette.Gold.WithAlpha(0f)];
        return OnRealTime(burst);
    }

    /// <summary>Gold sparkles bursting out and drifting up: a troop standing up on the home screen, the castle after an upgrade.</summary>
    public static ParticleSystem Shine(GameObject parent, float height, int count = 16)
    {
        var ps = Child(parent, "Shine", height);
        ps.BurstCount = count;
        ps.MaxParticles = count * 2;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.8f;
        ps.LifetimeJitter = 0.3f;
        ps.StartSpeed = 2.4f;
        ps.SpeedJitter = 0.5f;
        ps.StartSize = 0.14f;
        ps.SizeOverLife = [1f, 1.2f, 0.2f];
        ps.ConeAngle = 70f;
        ps.EmitRadius = 0.3f;
        ps.Drag = 2f;
        ps.Gravity = new(0f, 1f, 0f);
        ps.ColorOverLife = [Color.White, Palette.GoldLight, Palette.Gold.WithAlpha(0f)];
        return ps;
    }

    /// <summary>The system and every system below it run on real time.</summary>
    static ParticleSystem OnRealTime(ParticleSystem root)
    {
        foreach (var ps in root.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.UseUnscaledTime = true;
        return root;
    }

    static ParticleSystem Child(GameObject parent, string name, float height)
    {
        var ps = Child(parent, name);
        ps.Transform.LocalPosition = new System.Numerics.Vector3(0f, height, 0f);
        return ps;
    }

    static ParticleSystem Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        return ps;
    }
}
