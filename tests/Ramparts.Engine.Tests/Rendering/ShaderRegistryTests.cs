/*
 * Checks how shader definitions are registered and validated, and how the values a shader reads
 * are looked up. Registrations and global values belong to an engine, which the tests show by
 * starting a second host beside the first. Values for drawing come from a renderer's property
 * block, then its material, then the input's default. The definitions and inputs declared at the
 * top are shared by the tests, while registries, materials and renderers are made afresh in each.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.Rendering;

public sealed class ShaderRegistryTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    const string Vertex = "#version 330\nvoid main() { }";
    const string Fragment = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }";

    /// <summary>
    /// The defaults are chosen to be recognisable: when 0.25, red or (1, 2, 3) comes back, neither
    /// the block nor the material supplied a value.
    /// </summary>
    static readonly ShaderInput _flash = ShaderInput.Float("_Flash", 0.25f);
    static readonly ShaderInput _tint = ShaderInput.Color("_Tint", Color.Red);
    static readonly ShaderInput _offset = ShaderInput.Vector3("_Offset", new Vector3(1, 2, 3));

    /// <summary>
    /// Without a material the renderer keeps what it has from its creation, which is enough for
    /// tests that look at property blocks alone.
    /// </summary>
    static MeshRenderer MakeRenderer(Material? material = null)
    {
        var renderer = new GameObject("thing").AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Cube;
        if (material != null) renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void Each_engine_starts_with_the_built_in_shaders_and_keeps_what_the_game_registers_to_itself()
    {
        var shaders = _host.Engine.Shaders;
        Assert.Same(BuiltInShaders.Lit, shaders.Find(ShaderRegistry.Lit));
        Assert.Same(BuiltInShaders.Unlit, shaders.Find(ShaderRegistry.Unlit));
        Assert.Same(BuiltInShaders.Lit, shaders.Fallback);
        Assert.Null(shaders.Find("Glow"));

        var glow = new ShaderDefinition("Glow", Vertex, Fragment, _flash);
        shaders.Register(glow);
        Assert.Same(glow, shaders.Find("Glow"));
        // Registering under a name already taken replaces the definition and doesn't throw, so the
        // later lookup must return this very object.
        var brighter = new ShaderDefinition("Glow", Vertex, Fragment, _flash, _tint);
        shaders.Register(brighter);
        Assert.Same(brighter, shaders.Find("Glow"));
        Assert.Same(_tint, brighter.FindInput("_Tint"));

        // The first host is still alive here. "Glow" missing from the second registry shows that
        // registration is per engine, while the built-in shaders are present in both.
        using var next = new HeadlessHost();
        Assert.False(next.Engine.Shaders.IsRegistered("Glow"));
        Assert.True(next.Engine.Shaders.IsRegistered(ShaderRegistry.Lit));
    }

    [Theory]
    [InlineData("2fast", "is not a name GLSL accepts")]
    [InlineData("has space", "is not a name GLSL accepts")]
    [InlineData("gl_Colour", "is not a name GLSL accepts")]
    [InlineData("_a__b", "is not a name GLSL accepts")]
    [InlineData("mvp", "is a standard value")]
    [InlineData("colDiffuse", "is a standard value")]
    [InlineData("_Flash", "twice")]
    public void Inputs_must_be_uniform_names_of_their_own(string name, string complaint)
    {
        // _flash is passed first in each case, so the name "_Flash" fails as a duplicate while the
        // others fail on their own. GLSL identifiers can't start with a digit or contain a space,
        // and "gl_" and double underscores are reserved. The message has to name the shader as
        // well as the complaint.
        var e = Assert.Throws<ArgumentException>(() => new ShaderDefinition("Bad", Vertex, Fragment, _flash, ShaderInput.Float(name)));
        Assert.Contains(complaint, e.Message);
        Assert.Contains("Bad", e.Message);
    }

    [Fact]
    public void A_shader_samples_one_texture_at_most()
    {
        // The texture may stand among other inputs; TextureInput finds it by kind. A second one is
        // refused in the constructor, so a definition with two textures can't reach the registry.
        var one = new ShaderDefinition("Pictured", Vertex, Fragment, ShaderInput.Texture("_Main"), _flash);
        Assert.Equal("_Main", one.TextureInput!.Name);
        var e = Assert.Throws<ArgumentException>(() => new ShaderDefinition("Two", Vertex, Fragment, ShaderInput.Texture("_A"), ShaderInput.Texture("_B")));
        Assert.Contains("more than one texture", e.Message);
    }

    /// <summary>"_Cull", "_ZWrite", "_SrcBlend" and "_DstBlend" as set, and what the queue gives where they are not.</summary>
    [Theory]
    [InlineData(2000, null, null, null, null, "Back depth SrcAlpha/OneMinusSrcAlpha")]
    [InlineData(3000, null, null, null, null, "Back no-depth SrcAlpha/OneMinusSrcAlpha")]
    [InlineData(3000, 1f, 1f, 1f, 1f, "Front depth One/One")]
    [InlineData(2000, 0f, 0f, 1f, 0f, "Off no-depth One/Zero")]
    [InlineData(2000, 2f, null, 1f, null, "Back depth SrcAlpha/OneMinusSrcAlpha")]
    [InlineData(2000, 9f, null, 11f, 3.5f, "Back depth SrcAlpha/OneMinusSrcAlpha")]
    public void A_material_says_how_it_is_drawn(int queue, float? cull, float? zWrite, float? source, float? destination, string expected)
    {
        // Unset properties fall back: culling to Back, blending to SrcAlpha/OneMinusSrcAlpha, and
        // depth writing to the queue's choice, on at 2000 and off at 3000. Cull reads 0 as Off, 1
        // as Front and 2 as Back; an unknown number such as 9 gives Back.
        var m = new Material { RenderQueue = queue };
        // The pattern matches whatever isn't null, 0 included, so 0 is really set and gives Off,
        // while null leaves the property missing.
        if (cull is { } c) m.SetFloat(Material.CullId, c);
        if (zWrite is { } z) m.SetFloat(Material.ZWriteId, z);
        // Source and destination count as a pair: with source 1 and no destination, the material
        // uses the default for both instead of mixing One with OneMinusSrcAlpha.
        if (source is { } s) m.SetFloat(Material.SrcBlendId, s);
        if (destination is { } d) m.SetFloat(Material.DstBlendId, d);
        Assert.Equal(expected, $"{m.Cull} {(m.DepthWrite ? "depth" : "no-depth")} {m.Blend.Source}/{m.Blend.Destination}");
    }

    [Fact]
    public void Inputs_read_the_renderer_then_its_material_then_their_default()
    {
        var material = new Material("Glow");
        material.SetColor("_Tint", Color.Blue);
        var renderer = MakeRenderer(material);

        // No block is set yet. Flash and offset aren't in the material, so their defaults show;
        // the tint comes from the material. The three-part offset is widened to four components
        // with W = 0.
        Assert.Equal(0.25f, renderer.ValueOf(_flash).X);
        Assert.Equal(Color.Blue.ToVector4(), renderer.ValueOf(_tint));
        Assert.Equal(new Vector4(1, 2, 3, 0), renderer.ValueOf(_offset));

        var block = new MaterialPropertyBlock();
        block.SetColor("_Tint", Color.Green);
        block.SetVector("_Offset", new Vector4(4, 5, 6, 0));
        renderer.SetPropertyBlock(block);
        Assert.Equal(Color.Green.ToVector4(), renderer.ValueOf(_tint));
        Assert.Equal(new Vector4(4, 5, 6, 0), renderer.ValueOf(_offset));

        // Clears one property of the renderer, so the material's blue shows through again. The
        // offset from the block stays until the whole block is taken away with null, and then
        // falls to its default, as the material has none.
        renderer.ClearPropertyValue(_tint.Id);
        Assert.Equal(Color.Blue.ToVector4(), renderer.ValueOf(_tint));
        renderer.SetPropertyBlock(null);
        Assert.False(renderer.HasPropertyBlock);
        Assert.Equal(new Vector4(1, 2, 3, 0), renderer.ValueOf(_offset));
    }

    [Fact]
    public void Blocks_from_different_components_merge_by_property_on_one_renderer()
    {
        // Two components sharing a renderer each hold a block of their own and know nothing of the
        // other's. Setting a block must therefore overwrite just the properties it contains.
        var renderer = MakeRenderer();
        var bar = new MaterialPropertyBlock();
        var flash = new MaterialPropertyBlock();

        bar.SetFloat("_Ratio", 0.5f);
        renderer.SetPropertyBlock(bar);
        flash.SetFloat("_Flash", 1f);
        flash.SetColor("_Color", Color.Red);
        renderer.SetPropertyBlock(flash);
        // The bar sets its block again with a new ratio: the flash's values stay.
        bar.SetFloat("_Ratio", 0.4f);
        renderer.SetPropertyBlock(bar);

        var values = renderer.PropertyBlock!;
        Assert.Equal(0.4f, values.GetFloat(ShaderProperty.ToId("_Ratio")));
        Assert.Equal(1f, renderer.ValueOf(_flash).X);
        Assert.Equal(Color.Red, renderer.EffectiveColor);

        // GetPropertyBlock replaces the contents of the block it is given: the stale value goes,
        // and the three merged ones, _Ratio, _Flash and _Color, are what remains.
        var copy = new MaterialPropertyBlock();
        copy.SetFloat("_Stale", 9f);
        renderer.GetPropertyBlock(copy);
        Assert.Equal((3, false), (copy.Count, copy.Has(ShaderProperty.ToId("_Stale"))));
    }

    [Fact]
    public void A_value_set_again_replaces_the_old_one_whatever_its_kind()
    {
        var values = new ShaderValues();
        int id = ShaderProperty.ToId("_Thing");
        // An id has one slot whatever the kind of value, so the colour takes the float's place and
        // the count stays 1.
        values.SetFloat(id, 2f);
        values.SetColor(id, new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(1, values.Count);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), values.GetColor(id, Color.White));
        // Nine more values make ten, enough to show that entries survive as the collection grows.
        // Removing the first one afterwards must not lose or mix up the later ones, which is why
        // "_Many7" is read last.
        for (int i = 0; i < 9; i++) values.SetFloat("_Many" + i, i);
        Assert.Equal(10, values.Count);
        Assert.Equal(8f, values.GetFloat("_Many8"));
        Assert.True(values.Remove(id));
        Assert.Equal(Color.White, values.GetColor(id, Color.White));
        Assert.Equal(7f, values.GetFloat("_Many7"));
    }

    [Fact]
    public void Global_values_belong_to_the_running_engine()
    {
        var fog = BuiltInShaders.Lit.FindInput("_FogDensity")!;
        Assert.True(fog.IsGlobal);
        Assert.Equal(0f, _host.Engine.GlobalShaderValues.ValueOf(fog).X);

        // The static call writes to the running engine, and the value is then read back both from
        // that engine and from its draw view.
        GlobalShaderValues.SetFloat("_FogDensity", 0.03f);
        Assert.Equal(0.03f, _host.Engine.GlobalShaderValues.ValueOf(fog).X);
        Assert.Equal(0.03f, _host.Engine.DrawView.GlobalValues.GetFloat(fog.Id));

        // Starting another host makes it the running engine, so the same static call now reads its
        // untouched value of 0, not 0.03.
        using var next = new HeadlessHost();
        Assert.Equal(0f, GlobalShaderValues.GetFloat("_FogDensity"));
    }
}
