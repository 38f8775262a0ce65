using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Mathematics;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// Turns a character's visible part (its movement controller's mesh holder) to face where it walks, or its
/// target while it stands, easing round. The root keeps its rotation, so what must not turn (the health bar)
/// hangs from the root; an attack's punch stretches the holder along its forward axis, towards the target.
/// The facings switched on are turned together in one late pass (<see cref="CharacterFacingPass"/>), not by a
/// hook each: a crowd of thousands would spend more on the calls than on the turning.
/// </summary>
public sealed class CharacterFacing : Component, ICrowdPassMember
{
    /// <summary>Slower than this (units per second) counts as standing.</summary>
    const float WalkingSpeed = 0.3f;

    /// <summary>How fast it turns: the share of the remaining angle covered each second grows with it.</summary>
    public float TurnSmoothing = 12f;

    CharacterMovementController? _movement;
    /// <summary>The facing's place in its pass while it is switched on; -1 otherwise.</summary>
    int _passSlot = -1;
    int ICrowdPassMember.PassSlot { get => _passSlot; set => _passSlot = value; }

    protected override void Awake() => _movement = GetComponent<CharacterMovementController>();

    protected override void OnEnable() => CharacterFacingPass.Of(Engine).Add(this);

    protected override void OnDisable() => CharacterFacingPass.Of(Engine).Remove(this);

    /// <summary>One late step: <paramref name="share"/> is how much of the remaining angle it covers at <paramref name="smoothing"/>.</summary>
    internal void Turn(ref float smoothing, ref float share)
    {
        if (Wanted(onMainThread: true, out var holder, out var wanted) != TurnPlan.Write) return;
        if (!smoothing.Equals(TurnSmoothing))
        {
            smoothing = TurnSmoothing;
            share = 1f - MathF.Exp(-TurnSmoothing * Time.DeltaTime);
        }
        holder.LocalRotation = Quaternion.Slerp(holder.LocalRotation, wanted, share);
    }

    /// <summary>
    /// The same step worked out away from the main thread, from values the characters keep: the turn comes back
    /// in <paramref name="rotation"/> to be written. A standing figure whose target's place would have to be worked
    /// out afresh is left to <see cref="Turn"/> on the main thread.
    /// </summary>
    internal TurnPlan PlanTurn(float deltaTime, out Quaternion rotation)
    {
        rotation = default;
        var plan = Wanted(onMainThread: false, out var holder, out var wanted);
        if (plan == TurnPlan.Write)
            rotation = Quaternion.Slerp(holder.LocalRotation, wanted, 1f - MathF.Exp(-TurnSmoothing * deltaTime));
        return plan;
    }

    /// <summary>
    /// Which way the figure should face: where it walks, or its target while it stands. Nothing to write when
    /// it faces its way already (within a few tenths of a degree); away from the main thread, a target whose place
    /// is not simply kept leaves the turn to the main thread.
    /// </summary>
    TurnPlan Wanted(bool onMainThread, out Transform holder, out Quaternion wanted)
    {
        wanted = default;
        holder = null!;
        if (_movement?.MeshHolder is not { } mesh) return TurnPlan.Nothing;
        holder = mesh;
        Vector3 velocity = _movement.Rb != null ? _movement.Rb.Velocity : Vector3.Zero;
        Vector3 facing = new(velocity.X, 0f, velocity.Z);
        if (facing.LengthSquared() < WalkingSpeed * WalkingSpeed)
        {
            if (_movement.Target is not { } target) return TurnPlan.Nothing;
            Vector3 targetPos;
            if (onMainThread) targetPos = target.GetTargetPos();
            else if (!target.TryReadKeptTargetPos(out targetPos)) return TurnPlan.OnMainThread;
            Vector3 toTarget = targetPos - _movement.LastPos;
            facing = new Vector3(toTarget.X, 0f, toTarget.Z);
            if (facing.LengthSquared() < 1e-4f) return TurnPlan.Nothing;
        }
        wanted = MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        return MathF.Abs(Quaternion.Dot(holder.LocalRotation, wanted)) > 0.99999f ? TurnPlan.Nothing : TurnPlan.Write;
    }

    internal void ApplyTurn(Quaternion rotation) => _movement!.MeshHolder!.LocalRotation = rotation;
}

/// <summary>What a facing's step, worked out on a worker, leaves to the main thread.</summary>
internal enum TurnPlan : byte { Nothing, Write, OnMainThread }

/// <summary>
/// One engine's switched-on facings, turned in one go in the late phase; each turn depends on the facing alone.
/// A large crowd's turns are worked out on the job workers that the physics step uses, in blocks, and
/// written on the main thread, so the figures end up turned exactly as one by one, whatever the number of
/// threads; a figure that stands and looks at a target whose place is not simply kept is turned on the main thread.
/// </summary>
internal sealed class CharacterFacingPass() : CrowdPass<CharacterFacing, CharacterFacingDriver>("Character Facing")
{
    const int FacingsPerJob = 256;

    // Beside the facings, grown with them: what each turn, worked out on a worker, leaves to do.
    Quaternion[] _rotations = new Quaternion[64];
    TurnPlan[] _plans = new TurnPlan[64];

    public static CharacterFacingPass Of(GameEngine engine) => engine.State.Get<CharacterFacingPass>();

    protected override void Grown(int capacity)
    {
        _rotations = new Quaternion[capacity];
        _plans = new TurnPlan[capacity];
    }

    /// <summary>Turns every facing switched on when the pass starts; one that fails is logged and the rest go on.</summary>
    public void Run(Log log, JobSystem? jobs, float deltaTime)
    {
        float smoothing = float.NaN, share = 0f;
        int n = Count;
        if (!SharesOut(jobs))
        {
            for (int i = 0; i < n; i++) Turn(Members[i]!, log, ref smoothing, ref share);
            return;
        }
        var plan = new PlanJob { Facings = Members, Rotations = _rotations, Plans = _plans, DeltaTime = deltaTime };
        // Ahead of the steering casts still queued: they have until the world next changes, this pass is waited for now.
        jobs.ScheduleBatchAhead(ref plan, n, FacingsPerJob).Complete();
        for (int i = 0; i < n; i++)
        {
            switch (_plans[i])
            {
                case TurnPlan.Write:
                    var facing = Members[i]!;
                    try { facing.ApplyTurn(_rotations[i]); }
                    catch (Exception e) { log.Exception(e, facing); }
                    break;
                case TurnPlan.OnMainThread:
                    Turn(Members[i]!, log, ref smoothing, ref share);
                    break;
            }
        }
    }

    static void Turn(CharacterFacing facing, Log log, ref float smoothing, ref float share)
    {
        try { facing.Turn(ref smoothing, ref share); }
        catch (Exception e) { log.Exception(e, facing); }
    }

    /// <summary>Works out a block of turns; a facing whose turn fails here is turned (and its failure logged) on the main thread.</summary>
    struct PlanJob : IJobParallelForBatch
    {
        public CharacterFacing?[] Facings;
        public Quaternion[] Rotations;
        public TurnPlan[] Plans;
        public float DeltaTime;

        public void Execute(int startIndex, int count)
        {
            for (int i = startIndex; i < startIndex + count; i++)
            {
                try { Plans[i] = Facings[i]!.PlanTurn(DeltaTime, out Rotations[i]); }
                catch (Exception) { Plans[i] = TurnPlan.OnMainThread; }
            }
        }
    }
}

/// <summary>Runs its engine's facing pass once a frame, in the late phase.</summary>
internal sealed class CharacterFacingDriver : Component
{
    protected override void LateUpdate() => CharacterFacingPass.Of(Engine).Run(Engine.Log, Engine.Physics.Jobs, Time.DeltaTime);
}
