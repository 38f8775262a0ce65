using System.Collections;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Physics;
using CalculationResult = Ramparts.Game.Battle.Systems.CharacterMovementCalculationJob.CalculationResult;
using MovementPose = Ramparts.Game.Battle.Systems.CharacterMovementRaycastGeneratorJob.MovementPose;

namespace Ramparts.Game.Battle.Systems;

/// <summary>
/// Steers every active character in one batch a frame. For each behaviour it casts a fan of spheres
/// around the character's heading on the job workers and reduces the hits to a <see cref="CalculationResult"/>.
/// <para>
/// Frame order: the step runs in the routine phase, after the frame's updates (and after the physics steps,
/// which come earlier in the frame). It rebuilds the array, syncs moved shapes, then goes over the slots block
/// by block in one pass: it copies each behaviour's pose and hands it the result of the previous frame's chain,
/// and schedules generator → casts → calculation for the block, so the workers cast the first blocks while
/// the main thread still goes over the later ones. The chain is completed when the next frame's step begins
/// (every applied result is one frame old), so it runs on beside the rest of this frame and the start of the
/// next, and the main thread waits for the casts only where the world would change under them: anything that
/// changes the physics world while they run (late updates, later routines, deferred destructions, the next
/// physics step) first waits for them. The two result buffers alternate by frame parity: the jobs write one
/// while the main thread reads and clears the other.
/// </para>
/// </summary>
public sealed class CharacterMovementSystem : BehaviourSystem<CharacterMovementSystem, SteeringBehaviour, CalculationResult>
{
    const int InnerBatch = 64;
    const int CastsPerJob = 32;
    /// <summary>Slots whose poses are copied before their part of the chain is scheduled.</summary>
    const int SlotsPerBlock = 256;
    /// <summary>The cast origin is this far above the character's position.</summary>
    const float OriginHeight = 0.5f;

    // Designer settings.
    /// <summary>Length of the fan casts and upper bound of the direct cast, in world units.</summary>
    public float CastDistance;
    /// <summary>Number of fan casts per character.</summary>
    public int CastsPerCharacter;
    /// <summary>Angular spread of the fan, in degrees: neighbouring fan angles are angleSpan / (castsPerCharacter - 1) apart.</summary>
    public float AngleSpan;
    public float CastRadius;
    /// <summary>Layers the casts can hit.</summary>
    public int ObstacleMask;

    internal Vector3[] RaycastLocalDirections = Array.Empty<Vector3>();
    internal CalculationResult[]? ResultBuffer_A;
    internal CalculationResult[]? ResultBuffer_B;
    internal MovementPose[]? Poses;
    /// <summary>Per slot, whether this step's pose was read on the workers before the block pass (see <see cref="ReadKeptPoses"/>).</summary>
    bool[]? _poseKept;
    /// <summary>Whether <see cref="_poseKept"/> holds this step's answers.</summary>
    bool _posesKeptThisStep;
    /// <summary>How many of the latest step's poses were read on the workers.</summary>
    internal int PosesReadOnWorkers { get; private set; }

    // Per step.
    TempBuffer<Vector3> _localDirections;
    TempBuffer<SpherecastCommand> _commands;
    TempBuffer<RaycastHit> _hits;
    CalculationResult[]? _backbuffer;
    JobHandle _movementHandle;
    /// <summary>Counts the steps completed; a step that sees it change was ended from inside a behaviour.</summary>
    int _stepNumber;

    // The buffer the rebuild keeps aligned with the array (this frame's back buffer).
    CalculationResult[]? _rebuildBuffer;
    int _fanCasts = int.MinValue;
    float _fanSpan = float.NaN;

    /// <summary>Workers of the chain; the shared system unless set (benchmarks compare thread counts).</summary>
    internal JobSystem? JobSystem;
    /// <summary>Runs the chain on the main thread when it is scheduled, for single-thread measurements.</summary>
    internal bool RunInline;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        ResultBuffer_A = new CalculationResult[MainBufferSize];
        ResultBuffer_B = new CalculationResult[MainBufferSize];
        Poses = new MovementPose[MainBufferSize];
        _poseKept = new bool[MainBufferSize];
        CalculateLocalRaycastDirections();
    }

    /// <summary>The workers held awake from this frame's updates to its step, or null.</summary>
    JobSystem? _heldFromUpdates;

    /// <summary>
    /// A crowd's workers fall asleep after the physics step, and waking them takes longer than the step's first
    /// job: woken as the frame's updates begin, they are spinning by the time the step reads its poses.
    /// </summary>
    protected override void Update()
    {
        if (_heldFromUpdates != null || RunInline || Cursor < SlotsPerBlock) return;
        _heldFromUpdates = JobSystem ?? JobSystem.Default;
        _heldFromUpdates.HoldAwake();
    }

    void ReleaseHeldFromUpdates()
    {
        _heldFromUpdates?.ReleaseAwake();
        _heldFromUpdates = null;
    }

    protected override void OnDisable()
    {
        ReleaseHeldFromUpdates();
        // The routine ends with the object; its chain must not outlive the step's buffers, and its results
        // must not be applied long after, when the system is switched on again.
        CompleteStep();
        if (ResultBuffer_A != null) Array.Clear(ResultBuffer_A);
        if (ResultBuffer_B != null) Array.Clear(ResultBuffer_B);
    }

    protected override void OnDestroy()
    {
        ReleaseHeldFromUpdates();
        CompleteStep();
        ResultBuffer_A = null;
        ResultBuffer_B = null;
        Poses = null;
        _poseKept = null;
        _rebuildBuffer = null;
        _backbuffer = null;
    }

    /// <summary>
    /// Rebuilds the fan in the character's local frame: straight ahead first, then alternately to the
    /// negative and the positive side with growing deviation. A single cast looks straight ahead.
    /// </summary>
    public void CalculateLocalRaycastDirections()
    {
        int count = Math.Max(0, CastsPerCharacter);
        _fanCasts = CastsPerCharacter;
        _fanSpan = AngleSpan;
        RaycastLocalDirections = new Vector3[count];
        // One cast has no spread to divide: it looks straight ahead.
        float step = count > 1 ? AngleSpan / (count - 1) : 0f;
        for (int i = 0; i < count; i++)
        {
            float degrees = (i + 1) / 2 * step;
            if ((i & 1) == 1) degrees = -degrees;
            float radians = degrees * (MathF.PI / 180f);
            RaycastLocalDirections[i] = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        }
    }

    protected override IEnumerator SystemRoutine()
    {
        yield return null;
        yield return null;
        while (true)
        {
            // The previous step's chain may have run on into this frame: its results are read from here on.
            CompleteStep();
            RebuildBehaviourArray();
            if (Cursor == 0)
            {
                ReleaseHeldFromUpdates();
                yield return null;
                continue;
            }
            try { Step(); }
            finally { ReleaseHeldFromUpdates(); }
            if (!IsAlive) yield break;
            yield return null;
        }
    }

    protected override void RebuildBehaviourArray()
    {
        // The buffer read this frame: B on an even frame, A on an odd one.
        _rebuildBuffer = (Time.FrameCount & 1) == 0 ? ResultBuffer_B : ResultBuffer_A;
        base.RebuildBehaviourArray();
        _rebuildBuffer = null;
    }

    // A newcomer (or a pooled character handed out again) receives nothing from the step it joins in.
    protected override void OnSlotJoined(int slot)
    {
        if (_rebuildBuffer != null) _rebuildBuffer[slot] = default;
    }

    protected override void OnSlotMoved(int from, int to)
    {
        if (_rebuildBuffer != null) _rebuildBuffer[to] = _rebuildBuffer[from];
    }

    protected override void OnSlotCleared(int slot)
    {
        if (_rebuildBuffer != null) _rebuildBuffer[slot] = default;
    }

    protected override void OnRemoveMissing(SteeringBehaviour behaviour) =>
        Logger.LogError("Index is -1, can't remove enemy! This will lead to problems. Make sure you are not adding and removing the same enemy.");

    /// <summary>
    /// Block by block of slots: copies the poses and hands each behaviour the previous frame's result in one
    /// pass over the block, then schedules the block's chain, so the workers cast while the main thread goes
    /// on with the next block. Each pose is copied before its own result is handed over, and a result steers
    /// only its own character from the next physics step on, so the poses are those the frame's updates left.
    /// </summary>
    void Step()
    {
        if (_fanCasts != CastsPerCharacter || !_fanSpan.Equals(AngleSpan)) CalculateLocalRaycastDirections();
        PosesReadOnWorkers = 0;

        int count = Cursor;
        int fan = RaycastLocalDirections.Length;
        int commandCount = count * (fan + 2);
        bool even = (Time.FrameCount & 1) == 0;
        CalculationResult[] write = even ? ResultBuffer_A! : ResultBuffer_B!;
        _backbuffer = even ? ResultBuffer_B : ResultBuffer_A;

        // A crowd's workers went to sleep during the frame's updates: woken now, they are spinning by the time
        // the first block is scheduled, and they stay awake until the last one is.
        JobSystem? awake = RunInline || count < SlotsPerBlock ? null : JobSystem ?? JobSystem.Default;
        awake?.HoldAwake();
        try
        {
            if (awake != null) ReadKeptPoses(awake, count);
            Schedule(count, fan, commandCount, write);
        }
        finally
        {
            awake?.ReleaseAwake();
            _posesKeptThisStep = false;
        }
    }

    /// <summary>
    /// A crowd's poses are read on the workers first, all at once, wherever a behaviour keeps them as plain values
    /// (<see cref="SteeringBehaviour.TryReadKeptPose"/>): reading them is mostly waiting for memory, which many
    /// threads do better than one. The rest are read in the block pass as before. Nothing changes the behaviours
    /// meanwhile (the main thread waits), and the results handed over in the pass do not change kept poses, so
    /// each pose is what the pass would have read.
    /// </summary>
    void ReadKeptPoses(JobSystem jobs, int count)
    {
        var job = new KeptPoseJob { Behaviours = Behaviours, Poses = Poses!, Kept = _poseKept! };
        jobs.Schedule(ref job, count, InnerBatch).Complete();
        _posesKeptThisStep = true;
    }

    struct KeptPoseJob : IJobParallelFor
    {
        public SteeringBehaviour?[] Behaviours;
        public MovementPose[] Poses;
        public bool[] Kept;

        public void Execute(int index)
        {
            bool kept = false;
            if (Behaviours[index] is { IsAlive: true } b)
            {
                try
                {
                    if (b.TryReadKeptPose(out var position, out var targetPos, out var velocity, out int obstacleId))
                    {
                        Poses[index] = PoseOf(position, targetPos, velocity, obstacleId);
                        kept = true;
                    }
                }
                catch (Exception)
                {
                    // Read again on the main thread, where a failing read is logged.
                }
            }
            Kept[index] = kept;
        }
    }

    /// <summary>What the chain is given of a character: its casts start <see cref="OriginHeight"/> above where it stands.</summary>
    static MovementPose PoseOf(Vector3 position, Vector3 targetPos, Vector3 velocity, int obstacleId) => new()
    {
        CharacterPos = new Vector3(position.X, position.Y + OriginHeight, position.Z),
        TargetPos = targetPos,
        CharacterVelocity = velocity,
        TargetObstacleID = obstacleId,
    };

    void Schedule(int count, int fan, int commandCount, CalculationResult[] write)
    {
        _localDirections = new TempBuffer<Vector3>(fan);
        RaycastLocalDirections.AsSpan().CopyTo(_localDirections.Span);
        _commands = new TempBuffer<SpherecastCommand>(commandCount);
        _hits = new TempBuffer<RaycastHit>(commandCount);
        int step = _stepNumber;

        // Shapes moved during the frame's updates must be where the workers will look for them.
        Physics3D.SyncTransforms();

        var generator = new CharacterMovementRaycastGeneratorJob
        {
            Distance = CastDistance,
            Radius = CastRadius,
            QueryParams = new QueryParameters(ObstacleMask, hitMultipleFaces: false, QueryTriggerInteraction.Ignore, hitBackfaces: false),
            LocalDirections = _localDirections.Array,
            LocalDirectionCount = fan,
            Poses = Poses!,
            Commands = _commands.Array,
        };
        var calculation = new CharacterMovementCalculationJob
        {
            CommandsPerCharacter = fan + 1,
            Hits = _hits.Array,
            Commands = _commands.Array,
            Poses = Poses!,
            Results = write,
        };

        PhysicsWorld world = Engine.Physics;
        if (RunInline)
        {
            if (!FillPosesAndApply(0, count, step)) return;
            generator.Run(count);
            SpherecastBatch.Run(world, _commands.Span, _hits.Span);
            calculation.Run(count);
            _movementHandle = default;
            return;
        }
        // Each block is generator -> casts -> calculation over its own slots.
        JobSystem jobs = JobSystem ?? JobSystem.Default;
        int stride = fan + 2;
        JobHandle chain = default;
        for (int start = 0; start < count; start += SlotsPerBlock)
        {
            int slots = Math.Min(SlotsPerBlock, count - start);
            if (!FillPosesAndApply(start, start + slots, step)) return;
            generator.FirstSlot = start;
            calculation.FirstSlot = start;
            JobHandle generated = jobs.Schedule(ref generator, slots, InnerBatch);
            JobHandle cast = SpherecastBatch.Schedule(jobs, world, _commands.Memory.Slice(start * stride, slots * stride),
                _hits.Memory.Slice(start * stride, slots * stride), CastsPerJob, generated);
            JobHandle calculated = jobs.Schedule(ref calculation, slots, InnerBatch, cast);
            chain = JobHandle.CombineDependencies(chain, calculated);
            // Kept at once: a behaviour that destroys or switches off the system completes what runs.
            _movementHandle = chain;
        }
    }

    /// <summary>
    /// Copies the poses of slots [start, end) and applies the previous frame's results to them. False when a
    /// behaviour ended the step meanwhile (destroyed or switched off the system): nothing more is scheduled.
    /// </summary>
    bool FillPosesAndApply(int start, int end, int step)
    {
        MovementPose[] poses = Poses!;
        CalculationResult[] results = _backbuffer!;
        bool[]? kept = _posesKeptThisStep ? _poseKept : null;
        for (int j = start; j < end; j++)
        {
            SteeringBehaviour b = Behaviours[j]!;
            try
            {
                if (!b.IsAlive)
                {
                    // Destroyed without leaving: an empty pose gives an empty result, and it leaves now.
                    poses[j] = default;
                    results[j] = default;
                    if (b.QueueState != SystemQueueState.Leave) RemoveBehaviour(b);
                    continue;
                }
                // A pose the workers read already is left as they wrote it.
                if (kept != null && kept[j]) PosesReadOnWorkers++;
                else poses[j] = PoseOf(b.Transform.Position, b.GetTargetPos(), b.GetSteeringVelocity(), b.GetTargetObstacleID());
            }
            catch (Exception e)
            {
                // The pose failed: the slot casts nothing, and its result is still handed over.
                Engine.Log.Exception(e, b);
                poses[j] = default;
            }

            ref CalculationResult r = ref results[j];
            if (r.TargetDistance <= 0f)
            {
                r = default;
                continue;
            }
            CalculationResult args = r;
            r = default;
            try { b.SystemUpdate(args); }
            catch (Exception e)
            {
                if (!IsAlive || step != _stepNumber) return false; // ended from inside a behaviour
                Engine.Log.Exception(e, b);
                continue;
            }
            if (step != _stepNumber) return false;
        }
        return true;
    }

    /// <summary>Completes the chain (if one runs) and frees the step's buffers.</summary>
    void CompleteStep()
    {
        _stepNumber++;
        _movementHandle.Complete();
        _movementHandle = default;
        _localDirections.Dispose();
        _commands.Dispose();
        _hits.Dispose(clearReferences: false); // the calculation job dropped the collider references it read
    }
}

