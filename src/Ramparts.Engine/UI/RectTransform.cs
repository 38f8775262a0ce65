using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors (fractions of the
/// parent's rectangle), an anchored position, a size delta and a pivot. On a screen-space
/// canvas world positions are screen pixels (origin bottom-left, y up).
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _anchoredPosition, _sizeDelta = new(100f), _pivot = new(0.5f);
    float _z;

    /// <summary>Set by the canvas on its root: the root's own rectangle (screen size over scale).</summary>
    internal Vector2? RootSize;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }

    /// <summary>Lower-left and upper-right corners relative to the anchors (the usual "offset min/max").</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>Stretches to fill the parent completely.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Takes another element's anchors, pivot, size and anchored position (for copies).</summary>
    internal void CopyLayoutFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _sizeDelta = other._sizeDelta;
        _anchoredPosition = other._anchoredPosition;
        _z = other._z;
        MarkDirty();
    }

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (RootSize.HasValue) return RootSize.Value;
            var parent = ParentRect;
            if (parent == null) return _sizeDelta;
            var ps = parent.Size;
            return (_anchorMax - _anchorMin) * ps + _sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public (Vector2 min, Vector2 size) Rect
    {
        get
        {
            var size = Size;
            return (-_pivot * size, size);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (RootSize.HasValue) return base.LocalPosition;
            var parent = ParentRect;
            if (parent == null) return new Vector3(_anchoredPosition, _z);
            var (pmin, psize) = parent.Rect;
            var aMin = pmin + psize * _anchorMin;
            var aMax = pmin + psize * _anchorMax;
            var reference = aMin + (aMax - aMin) * _pivot;
            return new Vector3(reference + _anchoredPosition, _z);
        }
        set
        {
            if (RootSize.HasValue) { base.LocalPosition = value; return; }
            var current = LocalPosition;
            _anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            _z = value.Z;
            MarkDirty();
        }
    }

    /// <summary>Corners in world space (pixels on a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var (min, size) = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, 0), m);
        corners[3] = Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m);
    }

    /// <summary>Whether a screen point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(screen, 0), inv);
        var (min, size) = Rect;
        return local.X >= min.X && local.X <= min.X + size.X && local.Y >= min.Y && local.Y <= min.Y + size.Y;
    }

    protected override void OnParentChanged() => MarkDirty();
}
