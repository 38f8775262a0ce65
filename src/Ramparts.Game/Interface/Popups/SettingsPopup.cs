using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// Switches sound and vibration. The toggles show the settings when the popup opens and only
/// then start to listen, so opening it never writes a setting; they stop listening when it hides.
/// Both settings are kept in the preference store by the sound and vibration managers.
/// </summary>
public sealed class SettingsPopup : BasePopup<SettingsPopup>
{
    public Toggle? SoundToggle, HapticToggle;

    /// <summary>Found at the first showing; without it the toggle shows the engine's volume, and a change of it is refused with an error.</summary>
    readonly ManagerLink<GlobalAudioManager> _audio = new();

    public override void Show()
    {
        base.Show();
        // Shown twice without a hide in between, it must still listen once: each listener would write the setting.
        RemoveListeners();
        if (SoundToggle != null)
        {
            SoundToggle.IsOn = _audio.GetOptional() is { } sound ? !sound.IsMute() : Engine.Audio.ListenerVolume >= 0.01f;
            SoundToggle.OnValueChanged.AddListener(OnSoundToggled);
        }
        if (HapticToggle != null)
        {
            HapticToggle.IsOn = HapticManager.GetHapticState();
            HapticToggle.OnValueChanged.AddListener(OnHapticToggled);
        }
    }

    public override void Hide()
    {
        base.Hide();
        RemoveListeners();
    }

    void RemoveListeners()
    {
        SoundToggle?.OnValueChanged.RemoveListener(OnSoundToggled);
        HapticToggle?.OnValueChanged.RemoveListener(OnHapticToggled);
    }

    public void OnSoundToggled(bool state)
    {
        if (_audio.GetOptional() is { } sound) sound.SetMute(!state);
        else Debug.LogError($"{Name}: there is no GlobalAudioManager in this scene; the sound setting is not changed.");
    }

    public void OnHapticToggled(bool state) => HapticManager.SetHapticState(state);
}
