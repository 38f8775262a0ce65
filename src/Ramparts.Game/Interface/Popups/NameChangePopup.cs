using System.Globalization;
using System.Text;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// Edits the player's name, kept in the preference "player_name". A name is what was typed
/// without the spaces around it, and from 3 to 12 characters as a reader counts them (a letter
/// with its accents, or an emoji, is one) in at most <see cref="MaxCodeUnits"/> UTF-16 code units,
/// so that marks piled on a letter cannot make it long; it must show something (not only
/// zero-width and direction characters) and every character must be one the interface font
/// can draw. Anything else is refused with a toast that says which rule failed, and changes
/// nothing. Whatever it holds, tags included, the name is shown as written everywhere.
/// </summary>
public sealed class NameChangePopup : BasePopup<NameChangePopup>
{
    public const string SaveName = StoredNames.Preferences.PlayerName;
    public const string DefaultName = "Player";
    public const int MinLength = 3, MaxLength = 12;
    /// <summary>Room for each of the 12 characters to carry a few accents.</summary>
    public const int MaxCodeUnits = 48;
    public const string LengthMessage = "Name must be between 3 and 12 characters long!";
    public const string InvisibleMessage = "Name must have characters you can see!";
    public const string GlyphMessage = "Name has characters that cannot be shown!";

    /// <summary>Raised after a valid name has been stored.</summary>
    public event Action? NameChangedEvent;

    public Button? OkButton;
    public InputField? InputText;

    protected override void Awake()
    {
        base.Awake();
        if (OkButton != null) OkButton.OnClick.AddListener(OnTap);
        else Debug.LogError($"{Name} has no OK button; names cannot be changed.");
    }

    /// <summary>The stored name, or "Player" when none is stored (or only spaces, as builds that kept them stored).</summary>
    public static string GetPlayerName()
    {
        var stored = GameEngine.Current.Preferences.GetString(SaveName, "").Trim();
        return stored.Length > 0 ? stored : DefaultName;
    }

    public override void Show()
    {
        base.Show();
        if (InputText != null) InputText.Text = GetPlayerName();
    }

    // A field left with the keyboard would take keys for a popup no longer there.
    public override void Hide()
    {
        if (InputText != null) InputText.DeactivateInputField();
        base.Hide();
    }

    readonly ManagerLink<ToastMessagePopup> _toast = new();

    /// <summary>The OK button: stores the typed name when it is a valid one, else says why not.</summary>
    public void OnTap()
    {
        string? refusal = !IsValidName(InputText?.Text, out var name) ? LengthMessage
            : !IsVisible(name) ? InvisibleMessage
            : !InterfaceFont.Installed.CanDraw(name) ? GlyphMessage
            : null;
        if (refusal != null)
        {
            _toast.Get(this, "a refused name says nothing")?.ShowMessage(refusal, ToastMessagePopup.RefusalSeconds);
            return;
        }
        Engine.Preferences.SetString(SaveName, name);
        Hide();
        NameChangedEvent?.Invoke();
    }

    /// <summary>The name <paramref name="typed"/> makes: trimmed, 3 to 12 text elements in at most 48 code units; false when there is none.</summary>
    internal static bool IsValidName(string? typed, out string name)
    {
        name = (typed ?? "").Trim();
        if (name.Length > MaxCodeUnits) return false;
        int length = new StringInfo(name).LengthInTextElements;
        return length is >= MinLength and <= MaxLength;
    }

    /// <summary>Whether the name has a character that shows: not only spaces and invisible format characters (zero-width spaces, joiners, direction marks).</summary>
    static bool IsVisible(string name)
    {
        foreach (var rune in name.EnumerateRunes())
            if (!Rune.IsWhiteSpace(rune) && Rune.GetUnicodeCategory(rune) != UnicodeCategory.Format) return true;
        return false;
    }
}
