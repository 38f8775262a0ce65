using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Interface;

namespace Ramparts.Game.Content.Scenes;

/// <summary>
/// The home screen (scene 1). In the middle the home display: the castle on a patch of the current
/// level's ground with its scenery, and in front of it one troop for every troop type unlocked. Over
/// it the interface, top to bottom: the currency counters, the player's name (the home popups'),
/// the title, then the current level's number over the play button, and the upgrade and settings
/// buttons at the bottom (the home popups', which keep the band below
/// <see cref="PopupButtonsTop"/> and the name's band under the counters to themselves).
/// </summary>
public static class HomeScene
{
    public const string SceneName = "Home";
    public const string PlayButtonName = "Play Button";
    public const string LevelLabelName = "Level Label";
    public const string TitleText = "Ramparts";

    /// <summary>Reference pixels from the bottom of the screen up to which the home popups' buttons stand.</summary>
    public const float PopupButtonsTop = 400f;

    static readonly Vector2 _playSize = new(560, 180);
    const float PlayY = 560f, LevelY = 730f;

    /// <summary>Where the troops stand, one per type in unlock order: in a row before the castle's gate.</summary>
    static readonly Vector3[] _troopPlaces =
    {
        new(-1.35f, 0f, -1.9f), new(-0.45f, 0f, -2.1f), new(0.45f, 0f, -2.1f), new(1.35f, 0f, -1.9f),
    };

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneIndex.Home, SceneName, Build);

    public static void Build()
    {
        var camera = BuildCamera();
        var ground = new GameObject("Ground");
        GroundLooks.Ground(ground, 60f, Palette.DarkGrass);

        var managers = new GameObject("Managers");
        Levels.AddStatus(managers);
        managers.AddComponent<PopupManager>();
        managers.AddComponent<CameraManager>().MainCam = camera;
        managers.AddComponent<GlobalAudioManager>().AutoplayAtStart = Sounds.Get(Sounds.HomeMusic);
        managers.AddComponent<IndicatorManager>().NotificationTemplate = GameEngine.Current.Templates.Get(Badges.TemplateName);

        BuildDisplay();
        BuildInterface();
    }

    static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Palette.DarkGrass;
        // From the south and above, as the levels are seen: the castle's hop along the world's forward axis reads as a hop up the screen.
        go.Transform.Position = new Vector3(0f, 8.4f, -6.6f);
        go.Transform.LookAt(new Vector3(0f, 0.2f, -1.1f));
        return camera;
    }

    /// <summary>The castle, the troops and an environment per level entry, under the home display's manager.</summary>
    static void BuildDisplay()
    {
        var looks = BuildingLooks.Of(GameEngine.Current);
        var display = new GameObject("Level Display");
        var manager = display.AddComponent<LevelDisplayerManager>();
        manager.TroopUpgrade = Upgrades.Catalog?.Troops;

        var castle = BuildingLooks.Pivot(display, "Castle", new Vector3(0f, 0f, 0.3f));
        looks.Castle(BuildingLooks.Pivot(castle, "Mesh", Vector3.Zero));
        manager.CastleTransform = castle.Transform;
        manager.CastleParticle = Effects.Shine(display, 1.2f, count: 28);
        manager.CastleParticle.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.3f);

        var troops = CharacterValuesFile.Troops;
        for (int i = 0; i < troops.Count && i < _troopPlaces.Length; i++)
        {
            var troop = BuildingLooks.Pivot(display, troops[i], _troopPlaces[i]);
            var kind = Enum.Parse<FigureKind>(troops[i]);
            var figure = Figures.Add(troop, kind);
            // Standing at ease, each a moment out of step with the others, turned a little towards the middle.
            figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - _troopPlaces[i].X * 0.25f);
            var values = new MaterialPropertyBlock();
            values.SetFloat(FigureShader.AnimationIndex.Id, FigureShader.IdleClip);
            values.SetFloat(FigureShader.AnimationDuration.Id, 2.2f);
            values.SetFloat(FigureShader.AnimationStartOffset.Id, i * 0.37f);
            figure.SetPropertyBlock(values);
            Effects.Shine(troop, 0.5f);
            manager.Troops.Add(troop);
        }

        var levels = Levels.Catalog?.Values.Count ?? 1;
        for (int entry = 0; entry < levels; entry++) manager.EnvironmentObjects.Add(BuildEnvironment(display, LevelLayouts.For(entry), entry));
    }

    /// <summary>A round patch of the level's grass with a few pieces of its scenery behind and beside the castle.</summary>
    static GameObject BuildEnvironment(GameObject display, LevelLayout layout, int entry)
    {
        var environment = BuildingLooks.Pivot(display, $"Environment {entry} ({layout.Name})", Vector3.Zero);
        var patch = BuildingLooks.Pivot(environment, "Patch", new Vector3(0f, 0.01f, 0f));
        patch.Transform.LocalScale = new Vector3(9f, 1f, 7f);
        var renderer = patch.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Disc;
        renderer.SharedMaterial = new Material(color: layout.Grass) { Name = layout.Name + " Grass" };
        var random = new RandomStream(layout.Seed);
        for (int i = 0; i < 7; i++)
        {
            // Round the back half of the patch, clear of the castle and of the troops in front of it.
            float angle = (-80f + i * 160f / 6f + (float)random.NextDouble() * 10f) * MathF.PI / 180f;
            float distance = 2.6f + (float)random.NextDouble() * 0.9f;
            var piece = BuildingLooks.Pivot(environment, "Scenery", new Vector3(MathF.Sin(angle) * distance * 1.25f, 0f, MathF.Cos(angle) * distance));
            SceneryLooks.Build(piece, layout.Near[i % layout.Near.Length], 0.7f + (float)random.NextDouble() * 0.3f, (float)random.NextDouble() * 360f);
        }
        return environment;
    }

    static void BuildInterface()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = InterfaceParts.ScreenCanvas("Home Canvas");
        GameEngine.Current.Templates.Instantiate(CurrencyBar.TemplateName, canvas.Transform);

        var title = InterfaceParts.Element("Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(900, 170), new Vector2(0, -420));
        InterfaceParts.Text("Text", title, TitleText, 140f, Palette.Gold);

        var level = InterfaceParts.Panel(LevelLabelName, canvas.Transform, new Vector2(0.5f, 0f), new Vector2(420, 110), new Vector2(0, LevelY), Palette.Panel, 40f);
        var levelText = InterfaceParts.Text("Text", level.Transform, "", 64f, Palette.Text);
        level.GameObject.AddComponent<CurrentLevelText>().Label = levelText;

        var play = InterfaceParts.TextButton(PlayButtonName, canvas.Transform, Vector2.Zero, _playSize, "Play", Palette.Gold, Palette.Panel.WithAlpha(1f));
        var playRect = play.GameObject.RectTransform!;
        playRect.AnchorMin = playRect.AnchorMax = new Vector2(0.5f, 0f);
        playRect.AnchoredPosition = new Vector2(0, PlayY);
        play.GameObject.AddComponent<LevelStartController>();

        HomePopups.Place(canvas.Transform);
        Raids.Place(canvas.Transform);
    }
}
