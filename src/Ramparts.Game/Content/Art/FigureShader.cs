using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// Animates <see cref="Figures"/> on the GPU from the baked-animation values a character's
/// animator writes into its renderer: the clip ("_AnimationIndex": 0 idle, 1 walk, 2 attack), its
/// length ("_AnimationDuration", seconds), the scaled game time it started at
/// ("_AnimationStartOffset") and the colour variant ("_SpriteIndex", 0 to 3, tinting the
/// clothes). The clip's phase is (time − start) / duration, looping, on the engine's global
/// "_Time". Idle breathes, walking swings legs and arms with a bob, attacking swings the weapon
/// arm (chops, spear thrusts, a bow raised and drawn). Lit like the engine's "Lit", per vertex:
/// the faces are flat.
/// </summary>
public static class FigureShader
{
    public const string Name = "Figure";

    public const int IdleClip = 0, WalkClip = 1, AttackClip = 2;
    /// <summary>How many colour variants "_SpriteIndex" picks from (it wraps round).</summary>
    public const int Variants = 4;

    public static readonly ShaderInput AnimationIndex = ShaderInput.Float("_AnimationIndex");
    public static readonly ShaderInput AnimationDuration = ShaderInput.Float("_AnimationDuration", 1f);
    public static readonly ShaderInput AnimationStartOffset = ShaderInput.Float("_AnimationStartOffset");
    public static readonly ShaderInput SpriteIndex = ShaderInput.Float("_SpriteIndex");
    public static readonly ShaderInput Time = ShaderInput.Float(GlobalShaderValues.TimeName, 0f, ShaderInputScope.Global);

    const string Vertex = "#version 330\n" + BuiltInShaders.LightAndFog + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float _Time;
        uniform float _AnimationIndex;
        uniform float _AnimationDuration;
        uniform float _AnimationStartOffset;
        uniform float _SpriteIndex;
        flat out vec4 figureColor;

        const float TAU = 6.2831853;
        const int LEFT_ARM = 2, RIGHT_ARM = 3, LEFT_LEG = 4, RIGHT_LEG = 5, BOW_ARM = 6, DRAW_ARM = 7, THRUST_ARM = 8;

        // Turns about the x axis through the joint at height y = joint: a positive angle brings a
        // hanging limb forward (+z).
        vec3 swing(vec3 p, float joint, float angle)
        {
            float c = cos(angle), s = sin(angle);
            float y = p.y - joint;
            return vec3(p.x, joint + y * c + p.z * s, p.z * c - y * s);
        }

        // The weapon arm's chop: raised over the head, struck down in front, back to rest.
        float chop(float t)
        {
            if (t < 0.45) return mix(0.0, 2.6, smoothstep(0.0, 0.45, t));
            if (t < 0.6) return mix(2.6, 0.5, smoothstep(0.45, 0.6, t));
            return mix(0.5, 0.0, smoothstep(0.6, 1.0, t));
        }

        vec3 variantTint(float index)
        {
            int i = int(mod(floor(index + 0.5), 4.0));
            if (i == 1) return vec3(0.78, 0.8, 0.95);
            if (i == 2) return vec3(1.12, 0.95, 0.8);
            if (i == 3) return vec3(0.85, 0.75, 1.1);
            return vec3(1.0);
        }

        void main()
        {
            int part = int(vertexTexCoord.x + 0.5);
            float joint = vertexTexCoord.y;
            bool leg = part == LEFT_LEG || part == RIGHT_LEG;
            bool leftArm = part == LEFT_ARM || part == BOW_ARM;
            bool rightArm = part == RIGHT_ARM || part == DRAW_ARM || part == THRUST_ARM;

            float t = fract((_Time - _AnimationStartOffset) / max(_AnimationDuration, 0.05));
            float wave = sin(t * TAU);
            int clip = int(_AnimationIndex + 0.5);
            float angle = 0.0;
            vec3 offset = vec3(0.0);
            if (clip == 1)
            {
                // One stride each way per cycle; the figure dips while its legs are apart.
                if (part == LEFT_LEG) angle = 0.6 * wave;
                if (part == RIGHT_LEG) angle = -0.6 * wave;
                if (leftArm) angle = -0.5 * wave;
                if (rightArm) angle = 0.5 * wave;
                offset.y = -0.03 * wave * wave;
            }
            else if (clip == 2)
            {
                if (part == RIGHT_ARM) angle = chop(t);
                if (part == THRUST_ARM)
                {
                    float thrust = smoothstep(0.25, 0.45, t) * (1.0 - smoothstep(0.55, 0.95, t));
                    angle = 0.4 + 1.1 * smoothstep(0.0, 0.25, t) * (1.0 - smoothstep(0.8, 1.0, t));
                    offset.z = 0.12 * thrust;
                }
                if (part == BOW_ARM || part == DRAW_ARM)
                {
                    angle = 1.5 * smoothstep(0.0, 0.2, t) * (1.0 - smoothstep(0.75, 1.0, t));
                    // The string hand pulls back, then lets go.
                    if (part == DRAW_ARM) offset.z = -0.08 * smoothstep(0.2, 0.6, t) * (1.0 - smoothstep(0.6, 0.65, t));
                }
                if (!leg && !rightArm) offset.z += 0.03 * sin(t * 3.14159);
            }
            else
            {
                // Breathing: the upper body rises and falls a little, the arms sway.
                if (!leg) offset.y = 0.012 * wave;
                if (leftArm) angle = 0.05 * wave;
                if (rightArm) angle = -0.05 * wave;
            }

            vec3 local = (angle != 0.0 ? swing(vertexPosition, joint, angle) : vertexPosition) + offset;
            vec3 normal = angle != 0.0 ? swing(vertexNormal, 0.0, angle) : vertexNormal;
            vec3 world = vec3(matModel * vec4(local, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(normal, 0.0)));

            vec3 c = vertexColor.rgb * (vertexColor.a > 0.5 ? variantTint(_SpriteIndex) : vec3(1.0)) * colDiffuse.rgb;
            figureColor = vec4(fogged(lit(c, n), world), colDiffuse.a);
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        flat in vec4 figureColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = figureColor;
        }
        """;

    /// <summary>The figure's inputs, plus the light and fog globals of the engine's "Lit" with the same defaults.</summary>
    public static readonly ShaderDefinition Definition = new(Name, Vertex, Fragment,
        [.. BuiltInShaders.Lit.Inputs, Time, AnimationIndex, AnimationDuration, AnimationStartOffset, SpriteIndex]);
}
