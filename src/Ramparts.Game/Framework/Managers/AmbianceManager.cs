using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// The scene's ambiance, published as global shader values when the manager is created (and again
/// by <see cref="ApplyParams"/>): the toon shaders read the thirteen "_orvixAmbiance_" values; the
/// engine's own light and fog, which its "Lit" shader and the figures read, follow them too, so
/// everything in the scene shares the mood. The values stay set until the next ambiance is applied.
/// </summary>
public sealed class AmbianceManager : MonoSingleton<AmbianceManager>
{
    public const string Prefix = StoredNames.ShaderProperties.AmbiancePrefix;

    // Neutral colours by default: an ambiance left unset looks as the engine does.
    public Color shadowColor = Color.White;
    public Color groundColor = Color.White;
    public Color horizonColor = Color.White;
    public Color skyColor = Color.White;
    public float horizonLength;
    public float horizonShift;
    public Color fogColor = Color.White;
    public float linearFogStart = 100f;
    public float linearFogDepth = 100f;
    public float linearFogBlend = 1f;
    public float verticalFogStart = -1f;
    public float verticalFogDepth = 10f;
    public float verticalFogBlend = 1f;

    /// <summary>How thick the engine's exponential fog is at the end of the linear fog's depth (1 − e^−3, about 95 %, at full blend).</summary>
    const float FogThicknessAtDepth = 3f;

    static readonly int GroundColorId = ShaderProperty.ToId(Prefix + "groundColor");
    static readonly int ShadowColorId = ShaderProperty.ToId(Prefix + "shadowColor");
    static readonly int HorizonColorId = ShaderProperty.ToId(Prefix + "horizonColor");
    static readonly int SkyColorId = ShaderProperty.ToId(Prefix + "skyColor");
    static readonly int HorizonLengthId = ShaderProperty.ToId(Prefix + "horizonLength");
    static readonly int HorizonShiftId = ShaderProperty.ToId(Prefix + "horizonShift");
    static readonly int FogColorId = ShaderProperty.ToId(Prefix + "fogColor");
    static readonly int LinearFogStartId = ShaderProperty.ToId(Prefix + "linearFogStart");
    static readonly int LinearFogDepthId = ShaderProperty.ToId(Prefix + "linearFogDepth");
    static readonly int LinearFogBlendId = ShaderProperty.ToId(Prefix + "linearFogBlend");
    static readonly int VerticalFogStartHeightId = ShaderProperty.ToId(Prefix + "verticalFogStartHeight");
    static readonly int VerticalFogDepthId = ShaderProperty.ToId(Prefix + "verticalFogDepth");
    static readonly int VerticalFogBlendId = ShaderProperty.ToId(Prefix + "verticalFogBlend");

    protected override void Awake()
    {
        base.Awake();
        // A duplicate still writes its values once, as it is on its way out.
        ApplyParams();
    }

    public void ApplyParams()
    {
        var globals = Engine.GlobalShaderValues;
        globals.SetColor(GroundColorId, groundColor);
        globals.SetColor(ShadowColorId, shadowColor);
        globals.SetColor(HorizonColorId, ToLinear(horizonColor));
        globals.SetColor(SkyColorId, ToLinear(skyColor));
        globals.SetFloat(HorizonLengthId, horizonLength);
        globals.SetFloat(HorizonShiftId, -horizonShift);
        globals.SetColor(FogColorId, ToLinear(fogColor));
        globals.SetFloat(LinearFogStartId, linearFogStart);
        globals.SetFloat(LinearFogDepthId, linearFogDepth);
        globals.SetFloat(LinearFogBlendId, linearFogBlend);
        globals.SetFloat(VerticalFogStartHeightId, verticalFogStart);
        globals.SetFloat(VerticalFogDepthId, verticalFogDepth);
        globals.SetFloat(VerticalFogBlendId, verticalFogBlend);

        // The engine's light: the sky lights the sunny side, the shade takes the shadow colour;
        // its fog starts where the linear fog does and is thick at the end of its depth.
        globals.SetColor(BuiltInShaders.LightColor, skyColor);
        globals.SetColor(BuiltInShaders.AmbientColor, shadowColor);
        globals.SetColor(BuiltInShaders.FogColor, fogColor);
        globals.SetFloat(BuiltInShaders.FogStart, linearFogStart);
        globals.SetFloat(BuiltInShaders.FogDensity,
            linearFogDepth > 0f && float.IsFinite(linearFogDepth) ? FogThicknessAtDepth * Math.Clamp(linearFogBlend, 0f, 1f) / linearFogDepth : 0f);
    }

    /// <summary>r, g and b from display (sRGB) to linear light; alpha as it is.</summary>
    static Color ToLinear(Color c) => new(Color.GammaToLinear(c.R), Color.GammaToLinear(c.G), Color.GammaToLinear(c.B), c.A);
}
