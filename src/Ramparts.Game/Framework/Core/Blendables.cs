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
    public T CurrentValue = default!;
    public T TargetValue = default!;
    /// <summary>Rate of approach; a negative rate is stored as 0 at the next step.</summary>
    public float Smoothing;
    /// <summary>Step on real time, so pauses (time scale 0) do not stop it.</summary>
    public bool UseUnscaledTime;

    protected BaseBlendable() { }

    protected BaseBlendable(T current, T target, float smoothing, bool useUnscaledTime)
    {
        CurrentValue = current;
        TargetValue = target;
        Smoothing = smoothing;
        UseUnscaledTime = useUnscaledTime;
    }

    // The clock is asked only for the time this value steps on: a crowd's bars blend every frame.
    public void Blend(float multiplier) => BlendOver((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * multiplier);

    /// <summary>The same step with the clock's times handed in, for a step taken away from the main thread.</summary>
    public void Blend(float multiplier, float deltaTime, float unscaledDeltaTime) =>
        BlendOver((UseUnscaledTime ? unscaledDeltaTime : deltaTime) * multiplier);

    void BlendOver(float dt)
    {
        if (Smoothing < 0f) Smoothing = 0f;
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

    protected override void DoBlend(float dt) => CurrentValue = GameMath.Decay(CurrentValue, TargetValue, Smoothing, dt);
}

/// <summary>Approaches its target exponentially, each axis on its own.</summary>
public class BlendableVector3 : BaseBlendable<Vector3>
{
    public BlendableVector3() { }

    public BlendableVector3(Vector3 current, Vector3 target, float smoothing, bool useUnscaledTime = false)
        : base(current, target, smoothing, useUnscaledTime) { }

    protected override void DoBlend(float dt) => CurrentValue = GameMath.Decay(CurrentValue, TargetValue, Smoothing, dt);
}

/// <summary>Turns towards its target by the fraction smoothing × dt of the remaining angle each step (all of it once that reaches 1).</summary>
public class BlendableQuaternion : BaseBlendable<Quaternion>
{
    public BlendableQuaternion()
    {
        CurrentValue = Quaternion.Identity;
        TargetValue = Quaternion.Identity;
    }

    public BlendableQuaternion(Quaternion current, Quaternion target, float smoothing, bool useUnscaledTime = false)
        : base(current, target, smoothing, useUnscaledTime) { }

    protected override void DoBlend(float dt)
    {
        float t = Math.Clamp(Smoothing * dt, 0f, 1f);
        if (float.IsNaN(t) || t <= 0f) return;
        CurrentValue = t >= 1f ? TargetValue : Quaternion.Slerp(CurrentValue, TargetValue, t);
    }
}
