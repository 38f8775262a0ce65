using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Bench;

/// <summary>
/// The shipped towers at work: a grid full of archer, cannon and mage towers (and a villager house mending
/// the rest) around a crowd of enemies that stand and take it. Whole headless frames are timed with the towers
/// asking for targets, aiming, firing and their shots flying, and again with the towers switched off and
/// their last shots landed; the difference is what the towers cost a frame.
/// </summary>
internal static class BuildingsBenchmark
{
    public static int Run(string[] args)
    {
        int towers = LoopBenchmark.ArgInt(args, "--towers", 48);
        int enemies = LoopBenchmark.ArgInt(args, "--enemies", 200);

        using var host = new HeadlessHost(new EngineOptions { LogSink = (m, t) => { if (t != LogType.Log) Console.Error.WriteLine(m); } });
        var engine = host.Engine;
        var catalog = Ramparts.Game.Content.Templates.Buildings.Register(engine);
        PoolingManager? pools = null;
        engine.Build(() =>
        {
            pools = new GameObject("PoolingManager").AddComponent<PoolingManager>();
            new GameObject("TargetDetectionManager").AddComponent<TargetDetectionManager>().MaxRequestPerFrame = 25;
            new GameObject("WaveManager").AddComponent<WaveManager>();
        });

        string[] kinds = { BuildingValuesFile.ArcherTower, BuildingValuesFile.CannonTower, BuildingValuesFile.MageTower };
        var placed = new List<ProjectileSpawnerBuilding>();
        for (int i = 0; i < towers; i++)
        {
            var recipe = catalog.Find(kinds[i % kinds.Length])!.GridObjectRecipe!;
            pools!.EnsurePool(recipe);
            var at = new Vector3(i % 7 - 3, 0f, i / 7 % 7 - 3);
            var building = pools.Request<Draggable>(recipe, at, Quaternion.Identity)!;
            building.PlacedPos = at;
            placed.Add(building.GetComponent<ProjectileSpawnerBuilding>()!);
        }
        var rng = new Random(7);
        for (int i = 0; i < enemies; i++)
        {
            float a = rng.NextSingle() * MathF.Tau, r = 4f + rng.NextSingle() * 3f;
            Enemy(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r));
        }

        host.Run(5f);                                        // pools grown to the battle's size
        double working = SpherecastBenchmark.Median(() => host.Step());
        long bytes = SpherecastBenchmark.BytesPerFrame(() => host.Step());
        foreach (var tower in placed) tower.Enabled = false;
        host.Run(2f);                                        // the last shots land
        double idle = SpherecastBenchmark.Median(() => host.Step());

        Console.WriteLine($"towers={towers} enemies={enemies} (median of 15 frames after warm-up)");
        Console.WriteLine($"  frame with the towers at work={working:F3}ms, switched off={idle:F3}ms");
        Console.WriteLine($"buildings towers={towers} enemies={enemies} ms_per_frame={working - idle:F3} bytes_per_frame={bytes}");
        return 0;
    }

    /// <summary>An enemy that stands where it is put, with more hit points than the towers can take in the run.</summary>
    static void Enemy(Vector3 at)
    {
        var go = new GameObject("Enemy");
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<HealthController>().MaxHealth = 1e9f;
        var target = go.AddComponent<TargetableBuilding>();
        target.TargetTag = TargetTag.Enemy;
        target.ObstacleColl = go.AddComponent<SphereColliderComponent>();
        go.SetActive(true);
        target.Health!.SetMaxHealth(1e9f);
    }
}
