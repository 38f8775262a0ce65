using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes and sprites, uploaded on first use and again when their
/// <c>Version</c> changes. Copies unused for a while are released, so meshes or sprites the
/// game makes and drops do not pile up in video memory; after a change of scene the game asks
/// for it at once.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    const int ReleaseAfterFrames = 600;

    sealed class MeshEntry { public RlMesh Gpu; public int Version; public int LastUsed; }
    sealed class TextureEntry { public Texture2D Gpu; public int Version; public int LastUsed; }

    readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Sprite, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<object> _expired = new();
    int _frame;
    int _releaseRequests;
    /// <summary>The frame whose use decides what a release request keeps; 0 when none is due.</summary>
    int _sweepAfter;

    /// <summary>
    /// Call before drawing each frame with the view's release requests: after a new request,
    /// copies the following frame does not use are released once it has been drawn.
    /// </summary>
    public void BeginFrame(int releaseRequests)
    {
        _frame++;
        if (_sweepAfter > 0 && _frame > _sweepAfter)
        {
            ReleaseUnusedSince(_sweepAfter);
            _sweepAfter = 0;
        }
        if (releaseRequests != _releaseRequests)
        {
            _releaseRequests = releaseRequests;
            _sweepAfter = _frame;
        }
        if (_frame % 120 == 0) ReleaseUnusedSince(_frame - ReleaseAfterFrames);
    }

    /// <summary>Releases the copies last used before <paramref name="frame"/>.</summary>
    void ReleaseUnusedSince(int frame)
    {
        _expired.Clear();
        foreach (var (m, e) in _meshes) if (e.LastUsed < frame) _expired.Add(m);
        foreach (var (s, e) in _textures) if (e.LastUsed < frame) _expired.Add(s);
        foreach (var key in _expired)
        {
            if (key is Mesh m && _meshes.Remove(m, out var me)) Raylib_cs.Raylib.UnloadMesh(me.Gpu);
            else if (key is Sprite s && _textures.Remove(s, out var te)) Raylib_cs.Raylib.UnloadTexture(te.Gpu);
        }
    }

    public unsafe RlMesh Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        if (entry != null) Raylib_cs.Raylib.UnloadMesh(entry.Gpu);

        var gpu = new RlMesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var verts = gpu.VerticesAs<System.Numerics.Vector3>();
        var norms = gpu.NormalsAs<System.Numerics.Vector3>();
        var uvs = gpu.TexCoordsAs<System.Numerics.Vector2>();
        // Always uploaded, white where the mesh has none: a missing colour stream would leave the
        // attribute at whatever value the last draw set.
        var colors = gpu.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            verts[i] = mesh.Vertices[i];
            norms[i] = i < mesh.Normals.Length ? mesh.Normals[i] : System.Numerics.Vector3.UnitY;
            uvs[i] = mesh.TexCoords is { } t && i < t.Length ? t[i] : default;
            colors[i] = mesh.Colors is { } c && i < c.Length ? TextRenderer.ToRaylib(c[i]) : Raylib_cs.Color.White;
        }
        var idx = gpu.IndicesAs<ushort>();
        for (int i = 0; i < gpu.TriangleCount * 3; i++) idx[i] = mesh.Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);

        _meshes[mesh] = new MeshEntry { Gpu = gpu, Version = mesh.Version, LastUsed = _frame };
        return gpu;
    }

    public unsafe Texture2D Texture(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == sprite.Version) return entry.Gpu;
            // Same size: replace the pixels in place.
            if (entry.Gpu.Width == sprite.Width && entry.Gpu.Height == sprite.Height)
            {
                fixed (byte* p = sprite.Pixels) Raylib_cs.Raylib.UpdateTexture(entry.Gpu, p);
                entry.Version = sprite.Version;
                return entry.Gpu;
            }
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            var image = new RlImage { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[sprite] = new TextureEntry { Gpu = tex, Version = sprite.Version, LastUsed = _frame };
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _textures.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
