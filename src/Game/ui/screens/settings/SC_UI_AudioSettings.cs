/*
 * Carries four volumes and the mute flag between the settings file and the page's controls.
 * LoadSettings wires each slider to its update method and then shows the stored values; while the
 * page is open, those methods and ToggleMute pass changes on to the audio manager. SaveSettings
 * copies the controls back into the file object it is given and leaves writing that object out to
 * its caller.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The audio page: the master, music, effects and ambience volumes and the mute switch, each heard at once
/// through the audio manager's buses and stored when the settings screen closes.
/// </summary>
public class SC_UI_AudioSettings : Behaviour
{
    public SC_UI_Slider? MasterVolumeSlider;
    public SC_UI_Slider? MusicVolumeSlider;
    public SC_UI_Slider? SFXVolumeSlider;
    public SC_UI_Slider? AmbienceVolumeSlider;
    public Toggle? MuteToggle;

    /// <summary>
    /// Looked up on each use. Without a manager a change is not heard, but the control keeps it for
    /// SaveSettings.
    /// </summary>
    private static SC_M_AudioManager? Audio => SC_M_AudioManager.Existing;

    /// <summary>
    /// Each slider needs its 0 to 1 range and callback before its value is set. The mute toggle is
    /// set without notification, so loading does not raise its change event.
    /// </summary>
    public void LoadSettings(SC_SettingsSaveFile file)
    {
        MasterVolumeSlider?.Init(0f, 1f, UpdateMasterVolume);
        MusicVolumeSlider?.Init(0f, 1f, UpdateMusicVolume);
        SFXVolumeSlider?.Init(0f, 1f, UpdateSFXVolume);
        AmbienceVolumeSlider?.Init(0f, 1f, UpdateAmbienceVolume);
        MasterVolumeSlider?.SetValue(file.MasterVolume);
        MusicVolumeSlider?.SetValue(file.MusicVolume);
        SFXVolumeSlider?.SetValue(file.SFXVolume);
        AmbienceVolumeSlider?.SetValue(file.AmbienceVolume);
        MuteToggle?.SetIsOnWithoutNotify(file.Mute);
    }

    public void UpdateMasterVolume(float volume) => Audio?.SetMasterVolume(volume);
    public void UpdateMusicVolume(float volume) => Audio?.SetMusicVolume(volume);
    public void UpdateSFXVolume(float volume) => Audio?.SetSFXVolume(volume);
    public void UpdateAmbienceVolume(float volume) => Audio?.SetAmbienceVolume(volume);

    public void ToggleMute()
    {
        if (MuteToggle != null) Audio?.SetMasterMute(MuteToggle.IsOn);
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);
    }

    /// <summary>
    /// A control missing from the page leaves its stored value untouched.
    /// </summary>
    public void SaveSettings(SC_SettingsSaveFile file)
    {
        if (MasterVolumeSlider != null) file.MasterVolume = MasterVolumeSlider.GetValue();
        if (MusicVolumeSlider != null) file.MusicVolume = MusicVolumeSlider.GetValue();
        if (SFXVolumeSlider != null) file.SFXVolume = SFXVolumeSlider.GetValue();
        if (AmbienceVolumeSlider != null) file.AmbienceVolume = AmbienceVolumeSlider.GetValue();
        if (MuteToggle != null) file.Mute = MuteToggle.IsOn;
    }
}
