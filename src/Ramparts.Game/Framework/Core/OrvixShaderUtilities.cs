using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>The two render settings a toon material switches between.</summary>
public enum OrvixShaderType { Opaque = 0, Transparent = 1 }

/// <summary>
/// The property names of the studio's toon shaders, as the engine's property ids, each nested
/// class turned into ids once, when it is first used. <c>alphaClip</c>, <c>tiling</c>,
/// <c>offset</c> and the standard names are part of the catalogue, read by shaders, written by no
/// code of the game.
/// </summary>
public static class OrvixShaderUtilities
{
    public static class OrvixToonKeywords
    {
        public static readonly int tint = ShaderProperty.ToId(StoredNames.ShaderProperties.Tint);
        public static readonly int texture = ShaderProperty.ToId(StoredNames.ShaderProperties.Texture);
        public static readonly int maskColor = ShaderProperty.ToId(StoredNames.ShaderProperties.MaskColor);
        public static readonly int exposure = ShaderProperty.ToId(StoredNames.ShaderProperties.Exposure);
        public static readonly int alpha = ShaderProperty.ToId(StoredNames.ShaderProperties.Alpha);
        public static readonly int alphaClip = ShaderProperty.ToId(StoredNames.ShaderProperties.AlphaClip);
        public static readonly int pulse = ShaderProperty.ToId(StoredNames.ShaderProperties.Pulse);
        public static readonly int pulseColor = ShaderProperty.ToId(StoredNames.ShaderProperties.PulseColor);
        public static readonly int tiling = ShaderProperty.ToId(StoredNames.ShaderProperties.Tiling);
        public static readonly int offset = ShaderProperty.ToId(StoredNames.ShaderProperties.Offset);
    }

    public static class StandardKeywords
    {
        public static readonly int baseMap = ShaderProperty.ToId(StoredNames.ShaderProperties.BaseMap);
        public static readonly int baseColor = ShaderProperty.ToId(StoredNames.ShaderProperties.BaseColor);
    }

    /// <summary>The outline pass's values, set per renderer through a property block.</summary>
    public static class OrvixPassKeywords
    {
        public static readonly int outlineColor = ShaderProperty.ToId(StoredNames.ShaderProperties.OutlineColor);
        public static readonly int outlineThickness = ShaderProperty.ToId(StoredNames.ShaderProperties.OutlineThickness);
        public static readonly int outlineAlpha = ShaderProperty.ToId(StoredNames.ShaderProperties.OutlineAlpha);
    }
}

/// <summary>
/// Switching a material between opaque and see-through render settings, and fading a renderer's
/// "_alpha" over scaled time on the scene's <see cref="Managers.GameManager"/>.
/// </summary>
public static class OrvixShaderExtensions
{
    static readonly int Surface = ShaderProperty.ToId(StoredNames.ShaderProperties.Surface);
    const string RenderTypeTag = "RenderType";
    const string TransparentKeyword = "_SURFACE_TYPE_TRANSPARENT";

    /// <summary>
    /// Transparent: tag "RenderType" "Transparent", "_Surface" 1, no depth writes, blending by the
    /// source alpha, the keyword on, queue 3000. Opaque: the tag empty, "_Surface" 0, depth writes,
    /// source replacing what was there, the keyword off, queue 2000. Any other type changes nothing.
    /// </summary>
    public static void SetOrvixShader(this Material material, OrvixShaderType shaderType)
    {
        switch (shaderType)
        {
            case OrvixShaderType.Transparent:
                material.SetOverrideTag(RenderTypeTag, "Transparent");
                material.SetFloat(Surface, 1f);
                material.SetInt(Material.ZWriteId, 0);
                material.SetInt(Material.SrcBlendId, (int)BlendFactor.SrcAlpha);
                material.SetInt(Material.DstBlendId, (int)BlendFactor.OneMinusSrcAlpha);
                material.EnableKeyword(TransparentKeyword);
                material.RenderQueue = RenderQueue.Transparent;
                break;
            case OrvixShaderType.Opaque:
                material.SetOverrideTag(RenderTypeTag, "");
                material.SetFloat(Surface, 0f);
                material.SetInt(Material.ZWriteId, 1);
                material.SetInt(Material.SrcBlendId, (int)BlendFactor.One);
                material.SetInt(Material.DstBlendId, (int)BlendFactor.Zero);
                material.DisableKeyword(TransparentKeyword);
                material.RenderQueue = RenderQueue.Opaque;
                break;
        }
    }

    /// <summary>
    /// Fades the renderer's own material's "_alpha" from its value now to <paramref name="to"/>
    /// over <paramref name="duration"/> scaled seconds (see-through meanwhile; opaque again at the
    /// end when <paramref name="to"/> is 1 or more), then one frame later hands the renderer to
    /// <paramref name="callback"/>. The fade ends early, without its callback, when the renderer is
    /// destroyed or its material replaced. It runs on the scene's <c>GameManager</c>; without one
    /// the value is set at once.
    /// </summary>
    public static void Fade(this Renderer renderer, float to, float duration, Action<Renderer>? callback)
    {
        if (!EngineObject.Alive(renderer)) return;
        var material = renderer.Material;
        float from = material.Values.GetFloat(OrvixShaderUtilities.OrvixToonKeywords.alpha, 1f);
        var host = Managers.GameManager.instance;
        if (host == null)
        {
            Debug.LogWarning($"Fade of {renderer.Name} needs a GameManager in the scene to run on; its alpha is set to {to} at once.");
            material.SetFloat(OrvixShaderUtilities.OrvixToonKeywords.alpha, to);
            if (ReachesOpaque(to)) material.SetOrvixShader(OrvixShaderType.Opaque);
            callback?.Invoke(renderer);
            return;
        }
        host.StartRoutine(FadeRoutine(renderer, material, from, to, duration, callback));
    }

    /// <summary>Fades to 0, then destroys the renderer's object (its material copy goes with it).</summary>
    public static void FadeOutAndDestroy(this Renderer renderer, float duration) =>
        renderer.Fade(0f, duration, static r => EngineObject.Destroy(r.GameObject));

    static System.Collections.IEnumerator FadeRoutine(Renderer renderer, Material material, float from, float to, float duration, Action<Renderer>? callback)
    {
        int alpha = OrvixShaderUtilities.OrvixToonKeywords.alpha;
        material.SetOrvixShader(OrvixShaderType.Transparent);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (Gone(renderer, material)) yield break;
            material.SetFloat(alpha, from + (to - from) * Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (Gone(renderer, material)) yield break;
        material.SetFloat(alpha, to);
        if (ReachesOpaque(to)) material.SetOrvixShader(OrvixShaderType.Opaque);
        yield return null;
        if (Gone(renderer, material)) yield break;
        callback?.Invoke(renderer);
    }

    /// <summary>A destroyed renderer, or one that draws another material now: nothing left to fade.</summary>
    static bool Gone(Renderer renderer, Material material) => !renderer.IsAlive || !ReferenceEquals(renderer.SharedMaterial, material);

    /// <summary>1 or more, or within a millionth of 1: fully shown, so opaque again.</summary>
    internal static bool ReachesOpaque(float value) => value > 1f || MathF.Abs(value - 1f) <= 1e-6f * MathF.Max(MathF.Abs(value), 1f);
}
