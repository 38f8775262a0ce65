using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ramparts.Engine.Serialization;

/// <summary>Marks a non-public field as part of a saved record (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RecordFieldAttribute : Attribute { }

/// <summary>
/// JSON for plain data records, as save files hold them. A record's members are its fields only
/// (public ones, plus non-public ones marked <see cref="RecordFieldAttribute"/>; never properties,
/// static, read-only or <see cref="NonSerializedAttribute"/> fields), written base class first and
/// then in declaration order. Enumerations are integers, vectors and quaternions are
/// {"x":…,"y":…,"z":…(,"w":…)}, colours {"r":…,"g":…,"b":…,"a":…}. Output is compact unless asked
/// otherwise. Reading is tolerant: missing members keep their defaults, unknown members are
/// skipped, a byte-order mark is accepted; a text that is not one JSON object is rejected with a
/// <see cref="JsonException"/>.
/// </summary>
public static class RecordJson
{
    static readonly JsonSerializerOptions _compact = MakeOptions(indented: false);
    static readonly JsonSerializerOptions _indented = MakeOptions(indented: true);

    public static string Serialize<T>(T record, bool indented = false) =>
        JsonSerializer.Serialize(record, indented ? _indented : _compact);

    public static string Serialize(object record, Type type, bool indented = false) =>
        JsonSerializer.Serialize(record, type, indented ? _indented : _compact);

    /// <summary>Options for a <see cref="Utf8JsonWriter"/> whose text reads as <see cref="Serialize{T}(T, bool)"/> writes it (compact).</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Writes one value as a record's member holds it, into a writer made with <see cref="WriterOptions"/>; allocates nothing for numbers, flags and text.</summary>
    public static void WriteValue<T>(Utf8JsonWriter writer, T value) => JsonSerializer.Serialize(writer, value, _compact);

    /// <summary>Reads one record; throws <see cref="JsonException"/> for text that is not a JSON object of it.</summary>
    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T));

    public static object Deserialize(string json, Type type)
    {
        if (json.Length > 0 && json[0] == '\uFEFF') json = json[1..];
        var start = json.AsSpan().TrimStart();
        if (start.IsEmpty) throw new JsonException("The text is empty.");
        if (start[0] != '{') throw new JsonException($"The text does not hold a JSON object (it starts with '{start[0]}').");
        return JsonSerializer.Deserialize(json, type, _compact) ?? throw new JsonException("The text holds no record.");
    }

    static JsonSerializerOptions MakeOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            IncludeFields = true,
            // Files are ours, not web pages: keep non-ASCII text readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RecordContract } },
        };
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector4Converter());
        options.Converters.Add(new QuaternionConverter());
        options.Converters.Add(new ColorConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Turns the default contract of an object type into the record contract described above.</summary>
    static void RecordContract(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;

        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsRecordField(f)) fields.Add(f);
        // Base class first, then declaration order within each class.
        fields.Sort((a, b) =>
        {
            int da = Depth(a.DeclaringType!), db = Depth(b.DeclaringType!);
            return da != db ? da.CompareTo(db) : a.MetadataToken.CompareTo(b.MetadataToken);
        });

        var existing = new Dictionary<FieldInfo, JsonPropertyInfo>();
        foreach (var p in info.Properties)
            if (p.AttributeProvider is FieldInfo f) existing[f] = p;

        info.Properties.Clear();
        foreach (var f in fields)
        {
            if (!existing.TryGetValue(f, out var p))
            {
                var field = f;
                p = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
                p.Get = o => field.GetValue(o);
                p.Set = (o, v) => field.SetValue(o, v);
            }
            info.Properties.Add(p);
        }

        if (info.CreateObject == null && !type.IsAbstract && !type.IsInterface
            && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes) != null))
            info.CreateObject = () => Activator.CreateInstance(type, nonPublic: true)!;
    }

    static bool IsRecordField(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute))) return false;
        if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) return false; // property backing fields
        return f.IsPublic || f.IsDefined(typeof(RecordFieldAttribute)) || f.IsDefined(typeof(JsonIncludeAttribute));
    }

    static int Depth(Type t)
    {
        int d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }
}
