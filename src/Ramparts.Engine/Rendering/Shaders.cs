using System.Numerics;

namespace Ramparts.Engine;

/// <summary>The GLSL type a shader input is uploaded as (a colour is a vec4, a texture a sampler2D).</summary>
public enum ShaderValueType { Float, Vector2, Vector3, Vector4, Color, Texture }

/// <summary>Where a shader input takes its value from.</summary>
public enum ShaderInputScope
{
    /// <summary>The renderer's own values, else its material's, else the default.</summary>
    Renderer,
    /// <summary>The engine's global values (<see cref="GlobalShaderValues"/>), else the default.</summary>
    Global,
}

/// <summary>
/// A named value a shader reads, bound to the uniform of the same name: its type, its default
/// and whether each renderer or the whole scene sets it.
/// </summary>
public sealed class ShaderInput
{
    ShaderInput(string name, ShaderValueType type, Vector4 fallback, ShaderInputScope scope)
    {
        Name = name;
        Id = ShaderProperty.ToId(name);
        Type = type;
        Default = fallback;
        Scope = scope;
    }

    public string Name { get; }
    public int Id { get; }
    public ShaderValueType Type { get; }
    /// <summary>Read where nothing sets the value: a float in x, a colour as (r, g, b, a).</summary>
    public Vector4 Default { get; }
    public ShaderInputScope Scope { get; }
    public bool IsGlobal => Scope == ShaderInputScope.Global;
    public bool IsTexture => Type == ShaderValueType.Texture;

    public static ShaderInput Float(string name, float fallback = 0f, ShaderInputScope scope = ShaderInputScope.Renderer) =>
        new(name, ShaderValueType.Float, new Vector4(fallback, 0f, 0f, 0f), scope);

    public static ShaderInput Color(string name, Color fallback, ShaderInputScope scope = ShaderInputScope.Renderer) =>
        new(name, ShaderValueType.Color, fallback.ToVector4(), scope);

    public static ShaderInput Vector2(string name, Vector2 fallback, ShaderInputScope scope = ShaderInputScope.Renderer) =>
        new(name, ShaderValueType.Vector2, new Vector4(fallback, 0f, 0f), scope);

    public static ShaderInput Vector3(string name, Vector3 fallback, ShaderInputScope scope = ShaderInputScope.Renderer) =>
        new(name, ShaderValueType.Vector3, new Vector4(fallback, 0f), scope);

    public static ShaderInput Vector4(string name, Vector4 fallback, ShaderInputScope scope = ShaderInputScope.Renderer) =>
        new(name, ShaderValueType.Vector4, fallback, scope);

    /// <summary>A texture the renderer's material sets (<see cref="Material.SetTexture(int, Sprite?)"/>); plain white where it sets none.</summary>
    public static ShaderInput Texture(string name) => new(name, ShaderValueType.Texture, System.Numerics.Vector4.One, ShaderInputScope.Renderer);

    public override string ToString() => Name;
}

/// <summary>
/// A shader the game supplies: GLSL 330 vertex and fragment text and the inputs it reads. The
/// backend feeds every shader the same standard values besides its inputs:
/// <list type="bullet">
/// <item>attributes <c>vertexPosition</c> and <c>vertexNormal</c> (object space);</item>
/// <item><c>mat4 mvp</c>, <c>mat4 matModel</c> (object to world), <c>mat4 matNormal</c> (normals to world);</item>
/// <item><c>vec4 colDiffuse</c>: the renderer's colour (its own "_Color", else its material's);</item>
/// <item><c>vec3 cameraPos</c> and <c>vec4 cameraBackground</c> of the camera drawing;</item>
/// </list>
/// and reads <c>out vec4 finalColor</c>. Input names are the uniform names, so they must be GLSL
/// identifiers and not one of the standard names. A shader samples at most one texture input
/// (renderers with different textures draw apart). A shader may have further passes
/// (<see cref="AdditionalPasses"/>): every renderer is drawn once per pass, this one first, each
/// with its own sources, inputs and culling (an outline's shell is a second pass that culls
/// front faces).
/// </summary>
public sealed class ShaderDefinition
{
    /// <summary>Uniforms the backend sets itself, which inputs cannot take as names.</summary>
    public static readonly IReadOnlyList<string> StandardUniforms =
        new[] { "mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse", "cameraPos", "cameraBackground", "texture0" };

    readonly ShaderInput[] _inputs;

    public ShaderDefinition(string name, string vertexSource, string fragmentSource, params ShaderInput[] inputs)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        if (string.IsNullOrWhiteSpace(vertexSource)) throw new ArgumentException($"Shader \"{name}\" has no vertex source.", nameof(vertexSource));
        if (string.IsNullOrWhiteSpace(fragmentSource)) throw new ArgumentException($"Shader \"{name}\" has no fragment source.", nameof(fragmentSource));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var input in inputs)
        {
            if (!IsUniformName(input.Name))
                throw new ArgumentException($"Shader \"{name}\": input \"{input.Name}\" is not a name GLSL accepts for a uniform.", nameof(inputs));
            if (StandardUniforms.Contains(input.Name))
                throw new ArgumentException($"Shader \"{name}\": input \"{input.Name}\" is a standard value the backend sets.", nameof(inputs));
            if (!seen.Add(input.Name))
                throw new ArgumentException($"Shader \"{name}\" declares input \"{input.Name}\" twice.", nameof(inputs));
        }
        if (inputs.Count(i => i.IsTexture) > 1)
            throw new ArgumentException($"Shader \"{name}\" samples more than one texture; one is all a shader may read.", nameof(inputs));
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        _inputs = inputs.ToArray();
        TextureInput = Array.Find(_inputs, i => i.IsTexture);
    }

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }
    public ReadOnlySpan<ShaderInput> Inputs => _inputs;

    /// <summary>The texture input, if the shader samples one (found once: batch planning asks for it per renderer).</summary>
    public ShaderInput? TextureInput { get; }

    /// <summary>Faces this pass always leaves out; null lets the material's "_Cull" decide.</summary>
    public CullMode? Cull { get; init; }

    /// <summary>Passes drawn after this one for every renderer, in order (not registered on their own).</summary>
    public IReadOnlyList<ShaderDefinition> AdditionalPasses { get; init; } = Array.Empty<ShaderDefinition>();

    public ShaderInput? FindInput(string name)
    {
        foreach (var input in _inputs)
            if (input.Name == name) return input;
        return null;
    }

    /// <summary>A GLSL identifier that is not reserved: no "gl_" prefix and no double underscore.</summary>
    static bool IsUniformName(string s)
    {
        if (s.Length == 0 || !(char.IsAsciiLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return !s.StartsWith("gl_", StringComparison.Ordinal) && !s.Contains("__", StringComparison.Ordinal);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The shaders materials can name, by name: the engine's flat-colour "Lit" and "Unlit" and
/// whatever the game registers. The backend compiles a shader the first time a renderer uses it,
/// so registering one is all it takes to draw with it. Each engine has its own (<c>engine.Shaders</c>).
/// </summary>
public sealed class ShaderRegistry
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";

    readonly Dictionary<string, ShaderDefinition> _byName = new(StringComparer.Ordinal);

    public ShaderRegistry()
    {
        Register(BuiltInShaders.Lit);
        Register(BuiltInShaders.Unlit);
    }

    /// <summary>The shader drawn for materials whose shader is not registered.</summary>
    public ShaderDefinition Fallback => _byName.TryGetValue(Lit, out var lit) ? lit : BuiltInShaders.Lit;

    /// <summary>Adds a shader, or replaces the one registered under its name.</summary>
    public void Register(ShaderDefinition shader) => _byName[shader.Name] = shader;

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public ShaderDefinition? Find(string name) => _byName.TryGetValue(name, out var shader) ? shader : null;
}

/// <summary>
/// The engine's own shaders: a flat colour lit by a sun from the upper south-east plus ambient
/// light ("Lit"), or not lit at all ("Unlit"), both with optional distance fog. The light (its
/// direction and colour, the ambient light's strength and colour) and the fog (colour, density and
/// the distance it starts at) are global values, so the game sets the ambiance without a shader
/// of its own.
/// </summary>
public static class BuiltInShaders
{
    /// <summary>Towards the sun: up, a little east and a little south.</summary>
    public static readonly Vector3 SunDirection = System.Numerics.Vector3.Normalize(new Vector3(0.4f, 1f, -0.5f));

    /// <summary>
    /// The vertex shader of the built-in shaders, for game shaders too: it hands the fragment
    /// shader <c>fragLocal</c> (the object-space position: a quad's x runs from -0.5 to 0.5),
    /// <c>fragWorld</c> and <c>fragNormal</c> (world space).
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragLocal = vertexPosition;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// GLSL for the scene's light and fog, for any stage of a shader to include after its version
    /// line (with the inputs of <see cref="Lit"/>, which the engine fills): the camera's and the
    /// light and fog uniforms, <c>lit(c, n)</c> (the colour under the ambient light and the sun,
    /// for a world-space unit normal) and <c>fogged(c, world)</c> (the colour faded towards the fog
    /// with its distance from the camera). While the fog is off the backend draws with the shader
    /// compiled with <c>FOGLESS</c> defined, where <c>fogged</c> costs nothing.
    /// </summary>
    public const string LightAndFog = """
        uniform vec3 cameraPos;
        uniform vec4 cameraBackground;
        uniform vec3 _LightDirection;
        uniform vec4 _LightColor;
        uniform float _Ambient;
        uniform vec4 _AmbientColor;
        uniform float _Diffuse;
        uniform vec4 _FogColor;
        uniform float _FogDensity;
        uniform float _FogStart;
        vec3 lit(vec3 c, vec3 n)
        {
            return c * (_Ambient * _AmbientColor.rgb + _Diffuse * _LightColor.rgb * max(dot(n, _LightDirection), 0.0));
        }
        vec3 fogged(vec3 c, vec3 world)
        {
        #ifdef FOGLESS
            return c;
        #else
            if (_FogDensity <= 0.0) return c;
            // A fog colour left transparent fades to the camera's background.
            vec3 fog = _FogColor.a > 0.0 ? _FogColor.rgb : cameraBackground.rgb;
            float f = exp(-_FogDensity * max(length(world - cameraPos) - _FogStart, 0.0));
            return mix(fog, c, clamp(f, 0.0, 1.0));
        #endif
        }

        """;

    const string FragmentBody = LightAndFog + """
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 c = colDiffuse.rgb;
        #if LIT
            c = lit(c, normalize(fragNormal));
        #endif
            finalColor = vec4(fogged(c, fragWorld), colDiffuse.a);
        }
        """;

    static ShaderInput[] Inputs() => new[]
    {
        ShaderInput.Vector3(LightDirection, SunDirection, ShaderInputScope.Global),
        ShaderInput.Color(LightColor, Color.White, ShaderInputScope.Global),
        ShaderInput.Float(Ambient, 0.45f, ShaderInputScope.Global),
        ShaderInput.Color(AmbientColor, Color.White, ShaderInputScope.Global),
        ShaderInput.Float(Diffuse, 0.65f, ShaderInputScope.Global),
        ShaderInput.Color(FogColor, Color.Clear, ShaderInputScope.Global),
        ShaderInput.Float(FogDensity, 0f, ShaderInputScope.Global),
        ShaderInput.Float(FogStart, 0f, ShaderInputScope.Global),
    };

    /// <summary>The global values of the light and the fog, by name: what a game sets to change the look of the engine's shaders.</summary>
    public const string LightDirection = "_LightDirection", LightColor = "_LightColor", Ambient = "_Ambient",
        AmbientColor = "_AmbientColor", Diffuse = "_Diffuse", FogColor = "_FogColor", FogDensity = "_FogDensity", FogStart = "_FogStart";

    public static readonly ShaderDefinition Lit =
        new(ShaderRegistry.Lit, Vertex, "#version 330\n#define LIT 1\n" + FragmentBody, Inputs());

    public static readonly ShaderDefinition Unlit =
        new(ShaderRegistry.Unlit, Vertex, "#version 330\n#define LIT 0\n" + FragmentBody, Inputs());
}
