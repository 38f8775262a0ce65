using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Content.Scenes.Demos;

/// <summary>
/// The home screen's small popups on their own, placed as the home screen places them: the
/// currency counters, the player's name label, the upgrade and settings buttons and their popups,
/// the toast, and the raid button with its popups. A scene to try the player's name, the settings and the upgrades in the window.
/// </summary>
public static class ProfileScene
{
    public const string SceneName = "Profile and Upgrades";

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneIndex.Profile, SceneName, Build);

    public static void Build()
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraGo.AddComponent<Camera>().BackgroundColor = Palette.LoadingBackground;
        cameraGo.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraGo.Transform.LookAt(Vector3.Zero);

        var managers = new GameObject("Managers");
        managers.AddComponent<PopupManager>();
        managers.AddComponent<GlobalAudioManager>().AutoplayAtStart = Sounds.Get(Sounds.HomeMusic);
        managers.AddComponent<IndicatorManager>().NotificationTemplate = GameEngine.Current.Templates.Get(Badges.TemplateName);

        var canvas = InterfaceParts.ScreenCanvas("Home Canvas");
        GameEngine.Current.Templates.Instantiate(CurrencyBar.TemplateName, canvas.Transform);
        HomePopups.Place(canvas.Transform);
        Raids.Place(canvas.Transform);
    }
}
