/*
 * Checks the shader text and the value layout made from a ShaderDefinition by comparing strings
 * and counts, so nothing is compiled or drawn. InstanceLayout gives each per-renderer input a
 * place in a row of vec4 slots, and InstancedShader rewrites both stages so that the vertex stage
 * unpacks those slots and passes the values on. The tests build small definitions of their own,
 * except the fog test, which also reads the built-in shaders and the global values that tell
 * whether fog is on.
 */
using Ramparts.Engine;
using Ramparts.Engine.Raylib;

namespace Ramparts.EndToEnd.Tests;

/// <summary>
/// A shader written for one renderer is turned into one that reads each renderer's values from
/// its instance (the windowed tests compile and draw it; here is what the text becomes).
/// </summary>
public sealed class InstancedShaderTests
{
    /// <summary>
    /// A place reads as slot, dot, swizzle, in the order the inputs are declared. In "v2 v3 f" the
    /// v2 takes 0.xy, the v3 finds only two components left and opens slot 1, and the f goes back
    /// to 0.z, so a later input may fill an earlier gap.
    /// </summary>
    [Theory]
    // Each input takes the first vec4 slot with room; a colour always fills one.
    [InlineData("f", 1, "0.x")]
    [InlineData("f f f f f", 2, "0.x 0.y 0.z 0.w 1.x")]
    [InlineData("v3 f v2 v2", 2, "0.xyz 0.w 1.xy 1.zw")]
    [InlineData("c f v3 c", 3, "0.xyzw 1.x 1.yzw 2.xyzw")]
    [InlineData("v2 v3 f", 2, "0.xy 1.xyz 0.z")]
    public void Values_pack_into_as_few_slots_as_they_fit(string types, int slots, string places)
    {
        // The index keeps the input names distinct. The global input at the end appears in none of
        // the expected places: it does not vary by renderer, so it must take no room in an
        // instance.
        var inputs = types.Split(' ').Select((t, i) => t switch
        {
            "f" => ShaderInput.Float($"_F{i}"),
            "v2" => ShaderInput.Vector2($"_F{i}", default),
            "v3" => ShaderInput.Vector3($"_F{i}", default),
            _ => ShaderInput.Color($"_F{i}", Color.White),
        }).Append(ShaderInput.Float("_Global", 0, ShaderInputScope.Global)).ToArray();
        var layout = new InstanceLayout(new ShaderDefinition("S", "v", "f", inputs));
        Assert.Equal(slots, layout.Slots);
        // A slot counts in full even when partly used: a single float still adds four floats to
        // the fixed part.
        Assert.Equal(InstanceLayout.FixedFloats + 4 * slots, layout.Floats);
        Assert.Equal(places, string.Join(" ", layout.Fields.ToArray().Select(f => $"{f.Slot}.{f.Swizzle}")));
    }

    [Fact]
    public void Per_renderer_uniforms_become_instance_values_handed_to_the_fragment_stage_and_the_rest_stay()
    {
        // _Lift is read in both stages, _Glow in the fragment stage alone, and _Dim is global. The
        // fragment declares the three in one statement, so the rewrite has to take that statement
        // apart.
        var definition = new ShaderDefinition("S",
            """
            #version 330
            in vec3 vertexPosition;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform float _Lift;
            void main() { gl_Position = mvp * vec4(vertexPosition + vec3(0.0, _Lift, 0.0), 1.0); }
            """,
            """
            #version 330
            uniform vec4 colDiffuse;
            uniform highp float _Dim, _Lift, _Glow;
            out vec4 finalColor;
            void main() { finalColor = colDiffuse * _Dim * _Lift + _Glow; }
            """,
            ShaderInput.Float("_Lift"), ShaderInput.Float("_Glow"), ShaderInput.Float("_Dim", 1f, ShaderInputScope.Global));
        var shader = new InstancedShader(definition);

        var vertex = shader.VertexSource;
        Assert.DoesNotContain("uniform mat4 mvp", vertex);
        Assert.DoesNotContain("uniform float _Lift", vertex);
        Assert.Contains("flat out float _Lift;", vertex);
        Assert.Contains("_Lift = rampartsValues0.x;", vertex);
        // The vertex text written above does not name _Glow, yet the result must assign it,
        // because the fragment stage receives it as an output of the vertex stage.
        Assert.Contains("_Glow = rampartsValues0.y;", vertex);
        Assert.Contains("colDiffuse = rampartsColor;", vertex);
        Assert.Contains("mvp = rampartsViewProjection * rampartsModel;", vertex);
        // GLSL accepts #version only ahead of the other code, so the text the rewrite adds must
        // not leave a second one further down.
        Assert.Single(vertex.Split('\n'), l => l.StartsWith("#version"));

        var fragment = shader.FragmentSource;
        Assert.Contains("flat in vec4 colDiffuse;", fragment);
        Assert.Contains("flat in float _Lift;", fragment);
        Assert.Contains("flat in float _Glow;", fragment);
        // The global input stays a uniform, declared as it was written.
        Assert.Contains("uniform highp float _Dim;", fragment);
        Assert.DoesNotContain("uniform vec4 colDiffuse", fragment);
        // Lines are counted as in the shader's own text.
        Assert.StartsWith("#version 330\n#line 2\n", fragment);
    }

    [Theory]
    // A point times mvp becomes two matrix-vector products, instead of a matrix product at every vertex.
    [InlineData("gl_Position = mvp * vec4(vertexPosition + vec3(0.0, lift(1.0), 0.0), 1.0);",
        "gl_Position = rampartsViewProjection * (rampartsModel * vec4(vertexPosition + vec3(0.0, lift(1.0), 0.0), 1.0));")]
    [InlineData("gl_Position = mvp*p;", "gl_Position = rampartsViewProjection * (rampartsModel * p);")]
    [InlineData("gl_Position = mvp * vec4(p, 1.0).xyzw;", "gl_Position = rampartsViewProjection * (rampartsModel * vec4(p, 1.0).xyzw);")]
    // Where mvp multiplies more than one term, it is left to the matrix as it was.
    [InlineData("gl_Position = mvp * vec4(p, 1.0) + vec4(0.0);", "gl_Position = mvp * vec4(p, 1.0) + vec4(0.0);")]
    [InlineData("gl_Position = mvp * a * b;", "gl_Position = mvp * a * b;")]
    public void A_point_carried_by_mvp_is_carried_by_the_model_then_the_view_and_projection(string written, string made)
    {
        // The doubled dollar sign makes {{written}} the hole, so the single braces of GLSL stay
        // literal. Since a and b are vec4, the last product in mvp * a * b goes component by
        // component, and regrouping it would change the result.
        var definition = new ShaderDefinition("S",
            $$"""
            #version 330
            in vec3 vertexPosition;
            uniform mat4 mvp;
            float lift(float x) { return x; }
            void main() { vec4 p = vec4(vertexPosition, 1.0), a = p, b = p; {{written}} }
            """,
            "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
        var vertex = new InstancedShader(definition).VertexSource;
        Assert.Contains(made, vertex);
        // mvp itself stays for the shader's other uses.
        Assert.Contains("mvp = rampartsViewProjection * rampartsModel;", vertex);
    }

    [Fact]
    public void A_shader_that_fades_into_the_fog_has_a_variant_without_it_for_when_the_fog_is_off()
    {
        var lit = new InstancedShader(BuiltInShaders.Lit);
        Assert.True(lit.HasFoglessVariant);
        Assert.StartsWith("#version 330\n#define FOGLESS 1\n", lit.FoglessVertexSource);
        Assert.StartsWith("#version 330\n#define FOGLESS 1\n", lit.FoglessFragmentSource);
        // Taking the define out gives back the ordinary text exactly, so the two fragment variants
        // differ by that one line.
        Assert.Equal(lit.FragmentSource, lit.FoglessFragmentSource.Replace("#define FOGLESS 1\n", ""));
        Assert.DoesNotContain("FOGLESS 1", lit.VertexSource + lit.FragmentSource);

        // The built-in vertex text joined to a fragment without fog must not count as having a
        // variant.
        var plain = new InstancedShader(new ShaderDefinition("Plain", BuiltInShaders.Vertex, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }"));
        Assert.False(plain.HasFoglessVariant);

        var globals = new ShaderValues();
        // A density that was never set counts as off, just like one set to 0. The answer follows
        // the current value: 0.02 turns fog on and a later 0 turns it off again.
        Assert.True(ShaderPrograms.FogIsOff(globals));
        globals.SetFloat(ShaderProperty.ToId(BuiltInShaders.FogDensity), 0.02f);
        Assert.False(ShaderPrograms.FogIsOff(globals));
        globals.SetFloat(ShaderProperty.ToId(BuiltInShaders.FogDensity), 0f);
        Assert.True(ShaderPrograms.FogIsOff(globals));
    }
}
