using Ramparts.Engine;

namespace Ramparts.Game.Content;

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
    /// <summary>The loading screen: the panels' navy, deeper and opaque.</summary>
    public static readonly Color LoadingBackground = new(0.06f, 0.08f, 0.17f);
    /// <summary>Behind the bar of the loading screen.</summary>
    public static readonly Color Track = new(0.03f, 0.04f, 0.10f);
    /// <summary>A lighter navy for a panel's second buttons.</summary>
    public static readonly Color ButtonNavy = new(0.20f, 0.26f, 0.46f);
    /// <summary>Dims the game behind a shown popup.</summary>
    public static readonly Color Backdrop = new(0f, 0f, 0.04f, 0.55f);
    public static readonly Color Text = Color.White;
}
