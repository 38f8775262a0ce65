using System.Globalization;
using System.Text;

namespace Ramparts.Engine;

/// <summary>
/// A one-line text box the player types into. A press on it gives it the keyboard (one field of
/// an engine has it at a time, <see cref="Focused"/>); a press anywhere else, Enter, Escape or the
/// field becoming unusable takes it away again and ends the edit (<see cref="OnEndEdit"/>; Enter
/// also raises <see cref="OnSubmit"/> first, Escape first puts back the text the edit began with).
/// While it has the keyboard, typed characters go in at the caret, Backspace and Delete remove the
/// character before or after it, Left, Right, Home and End move it, Ctrl+V pastes the clipboard and
/// Ctrl+C copies the text. A character is a text element, as a reader sees one: a letter with its
/// accents, or an emoji made of two UTF-16 code units, counts once for <see cref="CharacterLimit"/>,
/// and is removed and stepped over whole; <see cref="CodeUnitLimit"/> also bounds the UTF-16 length. Control characters and broken surrogate halves never get
/// in, so the text is always valid to store. The text is shown by <see cref="TextComponent"/> as
/// written (no rich text), with a blinking caret while the field has the keyboard.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler
{
    sealed class Focus { public InputField? Field; }

    [CopyOnInstantiate] string _text = "";
    [CopyOnInstantiate] Label? _textComponent;
    [CopyOnInstantiate] Graphic? _placeholder;
    [CopyOnInstantiate] int _characterLimit;
    [CopyOnInstantiate] int _codeUnitLimit;
    string _textAtFocus = "";
    int _caret;
    int _pressFrame = -1;
    float _blinkStart;

    /// <summary>The field of the calling thread's engine that has the keyboard, or null: key handlers of the game leave the keys alone while one has.</summary>
    public static InputField? Focused =>
        GameEngine.IsRunning && GameEngine.Current.State.Get<Focus>().Field is { IsFocused: true } focused && focused.IsAlive ? focused : null;

    /// <summary>Raised with the new text on every change, typed or set.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised with the text whenever the field gives the keyboard up.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Raised with the text when Enter is pressed, before the edit ends.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Blinks a second of the caret, on real time; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public bool IsFocused { get; private set; }

    /// <summary>Where the caret is: a UTF-16 index into <see cref="Text"/>, always between two text elements.</summary>
    public int CaretPosition => _caret;

    /// <summary>The label that shows the text; it is switched to plain text, so typed tags show as typed.</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.RichText = false;
            Show();
        }
    }

    /// <summary>Shown instead while the text is empty (a hint such as "Your name").</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Show();
        }
    }

    /// <summary>Most text elements the text may hold; 0 for no limit. A longer text set from code is cut to it.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>
    /// Most UTF-16 code units the text may hold; 0 for no limit. A character is let in whole or not
    /// at all, so a letter carrying a pasted flood of marks stays out. A longer text set from code is cut to it.
    /// </summary>
    public int CodeUnitLimit
    {
        get => _codeUnitLimit;
        set
        {
            _codeUnitLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>The text as the field holds it: without control characters or broken surrogate halves, cut to the limit; the caret goes to its end.</summary>
    void SetText(string? value, bool notify)
    {
        var text = LimitCodeUnits(Limit(Clean(value ?? ""), _characterLimit), _codeUnitLimit);
        bool changed = text != _text;
        _text = text;
        _caret = text.Length;
        Show();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    /// <summary>Gives the field the keyboard, with the caret at the end of the text.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        var focus = Engine.State.Get<Focus>();
        if (focus.Field is { } other && other != this && other.IsAlive) other.DeactivateInputField();
        focus.Field = this;
        IsFocused = true;
        _textAtFocus = _text;
        _caret = _text.Length;
        RestartBlink();
        Show();
    }

    /// <summary>Takes the keyboard away and ends the edit.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        var focus = Engine.State.Get<Focus>();
        if (focus.Field == this) focus.Field = null;
        Show();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressFrame = Engine.Clock.FrameCount;
        ActivateInputField();
    }

    protected internal override void OnDisable() => DeactivateInputField();
    protected internal override void OnDestroy() => DeactivateInputField();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = Engine.Input;
        if (!IsInteractable()
            || input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began && _pressFrame != Engine.Clock.FrameCount)
        {
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(_textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }

        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (control && input.GetKeyDown(Key.V)) Insert(Engine.Clipboard.GetText());
        if (control && input.GetKeyDown(Key.C)) Engine.Clipboard.SetText(_text);
        if (input.GetKeyDown(Key.Backspace) && _caret > 0) Remove(PreviousBoundary(_text, _caret), _caret);
        if (input.GetKeyDown(Key.Delete) && _caret < _text.Length) Remove(_caret, _caret + StringInfo.GetNextTextElementLength(_text, _caret));
        if (input.GetKeyDown(Key.Left) && _caret > 0) MoveCaret(PreviousBoundary(_text, _caret));
        if (input.GetKeyDown(Key.Right) && _caret < _text.Length) MoveCaret(_caret + StringInfo.GetNextTextElementLength(_text, _caret));
        if (input.GetKeyDown(Key.Home)) MoveCaret(0);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length);
        // With Control held, letters are shortcuts, not text.
        if (!control && input.TypedCharacters.Count > 0) Insert(input.InputString);
        ShowCaret();
    }

    /// <summary>Puts what was typed or pasted in at the caret, one text element at a time while the limit allows.</summary>
    void Insert(string typed)
    {
        typed = Clean(typed);
        if (typed.Length == 0) return;
        var text = _text;
        int caret = _caret;
        var elements = StringInfo.GetTextElementEnumerator(typed);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            var next = text.Insert(caret, element);
            // Counted in the whole text: a mark typed after a letter joins it and takes no room.
            if (_characterLimit > 0 && new StringInfo(next).LengthInTextElements > _characterLimit) break;
            if (_codeUnitLimit > 0 && next.Length > _codeUnitLimit) break;
            text = next;
            caret += element.Length;
        }
        if (text == _text) return;
        _text = text;
        _caret = caret;
        Edited();
    }

    void Remove(int from, int to)
    {
        _text = _text.Remove(from, to - from);
        _caret = from;
        Edited();
    }

    void Edited()
    {
        RestartBlink();
        Show();
        OnValueChanged.Invoke(_text);
    }

    void MoveCaret(int to)
    {
        _caret = to;
        RestartBlink();
        ShowCaret();
    }

    void RestartBlink() => _blinkStart = Engine.Clock.UnscaledTime;

    void Show()
    {
        if (_textComponent != null) _textComponent.Text = _text;
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
        ShowCaret();
    }

    void ShowCaret()
    {
        if (_textComponent == null) return;
        bool on = IsFocused && (CaretBlinkRate <= 0f
            || ((Engine.Clock.UnscaledTime - _blinkStart) * CaretBlinkRate * 2f) % 2f < 1f);
        _textComponent.CaretIndex = on ? _caret : -1;
    }

    /// <summary>Where the text element that ends at <paramref name="index"/> begins.</summary>
    static int PreviousBoundary(string text, int index)
    {
        int start = 0;
        for (int i = 0; i < index; i += StringInfo.GetNextTextElementLength(text, i)) start = i;
        return start;
    }

    /// <summary>The text without control characters (line breaks, tabs) and without UTF-16 halves that have no partner.</summary>
    internal static string Clean(string text)
    {
        int i = 0;
        while (i < text.Length && Keeps(text, i, out int width)) i += width;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, i);
        while (i < text.Length)
        {
            if (Keeps(text, i, out int width)) sb.Append(text, i, width);
            i += width;
        }
        return sb.ToString();
    }

    static bool Keeps(string text, int i, out int width)
    {
        char c = text[i];
        width = 1;
        if (char.IsHighSurrogate(c))
        {
            if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                width = 2;
                return true;
            }
            return false;
        }
        return !char.IsLowSurrogate(c) && !char.IsControl(c);
    }

    /// <summary>The text elements from the start that fit in <paramref name="limit"/> code units (all of them for 0).</summary>
    internal static string LimitCodeUnits(string text, int limit)
    {
        if (limit <= 0 || text.Length <= limit) return text;
        int end = 0;
        while (end < text.Length)
        {
            int next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > limit) break;
            end = next;
        }
        return text[..end];
    }

    /// <summary>The first <paramref name="limit"/> text elements (all of them for 0).</summary>
    internal static string Limit(string text, int limit)
    {
        if (limit <= 0 || text.Length <= limit) return text;
        int end = 0;
        for (int n = 0; n < limit && end < text.Length; n++) end += StringInfo.GetNextTextElementLength(text, end);
        return end >= text.Length ? text : text[..end];
    }
}
