using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>The raid's pictures.</summary>
public static class RaidLooks
{
    static readonly Lazy<Sprite> _raider = new(() => PaintRaider(128, "Raider"));

    /// <summary>The raider on the home screen's raid button: a troop in blue under a horned iron helmet.</summary>
    public static Sprite Raider => _raider.Value;

    static Sprite PaintRaider(int size, string name)
    {
        var p = new SpritePainter(size, size);
        float s = size;
        var skin = new Color(0.96f, 0.80f, 0.65f);
        p.Fill((x, y) => SignedDistance.RoundedBox(x, y, 0.5f * s, 0.76f * s, 0.21f * s, 0.19f * s, 0.09f * s), Palette.Roof);
        p.Fill((x, y) => SignedDistance.RoundedBox(x, y, 0.5f * s, 0.78f * s, 0.21f * s, 0.03f * s, 0.01f * s), Palette.DarkWood);
        p.Fill((x, y) => SignedDistance.Circle(x, y, 0.5f * s, 0.44f * s, 0.16f * s), skin);
        for (int side = -1; side <= 1; side += 2)
        {
            float dx = side * s;
            p.Fill((x, y) => SignedDistance.Segment(x, y, 0.5f * s + 0.14f * dx, 0.36f * s, 0.5f * s + 0.27f * dx, 0.14f * s, 0.035f * s), Palette.Stone);
            p.Fill((x, y) => SignedDistance.Circle(x, y, 0.5f * s + 0.06f * dx, 0.47f * s, 0.022f * s), Palette.Opening);
        }
        // The helmet's dome: the top of a circle, cut level above the eyes.
        p.Fill((x, y) => MathF.Max(SignedDistance.Circle(x, y, 0.5f * s, 0.42f * s, 0.175f * s), y - 0.4f * s), Palette.Iron);
        return p.ToSprite(name);
    }
}
