using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Content.Scenes.Demos;

/// <summary>
/// A crowd of animated figures of every kind, each with its shadow and a health bar showing: some
/// walk in small circles, some fight (throwing hit sparks), some stand, and every few seconds each
/// takes up something else; here and there one goes up in a death puff or an explosion. The camera
/// backs off as the crowd grows, so the whole crowd stays on screen. A scene to measure drawing
/// with (<c>--uncapped --frames N</c>) and to look at the figures and effects.
/// </summary>
public static class CrowdScene
{
    public const string SceneName = "Crowd";
    /// <summary>Ground per figure, in square units.</summary>
    const float AreaPerFigure = 0.3f;

    public static void Register(GameEngine engine)
    {
        foreach (var (index, count) in new[] { (SceneIndex.Crowd500, 500), (SceneIndex.Crowd2000, 2000), (SceneIndex.Crowd5000, 5000) })
            engine.Scenes.Register(index, $"{SceneName} {count}", () => Build(count));
    }

    /// <summary>
    /// The crowd; <paramref name="bare"/> keeps only what is drawn, laid out the same (the same
    /// figures, shadows and bars in the same places, each figure held in a clip with its colour
    /// variant, each bar at a fixed fill) with no behaviour and no effects: to tell the drawing's
    /// own cost from the game's.
    /// </summary>
    public static void Build(int count, int seed = 7, bool bare = false)
    {
        var rng = new RandomStream(seed);
        // Portrait: the crowd stands in a rectangle twice as deep as it is wide.
        float width = MathF.Sqrt(count * AreaPerFigure / 2f), depth = width * 2f;

        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraGo.AddComponent<Camera>();
        camera.BackgroundColor = Palette.DarkGrass;
        camera.FarClip = 500f;
        // Aimed a little short of the middle: the near rows are larger on screen.
        var eye = new Vector3(0f, depth, -depth * 0.65f);
        var target = new Vector3(0f, 0f, -depth * 0.08f);
        cameraGo.Transform.Position = eye;
        cameraGo.Transform.LookAt(target);
        float pitch = MathF.Atan2(eye.Y - target.Y, target.Z - eye.Z);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.Transform.LocalScale = new Vector3(width * 3f, 0.2f, depth * 2f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Meshes.Cube;
        groundRenderer.SharedMaterial = new Material(color: Palette.Grass) { Name = "Grass" };

        var barMaterial = HealthBarShader.CreateMaterial();
        // Turned up towards the camera.
        var barFacing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch - MathF.PI / 2f);
        var kinds = Enum.GetValues<FigureKind>();
        var crowd = new GameObject("Crowd");
        var driver = bare ? null : crowd.AddComponent<CrowdDriver>();
        for (int i = 0; i < count; i++)
        {
            var kind = kinds[i % kinds.Length];
            var home = new Vector3((rng.NextSingle() - 0.5f) * width, 0f, (rng.NextSingle() - 0.5f) * depth);
            var root = new GameObject($"{kind} {i}");
            root.Transform.SetParent(crowd.Transform, worldPositionStays: false);
            root.Transform.LocalPosition = home;
            var figure = Figures.Add(root, kind);
            // Now and then a mirrored one, as a character seen from its other side is drawn.
            if (rng.Next(8) == 0) figure.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

            float height = Figures.HeightOf(kind);
            var bar = new GameObject("Health Bar");
            bar.Transform.SetParent(root.Transform, worldPositionStays: false);
            bar.Transform.LocalPosition = new Vector3(0f, height + 0.25f, 0f);
            bar.Transform.LocalRotation = barFacing;
            bar.Transform.LocalScale = new Vector3(0.6f, 1f, CharacterLooks.BarThickness);
            var barRenderer = bar.AddComponent<MeshRenderer>();
            barRenderer.Mesh = Meshes.Plane;
            barRenderer.SharedMaterial = barMaterial;
            CharacterLooks.HiddenWhileThin(barRenderer);
            if (driver == null)
            {
                // Draws, as a member would, seeded the same so the layout stays that of the crowd.
                var look = new RandomStream(rng.Next() ^ rng.Next());
                var block = new MaterialPropertyBlock();
                block.SetFloat(FigureShader.SpriteIndex.Id, look.Next(FigureShader.Variants));
                block.SetFloat(FigureShader.AnimationIndex.Id, look.Next(3));
                block.SetFloat(FigureShader.AnimationDuration.Id, 0.9f);
                block.SetFloat(FigureShader.AnimationStartOffset.Id, -look.NextSingle() * 4f);
                figure.SetPropertyBlock(block);
                var fill = new MaterialPropertyBlock();
                fill.SetFloat(HealthBarShader.Ratio.Id, 0.3f + 0.6f * look.NextSingle());
                barRenderer.SetPropertyBlock(fill);
                continue;
            }
            var health = root.AddComponent<HealthController>();
            health.MaxHealth = 100f;
            health.DisposeOnDeath = false;
            bar.AddComponent<HealthBar>();

            var sparks = Effects.HitSparks(figure.GameObject);
            sparks.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0.45f * height);
            sparks.SetRandomSeed(rng.Next());
            driver.Add(new CrowdDriver.Member(root.Transform, figure, health, home, rng.Next()) { Sparks = sparks });
        }
        if (driver == null) return;
        for (int i = 0; i < Math.Max(4, count / 50); i++) driver.AddPuff(Effects.DeathPuff(crowd));
        for (int i = 0; i < Math.Max(2, count / 250); i++) driver.AddExplosion(Effects.Explosion(crowd));
    }
}

/// <summary>
/// Moves the whole crowd from one place: each member walks a small circle, fights or stands,
/// and changes every few seconds, writing the clip it plays into its figure's renderer; fighters
/// throw sparks with every blow. Death puffs and explosions go off at members in turn.
/// </summary>
public sealed class CrowdDriver : Component
{
    static readonly int _animationIndexId = FigureShader.AnimationIndex.Id;
    static readonly int _animationDurationId = FigureShader.AnimationDuration.Id;
    static readonly int _animationStartId = FigureShader.AnimationStartOffset.Id;
    static readonly int _spriteIndexId = FigureShader.SpriteIndex.Id;

    public sealed class Member(Transform root, MeshRenderer figure, HealthController health, Vector3 home, int seed)
    {
        public readonly Transform Root = root;
        public readonly MeshRenderer Figure = figure;
        public readonly HealthController Health = health;
        /// <summary>The figure's own transform, kept to turn it without looking it up each frame.</summary>
        public readonly Transform FigureTransform = figure.Transform;
        /// <summary>Where the member stands, in the crowd's space.</summary>
        public readonly Vector3 Home = home;
        public readonly RandomStream Random = new(seed);
        public readonly MaterialPropertyBlock Block = new();
        public ParticleSystem? Sparks;
        public int Clip = -1;
        public float Until, Angle, Radius, Speed;
    }

    const float PuffEvery = 0.1f, ExplosionEvery = 0.6f;

    readonly List<Member> _members = new();
    readonly List<ParticleSystem> _puffs = new(), _explosions = new();
    readonly RandomStream _random = new(11);
    float _nextPuff, _nextExplosion;
    int _puff, _explosion;

    public void Add(Member member) => _members.Add(member);
    public void AddPuff(ParticleSystem puff) => _puffs.Add(puff);
    public void AddExplosion(ParticleSystem explosion) => _explosions.Add(explosion);

    protected override void Start()
    {
        foreach (var m in _members)
        {
            m.Block.SetFloat(_spriteIndexId, m.Random.Next(FigureShader.Variants));
            m.Health.SetCurrentHealth(m.Health.MaxHealth * (0.3f + 0.6f * m.Random.NextSingle()));
            Choose(m, Time.Now - m.Random.NextSingle() * 4f);
        }
    }

    protected override void Update()
    {
        float now = Time.Now, dt = Time.DeltaTime;
        if (now >= _nextPuff)
        {
            GoOff(_puffs, ref _puff);
            _nextPuff = now + PuffEvery;
        }
        if (now >= _nextExplosion)
        {
            GoOff(_explosions, ref _explosion);
            _nextExplosion = now + ExplosionEvery;
        }
        foreach (var m in _members)
        {
            if (now >= m.Until) Choose(m, now);
            if (m.Clip != FigureShader.WalkClip) continue;
            m.Angle += m.Speed / m.Radius * dt;
            var (sin, cos) = MathF.SinCos(m.Angle);
            // In the crowd's own space, as the homes are: no inverse of the crowd's pose per member.
            m.Root.LocalPosition = m.Home + new Vector3(cos, 0f, sin) * m.Radius;
            m.FigureTransform.LocalRotation = MathX.LookRotation(new Vector3(-sin, 0f, cos), Vector3.UnitY);
        }
    }

    /// <summary>Plays the next effect of the list at a member picked at random.</summary>
    void GoOff(List<ParticleSystem> effects, ref int next)
    {
        if (effects.Count == 0 || _members.Count == 0) return;
        var effect = effects[next];
        next = (next + 1) % effects.Count;
        effect.Transform.Position = _members[_random.Next(_members.Count)].Root.Position + new Vector3(0f, 0.6f, 0f);
        effect.Play();
    }

    void Choose(Member m, float now)
    {
        int clip = m.Random.Next(3);
        m.Until = now + 3f + 3f * m.Random.NextSingle();
        m.Radius = 0.6f + m.Random.NextSingle();
        m.Speed = 0.8f + 0.6f * m.Random.NextSingle();
        if (clip == m.Clip) return;
        m.Clip = clip;
        float duration = clip switch { FigureShader.WalkClip => 0.8f / m.Speed, FigureShader.AttackClip => 0.9f, _ => 2.2f };
        m.Block.SetFloat(_animationIndexId, clip);
        m.Block.SetFloat(_animationDurationId, duration);
        m.Block.SetFloat(_animationStartId, now);
        m.Figure.SetPropertyBlock(m.Block);
        if (m.Sparks == null) return;
        // A burst at each blow, as the weapon comes down.
        m.Sparks.Looping = clip == FigureShader.AttackClip;
        m.Sparks.Duration = duration;
        if (clip == FigureShader.AttackClip) m.Sparks.Play();
        else m.Sparks.Stop();
    }
}
