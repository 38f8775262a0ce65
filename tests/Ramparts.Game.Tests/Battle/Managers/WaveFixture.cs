using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.DataAssets;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Tests.Battle.Managers;

/// <summary>
/// A level for wave tests: pools, the target registry, the end popups' stand-ins and a wave manager
/// at the origin with the spawn circle of the game (9 to 14), on a data folder of its own (or a
/// given one, to play a run again), on a window of its own size. Enemies stand where they spawn
/// and do nothing. Frames are 1/64 s, so times are exact.
/// </summary>
sealed class WaveFixture : IDisposable
{
    public const float Frame = 1f / 64f;
    public const int ObstacleLayer = 10;

    public readonly TestGame Game;
    public WaveManager Waves = null!;
    public PoolingManager Pools = null!;
    public WinPopup Win = null!;
    public FailPopup Fail = null!;
    /// <summary>Every enemy spawned since the scene opened, with the scaled time and the place it appeared at.</summary>
    public readonly List<(CharacterPoolable Enemy, float Time, Vector3 Position)> Spawned = new();
    public readonly List<string> Events = new();
    int _templates;

    public WaveFixture(string? folder = null, bool development = false, int screenWidth = 540, int screenHeight = 960)
    {
        Game = new TestGame(folder: folder, development: development, frameTime: Frame, screenWidth: screenWidth, screenHeight: screenHeight);
        Game.Engine.Clock.FixedDeltaTime = Frame;
    }

    public HeadlessHost Host => Game.Host;
    public float Now => Game.Engine.Clock.Time;
    public string? Folder => Game.DataFolder;

    /// <summary>
    /// An enemy type: a character that stands still and attacks nothing; a bare one is only a pooled
    /// object with health, no body, no target, nothing the engine pays for when it comes out.
    /// </summary>
    public EnemyPoolRecipe Enemy(int startingPoolSize = 0, bool bare = false)
    {
        string name = "Enemy " + ++_templates;
        var template = Game.Engine.Templates.Register(name, bare ? Bare : () => CombatFixture.BuildCharacter(new CharacterTraits { Attack = "none", MaxHealth = 1f }));
        return new EnemyPoolRecipe { Name = name, PoolableTemplate = template, StartingPoolSize = startingPoolSize };

        static GameObject Bare()
        {
            var go = new GameObject("Bare Enemy");
            go.AddComponent<CharacterPoolable>();
            go.AddComponent<HealthController>();
            return go;
        }
    }

    /// <summary>Opens the level with <paramref name="spawner"/>'s waves and runs its first frame.</summary>
    public WaveManager Open(WaveSchedule? spawner, Action<WaveManager>? setup = null, Action? scenery = null)
    {
        Spawned.Clear();
        Events.Clear();
        Game.LoadScene(() =>
        {
            Pools = new GameObject("PoolingManager").AddComponent<PoolingManager>();
            new GameObject("TargetDetectionManager").AddComponent<TargetDetectionManager>();
            Win = new GameObject("Win Popup").AddComponent<WinPopup>();
            Fail = new GameObject("Fail Popup").AddComponent<FailPopup>();
            scenery?.Invoke();
            Waves = new GameObject("WaveManager").AddComponent<WaveManager>();
            Waves.Schedule = spawner;
            Waves.ObstacleLayerMask = 1 << ObstacleLayer;
            setup?.Invoke(Waves);
        });
        Waves.WaveStartedEvent += () => Events.Add("started " + Waves.GetWaveIndex());
        Waves.WaveFinishedEvent += () => Events.Add("finished, next " + Waves.GetWaveIndex());
        Waves.StageFinishedEvent += () => Events.Add("stage finished");
        Waves.EnemySpawnedEvent += enemy => Spawned.Add((enemy, Now, enemy.Transform.Position));
        Host.Step();
        return Waves;
    }

    /// <summary>Starts the next wave and returns the scaled time it started at.</summary>
    public float StartWave()
    {
        Waves.StartWave();
        return Now;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));

    public int EnemiesAlive => TargetDetectionManager.Instance!.GetTotalTargetCount(TargetTag.Enemy);

    public void KillAll()
    {
        foreach (var (enemy, _, _) in Spawned)
            if (!enemy.InsidePool) enemy.Health!.TakeDamage(1000f, null);
    }

    /// <summary>Four thin walls on the obstacle layer, a square of half-width <paramref name="distance"/> around the centre.</summary>
    public static void Fence(float distance)
    {
        foreach (var (center, size) in new[]
        {
            (new Vector3(0f, 1f, distance), new Vector3(2 * distance, 2f, 0.2f)),
            (new Vector3(0f, 1f, -distance), new Vector3(2 * distance, 2f, 0.2f)),
            (new Vector3(distance, 1f, 0f), new Vector3(0.2f, 2f, 2 * distance)),
            (new Vector3(-distance, 1f, 0f), new Vector3(0.2f, 2f, 2 * distance)),
        })
        {
            var wall = new GameObject("Fence") { Layer = ObstacleLayer };
            wall.Transform.Position = center;
            wall.AddComponent<BoxColliderComponent>().Size = size;
        }
    }

    public static WaveSchedule Level(params Wave[] waves) => new() { Name = "Test Level", Waves = waves.ToList() };

    public static Wave Wave(params EnemySpawner[] spawners) => new() { Spawners = spawners.ToList() };

    public static EnemySpawner Spawner(EnemyPoolRecipe enemy, float health, float speed, params SpawnInfo[] windows) =>
        new() { EnemyRecipe = enemy, Health = health, Speed = speed, Spawns = windows.ToList() };

    public void Dispose() => Game.Dispose();
}
