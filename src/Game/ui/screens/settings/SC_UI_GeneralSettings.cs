/*
 * Copies settings between the settings file and the page's toggles and stepper, and runs the
 * page's buttons. LoadSettings fills the controls without raising their change events, and
 * SaveSettings reads them back into the file object. Most toggle handlers only play a sound or do
 * nothing, because their value is picked up by SaveSettings. Sign-in, sign-out and the cloud-save
 * switch go through the shared message box and finish in callbacks, so the controls can change
 * after the handler has returned. UpdateLoginLogoutText brings the labels, blockers and cloud
 * toggle in line with the sign-in state.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The general settings page: game-service sign-in, cloud saves and the recovery of a cloud save, the
/// ability button's side and double-tap activation, notifications, skipping cinematics and the
/// tutorial, the credits and quitting. It shows the settings file when the screen opens and hands its
/// choices back when it closes; the skip-cinematics switch is written at once, the ability side heard
/// at once by the HUD. Development-only controls are hidden in release builds.
/// </summary>
public class SC_UI_GeneralSettings : Behaviour
{
    public const int TestNotificationId = 2222;

    public Toggle? CinematicToggle;
    public Toggle? TutorialToggleLinear;
    public Toggle? TutorialToggleNonLinear;
    public Toggle? SettingsDeleteToggle;
    public Toggle? CloudSaveToggle;
    public Toggle? ActivateAbilityDoubleTap;
    public SC_UI_Stepper? AbilityLocationStepper;
    public Toggle? NotificationToggle;
    public SC_LocText? LoginLogoutText;
    public SC_LocText? LoginLogoutButtonText;
    public List<GameObject> CloudSettingBlockers = new();
    public List<GameObject> ObjectsToHideInReleaseBuilds = new();

    /// <summary>A sign-in or sign-out answer is awaited: the button waits for it.</summary>
    [NonSerialized] private bool _signInPending;
    /// <summary>
    /// Set by the first press of the exit button and not cleared in this class, so later presses do
    /// nothing.
    /// </summary>
    [NonSerialized] private bool _quitting;

    private static SC_M_GameService? GameService => SC_M_GameService.Existing;
    /// <summary>
    /// No game service counts as signed out.
    /// </summary>
    private static bool IsSignedIn => GameService?.GetIsOnline() ?? false;

    // ---- loading and saving --------------------------------------------------------------------

    public void LoadSettings(SC_SettingsSaveFile file)
    {
        // The toggles are set silently: a change event here could run handlers such as
        // ToggleCinematics, which saves, or ToggleCloudSave, which opens a question.
        CinematicToggle?.SetIsOnWithoutNotify(file.ShouldSkipCinematics);
        TutorialToggleLinear?.SetIsOnWithoutNotify(file.ShouldSkipLinearTutorial);
        TutorialToggleNonLinear?.SetIsOnWithoutNotify(file.ShouldSkipNonLinearTutorial);
        SettingsDeleteToggle?.SetIsOnWithoutNotify(file.ShouldDeleteSettingsOnRestart);
        CloudSaveToggle?.SetIsOnWithoutNotify(file.CloudSaveEnabled);
        ActivateAbilityDoubleTap?.SetIsOnWithoutNotify(file.ActivateAbilityOnDoubleClick);
        NotificationToggle?.SetIsOnWithoutNotify(file.GetPostLaunchBool(SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED));
        LoadAbiityOptions(file);
        // Must follow the cloud toggle's line above, because it sets that toggle again from the
        // sign-in state. With a stored choice of true and nobody signed in, the toggle ends up
        // showing off.
        UpdateLoginLogoutText();
        if (!Application.IsDevelopmentBuild)
            foreach (var o in ObjectsToHideInReleaseBuilds)
                if (o.IsAlive()) o.SetActive(false);
    }

    /// <summary>
    /// Changes only the object passed in. A control the page lacks leaves its stored value as it
    /// was.
    /// </summary>
    public void SaveSettings(SC_SettingsSaveFile file)
    {
        if (CinematicToggle != null) file.ShouldSkipCinematics = CinematicToggle.IsOn;
        if (TutorialToggleLinear != null) file.ShouldSkipLinearTutorial = TutorialToggleLinear.IsOn;
        if (TutorialToggleNonLinear != null) file.ShouldSkipNonLinearTutorial = TutorialToggleNonLinear.IsOn;
        if (SettingsDeleteToggle != null) file.ShouldDeleteSettingsOnRestart = SettingsDeleteToggle.IsOn;
        if (ActivateAbilityDoubleTap != null) file.ActivateAbilityOnDoubleClick = ActivateAbilityDoubleTap.IsOn;
        if (NotificationToggle != null) file.SetPostLaunchBool(SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED, NotificationToggle.IsOn);
        if (AbilityLocationStepper != null) file.AbilityLocationIndex = AbilityLocationStepper.GetSelectedIndex();
        // Signed out, the toggle only shows "off": the player's stored choice stays as it was.
        if (CloudSaveToggle != null && IsSignedIn) file.CloudSaveEnabled = CloudSaveToggle.IsOn;
    }

    // ---- ability side --------------------------------------------------------------------------

    public void LoadAbiityOptions(SC_SettingsSaveFile file)
    {
        // The list order is the stored format: index 0 is left and 1 is right, and the same index
        // is cast to EAbilityUILocation on selection. Reordering the entries would change the
        // meaning of saved choices.
        AbilityLocationStepper?.Init(new List<SC_S_LocTextData>
        {
            new("Global", "Settings_AbilityLocation_Left"),
            new("Global", "Settings_AbilityLocation_Right"),
        }, file.AbilityLocationIndex, OnAbilityOptionSelected);
    }

    /// <summary>
    /// Only announces the side; the index reaches the file in SaveSettings. The page can be open
    /// with nothing listening, so the broadcast must not demand a listener.
    /// </summary>
    public void OnAbilityOptionSelected(int index) =>
        SC_U_Messenger<EAbilityUILocation>.Broadcast(SC_U_MessengerEvents.ABILITY_UI_LOCATION_CHANGED, (EAbilityUILocation)index,
            EMessengerMode.DONT_REQUIRE_LISTENER);

    // ---- sign-in -------------------------------------------------------------------------------

    public void UpdateLoginLogoutText()
    {
        // Reads the shared settings instance, since this also runs from sign-in callbacks that
        // have no file parameter.
        var settings = SC_SettingsSaveFile.Instance;
        bool signedIn = IsSignedIn;
        if (signedIn)
        {
            // The service cannot be null here, because IsSignedIn is true only when one exists.
            LoginLogoutText?.SetLocText(new SC_S_LocTextData("Global", "LoginLogoutText", GameService!.GetUserName()));
            LoginLogoutButtonText?.SetLocText(new SC_S_LocTextData("Global", "LogoutButtonText"));
        }
        else
        {
            LoginLogoutText?.SetLocText(new SC_S_LocTextData("Global", "LoginLogoutTextNoUser"));
            LoginLogoutButtonText?.SetLocText(new SC_S_LocTextData("Global", "LoginButtonText"));
        }
        foreach (var blocker in CloudSettingBlockers)
            if (blocker.IsAlive()) blocker.SetActive(!signedIn);
        // Shows the stored choice when signed in and off otherwise, without raising the toggle's
        // handler or changing the file.
        CloudSaveToggle?.SetIsOnWithoutNotify(signedIn && settings.CloudSaveEnabled);
    }

    /// <summary>
    /// Signs out after a confirmation when online, otherwise signs in behind a loading box. The
    /// label and toggle refresh waits for the service's answer.
    /// </summary>
    public void LoginLogoutButtonClicked()
    {
        if (_signInPending) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        var service = GameService;
        if (service == null)
        {
            Log.Warning("SC_UI_GeneralSettings: No game service to sign in with");
            return;
        }
        if (service.GetIsOnline())
        {
            SC_UIHelpers.ShowConfirmationMessage(EMessageType.Warning, Global("LogoutConfirmationTitle"), Global("LogoutConfirmationBody"), () =>
            {
                // Set only once the player confirms, so backing out of the question leaves the
                // button usable.
                _signInPending = true;
                service.Logout(success =>
                {
                    _signInPending = false;
                    // After a failed sign-out the player is still shown as signed in, so the
                    // labels stay as they are.
                    if (success) UpdateLoginLogoutText();
                    else SC_UIHelpers.ShowInformationMessage(EMessageType.Standard, Global("LogoutErrorTitle"), Global("LogoutErrorBody"));
                });
            });
            return;
        }
        // The flag and the loading box come before the Login call: if the answer arrived during
        // the call, setting them afterwards would leave the button blocked and the box open.
        _signInPending = true;
        SC_UIHelpers.ShowLoadingMessage(Global("GameServiceAndroidSignInWaitTitle"), Global("GameServiceAndroidSignInWaitBody"));
        service.Login(success =>
        {
            _signInPending = false;
            if (success)
            {
                // Success has to close the loading box itself, as that box has no buttons. On
                // failure the error message replaces it in place.
                SC_UIHelpers.CloseMessage();
                UpdateLoginLogoutText();
            }
            else SC_UIHelpers.ShowInformationMessage(EMessageType.Standard, Global("LoginErrorTitle"), Global("LoginErrorBody"));
        });
    }

    // ---- toggles -------------------------------------------------------------------------------

    public void ToggleCloudSave()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);
        // Only switching off needs a confirmation; switching on is simply picked up by
        // SaveSettings.
        if (CloudSaveToggle == null || CloudSaveToggle.IsOn) return;
        var toggle = CloudSaveToggle;
        // Confirming needs no action, since the toggle is already off. Cancelling turns it back on
        // silently, so this handler does not run again, and the alive check covers a page
        // destroyed while the question was open.
        SC_UIHelpers.ShowConfirmationMessage(EMessageType.Warning, Global("Settings_CloudSaveMessageTitle"), Global("Settings_CloudSaveMessageBody"),
            null, () => { if (toggle.IsAlive()) toggle.SetIsOnWithoutNotify(true); });
    }

    public void ToggleCinematics()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);
        if (CinematicToggle == null) return;
        // The shared instance is updated before the save, so the choice is stored even if the
        // screen never reaches SaveSettings.
        SC_SettingsSaveFile.Instance.ShouldSkipCinematics = CinematicToggle.IsOn;
        SaveSettingData();
    }

    public void ToggleAbilityDoubleTap() => SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);

    public void ToggleNotifications() => SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Toggle);

    // The tutorial skips and deleting the settings take effect through the file at close.
    public void ToggleTutorialLinear() { }
    public void ToggleTutorialNonLinear() { }
    public void ToggleSettingsDelete() { }

    // ---- buttons -------------------------------------------------------------------------------

    public void RecoverSaveGameButtonClicked()
    {
        var saves = SC_SaveManager.Existing;
        if (saves == null)
        {
            Log.Warning("SC_UI_GeneralSettings: No save manager to recover a cloud save with");
            return;
        }
        saves.RecoverGameSave();
    }

    public void OnCreditsButtonClicked()
    {
        var scenes = SC_M_SceneManager.Existing;
        // One request at a time: a second tap while the credits open would be dropped by the scene manager.
        if (scenes == null || scenes.OpeningScenes || scenes.ClosingScenes || scenes.IsSceneOpen(EScene.S_UI_CREDITS)) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        scenes.OpenScene(null, false, EScene.S_UI_CREDITS);
    }

    /// <summary>
    /// Leaves through the state machine when there is one; otherwise the application is quit
    /// directly, so the button still works without it.
    /// </summary>
    public void OnExitButtonClicked()
    {
        if (_quitting) return;
        _quitting = true;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        var stateMachine = SC_AppStateMachine.Existing;
        if (stateMachine != null) stateMachine.ExitGameFromFrontEnd();
        else
        {
            Log.Warning("SC_UI_GeneralSettings: No state machine; quitting directly");
            Application.Quit();
        }
    }

    public void OnTestNotificationButtonClicked()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        var notifications = SC_M_NotificationManager.Existing;
        if (notifications == null)
        {
            Log.Warning("SC_UI_GeneralSettings: No notification manager for the test notification");
            return;
        }
        // The delay appears both in the message text and in AddSeconds(10), so change the two
        // together.
        notifications.QueueNotification(TestNotificationId, "Test", "Test Notification - 10 second delay", Time.Now.AddSeconds(10));
    }

    private static SC_S_LocTextData Global(string key) => new("Global", key);

    /// <summary>
    /// Goes through the save manager when one exists and otherwise writes the settings file itself,
    /// so a choice is not lost for lack of a manager.
    /// </summary>
    internal static void SaveSettingData()
    {
        var saves = SC_SaveManager.Existing;
        if (saves != null) saves.SaveSettingData();
        else SC_SettingsSaveFile.Instance.Save();
    }
}
