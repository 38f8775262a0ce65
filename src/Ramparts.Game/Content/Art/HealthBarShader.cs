using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The health bar's shader: its quad fills from the left up to "_Ratio" over a dark track, in
/// the renderer's colour turning to the palette's low colour as the ratio falls, at an opacity of "_Alpha".
/// </summary>
public static class HealthBarShader
{
    public const string Name = "HealthBar";

    /// <summary>Bars draw over the other see-through things (effects, fading buildings), which keeps them together in one batch.</summary>
    public const int RenderQueue = Engine.RenderQueue.Transparent + 100;

    public static readonly ShaderInput Ratio = ShaderInput.Float("_Ratio", 1f);
    public static readonly ShaderInput Alpha = ShaderInput.Float("_Alpha", 1f);

    static readonly string _fragment = $$"""
        #version 330
        in vec3 fragLocal;
        uniform vec4 colDiffuse;
        uniform float _Ratio;
        uniform float _Alpha;
        out vec4 finalColor;
        void main()
        {
            // The quad spans -0.5 to 0.5 along x: its left edge is an empty bar.
            float u = fragLocal.x + 0.5;
            float ratio = clamp(_Ratio, 0.0, 1.0);
            vec3 low = {{Glsl.Vec3(Palette.HealthLow)}};
            vec3 fill = mix(low, colDiffuse.rgb, clamp(ratio * 2.0 - 0.3, 0.0, 1.0));
            vec3 bar = u <= ratio ? fill : {{Glsl.Vec3(Palette.HealthTrack)}};
            finalColor = vec4(bar, clamp(_Alpha, 0.0, 1.0) * colDiffuse.a);
        }
        """;

    public static readonly ShaderDefinition Definition = new(Name, BuiltInShaders.Vertex, _fragment, Ratio, Alpha);

    /// <summary>A material for bars: their colour while whole (the palette's full colour unless given), drawn over the other see-through things.</summary>
    public static Material CreateMaterial(Color? full = null) => new(Name, full ?? Palette.HealthFull)
    {
        Name = "Health Bar",
        RenderQueue = RenderQueue,
    };
}
