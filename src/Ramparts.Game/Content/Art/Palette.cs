using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>The game's colours, in one place so the look can be tuned without hunting through builders.</summary>
public static class Palette
{
    public static readonly Color Grass = new(0.36f, 0.62f, 0.33f);
    public static readonly Color DarkGrass = new(0.29f, 0.52f, 0.27f);
    public static readonly Color Stone = new(0.85f, 0.80f, 0.70f);
    public static readonly Color Roof = new(0.25f, 0.45f, 0.85f);
    public static readonly Color Gold = new(1.0f, 0.79f, 0.0f);
    public static readonly Color Gem = new(0.3f, 0.9f, 1.0f);
    public static readonly Color Panel = new(0.10f, 0.13f, 0.25f, 0.92f);
    public static readonly Color Text = Color.White;
}
