using Ramparts.Engine;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>A click on the button beside it puts the text of <see cref="LabelToCopy"/> on the system clipboard.</summary>
public sealed class LogClipboardController : Component
{
    public Label? LabelToCopy;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Copy);
        else Debug.LogWarning($"{Name} copies nothing: there is no button on it.");
    }

    void Copy() => Engine.Clipboard.SetText(LabelToCopy?.Text ?? "");
}
