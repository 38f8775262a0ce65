using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a filled image
/// (<see cref="Fill"/>, whose fill amount follows the value's place in the range). Every value set
/// is clamped to the range (not a number counts as the minimum); a change raises
/// <see cref="OnValueChanged"/> with the new value. While interactable, a press on the slider
/// and a drag after it set the value from where the finger is along the slider's width.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler
{
    float _min, _max = 1f, _value;
    Image? _fill;
    bool _dragging;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value's place in the range, 0 at the minimum and 1 at the maximum (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The image that shows the value; usually a filled one.</summary>
    public Image? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            ShowValue();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void Set(float value, bool notify)
    {
        float low = MathF.Min(_min, _max), high = MathF.Max(_min, _max);
        value = float.IsNaN(value) ? _min : Math.Clamp(value, low, high);
        bool changed = value != _value;
        _value = value;
        ShowValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    void ShowValue()
    {
        if (_fill != null) _fill.FillAmount = NormalizedValue;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _dragging = true;
        Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => _dragging = false;

    protected internal override void Update()
    {
        if (!_dragging) return;
        if (!IsInteractable() || Engine.Input.TouchCount == 0)
        {
            _dragging = false;
            return;
        }
        Follow(Engine.Input.GetTouch(0).Position);
    }

    protected internal override void OnDisable() => _dragging = false;

    /// <summary>Sets the value from a screen point's place across the slider's rectangle.</summary>
    void Follow(Vector2 screen)
    {
        if (Transform is not RectTransform rect) return;
        var local = rect.InverseTransformPoint(new Vector3(screen, 0f));
        var (min, size) = rect.Rect;
        if (size.X == 0f) return;
        NormalizedValue = (local.X - min.X) / size.X;
    }
}
