namespace Ramparts.Engine;

/// <summary>
/// An on/off switch: a click flips it while it is interactable, and <see cref="Graphic"/> (the
/// check mark) is drawn only while it is on. Every change of <see cref="IsOn"/>, by a click or by
/// code, raises <see cref="OnValueChanged"/> with the listeners attached at that moment;
/// <see cref="SetIsOnWithoutNotify"/> is quiet.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [CopyOnInstantiate] bool _isOn;
    [CopyOnInstantiate] Graphic? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The background that takes the presses (tinted by whatever draws the state).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The check mark: switched on with the toggle.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        bool changed = value != _isOn;
        _isOn = value;
        ShowState();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    void ShowState()
    {
        if (_graphic != null) _graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }
}
