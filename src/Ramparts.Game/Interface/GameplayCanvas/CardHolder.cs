using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Interface.GameplayCanvas;

/// <summary>
/// The row of offered building cards. A new card comes up from below the row with a swing and
/// glides to its place; the held cards stay centred on the row, each easing towards its slot with
/// frame-rate independent smoothing on scaled time (so the row stands still with the game); a card
/// leaves by sliding up, shrinking away or at once. It knows nothing of prices or selection: the
/// card panel decides which cards come and go.
/// </summary>
public sealed class CardHolder : Component
{
    /// <summary>How a card leaves the row.</summary>
    public enum ClearAnimType
    {
        /// <summary>Moves up by <see cref="LeaveRise"/> local units, then is destroyed.</summary>
        SlideOut = 0,
        /// <summary>Shrinks to nothing, then is destroyed.</summary>
        ScaleDown = 1,
        /// <summary>Is destroyed at once.</summary>
        Instant = 2,
    }

    /// <summary>How far below the row's centre a new card starts.</summary>
    public const float EntryDrop = 600f;
    /// <summary>How far a card sliding out rises.</summary>
    public const float LeaveRise = 600f;
    public const float LeaveSeconds = 0.5f;
    /// <summary>The new card's swing: it starts turned by these angles and comes upright.</summary>
    public static readonly Vector3 EntrySwing = new(-30f, 50f, -20f);
    public const float SwingSeconds = 0.9f, SwingSpread = 0.3f;

    /// <summary>Smoothing rates, per second, of the cards' approach to their slots across and up.</summary>
    public float XSmoothing = 10f;
    public float YSmoothing = 8f;
    /// <summary>Spacing term: half of it is added to each card's width.</summary>
    public float Padding = 40f;
    /// <summary>The card copied for each new card; its root carries a <see cref="BuildingCard"/>.</summary>
    public Template? CardTemplate;

    float _originalWidth;
    float _width;
    float _halfWidth;
    readonly List<BuildingCard> _cards = new();

    /// <summary>The held cards, left to right.</summary>
    public IReadOnlyList<BuildingCard> Cards => _cards;

    protected override void Awake()
    {
        if (CardTemplate?.Prototype.RectTransform is { } rect) _originalWidth = rect.Width;
        else Debug.LogError($"{Name}: the card row has no card template with an interface rectangle; no card can be offered.");
    }

    /// <summary>A new card showing <paramref name="so"/> at the end of the row, or null (logged) without a usable template.</summary>
    public BuildingCard? AddCard(GridObjectKind so)
    {
        if (CardTemplate == null) return null;
        var go = CardTemplate.Instantiate(Transform);
        var card = go.GetComponent<BuildingCard>();
        if (card == null)
        {
            Debug.LogError($"{Name}: the card template {CardTemplate.Name} carries no BuildingCard; no card is offered.");
            Destroy(go);
            return null;
        }
        card.DisplayBuildingCard(so);
        card.Transform.LocalPosition = new Vector3(0f, -EntryDrop, 0f);
        // Each angle runs straight to upright (not the shortest turn), so the swing is the same every time.
        card.Transform.TweenLocalEulerAngles(Vector3.Zero, SwingSeconds + Rng.Range(-SwingSpread, SwingSpread))
            .From(EntrySwing).SetEase(Ease.OutCubic);
        _cards.Add(card);
        return card;
    }

    /// <summary>Takes <paramref name="card"/> out of the row at once (the others glide to their new places) and lets it leave.</summary>
    public void RemoveCard(BuildingCard card, ClearAnimType animType)
    {
        if (card == null) return;
        _cards.Remove(card);
        card.StopScaling();
        card.StopTakingPresses();
        switch (animType)
        {
            case ClearAnimType.ScaleDown:
                card.Transform.TweenScale(0f, LeaveSeconds).SetEase(Ease.InCubic).OnComplete(() => DestroyCard(card));
                break;
            case ClearAnimType.SlideOut:
                card.Transform.TweenLocalMoveY(LeaveRise, LeaveSeconds).SetRelative().SetEase(Ease.InCubic).OnComplete(() => DestroyCard(card));
                break;
            default:
                DestroyCard(card);
                break;
        }
    }

    public int GetCardCount() => _cards.Count;

    /// <summary>Whether a held card has come to rest: in its slot (within a reference pixel) and upright, nothing tweening it.</summary>
    public bool IsSettled(BuildingCard card)
    {
        int i = _cards.IndexOf(card);
        if (i < 0 || Tweens.IsTweening(card.Transform)) return false;
        float w = _originalWidth + Padding * 0.5f;
        float target = (_cards.Count < 2 ? 0f : -w * 0.5f * (_cards.Count - 1)) + i * w;
        var p = card.Transform.LocalPosition;
        return MathF.Abs(p.X - target) < 1f && MathF.Abs(p.Y) < 1f;
    }

    static void DestroyCard(BuildingCard card)
    {
        if (!Alive(card)) return;
        Tweens.Kill(card.GameObject);
        Destroy(card.GameObject);
    }

    protected override void Update()
    {
        _width = _originalWidth + Padding * 0.5f;
        _halfWidth = _width * 0.5f;
        int n = _cards.Count;
        float target = n < 2 ? 0f : -_halfWidth * (n - 1);
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var t = _cards[i].Transform;
            var p = t.LocalPosition;
            var next = new Vector3(GameMath.Decay(p.X, target, XSmoothing, dt), GameMath.Decay(p.Y, 0f, YSmoothing, dt), 0f);
            // A card at rest is left alone, so a still row moves nothing.
            if (next != p) t.LocalPosition = next;
            target += _width;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var card in _cards) Tweens.Kill(card.GameObject);
    }
}
