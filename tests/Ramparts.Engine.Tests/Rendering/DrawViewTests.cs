/*
 * Checks what the engine's draw view offers for drawing: lists of the meshes, sprites, labels,
 * particles, cameras and canvas items that are switched on. Make creates an object with one
 * component, and Names turns a list into text so that contents and order are compared together.
 * The component lists are read straight after a change, while the camera order and the shader time
 * are read after a call to Prepare.
 */
namespace Ramparts.Engine.Tests.Rendering;

public sealed class DrawViewTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static string Names<T>(ReadOnlySpan<T> items) where T : Component
    {
        var names = new List<string>();
        foreach (var item in items) names.Add(item.Name);
        return string.Join(",", names);
    }

    static T Make<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void The_view_lists_what_is_switched_on_in_the_order_it_was_switched_on()
    {
        var a = Make<MeshRenderer>("a");
        var b = Make<MeshRenderer>("b");
        var c = Make<MeshRenderer>("c", b.Transform);
        var sprite = Make<SpriteRenderer>("sprite");
        var label = Make<WorldLabel>("label");
        var fx = Make<ParticleSystem>("fx");
        var view = _host.Engine.DrawView;
        Assert.Equal("a,b,c", Names(view.Meshes));
        Assert.Equal(("sprite", "label", "fx"), (Names(view.Sprites), Names(view.Labels), Names(view.Particles)));

        a.Enabled = false;
        b.GameObject.SetActive(false);                   // takes its child along
        Assert.Equal("", Names(view.Meshes));
        b.GameObject.SetActive(true);
        a.Enabled = true;
        // Switching on adds at the end: b returns first and brings its child c, then a follows,
        // though a was made first.
        Assert.Equal("b,c,a", Names(view.Meshes));

        EngineObject.Destroy(b.GameObject);
        sprite.Enabled = label.Enabled = fx.Enabled = false;
        _host.Step();
        Assert.Equal("a", Names(view.Meshes));
        Assert.Equal(("", "", ""), (Names(view.Sprites), Names(view.Labels), Names(view.Particles)));
    }

    [Fact]
    public void Cameras_come_lowest_depth_first_and_equal_depths_in_the_order_they_were_switched_on()
    {
        var overlay = Make<Camera>("overlay");
        overlay.Depth = 5;
        var main = Make<Camera>("main");
        var second = Make<Camera>("second");
        var view = _host.Engine.DrawView;
        view.Prepare();
        Assert.Equal("main,second,overlay", Names(view.Cameras));

        // Prepare runs again after the change, and main moves from the first place to the last,
        // behind overlay's 5.
        main.Depth = 9;
        view.Prepare();
        Assert.Equal("second,overlay,main", Names(view.Cameras));
    }

    [Fact]
    public void Reading_the_view_allocates_nothing()
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject.CreateUI("Panel", canvas.Transform).AddComponent<Image>();
        for (int i = 0; i < 50; i++)
        {
            Make<MeshRenderer>("m" + i).Mesh = Meshes.Cube;
            Make<SpriteRenderer>("s" + i);
            // These five are switched off and have no mesh, so one that slipped into the list
            // would fail on its missing indices below.
            if (i % 10 == 0) Make<MeshRenderer>("gone" + i).Enabled = false;
        }
        Make<Camera>("camera");
        // One call before the count lets the lists grow to their size outside it.
        _host.Engine.DrawView.Prepare();

        int seen = 0;
        long allocated = Allocations.Of(() =>
        {
            // Reset here so that the total covers one run, however often the measured code is run.
            seen = 0;
            for (int frame = 0; frame < 10; frame++)
            {
                var view = _host.Engine.DrawView;
                view.Prepare();
                foreach (var camera in view.Cameras) seen += camera.Depth + 1;
                foreach (var mesh in view.Meshes) seen += mesh.Mesh!.Indices.Length > 0 ? 1 : 0;
                foreach (var sprite in view.Sprites) seen++;
                foreach (var item in view.CanvasItems) seen += item.Alpha > 0f ? 1 : 0;
            }
        });
        // Per frame, one camera at depth 0 counts as 1, then come 50 meshes, 50 sprites and one
        // canvas item, the image; ten frames give 1020.
        Assert.Equal(10 * (1 + 50 + 50 + 1), seen);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Preparing_the_view_hands_shaders_the_scaled_game_time()
    {
        var engine = _host.Engine;
        engine.Clock.TimeScale = 0.5f;
        _host.Step(30);
        engine.DrawView.Prepare();
        Assert.Equal(engine.Clock.Time, engine.GlobalShaderValues.GetFloat(GlobalShaderValues.TimeName));
        // Thirty steps at half speed: 30 × 1/60 s × 0.5 = 0.25 s.
        Assert.Equal(0.25f, engine.Clock.Time, 3);
    }
}
