using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Interface.GameplayCanvas;

/// <summary>
/// One building card of the offer: the building's picture, name, uses left and description. A
/// press on it vibrates, plays its sound and tells the panel, which selects it; while held its
/// body gives way (<see cref="pressFeedback"/>, within the selection's scale); selected, it grows,
/// shows its highlight frame and its picture shines.
/// </summary>
public class BuildingCard : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Scale of the selected card, and of the others of the offer while one is selected.</summary>
    public const float ActiveScale = 1.2f, InactiveScale = 0.9f;
    public const float ScaleSeconds = 0.25f;

    public event Action<BuildingCard>? CardSelectedEvent;

    public AudioTag? soundTag;
    public HapticManager.Haptic hapticType = HapticManager.Haptic.Medium;
    public Image? icon;
    public Label? cardName;
    public Label? cardCount;
    public Label? cardDesc;
    /// <summary>The highlight frame shown while the card is selected.</summary>
    public GameObject? focus;
    /// <summary>Switched on while the card is selected.</summary>
    public CardShine? shineFX;
    /// <summary>The press feedback of the card's body, handed the card's presses.</summary>
    public ButtonInteraction? pressFeedback;

    int count;
    GridObjectSO? displayedGridObject;
    Tweener<System.Numerics.Vector3>? scaleTween;

    /// <summary>Shows <paramref name="building"/> with a number of uses drawn from its card range, both ends included.</summary>
    public void DisplayBuildingCard(GridObjectSO building)
    {
        var range = building.Values.CardCount;
        SetCount(Rng.Range(range.X, range.Y + 1));
        if (icon != null) icon.Sprite = building.gridObjectIcon;
        if (cardName != null) cardName.Text = building.Values.Name;
        displayedGridObject = building;
        focus?.SetActive(false);
        if (shineFX != null) shineFX.Enabled = false;
        if (cardDesc != null) cardDesc.Text = building.Values.Description;
    }

    public void SetCount(int count)
    {
        this.count = count;
        if (cardCount != null) cardCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}", count);
    }

    public void UseCard() => SetCount(count - 1);
    public int GetCount() => count;
    public GridObjectSO? GetDisplayeGridObject() => displayedGridObject;

    /// <summary>Selected: grows to <see cref="ActiveScale"/>, frame shown, picture shining; otherwise shrinks to <see cref="InactiveScale"/>.</summary>
    public void SetCardActiveState(bool isActive)
    {
        StopScaling();
        scaleTween = Transform.TweenScale(isActive ? ActiveScale : InactiveScale, ScaleSeconds);
        focus?.SetActive(isActive);
        if (shineFX != null) shineFX.Enabled = isActive;
    }

    /// <summary>Stops a selection's grow or shrink where it stands, for the card's leaving to take over.</summary>
    internal void StopScaling()
    {
        if (scaleTween != null && scaleTween.IsActive()) scaleTween.Kill();
        scaleTween = null;
    }

    /// <summary>A leaving card lets presses through to what lies below it.</summary>
    internal void StopTakingPresses()
    {
        foreach (var graphic in GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
    }

    /// <summary>Optional: a scene without sound picks cards up silently.</summary>
    readonly ManagerLink<GlobalAudioManager> audio = new();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pressFeedback?.OnPointerDown(eventData);
        HapticManager.Trigger(hapticType);
        audio.GetOptional()?.Play(soundTag);
        CardSelectedEvent?.Invoke(this);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pressFeedback?.OnPointerUp(eventData);
}
