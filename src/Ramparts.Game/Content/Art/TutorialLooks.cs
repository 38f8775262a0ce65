using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The tutorial's look: a white pointing hand with a navy rim (index finger up, the other fingers
/// folded), which reads over the grass and over the navy panels alike, and the gold frames that
/// mark on the grid where the next building goes.
/// </summary>
public static class TutorialLooks
{
    static readonly Lazy<Sprite> _hand = new(() => Hand(160, "Pointing Hand"));

    public static Sprite PointingHand => _hand.Value;

    /// <summary>A frame of gold over <paramref name="cells"/> × <paramref name="cells"/> cells, flat on the ground just above the grid's own outlines.</summary>
    public static void MarkerFrame(GameObject go, float cells)
    {
        go.Transform.LocalPosition += new Vector3(0f, 0.06f, 0f);
        go.Transform.LocalRotation = GroundLooks.FlatOnGround;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = ContentSprites.Outline;
        renderer.Color = Palette.Gold;
        renderer.Width = renderer.Height = cells * 0.96f;
    }

    static Sprite Hand(int size, string name)
    {
        var p = new SpritePainter(size, size);
        float s = size;
        float Shape(float x, float y)
        {
            float finger = SignedDistance.Segment(x, y, 0.36f * s, 0.11f * s, 0.36f * s, 0.55f * s, 0.085f * s);
            float palm = SignedDistance.RoundedBox(x, y, 0.53f * s, 0.72f * s, 0.24f * s, 0.19f * s, 0.1f * s);
            float folded = MathF.Min(SignedDistance.Circle(x, y, 0.52f * s, 0.53f * s, 0.085f * s),
                MathF.Min(SignedDistance.Circle(x, y, 0.66f * s, 0.56f * s, 0.085f * s), SignedDistance.Circle(x, y, 0.78f * s, 0.61f * s, 0.08f * s)));
            float thumb = SignedDistance.Segment(x, y, 0.31f * s, 0.68f * s, 0.16f * s, 0.53f * s, 0.075f * s);
            return MathF.Min(MathF.Min(finger, palm), MathF.Min(folded, thumb));
        }
        float rim = 0.035f * s;
        p.Fill((x, y) => Shape(x, y) - rim, Palette.LoadingBackground);
        p.Fill(Shape, Color.White);
        return p.ToSprite(name);
    }
}
