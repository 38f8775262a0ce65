using Ramparts.Engine;

namespace Ramparts.Game.Framework.Popups;

/// <summary>Makes the button on its object close the popup that contains it (through the popup's own, possibly overridden, hide).</summary>
public sealed class PopupHider : Component
{
    IBasePopup? _popup;

    protected override void Awake()
    {
        _popup = GetComponentInParent<IBasePopup>();
        var button = GetComponent<Button>();
        if (_popup == null || button == null)
        {
            Debug.LogError($"{Name} closes nothing: it needs a Button on its object and a popup on it or above it.");
            return;
        }
        button.OnClick.AddListener(OnTap);
    }

    public void OnTap() => _popup?.Hide();
}
