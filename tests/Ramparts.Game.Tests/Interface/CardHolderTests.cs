/*
 * Checks where the cards of the row come to rest, how they enter and how they leave. The
 * constructor opens a level and empties its row, so each test starts from no cards and adds its
 * own. Tests then run game time forward and read local positions, angles and scales, either in
 * mid-motion or after three seconds, when the row has settled.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Interface.GameplayCanvas;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The card row of the level's panel: cards centred in a row, coming in from below with a swing, and leaving three ways.</summary>
public sealed class CardHolderTests : IDisposable
{
    readonly CardLevel _level = new();
    readonly CardHolder _row;

    /// <summary>Opens the level and empties the row of the castle card.</summary>
    public CardHolderTests()
    {
        _level.Open();
        _level.Panel.ClearCards(false, CardHolder.ClearAnimType.Instant);
        _row = _level.Panel.CardHolder!;
    }

    public void Dispose() => _level.Dispose();

    /// <summary>Card template 280 wide, padding 40: neighbours 300 apart.</summary>
    const float Width = 300f;

    /// <summary>
    /// ToList makes the additions happen here and once; a lazy sequence would add new cards each
    /// time it was read.
    /// </summary>
    List<BuildingCard> Add(int n) =>
        Enumerable.Range(0, n).Select(_ => _row.AddCard(CardLevel.Catalog.Find(BuildingValuesFile.Wall)!)!).ToList();

    /// <summary>Angles read back from the rotation come as 0 to 360.</summary>
    static Vector3 Signed(Vector3 a) => new(a.X > 180f ? a.X - 360f : a.X, a.Y > 180f ? a.Y - 360f : a.Y, a.Z > 180f ? a.Z - 360f : a.Z);

    /// <summary>
    /// Rounded to a tenth of a unit, so the tiny remainder of a glide does not spoil an exact
    /// comparison.
    /// </summary>
    static float[] Xs(IEnumerable<BuildingCard> cards) => cards.Select(c => MathF.Round(c.Transform.LocalPosition.X, 1)).ToArray();

    /// <summary>
    /// Positions are centred on 0 with a step of 300: two cards rest at -150 and 150, three at
    /// -300, 0 and 300.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -Width / 2f, Width / 2f })]
    [InlineData(3, new[] { -Width, 0f, Width })]
    public void Held_cards_settle_centred_on_the_row_a_card_width_and_half_the_padding_apart(int n, float[] xs)
    {
        // Guards the card width that the 300 spacing is worked out from: 280 plus half of 40.
        Assert.Equal(280f, CardPanel.CardSize.X);
        var cards = Add(n);
        _level.Host.Run(3f);
        Assert.Equal(xs, Xs(cards));
        Assert.All(cards, c => Assert.Equal(0f, c.Transform.LocalPosition.Y, 1));
        Assert.All(cards, c => Assert.True(_row.IsSettled(c)));
        Assert.Equal(n, _row.GetCardCount());
    }

    [Fact]
    public void A_new_card_starts_below_the_row_turned_and_comes_upright_as_it_glides_up()
    {
        var card = Add(1)[0];
        // Read before any frame has run, so AddCard itself must put the card below the row.
        Assert.Equal(new Vector3(0f, -CardHolder.EntryDrop, 0f), card.Transform.LocalPosition);
        _level.Host.Step();
        // A tilt of -30 degrees reads back as 330, which Signed turns into -30 again so the signs
        // can be compared.
        var turned = Signed(card.Transform.LocalEulerAngles);
        Assert.True(turned.X < -20f && turned.Y > 35f && turned.Z < -13f, $"turned {turned}");
        _level.Host.Run(1.3f); // the longest swing is 1.2 s
        Assert.True(Signed(card.Transform.LocalEulerAngles).Length() < 0.01f);
        // The glide may outlast the swing, so the card need only be near the row by now.
        Assert.True(card.Transform.LocalPosition.Y > -60f);
    }

    [Theory]
    [InlineData(CardHolder.ClearAnimType.SlideOut)]
    [InlineData(CardHolder.ClearAnimType.ScaleDown)]
    public void The_middle_card_leaves_as_asked_while_the_outer_two_close_up(CardHolder.ClearAnimType how)
    {
        var cards = Add(3);
        _level.Host.Run(3f);
        _row.RemoveCard(cards[1], how);
        // The count drops at once, although the card lives on until its leaving animation ends.
        Assert.Equal(2, _row.GetCardCount());
        _level.Host.Run(0.25f);
        var middle = cards[1].Transform;
        // A quarter of a second in, the card is still on its way: straight up from the centre, or
        // partly shrunk.
        if (how == CardHolder.ClearAnimType.SlideOut)
            Assert.True(middle.LocalPosition.Y > 0f && middle.LocalPosition.Y < CardHolder.LeaveRise && middle.LocalPosition.X == 0f, $"at {middle.LocalPosition}");
        else Assert.InRange(middle.LocalScale.X, 0.01f, 0.99f);
        // By 0.55 seconds in all, both ways of leaving must have ended and destroyed the card.
        _level.Host.Run(0.3f);
        Assert.False(EngineObject.Alive(cards[1]));
        _level.Host.Run(3f);
        Assert.Equal(new[] { -Width / 2f, Width / 2f }, Xs(new[] { cards[0], cards[2] }));
    }

    [Fact]
    public void An_instant_removal_destroys_the_card_in_the_same_frame_with_no_tween_left_on_it()
    {
        var card = Add(1)[0];
        _level.Host.Step();
        // Makes sure a tween is running, or finding none after the removal would prove nothing.
        Assert.True(Tweens.IsTweening(card.Transform));
        // Kept so that the tweens can still be looked up by it once the card is destroyed.
        var transform = card.Transform;
        _row.RemoveCard(card, CardHolder.ClearAnimType.Instant);
        _level.Host.Step();
        Assert.False(EngineObject.Alive(card));
        Assert.False(Tweens.IsTweening(transform));
        Assert.Equal(0, _row.GetCardCount());
    }

    [Fact]
    public void With_the_game_stopped_the_row_stands_still()
    {
        var cards = Add(2);
        // Short enough that the cards are still moving when time stops.
        _level.Host.Run(0.2f);
        var before = cards.Select(c => c.Transform.LocalPosition).ToArray();
        Time.TimeScale = 0f;
        _level.Host.Run(1f);
        Assert.Equal(before, cards.Select(c => c.Transform.LocalPosition).ToArray());
        // Time runs again to show that the glide was held, not ended: both cards still reach their
        // places.
        Time.TimeScale = 1f;
        _level.Host.Run(3f);
        Assert.Equal(new[] { -Width / 2f, Width / 2f }, Xs(cards));
    }
}
