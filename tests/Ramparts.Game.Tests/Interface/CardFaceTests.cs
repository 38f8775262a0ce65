using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Tests.Interface;

/// <summary>A building card's face in the 540 × 960 window: what it says must be readable and stay on the card.</summary>
public sealed class CardFaceTests : IDisposable
{
    readonly CardLevel _level = new();
    public void Dispose() => _level.Dispose();

    /// <summary>The smallest text the interface draws elsewhere, in window pixels: the log console's lines and the raid's caption are larger.</summary>
    const float SmallestLegible = 14f;

    /// <summary>
    /// A generous average advance of the interface's regular font over plain English words, in
    /// font sizes (DejaVu Sans averages about 0.51 over the cards' texts, so this errs towards more lines).
    /// </summary>
    const float Advance = 0.55f;

    /// <summary>Lines the text takes in a box this wide, broken at spaces as the text layout breaks it.</summary>
    static int Lines(string text, float size, float width)
    {
        int lines = 1;
        float line = 0f;
        foreach (var word in text.Split(' '))
        {
            float w = word.Length * Advance * size, space = line > 0f ? Advance * size : 0f;
            if (line > 0f && line + space + w > width) { lines++; line = w; }
            else line += space + w;
        }
        return lines;
    }

    static (Vector2 Min, Vector2 Max) Box(Component element)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        element.GameObject.RectTransform!.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    public static TheoryData<string> Kinds => new(BuildingValuesFile.Defaults.Select(b => b.Id));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_card_s_description_is_drawn_at_a_readable_size_and_fits_the_card_below_its_name(string kind)
    {
        _level.Open();
        var card = _level.Panel.CurrentCards[0];
        card.DisplayBuildingCard(CardLevel.Catalog.Find(kind)!);
        Assert.True(_level.Host.StepUntil(() => _level.Panel.CardHolder!.IsSettled(card), 300), "the card should come to rest in the row");
        var description = card.CardDesc!;
        var rect = description.RectTransform;

        // On screen without the selection's scale: the row's scale is the canvas's.
        float scale = _level.Panel.CardHolder!.Transform.LossyScale.Y;
        Assert.True(description.FontSize * scale >= SmallestLegible, $"the description is {description.FontSize * scale:0.#} px tall");

        int lines = Lines(description.Text, description.FontSize, rect.Size.X);
        float height = lines * description.FontSize * 1.2f;
        Assert.True(height <= rect.Size.Y, $"{kind}'s description takes {lines} lines ({height:0} units) in a box {rect.Size.Y:0} tall");

        var face = Box(card.GameObject.GetComponentsInChildren<Image>().Single(i => i.Name == "Face"));
        var (min, max) = Box(description);
        var name = Box(card.CardName!);
        Assert.True(min.X >= face.Min.X && max.X <= face.Max.X && min.Y >= face.Min.Y && max.Y <= face.Max.Y, "the description's box lies outside the card");
        Assert.True(max.Y <= name.Min.Y, "the description's box reaches up into the name");
    }
}
