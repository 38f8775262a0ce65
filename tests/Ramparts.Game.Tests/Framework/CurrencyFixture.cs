using System.Numerics;
using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Tests.Framework;

/// <summary>
/// A scene with a camera over the origin and a bar of currency counters, as a level has: gold
/// (starting at 100) and gems (starting at 0), each an icon with an amount label under it and a
/// count text, under the scene's <see cref="ResourceManager"/>.
/// </summary>
public sealed class CurrencyFixture : IDisposable
{
    public const int GoldStart = 100;
    public const string FileName = "Resources.orvix";

    public CurrencyFixture(TestGame? game = null, Action<RectTransform>? extra = null)
    {
        Game = game ?? new TestGame();
        _extra = extra;
        Game.LoadScene(Build);
        Game.Host.Step();
    }

    readonly Action<RectTransform>? _extra;
    public TestGame Game { get; }
    public GameEngine Engine => Game.Engine;
    public HeadlessHost Host => Game.Host;
    public ResourceManager Manager => ResourceManager.Instance!;
    public ResourceController Gold => Manager.GetResource(ResourceType.Gold)!;
    public ResourceController Gems => Manager.GetResource(ResourceType.Diamond)!;

    /// <summary>Writes of save files asked for so far (every one here is of "Resources").</summary>
    public long Writes => Engine.Saves.RequestedCount;

    /// <summary>The amounts in the file once every pending write has landed, by key.</summary>
    public Dictionary<string, int> Saved(bool flush = true)
    {
        if (flush) Engine.Saves.Flush();
        return ReadFile(Game.PathOf(FileName));
    }

    public static Dictionary<string, int> ReadFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("data").EnumerateArray()
            .ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("value").GetInt32());
    }

    /// <summary>The copies of a counter's icon flying about (the icon's siblings of the same name).</summary>
    public static List<RectTransform> Copies(ResourceController counter) =>
        counter.ResourceIcon!.Parent!.Children.Where(c => c != counter.ResourceIcon && c.Name == counter.ResourceIcon.Name)
            .Cast<RectTransform>().ToList();

    public void Dispose() => Game.Dispose();

    void Build()
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraGo.AddComponent<Camera>();
        cameraGo.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraGo.Transform.LookAt(Vector3.Zero);
        new GameObject("CameraManager").AddComponent<CameraManager>().MainCam = camera;

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var bar = GameObject.CreateUI("Bar", canvas.Transform);
        bar.RectTransform!.Stretch();
        bar.AddComponent<ResourceManager>();
        Counter(bar.Transform, ResourceType.Gold, GoldStart, new Vector2(250f, -100f));
        Counter(bar.Transform, ResourceType.Diamond, 0, new Vector2(830f, -100f));
        _extra?.Invoke(bar.RectTransform!);
    }

    public static ResourceController Counter(Transform parent, ResourceType type, int startingCount, Vector2 topPosition)
    {
        var panel = GameObject.CreateUI(type + " Counter", parent);
        var rect = panel.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(300f, 110f);
        rect.AnchoredPosition = topPosition;
        var icon = GameObject.CreateUI("Icon", panel.Transform).RectTransform!;
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.SizeDelta = new Vector2(90f);
        icon.AnchoredPosition = new Vector2(60f, 0f);
        icon.GameObject.AddComponent<Image>().Sprite = SpriteFactory.Circle(8, type + " icon");
        var amount = GameObject.CreateUI("Amount", icon);
        amount.AddComponent<Label>().Text = "left by a designer";
        var count = GameObject.CreateUI("Count", panel.Transform);
        count.RectTransform!.Stretch();
        var controller = panel.AddComponent<ResourceController>();
        controller.ResourceType = type;
        controller.StartingCount = startingCount;
        controller.ResourceIcon = icon;
        controller.ResourceCountText = count.AddComponent<Label>();
        return controller;
    }
}
