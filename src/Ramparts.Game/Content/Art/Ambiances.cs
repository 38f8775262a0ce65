using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// Each level's mood: the light, shade and haze of its <see cref="AmbianceManager"/>, by level
/// entry (cycling past the last). The changes are small: the battlefield must read the same in
/// every light. The sky's colour lights the sunny sides, the shadow colour the shaded ones, and the
/// fog thickens from its start to its depth up to its blend.
/// </summary>
public static class Ambiances
{
    public readonly record struct Mood(string Name, Color Sky, Color Shadow, Color Ground, Color Fog, float FogStart, float FogDepth, float FogBlend);

    public static readonly Mood[] Levels =
    [
        new("Spring Morning", new(1f, 0.97f, 0.9f), new(0.93f, 0.95f, 1f), new(0.8f, 0.9f, 0.75f), new(0.78f, 0.86f, 0.74f), 30f, 200f, 0.35f),
        new("Bright Noon", Color.White, new(0.97f, 0.97f, 0.97f), Color.White, new(0.85f, 0.9f, 0.85f), 40f, 240f, 0.2f),
        new("Golden Afternoon", new(1f, 0.9f, 0.74f), new(0.86f, 0.86f, 1f), new(0.95f, 0.85f, 0.7f), new(0.95f, 0.86f, 0.66f), 26f, 160f, 0.45f),
        new("Overcast", new(0.88f, 0.9f, 0.94f), new(0.96f, 0.97f, 1f), new(0.85f, 0.88f, 0.9f), new(0.72f, 0.76f, 0.8f), 18f, 110f, 0.6f),
        new("Dusk", new(1f, 0.78f, 0.6f), new(0.78f, 0.74f, 0.96f), new(0.8f, 0.65f, 0.7f), new(0.6f, 0.5f, 0.62f), 22f, 130f, 0.55f),
        new("Moonlit", new(0.7f, 0.77f, 0.97f), new(0.74f, 0.8f, 1f), new(0.6f, 0.65f, 0.8f), new(0.24f, 0.3f, 0.45f), 18f, 110f, 0.55f),
    ];

    /// <summary>The mood of level entry <paramref name="levelEntry"/>, cycling; entry 0 is the tutorial level.</summary>
    public static Mood ForLevel(int levelEntry) => Levels[((levelEntry % Levels.Length) + Levels.Length) % Levels.Length];

    /// <summary>Adds the scene's ambiance object with the level's mood (its values take effect when the build ends).</summary>
    public static AmbianceManager Add(int levelEntry)
    {
        var manager = new GameObject("Ambiance").AddComponent<AmbianceManager>();
        Apply(manager, ForLevel(levelEntry));
        return manager;
    }

    public static void Apply(AmbianceManager manager, Mood mood)
    {
        manager.SkyColor = mood.Sky;
        manager.ShadowColor = mood.Shadow;
        manager.GroundColor = mood.Ground;
        manager.HorizonColor = mood.Fog;
        manager.FogColor = mood.Fog;
        manager.LinearFogStart = mood.FogStart;
        manager.LinearFogDepth = mood.FogDepth;
        manager.LinearFogBlend = mood.FogBlend;
    }
}
