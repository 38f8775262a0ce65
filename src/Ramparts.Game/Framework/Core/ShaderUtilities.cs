using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>The two render settings a toon material switches between.</summary>
public enum SurfaceType { Opaque = 0, Transparent = 1 }

/// <summary>
/// The property names of the studio's toon shaders, as the engine's property ids, each nested
/// class turned into ids once, when it is first used. <c>AlphaClip</c>, <c>Tiling</c>,
/// <c>Offset</c> and the standard names are part of the catalogue, read by shaders, written by no
/// code of the game.
/// </summary>
public static class ShaderUtilities
{
    public static class ToonKeywords
    {
        public static readonly int Tint = ShaderProperty.ToId(StoredNames.ShaderProperties.Tint);
        public static readonly int Texture = ShaderProperty.ToId(StoredNames.ShaderProperties.Texture);
        public static readonly int MaskColor = ShaderProperty.ToId(StoredNames.ShaderProperties.MaskColor);
        public static readonly int Exposure = ShaderProperty.ToId(StoredNames.ShaderProperties.Exposure);
        public static readonly int Alpha = ShaderProperty.ToId(StoredNames.ShaderProperties.Alpha);
        public static readonly int AlphaClip = ShaderProperty.ToId(StoredNames.ShaderProperties.AlphaClip);
        public static readonly int Pulse = ShaderProperty.ToId(StoredNames.ShaderProperties.Pulse);
        public static readonly int PulseColor = ShaderProperty.ToId(StoredNames.ShaderProperties.PulseColor);
        public static readonly int Tiling = ShaderProperty.ToId(StoredNames.ShaderProperties.Tiling);
        public static readonly int Offset = ShaderProperty.ToId(StoredNames.ShaderProperties.Offset);
    }

    public static class StandardKeywords
    {
        public static readonly int BaseMap = ShaderProperty.ToId(StoredNames.ShaderProperties.BaseMap);
        public static readonly int BaseColor = ShaderProperty.ToId(StoredNames.ShaderProperties.BaseColor);
    }

    /// <summary>The outline pass's values, set per renderer through a property block.</summary>
    public static class OutlineKeywords
    {
        public static readonly int OutlineColor = ShaderProperty.ToId(StoredNames.ShaderProperties.OutlineColor);
        public static readonly int OutlineThickness = ShaderProperty.ToId(StoredNames.ShaderProperties.OutlineThickness);
        public static readonly int OutlineAlpha = ShaderProperty.ToId(StoredNames.ShaderProperties.OutlineAlpha);
    }
}

/// <summary>
/// Switching a material between opaque and see-through render settings, and fading a renderer's
/// "_alpha" over scaled time on the scene's <see cref="Managers.GameManager"/>.
/// </summary>
public static class ShaderExtensions
{
    static readonly int _surface = ShaderProperty.ToId(StoredNames.ShaderProperties.Surface);
    const string RenderTypeTag = "RenderType";
    const string TransparentKeyword = "_SURFACE_TYPE_TRANSPARENT";

    /// <summary>
    /// Transparent: tag "RenderType" "Transparent", "_Surface" 1, no depth writes, blending by the
    /// source alpha, the keyword on, queue 3000. Opaque: the tag empty, "_Surface" 0, depth writes,
    /// source replacing what was there, the keyword off, queue 2000. Any other type changes nothing.
    /// </summary>
    public static void SetSurfaceType(this Material material, SurfaceType shaderType)
    {
        switch (shaderType)
        {
            case SurfaceType.Transparent:
                material.SetOverrideTag(RenderTypeTag, "Transparent");
                material.SetFloat(_surface, 1f);
                material.SetInt(Material.ZWriteId, 0);
                material.SetInt(Material.SrcBlendId, (int)BlendFactor.SrcAlpha);
                material.SetInt(Material.DstBlendId, (int)BlendFactor.OneMinusSrcAlpha);
                material.EnableKeyword(TransparentKeyword);
                material.RenderQueue = RenderQueue.Transparent;
                break;
            case SurfaceType.Opaque:
                material.SetOverrideTag(RenderTypeTag, "");
                material.SetFloat(_surface, 0f);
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
        float from = material.Values.GetFloat(ShaderUtilities.ToonKeywords.Alpha, 1f);
        var host = Managers.GameManager.Instance;
        if (host == null)
        {
            Debug.LogWarning($"Fade of {renderer.Name} needs a GameManager in the scene to run on; its alpha is set to {to} at once.");
            material.SetFloat(ShaderUtilities.ToonKeywords.Alpha, to);
            if (ReachesOpaque(to)) material.SetSurfaceType(SurfaceType.Opaque);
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
        int alpha = ShaderUtilities.ToonKeywords.Alpha;
        material.SetSurfaceType(SurfaceType.Transparent);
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
        if (ReachesOpaque(to)) material.SetSurfaceType(SurfaceType.Opaque);
        yield return null;
        if (Gone(renderer, material)) yield break;
        callback?.Invoke(renderer);
    }

    /// <summary>A destroyed renderer, or one that draws another material now: nothing left to fade.</summary>
    static bool Gone(Renderer renderer, Material material) => !renderer.IsAlive || !ReferenceEquals(renderer.SharedMaterial, material);

    /// <summary>1 or more, or within a millionth of 1: fully shown, so opaque again.</summary>
    internal static bool ReachesOpaque(float value) => value > 1f || MathF.Abs(value - 1f) <= 1e-6f * MathF.Max(MathF.Abs(value), 1f);
}
