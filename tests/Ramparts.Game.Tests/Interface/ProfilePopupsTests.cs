/*
 * Drives the home screen's profile popups with taps, key presses and stepped frames, then checks
 * labels, preferences, toasts and what a second launch finds. xUnit builds a new instance of this
 * class for each test, so each starts from its own HomeFixture, which Dispose shuts down.
 * ChangeName is the shared road to a new name, and NameShown and Toast read back what the player
 * would see. Tests of what is kept flush the saves first, then open a second fixture on the same
 * data folder.
 */
using Ramparts.Engine;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Interface.Popups.Openers;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The player's name, the player's card, the settings and the toast, used as a player uses them.</summary>
public sealed class ProfilePopupsTests : IDisposable
{
    readonly HomeFixture _home = new();
    public void Dispose() => _home.Dispose();

    /// <summary>
    /// The state is read again at each use, so the same property serves before and after a change.
    /// The tests expect two entries, one for each place that shows the name.
    /// </summary>
    List<string> NameShown => (List<string>)_home.State["nameShown"]!;
    /// <summary>
    /// Null stands for no toast on screen: text left on the label of a hidden toast does not count.
    /// </summary>
    string? Toast => ToastMessagePopup.Instance!.IsShown ? ToastMessagePopup.Instance.MessageLabel!.Text : null;

    /// <summary>From the home screen to the name editor, the typing, and OK.</summary>
    void ChangeName(string typed)
    {
        // Each popup is opened only if it is not up yet, because an accepted name leaves the card
        // shown and a refused one leaves the editor shown as well. That lets a test call this
        // method twice in a row.
        if (!UserInfoPopup.Instance!.IsShown) _home.Tap(HomePopups.NameLabelName);
        if (!NameChangePopup.Instance!.IsShown) _home.Tap(HomePopups.ChangeNameName);
        // The tap puts the keyboard in the field; without focus the keys below would reach
        // nothing.
        _home.Tap(HomePopups.NameFieldName, settle: 0.05f);
        // The field may still hold an earlier name, so it is emptied one key and one frame at a
        // time. The loop ends only when the text is gone, so it relies on the field having focus.
        while (NameChangePopup.Instance.InputText!.Text.Length > 0)
        {
            _home.Host.PressKey(Key.Backspace);
            _home.Host.Step();
        }
        _home.Host.Type(typed);
        _home.Host.Step();
        _home.Tap(HomePopups.OkName, settle: 0.05f);
    }

    [Fact]
    public void A_fresh_install_is_Player_and_a_new_name_shows_everywhere_at_once_and_is_kept()
    {
        Assert.Equal("Player", _home.State["playerName"]);
        Assert.Equal(new[] { "Player", "Player" }, NameShown);

        ChangeName("Ann");
        // Read before the flush, so the preference must already hold the name when OK has been
        // pressed.
        Assert.Equal("Ann", _home.Engine.Preferences.GetString(NameChangePopup.SaveName));
        Assert.Equal(new[] { "Ann", "Ann" }, NameShown);
        Assert.Equal(new[] { nameof(UserInfoPopup) }, _home.Shown); // the editor closed, the card stays

        // The second fixture reads the files in the folder, so waiting saves have to be on disk
        // before it opens.
        _home.Engine.Saves.Flush();
        using var next = new HomeFixture(_home.Game.DataFolder);
        Assert.Equal(new[] { "Ann", "Ann" }, (List<string>)next.State["nameShown"]!);
    }

    /// <summary>
    /// Calls the rule directly, without the field. The length is taken after trimming and by
    /// visible character: the two emoji between spaces are four code units but only two characters,
    /// so they fall short of three.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Bob  ", "Bob")]                 // the spaces around a name are not part of it
    [InlineData("Abcdefghijkl", "Abcdefghijkl")]   // 12
    [InlineData("😀😀😀", "😀😀😀")]                // three characters of two code units each
    [InlineData("e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301")]
    [InlineData("<b>Al</b>", "<b>Al</b>")]         // tags are kept, and shown as written
    [InlineData("Al", null)]
    [InlineData("     ", null)]                    // spaces only
    [InlineData(" A b ", "A b")]
    [InlineData("Abcdefghijklm", null)]            // 13
    [InlineData(" 😀😀 ", null)]
    public void A_name_is_trimmed_and_must_be_3_to_12_characters_as_a_reader_counts_them(string typed, string? stored)
    {
        Assert.Equal(stored != null, NameChangePopup.IsValidName(typed, out var name));
        if (stored != null) Assert.Equal(stored, name);
    }

    /// <summary>
    /// Used to build names with many code units per visible character. Twelve letters with three
    /// marks each make 12 x 4 = 48 units and are stored whole; with four marks only nine are kept,
    /// 45 units, as a tenth would make 50.
    /// </summary>
    static string Repeat(string part, int times) => string.Concat(Enumerable.Repeat(part, times));

    /// <summary>Typed into the name field, then OK: the name stored (null for none) and the toast that says why not.</summary>
    public static TheoryData<string, string?, string?> TypedNames() => new()
    {
        { "Ελένη", "Ελένη", null },                                     // Greek
        { "Жанна", "Жанна", null },                                     // Cyrillic
        { "Zoe\u0308", "Zoe\u0308", null },                             // a letter and a combining mark
        { "\u200B\u200B\u200B", null, NameChangePopup.InvisibleMessage }, // zero-width spaces
        { "\u200E \u200F \u2060", null, NameChangePopup.InvisibleMessage }, // direction marks and a joiner among spaces
        { "王小明", null, NameChangePopup.GlyphMessage },                // letters the font has no shapes for
        { "Ann🦊", null, NameChangePopup.GlyphMessage },
        { "Ann" + new string('\u0301', 1_000), null, NameChangePopup.LengthMessage }, // a pasted flood of marks does not get in
        { Repeat("e\u0301\u0302\u0303", 12), Repeat("e\u0301\u0302\u0303", 12), null },
        { Repeat("e\u0301\u0302\u0303\u0304", 12), Repeat("e\u0301\u0302\u0303\u0304", 9), null }, // as many as fit
    };

    /// <summary>
    /// These names go through the real field and the OK button, so what the field itself cuts off
    /// is tested together with the rule for a valid name.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedNames))]
    public void A_name_must_show_as_typed_with_letters_that_can_be_seen_and_stay_short_in_memory(string typed, string? stored, string? toast)
    {
        // Which letters have shapes depends on the font installed on the machine. Failing here
        // names that cause, instead of a puzzling mismatch in one of the rows.
        Assert.True(InterfaceFont.Installed.HasFontFile, "the interface font (fonts-dejavu-core) is not installed");
        ChangeName(typed);
        // The fixture is a fresh install, so a refused name must leave the default in place.
        Assert.Equal(stored ?? NameChangePopup.DefaultName, _home.State["playerName"]);
        Assert.Equal(toast, Toast);
        Assert.Equal(stored == null, NameChangePopup.Instance!.IsShown);
    }

    [Fact]
    public void A_refused_name_changes_nothing_keeps_the_editor_open_and_says_why()
    {
        // A name other than the default is stored first, so that a refusal resetting the name
        // would be noticed.
        ChangeName("Ann");
        ChangeName("  ");
        Assert.Equal("Ann", _home.State["playerName"]);
        Assert.Equal(NameChangePopup.LengthMessage, Toast);
        Assert.Contains(nameof(NameChangePopup), _home.Shown);
        Assert.Equal("  ", (string?)_home.Control(HomePopups.NameFieldName)["text"]);

        // Closed with the keyboard still in the field: typing reaches nothing any more.
        _home.Tap(HomePopups.NameFieldName, settle: 0.05f);
        // Hidden from code, not by a tap elsewhere, so giving up the focus has to be part of
        // hiding.
        NameChangePopup.Instance!.Hide();
        Assert.Null(InputField.Focused);
        _home.Host.Type("xyz");
        _home.Host.Step();
        Assert.Equal("  ", NameChangePopup.Instance.InputText!.Text);
    }

    [Fact]
    public void The_name_field_takes_twelve_characters_and_shows_typed_tags_as_typed()
    {
        // The opening tag alone takes 11 of the 12 places, which leaves room for just the A. The
        // field drops the rest during typing, so OK sees a valid name.
        ChangeName("<color=red>Ann</color>");      // 22 typed, 12 taken
        Assert.Equal("<color=red>A", _home.State["playerName"]);
        Assert.Equal(new[] { "<color=red>A", "<color=red>A" }, NameShown);
        var label = _home.Engine.Scenes.FindFirst<NameChangePopupOpener>()!.NameText!;
        Assert.True(label.RichText);               // a rich label, which draws the name as plain text
        // Had the name gone into the label as live markup, stripping the tags would leave only
        // "A".
        Assert.Equal("<color=red>A", RichText.StripTags(label.Text));
    }

    [Fact]
    public void The_player_s_card_shows_the_troops_as_upgraded_each_time_it_opens()
    {
        _home.Tap(HomePopups.NameLabelName);
        var card = UserInfoPopup.Instance!;
        Assert.Equal(("200", "10", "Swordsman"), (card.HpText!.Text, card.DamageText!.Text, card.TroopText!.Text));
        // The levels change while the card is already up, so the second Show must read them
        // afresh. One damage level turns 10 into 12.5, written with a comma in French.
        SaveUtility.GlobalIntegers.Set(_home.Upgrades.Damage.Name, 1);
        SaveUtility.GlobalIntegers.Set(_home.Upgrades.Troops.Name, 2);
        DeviceCulture.Current = System.Globalization.CultureInfo.GetCultureInfo("fr-FR");
        card.Show();
        Assert.Equal(("200", "12,5", "Bowman"), (card.HpText.Text, card.DamageText.Text, card.TroopText.Text));
    }

    [Fact]
    public void Opening_the_settings_writes_nothing_and_the_switches_take_effect_at_once_and_are_kept()
    {
        var prefs = _home.Engine.Preferences;
        GlobalAudioManager.Instance!.SetMute(true);
        // Counted after the mute above has made its own request, so any difference later comes
        // from opening the popup. Setting a switch to match the stored state must not count as a
        // change by the player.
        int writes = (int)_home.Engine.Saves.RequestedCount;
        _home.Tap(HomePopups.SettingsButtonName);
        Assert.Equal((false, true), ((bool)_home.Control(HomePopups.SoundName)["on"]!, (bool)_home.Control(HomePopups.VibrationName)["on"]!));
        Assert.Equal(writes, (int)_home.Engine.Saves.RequestedCount);

        _home.Tap(HomePopups.SoundName, settle: 0.05f);
        Assert.False(GlobalAudioManager.Instance.IsMute());
        Assert.Equal(1f, _home.Engine.Audio.ListenerVolume);
        // Sound was just switched on, so this tap mutes it again; the stored pair below is muted
        // (1) and vibration off (0).
        _home.Tap(HomePopups.SoundName, settle: 0.05f);
        _home.Tap(HomePopups.VibrationName, settle: 0.05f);
        Assert.Equal((1, 0), (prefs.GetInt(GlobalAudioManager.MuteKey), prefs.GetInt(HapticManager.StateKey)));
        int impacts = _home.Engine.Haptics.TotalImpacts; // the presses' own, while it was on
        HapticManager.Trigger(HapticManager.Haptic.High);
        Assert.Equal(impacts, _home.Engine.Haptics.TotalImpacts);

        _home.Engine.Saves.Flush();
        using var next = new HomeFixture(_home.Game.DataFolder);
        Assert.Equal(0f, next.Engine.Audio.ListenerVolume);    // muted from the start
        next.Tap(HomePopups.SettingsButtonName);
        Assert.Equal((false, false), ((bool)next.Control(HomePopups.SoundName)["on"]!, (bool)next.Control(HomePopups.VibrationName)["on"]!));
    }

    [Fact]
    public void The_switches_listen_only_while_the_settings_are_shown_however_often_they_were_opened()
    {
        var settings = SettingsPopup.Instance!;
        settings.Show();
        settings.Show();                           // shown again without a hide between
        settings.Hide();
        // A handler left behind by the second Show would pass these changes on, so the managers'
        // own states are checked, not the switches.
        settings.SoundToggle!.IsOn = false;        // set from code while hidden
        settings.HapticToggle!.IsOn = false;
        Assert.False(GlobalAudioManager.Instance!.IsMute());
        Assert.True(HapticManager.GetHapticState());
    }

    [Fact]
    public void A_toast_runs_on_real_time_and_a_new_message_replaces_it_for_its_full_time()
    {
        var toast = ToastMessagePopup.Instance!;
        // Scaled time stands still from here, so a toast that counted on it would never go away.
        Time.TimeScale = 0f;
        toast.ShowMessage("first", 3f);
        _home.Host.Run(2f);
        Assert.Equal("first", Toast);
        toast.ShowMessage("second", 3f);
        // The first message was due to end at 3 s. The second came at 2 s and has until 5 s, so it
        // is still up at 4.9 s and gone at 5.1 s.
        _home.Host.Run(2.9f);
        Assert.Equal("second", Toast);
        _home.Host.Run(0.2f);
        Assert.Null(Toast);
    }

    [Fact]
    public void Openers_made_before_their_popups_still_open_them()
    {
        _home.Game.LoadScene(() =>
        {
            new GameObject("Managers").AddComponent<PopupManager>();
            var canvas = InterfaceParts.ScreenCanvas("Canvas");
            var templates = _home.Engine.Templates;
            // The openers come before the popups on purpose: an opener that looked up its popup
            // once, on being made, would not find this scene's one.
            templates.Instantiate(HomePopups.SettingsButtonName, canvas.Transform);
            templates.Instantiate(HomePopups.NameLabelName, canvas.Transform);
            templates.Instantiate(HomePopups.SettingsName, canvas.Transform);
            templates.Instantiate(HomePopups.UserInfoName, canvas.Transform);
            templates.Instantiate(HomePopups.NameChangeName, canvas.Transform);
        }, index: 7);
        _home.Host.Step();
        _home.Tap(HomePopups.SettingsButtonName);
        Assert.Equal(new[] { nameof(SettingsPopup) }, _home.Shown);
        SettingsPopup.Instance!.Hide();
        _home.Host.Run(0.5f);
        _home.Tap(HomePopups.NameLabelName);
        Assert.Equal(new[] { nameof(UserInfoPopup) }, _home.Shown);
    }
}
