using System.Numerics;

namespace Ramparts.Engine.Physics;

/// <summary>Axes the step must not change.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 0,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotation = 1 << 3,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A moving body. The step moves it by its velocity and pushes it out of other colliders; it has no
/// angular motion (the owner sets <see cref="Rotation"/>) and no gravity (owners set velocities each
/// physics step). A kinematic body is moved only by its owner and pushes dynamic bodies like a wall.
/// </summary>
public sealed class Rigidbody
{
    public const float MinMass = 1e-6f;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _mass = 1f;
    private int _solverIterations = 6;
    internal readonly List<Collider> ColliderList = new(1);
    internal int Index = -1;

    public Rigidbody() { }

    public Rigidbody(Vector3 position, float mass = 1f)
    {
        _position = position;
        Mass = mass;
    }

    public PhysicsWorld? World { get; internal set; }

    /// <summary>User data: the engine's component wrapper puts itself here.</summary>
    public object? Owner { get; set; }

    /// <summary>Kept as the owner set it; the step only removes the part that drives into static contacts.</summary>
    public Vector3 Velocity;

    public bool IsKinematic { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Bodies never rotate in the step; this flag exists for owners that mirror it.</summary>
    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) != 0;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Heavier bodies are pushed less: a pair separates in inverse proportion to mass. Clamped to at least <see cref="MinMass"/>.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) ? MathF.Max(value, MinMass) : (float.IsPositiveInfinity(value) ? float.MaxValue : 1f);
    }

    internal float InverseMass => IsKinematic ? 0f : 1f / _mass;

    /// <summary>Overlap-resolution passes for contacts of this body, 1..64.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set => _solverIterations = Math.Clamp(value, 1, 64);
    }

    /// <summary>Set whenever the pose changes; whoever mirrors the body (its component) clears it once it has copied the pose.</summary>
    internal bool PoseChanged;

    public Vector3 Position
    {
        get => _position;
        set { if (_position != value) { _position = value; PoseChanged = true; MoveColliders(); } }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            float lenSq = value.LengthSquared();
            value = float.IsFinite(lenSq) && lenSq > 1e-12f ? Quaternion.Normalize(value) : Quaternion.Identity;
            if (_rotation != value) { _rotation = value; PoseChanged = true; MoveColliders(); }
        }
    }

    public IReadOnlyList<Collider> Colliders => ColliderList;

    /// <summary>
    /// Makes the collider move with this body, keeping its current world pose as the offset from the body.
    /// The collider joins the body's world if it is not in one yet.
    /// </summary>
    public void AttachCollider(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.AttachedBody == this) return;
        collider.AttachedBody?.DetachCollider(collider);
        if (collider.World != null && World != null && collider.World != World)
            throw new InvalidOperationException("The collider belongs to another world.");
        ColliderList.Add(collider);
        collider.AttachedBody = this;
        UpdateColliderOffset(collider);
        if (World != null)
        {
            if (collider.World == null) World.AddCollider(collider);
            else World.OnColliderChanged(collider);
        }
    }

    /// <summary>The collider stays where it is (and in the world) as a static collider.</summary>
    public void DetachCollider(Collider collider)
    {
        if (collider.AttachedBody != this) return;
        ColliderList.Remove(collider);
        collider.AttachedBody = null;
        collider.World?.OnColliderChanged(collider);
    }

    internal void UpdateColliderOffset(Collider c)
    {
        Quaternion inv = Quaternion.Conjugate(_rotation);
        c.BodyLocalRotation = Quaternion.Normalize(inv * c.Rotation);
        c.BodyLocalPosition = Vector3.Transform(c.Position - _position, inv);
    }

    internal void MoveColliders()
    {
        foreach (Collider c in ColliderList)
            c.SetPoseFromBody(_position + Vector3.Transform(c.BodyLocalPosition, _rotation), _rotation * c.BodyLocalRotation);
    }

    // Step-internal move that keeps the attached colliders' proxies in sync. The rotation stays, so the
    // colliders keep theirs; their positions are worked out as MoveColliders does.
    internal void Translate(Vector3 delta)
    {
        _position += delta;
        PoseChanged = true;
        for (int i = 0; i < ColliderList.Count; i++)
        {
            Collider c = ColliderList[i];
            c.MoveInStep(_position + Vector3.Transform(c.BodyLocalPosition, _rotation));
        }
    }

    internal Vector3 MaskFrozen(Vector3 v)
    {
        RigidbodyConstraints c = Constraints;
        if ((c & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }
}
