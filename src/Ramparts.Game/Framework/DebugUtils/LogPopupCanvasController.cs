using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>The log console's popup with one message's full text.</summary>
public sealed class LogPopupCanvasController : MonoSingleton<LogPopupCanvasController>
{
    public Label? logText;
    public CanvasVisibilityController? canvasVisibility;

    public void ShowFullLog(string fullLogString)
    {
        EnablePopUpCanvas();
        if (logText != null) logText.Text = fullLogString;
    }

    public void EnablePopUpCanvas() => canvasVisibility?.Show();
    public void DisablePopUpCanvas() => canvasVisibility?.Hide();
    public void ExitButtonClicked() => DisablePopUpCanvas();
}
