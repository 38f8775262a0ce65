/*
 * Lays out boxes, a ring of beacons and a crowd of walkers, then leaves the walkers to run on
 * their own. Build draws sizes, places and speeds from one seeded stream, so the order of its
 * steps is part of the layout. An enabled walker joins the movement system, which reaches it
 * through the overridden methods. SystemUpdate only sets a wanted velocity and, on arrival, picks
 * the next beacon; FixedUpdate eases the current velocity towards it and drives the body, the
 * figure's facing and its clip.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;
using Ramparts.Engine.Physics;
using Ramparts.Game.Battle.Systems;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Content.Scenes.Demos;

/// <summary>Layout of the steering demo; the defaults are what the desktop shows.</summary>
public sealed record SteeringDemoSettings
{
    public int Characters { get; init; } = 160;
    public int Obstacles { get; init; } = 45;
    public int Beacons { get; init; } = 8;
    /// <summary>
    /// Seeds the one stream that Build draws from, so adding, dropping or moving a draw changes
    /// whatever is drawn after it, even for the same number.
    /// </summary>
    public int Seed { get; init; } = 20240611;
    /// <summary>Walk on to another beacon on arrival (off for a single measurable trip).</summary>
    public bool Retarget { get; init; } = true;
    /// <summary>
    /// A middle value: a walker gets 0.8 to 1.2 times this, so 3 gives speeds from 2.4 to 3.6.
    /// </summary>
    public float Speed { get; init; } = 3f;
}

/// <summary>
/// A field of box obstacles with beacons around it and a few hundred characters that walk through the
/// field to the beacons, steered by <see cref="CharacterMovementSystem"/>: a scene to judge the steering by eye.
/// </summary>
public static class SteeringDemoScene
{
    public const string SceneName = "Steering Demo";
    public const float FieldRadius = 12f;
    public const float BeaconRing = 16f;
    public const float SpawnRing = 19f;

    public static void Register(GameEngine engine, int buildIndex) =>
        engine.Scenes.Register(buildIndex, SceneName, () => Build(new SteeringDemoSettings()));

    public static void Build(SteeringDemoSettings settings)
    {
        var rng = new RandomStream(settings.Seed);
        BuildCamera();
        BuildGround();

        // First, so that it is registered before the characters join it.
        var systemGo = new GameObject("CharacterMovementSystem");
        var system = systemGo.AddComponent<CharacterMovementSystem>();
        system.CastDistance = 2.5f;
        system.CastsPerCharacter = 7;
        system.AngleSpan = 90f;
        system.CastRadius = 0.3f;
        system.ObstacleMask = GameLayers.ObstacleMask;

        var obstacleMaterial = new Material(color: Palette.DemoObstacle) { Name = "Obstacle" };
        var placed = new List<(Vector2 At, float Radius)>();
        var obstacles = new GameObject("Obstacles");
        // Only a placed box advances i, while each attempt advances tries. With 45 boxes the loop
        // ends after 2250 attempts at the latest, so a crowded field can end up with fewer boxes
        // than asked for.
        for (int i = 0, tries = 0; i < settings.Obstacles && tries < settings.Obstacles * 50; tries++)
        {
            var size = new Vector3(0.8f + 1.6f * rng.NextSingle(), 0.8f + 1.2f * rng.NextSingle(), 0.8f + 1.6f * rng.NextSingle());
            float angle = rng.NextSingle() * MathF.Tau;
            // The square root spreads the centres evenly over the disc: a draw of 0.25 gives half
            // the radius, which encloses a quarter of the area.
            float distance = MathF.Sqrt(rng.NextSingle()) * FieldRadius;
            var at = new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
            // Half the diagonal of the base, so the spacing check holds whichever way the box is
            // turned below. A base of 1.6 by 1.2 gives 0.5 * 2 = 1.
            float footprint = 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z);
            // Keep lanes open between boxes so the field can be crossed.
            if (placed.Any(p => Vector2.Distance(p.At, at) < p.Radius + footprint + 0.9f)) continue;
            placed.Add((at, footprint));
            var box = new GameObject("Obstacle " + i) { Layer = GameLayers.Obstacle };
            box.Transform.SetParent(obstacles.Transform, worldPositionStays: false);
            box.Transform.Position = new Vector3(at.X, size.Y * 0.5f, at.Y);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.PI);
            box.Transform.LocalScale = size;
            box.AddComponent<BoxColliderComponent>();
            AddMesh(box, Meshes.Cube, obstacleMaterial);
            i++;
        }

        var beaconMaterial = new Material(color: Palette.DemoBeacon) { Name = "Beacon" };
        // At least one beacon, because the aiming below takes a remainder by this length and
        // indexes the array.
        var beacons = new SteeringDemoBeacon[Math.Max(1, settings.Beacons)];
        for (int i = 0; i < beacons.Length; i++)
        {
            float angle = MathF.Tau * i / beacons.Length;
            var go = new GameObject("Beacon " + i) { Layer = GameLayers.Obstacle };
            go.Transform.Position = new Vector3(MathF.Cos(angle) * BeaconRing, 1f, MathF.Sin(angle) * BeaconRing);
            go.Transform.LocalScale = new Vector3(1f, 2f, 1f);
            go.AddComponent<BoxColliderComponent>();
            AddMesh(go, Meshes.Cube, beaconMaterial);
            beacons[i] = go.AddComponent<SteeringDemoBeacon>();
        }

        var characters = new GameObject("Characters");
        for (int i = 0; i < settings.Characters; i++)
        {
            float angle = rng.NextSingle() * MathF.Tau;
            float distance = SpawnRing + rng.NextSingle() * 3f;
            // Aim across the field: a beacon on the far side.
            int beacon = (int)MathF.Round((angle / MathF.Tau + 0.5f) * beacons.Length + (rng.NextSingle() - 0.5f) * 2f);
            // Wraps an index past the last beacon round to the start. With 8 beacons and a spawn
            // at three quarters of a turn, (0.75 + 0.5) * 8 is 10, the random part makes it 9 to
            // 11, and the result is 1 to 3, around beacon 2 on the opposite side.
            beacon = ((beacon % beacons.Length) + beacons.Length) % beacons.Length;

            var go = new GameObject("Character " + i) { Layer = GameLayers.Character };
            go.Transform.SetParent(characters.Transform, worldPositionStays: false);
            go.Transform.Position = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            var body = go.AddComponent<RigidbodyComponent>();
            // The body may only slide in the ground plane, so the walker shows its facing by
            // turning the figure's transform instead.
            body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            go.AddComponent<SphereColliderComponent>().Radius = 0.35f;
            go.GetComponent<SphereColliderComponent>()!.Center = new Vector3(0f, 0.5f, 0f);

            // Dressed in the colour of the beacon it heads for first.
            var colors = Figures.DefaultColors(FigureKind.Swordsman) with { Cloth = Palette.DemoWalkers[beacon % Palette.DemoWalkers.Count] };
            var figure = Figures.Add(go, FigureKind.Swordsman, colors);

            var walker = go.AddComponent<SteeringDemoWalker>();
            walker.Beacons = beacons;
            walker.Target = beacons[beacon];
            walker.Speed = settings.Speed * (0.8f + 0.4f * rng.NextSingle());
            walker.Retarget = settings.Retarget;
            walker.Seed = rng.Next();
            walker.Visual = figure.Transform;
            walker.Figure = figure;
        }
    }

    static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Palette.DarkGrass;
        go.Transform.Position = new Vector3(0f, 40f, -22f);
        go.Transform.LookAt(Vector3.Zero);
    }

    static void BuildGround()
    {
        GroundLooks.Ground(new GameObject("Ground"), 50f);
    }

    static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}

/// <summary>A goal of the demo's walkers; its own collider never blocks the walkers heading for it.</summary>
public sealed class SteeringDemoBeacon : Component
{
    /// <summary>
    /// Looked up on each read. It is 0 while there is no collider, the same value a walker without
    /// a target reports.
    /// </summary>
    public int ObstacleId => GetComponent<BoxColliderComponent>()?.Collider?.Id ?? 0;
    public Vector3 Position => Transform.Position;
}

/// <summary>
/// A demo character: joins the movement system while enabled and walks by its steering results, the
/// velocity eased towards the wanted one at every physics step, until it stands within reach of its beacon.
/// </summary>
public sealed class SteeringDemoWalker : SteeringBehaviour
{
    public SteeringDemoBeacon[] Beacons = Array.Empty<SteeringDemoBeacon>();
    public SteeringDemoBeacon? Target;
    public float Speed = 3f;
    /// <summary>Stop this far (in the ground plane) from the beacon's centre.</summary>
    public float Reach = 1.6f;
    public float Smoothing = 8f;
    public bool Retarget = true;
    public int Seed;
    public Transform? Visual;
    /// <summary>Plays the walk while the character moves and the idle while it stands.</summary>
    public MeshRenderer? Figure;

    public CharacterMovementCalculationJob.CalculationResult LastResult;
    /// <summary>
    /// Counts the steering results that find the walker within reach. Without a retarget the goal
    /// stays put, so the count keeps rising while the walker stands there.
    /// </summary>
    public int Arrivals;

    RigidbodyComponent? _body;
    Vector3 _wanted, _current;
    RandomStream? _rng;
    readonly MaterialPropertyBlock _clip = new();
    /// <summary>
    /// Null until the first physics step with a figure, so that step sets a clip even for a walker
    /// that stands still.
    /// </summary>
    bool? _walking;

    protected override void Awake()
    {
        _body = GetComponent<RigidbodyComponent>();
        _rng = new RandomStream(Seed);
    }

    readonly ManagerLink<CharacterMovementSystem> _steering = new();

    protected override void OnEnable()
    {
        _wanted = _current = Vector3.Zero;
        // Without a system no steering result arrives, and the wanted velocity stays at the zero
        // set above.
        _steering.Get(this, "the walker stands still")?.AddBehaviour(this);
    }

    protected override void OnDisable()
    {
        _steering.Get(this, "the walker stands still")?.RemoveBehaviour(this);
    }

    public override Vector3 GetTargetPos() => Target != null ? Target.Position : Transform.Position;
    public override int GetTargetObstacleID() => Target != null ? Target.ObstacleId : 0;

    public override void SystemUpdate(CharacterMovementCalculationJob.CalculationResult args)
    {
        LastResult = args;
        if (args.TargetDistance > Reach)
        {
            _wanted = MathX.Flat(args.Direction) * Speed;
            return;
        }
        _wanted = Vector3.Zero;
        Arrivals++;
        if (Retarget && Beacons.Length > 1 && Target != null)
        {
            int current = Array.IndexOf(Beacons, Target);
            // Half the ring onwards, shifted by the draw. From beacon 6 of 8 a draw of 0 gives 6 +
            // 4 + 0 + 8 = 18, and 18 % 8 is 2, the one opposite. The added length keeps the sum
            // from going negative.
            int next = (current + Beacons.Length / 2 + _rng!.Next(-1, 2) + Beacons.Length) % Beacons.Length;
            // With two or three beacons the shift can land on the current one, which would end the
            // trip at once, so the next in the ring is taken.
            Target = Beacons[next == current ? (next + 1) % Beacons.Length : next];
        }
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        // The body gets the velocity eased in the step before; the value worked out below is
        // applied one step later.
        _body.Velocity = _current;
        _current = GameMath.Decay(_current, _wanted, Smoothing, Time.DeltaTime);
        // A squared length of 0.01 is a speed of 0.1. Below that the walker counts as standing and
        // keeps its last facing, since a vanishing velocity gives no usable direction.
        bool walking = _current.LengthSquared() > 0.01f;
        if (Visual != null && walking)
            Visual.LocalRotation = MathX.LookRotation(_current, Vector3.UnitY);
        if (walking != _walking && Figure != null)
        {
            _walking = walking;
            _clip.SetFloat(FigureShader.AnimationIndex.Id, walking ? FigureShader.WalkClip : FigureShader.IdleClip);
            // Faster walkers get a shorter cycle: speed 3 gives 0.8 seconds. The floor of 0.5
            // limits it to 4.8 seconds and keeps a zero speed from dividing.
            _clip.SetFloat(FigureShader.AnimationDuration.Id, walking ? 2.4f / MathF.Max(Speed, 0.5f) : 2.2f);
            _clip.SetFloat(FigureShader.AnimationStartOffset.Id, Time.Now);
            Figure.SetPropertyBlock(_clip);
        }
    }
}
