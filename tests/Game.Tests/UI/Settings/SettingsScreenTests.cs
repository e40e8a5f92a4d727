/*
 * Drives the settings screen by simulated taps and compares the places a change can land: the
 * controls, the live game (audio buses, labels, HUD) and the settings file. A test boots a world,
 * opens the screen, shows a page's tab before tapping controls on it, and reads the file back
 * through Stored. When Stored is called matters as much as what it returns, since most changes
 * must be absent while the screen is open and present after it closes or the game quits. The page
 * properties and helpers come from the fixture and act on the one running world.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Settings;

/// <summary>
/// The shipped settings screen over the front end: it shows the settings file on its pages, stores what
/// the player changed when it closes (and only then, except the writes it makes at once), quits with
/// its pages stored, and reaches the buses, the font of every label and the credits at once.
/// </summary>
[Collection("Game")]
public class SettingsScreenTests : SettingsFixture
{
    /// <summary>
    /// Gives each volume a different value, so two sliders wired to each other's setting would show
    /// up as swapped percentages. ShouldSkipNonLinearTutorial is left alone, which lets the opening
    /// test tell the two tutorial toggles apart.
    /// </summary>
    private static void Unusual(SC_SettingsSaveFile s)
    {
        s.ShouldSkipCinematics = true;
        s.ShouldSkipLinearTutorial = true;
        s.ActivateAbilityOnDoubleClick = false;
        s.AbilityLocationIndex = 1;
        s.MasterVolume = 0.8f;
        s.MusicVolume = 0.3f;
        s.SFXVolume = 0.45f;
        s.AmbienceVolume = 0.1f;
        s.Mute = true;
        // This setting is an entry in a dictionary keyed by name, not a field of its own, so the
        // closing test reads it back with StoredPostLaunchBool.
        s.PostLaunchBoolData[SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED] = false;
    }

    [Fact]
    public void Opening_ShowsTheFile_AndEachTabShowsItsPageInTheScrollView()
    {
        BootWith(Unusual);
        OpenSettings();
        Assert.True(General.CinematicToggle!.IsOn);
        Assert.True(General.TutorialToggleLinear!.IsOn);
        Assert.False(General.TutorialToggleNonLinear!.IsOn);
        Assert.False(General.ActivateAbilityDoubleTap!.IsOn);
        Assert.False(General.NotificationToggle!.IsOn);
        Assert.Equal("Right", StepperText(General.AbilityLocationStepper!));
        // Texts and sliders are matched by position, so both arrays must keep the same order; 0.45
        // for effects has to read "45%".
        Assert.Equal(new[] { "80%", "30%", "45%", "10%" },
            new[] { AudioPage.MasterVolumeSlider!, AudioPage.MusicVolumeSlider!, AudioPage.SFXVolumeSlider!, AudioPage.AmbienceVolumeSlider! }.Select(SliderText));
        Assert.True(AudioPage.MuteToggle!.IsOn);
        Assert.Equal("English", StepperText(Accessibility.LanguageStepper!));
        Assert.Equal("Standard", StepperText(Accessibility.FontStepper!));

        // Pages, tabs and the header's generated tabs share one index: 2 means accessibility in
        // all three. A page added or moved in one list must be added or moved in the others.
        var pages = new Component[] { General, AudioPage, Accessibility, Graphics };
        var tabs = new[] { ETab.Settings_General, ETab.Settings_Audio, ETab.Settings_Accessibility, ETab.Settings_Graphics };
        Assert.Equal(pages[0].Transform, Screen.ScrollView!.Content);
        // Starts away from the general page, which is already open, and comes back to it last, so
        // each pass is a real change of page.
        foreach (var i in new[] { 1, 3, 2, 0 })
        {
            ShowTab(tabs[i]);
            // Compares all the pages at once: for i = 3 the expected flags are false, false,
            // false, true, so a page left showing behind the new one fails too.
            Assert.Equal(pages.Select((p, j) => j == i), pages.Select(p => p.GameObject.ActiveSelf));
            Assert.Equal(pages[i].Transform, Screen.ScrollView.Content);
            Assert.True(Screen.TabHeader!.GeneratedTabs()[i].TabToggle!.IsOn);
        }
        ExpectNoErrors();
    }

    [Fact]
    public void Closing_StoresEveryChange_InTheFile_AndNothingBefore()
    {
        BootWith();
        OpenSettings();
        TapOn(General.ActivateAbilityDoubleTap!);
        TapOn(General.NotificationToggle!);
        // Both tutorial toggles are tapped and both must be stored as true, which shows that
        // turning one on does not turn the other off.
        TapOn(General.TutorialToggleLinear!);
        TapOn(General.TutorialToggleNonLinear!);
        StepRight(General.AbilityLocationStepper!);
        ShowTab(ETab.Settings_Audio);
        TapSlider(AudioPage.MusicVolumeSlider!, 0.25f);
        TapOn(AudioPage.MuteToggle!);
        // Read while the screen is still open: the ability toggle and the music slider have been
        // changed, yet the file must still hold true and 1.
        var before = Stored();
        Assert.True(before.GetBoolean("ActivateAbilityOnDoubleClick"));
        Assert.Equal(1f, before.GetSingle("MusicVolume"));

        CloseSettings();
        var stored = Stored();
        Assert.False(stored.GetBoolean("ActivateAbilityOnDoubleClick"));
        Assert.False(StoredPostLaunchBool(SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED));
        Assert.True(stored.GetBoolean("ShouldSkipLinearTutorial"));
        Assert.True(stored.GetBoolean("ShouldSkipNonLinearTutorial"));
        Assert.Equal(1, stored.GetInt32("AbilityLocationIndex"));
        // The slider is set by a tap at a point on it, so the value is only close to the one asked
        // for; the tolerance accepts 0.23 to 0.27.
        Assert.Equal(0.25f, stored.GetSingle("MusicVolume"), 0.02f);
        Assert.True(stored.GetBoolean("Mute"));
        // The language was not touched, so closing must also write a valid code for a setting
        // nobody changed.
        Assert.Equal("en", stored.GetString("LocaleCode"));
        ExpectNoErrors();
    }

    public static TheoryData<string, string> Buses => new()
    {
        // slider, the bus it sets
        { nameof(SC_UI_AudioSettings.MasterVolumeSlider), SC_M_AudioManager.MasterBusPath },
        { nameof(SC_UI_AudioSettings.MusicVolumeSlider), SC_M_AudioManager.MusicBusPath },
        { nameof(SC_UI_AudioSettings.SFXVolumeSlider), SC_M_AudioManager.SFXBusPath },
        { nameof(SC_UI_AudioSettings.AmbienceVolumeSlider), SC_M_AudioManager.AmbienceBusPath },
    };

    [Theory]
    [MemberData(nameof(Buses))]
    public void EachVolumeSlider_ReachesItsBusAtOnce(string slider, string bus)
    {
        BootWith();
        OpenSettings();
        ShowTab(ETab.Settings_Audio);
        // Looks the slider up by the field name in the row. GetField finds public fields only, so
        // turning a slider into a property would make this null and the test throw.
        var control = (SC_UI_Slider)typeof(SC_UI_AudioSettings).GetField(slider)!.GetValue(AudioPage)!;
        var mixer = AudioSystem.Require().Mixer;
        var others = Buses.Select(row => (string)row[1]).Where(b => b != bus).ToList();
        TapSlider(control, 0.4f);
        Assert.Equal(0.4f, mixer.GetBus(bus)!.Volume, 0.02f);
        Assert.Equal("40%", SliderText(control));
        // The other three buses must stay at exactly 1. For the master row this also means that
        // its 0.4 is not copied into the buses for music, effects and ambience.
        Assert.All(others, b => Assert.Equal(1f, mixer.GetBus(b)!.Volume));

        // Mute is tapped twice to check both directions, and it is read on the master bus
        // whichever slider the row names.
        TapOn(AudioPage.MuteToggle!);
        Assert.True(mixer.GetBus(SC_M_AudioManager.MasterBusPath)!.Mute);
        TapOn(AudioPage.MuteToggle!);
        Assert.False(mixer.GetBus(SC_M_AudioManager.MasterBusPath)!.Mute);
        ExpectNoErrors();
    }

    public static TheoryData<string> WrittenAtOnce => new() { "skip cinematics", "font" };

    [Theory]
    [MemberData(nameof(WrittenAtOnce))]
    public void SkipCinematics_AndTheFont_AreWrittenAtOnce(string change)
    {
        // Set explicitly, so that the single tap below turns it on and the font case has a known
        // false to find at the end.
        BootWith(s => s.ShouldSkipCinematics = false);
        OpenSettings();
        if (change == "skip cinematics") TapOn(General.CinematicToggle!);
        else
        {
            ShowTab(ETab.Settings_Accessibility);
            StepRight(Accessibility.FontStepper!);
        }
        // Written before the screen closes.
        var stored = Stored();
        // The font is an enum, which the file holds as a record of its own with the number in a
        // field called value__, hence the nested read.
        if (change == "skip cinematics") Assert.True(stored.GetBoolean("ShouldSkipCinematics"));
        else Assert.Equal((int)EFont.Dyslexia, stored.GetClassRecord("CurrentFontChoice")!.GetInt32("value__"));

        CloseSettings();
        stored = Stored();
        // Closing must keep the early write and leave the other setting alone: the font case ends
        // with cinematics false and font 1, the cinematics case with true and 0.
        Assert.Equal(change == "skip cinematics", stored.GetBoolean("ShouldSkipCinematics"));
        Assert.Equal(change == "font" ? 1 : 0, stored.GetClassRecord("CurrentFontChoice")!.GetInt32("value__"));
        ExpectNoErrors();
    }

    [Fact]
    public void TheDyslexiaFont_ReachesEveryLabelOnScreen_AtOnce()
    {
        BootWith();
        OpenSettings();
        ShowTab(ETab.Settings_Accessibility);
        var normal = SC_UIHelpers.GetFontAssetFromType(EFont.Normal)!;
        var dyslexia = SC_UIHelpers.GetFontAssetFromType(EFont.Dyslexia)!;
        // If both lookups returned the same asset, the checks below would pass without any label
        // changing.
        Assert.NotSame(normal, dyslexia);
        Assert.All(GameLabels(), l => Assert.Same(normal, l.EffectiveFont));

        StepRight(Accessibility.FontStepper!);
        // Collected again after the step, so labels created or shown by the change are checked as
        // well.
        var labels = GameLabels();
        // The menu's own labels under the settings count as well as the screen's.
        Assert.Contains(labels, l => l.GameObject.Scene!.Name == nameof(EScene.S_UI_MENU));
        Assert.Contains(labels, l => l.GameObject.Scene!.Name == nameof(EScene.S_UI_SETTINGS));
        Assert.All(labels, l => Assert.True(l.EffectiveFont == dyslexia, l.GameObject.Name + " in " + l.GameObject.Scene!.Name + " kept its font"));

        // Labels made later (another page, the credits) come up in it too.
        ShowTab(ETab.Settings_General);
        // The button sits on the general page, so that tab has to be shown before the tap.
        TapOn(General.Transform.Find("CreditsAndQuit/CreditsButton")!.GameObject.GetComponent<Button>()!);
        Settle(0.5f);
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_CREDITS));
        Assert.All(GameLabels(), l => Assert.True(l.EffectiveFont == dyslexia, l.GameObject.Name + " in " + l.GameObject.Scene!.Name + " kept its font"));

        // And the loading screen of the next run.
        PressBack();
        // The back key has closed the credits by now; the settings close next, and only then does
        // the run start from the front end.
        CloseSettings();
        SC_AppStateMachine.Existing!.StartGame();
        Assert.True(Host.StepUntil(() => World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING)) != null, 600));
        Host.StepFrames(10);
        var loading = GameLabels().Where(l => l.GameObject.Scene!.Name == nameof(EScene.S_UI_LOADING)).ToList();
        // Assert.All passes on an empty list, so without this a loading screen with no labels
        // found would count as a success.
        Assert.NotEmpty(loading);
        Assert.All(loading, l => Assert.True(l.EffectiveFont == dyslexia, l.GameObject.Name + " on the loading screen kept its font"));
        ExpectNoErrors();
    }

    /// <summary>
    /// Every label on screen but the developer console's (a developer tool in the default font) and the
    /// platform's own dialogs.
    /// </summary>
    private static List<Label> GameLabels() =>
        Objects.FindObjectsOfType<Label>()
            .Where(l => l.IsActiveAndEnabled && l.GetComponentInParent<ZentoVisualCommands.SC_VCController>() == null
                        && !l.Transform.Root.GameObject.Name.StartsWith("(platform)", StringComparison.Ordinal))
            .ToList();

    [Fact]
    public void TheLanguageStepper_ExplainsAndStaysOnTheFirstLanguage()
    {
        BootWith();
        OpenSettings();
        ShowTab(ETab.Settings_Accessibility);
        StepRight(Accessibility.LanguageStepper!);
        Assert.Equal("Settings_LanguageSelectionTitle", MessageTitle);
        // The step right opens a message instead of moving on, so the index stays 0. The message
        // must be answered before the screen can be closed.
        Assert.Equal(0, Accessibility.LanguageStepper!.GetSelectedIndex());
        Assert.Equal("English", StepperText(Accessibility.LanguageStepper));
        PressMessage("Message_Ok");
        CloseSettings();
        Assert.Equal(HorizonMiner.Engine.Localization.Localization.AvailableLocales[0].Identifier, Stored().GetString("LocaleCode"));
        ExpectNoErrors();
    }

    public static TheoryData<string> Quits => new() { "quit button", "window closed" };

    [Theory]
    [MemberData(nameof(Quits))]
    public void Quitting_StoresThePagesFirst(string how)
    {
        BootWith();
        OpenSettings();
        // The change is made on the general page and the next one on the audio page, so in the
        // "window closed" case one changed page is hidden when the game quits.
        TapOn(General.ActivateAbilityDoubleTap!);
        ShowTab(ETab.Settings_Audio);
        TapSlider(AudioPage.SFXVolumeSlider!, 0.6f);
        if (how == "quit button")
        {
            ShowTab(ETab.Settings_General);
            TapOn(General.Transform.Find("CreditsAndQuit/QuitButton")!.GameObject.GetComponent<Button>()!);
            Assert.Equal(EApplicationState.FE_EXIT, SC_AppStateMachine.Existing!.CurrentGameState);
            Assert.True(World.App.QuitRequested);
        }
        // What the host does as the process ends, for a quit and for a closed window alike.
        World.App.NotifyQuitting();
        // CloseSettings is never called here, so the values below can only have been stored on the
        // way out.
        var stored = Stored();
        Assert.False(stored.GetBoolean("ActivateAbilityOnDoubleClick"));
        Assert.Equal(0.6f, stored.GetSingle("SFXVolume"), 0.02f);
        ExpectNoErrors();
    }

    [Fact]
    public void AQuitAfterTheScreenClosed_StoresNothingMore()
    {
        BootWith();
        OpenSettings();
        CloseSettings();
        var written = StoredAt;
        // With the file gone, a late write shows up simply as the file existing again, with no
        // need to compare times or contents.
        File.Delete(SettingsPath);
        World.App.NotifyQuitting();
        Assert.False(File.Exists(SettingsPath), "a closed settings screen wrote the file again at quit (was " + written + ")");
    }

    [Fact]
    public void TheCredits_OpenFromTheGeneralPage_AndTheBackKeyClosesOnlyThem()
    {
        BootWith();
        OpenSettings();
        var credits = General.Transform.Find("CreditsAndQuit/CreditsButton")!.GameObject.GetComponent<Button>()!;
        TapOn(credits);
        // A second tap while they open asks for nothing more (a dropped request would be logged).
        TapOn(credits);
        Settle(0.5f);
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_CREDITS));
        // Each press takes away one layer: the first closes the credits and leaves the settings
        // open, the second closes the settings.
        PressBack();
        Settle(0.5f);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_CREDITS));
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_SETTINGS));
        PressBack();
        Settle(0.6f);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_SETTINGS));
        ExpectNoErrors();
    }

    [Fact]
    public void TheAbilitySide_MovesTheHudButtonAtOnce_OverAPausedRun()
    {
        var pause = BootPausedRun();
        // The header is taken from the pause screen before OpenSettings, because this test starts
        // from a paused run and not from the front end.
        Header = (SC_UI_W_MetaHeader)pause.MetaHeader!;
        var hud = Objects.FindObjectOfType<SC_UI_S_HudScene>()!;
        Assert.True(hud.AbilityToggleLeft!.GameObject.ActiveSelf);
        OpenSettings();
        StepRight(General.AbilityLocationStepper!);
        Assert.False(hud.AbilityToggleLeft.GameObject.ActiveSelf);
        Assert.True(hud.AbilityToggleRight!.GameObject.ActiveSelf);
        // The HUD has already changed sides while the file still says 0; the 1 is written only by
        // the close that follows.
        Assert.Equal(0, Stored().GetInt32("AbilityLocationIndex"));
        CloseSettings();
        Assert.Equal(1, Stored().GetInt32("AbilityLocationIndex"));
        // The pause screen is still the one to resume from.
        Assert.Equal(EApplicationState.GAME_PAUSE_WITH_UI, SC_AppStateMachine.Existing!.CurrentGameState);
        ExpectNoErrors();
    }

    [Fact]
    public void TheTestNotification_ShowsTenSecondsLater()
    {
        BootWith();
        OpenSettings();
        // Down the general page with the wheel, to the developer rows.
        var view = (RectTransform)Screen.ScrollView!.Viewport!;
        var centre = view.WorldRect.Center;
        // World positions count up from the bottom and the pointer counts down from the top, so y
        // is flipped: on a screen 1000 high, a centre at 300 is pointed at as 700.
        Host.Input.SetPointer(0, centre.X, World.App.ScreenHeight - centre.Y, false);
        Host.Input.AddWheel(-10);
        Settle(0.3f);
        // A normalized position of 0 is the bottom of the page, which confirms that the wheel
        // reached the end before the button there is tapped.
        Assert.Equal(0f, Screen.ScrollView.VerticalNormalizedPosition, 0.01f);
        TapOn(General.Transform.Find("TestNotification/TestNotificationButton")!.GameObject.GetComponent<Button>()!);
        var service = (HorizonMiner.Engine.Platform.Notifications.DesktopNotificationService)HorizonMiner.Engine.Platform.PlatformServices.Notifications!;
        // The two waits bracket the ten seconds: nothing may show after 8, and the toast must be
        // there after 11.
        Host.StepSeconds(8f);
        Assert.DoesNotContain(service.Toasts, t => t.Title == "Test");
        Host.StepSeconds(3f);
        Assert.Contains(service.Toasts, t => t.Title == "Test" && t.Text == "Test Notification - 10 second delay");
        ExpectNoErrors();
    }

    public static TheoryData<bool> Builds => new() { true, false };

    [Theory]
    [MemberData(nameof(Builds))]
    public void DevelopmentOnlyControls_ShowOnlyInDevelopmentBuilds(bool development)
    {
        BootWith();
        // Set after booting but before opening, so the screen comes up with the flag already in
        // place.
        World.App.IsDevelopmentBuild = development;
        OpenSettings();
        // The count guards the next line, which would pass on an empty list. The cinematics
        // toggle, an ordinary control, must show in both kinds of build.
        Assert.Equal(3, General.ObjectsToHideInReleaseBuilds.Count);
        Assert.All(General.ObjectsToHideInReleaseBuilds, o => Assert.Equal(development, o.ActiveSelf));
        Assert.True(General.CinematicToggle!.GameObject.ActiveInHierarchy);
    }
}
