namespace Ramparts.Engine;

/// <summary>Base of everything drawn in the 3D scene; the backend draws the enabled ones on active objects.</summary>
public abstract class Renderer : Component
{
    MaterialPropertyBlock? _block;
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

    public bool HasPropertyBlock => _block is { IsEmpty: false };
    public MaterialPropertyBlock? PropertyBlock => _block;

    public void SetPropertyBlock(MaterialPropertyBlock? block) => _block = block;

    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        into.Clear();
        if (_block == null) return;
        foreach (var (k, v) in _block.Floats) into.Floats[k] = v;
        foreach (var (k, v) in _block.Colors) into.Colors[k] = v;
    }

    /// <summary>Colour as drawn: the property block's colour, else the material's.</summary>
    public Color EffectiveColor => _block != null && _block.HasColor(Material.ColorId) ? _block.GetColor(Material.ColorId, Color.White) : SharedMaterial.Color;
}

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    public bool CastShadow { get; set; }
}

/// <summary>A flat picture in the 3D scene, lying on the ground or facing the camera.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Turn to face the camera every frame instead of lying in the object's XY plane.</summary>
    public bool Billboard { get; set; }
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;
}

/// <summary>Text drawn at a point of the 3D scene, always facing the screen.</summary>
public sealed class WorldLabel : Renderer
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
}
