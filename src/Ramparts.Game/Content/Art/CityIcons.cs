using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The tax button's two pictures: gold with a bright rim when the tax can be collected, slate grey
/// with a padlock while it cannot. Both stretch by their rounded corners (sliced).
/// </summary>
public static class CityIcons
{
    const int Width = 192, Height = 96, Radius = 36;
    static readonly Vector4 _border = new(Radius + 4);

    // Painted once for every engine: sprites are never changed once made.
    static readonly Lazy<Sprite> _ready = new(() => Button("Tax Ready", Palette.GoldLight, Palette.Gold, padlock: false));
    static readonly Lazy<Sprite> _locked = new(() => Button("Tax Locked", new Color(0.55f, 0.58f, 0.66f), new Color(0.36f, 0.39f, 0.48f), padlock: true));

    public static Sprite Ready => _ready.Value;
    public static Sprite Locked => _locked.Value;

    static Sprite Button(string name, Color rim, Color fill, bool padlock)
    {
        var p = new SpritePainter(Width, Height);
        float cx = Width / 2f, cy = Height / 2f;
        p.Fill((x, y) => SignedDistance.RoundedBox(x, y, cx, cy, cx - 1f, cy - 1f, Radius), rim);
        p.Fill((x, y) => SignedDistance.RoundedBox(x, y, cx, cy + 3f, cx - 7f, cy - 10f, Radius - 6f), fill);
        if (padlock)
        {
            // A small lock at the left end, clear of the caption in the middle.
            float lx = Radius + 2f;
            var dark = new Color(0.2f, 0.22f, 0.28f);
            p.Fill((x, y) => MathF.Abs(SignedDistance.Circle(x, y, lx, cy - 6f, 10f)) - 3f, dark);
            p.Fill((x, y) => SignedDistance.RoundedBox(x, y, lx, cy + 8f, 14f, 11f, 3f), dark);
        }
        return p.ToSprite(name, _border);
    }
}
