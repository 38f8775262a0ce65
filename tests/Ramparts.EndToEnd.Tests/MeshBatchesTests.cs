/*
 * Plans frames on the CPU with MeshBatches and checks the three things a plan yields: the batches,
 * the see-through drawing order and the packed instance floats. A headless host supplies the
 * DrawView that lists what is to be drawn, the constructor adds a camera and a shader with inputs,
 * and UncompiledShaders takes the place of compiled programs. Most tests place objects with the
 * Mesh helper, call Plan and read _batches afterwards; the crowd tests load game scenes into a
 * host of their own. Results belong to the latest plan, so a test that compares two plans turns
 * the first into text before planning again with the same object.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Raylib;

namespace Ramparts.EndToEnd.Tests;

/// <summary>
/// What the backend draws together (headless: the batching decisions and the instance values,
/// with no GPU): opaque meshes batch by shader, mesh and face culling whatever their colours and
/// values; see-through ones keep their drawing order and batch in runs.
/// </summary>
public sealed class MeshBatchesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's objects. As
    /// a field initialiser the host exists before the constructor body makes the first GameObject.
    /// </summary>
    readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, LogSink = (_, _) => { } });
    readonly MeshBatches _batches = new();
    readonly Camera _camera;

    /// <summary>
    /// The defaults differ from the values the tests set on materials and renderers, so a float in
    /// an instance shows where it came from: a level of 0.25 is the default, 0.75 the material's.
    /// </summary>
    static readonly ShaderInput _tint = ShaderInput.Color("_Tint", Color.Black);
    static readonly ShaderInput _level = ShaderInput.Float("_Level", 0.25f);
    static readonly ShaderInput _offset = ShaderInput.Vector3("_Offset", new Vector3(1, 2, 3));
    /// <summary>
    /// The order of the inputs fixes the packing: the tint fills one slot, then the level and the
    /// three-part offset share the next, eight floats in all.
    /// </summary>
    static readonly ShaderDefinition _valued = new("Valued", BuiltInShaders.Vertex,
        "#version 330\nuniform vec4 _Tint;\nuniform float _Level;\nuniform vec3 _Offset;\nout vec4 finalColor;\nvoid main() { finalColor = _Tint * _Level; }",
        _tint, _level, _offset);

    public MeshBatchesTests()
    {
        // Materials refer to a shader by name, and an unregistered name draws with the fallback,
        // so this must come before a plan that uses _valued.
        _host.Engine.Shaders.Register(_valued);
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        _camera = go.AddComponent<Camera>();
        // From here the view slopes down at 45 degrees, so a thing on the ground at z lies about
        // 14.14 + 0.707 z deep, whatever its x. That is why the tests can read drawing order
        // straight from z.
        go.Transform.Position = new Vector3(0, 10, -10);
        go.Transform.LookAt(Vector3.Zero);
    }

    public void Dispose() => _host.Dispose();

    static MeshRenderer Mesh(string name, Mesh mesh, Material material, Vector3 at, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        // Without a colour the renderer gets no property block at all, and the material's own
        // colour shows through.
        if (color is { } c)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.ColorId, c);
            mr.SetPropertyBlock(block);
        }
        return mr;
    }

    /// <summary>
    /// No camera is passed, only its matrix, so sizes on screen are not judged and coarse meshes or
    /// hiding by size play no part.
    /// </summary>
    void Plan() => _batches.Plan(_host.Engine.DrawView, _camera.Transform.WorldToLocalMatrix, new UncompiledShaders());

    /// <summary>Each batch as "mesh×count" (plus "mirrored" or "both sides"), opaque ones first.</summary>
    string Described()
    {
        // Front culling gets no mark here and reads like ordinary back culling; the test that
        // needs to tell them apart prints the batch state itself.
        var parts = new List<string>();
        foreach (var b in _batches.Batches)
            parts.Add($"{b.Mesh.Name}×{b.Count}{(b.Faces == FaceCulling.BackMirrored ? " mirrored" : b.Faces == FaceCulling.None ? " both sides" : "")}");
        return string.Join(", ", parts);
    }

    [Fact]
    public void Opaque_meshes_batch_by_shader_mesh_and_faces_whatever_their_colours_and_materials()
    {
        var red = new Material(color: new Color(1, 0, 0));
        var blue = new Material(color: new Color(0, 0, 1));
        var bothSides = new Material();
        // A cull value of 0 means that neither side is culled, which puts this cube in a batch
        // apart from the others.
        bothSides.SetFloat(Material.CullId, 0f);
        for (int i = 0; i < 5; i++) Mesh($"cube {i}", Meshes.Cube, i % 2 == 0 ? red : blue, new Vector3(i, 0, 0), new Color(i / 5f, 1, 1));
        Mesh("sphere", Meshes.Sphere, red, Vector3.Zero);
        Mesh("valued", Meshes.Cube, new Material(_valued.Name), Vector3.Zero);
        // A negative scale on one axis turns the winding of the triangles round, so this cube
        // needs the opposite culling and cannot share a batch with the unmirrored ones.
        Mesh("mirrored", Meshes.Cube, red, Vector3.Zero).Transform.LocalScale = new Vector3(-1, 1, 1);
        Mesh("two-sided", Meshes.Cube, bothSides, Vector3.Zero);
        // This cube and the one with no mesh leave no trace in the plan: of the twelve renderers
        // made here, ten become instances.
        Mesh("invisible", Meshes.Cube, new Material(color: Color.Clear), Vector3.Zero);
        Mesh("no mesh", null!, red, Vector3.Zero);
        Mesh("unknown shader", Meshes.Cube, new Material("Nowhere"), Vector3.Zero);

        Plan();

        // The unknown shader draws with the fallback, "Lit", so it joins the cubes.
        Assert.Equal("Cube×6, Sphere×1, Cube×1, Cube×1 mirrored, Cube×1 both sides", Described());
        Assert.Equal(5, _batches.OpaqueBatches);
        Assert.Empty(_batches.SeeThroughOrder.ToArray());
        Assert.Equal(10, _batches.InstanceCount);
    }

    [Fact]
    public void Each_instance_carries_its_matrix_colour_and_values_from_renderer_material_or_default()
    {
        var material = new Material(_valued.Name, new Color(0.5f, 0.5f, 0.5f));
        material.SetFloat("_Level", 0.75f);
        var own = Mesh("own", Meshes.Cube, material, new Vector3(1, 2, 3), new Color(1, 0, 0, 1));
        // This block names no colour, yet the red given through Mesh is still expected below, so
        // the test counts on a second block keeping the values it does not mention. It names no
        // level either, which therefore comes from the material.
        var block = new MaterialPropertyBlock();
        block.SetColor("_Tint", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        block.SetVector("_Offset", new Vector4(7, 8, 9, 0));
        own.SetPropertyBlock(block);
        var plain = Mesh("plain", Meshes.Cube, material, new Vector3(-1, 0, 0));

        Plan();

        var batch = Assert.Single(_batches.Batches.ToArray());
        var layout = batch.Shader.Layout;
        // The colour takes a slot; the float and the vector share one.
        Assert.Equal(InstanceLayout.FixedFloats + 8, layout.Floats);
        var data = _batches.Instances.ToArray();
        // FloatOffset and the layout's Floats are both counted in floats. Instance i of a batch
        // starts i strides past the offset, and Values drops the fixed part that holds the matrix
        // and the colour.
        float[] Instance(int i) => data[(batch.FloatOffset + i * layout.Floats)..(batch.FloatOffset + (i + 1) * layout.Floats)];
        float[] Values(int i) => Instance(i)[InstanceLayout.FixedFloats..];

        var first = Instance(0);
        // The first 16 floats are the world matrix exactly as it lies in memory, so they are read
        // back as one Matrix4x4; the colour follows in floats 16 to 19.
        Assert.Equal(own.Transform.LocalToWorldMatrix, System.Runtime.InteropServices.MemoryMarshal.Read<Matrix4x4>(System.Runtime.InteropServices.MemoryMarshal.AsBytes(first.AsSpan())));
        Assert.Equal(new[] { 1f, 0f, 0f, 1f }, first[16..20]);
        // The tint comes from the block, the level from the material and the offset from the block
        // again. Only three parts of the Vector4 are packed, so its last 0 does not appear.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.75f, 7f, 8f, 9f }, Values(0));
        // The other renderer: the material's colour and level, the inputs' defaults.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 1f }, Instance(1)[16..20]);
        Assert.Equal(new[] { 0f, 0f, 0f, 1f, 0.75f, 1f, 2f, 3f }, Values(1));
        Assert.Equal(-1f, Instance(1)[12]); // the translation, in the matrix's last row
    }

    [Fact]
    public void See_through_things_keep_queue_then_far_to_near_order_and_batch_in_runs()
    {
        // The glass is see-through by its alpha with no queue set, while the decal and the overlay
        // set no colour and are see-through by their queue. The last opaque queue still counts as
        // opaque.
        var glass = new Material(color: new Color(1, 1, 1, 0.5f));
        var decal = new Material { RenderQueue = RenderQueue.Ground };
        var lastOpaque = new Material { RenderQueue = RenderQueue.LastOpaque };
        var overlay = new Material { RenderQueue = RenderQueue.Transparent + 100 };
        // The camera looks north from the south: larger z is farther.
        Mesh("near glass", Meshes.Cube, glass, new Vector3(0, 0, -2));
        Mesh("far glass", Meshes.Cube, glass, new Vector3(0, 0, 4));
        Mesh("overlay near", Meshes.Plane, overlay, new Vector3(0, 0, -3));
        Mesh("overlay far", Meshes.Plane, overlay, new Vector3(0, 0, 5));
        Mesh("middle glass", Meshes.Cube, glass, new Vector3(0, 0, 1));
        Mesh("decal", Meshes.Plane, decal, new Vector3(0, 0, 0));
        // At z 0.5 the sprite falls between the glass at z 1 and the glass at z -2, so it cuts the
        // cubes into a run of three and a run of one.
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Transform.Position = new Vector3(0, 0, 0.5f);
        Mesh("same place glass", Meshes.Cube, glass, new Vector3(0, 0, 1));
        Mesh("still opaque", Meshes.Cube, lastOpaque, new Vector3(0, 0, 1));

        Plan();

        // The ground queue first, though it is nearer; then queue 3000 far to near: far glass, the
        // two at z 1 in the view's order, the sprite, the near glass; then the overlay queue, far to
        // near, in one run.
        Assert.Equal(1, _batches.OpaqueBatches);
        var order = new List<string>();
        // An entry with an item is drawn on its own; one without refers to a batch by its index.
        foreach (var (batch, item) in _batches.SeeThroughOrder)
            order.Add(item != null ? item.Name : $"{_batches.Batches[batch].Mesh.Name}×{_batches.Batches[batch].Count}");
        Assert.Equal(new[] { "Plane×1", "Cube×3", "sprite", "Cube×1", "Plane×2" }, order);
        // Meshes are instances; the sprite is not.
        Assert.Equal(8, _batches.InstanceCount);

        // Within the glass run, far to near; equal depths in the order they were switched on.
        var run = _batches.Batches[_batches.SeeThroughOrder[1].Batch];
        int stride = run.Shader.Layout.Floats;
        // The matrix's last row starts at float 12 with x, so float 14 is the z of the
        // translation.
        float[] zs = Enumerable.Range(0, 3).Select(i => _batches.Instances[run.FloatOffset + i * stride + 14]).ToArray();
        Assert.Equal(new[] { 4f, 1f, 1f }, zs);
    }

    [Fact]
    public void Hundreds_of_see_through_things_at_ties_and_on_both_sides_of_the_camera_keep_far_to_near_then_view_order()
    {
        var rng = new Random(5);
        var placed = new List<(string Name, float Z)>();
        for (int i = 0; i < 600; i++)
        {
            // Whole numbers from -14 to -6, with a fraction added about one time in three, so many
            // sprites tie. The range passes the camera's own z of -10.
            float z = rng.Next(9) - 14 + (rng.Next(3) == 0 ? rng.NextSingle() : 0f);
            var sprite = new GameObject($"sprite {i}").AddComponent<SpriteRenderer>();
            sprite.Transform.Position = new Vector3(0, 0, z);
            placed.Add((sprite.Name, z));
        }

        Plan();

        // The camera looks north from the south: larger z is farther.
        var expected = placed.Select((p, i) => (p, i)).OrderByDescending(x => x.p.Z).ThenBy(x => x.i).Select(x => x.p.Name);
        // Depth is measured along the view, not as distance from the camera: a sprite at z -14 is
        // about 10.8 away and one at z -10 only 10, yet the one at -10 must come first. Ties keep
        // the order of creation.
        Assert.Equal(expected, _batches.SeeThroughOrder.ToArray().Select(s => s.Item!.Name));
    }

    static readonly ShaderInput _picture = ShaderInput.Texture("_Picture");
    /// <summary>
    /// A renderer with this shader is drawn once for the main pass and once for the outline. The
    /// outline declares no texture, so a picture matters to the main pass alone.
    /// </summary>
    static readonly ShaderDefinition _shelled = new("Shelled", BuiltInShaders.Vertex,
        "#version 330\nuniform sampler2D _Picture;\nout vec4 finalColor;\nvoid main() { finalColor = texture(_Picture, vec2(0.5)); }", _picture)
    {
        AdditionalPasses = new[]
        {
            new ShaderDefinition("Shelled Outline", BuiltInShaders.Vertex, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.0); }") { Cull = CullMode.Front },
        },
    };

    [Fact]
    public void Batches_follow_the_material_state_and_every_pass_of_its_shader()
    {
        _host.Engine.Shaders.Register(_shelled);
        var checker = new Sprite("checker", 1, 1, new byte[] { 9, 9, 9, 255 });
        var plain = new Material(_shelled.Name);
        var pictured = new Material(_shelled.Name);
        pictured.SetTexture(_picture.Id, checker);
        var additive = new Material();
        additive.SetFloat(Material.SrcBlendId, (float)BlendFactor.One);
        additive.SetFloat(Material.DstBlendId, (float)BlendFactor.One);
        var frontCulled = new Material();
        // A cull value of 1 culls front faces, where 0 culls neither side.
        frontCulled.SetFloat(Material.CullId, 1f);
        // Both fading materials are see-through by their queue and differ in shader and in depth
        // writes, which are off for see-through things unless the material sets them.
        var fading = new Material(_shelled.Name) { RenderQueue = RenderQueue.Transparent };
        var fadingWithDepth = new Material { RenderQueue = RenderQueue.Transparent };
        fadingWithDepth.SetFloat(Material.ZWriteId, 1f);

        Mesh("plain", Meshes.Cube, plain, Vector3.Zero);
        Mesh("pictured", Meshes.Cube, pictured, Vector3.Zero);
        Mesh("plain too", Meshes.Cube, plain, Vector3.Zero);
        Mesh("additive", Meshes.Cube, additive, Vector3.Zero);
        Mesh("front culled", Meshes.Cube, frontCulled, Vector3.Zero);
        Mesh("fading", Meshes.Cube, fading, new Vector3(0, 0, 3));
        Mesh("fading with depth", Meshes.Cube, fadingWithDepth, new Vector3(0, 0, 1));

        Plan();

        string State(MeshBatches.Batch b) =>
            $"{b.Shader.Definition.Name}×{b.Count} {b.Faces} {b.State.Source}/{b.State.Destination}{(b.State.DepthWrite ? " depth" : "")}{(b.State.Texture != null ? " " + b.State.Texture.Name : "")}";
        // The two plain cubes and the pictured one split into 2 and 1 in the main pass, but share
        // one outline batch of 3 because the outline has no picture to differ by.
        var batches = _batches.Batches.ToArray().Select(State).ToArray();
        // Opaque: each texture apart, each pass apart (the shell culls front faces), the blend and the culling from the material.
        Assert.Equal(new[]
        {
            "Shelled×2 Back SrcAlpha/OneMinusSrcAlpha depth",
            "Shelled Outline×3 Front SrcAlpha/OneMinusSrcAlpha depth",
            "Shelled×1 Back SrcAlpha/OneMinusSrcAlpha depth checker",
            "Lit×1 Back One/One depth",
            "Lit×1 Front SrcAlpha/OneMinusSrcAlpha depth",
        }, batches[.._batches.OpaqueBatches]);
        // See-through, far to near: the fading shelled cube's two passes one after the other, without
        // depth writes; the one whose material asks for depth writes gets them.
        Assert.Equal(new[]
        {
            "Shelled×1 Back SrcAlpha/OneMinusSrcAlpha",
            "Shelled Outline×1 Front SrcAlpha/OneMinusSrcAlpha",
            "Lit×1 Back SrcAlpha/OneMinusSrcAlpha depth",
        }, batches[_batches.OpaqueBatches..]);
        // Four shelled cubes twice each, three plain lit ones once.
        Assert.Equal(11, _batches.InstanceCount);
    }

    [Fact]
    public void A_renderer_small_on_screen_draws_its_coarse_mesh_opaque_or_see_through()
    {
        var red = new Material(color: new Color(1, 0, 0));
        // One red material serves the four renderers; the alpha in each property block decides
        // whether it is opaque or see-through. At z 200 a cube covers fewer than the 20 pixels set
        // below, at z 0 more.
        foreach (var (name, z, alpha) in new[] { ("near", 0f, 1f), ("far", 200f, 1f), ("far faded", 200f, 0.5f), ("near faded", 0f, 0.5f) })
        {
            var mr = Mesh(name, Meshes.Cube, red, new Vector3(0, 0, z), new Color(1, 1, 1, alpha));
            mr.CoarseMesh = Meshes.Sphere;
            mr.CoarseBelowPixels = 20f;
        }

        _batches.Plan(_host.Engine.DrawView, _camera.Transform.WorldToLocalMatrix, new UncompiledShaders(), _camera);
        // The opaque near and far ones come first, then the see-through ones far to near, so the
        // far sphere is drawn before the near cube.
        Assert.Equal("Cube×1, Sphere×1, Sphere×1, Cube×1", Described());

        // Planned without a camera to judge sizes by, every renderer draws its full mesh.
        Plan();
        Assert.Equal("Cube×2, Cube×2", Described());
    }

    [Fact]
    public void A_renderer_hidden_while_small_on_screen_is_left_out_of_the_batches_there_opaque_or_see_through()
    {
        var red = new Material(color: new Color(1, 0, 0));
        foreach (var (name, z, alpha) in new[] { ("near", 0f, 1f), ("far", 200f, 1f), ("far faded", 200f, 0.5f), ("near faded", 0f, 0.5f) })
            Mesh(name, Meshes.Cube, red, new Vector3(0, 0, z), new Color(1, 1, 1, alpha)).HiddenBelowPixels = 20f;

        _batches.Plan(_host.Engine.DrawView, _camera.Transform.WorldToLocalMatrix, new UncompiledShaders(), _camera);
        // The two cubes at z 200 are missing altogether, from the batches and from the instance
        // data; what remains is the opaque near one and the faded near one.
        Assert.Equal("Cube×1, Cube×1", Described());
        Assert.Equal(2, _batches.InstanceCount);
    }

    /// <summary>Everything a plan hands the scene pass, to compare two plans by.</summary>
    static string Planned(MeshBatches batches) =>
        string.Join("; ", batches.Batches.ToArray().Select(b => $"{b.Shader.Definition.Name}/{b.Mesh.Name}/{b.Faces}/{b.State}×{b.Count}@{b.FloatOffset}"))
        + " | " + string.Join(", ", batches.SeeThroughOrder.ToArray().Select(s => s.Item?.GameObject.Name ?? $"batch {s.Batch}"))
        + " | " + string.Join(",", batches.Instances.ToArray());

    /// <summary>
    /// Each name picks a case of the switch in the test. There is no default arm, so a new name
    /// needs its own case or the two plans would be compared with nothing changed.
    /// </summary>
    [Theory]
    [InlineData("recoloured")]
    [InlineData("faded")]
    [InlineData("added")]
    [InlineData("removed")]
    [InlineData("hidden")]
    [InlineData("re-meshed")]
    [InlineData("moved behind")]
    [InlineData("material made additive")]
    [InlineData("material turned two-sided")]
    [InlineData("material sent to another shader")]
    [InlineData("material put on a see-through queue")]
    public void A_plan_after_a_change_between_frames_draws_as_a_fresh_plan_would(string change)
    {
        var plain = new Material(color: new Color(1, 0, 0));
        var glass = new Material(color: new Color(0, 1, 0, 0.5f)) { RenderQueue = RenderQueue.Transparent };
        var valued = new Material(_valued.Name);
        var renderers = new List<MeshRenderer>();
        // Materials go round in threes and spheres come at 3, 7 and 11, so the cases can rely on
        // these: number 6 is a plain cube, number 1 and number 4 are glass cubes, and number 5 is
        // a valued cube made see-through by its alpha.
        for (int i = 0; i < 12; i++)
            renderers.Add(Mesh($"r{i}", i % 4 == 3 ? Meshes.Sphere : Meshes.Cube, (i % 3) switch { 0 => plain, 1 => glass, _ => valued }, new Vector3(i - 6, 0, i % 5), new Color(1, 1, 1, i == 5 ? 0.5f : 1f)));
        renderers[4].Transform.LocalScale = new Vector3(-1, 1, 1);
        var shaders = new UncompiledShaders();
        var view = _host.Engine.DrawView;
        // Step, prepare, plan: the same order runs before and after the change, as in two frames
        // that follow each other.
        _host.Step();
        view.Prepare();
        _batches.Plan(view, _camera.Transform.WorldToLocalMatrix, shaders, _camera);

        var r = renderers[6];
        switch (change)
        {
            case "recoloured": r.SetPropertyBlock(Block(new Color(0, 0, 1))); break;
            case "faded": r.SetPropertyBlock(Block(new Color(1, 1, 1, 0.3f))); break;
            case "added": Mesh("new", Meshes.Sphere, glass, new Vector3(1, 0, 2)); break;
            case "removed": EngineObject.Destroy(r.GameObject); break;
            case "hidden": r.Enabled = false; break;
            case "re-meshed": r.Mesh = Meshes.Sphere; break;
            // Number 1 goes from z 1 to z 40, beyond the others, whose largest z is 4, so the
            // far-to-near order has to change although no material did.
            case "moved behind": renderers[1].Transform.Position = new Vector3(0, 0, 40); break;
            case "material made additive":
                glass.SetFloat(Material.SrcBlendId, (float)BlendFactor.One);
                glass.SetFloat(Material.DstBlendId, (float)BlendFactor.One);
                break;
            case "material turned two-sided": plain.SetFloat(Material.CullId, 0f); break;
            case "material sent to another shader": valued.Shader = BuiltInShaders.Unlit.Name; break;
            // Renderers 0, 3, 6 and 9 share this material, so one assignment moves four opaque
            // instances to the see-through side, behind the glass queue.
            case "material put on a see-through queue": plain.RenderQueue = RenderQueue.Transparent + 10; break;
        }
        _host.Step();
        view.Prepare();
        _batches.Plan(view, _camera.Transform.WorldToLocalMatrix, shaders, _camera);
        // The fresh planner has no earlier frame to carry anything over from. It plans the same
        // view without another step, so a difference can only come from what _batches kept of its
        // first plan.
        var fresh = new MeshBatches();
        fresh.Plan(view, _camera.Transform.WorldToLocalMatrix, new UncompiledShaders(), _camera);
        Assert.Equal(Planned(fresh), Planned(_batches));

        static MaterialPropertyBlock Block(Color c)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.ColorId, c);
            return block;
        }
    }

    [Fact]
    public void The_drawing_order_key_sorts_as_queue_then_far_to_near_then_view_order()
    {
        var rng = new Random(3);
        // Queues are 3000, 3100 or 3200 and depths run from -3 to just under 4, so ties and
        // negative depths both occur. The order number is unique, which leaves exactly one right
        // sequence to compare with.
        var items = Enumerable.Range(0, 400).Select(i => (queue: 3000 + rng.Next(3) * 100, depth: rng.Next(7) - 3 + (rng.Next(2) == 0 ? 0 : rng.NextSingle()), order: i)).ToArray();
        var byKey = items.OrderBy(x => MeshBatches.OrderKey(x.queue, x.depth, x.order)).ToArray();
        var expected = items.OrderBy(x => x.queue).ThenByDescending(x => x.depth).ThenBy(x => x.order).ToArray();
        Assert.Equal(expected, byKey);
    }

    [Fact]
    public void A_fighting_crowd_draws_in_a_handful_of_batches_its_shadows_sparks_and_bars_each_together()
    {
        // The game is configured on a host of its own, and the view and the main camera used below
        // come from it, not from the host the constructor made.
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, LogSink = (_, _) => { } });
        Ramparts.Game.RampartsGame.Configure(host.Engine);
        Assert.True(host.Engine.Scenes.LoadScene(Ramparts.Game.Content.Scenes.SceneIndex.Crowd500));
        // Long enough for fighters to throw sparks and puffs and explosions to go off.
        host.Step(90);
        var view = host.Engine.DrawView;
        view.Prepare();
        // Without live particles the checks on the see-through order would say nothing about them.
        Assert.Contains(view.Particles.ToArray(), p => p.ParticleCount > 0);

        _batches.Plan(view, Camera.Main!.Transform.WorldToLocalMatrix, new UncompiledShaders());

        // Eight figure kinds, each as built and mirrored, and the ground; then the shadows, all the
        // particle systems side by side (one quad batch), the health bars.
        Assert.Equal(17, _batches.OpaqueBatches);
        var seeThrough = _batches.SeeThroughOrder.ToArray();
        Assert.Equal("GroundShadow×500", Batch(seeThrough[0]));
        // The range leaves out the first and the last entry. Between the shadows and the health
        // bars only particle systems may stand, so that they can be drawn side by side.
        Assert.All(seeThrough[1..^1], s => Assert.IsType<ParticleSystem>(s.Item));
        Assert.Equal("HealthBar×500", Batch(seeThrough[^1]));

        string Batch(MeshBatches.SeeThrough s) => $"{_batches.Batches[s.Batch].Shader.Definition.Name}×{_batches.Batches[s.Batch].Count}";
    }
    [Fact]
    public void A_crowd_plans_bit_for_bit_alike_on_one_thread_and_on_workers_with_its_poses_stale_or_settled()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960, LogSink = (_, _) => { } });
        using var workers = Ramparts.Engine.Jobs.JobSystem.Create(4);
        Ramparts.Game.RampartsGame.Configure(host.Engine);
        Assert.True(host.Engine.Scenes.LoadScene(Ramparts.Game.Content.Scenes.SceneIndex.Crowd2000));
        var view = host.Engine.DrawView;
        host.Step();
        var camera = Camera.Main!;
        // Both planners live through the three rounds, so each later plan also follows an earlier
        // one made from a different moment of the fight.
        var alone = new MeshBatches();
        var shared = new MeshBatches();
        var shaders = new UncompiledShaders();
        // Over a few frames, so that figures walk, fight, fade and change look by their size on screen.
        for (int round = 0; round < 3; round++)
        {
            host.Step(20);
            view.Prepare();
            // This check and the one on instances below keep the crowd at or above the sizes at
            // which work is shared. A smaller scene could pass without the workers taking part.
            Assert.True(view.Meshes.Length >= MeshBatches.SharedFromRenderers);
            // Planned while the crowd's poses are stale since its moves (as the window plans it) ...
            shared.Plan(view, camera.Transform.WorldToLocalMatrix, shaders, camera, workers);
            // The plan on workers has to come first, while the poses are stale. Its text is kept
            // because the same planner is used again further down, which replaces its batches.
            string onWorkers = Planned(shared);
            alone.Plan(view, camera.Transform.WorldToLocalMatrix, shaders, camera, jobs: null);
            // The floats are compared as text. .NET writes a float with enough digits to read the
            // same value back, so even a difference in the last bit shows up.
            Assert.Equal(Planned(alone), onWorkers);
            Assert.True(shared.InstanceCount >= MeshBatches.SharedFromInstances);
            // ... and once every pose is worked out and cached.
            foreach (var mr in view.Meshes) _ = mr.Transform.LocalToWorldMatrix;
            shared.Plan(view, camera.Transform.WorldToLocalMatrix, shaders, camera, workers);
            Assert.Equal(onWorkers, Planned(shared));
        }
    }
}
