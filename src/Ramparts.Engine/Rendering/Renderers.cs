using System.Numerics;

namespace Ramparts.Engine;

/// <summary>Base of everything drawn in the 3D scene; the backend draws the enabled ones on active objects.</summary>
public abstract class Renderer : Component
{
    ShaderValues? _values;
    Material? _material;
    bool _ownsMaterial;

    /// <summary>The material shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _material ??= new Material();
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own copy of its material, made on first access.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(SharedMaterial);
                _ownsMaterial = true;
            }
            return _material!;
        }
        set { _material = value; _ownsMaterial = true; }
    }

    public bool HasPropertyBlock => _values is { IsEmpty: false };

    /// <summary>This renderer's own shader values, read before its material's; null until a block is set.</summary>
    public IReadOnlyShaderValues? PropertyBlock => _values;

    /// <summary>
    /// Writes the block's values into this renderer's own: each value the block holds replaces
    /// the renderer's value of that name, and values it does not hold stay. So components that
    /// each set their own values on one renderer (a bar's fill, a hit flash) never erase each
    /// other. Null forgets every value.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null) _values?.Clear();
        else (_values ??= new ShaderValues()).MergeFrom(block);
    }

    /// <summary>Copies this renderer's own values into <paramref name="into"/>, replacing what it held.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        into.Clear();
        if (_values != null) into.MergeFrom(_values);
    }

    /// <summary>Forgets this renderer's own value under <paramref name="id"/>, so its material's shows again.</summary>
    public void ClearPropertyValue(int id) => _values?.Remove(id);

    /// <summary>What a per-renderer shader input reads here: the renderer's own value, else the material's, else the input's default.</summary>
    public Vector4 ValueOf(ShaderInput input)
    {
        if (_values != null && _values.TryGet(input.Id, out var own)) return own;
        return SharedMaterial.Values.TryGet(input.Id, out var shared) ? shared : input.Default;
    }

    /// <summary>Colour as drawn: the renderer's own colour, else the material's.</summary>
    public Color EffectiveColor => _values != null && _values.TryGet(Material.ColorId, out var own) ? new Color(own.X, own.Y, own.Z, own.W) : SharedMaterial.Color;

    /// <summary>The renderer's own colour, multiplied into sprites and labels; white when it has none.</summary>
    internal Color OwnTint => _values != null ? _values.GetColor(Material.ColorId, Color.White) : Color.White;
}

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer, IDrawListed
{
    int _drawSlot = -1;
    int IDrawListed.DrawSlot { get => _drawSlot; set => _drawSlot = value; }

    public Mesh? Mesh { get; set; }
    public bool CastShadow { get; set; }

    /// <summary>
    /// The same shape in fewer triangles, drawn in place of <see cref="Mesh"/> while the renderer
    /// stands less than <see cref="CoarseBelowPixels"/> tall on screen, where its details could not be seen anyway.
    /// </summary>
    public Mesh? CoarseMesh { get; set; }

    /// <summary>Height on screen, in pixels, below which <see cref="CoarseMesh"/> is drawn; 0 never draws it.</summary>
    public float CoarseBelowPixels { get; set; }

    /// <summary>How much taller than <see cref="CoarseBelowPixels"/> a coarse renderer must grow before its full mesh comes back.</summary>
    public const float CoarseHysteresis = 1.25f;

    /// <summary>
    /// Height on screen, in pixels, below which the renderer is not drawn at all, as a shadow or a
    /// bar too small to make out; 0 always draws it. It comes back at <see cref="CoarseHysteresis"/> times that.
    /// </summary>
    public float HiddenBelowPixels { get; set; }

    /// <summary>
    /// The height, in the renderer's own units, its size on screen is judged by; 0 judges it by its
    /// mesh. A flat shadow is judged by the figure that casts it, so the two change look together.
    /// </summary>
    public float SeenHeight { get; set; }

    /// <summary>Whether the renderer's size on screen decides what it draws (<see cref="MeshSeenAt"/>).</summary>
    public bool DrawsBySize => HiddenBelowPixels > 0f || (CoarseBelowPixels > 0f && CoarseMesh is { Indices.Length: >= 3, Vertices.Length: > 0 });

    bool _showsCoarse, _hidden;

    /// <summary>
    /// The mesh to draw where one unit at the renderer's place is <paramref name="pixelsPerUnit"/>
    /// pixels tall on screen (see <see cref="Camera.PixelsPerUnit"/>): none below <see cref="HiddenBelowPixels"/>,
    /// the coarse one below <see cref="CoarseBelowPixels"/>; each size is left again only once the
    /// renderer is <see cref="CoarseHysteresis"/> times as tall, so a renderer about the edge does not flicker.
    /// </summary>
    public Mesh? MeshSeenAt(float pixelsPerUnit) => MeshSeenAt(pixelsPerUnit, Transform.LocalToWorldMatrix);

    /// <summary>
    /// <see cref="MeshSeenAt(float)"/> with the renderer's object-to-world matrix at hand: it reads no
    /// transform and writes only this renderer's own state, so renderers may be judged on several threads at once.
    /// </summary>
    public Mesh? MeshSeenAt(float pixelsPerUnit, in Matrix4x4 world)
    {
        if (Mesh == null) return null;
        bool coarse = CoarseMesh != null && CoarseBelowPixels > 0f;
        if (!coarse && HiddenBelowPixels <= 0f) return Mesh;
        float pixels = (SeenHeight > 0f ? SeenHeight : Mesh.Height) * new Vector3(world.M21, world.M22, world.M23).Length() * pixelsPerUnit;
        if (HiddenBelowPixels > 0f)
        {
            _hidden = pixels < (_hidden ? HiddenBelowPixels * CoarseHysteresis : HiddenBelowPixels);
            if (_hidden) return null;
        }
        if (!coarse) return Mesh;
        _showsCoarse = pixels < (_showsCoarse ? CoarseBelowPixels * CoarseHysteresis : CoarseBelowPixels);
        return _showsCoarse ? CoarseMesh : Mesh;
    }

    protected internal override void OnEnable() => DrawState.Of(Engine).Meshes.Add(this);
    protected internal override void OnDisable() => DrawState.Of(Engine).Meshes.Remove(this);
}

/// <summary>A flat picture in the 3D scene, lying on the ground or facing the camera.</summary>
public sealed class SpriteRenderer : Renderer, IDrawListed
{
    int _drawSlot = -1;
    int IDrawListed.DrawSlot { get => _drawSlot; set => _drawSlot = value; }

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Turn to face the camera every frame instead of lying in the object's XY plane.</summary>
    public bool Billboard { get; set; }
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;

    /// <summary>Colour as drawn: <see cref="Color"/> times the renderer's own "_Color".</summary>
    public Color Tint => Color * OwnTint;

    protected internal override void OnEnable() => DrawState.Of(Engine).Sprites.Add(this);
    protected internal override void OnDisable() => DrawState.Of(Engine).Sprites.Remove(this);
}

/// <summary>Text drawn at a point of the 3D scene, always facing the screen.</summary>
public sealed class WorldLabel : Renderer, IDrawListed
{
    int _drawSlot = -1;
    int IDrawListed.DrawSlot { get => _drawSlot; set => _drawSlot = value; }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour as drawn: <see cref="Color"/> times the renderer's own "_Color".</summary>
    public Color Tint => Color * OwnTint;

    protected internal override void OnEnable() => DrawState.Of(Engine).Labels.Add(this);
    protected internal override void OnDisable() => DrawState.Of(Engine).Labels.Remove(this);
}
