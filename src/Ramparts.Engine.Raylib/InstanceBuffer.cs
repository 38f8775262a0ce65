using Raylib_cs;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// The GPU buffer holding a camera pass's instances, uploaded in one go, and the attribute
/// pointers that read one batch of it: each instance's matrix, colour and value slots, stepped
/// once per instance.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    const int GlFloat = 0x1406;
    uint _id;
    int _capacityBytes;

    public void Upload(ReadOnlySpan<float> instances)
    {
        int bytes = instances.Length * sizeof(float);
        if (bytes == 0) return;
        if (bytes > _capacityBytes)
        {
            if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
            _capacityBytes = Math.Max(bytes, _capacityBytes * 2);
            _id = Rlgl.LoadVertexBuffer(null, _capacityBytes, true);
        }
        fixed (float* data = instances) Rlgl.UpdateVertexBuffer(_id, data, bytes, 0);
    }

    /// <summary>Points the bound vertex array's instance attributes at the batch starting <paramref name="floatOffset"/> floats in.</summary>
    public void Bind(InstanceLayout layout, int floatOffset)
    {
        Rlgl.EnableVertexBuffer(_id);
        int stride = layout.Floats * sizeof(float);
        int start = floatOffset * sizeof(float);
        for (int column = 0; column < 4; column++)
            Attribute(InstancedShader.ModelLocation + column, stride, start + column * 16);
        Attribute(InstancedShader.ColorLocation, stride, start + 64);
        for (int slot = 0; slot < layout.Slots; slot++)
            Attribute(InstancedShader.FirstValueLocation + slot, stride, start + (InstanceLayout.FixedFloats + slot * 4) * sizeof(float));
    }

    /// <summary>
    /// Switches the value slots off again: a later batch on the same mesh may use fewer, and a
    /// slot left on would still point at this batch's part of the buffer.
    /// </summary>
    public void Unbind(InstanceLayout layout)
    {
        for (int slot = 0; slot < layout.Slots; slot++) Rlgl.DisableVertexAttribute((uint)(InstancedShader.FirstValueLocation + slot));
        Rlgl.DisableVertexBuffer();
    }

    static void Attribute(int location, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
        _id = 0;
        _capacityBytes = 0;
    }
}
