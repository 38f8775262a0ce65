/*
 * Shows a canvas and fills its label with the text passed in; closing only hides the canvas, so
 * the label keeps its text until the next message.
 */
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>The log console's popup with one message's full text.</summary>
public sealed class LogPopupCanvasController : SceneSingleton<LogPopupCanvasController>
{
    public Label? LogText;
    public CanvasVisibilityController? CanvasVisibility;

    public void ShowFullLog(string fullLogString)
    {
        EnablePopupCanvas();
        // Without a label the canvas is still shown; only the text is skipped.
        if (LogText != null) LogText.Text = fullLogString;
    }

    public void EnablePopupCanvas() => CanvasVisibility?.Show();
    public void DisablePopupCanvas() => CanvasVisibility?.Hide();
    public void ExitButtonClicked() => DisablePopupCanvas();
}
