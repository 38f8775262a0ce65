using System.Numerics;

namespace Ramparts.Engine.Physics;

public enum ColliderShape : byte { Box, Sphere, Capsule }

/// <summary>
/// A collision shape in a <see cref="PhysicsWorld"/>. The owner sets its world pose
/// (<see cref="Position"/>, <see cref="Rotation"/>); <see cref="Center"/> is an offset in the collider's own
/// frame. Sizes are world sizes: scale is the owner's business. A collider attached to a
/// <see cref="Rigidbody"/> moves with it. Changing any property updates the world at once, so it must
/// not happen while queries run on other threads or while the world steps.
/// </summary>
public abstract class Collider
{
    private static int _lastId;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _center;
    private int _layer;
    private bool _isTrigger;
    private bool _enabled = true;

    // Pose relative to the attached body, kept so the collider follows the body rigidly.
    internal Vector3 BodyLocalPosition;
    internal Quaternion BodyLocalRotation = Quaternion.Identity;

    internal int Slot = -1;

    protected Collider() => Id = Interlocked.Increment(ref _lastId);

    /// <summary>Stable, non-zero and unique in the process. Hits report it; 0 means "no hit".</summary>
    public int Id { get; }

    public abstract ColliderShape Shape { get; }

    /// <summary>User data: the engine's component wrapper puts itself here.</summary>
    public object? Owner { get; set; }

    /// <summary>The world the collider is in, or null.</summary>
    public PhysicsWorld? World { get; internal set; }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    public Vector3 Position
    {
        get => _position;
        set { if (_position != value) { _position = value; PoseChanged(); } }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            value = SanitizeRotation(value);
            if (_rotation != value) { _rotation = value; PoseChanged(); }
        }
    }

    /// <summary>Offset of the shape's centre in the collider's own frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= PhysicsLayers.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (_layer != value) { _layer = value; Changed(); }
        }
    }

    /// <summary>Triggers never push bodies; queries report them as the trigger choice says.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    /// <summary>A disabled collider is neither queried nor pushed.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; Changed(); } }
    }

    /// <summary>Sets position and rotation with a single world update.</summary>
    public void SetPose(Vector3 newPosition, Quaternion newRotation)
    {
        _position = newPosition;
        _rotation = SanitizeRotation(newRotation);
        PoseChanged();
    }

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter => _position + Vector3.Transform(_center, _rotation);

    /// <summary>World-space axis-aligned bounds, as the world currently sees them.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        ColliderProxy p = default;
        WriteProxy(ref p);
        min = p.Min;
        max = p.Max;
    }

    // Called by the body when it moves: no offset recomputation.
    internal void SetPoseFromBody(Vector3 newPosition, Quaternion newRotation)
    {
        _position = newPosition;
        _rotation = newRotation;
        World?.OnColliderChanged(this);
    }

    // Called by the body when the step pushes it: the rotation stays, and nothing but the pose changes.
    internal void MoveInStep(Vector3 newPosition)
    {
        _position = newPosition;
        World?.OnColliderMovedInStep(this);
    }

    private void PoseChanged()
    {
        AttachedBody?.UpdateColliderOffset(this);
        Changed();
    }

    protected void Changed() => World?.OnColliderChanged(this);

    private static Quaternion SanitizeRotation(Quaternion q)
    {
        float lenSq = q.LengthSquared();
        if (!float.IsFinite(lenSq) || lenSq < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(lenSq - 1f) > 1e-5f ? Quaternion.Normalize(q) : q;
    }

    /// <summary>Writes the world-space query data of this shape.</summary>
    internal abstract void WriteProxy(ref ColliderProxy proxy);

    /// <summary>
    /// Writes the part of the query data that a move without turning changes (centre, core and bounds), worked
    /// out just as <see cref="WriteProxy"/> does; the rest is left as it was last written.
    /// </summary>
    internal abstract void WriteMovedProxy(ref ColliderProxy proxy);

    private protected void WriteCommon(ref ColliderProxy p)
    {
        p.LayerBit = 1 << _layer;
        p.IsTrigger = _isTrigger;
        p.Shape = Shape;
        p.Center = WorldCenter;
    }

    protected static float NonNegative(float v, string name)
    {
        if (float.IsNaN(v) || v < 0f)
            throw new ArgumentOutOfRangeException(name, v, "Sizes must be non-negative numbers.");
        return v;
    }
}

/// <summary>An oriented box given by its half extents.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _halfExtents;

    public BoxCollider(Vector3 halfExtents) => HalfExtents = halfExtents;

    public override ColliderShape Shape => ColliderShape.Box;

    public Vector3 HalfExtents
    {
        get => _halfExtents;
        set
        {
            var v = new Vector3(NonNegative(value.X, nameof(value)), NonNegative(value.Y, nameof(value)), NonNegative(value.Z, nameof(value)));
            if (_halfExtents != v) { _halfExtents = v; Changed(); }
        }
    }

    /// <summary>Full size (twice the half extents).</summary>
    public Vector3 Size
    {
        get => _halfExtents * 2f;
        set => HalfExtents = value * 0.5f;
    }

    internal override void WriteProxy(ref ColliderProxy p)
    {
        WriteCommon(ref p);
        Quaternion r = Rotation;
        p.AxisX = Vector3.Transform(Vector3.UnitX, r);
        p.AxisY = Vector3.Transform(Vector3.UnitY, r);
        p.AxisZ = Vector3.Transform(Vector3.UnitZ, r);
        p.HalfExtents = _halfExtents;
        p.BoundingRadius = _halfExtents.Length();
        p.Radius = 0f;
        p.SegA = p.SegB = p.Center;
        Vector3 e = Vector3.Abs(p.AxisX) * _halfExtents.X + Vector3.Abs(p.AxisY) * _halfExtents.Y + Vector3.Abs(p.AxisZ) * _halfExtents.Z;
        p.Min = p.Center - e;
        p.Max = p.Center + e;
    }

    internal override void WriteMovedProxy(ref ColliderProxy p)
    {
        p.Center = WorldCenter;
        p.SegA = p.SegB = p.Center;
        Vector3 e = Vector3.Abs(p.AxisX) * _halfExtents.X + Vector3.Abs(p.AxisY) * _halfExtents.Y + Vector3.Abs(p.AxisZ) * _halfExtents.Z;
        p.Min = p.Center - e;
        p.Max = p.Center + e;
    }
}

/// <summary>A sphere given by its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius;

    public SphereCollider(float radius) => Radius = radius;

    public override ColliderShape Shape => ColliderShape.Sphere;

    public float Radius
    {
        get => _radius;
        set
        {
            value = NonNegative(value, nameof(value));
            if (_radius != value) { _radius = value; Changed(); }
        }
    }

    internal override void WriteProxy(ref ColliderProxy p)
    {
        WriteCommon(ref p);
        p.Radius = _radius;
        p.BoundingRadius = _radius;
        p.SegA = p.SegB = p.Center;
        p.AxisX = Vector3.UnitX; p.AxisY = Vector3.UnitY; p.AxisZ = Vector3.UnitZ;
        p.HalfExtents = new Vector3(_radius);
        p.Min = p.Center - new Vector3(_radius);
        p.Max = p.Center + new Vector3(_radius);
    }

    internal override void WriteMovedProxy(ref ColliderProxy p)
    {
        p.Center = WorldCenter;
        p.SegA = p.SegB = p.Center;
        p.Min = p.Center - new Vector3(_radius);
        p.Max = p.Center + new Vector3(_radius);
    }
}

/// <summary>
/// A capsule along its local Y axis. <see cref="Height"/> is the full tip-to-tip height; a height
/// below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius;
    private float _height;

    public CapsuleCollider(float radius, float height)
    {
        Radius = radius;
        Height = height;
    }

    public override ColliderShape Shape => ColliderShape.Capsule;

    public float Radius
    {
        get => _radius;
        set
        {
            value = NonNegative(value, nameof(value));
            if (_radius != value) { _radius = value; Changed(); }
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            value = NonNegative(value, nameof(value));
            if (_height != value) { _height = value; Changed(); }
        }
    }

    internal override void WriteProxy(ref ColliderProxy p)
    {
        WriteCommon(ref p);
        Vector3 up = Vector3.Transform(Vector3.UnitY, Rotation);
        float half = MathF.Max(0f, _height * 0.5f - _radius);
        p.Radius = _radius;
        p.BoundingRadius = half + _radius;
        p.SegA = p.Center - up * half;
        p.SegB = p.Center + up * half;
        p.AxisX = Vector3.UnitX; p.AxisY = up; p.AxisZ = Vector3.UnitZ;
        p.HalfExtents = new Vector3(_radius, half + _radius, _radius);
        p.Min = Vector3.Min(p.SegA, p.SegB) - new Vector3(_radius);
        p.Max = Vector3.Max(p.SegA, p.SegB) + new Vector3(_radius);
    }

    internal override void WriteMovedProxy(ref ColliderProxy p)
    {
        p.Center = WorldCenter;
        // The axis the last full write worked out from the rotation, which a move leaves as it is.
        Vector3 up = p.AxisY;
        float half = MathF.Max(0f, _height * 0.5f - _radius);
        p.SegA = p.Center - up * half;
        p.SegB = p.Center + up * half;
        p.Min = Vector3.Min(p.SegA, p.SegB) - new Vector3(_radius);
        p.Max = Vector3.Max(p.SegA, p.SegB) + new Vector3(_radius);
    }
}
