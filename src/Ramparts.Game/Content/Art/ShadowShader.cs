using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// A soft round shadow on the ground under characters and projectiles: drawn on a
/// <see cref="Meshes.Plane"/>, darkest in the middle and fading out to its rim, in the renderer's
/// colour and opacity. Shadows lie on the ground, under everything else see-through, so they
/// come first in the see-through order (<see cref="RenderQueue.Ground"/>) and draw together.
/// </summary>
public static class ShadowShader
{
    public const string Name = "GroundShadow";

    const string Fragment = """
        #version 330
        in vec3 fragLocal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // The plane spans -0.5 to 0.5: a disc of radius 0.5 with a soft edge.
            float r = length(fragLocal.xz) * 2.0;
            float a = colDiffuse.a * (1.0 - smoothstep(0.45, 1.0, r));
            if (a <= 0.004) discard;
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;

    public static readonly ShaderDefinition Definition = new(Name, BuiltInShaders.Vertex, Fragment);

    public static readonly Material Material = new(Name, new Color(0.05f, 0.08f, 0.04f, 0.38f))
    {
        Name = "Ground Shadow",
        RenderQueue = RenderQueue.Ground,
    };

    /// <summary>A shadow <paramref name="across"/> wide lying on the ground under <paramref name="parent"/>, as its child "Shadow".</summary>
    public static GameObject Disc(GameObject parent, float across)
    {
        var shadow = new GameObject("Shadow") { Layer = parent.Layer };
        shadow.Transform.SetParent(parent.Transform, worldPositionStays: false);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        shadow.Transform.LocalScale = new Vector3(across, 1f, across);
        var disc = shadow.AddComponent<MeshRenderer>();
        disc.Mesh = Meshes.Plane;
        disc.SharedMaterial = Material;
        return shadow;
    }
}
