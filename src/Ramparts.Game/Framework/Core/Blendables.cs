using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// A value that approaches its target a step at a time, at the same speed whatever the frame rate.
/// The owner steps it once a frame (or once a physics step) with <see cref="Blend"/>.
/// </summary>
public abstract class BaseBlendable<T>
{
    /// <summary>The value shown or used; write it to jump without easing.</summary>
    public T currentValue = default!;
    public T targetValue = default!;
    /// <summary>Rate of approach; a negative rate is stored as 0 at the next step.</summary>
    public float smoothing;
    /// <summary>Step on real time, so pauses (time scale 0) do not stop it.</summary>
    public bool useUnscaledTime;

    protected BaseBlendable() { }

    protected BaseBlendable(T current, T target, float smoothing, bool useUnscaledTime)
    {
        currentValue = current;
        targetValue = target;
        this.smoothing = smoothing;
        this.useUnscaledTime = useUnscaledTime;
    }

    public void Blend(float multiplier)
    {
        if (smoothing < 0f) smoothing = 0f;
        float dt = (useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * multiplier;
        DoBlend(dt);
    }

    protected abstract void DoBlend(float dt);
}

/// <summary>Approaches its target exponentially: the gap shrinks by e^(-smoothing × dt) per step.</summary>
public class BlendableFloat : BaseBlendable<float>
{
    public BlendableFloat() { }

    public BlendableFloat(float current, float target, float smoothing, bool useUnscaledTime = false)
        : base(current, target, smoothing, useUnscaledTime) { }

    protected override void DoBlend(float dt) => currentValue = OrvixUtilities.Decay(currentValue, targetValue, smoothing, dt);
}

/// <summary>Approaches its target exponentially, each axis on its own.</summary>
public class BlendableVector3 : BaseBlendable<Vector3>
{
    public BlendableVector3() { }

    public BlendableVector3(Vector3 current, Vector3 target, float smoothing, bool useUnscaledTime = false)
        : base(current, target, smoothing, useUnscaledTime) { }

    protected override void DoBlend(float dt) => currentValue = OrvixUtilities.Decay(currentValue, targetValue, smoothing, dt);
}

/// <summary>Turns towards its target by the fraction smoothing × dt of the remaining angle each step (all of it once that reaches 1).</summary>
public class BlendableQuaternion : BaseBlendable<Quaternion>
{
    public BlendableQuaternion()
    {
        currentValue = Quaternion.Identity;
        targetValue = Quaternion.Identity;
    }

    public BlendableQuaternion(Quaternion current, Quaternion target, float smoothing, bool useUnscaledTime = false)
        : base(current, target, smoothing, useUnscaledTime) { }

    protected override void DoBlend(float dt)
    {
        float t = Math.Clamp(smoothing * dt, 0f, 1f);
        if (float.IsNaN(t) || t <= 0f) return;
        currentValue = t >= 1f ? targetValue : Quaternion.Slerp(currentValue, targetValue, t);
    }
}
