using System.Numerics;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// What one instance of a shader's batch carries, as floats in a row: the object-to-world matrix
/// (16), the renderer's colour (4), then the shader's per-renderer inputs packed into vec4 slots
/// (each input takes the first slot with room for it, so four floats share one slot). Textures
/// are not values of an instance: a batch binds its one texture.
/// </summary>
internal sealed class InstanceLayout
{
    /// <summary>Floats before the packed values: the matrix and the colour.</summary>
    public const int FixedFloats = 20;
    /// <summary>Value slots an instance may use: with the mesh's four attributes, the matrix and the colour, the sixteen every GL has.</summary>
    public const int MaxSlots = 7;

    /// <summary>Where one per-renderer input lives in the instance.</summary>
    public readonly record struct Field(ShaderInput Input, int Slot, int Component, int Size)
    {
        /// <summary>The GLSL swizzle reading it from its slot, such as "x" or "yzw".</summary>
        public string Swizzle => "xyzw".Substring(Component, Size);
    }

    readonly Field[] _fields;

    public InstanceLayout(ShaderDefinition definition)
    {
        var fields = new List<Field>();
        var used = new List<int>();
        foreach (var input in definition.Inputs)
        {
            if (input.IsGlobal || input.IsTexture) continue;
            int size = SizeOf(input.Type);
            int slot = used.FindIndex(u => u + size <= 4);
            if (slot < 0)
            {
                slot = used.Count;
                used.Add(0);
            }
            fields.Add(new Field(input, slot, used[slot], size));
            used[slot] += size;
        }
        _fields = fields.ToArray();
        Slots = used.Count;
        Floats = FixedFloats + 4 * Slots;
    }

    public ReadOnlySpan<Field> Fields => _fields;
    /// <summary>vec4 slots the values take.</summary>
    public int Slots { get; }
    /// <summary>Floats per instance.</summary>
    public int Floats { get; }
    public bool Fits => Slots <= MaxSlots;

    public static int SizeOf(ShaderValueType type) => type switch
    {
        ShaderValueType.Float => 1,
        ShaderValueType.Vector2 => 2,
        ShaderValueType.Vector3 => 3,
        _ => 4,
    };

    public static string GlslType(ShaderValueType type) => type switch
    {
        ShaderValueType.Float => "float",
        ShaderValueType.Vector2 => "vec2",
        ShaderValueType.Vector3 => "vec3",
        _ => "vec4",
    };

    /// <summary>Writes one renderer's instance: <paramref name="into"/> is exactly <see cref="Floats"/> long.</summary>
    public void Write(Span<float> into, MeshRenderer renderer, in Matrix4x4 world, Color color)
    {
        // A System.Numerics matrix (row vectors) laid out row by row is the column-major matrix GL reads.
        System.Runtime.InteropServices.MemoryMarshal.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(into), in world);
        into[16] = color.R;
        into[17] = color.G;
        into[18] = color.B;
        into[19] = color.A;
        var values = into[FixedFloats..];
        values.Clear();
        foreach (ref readonly var field in _fields.AsSpan())
        {
            var v = renderer.ValueOf(field.Input);
            var at = values.Slice(field.Slot * 4 + field.Component, field.Size);
            at[0] = v.X;
            if (field.Size > 1) at[1] = v.Y;
            if (field.Size > 2) at[2] = v.Z;
            if (field.Size > 3) at[3] = v.W;
        }
    }
}
