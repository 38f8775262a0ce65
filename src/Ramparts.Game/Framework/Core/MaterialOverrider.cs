using Ramparts.Engine;
using Keywords = Ramparts.Game.Framework.Core.ShaderUtilities.ToonKeywords;
using PassKeywords = Ramparts.Game.Framework.Core.ShaderUtilities.OutlineKeywords;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Gives the renderer on its object a material of its own and works its toon values: tint, mask
/// colour, texture, alpha (switching the material between opaque and see-through as the alpha
/// crosses 1), exposure and pulse on that copy; the outline's colour, thickness and opacity in a
/// property block of this renderer only, so outlines never copy the material. Values a material
/// has not been given read as a toon shader shows them unset: white tint and pulse colour, no
/// mask, alpha and exposure 1, no pulse.
/// </summary>
public sealed class MaterialOverrider : Component
{
    public Renderer? OverriddenRenderer;
    public Material? OverriddenMaterial;
    public int OpaqueQueue = RenderQueue.Opaque;
    public int TransparentQueue = RenderQueue.Transparent;
    public bool OverrideDefaultOutlineProperties;
    public float OutlineThickness = 0.01f;
    /// <summary>Kept within 0 to 1.</summary>
    public float OutlineAlpha = 1f;
    public Color OutlineColor = new(0f, 0f, 0f, 1f);

    MaterialPropertyBlock? _outlinePropertyBlock;
    Routine? _pulseRoutine;

    protected override void Awake()
    {
        OverriddenRenderer = GetComponent<Renderer>();
        if (OverriddenRenderer == null)
            Debug.LogWarning($"MaterialOverrider on {Name} has no renderer beside it; its values go to a material nothing draws.");
        OverriddenMaterial = OverriddenRenderer != null ? OverriddenRenderer.Material : new Material();
        _outlinePropertyBlock = new MaterialPropertyBlock();
        OutlineAlpha = Math.Clamp(OutlineAlpha, 0f, 1f);
        ApplyDefaultOutlineProperties();
    }

    Material Mat => OverriddenMaterial ??= new Material();

    public void SetTint(Color tint) => Mat.SetColor(Keywords.Tint, tint);
    public Color GetTint() => Mat.Values.GetColor(Keywords.Tint, Color.White);
    public void SetMaskColor(Color maskColor) => Mat.SetColor(Keywords.MaskColor, maskColor);
    public Color GetMaskColor() => Mat.Values.GetColor(Keywords.MaskColor, Color.Clear);

    /// <summary>Null shows the engine's plain white texture.</summary>
    public void SetTexture(Sprite? tex) => Mat.SetTexture(Keywords.Texture, tex ?? SpriteFactory.PlainWhite);
    public Sprite GetTexture() => Mat.GetTexture(Keywords.Texture) ?? SpriteFactory.PlainWhite;

    /// <summary>
    /// Below 1 the material turns see-through (queue <see cref="TransparentQueue"/>), at 1 or above
    /// opaque again (<see cref="OpaqueQueue"/>); the switch is made only on a change of side, as
    /// the render queue tells.
    /// </summary>
    public void SetAlpha(float value)
    {
        var material = Mat;
        int queue = material.RenderQueue;
        if (value < 1f && queue != TransparentQueue)
        {
            material.SetSurfaceType(SurfaceType.Transparent);
            material.RenderQueue = TransparentQueue;
        }
        else if (ShaderExtensions.ReachesOpaque(value) && queue != OpaqueQueue)
        {
            material.SetSurfaceType(SurfaceType.Opaque);
            material.RenderQueue = OpaqueQueue;
        }
        material.SetFloat(Keywords.Alpha, value);
    }

    public float GetAlpha() => Mat.Values.GetFloat(Keywords.Alpha, 1f);
    public void SetExposure(float value) => Mat.SetFloat(Keywords.Exposure, value);
    public float GetExposure() => Mat.Values.GetFloat(Keywords.Exposure, 1f);
    public void SetPulse(float value) => Mat.SetFloat(Keywords.Pulse, value);
    public float GetPulse() => Mat.Values.GetFloat(Keywords.Pulse, 0f);
    public void SetPulseColor(Color color) => Mat.SetColor(Keywords.PulseColor, color);
    public Color GetPulseColor() => Mat.Values.GetColor(Keywords.PulseColor, Color.White);

    public void SetOutlineColor(Color color)
    {
        Block.SetColor(PassKeywords.OutlineColor, color);
        ApplyPropertyBlock();
    }

    public void SetOutlineThickness(float value)
    {
        Block.SetFloat(PassKeywords.OutlineThickness, value);
        ApplyPropertyBlock();
    }

    public void SetOutlineAlpha(float value)
    {
        Block.SetFloat(PassKeywords.OutlineAlpha, value);
        ApplyPropertyBlock();
    }

    MaterialPropertyBlock Block => _outlinePropertyBlock ??= new MaterialPropertyBlock();

    // The tweens belong to this component: they end when it is destroyed.
    public Tweener<float> AnimateAlpha(float to, float duration) => Tweens.Float(GetAlpha(), to, duration, SetAlpha).SetTarget(this);
    public Tweener<float> AnimateExposure(float to, float duration) => Tweens.Float(GetExposure(), to, duration, SetExposure).SetTarget(this);
    public Tweener<float> AnimateOutlineThickness(float from, float to, float duration) => Tweens.Float(from, to, duration, SetOutlineThickness).SetTarget(this);
    public Tweener<float> AnimateOutlineAlpha(float from, float to, float duration) => Tweens.Float(from, to, duration, SetOutlineAlpha).SetTarget(this);
    public Tweener<float> AnimatePulse(float from, float to, float duration) => Tweens.Float(from, to, duration, SetPulse).SetTarget(this);

    /// <summary>From the tint now to <paramref name="to"/>, every channel alpha included.</summary>
    public Tweener<float> AnimateTint(Color to, float duration)
    {
        var from = GetTint();
        return Tweens.Float(0f, 1f, duration, t => SetTint(Color.Lerp(from, to, t))).SetTarget(this);
    }

    /// <summary>Blinks the pulse <paramref name="count"/> times, on and off for <paramref name="delay"/> scaled seconds each; replaces a running blink.</summary>
    public void TriggerPulse(int count, float delay)
    {
        if (_pulseRoutine != null) StopRoutine(_pulseRoutine);
        _pulseRoutine = null;
        if (count > 0) _pulseRoutine = StartRoutine(Pulse(count, delay));
    }

    System.Collections.IEnumerator Pulse(int count, float delay)
    {
        var wait = new WaitForSeconds(delay);
        for (int i = 0; i < count; i++)
        {
            SetPulse(1f);
            yield return wait;
            SetPulse(0f);
            yield return wait;
        }
        _pulseRoutine = null;
    }

    void ApplyDefaultOutlineProperties()
    {
        if (!OverrideDefaultOutlineProperties) return;
        SetOutlineColor(OutlineColor);
        SetOutlineThickness(OutlineThickness);
        SetOutlineAlpha(OutlineAlpha);
    }

    void ApplyPropertyBlock() => OverriddenRenderer?.SetPropertyBlock(Block);
}
