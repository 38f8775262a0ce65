/*
 * Checks that the ambiance set on a scene's AmbianceManager reaches the global shader values.
 * Loading a scene publishes them, and the tests read them back either by their prefixed names or
 * through the inputs that the toon, figure and lit shaders declare. The toon shader's sky, horizon
 * and fog colours are converted to linear light, while the engine's own light and fog get the
 * colours as they were set. The remaining tests cover a second manager in one scene and the choice
 * of a mood for each level.
 */
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests.Framework;

/// <summary>The scene's ambiance reaching the global shader values, the toon shader's and the engine's own.</summary>
public sealed class AmbianceTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);

    public void Dispose() => _game.Dispose();

    IReadOnlyShaderValues Globals => _game.Engine.DrawView.GlobalValues;
    float Float(string name) => Globals.GetFloat(ShaderProperty.ToId(name));
    Color Colour(string name) => Globals.GetColor(ShaderProperty.ToId(name), Color.Clear);
    /// <summary>
    /// The names are built from the manager's own prefix, so the tests look up the same ids that it
    /// writes.
    /// </summary>
    static string A(string name) => AmbianceManager.Prefix + name;

    /// <summary>What a global input of the shader reads now.</summary>
    System.Numerics.Vector4 Reads(ShaderDefinition shader, string input)
    {
        // The input's own default is returned while nothing has been published for it, so the
        // result is what the shader would see. An input that is not global would make the check
        // meaningless, hence the assertion.
        var i = shader.FindInput(input)!;
        Assert.True(i.IsGlobal);
        return Globals.GetVector(i.Id, i.Default);
    }

    [Fact]
    public void The_ambiance_publishes_its_values_with_sky_horizon_and_fog_in_linear_light()
    {
        _game.LoadScene(() =>
        {
            var a = new GameObject("Ambiance").AddComponent<AmbianceManager>();
            a.GroundColor = new Color(0.5f, 0.5f, 0.5f, 0.9f);
            a.ShadowColor = new Color(0.5f, 0.6f, 0.7f);
            a.SkyColor = new Color(0.5f, 0.5f, 0.5f, 0.25f);
            a.HorizonColor = new Color(1f, 0.04f, 0f);
            a.FogColor = new Color(0.8f, 0.8f, 0.8f);
            a.HorizonLength = 0.3f;
            a.HorizonShift = 2f;
        });

        // The linear and vertical fog were not set above, so these six numbers are the component's
        // defaults.
        Assert.Equal(100f, Float(A("linearFogStart")));
        Assert.Equal(100f, Float(A("linearFogDepth")));
        Assert.Equal(1f, Float(A("linearFogBlend")));
        Assert.Equal(-1f, Float(A("verticalFogStartHeight")));
        Assert.Equal(10f, Float(A("verticalFogDepth")));
        Assert.Equal(1f, Float(A("verticalFogBlend")));
        Assert.Equal(0.3f, Float(A("horizonLength")));
        // The shift is published with its sign turned: 2 goes in and -2 comes out.
        Assert.Equal(-2f, Float(A("horizonShift")));
        // Ground and shadow as set; the others converted channel by channel, alpha kept.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.9f), Colour(A("groundColor")));
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f), Colour(A("shadowColor")));
        // The sRGB curve takes 0.5 to ((0.5 + 0.055) / 1.055) ^ 2.4, about 0.214.
        Assert.Equal(0.214041f, Colour(A("skyColor")).R, 5);
        Assert.Equal(0.25f, Colour(A("skyColor")).A);
        // 0.04 lies below the curve's threshold of 0.04045, where the conversion is a plain
        // division by 12.92; 0 and 1 map to themselves.
        Assert.Equal(new Color(1f, 0.04f / 12.92f, 0f), Colour(A("horizonColor")));
        Assert.Equal(Color.GammaToLinear(0.8f), Colour(A("fogColor")).G);

        // The toon shader's inputs read them under the same names.
        Assert.Equal(-2f, Reads(ToonShader.Definition, A("horizonShift")).X);
        Assert.Equal(Colour(A("fogColor")).ToVector4(), Reads(ToonShader.Definition, A("fogColor")));
    }

    [Fact]
    public void The_engine_light_and_fog_follow_the_ambiance()
    {
        // No ambiance has been loaded yet, so this reads the default: no fog.
        Assert.Equal(0f, Reads(BuiltInShaders.Lit, BuiltInShaders.FogDensity).X);
        _game.LoadScene(() =>
        {
            var a = new GameObject("Ambiance").AddComponent<AmbianceManager>();
            a.SkyColor = new Color(1f, 0.8f, 0.6f);
            a.ShadowColor = new Color(0.7f, 0.7f, 0.9f);
            a.FogColor = new Color(0.2f, 0.3f, 0.4f);
            a.LinearFogStart = 20f;
            a.LinearFogDepth = 60f;
            a.LinearFogBlend = 0.5f;
        });

        // The sky colour serves as the engine's light and the shadow colour as its ambient light,
        // both without conversion.
        Assert.Equal(new Color(1f, 0.8f, 0.6f).ToVector4(), Reads(BuiltInShaders.Lit, BuiltInShaders.LightColor));
        Assert.Equal(new Color(0.7f, 0.7f, 0.9f).ToVector4(), Reads(BuiltInShaders.Lit, BuiltInShaders.AmbientColor));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f).ToVector4(), Reads(FigureShader.Definition, BuiltInShaders.FogColor));
        Assert.Equal(20f, Reads(FigureShader.Definition, BuiltInShaders.FogStart).X);
        // The density is 3 * blend / depth, here 3 * 0.5 / 60 = 0.025, so a longer depth or a
        // weaker blend thins the fog.
        Assert.Equal(3f * 0.5f / 60f, Reads(BuiltInShaders.Lit, BuiltInShaders.FogDensity).X, 6);
    }

    [Fact]
    public void A_second_ambiance_writes_its_values_once_and_removes_itself()
    {
        AmbianceManager first = null!, second = null!;
        _game.LoadScene(() =>
        {
            first = new GameObject("First").AddComponent<AmbianceManager>();
            first.LinearFogStart = 10f;
            second = new GameObject("Second").AddComponent<AmbianceManager>();
            second.LinearFogStart = 55f;
        });
        // The second manager has written its values during the load, over those of the first, and
        // is gone only after the next step.
        Assert.Equal(55f, Float(A("linearFogStart")));
        _game.Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, AmbianceManager.Instance);
        // Removing the second does not bring the first one's values back by itself; they return
        // when the first applies them again.
        first.ApplyParams();
        Assert.Equal(10f, Float(A("linearFogStart")));
    }

    [Fact]
    public void Each_level_opens_in_its_own_mood()
    {
        RampartsGame.Configure(_game.Engine);
        var seen = new List<Color>();
        foreach (int entry in new[] { 0, 4 })
        {
            // The scene must be registered under its number before it can be loaded; adding the
            // entry gives the two levels separate numbers, 70 and 74.
            _game.Engine.Scenes.Register(70 + entry, LevelScene.Definition($"Level {entry}", entry));
            Assert.True(_game.Engine.Scenes.LoadScene(70 + entry));
            var mood = Ambiances.ForLevel(entry);
            Assert.Equal(mood.Sky.ToVector4(), Reads(BuiltInShaders.Lit, BuiltInShaders.LightColor));
            Assert.Equal(mood.FogStart, Float(A("linearFogStart")));
            seen.Add(Colour(A("fogColor")));
        }
        Assert.NotEqual(seen[0], seen[1]);
        // The moods repeat after the last one, so an index of 1 + Length gives the mood at 1
        // again.
        Assert.Equal(Ambiances.Levels[1], Ambiances.ForLevel(1 + Ambiances.Levels.Length));
    }
}
