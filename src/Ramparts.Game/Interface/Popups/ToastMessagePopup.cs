using System.Collections;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// One line of text shown for a while, on real time: refusals reach the player this way, and a
/// paused game still shows and hides them. A new message replaces the one shown at once and
/// starts its full time again.
/// </summary>
public sealed class ToastMessagePopup : BasePopup<ToastMessagePopup>, IToast
{
    /// <summary>How long a refusal stays up.</summary>
    public const float RefusalSeconds = 3f;

    /// <summary>The message shown (the tutorial reads it).</summary>
    public Label? MessageLabel;

    string IToast.Message => MessageLabel?.Text ?? "";

    Routine? _routine;
    readonly WaitForSecondsRealtime _wait = new(0f);

    /// <summary>Shows <paramref name="text"/> (rich text) for <paramref name="duration"/> real seconds.</summary>
    public void ShowMessage(string text, float duration)
    {
        if (MessageLabel != null) MessageLabel.Text = text ?? "";
        if (_routine != null) StopRoutine(_routine);
        _routine = StartRoutine(ShowFor(duration));
    }

    IEnumerator ShowFor(float duration)
    {
        Show();
        _wait.Seconds = duration;
        yield return _wait;
        Hide();
        _routine = null;
    }
}
