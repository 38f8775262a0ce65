/*
 * Builds five small scenes in code, each for trying one piece of the framework by hand or by eye.
 * Every builder calls Stage first, because it creates the camera, the managers and the canvas
 * whose transform the captions and panels hang on, and then adds its own objects through the
 * shared helpers. What moves without input is driven by the private components at the end: Spinner
 * and Sweeper work out a pose from the clock each frame, while MaterialShow loops through timed
 * effects on the overriders that BuildMaterials hands it.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.TestScenes;

namespace Ramparts.Game.Content.Scenes.Demos;

/// <summary>
/// The framework's test scenes, each showing one piece at work (not part of the game's road):
/// 80 a walker steered by dragging; 81 the gizmo markers (drawn in development builds only, so
/// open it with --dev); 82 a live read-out of the touch input; 83 a sphere overlap query that
/// recolours what it touches as it sweeps; 84 the toon material utilities (fades, pulses, tint,
/// outline) in an ambiance, with a safe-area panel whose buttons pause and resume time.
/// </summary>
public static class TestScenes
{
    public const string PauseButtonName = "Pause Time", ResumeButtonName = "Resume Time";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(SceneIndex.WalkerTest, "Walker Test", BuildWalker);
        engine.Scenes.Register(SceneIndex.GizmoTest, "Gizmo Test", BuildGizmos);
        engine.Scenes.Register(SceneIndex.InputTest, "Input Test", BuildInputReadout);
        engine.Scenes.Register(SceneIndex.OverlapTest, "Overlap Test", BuildOverlaps);
        engine.Scenes.Register(SceneIndex.MaterialTest, "Material Test", BuildMaterials);
    }

    /// <summary>Camera, light ground, the input managers and a full-screen touch surface on a canvas.</summary>
    static Transform Stage(Color background)
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraGo.AddComponent<Camera>();
        camera.BackgroundColor = background;
        cameraGo.Transform.Position = new Vector3(0f, 9f, -8f);
        cameraGo.Transform.LookAt(new Vector3(0f, 0f, 1f));
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("InputManager").AddComponent<InputManager>();
        new GameObject("CameraManager").AddComponent<CameraManager>().MainCam = camera;
        new GameObject("EventSystem").AddComponent<EventSystem>().GameObject.AddComponent<EventSystemDeduplicator>();
        var ground = new GameObject("Ground");
        GroundLooks.Ground(ground, 14f);

        var canvas = InterfaceParts.ScreenCanvas("Canvas");
        var surface = GameObject.CreateUI("Touch Area", canvas.Transform);
        surface.RectTransform!.Stretch();
        var image = surface.AddComponent<Image>();
        // The clear colour keeps the stretched image out of sight, while the raycast flag still
        // lets it take touches over the whole canvas.
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        surface.AddComponent<TouchSurface>();
        return canvas.Transform;
    }

    static MeshRenderer Shape(string name, Mesh mesh, Vector3 position, Color color, Transform? parent = null, float scale = 1f)
    {
        var go = new GameObject(name);
        // Parented before the position and scale are set, so both count in the parent's space.
        // With no parent the object sits at the scene's root and the same numbers are world
        // values.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(scale);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Each shape gets a material of its own, so changing one shape's material leaves the
        // others as they are.
        renderer.SharedMaterial = ToonShader.CreateMaterial(color);
        return renderer;
    }

    static void Caption(Transform canvas, string text)
    {
        var rect = InterfaceParts.Element("Caption", canvas, new Vector2(0.5f, 0.93f), new Vector2(1000, 120));
        // Not a raycast target, so a drag that starts on the caption is not caught by the text.
        InterfaceParts.Text("Text", rect, text, 44f, Palette.Text).RaycastTarget = false;
    }

    static void BuildWalker()
    {
        var canvas = Stage(Palette.Grass);
        Caption(canvas, "Drag to steer the walker");
        var walker = Shape("Walker", Meshes.Capsule, new Vector3(0f, 0.5f, 0f), Palette.Roof);
        // A child of the walker, so it turns along and shows which way the capsule faces. The
        // quarter turn about X lays the cone's upright axis along +Z, the side it is placed on.
        Shape("Nose", Meshes.Cone, new Vector3(0f, 0.2f, 0.45f), Palette.Gold, walker.Transform, 0.35f).Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        walker.GameObject.AddComponent<SimpleController>();
    }

    static void BuildGizmos()
    {
        var canvas = Stage(Palette.DarkGrass);
        Caption(canvas, GameEngine.Current.App.IsDevelopmentBuild ? "Gizmos: axes, circle, parabola, markers" : "Gizmos show in development builds (--dev)");
        var tester = new GameObject("Gizmo Tester").AddComponent<GizmoTester>();
        tester.Transform.Position = new Vector3(0f, 0.05f, 1f);
        var a = new GameObject("From");
        a.Transform.SetParent(tester.Transform, false);
        a.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        var b = new GameObject("To");
        b.Transform.SetParent(tester.Transform, false);
        b.Transform.LocalPosition = new Vector3(3f, 0f, 1f);
        // Sits on the tester itself, so the two child points are carried round with it, each
        // keeping its local offset.
        tester.GameObject.AddComponent<Spinner>();
    }

    static void BuildInputReadout()
    {
        var canvas = Stage(Palette.LoadingBackground);
        var panel = InterfaceParts.Panel("Read-out", canvas, new Vector2(0.5f, 0.55f), new Vector2(900, 1100), Vector2.Zero, Palette.Panel, 32f);
        var text = InterfaceParts.Text("Info", panel.Transform, "", 40f, Palette.Text);
        // Plain text, so characters that look like markup are shown as they are written.
        text.RichText = false;
        text.Alignment = TextAlignment.TopLeft;
        text.RectTransform!.SizeDelta = new Vector2(-60f, -60f);
        panel.GameObject.AddComponent<InputTestInfoCanvas>().InfoText = text;
        Caption(canvas, "Touch and drag anywhere");
    }

    static void BuildOverlaps()
    {
        var canvas = Stage(Palette.Grass);
        Caption(canvas, "The sphere recolours what it touches");
        // Seven columns by five rows make 35 posts. Cubes of 0.7 set 1.1 apart leave gaps of 0.4,
        // and the height of 0.35 puts their undersides at zero.
        for (int x = -3; x <= 3; x++)
        for (int z = -1; z <= 3; z++)
        {
            var post = Shape($"Post {x} {z}", Meshes.Cube, new Vector3(x * 1.1f, 0.35f, z * 1.1f), Palette.Stone, scale: 0.7f);
            // Shape adds only a renderer; the collider is what gives the overlap query something
            // to find.
            post.GameObject.AddComponent<BoxColliderComponent>();
        }
        var sweeper = new GameObject("Overlap Tester");
        var tester = sweeper.AddComponent<OverlapTester>();
        tester.Material = ToonShader.CreateMaterial(Palette.Gold);
        // Shows where the sweeper is. It has no collider, so the marker itself is not among the
        // things the query can touch.
        Shape("Marker", Meshes.Sphere, Vector3.Zero, Palette.Magic, sweeper.Transform, 0.4f);
        sweeper.AddComponent<Sweeper>();
    }

    static void BuildMaterials()
    {
        var canvas = Stage(Palette.Grass);
        Ambiances.Apply(new GameObject("Ambiance").AddComponent<AmbianceManager>(), Ambiances.ForLevel(4));
        var timer = new GameObject("TimerManager").AddComponent<TimerManager>();

        var safe = GameObject.CreateUI("Safe Area", canvas);
        safe.RectTransform!.Stretch();
        safe.AddComponent<NotchSafeArea>().TopSafeAreaOffset = 40f;
        var caption = InterfaceParts.Element("Caption", safe.Transform, new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -90));
        InterfaceParts.Text("Text", caption, "Fade, pulse, tint and outline", 44f, Palette.Text);
        var pause = InterfaceParts.TextButton(PauseButtonName, safe.Transform, Vector2.Zero, new Vector2(300, 110), "Pause", Palette.ButtonNavy, Palette.Text);
        // The panel colour is copied with full alpha, so the label is opaque whatever alpha the
        // palette entry has.
        var resume = InterfaceParts.TextButton(ResumeButtonName, safe.Transform, Vector2.Zero, new Vector2(300, 110), "Resume", Palette.Gold, Palette.Panel with { A = 1f });
        // Both buttons are created at zero and then anchored to the bottom centre of the safe
        // area. Centres 360 apart with a width of 300 leave a gap of 60 between them.
        foreach (var (button, x) in new[] { (pause, -180f), (resume, 180f) })
        {
            var rect = button.GameObject.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = new Vector2(x, 120f);
        }
        // The buttons act on the timer created above, so it has to exist before they are wired.
        pause.OnClick.AddListener(timer.Pause);
        resume.OnClick.AddListener(timer.Resume);

        var show = new GameObject("Material Show").AddComponent<MaterialShow>();
        show.Fading = Overrider(Shape("Fading", Meshes.Cube, new Vector3(-1.9f, 0.6f, 1.4f), Palette.Roof, scale: 1.1f));
        show.Pulsing = Overrider(Shape("Pulsing", Meshes.Sphere, new Vector3(0f, 0.6f, 1.4f), Palette.Magic, scale: 1.2f));
        show.Tinted = Overrider(Shape("Tinted", Meshes.Cylinder, new Vector3(1.9f, 0.6f, 1.4f), Palette.Stone, scale: 1.1f));
        var outlined = Overrider(Shape("Outlined", Meshes.Octahedron, new Vector3(0f, 0.7f, 3.4f), Palette.Gem, scale: 1.3f));
        // Switches this shape to the outline values set below. The thickness of 0.04 lies midway
        // between the 0.02 and 0.06 that MaterialShow moves it between.
        outlined.OverrideDefaultOutlineProperties = true;
        outlined.OutlineThickness = 0.04f;
        outlined.OutlineColor = Palette.Gold;
        show.Outlined = outlined;
    }

    static MaterialOverrider Overrider(MeshRenderer renderer) => renderer.GameObject.AddComponent<MaterialOverrider>();

    /// <summary>Turns its object slowly, so the gizmo handles show their axes turning.</summary>
    sealed class Spinner : Component
    {
        /// <summary>
        /// Taken from the clock rather than added up, so the speed does not depend on the frame
        /// rate and a rotation set elsewhere is overwritten. At half a radian per second a full
        /// turn takes about 12.6 seconds.
        /// </summary>
        protected override void Update() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.Now * 0.5f);
    }

    /// <summary>Sweeps its object across the posts and back.</summary>
    sealed class Sweeper : Component
    {
        /// <summary>
        /// X swings between -3.5 and 3.5 in about 10.5 seconds and Z between -0.8 and 2.8 in about
        /// 17. As the two periods differ, successive passes cross the posts along different lines
        /// instead of repeating one.
        /// </summary>
        protected override void Update() => Transform.Position = new Vector3(MathF.Sin(Time.Now * 0.6f) * 3.5f, 0.4f, 1f + MathF.Sin(Time.Now * 0.37f) * 1.8f);
    }

    /// <summary>Every few seconds of scaled time (so it stands still while paused): a fade out and in, a triple pulse, a tint there and back, the outline breathing.</summary>
    sealed class MaterialShow : Component
    {
        public MaterialOverrider? Fading, Pulsing, Tinted, Outlined;

        protected override void Start() => StartRoutine(Show());

        System.Collections.IEnumerator Show()
        {
            // Used for both pauses, which makes a round of 3 seconds. The one-second fades finish
            // within a pause and the outline's 1.5 seconds just fill it, so a shorter wait would
            // start the next animation before the last has ended.
            var wait = new WaitForSeconds(1.5f);
            // Flips once a round, so the tint goes to orange in one round and back to white in the
            // next, 6 seconds for the whole change.
            bool warm = false;
            while (true)
            {
                Fading?.AnimateAlpha(0.2f, 1f);
                Pulsing?.TriggerPulse(3, 0.2f);
                Tinted?.AnimateTint(warm ? Color.White : new Color(1f, 0.55f, 0.3f, 1f), 1f);
                Outlined?.AnimateOutlineThickness(0.02f, 0.06f, 1.5f);
                yield return wait;
                // The second half undoes the fade and the outline only; the pulse and the tint
                // start once a round.
                Fading?.AnimateAlpha(1f, 1f);
                Outlined?.AnimateOutlineThickness(0.06f, 0.02f, 1.5f);
                warm = !warm;
                yield return wait;
            }
        }
    }
}
