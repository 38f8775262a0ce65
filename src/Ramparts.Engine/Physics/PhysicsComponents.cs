using System.Numerics;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine;

/// <summary>
/// Puts a collision shape of the physics world on a scene object. The shape follows the object's
/// world pose and scale and takes the object's layer; under a <see cref="RigidbodyComponent"/>
/// (on the object or a parent) it moves with that body.
/// </summary>
public abstract class ColliderComponent : Component
{
    Collider? _collider;
    Vector3 _syncedScale;
    Vector3 _center;
    bool _isTrigger;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; if (_collider != null) _collider.Center = value; }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; if (_collider != null) _collider.IsTrigger = value; }
    }

    /// <summary>The shape in the physics world (null until the component is first enabled).</summary>
    public Collider? Collider => _collider;
    internal RigidbodyComponent? Body;
    PhysicsLink? _link;

    protected abstract Collider CreateShape();
    protected abstract void ApplyScale(Collider shape, Vector3 scale);

    protected internal override void OnEnable()
    {
        _collider ??= CreateShape();
        _collider.Owner = this;
        _collider.Center = _center;
        _collider.IsTrigger = _isTrigger;
        _syncedScale = default;
        Sync();
        Body = GetComponentInParent<RigidbodyComponent>();
        if (Body is { IsActiveAndEnabled: true, Body: { } rb })
        {
            rb.AttachCollider(_collider);
            Body.Colliders.Add(this);
        }
        else
        {
            Body = null;
            Engine.Physics.AddCollider(_collider);
        }
        Engine.PhysicsBridge.Track(this, ref _link);
    }

    protected internal override void OnDisable()
    {
        Engine.PhysicsBridge.Untrack(this, _link);
        if (_collider == null) return;
        Body?.Colliders.Remove(this);
        _collider.AttachedBody?.DetachCollider(_collider);
        _collider.World?.RemoveCollider(_collider);
        Body = null;
    }

    /// <summary>Copies the object's pose, scale and layer to the shape (a shape on a body takes its pose from the body).</summary>
    internal void Sync()
    {
        var c = _collider!;
        var t = Transform;
        if (c.Layer != GameObject.Layer) c.Layer = GameObject.Layer;
        if (c.AttachedBody == null) c.SetPose(t.Position, t.Rotation);
        var scale = Vector3.Abs(t.LossyScale);
        if (scale != _syncedScale)
        {
            _syncedScale = scale;
            ApplyScale(c, scale);
        }
    }
}

public sealed class BoxColliderComponent : ColliderComponent
{
    public Vector3 Size { get; set; } = Vector3.One;
    protected override Collider CreateShape() => new BoxCollider(Size * 0.5f);
    protected override void ApplyScale(Collider shape, Vector3 scale) => ((BoxCollider)shape).HalfExtents = Size * scale * 0.5f;
}

public sealed class SphereColliderComponent : ColliderComponent
{
    public float Radius { get; set; } = 0.5f;
    protected override Collider CreateShape() => new SphereCollider(Radius);
    protected override void ApplyScale(Collider shape, Vector3 scale) =>
        ((SphereCollider)shape).Radius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}

public sealed class CapsuleColliderComponent : ColliderComponent
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    protected override Collider CreateShape() => new CapsuleCollider(Radius, Height);
    protected override void ApplyScale(Collider shape, Vector3 scale)
    {
        var cap = (CapsuleCollider)shape;
        cap.Radius = Radius * MathF.Max(scale.X, scale.Z);
        cap.Height = Height * scale.Y;
    }
}

/// <summary>
/// A moving body of the physics world. Its object follows the body after every physics step;
/// moving the object from code teleports the body.
/// </summary>
public sealed class RigidbodyComponent : Component
{
    Rigidbody? _body;
    int _writtenVersion = -1;
    float _mass = 1f;
    int _iterations = 6;
    bool _kinematic;
    RigidbodyConstraints _constraints = RigidbodyConstraints.FreezeRotation;
    internal readonly List<ColliderComponent> Colliders = new();
    List<ColliderComponent>? _found;
    PhysicsLink? _link;

    public Rigidbody? Body => _body;

    public float Mass { get => _body?.Mass ?? _mass; set { _mass = value; if (_body != null) _body.Mass = value; } }
    public int SolverIterations { get => _body?.SolverIterations ?? _iterations; set { _iterations = value; if (_body != null) _body.SolverIterations = value; } }
    public bool IsKinematic { get => _kinematic; set { _kinematic = value; if (_body != null) _body.IsKinematic = value; } }
    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; if (_body != null) _body.Constraints = value; } }

    public Vector3 Velocity
    {
        get => _body?.Velocity ?? Vector3.Zero;
        set { if (_body != null) _body.Velocity = value; }
    }

    protected internal override void OnEnable()
    {
        _body ??= new Rigidbody(Transform.Position, _mass) { Owner = this };
        _body.Mass = _mass;
        _body.SolverIterations = _iterations;
        _body.IsKinematic = _kinematic;
        _body.Constraints = _constraints;
        _body.Position = Transform.Position;
        _body.Rotation = Transform.Rotation;
        _body.Velocity = Vector3.Zero;
        var bridge = Engine.PhysicsBridge;
        bridge.World.AddBody(_body);
        _writtenVersion = Transform.PoseVersion;
        // Shapes that were enabled before the body join it now. Found into a kept list: a pooled
        // character's body is switched on at every spawn.
        var shapes = _found ??= new List<ColliderComponent>();
        GameObject.GetComponentsInChildren(shapes);
        foreach (var shape in shapes)
        {
            if (shape.Collider == null || shape.Body != null || !shape.IsActiveAndEnabled) continue;
            shape.Collider.World?.RemoveCollider(shape.Collider);
            shape.Sync();
            _body.AttachCollider(shape.Collider);
            shape.Body = this;
            Colliders.Add(shape);
        }
        shapes.Clear();
        bridge.Bodies.Add(this);
        bridge.Track(this, ref _link);
    }

    protected internal override void OnDisable()
    {
        var bridge = Engine.PhysicsBridge;
        bridge.Bodies.Remove(this);
        bridge.Untrack(this, _link);
        if (_body == null) return;
        // The shapes fall back to static ones while the body is off.
        for (int i = 0; i < Colliders.Count; i++)
        {
            var shape = Colliders[i];
            if (shape.Collider == null) continue;
            _body.DetachCollider(shape.Collider);
            shape.Body = null;
        }
        Colliders.Clear();
        bridge.World.RemoveBody(_body);
    }

    internal void BeforeStep()
    {
        var t = Transform;
        if (t.PoseVersion == _writtenVersion) return;
        _body!.Position = t.Position;
        _body.Rotation = t.Rotation;
    }

    /// <summary>
    /// Whether <see cref="AfterStep"/> may run on a worker beside other bodies' write-backs: it then writes
    /// only this object's subtree and reads settled ancestors. Not when a body sits above or below this one
    /// (their writes would meet), when an ancestor's cached pose or inverse is still to be worked out (the
    /// first reader would write it) or when the object is no plain transform.
    /// </summary>
    internal bool CanWriteBackAlone()
    {
        var t = Transform;
        if (t.GetType() != typeof(Transform)) return false;
        for (var p = t.Parent; p != null; p = p.Parent)
            if (!p.IsSettled || p.Observer is PhysicsLink { BodyCount: > 0 }) return false;
        return !HasBodyBelow(t);
    }

    static bool HasBodyBelow(Transform t)
    {
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Observer is PhysicsLink { BodyCount: > 0 } || HasBodyBelow(children[i])) return true;
        return false;
    }

    /// <summary>Whether the last step moved or turned the body, so that <see cref="AfterStep"/> has a pose to write.</summary>
    internal bool HasPoseToWrite => _body!.PoseChanged;

    internal void AfterStep()
    {
        // A body the step left alone is where its object already stands: writing it back would only mark
        // the object and everything under it as moved.
        if (!_body!.PoseChanged) return;
        _body.PoseChanged = false;
        var t = Transform;
        t.Position = _body.Position;
        if ((_constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation) t.Rotation = _body.Rotation;
        _ = t.Position; // settle the cache so the next comparison sees only outside moves
        _writtenVersion = t.PoseVersion;
    }
}

/// <summary>
/// Keeps one engine's physics components and its physics world in step: shapes and bodies whose
/// objects moved (or changed layer) are filed as they move and brought up to date in one go before
/// each physics step and each query; after a step the bodies write their poses back.
/// </summary>
internal sealed class PhysicsBridge
{
    readonly GameEngine _engine;
    /// <summary>Objects with shapes or bodies moved (or re-layered) since physics last looked.</summary>
    internal readonly List<PhysicsLink> Moved = new();
    internal readonly List<RigidbodyComponent> Bodies = new();
    /// <summary>True while bodies write their poses back to their objects: those moves need no sync.</summary>
    internal bool WritingBack;
    /// <summary>Fewer bodies than this write their poses back on the calling thread alone.</summary>
    const int ParallelWriteBack = 512;
    const int WriteBackChunk = 64;
    /// <summary>
    /// Per chunk of bodies, those a worker left to the calling thread (see <see cref="RigidbodyComponent.CanWriteBackAlone"/>);
    /// a chunk's list is made the first time it leaves one, so a crowd without such bodies keeps none.
    /// </summary>
    RigidbodyComponent?[]?[] _leftOver = Array.Empty<RigidbodyComponent?[]?>();
    int[] _leftOverCount = Array.Empty<int>();

    public PhysicsBridge(GameEngine engine) => _engine = engine;

    public PhysicsWorld World => _engine.Physics;

    /// <summary>Starts following the user's object; <paramref name="link"/> keeps the object's link for the next time.</summary>
    public void Track(Component user, ref PhysicsLink? link)
    {
        var t = user.Transform;
        link = t.Observer as PhysicsLink ?? link ?? new PhysicsLink(this, t);
        link.Users.Add(user);
        if (user is RigidbodyComponent) link.BodyCount++;
        t.Observer = link;
    }

    /// <summary>Stops following the user's object; an object without users is not observed at all.</summary>
    public void Untrack(Component user, PhysicsLink? link)
    {
        if (link == null || !link.Users.Remove(user)) return;
        if (user is RigidbodyComponent) link.BodyCount--;
        if (link.Users.Count > 0) return;
        if (link.Transform.Observer == link) link.Transform.Observer = null;
    }

    /// <summary>Brings the shapes and bodies of every object moved since the last call up to date.</summary>
    public void SyncTransforms()
    {
        var moved = Moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var link = moved[i];
            link.Queued = false;
            if (!link.Transform.IsAlive) continue;
            var users = link.Users;
            for (int u = 0; u < users.Count; u++)
            {
                if (users[u] is ColliderComponent shape) shape.Sync();
                else if (users[u] is RigidbodyComponent body) body.BeforeStep();
            }
        }
        moved.Clear();
    }

    /// <summary>The workers held awake from the start of a fixed step to the end of its write-back, or null.</summary>
    Jobs.JobSystem? _heldAwake;

    /// <summary>
    /// Frame step 5, before the fixed-step hooks: the workers that a crowd's step will use sleep after a stretch
    /// without jobs, and waking them takes longer than its first job. Woken now, they are spinning by the time
    /// the step starts, and they stay awake through the write-back, which ends the hold.
    /// </summary>
    public void BeginFixedStep()
    {
        _heldAwake?.ReleaseAwake();
        _heldAwake = World.CrowdJobs;
        _heldAwake?.HoldAwake();
    }

    /// <summary>Frame step 5, once per fixed step: sync moved objects, step the world, write the bodies' poses back.</summary>
    public void Step(float dt)
    {
        try
        {
            var m = FrameSteps.Begin();
            SyncTransforms();
            FrameSteps.End("5 physics sync", m);
            _engine.Physics.Step(dt);
            m = FrameSteps.Begin();
            WritingBack = true;
            try
            {
                var jobs = _engine.Physics.Jobs;
                if (jobs != null && Bodies.Count >= ParallelWriteBack) WriteBackOnWorkers(jobs);
                else foreach (var b in Bodies) b.AfterStep();
            }
            finally { WritingBack = false; }
            FrameSteps.End("5 physics write-back", m);
        }
        finally
        {
            _heldAwake?.ReleaseAwake();
            _heldAwake = null;
        }
    }

    /// <summary>
    /// A crowd's poses go back in chunks on the workers: each body writes only its own object's subtree, so
    /// the order does not matter. Bodies that cannot go alone are written here afterwards, in body order.
    /// </summary>
    void WriteBackOnWorkers(Jobs.JobSystem jobs)
    {
        int chunks = (Bodies.Count + WriteBackChunk - 1) / WriteBackChunk;
        if (_leftOver.Length < chunks)
        {
            int old = _leftOver.Length;
            Array.Resize(ref _leftOver, Math.Max(chunks, 2 * old));
            Array.Resize(ref _leftOverCount, _leftOver.Length);
        }
        var job = new WriteBackJob { Bridge = this };
        jobs.Schedule(ref job, chunks, 1).Complete();
        for (int c = 0; c < chunks; c++)
        {
            var left = _leftOver[c];
            for (int i = 0; i < _leftOverCount[c]; i++)
            {
                left![i]!.AfterStep();
                left[i] = null;
            }
            _leftOverCount[c] = 0;
        }
    }

    void WriteBackChunkAlone(int chunk)
    {
        int start = chunk * WriteBackChunk, end = Math.Min(start + WriteBackChunk, Bodies.Count), left = 0;
        var leftOver = _leftOver[chunk];
        for (int i = start; i < end; i++)
        {
            var body = Bodies[i];
            if (!body.HasPoseToWrite) continue;
            if (body.CanWriteBackAlone()) body.AfterStep();
            else (leftOver ??= _leftOver[chunk] = new RigidbodyComponent?[WriteBackChunk])[left++] = body;
        }
        _leftOverCount[chunk] = left;
    }

    struct WriteBackJob : Jobs.IJobParallelFor
    {
        public PhysicsBridge Bridge;
        public void Execute(int index) => Bridge.WriteBackChunkAlone(index);
    }
}

/// <summary>The shapes and bodies on one object. While it has any, it observes the object's transform and files it as moved.</summary>
internal sealed class PhysicsLink : ITransformObserver
{
    readonly PhysicsBridge _bridge;
    public readonly Transform Transform;
    public readonly List<Component> Users = new(1);
    /// <summary>How many of the users are bodies.</summary>
    public int BodyCount;
    public bool Queued;

    public PhysicsLink(PhysicsBridge bridge, Transform transform)
    {
        _bridge = bridge;
        Transform = transform;
    }

    public void TransformChanged(Transform transform)
    {
        if (Queued || _bridge.WritingBack) return;
        Queued = true;
        _bridge.Moved.Add(this);
    }
}

/// <summary>
/// Queries against the physics world of the calling thread's engine. Each query first brings the
/// shapes of moved objects up to date, so a building moved this frame is found where it now stands.
/// </summary>
public static class Physics3D
{
    /// <summary>The calling thread's engine's world, after syncing the shapes of moved objects.</summary>
    static PhysicsWorld SyncedWorld()
    {
        var bridge = GameEngine.Current.PhysicsBridge;
        bridge.SyncTransforms();
        return bridge.World;
    }

    public static bool QueriesHitTriggers { get => GameEngine.Current.Physics.QueriesHitTriggers; set => GameEngine.Current.Physics.QueriesHitTriggers = value; }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = SyncedWorld();
        return world.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = SyncedWorld();
        return world.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = SyncedWorld();
        return world.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
    }

    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = PhysicsLayers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = SyncedWorld();
        return world.OverlapSphere(center, radius, results, layerMask, triggers);
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results,
        int layerMask = PhysicsLayers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = SyncedWorld();
        return world.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);
    }

    /// <summary>Brings every shape up to date with its object (before handing the world to worker threads).</summary>
    public static void SyncTransforms() => GameEngine.Current.PhysicsBridge.SyncTransforms();
}

public static class ColliderExtensions
{
    /// <summary>The component that put this shape in the world, or null for a shape made by hand.</summary>
    public static ColliderComponent? GetComponent(this Collider collider) => collider.Owner as ColliderComponent;

    /// <summary>The scene object that carries this shape, or null.</summary>
    public static GameObject? GetGameObject(this Collider collider) => (collider.Owner as Component)?.GameObject;

    /// <summary>The body component this shape moves with, or null.</summary>
    public static RigidbodyComponent? GetRigidbodyComponent(this Collider collider) => collider.AttachedBody?.Owner as RigidbodyComponent;
}
