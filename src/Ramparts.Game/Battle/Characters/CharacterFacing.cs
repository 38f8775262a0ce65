using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// Turns a character's visible part (its movement controller's mesh holder) to face where it walks, or its
/// target while it stands, easing round. The root keeps its rotation, so what must not turn (the health bar)
/// hangs from the root; an attack's punch stretches the holder along its forward axis, towards the target.
/// The facings switched on are turned together in one late pass (<see cref="CharacterFacingPass"/>), not by a
/// hook each: a crowd of thousands would spend more on the calls than on the turning.
/// </summary>
public sealed class CharacterFacing : Component
{
    /// <summary>Slower than this (units per second) counts as standing.</summary>
    const float WalkingSpeed = 0.3f;

    /// <summary>How fast it turns: the share of the remaining angle covered each second grows with it.</summary>
    public float TurnSmoothing = 12f;

    CharacterMovementController? _movement;
    /// <summary>The facing's place in its pass while it is switched on; -1 otherwise.</summary>
    internal int PassSlot = -1;

    protected override void Awake() => _movement = GetComponent<CharacterMovementController>();

    protected override void OnEnable() => CharacterFacingPass.Of(Engine).Add(this);

    protected override void OnDisable() => CharacterFacingPass.Of(Engine).Remove(this);

    /// <summary>One late step: <paramref name="share"/> is how much of the remaining angle it covers at <paramref name="smoothing"/>.</summary>
    internal void Turn(ref float smoothing, ref float share)
    {
        if (_movement?.MeshHolder is not { } holder) return;
        Vector3 velocity = _movement.Rb != null ? _movement.Rb.Velocity : Vector3.Zero;
        Vector3 facing = new(velocity.X, 0f, velocity.Z);
        if (facing.LengthSquared() < WalkingSpeed * WalkingSpeed)
        {
            if (_movement.Target == null) return;
            Vector3 toTarget = _movement.Target.GetTargetPos() - _movement.LastPos;
            facing = new Vector3(toTarget.X, 0f, toTarget.Z);
            if (facing.LengthSquared() < 1e-4f) return;
        }
        Quaternion wanted = MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        Quaternion now = holder.LocalRotation;
        // Facing its way already (within a few tenths of a degree): the figure is left alone.
        if (MathF.Abs(Quaternion.Dot(now, wanted)) > 0.99999f) return;
        if (!smoothing.Equals(TurnSmoothing))
        {
            smoothing = TurnSmoothing;
            share = 1f - MathF.Exp(-TurnSmoothing * Time.DeltaTime);
        }
        holder.LocalRotation = Quaternion.Slerp(now, wanted, share);
    }
}

/// <summary>
/// One engine's switched-on facings in a dense array, turned in one go in the late phase by a small driver
/// object that the first facing makes (it lives as long as the engine, across scenes). Removal moves the
/// last facing into the freed place; each facing's turn depends on itself alone, so the order is free.
/// </summary>
internal sealed class CharacterFacingPass
{
    CharacterFacing?[] _facings = new CharacterFacing?[64];
    int _count;
    CharacterFacingDriver? _driver;

    public static CharacterFacingPass Of(GameEngine engine) => engine.State.Get<CharacterFacingPass>();

    public int Count => _count;

    public void Add(CharacterFacing facing)
    {
        if (facing.PassSlot >= 0) return;
        if (_count == _facings.Length) Array.Resize(ref _facings, _count * 2);
        facing.PassSlot = _count;
        _facings[_count++] = facing;
        if (_driver is not { IsAlive: true })
        {
            var go = new GameObject("Character Facing");
            go.DontDestroyOnLoad();
            _driver = go.AddComponent<CharacterFacingDriver>();
        }
    }

    public void Remove(CharacterFacing facing)
    {
        int slot = facing.PassSlot;
        if (slot < 0) return;
        facing.PassSlot = -1;
        var last = _facings[--_count]!;
        _facings[_count] = null;
        if (slot == _count) return;
        _facings[slot] = last;
        last.PassSlot = slot;
    }

    /// <summary>Turns every facing switched on when the pass starts; one that fails is logged and the rest go on.</summary>
    public void Run(Log log)
    {
        float smoothing = float.NaN, share = 0f;
        for (int i = 0; i < _count; i++)
        {
            var facing = _facings[i]!;
            try { facing.Turn(ref smoothing, ref share); }
            catch (Exception e) { log.Exception(e, facing); }
        }
    }
}

/// <summary>Runs its engine's facing pass once a frame, in the late phase.</summary>
internal sealed class CharacterFacingDriver : Component
{
    protected override void LateUpdate() => CharacterFacingPass.Of(Engine).Run(Engine.Log);
}
