using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Interface.GameplayCanvas;

/// <summary>
/// One building card of the offer: the building's picture, name, uses left and description. A
/// press on it vibrates, plays its sound and tells the panel, which selects it; while held its
/// body gives way (<see cref="PressFeedback"/>, within the selection's scale); selected, it grows,
/// shows its highlight frame and its picture shines.
/// </summary>
public class BuildingCard : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Scale of the selected card, and of the others of the offer while one is selected.</summary>
    public const float ActiveScale = 1.2f, InactiveScale = 0.9f;
    public const float ScaleSeconds = 0.25f;

    public event Action<BuildingCard>? CardSelectedEvent;

    public AudioTag? SoundTag;
    public HapticManager.Haptic HapticType = HapticManager.Haptic.Medium;
    public Image? Icon;
    public Label? CardName;
    public Label? CardCount;
    public Label? CardDesc;
    /// <summary>The highlight frame shown while the card is selected.</summary>
    public GameObject? Focus;
    /// <summary>Switched on while the card is selected.</summary>
    public CardShine? ShineFX;
    /// <summary>The press feedback of the card's body, handed the card's presses.</summary>
    public ButtonInteraction? PressFeedback;

    int _count;
    GridObjectKind? _displayedGridObject;
    Tweener<System.Numerics.Vector3>? _scaleTween;

    /// <summary>Shows <paramref name="building"/> with a number of uses drawn from its card range, both ends included.</summary>
    public void DisplayBuildingCard(GridObjectKind building)
    {
        var range = building.Values.CardCount;
        SetCount(Rng.Range(range.X, range.Y + 1));
        if (Icon != null) Icon.Sprite = building.GridObjectIcon;
        if (CardName != null) CardName.Text = building.Values.Name;
        _displayedGridObject = building;
        Focus?.SetActive(false);
        if (ShineFX != null) ShineFX.Enabled = false;
        if (CardDesc != null) CardDesc.Text = building.Values.Description;
    }

    public void SetCount(int count)
    {
        _count = count;
        if (CardCount != null) CardCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}", count);
    }

    public void UseCard() => SetCount(_count - 1);
    public int GetCount() => _count;
    public GridObjectKind? GetDisplayedGridObject() => _displayedGridObject;

    /// <summary>Selected: grows to <see cref="ActiveScale"/>, frame shown, picture shining; otherwise shrinks to <see cref="InactiveScale"/>.</summary>
    public void SetCardActiveState(bool isActive)
    {
        StopScaling();
        _scaleTween = Transform.TweenScale(isActive ? ActiveScale : InactiveScale, ScaleSeconds);
        Focus?.SetActive(isActive);
        if (ShineFX != null) ShineFX.Enabled = isActive;
    }

    /// <summary>Stops a selection's grow or shrink where it stands, for the card's leaving to take over.</summary>
    internal void StopScaling()
    {
        if (_scaleTween != null && _scaleTween.IsActive()) _scaleTween.Kill();
        _scaleTween = null;
    }

    /// <summary>A leaving card lets presses through to what lies below it.</summary>
    internal void StopTakingPresses()
    {
        foreach (var graphic in GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
    }

    /// <summary>Optional: a scene without sound picks cards up silently.</summary>
    readonly ManagerLink<GlobalAudioManager> _audio = new();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        PressFeedback?.OnPointerDown(eventData);
        HapticManager.Trigger(HapticType);
        _audio.GetOptional()?.Play(SoundTag);
        CardSelectedEvent?.Invoke(this);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => PressFeedback?.OnPointerUp(eventData);
}
