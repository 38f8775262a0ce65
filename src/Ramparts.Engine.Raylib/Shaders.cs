namespace Ramparts.Engine.Raylib;

/// <summary>
/// The scene's one shader: a flat colour lit by a fixed sun from the upper south-east plus
/// ambient light, with optional distance fog. Unlit materials switch the lighting off. A bar
/// ("HealthBar" materials) fills its quad from the left up to a ratio, over a dark track, at an
/// opacity of its own.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out float fragU;
        void main()
        {
            fragU = vertexPosition.x + 0.5;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform float diffuse;
        uniform float lit;
        uniform vec3 cameraPos;
        uniform vec4 fogColor;
        uniform float fogDensity;
        uniform float barRatio;
        uniform float barAlpha;
        in float fragU;
        out vec4 finalColor;
        void main()
        {
            if (barRatio >= 0.0)
            {
                vec3 low = vec3(0.9, 0.22, 0.15);
                vec3 fill = mix(low, colDiffuse.rgb, clamp(barRatio * 2.0 - 0.3, 0.0, 1.0));
                vec3 bar = fragU <= barRatio ? fill : vec3(0.1, 0.1, 0.12);
                finalColor = vec4(bar, barAlpha * colDiffuse.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            float light = mix(1.0, ambient + diffuse * max(dot(n, lightDir), 0.0), lit);
            vec3 c = colDiffuse.rgb * light;
            if (fogDensity > 0.0)
            {
                float f = exp(-fogDensity * length(fragWorld - cameraPos));
                c = mix(fogColor.rgb, c, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(c, colDiffuse.a);
        }
        """;
}
