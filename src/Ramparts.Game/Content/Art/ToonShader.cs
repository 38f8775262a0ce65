using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Keywords = Ramparts.Game.Framework.Core.ShaderUtilities.ToonKeywords;
using PassKeywords = Ramparts.Game.Framework.Core.ShaderUtilities.OutlineKeywords;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The studio's toon look ("Toon"), what <see cref="MaterialOverrider"/> and the fades work:
/// the surface's colour ("_Color" × "_tint" × the texture "_tex", tiled by "_Tiling" and
/// "_Offset") in two bands, the sunlit side as it is and the side away from the sun in the
/// ambiance's shadow colour, tinted a little by the ground below and the sky above; "_exposure"
/// brightens, the mask colour "_alphaOverride" covers by its alpha, the pulse blends towards
/// "_pulseColor"; "_alpha" is the opacity (drawn see-through once the material is switched so) and
/// "_ClipAlpha" cuts out what is fainter. Far surfaces and those seen near the horizon (the view
/// ray's rise within "horizonLength" of "horizonShift") melt into the horizon colour; the linear fog
/// thickens from "linearFogStart" over "linearFogDepth", the vertical fog below
/// "verticalFogStartHeight" over "verticalFogDepth", each up to its blend. The ambiance's sky,
/// horizon and fog colours arrive in linear light and are turned back for the screen.
/// A second pass draws the outline: a shell grown by "_outlineThickness" from the mesh's origin
/// (which closes the corners of flat-faced shapes), front faces culled, in "_outlineColor" at
/// "_outlineAlpha"; thickness 0 (the default) shows none.
/// </summary>
public static class ToonShader
{
    public const string Name = "Toon";

    static string N(int id) => ShaderProperty.NameOf(id);
    static string A(string value) => AmbianceManager.Prefix + value;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec2 fragUv;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float _outlineThickness;
        out vec3 fragWorld;
        void main()
        {
            vec3 away = length(vertexPosition) > 1e-4 ? normalize(vertexPosition) : vertexNormal;
            vec3 p = vertexPosition + away * _outlineThickness;
            fragWorld = vec3(matModel * vec4(p, 1.0));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>The ambiance's values and the far-away blends both passes share.</summary>
    const string Ambiance = """
        uniform vec3 cameraPos;
        uniform vec4 _orvixAmbiance_horizonColor;
        uniform float _orvixAmbiance_horizonLength;
        uniform float _orvixAmbiance_horizonShift;
        uniform vec4 _orvixAmbiance_fogColor;
        uniform float _orvixAmbiance_linearFogStart;
        uniform float _orvixAmbiance_linearFogDepth;
        uniform float _orvixAmbiance_linearFogBlend;
        uniform float _orvixAmbiance_verticalFogStartHeight;
        uniform float _orvixAmbiance_verticalFogDepth;
        uniform float _orvixAmbiance_verticalFogBlend;

        vec3 toDisplay(vec3 c)
        {
            c = max(c, vec3(0.0));
            return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
        }

        vec3 faraway(vec3 c, vec3 world)
        {
            vec3 ray = world - cameraPos;
            float d = length(ray);
            if (_orvixAmbiance_horizonLength > 0.0)
            {
                float rise = ray.y / max(d, 1e-4);
                float h = clamp(1.0 - abs(rise + _orvixAmbiance_horizonShift) / _orvixAmbiance_horizonLength, 0.0, 1.0);
                c = mix(c, toDisplay(_orvixAmbiance_horizonColor.rgb), h);
            }
            vec3 fog = toDisplay(_orvixAmbiance_fogColor.rgb);
            if (_orvixAmbiance_linearFogDepth > 0.0)
                c = mix(c, fog, clamp((d - _orvixAmbiance_linearFogStart) / _orvixAmbiance_linearFogDepth, 0.0, 1.0) * _orvixAmbiance_linearFogBlend);
            if (_orvixAmbiance_verticalFogDepth > 0.0)
                c = mix(c, fog, clamp((_orvixAmbiance_verticalFogStartHeight - world.y) / _orvixAmbiance_verticalFogDepth, 0.0, 1.0) * _orvixAmbiance_verticalFogBlend);
            return c;
        }
        """;

    const string Fragment = "#version 330\n" + Ambiance + """
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec2 fragUv;
        uniform vec4 colDiffuse;
        uniform sampler2D _tex;
        uniform vec4 _tint;
        uniform vec4 _alphaOverride;
        uniform float _exposure;
        uniform float _alpha;
        uniform float _ClipAlpha;
        uniform float _pulse;
        uniform vec4 _pulseColor;
        uniform vec2 _Tiling;
        uniform vec2 _Offset;
        uniform vec3 _LightDirection;
        uniform vec4 _orvixAmbiance_groundColor;
        uniform vec4 _orvixAmbiance_shadowColor;
        uniform vec4 _orvixAmbiance_skyColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(_tex, fragUv * _Tiling + _Offset) * _tint * colDiffuse;
            float alpha = albedo.a * _alpha;
            if (alpha < _ClipAlpha) discard;
            vec3 n = normalize(fragNormal);
            float lit = smoothstep(-0.04, 0.04, dot(n, _LightDirection));
            vec3 bounce = mix(_orvixAmbiance_groundColor.rgb, toDisplay(_orvixAmbiance_skyColor.rgb), 0.5 + 0.5 * n.y);
            vec3 c = albedo.rgb * mix(_orvixAmbiance_shadowColor.rgb, vec3(1.0), lit) * mix(vec3(1.0), bounce, 0.3) * _exposure;
            c = mix(c, _alphaOverride.rgb, clamp(_alphaOverride.a, 0.0, 1.0));
            c = mix(c, _pulseColor.rgb, clamp(_pulse, 0.0, 1.0) * _pulseColor.a);
            finalColor = vec4(faraway(c, fragWorld), alpha);
        }
        """;

    const string OutlineFragment = "#version 330\n" + Ambiance + """
        in vec3 fragWorld;
        uniform vec4 _outlineColor;
        uniform float _outlineAlpha;
        uniform float _alpha;
        out vec4 finalColor;
        void main()
        {
            float alpha = _outlineColor.a * _outlineAlpha * _alpha;
            if (alpha <= 0.002) discard;
            finalColor = vec4(faraway(_outlineColor.rgb, fragWorld), alpha);
        }
        """;

    static readonly ShaderInput _alphaInput = ShaderInput.Float(N(Keywords.Alpha), 1f);

    /// <summary>The far-away values both passes read; with no ambiance applied there is no fog, no horizon.</summary>
    static ShaderInput[] AmbianceInputs() =>
    [
        ShaderInput.Color(A("horizonColor"), Color.White, ShaderInputScope.Global),
        ShaderInput.Float(A("horizonLength"), 0f, ShaderInputScope.Global),
        ShaderInput.Float(A("horizonShift"), 0f, ShaderInputScope.Global),
        ShaderInput.Color(A("fogColor"), Color.White, ShaderInputScope.Global),
        ShaderInput.Float(A("linearFogStart"), 100f, ShaderInputScope.Global),
        ShaderInput.Float(A("linearFogDepth"), 100f, ShaderInputScope.Global),
        ShaderInput.Float(A("linearFogBlend"), 0f, ShaderInputScope.Global),
        ShaderInput.Float(A("verticalFogStartHeight"), -1f, ShaderInputScope.Global),
        ShaderInput.Float(A("verticalFogDepth"), 10f, ShaderInputScope.Global),
        ShaderInput.Float(A("verticalFogBlend"), 0f, ShaderInputScope.Global),
    ];

    static readonly ShaderDefinition _outline = new(Name + " Outline", OutlineVertex, OutlineFragment,
        [
            ShaderInput.Color(N(PassKeywords.OutlineColor), Color.Black),
            ShaderInput.Float(N(PassKeywords.OutlineThickness), 0f),
            ShaderInput.Float(N(PassKeywords.OutlineAlpha), 1f),
            _alphaInput,
            .. AmbianceInputs(),
        ])
    { Cull = CullMode.Front };

    public static readonly ShaderDefinition Definition = new(Name, Vertex, Fragment,
        [
            ShaderInput.Texture(N(Keywords.Texture)),
            ShaderInput.Color(N(Keywords.Tint), Color.White),
            ShaderInput.Color(N(Keywords.MaskColor), Color.Clear),
            ShaderInput.Float(N(Keywords.Exposure), 1f),
            _alphaInput,
            ShaderInput.Float(N(Keywords.AlphaClip), 0f),
            ShaderInput.Float(N(Keywords.Pulse), 0f),
            ShaderInput.Color(N(Keywords.PulseColor), Color.White),
            ShaderInput.Vector2(N(Keywords.Tiling), Vector2.One),
            ShaderInput.Vector2(N(Keywords.Offset), Vector2.Zero),
            ShaderInput.Vector3(BuiltInShaders.LightDirection, BuiltInShaders.SunDirection, ShaderInputScope.Global),
            ShaderInput.Color(A("groundColor"), Color.White, ShaderInputScope.Global),
            ShaderInput.Color(A("shadowColor"), new Color(0.72f, 0.74f, 0.86f), ShaderInputScope.Global),
            ShaderInput.Color(A("skyColor"), Color.White, ShaderInputScope.Global),
            .. AmbianceInputs(),
        ])
    { AdditionalPasses = [_outline] };

    /// <summary>An opaque toon material of <paramref name="color"/>, every toon value set to what shows it plainly.</summary>
    public static Material CreateMaterial(Color color)
    {
        var material = new Material(Name, color) { Name = "Toon" };
        material.SetColor(Keywords.Tint, Color.White);
        material.SetColor(Keywords.MaskColor, Color.Clear);
        material.SetFloat(Keywords.Exposure, 1f);
        material.SetFloat(Keywords.Alpha, 1f);
        material.SetFloat(Keywords.Pulse, 0f);
        material.SetColor(Keywords.PulseColor, Color.White);
        material.SetSurfaceType(SurfaceType.Opaque);
        return material;
    }
}
