using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Animation;

/// <summary>
/// For objects animated by a state machine rather than baked clips: measures how fast the object moves and
/// feeds the smoothed speed, as a fraction of <see cref="MaxSpeed"/>, into the machine's "Motion" parameter.
/// </summary>
public sealed class BlendedMovementAnimator : Component
{
    public const float MinMaxSpeed = 0.1f;
    /// <summary>Frames shorter than this count as this long, so a zero frame time gives no infinite speed.</summary>
    const float MinFrameTime = 0.001f;

    static readonly int _motionKey = Animator.StringToHash("Motion");

    /// <summary>Speed in units per second that counts as full motion; at least <see cref="MinMaxSpeed"/>.</summary>
    public float MaxSpeed = 1f;
    /// <summary>Measure movement in the parent's space instead of the world's.</summary>
    public bool UseLocalPosition;
    public bool DiscardVerticalMovement;
    public BlendableFloat Motion = new(0f, 0f, 10f);

    Vector3 _lastPos;
    Animator? _animator;
    Transform? _previousParent;

    protected override void Awake()
    {
        MaxSpeed = MathF.Max(MaxSpeed, MinMaxSpeed);
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (_animator == null) Debug.LogError($"{Name}: a movement animator needs an Animator on it or below it.");
        Motion.CurrentValue = Motion.TargetValue = 0f;
        _lastPos = GetCurrentPos();
        _previousParent = Transform.Parent;
    }

    Vector3 GetCurrentPos() => UseLocalPosition ? Transform.LocalPosition : Transform.Position;

    protected override void LateUpdate()
    {
        Vector3 p = GetCurrentPos();
        Transform? parent = Transform.Parent;
        if (UseLocalPosition && parent != _previousParent)
        {
            // The jump in local coordinates that a new parent brings is no movement.
            Vector3 world = Alive(_previousParent) ? _previousParent!.TransformPoint(_lastPos) : _lastPos;
            _lastPos = parent != null ? parent.InverseTransformPoint(world) : world;
            _previousParent = parent;
        }
        Vector3 delta = _lastPos - p;
        if (DiscardVerticalMovement) delta.Y = 0f;
        float speed = delta.Length() / MathF.Max(Time.DeltaTime, MinFrameTime);
        Motion.TargetValue = Math.Clamp(speed / MathF.Max(MaxSpeed, MinMaxSpeed), 0f, 1f);
        Motion.Blend(1f);
        _animator?.SetFloat(_motionKey, Motion.CurrentValue);
        _lastPos = p;
    }
}
