using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.GameplayCanvas;
using static Ramparts.Game.Interface.GameplayCanvas.BuildingSpawner;

namespace Ramparts.Game.Tests.Interface;

/// <summary>
/// The tutorial level as the game builds it, driven with the mouse: the card panel at the bottom,
/// the grid in the middle. A run's files can be written before the level opens, to play a resumed
/// run; the panel and the spawner can be set up before their first frame.
/// </summary>
sealed class CardLevel : IDisposable
{
    public readonly TestGame Game;

    public CardLevel(int screenWidth = 540, int screenHeight = 960, string? folder = null, bool development = false)
    {
        Game = new TestGame(screenWidth: screenWidth, screenHeight: screenHeight, folder: folder, development: development);
        RampartsGame.Configure(Game.Engine);
    }

    public HeadlessHost Host => Game.Host;
    public GameEngine Engine => Game.Engine;
    public BuildingCardPanel Panel => BuildingCardPanel.Instance!;
    public BuildingSpawner Spawner => Panel.GetComponent<BuildingSpawner>()!;
    public static GridManager Grid => GridManager.Instance!;
    public ResourceController Gold => ResourceManager.Instance!.GetResource(ResourceType.Gold)!;
    public static BuildingCatalog Catalog => Buildings.Catalog!;

    /// <summary>Writes the run's "Buildings" file, as a run interrupted with these buildings left it.</summary>
    public static void SaveBuildings(params BuildingData[] buildings) =>
        ResumeDataManager.Save(SaveName, new Data { Buildings = buildings.ToList() });

    public void SaveRerolls(int count) => ResumeDataManager.Save(BuildingCardPanel.SaveName, new BuildingCardPanel.Data { TotalRerollCount = count });

    /// <summary>A saved building of the kind <paramref name="id"/> standing on <paramref name="x"/>, <paramref name="z"/> (the centre of its footprint).</summary>
    public static BuildingData Saved(string id, float x, float z, float health = 1000f)
    {
        int index = Catalog.Database.GridObjects.FindIndex(so => so.Name == id);
        return new BuildingData { BuildingPoolIndex = index, BuildingHealth = health, PlacedPos = new Vector3(x, 0f, z) };
    }

    /// <summary>The castle on cells (−1..0, 0..1), two walls in front, two archer towers on the flanks, a mage tower and a gatherer hut: a run built up before it was left.</summary>
    public static BuildingData[] Fortress() =>
    [
        Saved(BuildingValuesFile.MainCastle, -0.5f, 0.5f) with { BuildingPoolIndex = -1 },
        Saved(BuildingValuesFile.Wall, -2f, -2f),
        Saved(BuildingValuesFile.Wall, 1f, -2f),
        Saved(BuildingValuesFile.ArcherTower, -3f, 1f),
        Saved(BuildingValuesFile.ArcherTower, 2f, 0f),
        Saved(BuildingValuesFile.MageTower, 3f, -1f),
        Saved(BuildingValuesFile.GathererHut, 1f, 2f),
    ];

    /// <summary>
    /// Loads the level, lets <paramref name="setup"/> change the panel and spawner before their first
    /// frame, and runs it; as a player who has finished the tutorial plays it, unless <paramref name="tutorial"/>.
    /// </summary>
    public void Open(Action<BuildingCardPanel, BuildingSpawner>? setup = null, bool tutorial = false)
    {
        if (!tutorial) Game.FinishTutorial();
        Engine.Scenes.LoadScene(SceneIndex.TutorialLevel);
        setup?.Invoke(Panel, Spawner);
        Host.Step();
    }

    /// <summary>Starts the level, as the first tap does.</summary>
    public void StartLevel()
    {
        if (!GameManager.Instance!.IsLevelActive) GameManager.Instance.StartGame();
        Host.Step();
    }

    /// <summary>Where a point of the ground is on screen (engine pixels, from the bottom-left).</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 CentreOf(Transform t)
    {
        var rect = (RectTransform)t;
        var c = rect.TransformPoint(new Vector3(rect.Rect.min + rect.Rect.size / 2f, 0f));
        return new Vector2(c.X, c.Y);
    }

    /// <summary>Presses the offered card <paramref name="index"/> where it is on screen, and lets go.</summary>
    public void PressCard(int index) => Host.Tap(CentreOf(Panel.CurrentCards[index].Transform));

    public void PressReroll() => Host.Tap(CentreOf(Panel.RerollButton!.Transform));
    public void PressStart() => Host.Tap(CentreOf(Panel.StartButton!.Transform));

    /// <summary>Holds the finger on the ground at <paramref name="ground"/> for some frames, then lets go.</summary>
    public void Hold(Vector3 ground, int frames = 6)
    {
        Host.PointerDown(ScreenOf(ground));
        Host.Step(frames);
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Presses at the first point and slides through the others, a few frames at each, then lets go.</summary>
    public void Slide(params Vector3[] grounds)
    {
        Host.PointerDown(ScreenOf(grounds[0]));
        Host.Step(3);
        foreach (var g in grounds.Skip(1))
        {
            Host.PointerMove(ScreenOf(g));
            Host.Step(3);
        }
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Places the castle from the first card where its footprint's centre is (−0.5, 0.5), and starts the level.</summary>
    public Draggable PlaceCastle()
    {
        Hold(new Vector3(-0.5f, 0f, 0.5f));
        StartLevel();
        return Spawner.CurrentBuildings.Single(b => b.Kind == Catalog.MainCastle);
    }

    /// <summary>Offers one card of the kind <paramref name="id"/> with <paramref name="uses"/> uses, selected, as the tutorial stages its cards.</summary>
    public BuildingCard Offer(string id, int uses)
    {
        Panel.ClearCards(false, CardHolder.ClearAnimType.Instant);
        var card = Panel.SpawnCard(Catalog.Find(id)!, selectSpawnedCard: true)!;
        card.SetCount(uses);
        return card;
    }

    public static GridCell Cell(int x, int z) => Grid.GetGridCell(new Vector3(x, 0f, z))!;

    public void Dispose() => Game.Dispose();
}
