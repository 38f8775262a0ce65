using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Animation;

/// <summary>
/// For objects animated by a state machine rather than baked clips: measures how fast the object moves and
/// feeds the smoothed speed, as a fraction of <see cref="maxSpeed"/>, into the machine's "Motion" parameter.
/// </summary>
public sealed class BlendedMovementAnimator : Component
{
    public const float MinMaxSpeed = 0.1f;
    /// <summary>Frames shorter than this count as this long, so a zero frame time gives no infinite speed.</summary>
    const float MinFrameTime = 0.001f;

    static readonly int motionKey = Animator.StringToHash("Motion");

    /// <summary>Speed in units per second that counts as full motion; at least <see cref="MinMaxSpeed"/>.</summary>
    public float maxSpeed = 1f;
    /// <summary>Measure movement in the parent's space instead of the world's.</summary>
    public bool useLocalPosition;
    public bool discardVerticalMovement;
    public BlendableFloat motion = new(0f, 0f, 10f);

    Vector3 lastPos;
    Animator? animator;
    Transform? previousParent;

    protected override void Awake()
    {
        maxSpeed = MathF.Max(maxSpeed, MinMaxSpeed);
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (animator == null) Debug.LogError($"{Name}: a movement animator needs an Animator on it or below it.");
        motion.currentValue = motion.targetValue = 0f;
        lastPos = GetCurrentPos();
        previousParent = Transform.Parent;
    }

    Vector3 GetCurrentPos() => useLocalPosition ? Transform.LocalPosition : Transform.Position;

    protected override void LateUpdate()
    {
        Vector3 p = GetCurrentPos();
        Transform? parent = Transform.Parent;
        if (useLocalPosition && parent != previousParent)
        {
            // The jump in local coordinates that a new parent brings is no movement.
            Vector3 world = Alive(previousParent) ? previousParent!.TransformPoint(lastPos) : lastPos;
            lastPos = parent != null ? parent.InverseTransformPoint(world) : world;
            previousParent = parent;
        }
        Vector3 delta = lastPos - p;
        if (discardVerticalMovement) delta.Y = 0f;
        float speed = delta.Length() / MathF.Max(Time.DeltaTime, MinFrameTime);
        motion.targetValue = Math.Clamp(speed / MathF.Max(maxSpeed, MinMaxSpeed), 0f, 1f);
        motion.Blend(1f);
        animator?.SetFloat(motionKey, motion.currentValue);
        lastPos = p;
    }
}
