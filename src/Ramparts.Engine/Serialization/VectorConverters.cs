/*
 * Reads and writes vectors, quaternions and colours as small JSON objects, through converters that
 * RecordJson adds to both of its option sets. The generic base class does the whole token walk and
 * the float handling, with a float array between the JSON and the value. Each sealed subclass
 * supplies the component names, the defaults and the two conversions between value and array.
 * Index i must mean the same component in all four, or values are silently swapped in saved data.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ramparts.Engine.Serialization;

/// <summary>
/// Small fixed-size values written as objects with lower-case component names, in component order.
/// Missing components read as 0 (alpha as 1), unknown ones are skipped; non-finite values are
/// written as "NaN"/"Infinity" strings so that a broken value never stops a save.
/// </summary>
abstract class ComponentsConverter<T> : JsonConverter<T>
{
    /// <summary>
    /// Matched by exact, case-sensitive comparison on reading; its length also sets how many floats
    /// Split must fill.
    /// </summary>
    protected abstract string[] Names { get; }
    /// <summary>
    /// Must be as long as Names. Subclasses hand out one shared static array, so callers must not
    /// write to it.
    /// </summary>
    protected abstract float[] Defaults { get; }
    protected abstract T Make(float[] c);
    protected abstract void Split(T value, Span<float> c);

    /// <summary>
    /// Starts on the opening brace and returns on the matching closing one, as the serializer
    /// requires of a converter. Components may come in any order, and a repeated one takes its last
    /// value.
    /// </summary>
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object for {typeof(T).Name}.");
        var names = Names;
        // Without the copy, components read here would become the defaults of later reads.
        var c = (float[])Defaults.Clone();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return Make(c);
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException();
            int index = Array.IndexOf(names, reader.GetString());
            reader.Read();
            // Skip moves past a nested object or array to its end and stays put on a plain value,
            // so the loop's next Read lands on the following name either way.
            if (index < 0) { reader.Skip(); continue; }
            c[index] = ReadFloat(ref reader);
        }
        throw new JsonException($"Unfinished {typeof(T).Name}.");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var names = Names;
        Span<float> c = stackalloc float[names.Length];
        Split(value, c);
        writer.WriteStartObject();
        for (int i = 0; i < names.Length; i++)
        {
            writer.WritePropertyName(names[i]);
            WriteFloat(writer, c[i]);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Accepts a number or one of the three exact names; null, true or a quoted "1.5" throws
    /// JsonException.
    /// </summary>
    static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetSingle();
        if (reader.TokenType == JsonTokenType.String)
            return reader.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                var s => throw new JsonException($"\"{s}\" is not a number."),
            };
        throw new JsonException("Expected a number.");
    }

    static void WriteFloat(Utf8JsonWriter writer, float v)
    {
        // WriteNumberValue throws for NaN and infinities, so these go out as the strings ReadFloat
        // accepts.
        if (float.IsFinite(v)) writer.WriteNumberValue(v);
        else writer.WriteStringValue(float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }
}

sealed class Vector2Converter : ComponentsConverter<Vector2>
{
    static readonly string[] _n = { "x", "y" };
    static readonly float[] _d = new float[2];
    protected override string[] Names => _n;
    protected override float[] Defaults => _d;
    protected override Vector2 Make(float[] c) => new(c[0], c[1]);
    protected override void Split(Vector2 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; }
}

sealed class Vector3Converter : ComponentsConverter<Vector3>
{
    static readonly string[] _n = { "x", "y", "z" };
    static readonly float[] _d = new float[3];
    protected override string[] Names => _n;
    protected override float[] Defaults => _d;
    protected override Vector3 Make(float[] c) => new(c[0], c[1], c[2]);
    protected override void Split(Vector3 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; }
}

sealed class Vector4Converter : ComponentsConverter<Vector4>
{
    static readonly string[] _n = { "x", "y", "z", "w" };
    static readonly float[] _d = new float[4];
    protected override string[] Names => _n;
    protected override float[] Defaults => _d;
    protected override Vector4 Make(float[] c) => new(c[0], c[1], c[2], c[3]);
    protected override void Split(Vector4 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; c[3] = v.W; }
}

sealed class QuaternionConverter : ComponentsConverter<Quaternion>
{
    static readonly string[] _n = { "x", "y", "z", "w" };
    /// <summary>
    /// A missing w reads as 1, so {} gives the identity rotation rather than an all-zero
    /// quaternion.
    /// </summary>
    static readonly float[] _d = { 0, 0, 0, 1 };
    protected override string[] Names => _n;
    protected override float[] Defaults => _d;
    protected override Quaternion Make(float[] c) => new(c[0], c[1], c[2], c[3]);
    protected override void Split(Quaternion q, Span<float> c) { c[0] = q.X; c[1] = q.Y; c[2] = q.Z; c[3] = q.W; }
}

sealed class ColorConverter : ComponentsConverter<Color>
{
    static readonly string[] _n = { "r", "g", "b", "a" };
    /// <summary>
    /// {"r":1} reads as (1, 0, 0, 1), full red with alpha 1.
    /// </summary>
    static readonly float[] _d = { 0, 0, 0, 1 };
    protected override string[] Names => _n;
    protected override float[] Defaults => _d;
    protected override Color Make(float[] c) => new(c[0], c[1], c[2], c[3]);
    protected override void Split(Color v, Span<float> c) { c[0] = v.R; c[1] = v.G; c[2] = v.B; c[3] = v.A; }
}
