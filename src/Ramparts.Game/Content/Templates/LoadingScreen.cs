using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The screen that covers every change of scene, carrying the persistent <see cref="SceneLoader"/>:
/// deep navy over everything, the game's title in gold and a gold bar that fills as the scene loads.
/// </summary>
public static class LoadingScreen
{
    public const string ObjectName = "Scene Loader";
    public const string Title = "Ramparts";
    /// <summary>Over every scene's interface, under the line that says progress cannot be saved.</summary>
    public const int SortingOrder = short.MaxValue - 1;
    /// <summary>Fast enough to be opaque, and so to hold presses back, before the scene starts to change.</summary>
    const float FadeSmoothing = 25f;

    static readonly Vector2 _barSize = new(720, 56);
    const float BarInset = 8f;

    /// <summary>Builds the loading screen, hidden, and its loader, which keeps it through every scene load.</summary>
    public static SceneLoader Create(GameEngine engine)
    {
        SceneLoader loader = null!;
        engine.Build(() => loader = Build());
        return loader;
    }

    /// <summary>The loading screen and its loader, made as part of the build under way (the entry scene's).</summary>
    public static SceneLoader Build()
    {
        var root = InterfaceParts.ScreenCanvas(ObjectName, SortingOrder);
        root.AddComponent<CanvasGroup>();
        var fade = root.AddComponent<CanvasVisibilityController>();
        fade.StartHidden = true;
        // Real time: a load may start while the game is paused.
        fade.Alpha = new BlendableFloat(0f, 0f, FadeSmoothing, useUnscaledTime: true);

        Backdrop(root.Transform);
        var track = InterfaceParts.Panel("Progress Bar", root.Transform, new Vector2(0.5f, 0.42f), _barSize, Vector2.Zero, Palette.Track, _barSize.Y / 2f);
        var fill = InterfaceParts.Panel("Fill", track.Transform, new Vector2(0.5f), _barSize - new Vector2(2 * BarInset), Vector2.Zero, Palette.Gold, 0f);
        fill.Sprite = ContentSprites.Bar;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var loader = root.AddComponent<SceneLoader>();
        loader.ProgressFill = fill;
        loader.LoadingPriority = LoadingPriority.High;
        return loader;
    }

    /// <summary>The deep navy cover with the title, as the loading screen and the entry scene show it.</summary>
    public static void Backdrop(Transform parent)
    {
        InterfaceParts.Cover("Background", parent, Palette.LoadingBackground);
        var title = InterfaceParts.Element("Title", parent, new Vector2(0.5f, 0.58f), new Vector2(1000, 240));
        InterfaceParts.Text("Text", title, Title, 150f, Palette.Gold);
    }
}
