using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Bench;

/// <summary>
/// Target detection on a crowded battlefield: N enemy characters (the requesters, hunting the player's side,
/// asking again after every answer as the game's characters do) and M player targets (troops that drift a
/// little every frame) spread over a 40 × 40 field with mixed priorities. Whole headless frames are timed
/// with no physics step (time stands still), once with the registry answering and once with it switched off; the difference
/// is what detection costs a frame: queueing the requests, answering up to the per-frame limit, and reading
/// the targets' positions once a frame. Then the same with every request answered each frame.
/// </summary>
internal static class TargetsBenchmark
{
    public static int Run(string[] args)
    {
        int requesters = LoopBenchmark.ArgInt(args, "--requesters", 2000);
        int targets = LoopBenchmark.ArgInt(args, "--targets", 2000);
        int perFrame = LoopBenchmark.ArgInt(args, "--max-requests", 100);

        using var field = new Field(requesters, targets);
        Console.WriteLine($"requesters={requesters} targets={targets} (median of 15 frames after warm-up)");
        double baseline = field.FrameMs(answering: false, perFrame);
        double limited = field.FrameMs(answering: true, perFrame);
        long bytes = SpherecastBenchmark.BytesPerFrame(() => field.Host.Step());
        int answered = field.AnswersLastFrame;
        double all = field.FrameMs(answering: true, int.MaxValue);
        long allBytes = SpherecastBenchmark.BytesPerFrame(() => field.Host.Step());
        int answeredAll = field.AnswersLastFrame;

        Console.WriteLine($"  frame without detection={baseline:F3}ms");
        Console.WriteLine($"  limit={perFrame}: frame={limited:F3}ms detection={limited - baseline:F3}ms answers_per_frame={answered} bytes_per_frame={bytes}");
        Console.WriteLine($"  all answered: frame={all:F3}ms detection={all - baseline:F3}ms answers_per_frame={answeredAll} " +
                          $"per_search={(all - baseline) * 1000.0 / Math.Max(1, answeredAll):F2}us bytes_per_frame={allBytes}");
        Console.WriteLine($"targets requesters={requesters} targets={targets} max_requests={perFrame} ms_per_frame={limited - baseline:F3} " +
                          $"all_answered_ms_per_frame={all - baseline:F3} bytes_per_frame={bytes}");
        return 0;
    }

    /// <summary>Moves the player's troops a little every frame, so positions are read afresh.</summary>
    private sealed class Drift : Component
    {
        public readonly List<CharacterMovementController> Troops = new();
        protected internal override void Update()
        {
            float t = Time.Now;
            for (int i = 0; i < Troops.Count; i++)
            {
                var troop = Troops[i];
                troop.LastPos += new Vector3(MathF.Sin(t + i) * 0.01f, 0f, MathF.Cos(t + i) * 0.01f);
            }
        }
    }

    /// <summary>Counts the answers given in the latest frame.</summary>
    private sealed class AnswerCounter : Component
    {
        public TargetDetectionManager? Targets;
        int _pendingBefore;
        public int Answers;
        protected internal override void Update() => _pendingBefore = Targets!.PendingRequestCount; // runs before the registry's update
        protected internal override void LateUpdate() => Answers = _pendingBefore - Targets!.PendingRequestCount;
    }

    private sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host;
        readonly TargetDetectionManager _targets;
        readonly AnswerCounter _counter;

        public Field(int requesters, int targets)
        {
            Host = new HeadlessHost(new EngineOptions { LogSink = (m, t) => { if (t != LogType.Log) Console.Error.WriteLine(m); } });
            GameEngine engine = Host.Engine;
            // With time standing still no physics step runs: the frame is the hooks and detection.
            engine.Clock.TimeScale = 0f;
            PoolingManager? pools = null;
            TargetDetectionManager? registry = null;
            AnswerCounter? counter = null;
            Drift? drift = null;
            engine.Build(() =>
            {
                counter = new GameObject("Counter").AddComponent<AnswerCounter>();
                pools = new GameObject("PoolingManager").AddComponent<PoolingManager>();
                registry = new GameObject("TargetDetectionManager").AddComponent<TargetDetectionManager>();
                drift = new GameObject("Drift").AddComponent<Drift>();
            });
            _targets = registry!;
            _counter = counter!;
            _counter.Targets = _targets;

            var enemy = Recipe(engine, "Enemy", TargetTag.Enemy, hunts: TargetTag.Player, asks: true);
            var troop = Recipe(engine, "Troop", TargetTag.Player, hunts: TargetTag.Enemy, asks: false);
            pools!.CreatePool(enemy, null);
            pools.CreatePool(troop, null);
            var rng = new Random(12345);
            Vector3 Somewhere() => new(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 40f - 20f);
            for (int i = 0; i < targets; i++)
            {
                var t = pools.Request<CharacterPoolable>(troop, Somewhere(), Quaternion.Identity)!;
                var target = t.GetComponent<TargetableCharacter>()!;
                target.Priority = i % 10 == 0 ? 1 : 0;            // a few that draw attention
                target.MaxRangeSqr = i % 7 == 0 ? 100f : -1f;
                drift!.Troops.Add(t.Movement!);
            }
            for (int i = 0; i < requesters; i++) pools.Request<CharacterPoolable>(enemy, Somewhere(), Quaternion.Identity);
            Host.Step(3);
        }

        static PoolRecipe Recipe(GameEngine engine, string name, TargetTag side, TargetTag hunts, bool asks)
        {
            var template = engine.Templates.Register(name, () =>
            {
                var go = new GameObject(name);
                go.AddComponent<CharacterPoolable>();
                go.AddComponent<RigidbodyComponent>();
                var shape = go.AddComponent<SphereColliderComponent>();
                go.AddComponent<HealthController>().MaxHealth = 10f;
                var movement = go.AddComponent<CharacterMovementController>();
                movement.TargetTag = hunts;
                movement.Range = 1f;
                // Troops here only stand as targets: no requests, no steps of their own.
                movement.Enabled = asks;
                var target = go.AddComponent<TargetableCharacter>();
                target.TargetTag = side;
                target.ObstacleColl = shape;
                return go;
            });
            return new PoolRecipe { Name = name, PoolableTemplate = template };
        }

        public int AnswersLastFrame => _counter.Answers;

        public double FrameMs(bool answering, int perFrame)
        {
            _targets.Enabled = answering;
            _targets.MaxRequestPerFrame = perFrame;
            Host.Step(5);
            return SpherecastBenchmark.Median(() => Host.Step());
        }

        public void Dispose() => Host.Dispose();
    }
}
