using Ramparts.Engine;
using Ramparts.Engine.Jobs;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// One engine's switched-on characters, whose bodies are handed their velocities in one go at every physics step
/// (<see cref="CharacterMovementController.StepBody(float, float)"/>); each step depends on its character alone.
/// A large crowd's steps are taken on the job workers that the physics step uses: its bodies and poses were last
/// written there, so the main thread would spend most of each step fetching them. A character whose place only
/// the main thread can work out is stepped there, after the others.
/// </summary>
internal sealed class CharacterBodyPass() : CrowdPass<CharacterMovementController, CharacterBodyDriver>("Character Bodies")
{
    const int CharactersPerJob = 256;

    /// <summary>Beside the members, grown with them: which steps a worker left to the main thread.</summary>
    bool[] _leftToMainThread = new bool[64];

    public static CharacterBodyPass Of(GameEngine engine) => engine.State.Get<CharacterBodyPass>();

    protected override void Grown(int capacity) => _leftToMainThread = new bool[capacity];

    /// <summary>Steps every character switched on when the pass starts; one that fails is logged and the rest go on.</summary>
    public void Run(Log log, JobSystem? jobs, float deltaTime, float unscaledDeltaTime)
    {
        int n = Count;
        if (!SharesOut(jobs))
        {
            for (int i = 0; i < n; i++) Step(Members[i]!, log, deltaTime, unscaledDeltaTime);
            return;
        }
        var job = new StepJob
        {
            Characters = Members, LeftToMainThread = _leftToMainThread, DeltaTime = deltaTime, UnscaledDeltaTime = unscaledDeltaTime,
        };
        // Ahead of the steering casts that may still be queued: they have until the world next changes, this pass is waited for now.
        jobs.ScheduleBatchAhead(ref job, n, CharactersPerJob).Complete();
        for (int i = 0; i < n; i++)
        {
            // Every character's flag is written by the job: nothing to clear for the next step.
            if (_leftToMainThread[i]) Step(Members[i]!, log, deltaTime, unscaledDeltaTime);
        }
    }

    static void Step(CharacterMovementController character, Log log, float deltaTime, float unscaledDeltaTime)
    {
        try { character.StepBody(deltaTime, unscaledDeltaTime); }
        catch (Exception e) { log.Exception(e, character); }
    }

    /// <summary>Steps a block of characters; one whose step fails here is stepped again (and its failure logged) on the main thread.</summary>
    struct StepJob : IJobParallelForBatch
    {
        public CharacterMovementController?[] Characters;
        public bool[] LeftToMainThread;
        public float DeltaTime, UnscaledDeltaTime;

        public void Execute(int startIndex, int count)
        {
            for (int i = startIndex; i < startIndex + count; i++)
            {
                try { LeftToMainThread[i] = !Characters[i]!.TryStepBodyOnWorker(DeltaTime, UnscaledDeltaTime); }
                catch (Exception) { LeftToMainThread[i] = true; }
            }
        }
    }
}

/// <summary>Runs its engine's body pass at every physics step, among the fixed-step hooks.</summary>
internal sealed class CharacterBodyDriver : Component
{
    protected override void FixedUpdate() =>
        CharacterBodyPass.Of(Engine).Run(Engine.Log, Engine.Physics.Jobs, Time.DeltaTime, Time.UnscaledDeltaTime);
}
