using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Saving;

/// <summary>
/// One small line at the top of the screen, over whatever scene is open, telling the player that
/// progress cannot be saved, when the engine found its data folder unusable at start or a save
/// found the disk full later. The game goes on; without the line the player would only learn it
/// on the next start.
/// </summary>
public static class SaveProblemNotice
{
    public const string ObjectName = "Save Problem Notice";
    public const string Prefix = "Progress cannot be saved: ";

    sealed class Shown { public Label? Line; }

    /// <summary>Puts the line up now when the data folder has a problem, and later when a save finds one.</summary>
    public static void Watch(GameEngine engine)
    {
        Show(engine);
        engine.Saves.ProblemFound += () => Show(engine);
    }

    /// <summary>Puts the line up (once) when the data folder has a problem; returns its label, or null when saving works.</summary>
    public static Label? Show(GameEngine engine)
    {
        var problem = engine.Saves.Problem;
        if (problem == null) return null;
        var shown = engine.State.Get<Shown>();
        if (shown.Line is { } line && Component.Alive(line)) return line;

        var root = GameObject.CreateUI(ObjectName);
        // Above every scene's own interface, and it lives through scene loads.
        root.AddComponent<Canvas>().SortingOrder = short.MaxValue;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        root.DontDestroyOnLoad();

        var strip = GameObject.CreateUI("Strip", root.Transform);
        var rect = strip.RectTransform!;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-32f, 110f);
        rect.AnchoredPosition = new Vector2(0f, -16f);
        var backdrop = strip.AddComponent<Image>();
        backdrop.Color = new Color(0.45f, 0.08f, 0.08f, 0.85f);
        backdrop.CornerRadius = 16f;
        backdrop.RaycastTarget = false; // presses go to the game beneath

        var text = GameObject.CreateUI("Line", strip.Transform);
        text.RectTransform!.Stretch();
        text.RectTransform.SizeDelta = new Vector2(-32f, -12f);
        var label = text.AddComponent<Label>();
        label.Text = Prefix + problem;
        label.FontSize = 30f;
        label.Bold = false;
        label.RichText = false; // a path is shown as it is
        label.Color = Color.White;
        return shown.Line = label;
    }
}
