using System.Globalization;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>Palette colours written into the game's shader sources, so that a shader's fixed colours are tuned with the rest of the look.</summary>
static class Glsl
{
    public static string Vec3(Color c) => string.Create(CultureInfo.InvariantCulture, $"vec3({c.R:0.0###}, {c.G:0.0###}, {c.B:0.0###})");
}
