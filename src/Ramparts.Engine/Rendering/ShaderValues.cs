using System.Numerics;

namespace Ramparts.Engine;

/// <summary>Named shader values turned into small integer ids once, as the game asks for them.</summary>
public static class ShaderProperty
{
    static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    static readonly List<string> _names = new();

    public static int ToId(string name)
    {
        lock (_ids)
        {
            if (_ids.TryGetValue(name, out var id)) return id;
            id = _names.Count;
            _names.Add(name);
            _ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id) { lock (_ids) return id >= 0 && id < _names.Count ? _names[id] : ""; }
}

/// <summary>Named shader values that can be read but not changed.</summary>
public interface IReadOnlyShaderValues
{
    int Count { get; }
    bool Has(int id);
    /// <summary>The value stored under <paramref name="id"/>: a float in x, a colour as (r, g, b, a).</summary>
    bool TryGet(int id, out Vector4 value);
    float GetFloat(int id, float fallback = 0f);
    Color GetColor(int id, Color fallback);
    Vector4 GetVector(int id, Vector4 fallback);
}

/// <summary>
/// Shader values by property id: floats, colours and vectors, all kept as four floats. One name
/// holds one value; setting it again, of any kind, replaces it. Lookups walk a short array,
/// which beats hashing for the handful of values a material or renderer carries.
/// </summary>
public class ShaderValues : IReadOnlyShaderValues
{
    int[] _ids = new int[4];
    Vector4[] _values = new Vector4[4];
    int _count;

    public int Count => _count;
    public bool IsEmpty => _count == 0;

    public void SetFloat(int id, float value) => Set(id, new Vector4(value, 0f, 0f, 0f));
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Color value) => Set(id, value.ToVector4());
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);

    public bool Has(int id) => IndexOf(id) >= 0;
    public bool HasFloat(int id) => Has(id);
    public bool HasColor(int id) => Has(id);

    public bool TryGet(int id, out Vector4 value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? _values[i] : default;
        return i >= 0;
    }

    public float GetFloat(int id, float fallback = 0f) => TryGet(id, out var v) ? v.X : fallback;
    public float GetFloat(string name, float fallback = 0f) => GetFloat(ShaderProperty.ToId(name), fallback);
    public Color GetColor(int id, Color fallback) => TryGet(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : fallback;
    public Color GetColor(string name, Color fallback) => GetColor(ShaderProperty.ToId(name), fallback);
    public Vector4 GetVector(int id, Vector4 fallback) => TryGet(id, out var v) ? v : fallback;
    public Vector4 GetVector(string name, Vector4 fallback) => GetVector(ShaderProperty.ToId(name), fallback);

    /// <summary>What <paramref name="input"/> reads from these values: the one stored under its name, else its default.</summary>
    public Vector4 ValueOf(ShaderInput input) => TryGet(input.Id, out var v) ? v : input.Default;

    /// <summary>Forgets the value under <paramref name="id"/>, so readers fall back again.</summary>
    public bool Remove(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return false;
        _count--;
        _ids[i] = _ids[_count];
        _values[i] = _values[_count];
        return true;
    }

    public void Clear() => _count = 0;

    /// <summary>Writes every value of <paramref name="source"/> here; values it does not hold stay as they are.</summary>
    public void MergeFrom(ShaderValues source)
    {
        for (int i = 0; i < source._count; i++) Set(source._ids[i], source._values[i]);
    }

    void Set(int id, Vector4 value)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            _values[i] = value;
            return;
        }
        if (_count == _ids.Length)
        {
            Array.Resize(ref _ids, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        _ids[_count] = id;
        _values[_count++] = value;
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_ids[i] == id) return i;
        return -1;
    }
}

/// <summary>
/// Per-renderer shader values to hand to <see cref="Renderer.SetPropertyBlock"/>. A component
/// keeps its own block with the values it owns; the renderer merges them with those of others.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderValues
{
}
