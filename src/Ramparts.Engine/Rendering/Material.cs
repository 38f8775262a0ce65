namespace Ramparts.Engine;

/// <summary>Draw order buckets: opaque things first, then see-through ones back to front.</summary>
public static class RenderQueue
{
    public const int Opaque = 2000;
    public const int Transparent = 3000;
}

/// <summary>Named shader values turned into small integer ids once, as the game asks for them.</summary>
public static class ShaderProperty
{
    static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly List<string> Names = new();

    public static int ToId(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id) { lock (Ids) return id >= 0 && id < Names.Count ? Names[id] : ""; }
}

/// <summary>Per-renderer shader values applied on top of a shared material, without copying it.</summary>
public sealed class MaterialPropertyBlock
{
    internal readonly Dictionary<int, float> Floats = new();
    internal readonly Dictionary<int, Color> Colors = new();

    public void SetFloat(int id, float value) => Floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Color value) => Colors[id] = value;
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);
    public float GetFloat(int id, float fallback = 0f) => Floats.TryGetValue(id, out var v) ? v : fallback;
    public Color GetColor(int id, Color fallback) => Colors.TryGetValue(id, out var v) ? v : fallback;
    public bool HasFloat(int id) => Floats.ContainsKey(id);
    public bool HasColor(int id) => Colors.ContainsKey(id);
    public void Clear() { Floats.Clear(); Colors.Clear(); }
    public bool IsEmpty => Floats.Count == 0 && Colors.Count == 0;
}

/// <summary>
/// How a surface is drawn: a shader name (the backend knows "Lit", "Unlit", "HealthBar", ...),
/// a main colour, a render queue and named values.
/// </summary>
public sealed class Material
{
    public static readonly int ColorId = ShaderProperty.ToId("_Color");

    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, Color> _colors = new();
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);

    public Material(string shader = "Lit", Color? color = null)
    {
        Shader = shader;
        Color = color ?? Color.White;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        _keywords.UnionWith(source._keywords);
        foreach (var (k, v) in source._tags) _tags[k] = v;
    }

    public string Name { get; set; } = "Material";
    public string Shader { get; set; }
    public int RenderQueue { get; set; } = Ramparts.Engine.RenderQueue.Opaque;
    public bool IsTransparent => RenderQueue >= Ramparts.Engine.RenderQueue.Transparent;

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public void SetFloat(int id, float v) => _floats[id] = v;
    public void SetFloat(string name, float v) => SetFloat(ShaderProperty.ToId(name), v);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public void SetColor(int id, Color c) => _colors[id] = c;
    public void SetColor(string name, Color c) => SetColor(ShaderProperty.ToId(name), c);
    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : Color.White;
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public bool HasProperty(int id) => _floats.ContainsKey(id) || _colors.ContainsKey(id);
    public void SetInt(int id, int v) => SetFloat(id, v);
    public int GetInt(int id) => (int)GetFloat(id);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public void SetOverrideTag(string tag, string value) => _tags[tag] = value;
    public string GetTag(string tag, string fallback = "") => _tags.TryGetValue(tag, out var v) ? v : fallback;
}

/// <summary>Shader values every material can read (ambient colours, fog, time).</summary>
public static class GlobalShaderValues
{
    static readonly Dictionary<int, float> Floats = new();
    static readonly Dictionary<int, Color> Colors = new();

    public static void SetFloat(string name, float v) => Floats[ShaderProperty.ToId(name)] = v;
    public static void SetColor(string name, Color c) => Colors[ShaderProperty.ToId(name)] = c;
    public static float GetFloat(string name, float fallback = 0f) => Floats.TryGetValue(ShaderProperty.ToId(name), out var v) ? v : fallback;
    public static Color GetColor(string name, Color fallback) => Colors.TryGetValue(ShaderProperty.ToId(name), out var c) ? c : fallback;
}
