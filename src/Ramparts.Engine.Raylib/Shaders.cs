namespace Ramparts.Engine.Raylib;

/// <summary>
/// The scene's one shader: a flat colour lit by a fixed sun from the upper south-east plus
/// ambient light, with optional distance fog. Unlit materials switch the lighting off.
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
        void main()
        {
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
        out vec4 finalColor;
        void main()
        {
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
