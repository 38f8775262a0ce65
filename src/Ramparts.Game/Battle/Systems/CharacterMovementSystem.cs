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
/// which come earlier in the frame). It rebuilds the array, syncs moved shapes, copies the poses and schedules
/// generator → casts → calculation (block by block of slots, as the poses are copied), and while they run
/// hands every behaviour the result of the previous frame's chain. The chain is completed at the end of the
/// frame, so the main thread never waits for the casts within the frame and every applied result is one frame
/// old. The two result buffers alternate by frame parity: the jobs write one while the main thread reads and
/// clears the other. Anything that changes the physics world while the casts run (late updates, later
/// routines) first waits for them.
/// </para>
/// </summary>
public sealed class CharacterMovementSystem : MonoSystem<CharacterMovementSystem, SteeringBehaviour, CalculationResult>
{
    const int InnerBatch = 64;
    const int CastsPerJob = 32;
    /// <summary>Slots whose poses are copied before their part of the chain is scheduled.</summary>
    const int SlotsPerBlock = 1024;
    /// <summary>The cast origin is this far above the character's position.</summary>
    const float OriginHeight = 0.5f;

    // Designer settings.
    /// <summary>Length of the fan casts and upper bound of the direct cast, in world units.</summary>
    public float castDistance;
    /// <summary>Number of fan casts per character.</summary>
    public int castsPerCharacter;
    /// <summary>Angular spread of the fan, in degrees: neighbouring fan angles are angleSpan / (castsPerCharacter - 1) apart.</summary>
    public float angleSpan;
    public float castRadius;
    /// <summary>Layers the casts can hit.</summary>
    public int obstacleMask;

    internal Vector3[] raycastLocalDirections = Array.Empty<Vector3>();
    internal CalculationResult[]? n_resultBuffer_A;
    internal CalculationResult[]? n_resultBuffer_B;
    internal MovementPose[]? n_poses;

    // Per step.
    TempBuffer<Vector3> n_localDirections;
    TempBuffer<SpherecastCommand> n_commands;
    TempBuffer<RaycastHit> n_hits;
    CalculationResult[]? backbuffer;
    JobHandle movementHandle;
    WaitForEndOfFrame? endOfFrame;

    // The buffer the rebuild keeps aligned with the array (this frame's back buffer).
    CalculationResult[]? rebuildBuffer;
    int fanCasts = int.MinValue;
    float fanSpan = float.NaN;

    /// <summary>Workers of the chain; the shared system unless set (benchmarks compare thread counts).</summary>
    internal JobSystem? jobSystem;
    /// <summary>Runs the chain on the main thread when it is scheduled, for single-thread measurements.</summary>
    internal bool runInline;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        n_resultBuffer_A = new CalculationResult[MAIN_BUFFER_SIZE];
        n_resultBuffer_B = new CalculationResult[MAIN_BUFFER_SIZE];
        n_poses = new MovementPose[MAIN_BUFFER_SIZE];
        CalculateLocalRaycastDirections();
    }

    protected override void OnDisable()
    {
        // The routine ends with the object; its chain must not outlive the step's buffers, and its results
        // must not be applied long after, when the system is switched on again.
        CompleteStep();
        if (n_resultBuffer_A != null) Array.Clear(n_resultBuffer_A);
        if (n_resultBuffer_B != null) Array.Clear(n_resultBuffer_B);
    }

    protected override void OnDestroy()
    {
        CompleteStep();
        n_resultBuffer_A = null;
        n_resultBuffer_B = null;
        n_poses = null;
        rebuildBuffer = null;
        backbuffer = null;
    }

    /// <summary>
    /// Rebuilds the fan in the character's local frame: straight ahead first, then alternately to the
    /// negative and the positive side with growing deviation. A single cast looks straight ahead.
    /// </summary>
    public void CalculateLocalRaycastDirections()
    {
        int count = Math.Max(0, castsPerCharacter);
        fanCasts = castsPerCharacter;
        fanSpan = angleSpan;
        raycastLocalDirections = new Vector3[count];
        // One cast has no spread to divide: it looks straight ahead.
        float step = count > 1 ? angleSpan / (count - 1) : 0f;
        for (int i = 0; i < count; i++)
        {
            float degrees = (i + 1) / 2 * step;
            if ((i & 1) == 1) degrees = -degrees;
            float radians = degrees * (MathF.PI / 180f);
            raycastLocalDirections[i] = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        }
    }

    protected override IEnumerator SystemRoutine()
    {
        yield return null;
        yield return null;
        endOfFrame ??= WaitForEndOfFrame.Instance;
        while (true)
        {
            RebuildBehaviourArray();
            if (cursor == 0)
            {
                yield return null;
                continue;
            }
            ScheduleStep();
            ApplyPreviousResults();
            if (!IsAlive) yield break;
            if (!movementHandle.IsCompleted) yield return endOfFrame;
            CompleteStep();
            yield return null;
        }
    }

    protected override void RebuildBehaviourArray()
    {
        // The buffer read this frame: B on an even frame, A on an odd one.
        rebuildBuffer = (Time.FrameCount & 1) == 0 ? n_resultBuffer_B : n_resultBuffer_A;
        base.RebuildBehaviourArray();
        rebuildBuffer = null;
    }

    // A newcomer (or a pooled character handed out again) receives nothing from the step it joins in.
    protected override void OnSlotJoined(int slot)
    {
        if (rebuildBuffer != null) rebuildBuffer[slot] = default;
    }

    protected override void OnSlotMoved(int from, int to)
    {
        if (rebuildBuffer != null) rebuildBuffer[to] = rebuildBuffer[from];
    }

    protected override void OnSlotCleared(int slot)
    {
        if (rebuildBuffer != null) rebuildBuffer[slot] = default;
    }

    protected override void OnRemoveMissing(SteeringBehaviour behaviour) =>
        logger.LogError("Index is -1, can't remove enemy! This will lead to problems. Make sure you are not adding and removing the same enemy.");

    void ScheduleStep()
    {
        if (fanCasts != castsPerCharacter || !fanSpan.Equals(angleSpan)) CalculateLocalRaycastDirections();

        int count = cursor;
        int fan = raycastLocalDirections.Length;
        int commandCount = count * (fan + 2);
        bool even = (Time.FrameCount & 1) == 0;
        CalculationResult[] write = even ? n_resultBuffer_A! : n_resultBuffer_B!;
        backbuffer = even ? n_resultBuffer_B : n_resultBuffer_A;

        n_localDirections = new TempBuffer<Vector3>(fan);
        raycastLocalDirections.AsSpan().CopyTo(n_localDirections.Span);
        n_commands = new TempBuffer<SpherecastCommand>(commandCount);
        n_hits = new TempBuffer<RaycastHit>(commandCount);

        // Shapes moved during the frame's updates must be where the workers will look for them.
        Physics3D.SyncTransforms();

        var generator = new CharacterMovementRaycastGeneratorJob
        {
            distance = castDistance,
            radius = castRadius,
            queryParams = new QueryParameters(obstacleMask, hitMultipleFaces: false, QueryTriggerInteraction.Ignore, hitBackfaces: false),
            n_localDirections = n_localDirections.Array,
            localDirectionCount = fan,
            n_poses = n_poses!,
            n_commands = n_commands.Array,
        };
        var calculation = new CharacterMovementCalculationJob
        {
            commandsPerCharacter = fan + 1,
            n_hits = n_hits.Array,
            n_commands = n_commands.Array,
            n_poses = n_poses!,
            n_results = write,
        };

        PhysicsWorld world = Engine.Physics;
        if (runInline)
        {
            FillPoses(0, count);
            generator.Run(count);
            SpherecastBatch.Run(world, n_commands.Span, n_hits.Span);
            calculation.Run(count);
            movementHandle = default;
            return;
        }
        // The chain is scheduled block by block as the poses are copied, so the workers start casting while the
        // main thread still copies the rest; each block is generator -> casts -> calculation over its own slots.
        JobSystem jobs = jobSystem ?? JobSystem.Default;
        int stride = fan + 2;
        JobHandle chain = default;
        for (int start = 0; start < count; start += SlotsPerBlock)
        {
            int slots = Math.Min(SlotsPerBlock, count - start);
            FillPoses(start, start + slots);
            generator.firstSlot = start;
            calculation.firstSlot = start;
            JobHandle generated = jobs.Schedule(ref generator, slots, InnerBatch);
            JobHandle cast = SpherecastBatch.Schedule(jobs, world, n_commands.Memory.Slice(start * stride, slots * stride),
                n_hits.Memory.Slice(start * stride, slots * stride), CastsPerJob, generated);
            JobHandle calculated = jobs.Schedule(ref calculation, slots, InnerBatch, cast);
            chain = JobHandle.CombineDependencies(chain, calculated);
        }
        movementHandle = chain;
    }

    void FillPoses(int start, int end)
    {
        MovementPose[] poses = n_poses!;
        int j = start;
        while (j < end)
        {
            try
            {
                for (; j < end; j++)
                {
                    SteeringBehaviour b = behaviours[j]!;
                    if (!b.IsAlive)
                    {
                        // Destroyed without leaving: an empty pose gives an empty result, and it leaves now.
                        poses[j] = default;
                        if (b.queueState != SystemQueueState.Leave) RemoveBehaviour(b);
                        continue;
                    }
                    Vector3 position = b.Transform.Position;
                    poses[j] = new MovementPose
                    {
                        characterPos = new Vector3(position.X, position.Y + OriginHeight, position.Z),
                        targetPos = b.GetTargetPos(),
                        characterVelocity = b.GetSteeringVelocity(),
                        targetObstacleID = b.GetTargetObstacleID(),
                    };
                }
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, behaviours[j]);
                poses[j] = default;
                j++;
            }
        }
    }

    void ApplyPreviousResults()
    {
        CalculationResult[] results = backbuffer!;
        int count = cursor;
        int j = 0;
        while (j < count)
        {
            try
            {
                for (; j < count; j++)
                {
                    ref CalculationResult r = ref results[j];
                    if (r.targetDistance > 0f)
                    {
                        CalculationResult args = r;
                        r = default;
                        SteeringBehaviour b = behaviours[j]!;
                        if (b.IsAlive) b.SystemUpdate(args);
                    }
                    else r = default;
                }
            }
            catch (Exception e)
            {
                if (!IsAlive) return; // destroyed from inside a behaviour
                Engine.Log.Exception(e, behaviours[j]);
                j++;
            }
        }
    }

    /// <summary>Completes the chain (if one runs) and frees the step's buffers.</summary>
    void CompleteStep()
    {
        movementHandle.Complete();
        movementHandle = default;
        n_localDirections.Dispose();
        n_commands.Dispose();
        n_hits.Dispose(clearReferences: false); // the calculation job dropped the collider references it read
    }
}

