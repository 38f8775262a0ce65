/*
 * Sends taps, typed text and key presses through a headless host to input fields and checks their
 * text, caret, label and events. The constructor builds two fields and a button and logs the first
 * field's events in one list, so the tests can check their order as well as their content. A field
 * takes text only while it is focused, so most tests call Focus first. Type and Press step a frame
 * after sending their input, so that it has been handled by the time a test looks at the result.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>
/// A 300 × 60 field in the middle of a 540 × 960 screen with its label and a placeholder, a
/// second field above it and a plain button below, each taking presses.
/// </summary>
public sealed class InputFieldTests : IDisposable
{
    static readonly Vector2 _fieldPoint = new(270, 480), _otherFieldPoint = new(270, 700), _elsewherePoint = new(270, 200);

    readonly HeadlessHost _host = new();
    readonly InputField _field, _other;
    readonly Label _label;
    readonly Label _placeholder;
    readonly List<string> _events = new();

    public InputFieldTests()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        (_field, _label, _placeholder) = Field(canvas.Transform, "Name", _fieldPoint);
        (_other, _, _) = Field(canvas.Transform, "Other", _otherFieldPoint);
        var button = GameObject.CreateUI("Elsewhere", canvas.Transform).RectTransform!;
        button.SizeDelta = new Vector2(300, 60);
        // The position is an offset from the middle of the screen: (270, 200) becomes (0, -280).
        button.AnchoredPosition = _elsewherePoint - new Vector2(270, 480);
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
        // Only the first field is listened to; what the second one raises never shows in the list.
        _field.OnValueChanged.AddListener(t => _events.Add("changed " + t));
        _field.OnEndEdit.AddListener(t => _events.Add("end " + t));
        _field.OnSubmit.AddListener(t => _events.Add("submit " + t));
        _host.Step();
    }

    static (InputField, Label, Label) Field(Transform canvas, string name, Vector2 at)
    {
        var rect = GameObject.CreateUI(name, canvas).RectTransform!;
        rect.SizeDelta = new Vector2(300, 60);
        rect.AnchoredPosition = at - new Vector2(270, 480);
        rect.GameObject.AddComponent<Image>();
        var field = rect.GameObject.AddComponent<InputField>();
        var text = GameObject.CreateUI("Text", rect);
        text.RectTransform!.Stretch();
        var hint = GameObject.CreateUI("Placeholder", rect);
        hint.RectTransform!.Stretch();
        var placeholder = hint.AddComponent<Label>();
        placeholder.Text = "Your name";
        field.TextComponent = text.AddComponent<Label>();
        field.Placeholder = placeholder;
        return (field, field.TextComponent, placeholder);
    }

    public void Dispose() => _host.Dispose();

    void Focus()
    {
        _host.Tap(_fieldPoint);
        // Stops a test here if the tap missed, rather than later on text that was never taken.
        Assert.True(_field.IsFocused);
    }

    void Type(string text)
    {
        _host.Type(text);
        _host.Step();
    }

    void Press(Key key)
    {
        _host.PressKey(key);
        _host.Step();
    }

    [Fact]
    public void A_press_gives_the_field_the_keyboard_and_a_press_elsewhere_ends_the_edit()
    {
        // No field is focused yet, so this changes no text and raises no event, as the list at the
        // end confirms.
        Type("ignored");
        Assert.Equal("", _field.Text);
        Assert.True(_placeholder.Enabled);

        Focus();
        Assert.Same(_field, InputField.Focused);
        // Three letters sent together raise one change, "changed Ann", not one for each letter.
        Type("Ann");
        Type("a");
        Assert.Equal(("Anna", 4), (_field.Text, _field.CaretPosition));
        Assert.Equal("Anna", _label.Text);
        Assert.False(_placeholder.Enabled);

        _host.Tap(_elsewherePoint);
        // The edit is over, so this adds neither text nor an event after "end Anna".
        Type("more");
        Assert.False(_field.IsFocused);
        Assert.Null(InputField.Focused);
        Assert.Equal(new[] { "changed Ann", "changed Anna", "end Anna" }, _events);
    }

    [Theory]
    [InlineData("abcd", 3, "abc")]
    [InlineData("a😀b😀", 3, "a😀b")]                                   // an emoji is two code units and one character
    [InlineData("e\u0301e\u0301e\u0301x", 3, "e\u0301e\u0301e\u0301")] // a letter with its accent is one
    [InlineData("abc\u0301", 3, "abc\u0301")]                          // an accent typed at the limit joins its letter
    [InlineData("👍🏽👍🏽", 1, "👍🏽")]                                    // a skin tone joins its emoji
    [InlineData("a\nb\tc\u0007d", 0, "abcd")]                           // control characters never get in
    [InlineData("x{high}y{low}z", 0, "xyz")]                              // nor halves of a surrogate pair
    public void The_limit_counts_characters_as_a_reader_sees_them(string typed, int limit, string expected)
    {
        // Written out here: the test runner does not carry half a surrogate pair through its case data.
        typed = typed.Replace("{high}", "\uD800").Replace("{low}", "\uDC00");
        // A limit of 0 means no limit: in those rows only the forbidden characters are dropped.
        _field.CharacterLimit = limit;
        Focus();
        Type(typed);
        Assert.Equal(expected, _field.Text);
        // The caret counts code units although the limit counts characters: a, emoji, b is three
        // characters but leaves the caret at 4.
        Assert.Equal(expected.Length, _field.CaretPosition);

        // Text set from code obeys the same rules.
        _field.Text = typed;
        Assert.Equal(expected, _field.Text);
    }

    /// <summary>
    /// Characters go in one by one until one does not fit, and nothing after it is taken. With a
    /// limit of 4, a letter and an emoji use 1 + 2 = 3 units, and a second emoji would make 5. In
    /// the last row "ab" uses 2 of 6, the e with its five marks needs 6 more, and the x behind it
    /// stays out though it alone would fit.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("a😀😀", 4, "a😀")]                                      // an emoji is two code units, and not cut in half
    [InlineData("e\u0301e\u0301e\u0301", 5, "e\u0301e\u0301")]
    [InlineData("abe\u0301\u0301\u0301\u0301\u0301x", 6, "ab")]          // a letter with more marks than fit stays out whole
    public void The_code_unit_limit_lets_in_whole_characters_while_they_fit(string typed, int limit, string expected)
    {
        _field.CodeUnitLimit = limit;
        Focus();
        Type(typed);
        Assert.Equal(expected, _field.Text);
        _field.Text = typed;
        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void Editing_keys_work_on_whole_characters()
    {
        Focus();
        // Four characters in six code units: a, e with its accent, an emoji of two units, and z.
        Type("ae\u0301😀z");
        Press(Key.Backspace);
        Assert.Equal("ae\u0301😀", _field.Text);
        Press(Key.Backspace);                 // the emoji, both halves
        Assert.Equal("ae\u0301", _field.Text);
        // The caret goes from 3 to 1, passing the e and its accent in one move.
        Press(Key.Left);
        Assert.Equal(1, _field.CaretPosition);
        Type("b");
        Assert.Equal("abe\u0301", _field.Text);
        Press(Key.Delete);                    // the letter with its accent
        Assert.Equal(("ab", 2), (_field.Text, _field.CaretPosition));
        // Home and Delete take the a away and leave "b"; End then puts the caret behind it, so the
        // c makes "bc".
        Press(Key.Home);
        Press(Key.Delete);
        Press(Key.End);
        Type("c");
        Assert.Equal("bc", _field.Text);
        Press(Key.Right);                     // at the end: nothing
        Assert.Equal(2, _field.CaretPosition);
    }

    [Fact]
    public void Enter_submits_and_Escape_puts_the_text_back_as_it_was_when_the_edit_began()
    {
        _field.Text = "Old";
        // Drops whatever setting the text raised, so the list holds only what the edit does.
        _events.Clear();
        Focus();
        Type("er");
        Press(Key.Enter);
        Assert.False(_field.IsFocused);
        // The order is part of the rule: the submit comes after the last change and before the end
        // of the edit.
        Assert.Equal(new[] { "changed Older", "submit Older", "end Older" }, _events);

        _events.Clear();
        Focus();
        Press(Key.Backspace);
        Press(Key.Escape);
        Assert.Equal("Older", _field.Text);
        // This edit began at "Older", so Escape goes back to that and not to "Old". Putting the
        // text back counts as a change, and the edit ends without a submit.
        Assert.Equal(new[] { "changed Olde", "changed Older", "end Older" }, _events);
    }

    [Fact]
    public void Control_V_pastes_the_clipboard_within_the_limit_and_Control_C_copies_the_text()
    {
        _field.CharacterLimit = 5;
        // The line break is dropped and "ab" leaves room for three characters, so of "long" only
        // "lon" goes in, giving "ablon".
        Clipboard.SetText("lo\r\nng 😀 text");
        Focus();
        Type("ab");
        _host.HoldKey(Key.LeftControl);
        _host.Type("v");                      // a letter typed with Control held is a shortcut, not text
        Press(Key.V);
        Assert.Equal("ablon", _field.Text);
        // Differs from both the pasted text and the clipboard, so the last check passes only if
        // the copy took the text as it is now, with nothing selected first.
        _field.Text = "abc";
        Press(Key.C);
        _host.ReleaseKey(Key.LeftControl);
        Assert.Equal("abc", Clipboard.GetText());
    }

    [Fact]
    public void The_caret_blinks_on_real_time_only_while_the_field_has_the_keyboard()
    {
        // An index of -1 means that the label draws no caret.
        Assert.Equal(-1, _label.CaretIndex);
        Focus();
        Type("ab");
        Assert.Equal(2, _label.CaretIndex);
        Time.TimeScale = 0f;
        // Half a blink lasts 1 / (2 × rate) seconds; the extra 0.05 carries the clock just past
        // the switch to the off half. Game time is stopped, so only real time can bring this
        // about.
        _host.Run(1f / (2f * _field.CaretBlinkRate) + 0.05f);
        Assert.Equal(-1, _label.CaretIndex);  // the off half of a blink
        Press(Key.Left);                      // a move shows it at once
        Assert.Equal(1, _label.CaretIndex);
        _host.Tap(_elsewherePoint);
        Assert.Equal(-1, _label.CaretIndex);
    }

    [Fact]
    public void Typed_tags_show_as_typed()
    {
        _label.RichText = true;
        // Assigned again after rich text is turned on, so the field is handed a label that would
        // read tags as markup.
        _field.TextComponent = _label;         // the field reads its label as plain text
        Focus();
        Type("<b>x</b>");
        Assert.False(_label.RichText);
        Assert.Equal("<b>x</b>", _label.Text);
    }

    [Fact]
    public void One_field_has_the_keyboard_at_a_time()
    {
        Focus();
        _host.Tap(_otherFieldPoint);
        // Only the field tapped last may receive this; the first must stay empty.
        Type("x");
        Assert.Equal((false, true), (_field.IsFocused, _other.IsFocused));
        Assert.Same(_other, InputField.Focused);
        Assert.Equal(("", "x"), (_field.Text, _other.Text));
        // The first field ends its edit with empty text, hence nothing after the space, and raises
        // no change.
        Assert.Equal(new[] { "end " }, _events);
    }

    [Fact]
    public void A_field_that_cannot_be_used_takes_no_press_and_gives_the_keyboard_up()
    {
        Focus();
        _field.Interactable = false;
        // A frame passes before the field is checked for having let go of the keyboard; setting it
        // inactive, further down, is checked with no step at all.
        _host.Step();
        Assert.False(_field.IsFocused);
        _host.Tap(_fieldPoint);
        Assert.False(_field.IsFocused);

        _field.Interactable = true;
        Focus();
        _field.GameObject.SetActive(false);
        Assert.Null(InputField.Focused);
        // One end for each time the keyboard was lost; the tap that was refused adds nothing.
        Assert.Equal(new[] { "end ", "end " }, _events);
    }

    [Fact]
    public void A_field_waiting_for_keys_allocates_nothing_per_frame()
    {
        Focus();
        Type("abc");
        // Typing happens before the measurement, so what is counted is 120 frames of a focused
        // field that holds text and gets no keys.
        Assert.Equal(0, Allocations.Of(() => _host.Step(120)));
    }
}
