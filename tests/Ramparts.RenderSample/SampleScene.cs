/*
 * Builds a fixed 3D and interface scene, then reports where its parts should appear so that a
 * drawn frame can be checked against the numbers. Build must run first: it creates the objects and
 * fills the static fields that Describe reads with null-forgiving access. While the engine runs,
 * Driver invokes OnFrame and turns presses on the ground into _groundHit, and ClickCounter raises
 * _clicks. Describe projects the same tables and constants that Build placed things with, so
 * moving an object there moves its expected position too. Engine pixels grow upwards, and Describe
 * flips them to window pixels.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.RenderSample;

/// <summary>
/// A camera over a ground with pure-colour unlit markers and a quad drawn by a shader the scene
/// registers, and a canvas with a panel, a half radial fill, a title, a button that counts clicks
/// and a nested canvas sorted above another root canvas. Presses on the ground are turned into
/// world points through the camera's screen ray.
/// </summary>
public static class SampleScene
{
    /// <summary>
    /// Invoked by Driver at the start of its Update, before input is looked at. Build does not
    /// clear it, so a handler set before Build stays in place.
    /// </summary>
    public static Action? OnFrame;
    /// <summary>
    /// Build places the cubes from this table and Describe projects the same points. The channels
    /// here are 0 or 1, so the truncating cast to bytes in Describe gives exactly 0 or 255.
    /// </summary>
    static readonly (string name, Vector3 at, Color color)[] _markers =
    {
        ("centre", new Vector3(0, 0.3f, 0), new Color(1, 0, 1)),
        ("east", new Vector3(3, 0.3f, 0), new Color(1, 0, 0)),
        ("north", new Vector3(0, 0.3f, 3), new Color(0, 0, 1)),
        ("southwest", new Vector3(-2.5f, 0.3f, -2f), new Color(1, 1, 0)),
    };
    /// <summary>
    /// Lies at height 0, the plane Driver intersects. Describe gives its window position, and a
    /// press there that no interface element covers should bring back roughly (2, 0, -1) as the
    /// ground hit.
    /// </summary>
    public static readonly Vector3 GroundTarget = new(2f, 0f, -1f);

    /// <summary>
    /// Left of "_Split" the material's "_Left", right of it the renderer's "_Right", both plus the
    /// global "_Glow" and times "_Dim", which nothing sets. Two components set "_Right" and
    /// "_Split" on the one renderer, each with a block of its own.
    /// </summary>
    public static readonly ShaderDefinition SplitShader = new("Split",
        BuiltInShaders.Vertex,
        """
        #version 330
        in vec3 fragLocal;
        uniform vec4 _Left;
        uniform vec4 _Right;
        uniform float _Split;
        uniform float _Dim;
        uniform vec4 _Glow;
        out vec4 finalColor;
        void main()
        {
            vec3 c = (fragLocal.x + 0.5 < _Split ? _Left.rgb : _Right.rgb) * _Dim + _Glow.rgb;
            finalColor = vec4(c, 1.0);
        }
        """,
        ShaderInput.Color("_Left", Color.Black),
        ShaderInput.Color("_Right", Color.Black),
        ShaderInput.Float("_Split", 0.5f),
        ShaderInput.Float("_Dim", 1f),
        ShaderInput.Color("_Glow", Color.Black, ShaderInputScope.Global));

    /// <summary>
    /// Raised 0.02 above the ground at height 0, so the two flat surfaces do not fight for the same
    /// depth.
    /// </summary>
    static readonly Vector3 _splitCentre = new(-1.5f, 0.02f, 1.8f);
    /// <summary>
    /// Used both as the quad's scale and to place the samples. For u = 0.15 the offset is (0.15 -
    /// 0.5) * 2.4 = -0.84, so the sample sits at x = -2.34.
    /// </summary>
    const float SplitWidth = 2.4f;
    /// <summary>Across the quad from its left edge (0) to its right (1), and the colour the shader should give there.</summary>
    static readonly (float u, Color color)[] _splitSamples =
    {
        (0.15f, new Color(0, 1, 1)),
        (0.4f, new Color(1, 1, 0)),
        (0.85f, new Color(1, 1, 0)),
    };

    /// <summary>
    /// Unlit swatches drawn as instances of one mesh: each shows the renderer's colour, or its own
    /// "_Second" where its "_Pick" is 1. Every third is mirrored, every fourth turned round; all in
    /// a couple of instanced calls.
    /// </summary>
    public static readonly ShaderDefinition SwatchShader = new("Swatch",
        BuiltInShaders.Vertex,
        """
        #version 330
        uniform vec4 colDiffuse;
        uniform vec4 _Second;
        uniform float _Pick;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(_Pick > 0.5 ? _Second.rgb : colDiffuse.rgb, 1.0);
        }
        """,
        ShaderInput.Color("_Second", Color.Black),
        ShaderInput.Float("_Pick", 0f));

    /// <summary>
    /// Gives 32 swatches. BuildSwatches numbers them row by row, and that index decides colour,
    /// mirroring, turning and which colour is shown.
    /// </summary>
    const int SwatchColumns = 8, SwatchRows = 4;
    /// <summary>
    /// Holds each swatch's position and the colour it should show after the pick, not just its
    /// renderer colour. BuildSwatches refills it and Describe reads it.
    /// </summary>
    static readonly List<(Vector3 at, Color color)> _swatches = new();

    /// <summary>One still particle of each shape, in a colour of its own.</summary>
    static readonly (ParticleShape shape, Vector3 at, Color color)[] _particles =
    {
        (ParticleShape.Spot, new Vector3(0.6f, 0.5f, 4.2f), new Color(1, 0.5f, 0)),
        (ParticleShape.Spark, new Vector3(1.5f, 0.5f, 4.2f), new Color(1, 1, 1)),
        (ParticleShape.Ring, new Vector3(2.4f, 0.5f, 4.2f), new Color(0, 1, 1)),
        (ParticleShape.Square, new Vector3(3.3f, 0.5f, 4.2f), new Color(0.5f, 0, 1)),
    };
    /// <summary>
    /// Shared by the particle systems and by Describe, which steps 0.8 * 0.375 = 0.3 from the
    /// centre, inside the radius of 0.4.
    /// </summary>
    const float ParticleSize = 0.8f;

    /// <summary>
    /// Kept so that Describe can measure the elements after layout. They are null until Build has
    /// run. Some are one-unit elements without a graphic that only mark a point to sample.
    /// </summary>
    static RectTransform? _panel, _radial, _button, _title, _stackPoint, _shinePanel, _shineEdge, _glyph, _letters, _questionMarks, _precomposed, _decomposed;
    static int _clicks;
    /// <summary>
    /// World point of the latest press that reached the ground, or null before the first. A press
    /// on the interface leaves the old value standing.
    /// </summary>
    static Vector3? _groundHit;

    public static void Build()
    {
        // The counters are static and would otherwise carry over from an earlier Build.
        _clicks = 0;
        _groundHit = null;
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        // High up and back along negative z, looking down at the origin, so rays through the
        // middle of the view slope downwards and meet the ground.
        camGo.Transform.Position = new Vector3(0, 10, -8);
        camGo.Transform.LookAt(Vector3.Zero);
        camGo.AddComponent<Driver>();

        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(30, 1, 30);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Meshes.Plane;
        gr.SharedMaterial = new Material("Lit", new Color(0.30f, 0.55f, 0.28f));

        foreach (var (name, at, color) in _markers)
        {
            var m = new GameObject("Marker " + name);
            m.Transform.Position = at;
            m.Transform.LocalScale = new Vector3(0.4f);
            var mr = m.AddComponent<MeshRenderer>();
            mr.Mesh = Meshes.Cube;
            mr.SharedMaterial = new Material("Unlit", color);
        }

        // The material below refers to this shader by its name, "Split", so the two strings must
        // stay equal.
        camGo.Engine.Shaders.Register(SplitShader);
        // Declared with global scope in the shader, so it is set here and not on the material.
        // Green is added on both sides: blue on the left becomes cyan, red on the right becomes
        // yellow.
        GlobalShaderValues.SetColor("_Glow", new Color(0, 1, 0));
        var split = new GameObject("Split");
        split.Transform.Position = _splitCentre;
        split.Transform.LocalScale = new Vector3(SplitWidth, 1, 1);
        var sr = split.AddComponent<MeshRenderer>();
        sr.Mesh = Meshes.Plane;
        sr.SharedMaterial = new Material("Split");
        sr.SharedMaterial.SetColor("_Left", new Color(0, 0, 1));
        // Both components must take effect for the samples to match. At u = 0.4 the default split
        // of 0.5 would still show the left colour, while 0.3 shows the right; without the red
        // value that side would be plain green.
        split.AddComponent<SetsOwnValue>().Set = b => b.SetColor("_Right", new Color(1, 0, 0));
        split.AddComponent<SetsOwnValue>().Set = b => b.SetFloat("_Split", 0.3f);

        BuildSwatches(camGo.Engine);
        foreach (var (shape, at, color) in _particles)
        {
            var go = new GameObject(shape + " particle");
            go.Transform.Position = at;
            var ps = go.AddComponent<ParticleSystem>();
            ps.Shape = shape;
            // One particle with no speed and no gravity stays at its start point, and the long
            // lifetime keeps it there, so its projected position holds from frame to frame.
            ps.BurstCount = 1;
            ps.StartSpeed = 0f;
            ps.Gravity = default;
            ps.StartLifetime = 1000f;
            ps.StartSize = ParticleSize;
            ps.ColorOverLife = [color];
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

        // A badge on a canvas nested in the main one but sorted above the overlay canvas.
        var nested = GameObject.CreateUI("Nested Canvas", canvas.Transform);
        nested.RectTransform!.Stretch();
        var nestedCanvas = nested.AddComponent<Canvas>();
        // Lets the nested canvas use its own order of 3 against the overlay's 2. Without it the
        // order set on the next line would not lift the badge above the white square.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 3;
        Element("Badge", nested.Transform, new Vector2(0, 1), new Vector2(160, -420), new Vector2(160, 160))
            .GameObject.AddComponent<Image>().Color = new Color(1, 0, 1);
        var overlay = GameObject.CreateUI("Overlay Canvas");
        overlay.AddComponent<Canvas>().SortingOrder = 2;
        overlay.AddComponent<CanvasScaler>();
        // With centred pivots the badge spans 80 to 240 from the left and this square 160 to 320.
        // They overlap from 160 to 240, and the stack point sits in the middle at 200, so its
        // colour tells which canvas is on top.
        Element("Overlay", overlay.Transform, new Vector2(0, 1), new Vector2(240, -420), new Vector2(160, 160))
            .GameObject.AddComponent<Image>().Color = new Color(1, 1, 1);
        // Where the two overlap, and nothing else is drawn.
        _stackPoint = Element("Stack Point", nested.Transform, new Vector2(0, 1), new Vector2(200, -420), new Vector2(1, 1));

        // A shine halfway across a navy panel: an upright band 60 wide, opaque white along its middle.
        _shinePanel = Element("Shine Panel", canvas.Transform, new Vector2(1, 0.5f), new Vector2(-200, 200), new Vector2(280, 140));
        // Neither panel takes presses: the ground behind them is clicked.
        var shinePanel = _shinePanel.GameObject.AddComponent<Image>();
        (shinePanel.Color, shinePanel.RaycastTarget) = (new Color(0.10f, 0.13f, 0.25f), false);
        var band = GameObject.CreateUI("Shine", _shinePanel);
        band.RectTransform!.Stretch();
        var shine = band.AddComponent<Shine>();
        (shine.Progress, shine.Slant, shine.BandWidth, shine.Color) = (0.5f, 0f, 60f, Color.White);
        // The panel is 280 wide, so this point is 140 - 30 = 110 from the middle, well outside the
        // band's half width of 30. It samples the panel beside the shine.
        _shineEdge = Element("Shine Edge", _shinePanel, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(1, 1));
        // A shine resting off its panel, and an "O" drawn after it.
        _glyph = Element("Glyph Panel", canvas.Transform, new Vector2(1, 0.5f), new Vector2(-200, -120), new Vector2(200, 160));
        var glyphPanel = _glyph.GameObject.AddComponent<Image>();
        (glyphPanel.Color, glyphPanel.RaycastTarget) = (new Color(0.10f, 0.13f, 0.25f), false);
        var resting = GameObject.CreateUI("Resting Shine", _glyph);
        resting.RectTransform!.Stretch();
        resting.AddComponent<Shine>().Progress = 2f;
        // Created after the resting shine under the same parent, which is what puts it later in
        // drawing order. Keep these two in this sequence.
        var letter = GameObject.CreateUI("Letter", _glyph);
        letter.RectTransform!.Stretch();
        var o = letter.AddComponent<Label>();
        (o.Text, o.FontSize) = ("O", 120);

        // Greek and Cyrillic letters above as many question marks, on navy, at the bottom.
        _letters = TextPanel(canvas.Transform, "Letters", "Ωμέγα Жук", new Vector2(0.5f, 0), new Vector2(50, 200), new Vector2(520, 100), 70);
        // Matches the panel above in size, font size and grouping of five and three characters. If
        // the letters were drawn as question marks, the two panels would look alike.
        _questionMarks = TextPanel(canvas.Transform, "Question Marks", "????? ???", new Vector2(0.5f, 0), new Vector2(50, 90), new Vector2(520, 100), 70);
        // The same words with their accents as letters of their own and as combining marks, on the left.
        _precomposed = TextPanel(canvas.Transform, "Precomposed", "Jördis Čech", new Vector2(0, 0.5f), new Vector2(250, 40), new Vector2(460, 120), 56);
        // "o" is followed by U+0308 and "C" by U+030C, so this string has two more characters than
        // the precomposed one but should read the same. Size and font size are equal so that the
        // two boxes can be compared.
        _decomposed = TextPanel(canvas.Transform, "Decomposed", "Jo\u0308rdis C\u030Cech", new Vector2(0, 0.5f), new Vector2(250, -100), new Vector2(460, 120), 56);
    }

    /// <summary>
    /// Returns the background's rectangle, not the text's, so Describe's box covers the whole
    /// panel. The background ignores presses.
    /// </summary>
    static RectTransform TextPanel(Transform canvas, string name, string text, Vector2 anchor, Vector2 at, Vector2 size, float fontSize)
    {
        var rect = Element(name, canvas, anchor, at, size);
        var panel = rect.GameObject.AddComponent<Image>();
        (panel.Color, panel.RaycastTarget) = (new Color(0.10f, 0.13f, 0.25f), false);
        // The text gets a child object of its own, stretched over the panel, so it is drawn on top
        // of the background.
        var line = GameObject.CreateUI("Text", rect);
        line.RectTransform!.Stretch();
        var label = line.AddComponent<Label>();
        (label.Text, label.FontSize) = (text, fontSize);
        return rect;
    }

    static void BuildSwatches(GameEngine engine)
    {
        engine.Shaders.Register(SwatchShader);
        // One material and one mesh serve all the swatches, and the differences travel in property
        // blocks. A material for each swatch would stand in the way of drawing them as instances.
        var material = new Material("Swatch") { Name = "Swatch" };
        _swatches.Clear();
        for (int row = 0; row < SwatchRows; row++)
            for (int column = 0; column < SwatchColumns; column++)
            {
                int i = row * SwatchColumns + column;
                // Steps of 0.43 and 0.42 against a size of 0.26 leave ground visible between
                // swatches. The height of 0.01 keeps them just above it.
                var at = new Vector3(-1.7f + column * 0.43f, 0.01f, -2.95f - row * 0.42f);
                var go = new GameObject("Swatch " + i);
                go.Transform.Position = at;
                // A negative x scale mirrors the quad and reverses its winding. Indices 0, 12 and
                // 24 are mirrored and also turned; the half turn about the vertical axis keeps the
                // face upwards. Neither changes the flat colour expected.
                go.Transform.LocalScale = new Vector3(i % 3 == 0 ? -0.26f : 0.26f, 1f, 0.26f);
                if (i % 4 == 0) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = Meshes.Plane;
                renderer.SharedMaterial = material;
                // Distinct colours from the channels 0, 1/2 and 1.
                var own = new Color(i % 3 / 2f, i / 3 % 3 / 2f, i / 9 % 3 / 2f);
                // For i = 5 the own colour is (1, 0.5, 0) and this one is (0, 0.5, 0). As 5 is
                // odd, the second is shown and recorded.
                var second = new Color(1f - own.R, 1f - own.G, own.B);
                bool pick = i % 2 == 1;
                var block = new MaterialPropertyBlock();
                // This is the value the shader reads as colDiffuse. "_Second" and "_Pick" are the
                // shader's own inputs, and their names must match its declarations.
                block.SetColor(Material.ColorId, own);
                block.SetColor("_Second", second);
                block.SetFloat("_Pick", pick ? 1f : 0f);
                renderer.SetPropertyBlock(block);
                _swatches.Add((at, pick ? second : own));
            }
    }

    /// <summary>
    /// Both anchors are the same point, so the size is the element's own and does not stretch with
    /// the parent. The position is an offset from that point with y upwards: anchor (1, 0) with
    /// (-200, 200) is 200 in from the right and 200 up.
    /// </summary>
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
        // Engine pixels have their origin at the bottom, so y is subtracted from the display
        // height: at height 1000, y = 200 becomes 800.
        double[] Window(Vector3 enginePixel) => new double[] { enginePixel.X, h - enginePixel.Y };
        // Left, top, right and bottom.
        double[] Box(RectTransform rt)
        {
            // Corners 0 and 2 are diagonal opposites. Flipping y swaps which is higher, so the
            // minimum and maximum put the edges back in order.
            Span<Vector3> c = stackalloc Vector3[4];
            rt.GetWorldCorners(c);
            var (a, b) = (Window(c[0]), Window(c[2]));
            return new[] { Math.Min(a[0], b[0]), Math.Min(a[1], b[1]), Math.Max(a[0], b[0]), Math.Max(a[1], b[1]) };
        }
        double[] Centre(RectTransform rt)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rt.GetWorldCorners(c);
            return Window((c[0] + c[2]) / 2f);
        }
        // Half channels are treated in two ways: swatches round 127.5 to 128, while particles
        // truncate it to 127, so compare colours with a tolerance. The radial's width is
        // multiplied by its world scale to include the canvas scaling. Build itself adds 38 mesh
        // renderers: the ground, 4 markers, the split quad and 32 swatches.
        return new Dictionary<string, object?>
        {
            ["markers"] = _markers.Select(m => new Dictionary<string, object?>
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
            ["split"] = _splitSamples.Select(p => new Dictionary<string, object?>
            {
                ["u"] = p.u,
                ["rgb"] = new[] { (int)(p.color.R * 255), (int)(p.color.G * 255), (int)(p.color.B * 255) },
                ["at"] = Window(cam.WorldToScreenPoint(_splitCentre + new Vector3((p.u - 0.5f) * SplitWidth, 0, 0))),
            }).ToList(),
            ["swatches"] = _swatches.Select(p => new Dictionary<string, object?>
            {
                ["rgb"] = new[] { (int)MathF.Round(p.color.R * 255), (int)MathF.Round(p.color.G * 255), (int)MathF.Round(p.color.B * 255) },
                ["at"] = Window(cam.WorldToScreenPoint(p.at)),
            }).ToList(),
            ["meshRenderers"] = engine.DrawView.Meshes.Length,
            ["particles"] = _particles.Select(p => new Dictionary<string, object?>
            {
                ["shape"] = p.shape.ToString(),
                ["rgb"] = new[] { (int)(p.color.R * 255), (int)(p.color.G * 255), (int)(p.color.B * 255) },
                ["at"] = Window(cam.WorldToScreenPoint(p.at)),
                // Three quarters of the way out, across the screen: on a ring's band.
                ["band"] = Window(cam.WorldToScreenPoint(p.at + cam.Transform.Right * (ParticleSize * 0.375f))),
            }).ToList(),
            ["stackPoint"] = Centre(_stackPoint!),
            ["shineMiddle"] = Centre(_shinePanel!),
            ["shineEdge"] = Centre(_shineEdge!),
            ["glyph"] = Centre(_glyph!),
            ["letters"] = Box(_letters!),
            ["questionMarks"] = Box(_questionMarks!),
            ["precomposed"] = Box(_precomposed!),
            ["decomposed"] = Box(_decomposed!),
            ["stackHit"] = engine.InterfaceHitTest(StackPointScreen())?.Name,
            ["clicks"] = _clicks,
            ["groundHit"] = _groundHit is { } g ? new[] { g.X, g.Y, g.Z } : null,
        };
    }

    /// <summary>
    /// Stays in engine pixels without the flip, because InterfaceHitTest is given touch positions
    /// in that same space by Driver.
    /// </summary>
    static Vector2 StackPointScreen()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        _stackPoint!.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>Sets values of its own on the object's renderer, in a block no other component touches.</summary>
    sealed class SetsOwnValue : Component
    {
        public Action<MaterialPropertyBlock>? Set;

        /// <summary>
        /// Build assigns Set after AddComponent returns, so this relies on Start running later.
        /// With Set still null an empty block would be applied. The object must also have a
        /// MeshRenderer.
        /// </summary>
        protected override void Start()
        {
            var block = new MaterialPropertyBlock();
            Set?.Invoke(block);
            GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        }
    }

    sealed class ClickCounter : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData data) => _clicks++;
    }

    sealed class Driver : Component
    {
        protected override void Update()
        {
            // Comes before the early returns, so the callback runs in frames without a touch as
            // well.
            OnFrame?.Invoke();
            // Looks at the first touch alone, and just in the frame it begins, so holding or
            // dragging does not record more hits.
            if (Input.TouchCount == 0 || Input.GetTouch(0).Phase != TouchPhase.Began) return;
            var pos = Input.GetTouch(0).Position;
            // A press on an interface element belongs to that element. Panels with RaycastTarget
            // off let it through to the ground.
            if (GameEngine.Current.InterfaceHitTest(pos) != null) return;
            var ray = Camera.Main!.ScreenPointToRay(pos);
            // Solves origin.Y + t * direction.Y = 0: from height 10 with direction -0.8, t is
            // 12.5. Level or rising rays are skipped, as they would divide by almost zero or meet
            // the plane behind the camera. The plane has no edge, so a point beyond the ground
            // mesh counts too.
            if (ray.Direction.Y < -1e-4f) _groundHit = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        }
    }
}
