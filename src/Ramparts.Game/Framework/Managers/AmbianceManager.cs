using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// The scene's ambiance, published as global shader values when the manager is created (and again
/// by <see cref="ApplyParams"/>): the toon shaders read the thirteen "_orvixAmbiance_" values; the
/// engine's own light and fog, which its "Lit" shader and the figures read, follow them too, so
/// everything in the scene shares the mood. The values stay set until the next ambiance is applied.
/// </summary>
public sealed class AmbianceManager : SceneSingleton<AmbianceManager>
{
    public const string Prefix = StoredNames.ShaderProperties.AmbiancePrefix;

    // Neutral colours by default: an ambiance left unset looks as the engine does.
    public Color ShadowColor = Color.White;
    public Color GroundColor = Color.White;
    public Color HorizonColor = Color.White;
    public Color SkyColor = Color.White;
    public float HorizonLength;
    public float HorizonShift;
    public Color FogColor = Color.White;
    public float LinearFogStart = 100f;
    public float LinearFogDepth = 100f;
    public float LinearFogBlend = 1f;
    public float VerticalFogStart = -1f;
    public float VerticalFogDepth = 10f;
    public float VerticalFogBlend = 1f;

    /// <summary>How thick the engine's exponential fog is at the end of the linear fog's depth (1 − e^−3, about 95 %, at full blend).</summary>
    const float FogThicknessAtDepth = 3f;

    static readonly int _groundColorId = ShaderProperty.ToId(Prefix + "groundColor");
    static readonly int _shadowColorId = ShaderProperty.ToId(Prefix + "shadowColor");
    static readonly int _horizonColorId = ShaderProperty.ToId(Prefix + "horizonColor");
    static readonly int _skyColorId = ShaderProperty.ToId(Prefix + "skyColor");
    static readonly int _horizonLengthId = ShaderProperty.ToId(Prefix + "horizonLength");
    static readonly int _horizonShiftId = ShaderProperty.ToId(Prefix + "horizonShift");
    static readonly int _fogColorId = ShaderProperty.ToId(Prefix + "fogColor");
    static readonly int _linearFogStartId = ShaderProperty.ToId(Prefix + "linearFogStart");
    static readonly int _linearFogDepthId = ShaderProperty.ToId(Prefix + "linearFogDepth");
    static readonly int _linearFogBlendId = ShaderProperty.ToId(Prefix + "linearFogBlend");
    static readonly int _verticalFogStartHeightId = ShaderProperty.ToId(Prefix + "verticalFogStartHeight");
    static readonly int _verticalFogDepthId = ShaderProperty.ToId(Prefix + "verticalFogDepth");
    static readonly int _verticalFogBlendId = ShaderProperty.ToId(Prefix + "verticalFogBlend");

    protected override void Awake()
    {
        base.Awake();
        // A duplicate still writes its values once, as it is on its way out.
        ApplyParams();
    }

    public void ApplyParams()
    {
        var globals = Engine.GlobalShaderValues;
        globals.SetColor(_groundColorId, GroundColor);
        globals.SetColor(_shadowColorId, ShadowColor);
        globals.SetColor(_horizonColorId, ToLinear(HorizonColor));
        globals.SetColor(_skyColorId, ToLinear(SkyColor));
        globals.SetFloat(_horizonLengthId, HorizonLength);
        globals.SetFloat(_horizonShiftId, -HorizonShift);
        globals.SetColor(_fogColorId, ToLinear(FogColor));
        globals.SetFloat(_linearFogStartId, LinearFogStart);
        globals.SetFloat(_linearFogDepthId, LinearFogDepth);
        globals.SetFloat(_linearFogBlendId, LinearFogBlend);
        globals.SetFloat(_verticalFogStartHeightId, VerticalFogStart);
        globals.SetFloat(_verticalFogDepthId, VerticalFogDepth);
        globals.SetFloat(_verticalFogBlendId, VerticalFogBlend);

        // The engine's light: the sky lights the sunny side, the shade takes the shadow colour;
        // its fog starts where the linear fog does and is thick at the end of its depth.
        globals.SetColor(BuiltInShaders.LightColor, SkyColor);
        globals.SetColor(BuiltInShaders.AmbientColor, ShadowColor);
        globals.SetColor(BuiltInShaders.FogColor, FogColor);
        globals.SetFloat(BuiltInShaders.FogStart, LinearFogStart);
        globals.SetFloat(BuiltInShaders.FogDensity,
            LinearFogDepth > 0f && float.IsFinite(LinearFogDepth) ? FogThicknessAtDepth * Math.Clamp(LinearFogBlend, 0f, 1f) / LinearFogDepth : 0f);
    }

    /// <summary>r, g and b from display (sRGB) to linear light; alpha as it is.</summary>
    static Color ToLinear(Color c) => new(Color.GammaToLinear(c.R), Color.GammaToLinear(c.G), Color.GammaToLinear(c.B), c.A);
}
