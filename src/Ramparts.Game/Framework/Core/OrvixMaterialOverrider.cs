using Ramparts.Engine;
using Keywords = Ramparts.Game.Framework.Core.OrvixShaderUtilities.OrvixToonKeywords;
using PassKeywords = Ramparts.Game.Framework.Core.OrvixShaderUtilities.OrvixPassKeywords;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Gives the renderer on its object a material of its own and works its toon values: tint, mask
/// colour, texture, alpha (switching the material between opaque and see-through as the alpha
/// crosses 1), exposure and pulse on that copy; the outline's colour, thickness and opacity in a
/// property block of this renderer only, so outlines never copy the material. Values a material
/// has not been given read as a toon shader shows them unset: white tint and pulse colour, no
/// mask, alpha and exposure 1, no pulse.
/// </summary>
public sealed class OrvixMaterialOverrider : Component
{
    public Renderer? overriddenRenderer;
    public Material? overriddenMaterial;
    public int opaqueQueue = RenderQueue.Opaque;
    public int transparentQueue = RenderQueue.Transparent;
    public bool overrideDefaultOutlineProperties;
    public float outlineThickness = 0.01f;
    /// <summary>Kept within 0 to 1.</summary>
    public float outlineAlpha = 1f;
    public Color outlineColor = new(0f, 0f, 0f, 1f);

    MaterialPropertyBlock? outlinePropertyBlock;
    Routine? pulseRoutine;

    protected override void Awake()
    {
        overriddenRenderer = GetComponent<Renderer>();
        if (overriddenRenderer == null)
            Debug.LogWarning($"OrvixMaterialOverrider on {Name} has no renderer beside it; its values go to a material nothing draws.");
        overriddenMaterial = overriddenRenderer != null ? overriddenRenderer.Material : new Material();
        outlinePropertyBlock = new MaterialPropertyBlock();
        outlineAlpha = Math.Clamp(outlineAlpha, 0f, 1f);
        ApplyDefaultOutlineProperties();
    }

    Material Mat => overriddenMaterial ??= new Material();

    public void SetTint(Color tint) => Mat.SetColor(Keywords.tint, tint);
    public Color GetTint() => Mat.Values.GetColor(Keywords.tint, Color.White);
    public void SetMaskColor(Color maskColor) => Mat.SetColor(Keywords.maskColor, maskColor);
    public Color GetMaskColor() => Mat.Values.GetColor(Keywords.maskColor, Color.Clear);

    /// <summary>Null shows the engine's plain white texture.</summary>
    public void SetTexture(Sprite? tex) => Mat.SetTexture(Keywords.texture, tex ?? SpriteFactory.PlainWhite);
    public Sprite GetTexture() => Mat.GetTexture(Keywords.texture) ?? SpriteFactory.PlainWhite;

    /// <summary>
    /// Below 1 the material turns see-through (queue <see cref="transparentQueue"/>), at 1 or above
    /// opaque again (<see cref="opaqueQueue"/>); the switch is made only on a change of side, as
    /// the render queue tells.
    /// </summary>
    public void SetAlpha(float value)
    {
        var material = Mat;
        int queue = material.RenderQueue;
        if (value < 1f && queue != transparentQueue)
        {
            material.SetOrvixShader(OrvixShaderType.Transparent);
            material.RenderQueue = transparentQueue;
        }
        else if (OrvixShaderExtensions.ReachesOpaque(value) && queue != opaqueQueue)
        {
            material.SetOrvixShader(OrvixShaderType.Opaque);
            material.RenderQueue = opaqueQueue;
        }
        material.SetFloat(Keywords.alpha, value);
    }

    public float GetAlpha() => Mat.Values.GetFloat(Keywords.alpha, 1f);
    public void SetExposure(float value) => Mat.SetFloat(Keywords.exposure, value);
    public float GetExposure() => Mat.Values.GetFloat(Keywords.exposure, 1f);
    public void SetPulse(float value) => Mat.SetFloat(Keywords.pulse, value);
    public float GetPulse() => Mat.Values.GetFloat(Keywords.pulse, 0f);
    public void SetPulseColor(Color color) => Mat.SetColor(Keywords.pulseColor, color);
    public Color GetPulseColor() => Mat.Values.GetColor(Keywords.pulseColor, Color.White);

    public void SetOutlineColor(Color color)
    {
        Block.SetColor(PassKeywords.outlineColor, color);
        ApplyPropertyBlock();
    }

    public void SetOutlineThickness(float value)
    {
        Block.SetFloat(PassKeywords.outlineThickness, value);
        ApplyPropertyBlock();
    }

    public void SetOutlineAlpha(float value)
    {
        Block.SetFloat(PassKeywords.outlineAlpha, value);
        ApplyPropertyBlock();
    }

    MaterialPropertyBlock Block => outlinePropertyBlock ??= new MaterialPropertyBlock();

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
        if (pulseRoutine != null) StopRoutine(pulseRoutine);
        pulseRoutine = null;
        if (count > 0) pulseRoutine = StartRoutine(Pulse(count, delay));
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
        pulseRoutine = null;
    }

    void ApplyDefaultOutlineProperties()
    {
        if (!overrideDefaultOutlineProperties) return;
        SetOutlineColor(outlineColor);
        SetOutlineThickness(outlineThickness);
        SetOutlineAlpha(outlineAlpha);
    }

    void ApplyPropertyBlock() => overriddenRenderer?.SetPropertyBlock(Block);
}
