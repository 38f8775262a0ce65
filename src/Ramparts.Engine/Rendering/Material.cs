using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Draw order buckets: opaque things first, then see-through ones (every queue above
/// <see cref="LastOpaque"/>), queue by queue, back to front within each.
/// </summary>
public static class RenderQueue
{
    public const int Opaque = 2000;
    /// <summary>The highest queue drawn as opaque.</summary>
    public const int LastOpaque = 2500;
    /// <summary>See-through things on the ground, which everything above the ground covers: shadows, decals.</summary>
    public const int Ground = 2900;
    public const int Transparent = 3000;
}

/// <summary>How a drawn colour is combined with the one already there, in the usual numbering ("_SrcBlend", "_DstBlend").</summary>
public enum BlendFactor
{
    Zero = 0, One = 1, DstColor = 2, SrcColor = 3, OneMinusDstColor = 4, SrcAlpha = 5,
    OneMinusSrcColor = 6, DstAlpha = 7, OneMinusDstAlpha = 8, SrcAlphaSaturate = 9, OneMinusSrcAlpha = 10,
}

/// <summary>Which faces are left out ("_Cull"): none, those facing the camera, or those facing away.</summary>
public enum CullMode { Off = 0, Front = 1, Back = 2 }

/// <summary>
/// How a surface is drawn: the name of a registered shader ("Lit", "Unlit" or one the game
/// registers), a main colour, a render queue, named values and textures. A few values set how
/// the backend draws rather than what the shader computes: "_Cull" (<see cref="CullMode"/>),
/// "_ZWrite" and "_SrcBlend"/"_DstBlend" (<see cref="BlendFactor"/>); where they are not set,
/// the render queue decides (see <see cref="DepthWrite"/> and <see cref="Blend"/>).
/// </summary>
public sealed class Material
{
    public static readonly int ColorId = ShaderProperty.ToId("_Color");
    /// <summary>"_Cull": 0 draws both sides of the faces, 1 culls the front ones (an outline's shell), anything else or nothing the back ones.</summary>
    public static readonly int CullId = ShaderProperty.ToId("_Cull");
    /// <summary>"_ZWrite": 0 leaves the depth buffer alone, anything else writes it.</summary>
    public static readonly int ZWriteId = ShaderProperty.ToId("_ZWrite");
    public static readonly int SrcBlendId = ShaderProperty.ToId("_SrcBlend");
    public static readonly int DstBlendId = ShaderProperty.ToId("_DstBlend");

    readonly ShaderValues _values = new();
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    Dictionary<int, Sprite>? _textures;

    public Material(string shader = ShaderRegistry.Lit, Color? color = null)
    {
        Shader = shader;
        Color = color ?? Color.White;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        RenderQueue = source.RenderQueue;
        _values.MergeFrom(source._values);
        _keywords.UnionWith(source._keywords);
        foreach (var (k, v) in source._tags) _tags[k] = v;
        if (source._textures != null) _textures = new Dictionary<int, Sprite>(source._textures);
    }

    public string Name { get; set; } = "Material";
    /// <summary>Name of a shader in the engine's <see cref="ShaderRegistry"/>.</summary>
    public string Shader { get; set; }
    public int RenderQueue { get; set; } = Ramparts.Engine.RenderQueue.Opaque;
    public bool IsTransparent => RenderQueue > Ramparts.Engine.RenderQueue.LastOpaque;

    /// <summary>Whether drawing writes depth: as "_ZWrite" says where it is set, else on opaque queues only.</summary>
    public bool DepthWrite => HasProperty(ZWriteId) ? GetFloat(ZWriteId) != 0f : !IsTransparent;

    /// <summary>
    /// The blend factors "_SrcBlend" and "_DstBlend" name, when both are set to factors there are;
    /// else the usual blend by the drawn alpha, which on opaque surfaces replaces what was there.
    /// </summary>
    public (BlendFactor Source, BlendFactor Destination) Blend =>
        Factor(SrcBlendId) is { } source && Factor(DstBlendId) is { } destination
            ? (source, destination)
            : (BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);

    /// <summary>The faces "_Cull" leaves out; back faces where it is not set.</summary>
    public CullMode Cull => HasProperty(CullId) ? GetFloat(CullId) switch
    {
        0f => CullMode.Off,
        1f => CullMode.Front,
        _ => CullMode.Back,
    } : CullMode.Back;

    BlendFactor? Factor(int id)
    {
        if (!HasProperty(id)) return null;
        float v = GetFloat(id);
        return v >= 0f && v <= (float)BlendFactor.OneMinusSrcAlpha && v == MathF.Floor(v) ? (BlendFactor)(int)v : null;
    }

    /// <summary>The material's shader values, as renderers read them beneath their own.</summary>
    public IReadOnlyShaderValues Values => _values;

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public void SetFloat(int id, float v) => _values.SetFloat(id, v);
    public void SetFloat(string name, float v) => SetFloat(ShaderProperty.ToId(name), v);
    public float GetFloat(int id) => _values.GetFloat(id);
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public void SetColor(int id, Color c) => _values.SetColor(id, c);
    public void SetColor(string name, Color c) => SetColor(ShaderProperty.ToId(name), c);
    public Color GetColor(int id) => _values.GetColor(id, Color.White);
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public void SetVector(int id, Vector4 v) => _values.SetVector(id, v);
    public void SetVector(string name, Vector4 v) => SetVector(ShaderProperty.ToId(name), v);
    public Vector4 GetVector(int id) => _values.GetVector(id, default);
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public bool HasProperty(int id) => _values.Has(id);
    public void SetInt(int id, int v) => SetFloat(id, v);
    public int GetInt(int id) => (int)GetFloat(id);

    /// <summary>A texture the shader samples under <paramref name="id"/>; null takes it away, so the shader reads plain white.</summary>
    public void SetTexture(int id, Sprite? texture)
    {
        if (texture == null) _textures?.Remove(id);
        else (_textures ??= new Dictionary<int, Sprite>())[id] = texture;
    }

    public void SetTexture(string name, Sprite? texture) => SetTexture(ShaderProperty.ToId(name), texture);
    /// <summary>The texture under <paramref name="id"/>, or null (the shader reads plain white).</summary>
    public Sprite? GetTexture(int id) => _textures != null && _textures.TryGetValue(id, out var t) ? t : null;
    public Sprite? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public void SetOverrideTag(string tag, string value) => _tags[tag] = value;
    public string GetTag(string tag, string fallback = "") => _tags.TryGetValue(tag, out var v) ? v : fallback;
}

/// <summary>
/// Shader values every material can read (light, fog, ambiance colours, time): the running
/// engine's <c>engine.GlobalShaderValues</c>, reached here from code that has no engine at hand.
/// </summary>
public static class GlobalShaderValues
{
    /// <summary>
    /// Scaled game time in seconds (<see cref="Time.Now"/>), set by the engine each time a
    /// frame is drawn: shaders that animate read it as a global float input of this name.
    /// </summary>
    public const string TimeName = "_Time";
    public static readonly int TimeId = ShaderProperty.ToId(TimeName);

    static ShaderValues Current => GameEngine.Current.GlobalShaderValues;

    public static void SetFloat(string name, float v) => Current.SetFloat(name, v);
    public static void SetColor(string name, Color c) => Current.SetColor(name, c);
    public static void SetVector(string name, Vector4 v) => Current.SetVector(name, v);
    public static float GetFloat(string name, float fallback = 0f) => Current.GetFloat(name, fallback);
    public static Color GetColor(string name, Color fallback) => Current.GetColor(name, fallback);
    public static Vector4 GetVector(string name, Vector4 fallback) => Current.GetVector(name, fallback);
}
