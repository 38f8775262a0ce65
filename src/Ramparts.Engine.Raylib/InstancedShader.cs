using System.Text;
using System.Text.RegularExpressions;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// A registered shader made to draw many renderers in one instanced call. Shaders are written
/// for one renderer, with its values as uniforms; here the values that differ between renderers
/// become values of each instance:
/// <list type="bullet">
/// <item>the vertex shader reads the object's matrix, colour and per-renderer inputs from instance
/// attributes (see <see cref="InstanceLayout"/>); <c>mvp</c>, <c>matModel</c> and <c>matNormal</c>
/// are worked out from them, <c>colDiffuse</c> and the inputs handed on to the fragment shader
/// unchanged (flat);</item>
/// <item>their uniform declarations are taken out of both stages (the fragment shader reads the
/// handed-on values under the same names), so the shader's own code runs as written.</item>
/// </list>
/// Global inputs and the camera's values stay uniforms. Names starting with "ramparts" are the
/// backend's own.
/// </summary>
internal sealed partial class InstancedShader
{
    public const int ModelLocation = 4, ColorLocation = 8, FirstValueLocation = 9;
    public const string ViewProjection = "rampartsViewProjection";

    /// <summary>The values every renderer has: worked out per instance in the vertex shader.</summary>
    static readonly string[] _perObject = { "mvp", "matModel", "matNormal" };
    const string Color = "colDiffuse";

    public InstancedShader(ShaderDefinition definition) : this(definition, withPasses: true) { }

    /// <summary>A pass's own further passes are not drawn: only the registered shader's list counts.</summary>
    InstancedShader(ShaderDefinition definition, bool withPasses)
    {
        Definition = definition;
        Layout = new InstanceLayout(definition);
        var handedOn = new Dictionary<string, string>(StringComparer.Ordinal) { [Color] = "vec4" };
        foreach (var field in Layout.Fields) handedOn[field.Input.Name] = InstanceLayout.GlslType(field.Input.Type);
        VertexSource = Vertex(definition.VertexSource, handedOn);
        FragmentSource = Fragment(definition.FragmentSource, handedOn);
        HasFoglessVariant = VertexSource.Contains(Fogless, StringComparison.Ordinal) || FragmentSource.Contains(Fogless, StringComparison.Ordinal);
        FoglessVertexSource = HasFoglessVariant ? WithFogless(VertexSource) : VertexSource;
        FoglessFragmentSource = HasFoglessVariant ? WithFogless(FragmentSource) : FragmentSource;
        var passes = new InstancedShader[withPasses ? 1 + definition.AdditionalPasses.Count : 1];
        passes[0] = this;
        for (int i = 1; i < passes.Length; i++) passes[i] = new InstancedShader(definition.AdditionalPasses[i - 1], withPasses: false);
        Passes = passes;
    }

    public ShaderDefinition Definition { get; }
    /// <summary>Every pass a renderer of this shader is drawn in, this one first.</summary>
    public InstancedShader[] Passes { get; }
    public InstanceLayout Layout { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>Defined in the variant drawn while the fog is off, so that the fog's code drops out (see <see cref="BuiltInShaders.LightAndFog"/>).</summary>
    public const string Fogless = "FOGLESS";
    /// <summary>Whether the shader's code asks for <see cref="Fogless"/>; if not, its variant is the shader itself.</summary>
    public bool HasFoglessVariant { get; }
    public string FoglessVertexSource { get; }
    public string FoglessFragmentSource { get; }

    /// <summary>The source with <see cref="Fogless"/> defined straight after its #version line.</summary>
    static string WithFogless(string source)
    {
        int line = source.IndexOf('\n') + 1;
        return source[..line] + $"#define {Fogless} 1\n" + source[line..];
    }

    [GeneratedRegex(@"^\s*#version[^\n]*\n?")]
    private static partial Regex VersionLine();

    /// <summary><c>uniform [precision] TYPE name[, name...];</c></summary>
    [GeneratedRegex(@"\buniform\s+((?:(?:lowp|mediump|highp)\s+)?\w+)\s+(\w+(?:\s*,\s*\w+)*)\s*;")]
    private static partial Regex UniformDeclaration();

    string Vertex(string source, Dictionary<string, string> handedOn)
    {
        var s = new StringBuilder("#version 330\n");
        s.Append($"layout(location = {ModelLocation}) in mat4 rampartsModel;\n");
        s.Append($"layout(location = {ColorLocation}) in vec4 rampartsColor;\n");
        for (int slot = 0; slot < Layout.Slots; slot++)
            s.Append($"layout(location = {FirstValueLocation + slot}) in vec4 rampartsValues{slot};\n");
        s.Append($"uniform mat4 {ViewProjection};\n");
        foreach (var name in _perObject) s.Append($"mat4 {name};\n");
        foreach (var (name, type) in handedOn) s.Append($"flat out {type} {name};\n");
        s.Append("""
            // The inverse transpose of the model matrix's turn and scale, from its cofactors; dividing
            // by the determinant keeps mirrored normals pointing out.
            mat4 rampartsNormalMatrix(mat4 m)
            {
                vec3 x = m[0].xyz, y = m[1].xyz, z = m[2].xyz;
                float d = dot(x, cross(y, z));
                return mat4(mat3(cross(y, z), cross(z, x), cross(x, y)) * (d != 0.0 ? 1.0 / d : 0.0));
            }
            #define main rampartsMain
            #line 2

            """);
        s.Append(CarriedInTwoSteps(WithoutUniforms(Body(source), handedOn, removeAlso: _perObject, replaceWith: null)));
        s.Append("\n#undef main\nvoid main()\n{\n");
        s.Append("    matModel = rampartsModel;\n    matNormal = rampartsNormalMatrix(rampartsModel);\n");
        s.Append($"    mvp = {ViewProjection} * rampartsModel;\n");
        s.Append($"    {Color} = rampartsColor;\n");
        foreach (var field in Layout.Fields)
            s.Append($"    {field.Input.Name} = rampartsValues{field.Slot}.{field.Swizzle};\n");
        s.Append("    rampartsMain();\n}\n");
        return s.ToString();
    }

    /// <summary>
    /// <c>mvp * TERM;</c>, TERM one name or call (with its swizzle): all that mvp multiplies up to
    /// the statement's end, so it can be carried by the model and the view-projection in turn.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])mvp\s*\*\s*(\w+(?:\s*\((?:[^()]|(?<open>\()|(?<-open>\)))*(?(open)(?!))\))?(?:\.\w+)*)\s*;")]
    private static partial Regex PointTimesMvp();

    /// <summary>
    /// A point times mvp becomes the view-projection times (the model times the point): two
    /// matrix-vector products at each vertex, where mvp itself costs a matrix product at each.
    /// Any other use of mvp keeps it, worked out as before.
    /// </summary>
    static string CarriedInTwoSteps(string body) =>
        PointTimesMvp().Replace(body, m => $"{ViewProjection} * (rampartsModel * {m.Groups[1].Value});");

    static string Fragment(string source, Dictionary<string, string> handedOn) =>
        // Error messages count lines as in the shader's own text, whose line 1 was its #version.
        "#version 330\n#line 2\n" + WithoutUniforms(Body(source), handedOn, removeAlso: Array.Empty<string>(), replaceWith: "flat in");

    /// <summary>The source after its #version line.</summary>
    static string Body(string source) => VersionLine().Replace(source, "", 1);

    /// <summary>
    /// Takes the uniform declarations of handed-on values (and of <paramref name="removeAlso"/>)
    /// out of a declaration, leaving its other names; with <paramref name="replaceWith"/> the
    /// handed-on ones are declared again with that qualifier and their instance type.
    /// </summary>
    static string WithoutUniforms(string body, Dictionary<string, string> handedOn, string[] removeAlso, string? replaceWith) =>
        UniformDeclaration().Replace(body, m =>
        {
            var type = m.Groups[1].Value;
            var kept = new List<string>();
            var s = new StringBuilder();
            foreach (var raw in m.Groups[2].Value.Split(','))
            {
                var name = raw.Trim();
                if (handedOn.TryGetValue(name, out var instanceType))
                {
                    if (replaceWith != null) s.Append($"{replaceWith} {instanceType} {name}; ");
                }
                else if (Array.IndexOf(removeAlso, name) < 0) kept.Add(name);
            }
            if (kept.Count > 0) s.Append($"uniform {type} {string.Join(", ", kept)};");
            return s.ToString();
        });
}
