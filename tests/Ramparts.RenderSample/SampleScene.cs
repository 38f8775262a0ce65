using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.RenderSample;

/// <summary>
/// A camera over a ground with pure-colour unlit markers, and a canvas with a panel, a half
/// radial fill, a title and a button that counts clicks. Presses on the ground are turned into
/// world points through the camera's screen ray.
/// </summary>
public static class SampleScene
{
    public static Action? OnFrame;
    static readonly (string name, Vector3 at, Color color)[] Markers =
    {
        ("centre", new Vector3(0, 0.3f, 0), new Color(1, 0, 1)),
        ("east", new Vector3(3, 0.3f, 0), new Color(1, 0, 0)),
        ("north", new Vector3(0, 0.3f, 3), new Color(0, 0, 1)),
        ("southwest", new Vector3(-2.5f, 0.3f, -2f), new Color(1, 1, 0)),
    };
    public static readonly Vector3 GroundTarget = new(2f, 0f, -1f);

    static RectTransform? _panel, _radial, _button, _title;
    static int _clicks;
    static Vector3? _groundHit;

    public static void Build()
    {
        _clicks = 0;
        _groundHit = null;
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 10, -8);
        camGo.Transform.LookAt(Vector3.Zero);
        camGo.AddComponent<Driver>();

        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(30, 1, 30);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Meshes.Plane;
        gr.SharedMaterial = new Material("Lit", new Color(0.30f, 0.55f, 0.28f));

        foreach (var (name, at, color) in Markers)
        {
            var m = new GameObject("Marker " + name);
            m.Transform.Position = at;
            m.Transform.LocalScale = new Vector3(0.4f);
            var mr = m.AddComponent<MeshRenderer>();
            mr.Mesh = Meshes.Cube;
            mr.SharedMaterial = new Material("Unlit", color);
        }

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        _panel = Element("Panel", canvas.Transform, new Vector2(0, 0), new Vector2(200, 200), new Vector2(200, 100));
        _panel.GameObject.AddComponent<Image>().Color = new Color(0, 1, 0);
        _radial = Element("Radial", canvas.Transform, new Vector2(1, 0), new Vector2(-200, 200), new Vector2(200, 200));
        var radial = _radial.GameObject.AddComponent<Image>();
        radial.Color = new Color(0, 1, 1);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.5f;
        _title = Element("Title", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 160));
        var title = _title.GameObject.AddComponent<Label>();
        title.Text = "Ramparts <sprite name=Nothing>";
        title.FontSize = 110;
        _button = Element("Button", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(300, 150));
        var b = _button.GameObject.AddComponent<Image>();
        b.Color = new Color(0.10f, 0.13f, 0.25f, 0.92f);
        b.CornerRadius = 30;
        _button.GameObject.AddComponent<ClickCounter>();
    }

    static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Where everything should be on screen, in raylib's window pixels (top-left origin), and the presses seen.</summary>
    public static Dictionary<string, object?> Describe(GameEngine engine)
    {
        int h = engine.Display.Height;
        var cam = Camera.Main!;
        double[] Window(Vector3 enginePixel) => new double[] { enginePixel.X, h - enginePixel.Y };
        double[] Centre(RectTransform rt)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rt.GetWorldCorners(c);
            return Window((c[0] + c[2]) / 2f);
        }
        return new Dictionary<string, object?>
        {
            ["markers"] = Markers.Select(m => new Dictionary<string, object?>
            {
                ["name"] = m.name,
                ["rgb"] = new[] { (int)(m.color.R * 255), (int)(m.color.G * 255), (int)(m.color.B * 255) },
                ["at"] = Window(cam.WorldToScreenPoint(m.at)),
            }).ToList(),
            ["panel"] = Centre(_panel!),
            ["radial"] = Centre(_radial!),
            ["radialSize"] = _radial!.Size.X * _radial.LossyScale.X,
            ["title"] = Centre(_title!),
            ["button"] = Centre(_button!),
            ["groundTarget"] = Window(cam.WorldToScreenPoint(GroundTarget)),
            ["clicks"] = _clicks,
            ["groundHit"] = _groundHit is { } g ? new[] { g.X, g.Y, g.Z } : null,
        };
    }

    sealed class ClickCounter : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData data) => _clicks++;
    }

    sealed class Driver : Component
    {
        protected override void Update()
        {
            OnFrame?.Invoke();
            if (Input.TouchCount == 0 || Input.GetTouch(0).Phase != TouchPhase.Began) return;
            var pos = Input.GetTouch(0).Position;
            if (GameEngine.Current.InterfaceHitTest(pos) != null) return;
            var ray = Camera.Main!.ScreenPointToRay(pos);
            if (ray.Direction.Y < -1e-4f) _groundHit = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        }
    }
}
