using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The progress bar's shader: its quad fills from the left up to "_Progress" (clamped to 0..1) in the
/// renderer's colour over the palette's dark track, with a thin bright line at the fill's edge, so that a
/// bar creeping towards its next payout can be read at a glance.
/// </summary>
public static class ProgressBarShader
{
    public const string Name = "ProgressBar";

    public static readonly ShaderInput Progress = ShaderInput.Float("_Progress", 0f);

    static readonly string _fragment = $$"""
        #version 330
        in vec3 fragLocal;
        uniform vec4 colDiffuse;
        uniform float _Progress;
        out vec4 finalColor;
        void main()
        {
            // The quad spans -0.5 to 0.5 along x: its left edge is an empty bar.
            float u = fragLocal.x + 0.5;
            float progress = clamp(_Progress, 0.0, 1.0);
            vec3 track = {{Glsl.Vec3(Palette.ProgressTrack)}};
            vec3 edge = {{Glsl.Vec3(Palette.ProgressEdge)}};
            vec3 bar = u <= progress ? (progress - u < 0.04 ? edge : colDiffuse.rgb) : track;
            finalColor = vec4(bar, colDiffuse.a);
        }
        """;

    public static readonly ShaderDefinition Definition = new(Name, BuiltInShaders.Vertex, _fragment, Progress);

    /// <summary>A material for progress bars in the palette's fill colour, drawn over the other see-through things with the health bars.</summary>
    public static Material CreateMaterial() => new(Name, Palette.ProgressFill)
    {
        Name = "Progress Bar",
        RenderQueue = HealthBarShader.RenderQueue,
    };
}
