using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent, and the
/// object tree itself (parent, children in sibling order). World values are cached and
/// recomputed lazily after a change anywhere above.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    Matrix4x4 _world = Matrix4x4.Identity;
    // The inverse of _world, worked out when first asked for after each change: a holder that never moves
    // (a pool's) inverts once for all the children placed under it.
    Matrix4x4 _worldInverse = Matrix4x4.Identity;
    bool _inverseStale = true;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    internal void Attach(GameObject go) => GameObjectOrNull = go;

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    // ---- local pose ------------------------------------------------------------------

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    // ---- world pose ------------------------------------------------------------------

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseStale = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 delta) => Position += TransformDirection(delta);

    public void LookAt(Vector3 worldPoint) => Forward = worldPoint - Position;

    // ---- hierarchy -------------------------------------------------------------------

    /// <summary>Re-parents this object. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own child {parent!.Name}.");

        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        Vector3 pos = Position, scale = LossyScale;
        Quaternion rot = Rotation;

        var scenes = Engine.Scenes;
        if (_parent != null) _parent.ChildList.Remove(this);
        else scenes.RemoveRoot(go);

        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            scenes.AdoptInto(go, parent.GameObject.OwnerScene);
        }
        else scenes.AddRootTo(go, go.OwnerScene);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
        }
        OnParentChanged();
        MarkDirty();
        // Through the property: an interface element keeps its place by moving its anchored position.
        if (worldPositionStays) LocalPosition = parent == null ? pos : parent.InverseTransformPoint(pos);

        bool nowActive = go.ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) go.Lifecycle.Activate(go);
            else go.Lifecycle.Deactivate(go);
        }
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    List<Transform> Siblings => _parent?.ChildList ?? Engine.Scenes.RootListOf(GameObject);

    /// <summary>Destroys every child object at the end of the frame.</summary>
    public void DestroyChildren()
    {
        foreach (var child in ChildList) Destroy(child.GameObject);
    }

    // ---- caching ---------------------------------------------------------------------

    protected virtual void OnParentChanged() { }

    /// <summary>Changes whenever this transform's world pose may have changed.</summary>
    internal int PoseVersion;

    /// <summary>Punch tweens made on this transform and not killed: a new punch looks for another running one only when there is one.</summary>
    internal int LivePunches;

    /// <summary>Told when this transform's world pose (or its object's layer) may have changed; null when nobody mirrors it.</summary>
    internal ITransformObserver? Observer;

    internal void NotifyObserver() => Observer?.TransformChanged(this);

    protected internal void MarkDirty()
    {
        // Before the early return: a move while the cached pose is still stale must be heard too.
        NotifyObserver();
        if (_dirty) return;
        _dirty = true;
        PoseVersion++;
        // By index: this runs for every transform under a moved one, each frame a crowd walks.
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>Whether the cached world pose and its inverse are both worked out, so that reading them writes nothing.</summary>
    internal bool IsSettled => !_dirty && !_inverseStale;

    /// <summary>
    /// The object-to-world matrix, bit for bit what <see cref="LocalToWorldMatrix"/> gives, read
    /// without caching anything: where a pose here or above is stale it is worked out and dropped.
    /// So several threads may read transforms that share parents at once, as long as nothing changes
    /// the tree meanwhile. False (and nothing read) where a stale pose above belongs to a transform
    /// of its own kind (an interface one), whose place only its own reckoning on the main thread gives.
    /// </summary>
    public bool TryReadWorldMatrix(out Matrix4x4 world)
    {
        if (!_dirty)
        {
            world = _world;
            return true;
        }
        if (GetType() != typeof(Transform))
        {
            world = default;
            return false;
        }
        // As Refresh reckons it: the local matrix, then times the parent's world matrix.
        var local = LocalMatrix(_localScale, _localRotation, _localPosition);
        if (_parent == null)
        {
            world = local;
            return true;
        }
        if (!_parent.TryReadWorldMatrix(out var above))
        {
            world = default;
            return false;
        }
        world = local * above;
        return true;
    }

    // Small enough to be inlined into every read of the world pose: a settled pose costs one test.
    void Refresh()
    {
        if (_dirty) Recompute();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void Recompute()
    {
        var local = LocalMatrix(_localScale, _localRotation, LocalPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _inverseStale = true;
        _dirty = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out rather than multiplied: bit for bit what the
    /// product of the three matrices gives (each entry has one product in it, and the product's sums of
    /// zeros come out as +0, hence the + 0f), at a third of the work, since every moved transform does this.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            scale.X * r.M11 + 0f, scale.X * r.M12 + 0f, scale.X * r.M13 + 0f, 0f,
            scale.Y * r.M21 + 0f, scale.Y * r.M22 + 0f, scale.Y * r.M23 + 0f, 0f,
            scale.Z * r.M31 + 0f, scale.Z * r.M32 + 0f, scale.Z * r.M33 + 0f, 0f,
            position.X + 0f, position.Y + 0f, position.Z + 0f, 1f);
    }

    internal override void DestroyNow() => Destroy(GameObject);
}

/// <summary>
/// Hears about moves of one transform: modules that mirror scene poses elsewhere (physics) put one
/// on the transforms they mirror, so a transform nobody mirrors pays nothing per move.
/// </summary>
internal interface ITransformObserver
{
    /// <summary>The transform's world pose, or its object's layer, may have changed; called for every change, so keep it cheap.</summary>
    void TransformChanged(Transform transform);
}
