/*
 * Boots the front end with the game services signed in, taps rows of the general page and checks
 * the outcome in the labels, in the live service and save objects, and in the files on disk. Tests
 * that recover a save write the cloud copy before booting, then work the picker overlay once the
 * settings are open. Message boxes are recognised by their title key and answered with
 * PressMessage. Recovery, restart and signing in take several steps, so they are awaited with a
 * bounded Host.StepUntil.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.GameServices;
using HorizonMiner.Engine.Platform.Overlays;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Settings;

/// <summary>
/// The general page's game-service rows on the desktop services: signing out and in, the cloud toggle
/// (stored only while signed in), and recovering a cloud save through the desktop saved-game picker,
/// which restarts the game into the chosen copy without storing the settings on the way.
/// </summary>
[Collection("Game")]
public class CloudAndSignInTests : SettingsFixture
{
    private const long CopyCreated = 1_700_000_000;
    /// <summary>
    /// Differs from the 1000 credits BootWith starts with, so a credit amount alone tells which
    /// save is loaded.
    /// </summary>
    private const int CopyCredits = 48_250;

    private SavedGamePickerOverlay PickerOverlay => Objects.FindObjectOfType<SavedGamePickerOverlay>()!;
    private DesktopGameServices Cloud => (DesktopGameServices)PlatformServices.GameServices!;

    /// <summary>
    /// The path is relative to the general page: "Account" and "SignInButton" look up
    /// Account/SignInButton below it.
    /// </summary>
    private Button RowButton(string row, string button) => General.Transform.Find(row + "/" + button)!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Searches the whole world by object name, not just the settings screen, and throws with that
    /// name when nothing matches. The short settle lets the overlay react before the caller's next
    /// assertion.
    /// </summary>
    private void TapPicker(string name)
    {
        var target = World.FindByName(name) ?? throw new InvalidOperationException(name + " is not on the picker");
        Tap((RectTransform)target.Transform);
        Settle(0.1f);
    }

    private string HeaderCredits => Objects.FindObjectOfType<SC_UI_S_MenuScene>()!.MetaHeader!.Transform.Find("Credits/Amount")!.GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void RecoveringACloudSave_ThroughThePicker_RestartsIntoIt_WithoutStoringTheSettings()
    {
        var name = WriteCloudCopy(DataPath, CopyCreated, CopyCredits);
        BootWith(gameServices: "signed-in");
        Assert.Equal(SC_UIHelpers.GetCurrencyString(1000, false), HeaderCredits);
        OpenSettings();
        ShowTab(ETab.Settings_Audio);
        // Prepares the last check: the master volume moves away from 1 while the screen stays
        // open, so the restart happens with an unstored change pending.
        TapSlider(AudioPage.MasterVolumeSlider!, 0.3f);
        ShowTab(ETab.Settings_General);

        TapOn(RowButton("RecoverSave", "RecoverButton"));
        Assert.True(PickerOverlay.IsShowing);
        Assert.Equal(name, Cloud.CurrentPicker!.Entries.Single().Filename);
        // The total shown is 6,000 more than CopyCredits (48,250), so it is not the credit amount
        // alone. Changing CopyCredits means changing this text too.
        Assert.Contains("Total Credit Value: 54,250", World.FindByName("Save 1")!.Transform.Find("Description")!.GameObject.GetComponent<Label>()!.Text);
        // Load waits for a choice.
        TapPicker("Load");
        Assert.True(PickerOverlay.IsShowing);
        TapPicker("Save 1");
        TapPicker("Load");
        Assert.False(PickerOverlay.IsShowing);
        Assert.True(Host.StepUntil(() => MessageTitle == "RecoverSaveSuccessTitle", 30));
        // Written before the player is told.
        Assert.Equal(CopyCredits, SC_GameSaveFile.FromBytes(File.ReadAllBytes(Path.Combine(DataPath, SC_GameSaveFile.FileName)), out _)!.PlayerProfile.CreditAmount);

        PressMessage("Message_Ok");
        // The restart is over only when all of these hold: the bootstrap is no longer restarting,
        // the menu is loaded, no scene is opening or closing, and the loading scene is gone. The
        // property patterns also fail on null, so a bootstrap or menu that does not exist yet
        // counts as not ready.
        Assert.True(Host.StepUntil(() => SC_Bootstrap.Existing is { IsRestarting: false }
                                         && Objects.FindObjectOfType<SC_UI_S_MenuScene>() is { IsLoaded: true } && !Scenes.OpeningScenes && !Scenes.ClosingScenes
                                         && World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING)) == null, 3000),
            "the game did not come back to the hangar");
        Settle(1.5f);
        Assert.Equal(SC_UIHelpers.GetCurrencyString(CopyCredits, false), HeaderCredits);
        // The creation time shows that the copy itself became the current save, beyond its credits
        // having been carried over.
        Assert.Equal(CopyCreated, SC_GameSaveFile.Instance.InitialCreationTime);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_SETTINGS));
        // The volume was heard, never stored: the restart brought back what the file holds.
        Assert.Equal(1f, Stored().GetSingle("MasterVolume"));
        Assert.Equal(1f, AudioSystem.Require().Mixer.GetBus(SC_M_AudioManager.MasterBusPath)!.Volume);
        ExpectNoErrors();
    }

    [Fact]
    public void ClosingThePicker_WithEscape_LeavesTheSaveAndTheSettingsOpen()
    {
        WriteCloudCopy(DataPath, CopyCreated, CopyCredits);
        BootWith(gameServices: "signed-in");
        OpenSettings();
        // Closing the picker without a choice is logged as a failed selection. That error is
        // expected here, so it is allowed before the press that causes it.
        LogSink.AllowErrors("SC_AndroidGameService: Selection of save game for recovery failed");
        TapOn(RowButton("RecoverSave", "RecoverButton"));
        Assert.True(PickerOverlay.IsShowing);
        PressBack();
        Assert.False(PickerOverlay.IsShowing);
        Assert.True(Host.StepUntil(() => MessageTitle == "RecoverSaveErrorTitle", 30));
        // That press was the picker's alone: the settings stay up under the box.
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_SETTINGS));
        Assert.Equal(1000, SC_AppInstance.Existing!.GetCreditAmount());
        PressMessage("Message_Ok");
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_SETTINGS));
    }

    [Fact]
    public void SigningOutAndIn_ChangesTheAccountRow_AndCoversTheCloudRowsWhileSignedOut()
    {
        BootWith(gameServices: "signed-in");
        OpenSettings();
        // Local functions rather than variables, so each assertion reads the text as it is after
        // the latest tap.
        string Account() => General.LoginLogoutText!.CurrentString;
        string ButtonCaption() => General.LoginLogoutButtonText!.CurrentString;
        Assert.Equal(("Signed in as Pilot", "Sign Out"), (Account(), ButtonCaption()));
        Assert.All(General.CloudSettingBlockers, b => Assert.False(b.ActiveSelf));
        Assert.True(General.CloudSaveToggle!.IsOn);

        var signInButton = RowButton("Account", "SignInButton");
        TapOn(signInButton);
        Assert.Equal("LogoutConfirmationTitle", MessageTitle);
        // Declining comes first: it must leave the account signed in, and the same button must
        // then ask again.
        PressMessage("Message_No");
        Assert.True(Cloud.IsAuthenticated);
        TapOn(signInButton);
        PressMessage("Message_Yes");
        Assert.False(Cloud.IsAuthenticated);
        Assert.Equal(("Not signed in", "Sign In"), (Account(), ButtonCaption()));
        Assert.All(General.CloudSettingBlockers, b => Assert.True(b.ActiveSelf));
        Assert.False(General.CloudSaveToggle.IsOn);

        TapOn(signInButton);
        // Signing in finishes over several steps and may show a message meanwhile. Waiting for
        // both conditions keeps the label checks from running too early.
        Assert.True(Host.StepUntil(() => Cloud.IsAuthenticated && !Messages.GetIsMessageActive(), 60));
        Assert.Equal(("Signed in as Pilot", "Sign Out"), (Account(), ButtonCaption()));
        Assert.True(General.CloudSaveToggle.IsOn);
        ExpectNoErrors();
    }

    public static TheoryData<string, bool> CloudChoices => new()
    {
        // what the player does, the cloud choice stored at close
        { "off, confirmed", false },
        { "off, cancelled", true },
        { "signed out", true },
    };

    /// <summary>
    /// Each case boots signed in with the cloud toggle on. Confirming the switch-off stores false
    /// and cancelling keeps true. Signing out also stores true, although the toggle then shows off,
    /// so what is displayed and what is stored differ in that case.
    /// </summary>
    [Theory]
    [MemberData(nameof(CloudChoices))]
    public void TheCloudToggle_IsStoredOnlyWhileSignedIn(string choice, bool stored)
    {
        BootWith(gameServices: "signed-in");
        OpenSettings();
        if (choice == "signed out")
        {
            TapOn(RowButton("Account", "SignInButton"));
            PressMessage("Message_Yes");
            // The toggle shows off while nobody is signed in; that is not the player's choice.
            Assert.False(General.CloudSaveToggle!.IsOn);
        }
        else
        {
            TapOn(General.CloudSaveToggle!);
            Assert.Equal("Settings_CloudSaveMessageTitle", MessageTitle);
            PressMessage(choice == "off, confirmed" ? "Message_Yes" : "Message_No");
            // In these two cases the toggle already shows the value that closing will store.
            Assert.Equal(stored, General.CloudSaveToggle!.IsOn);
        }
        CloseSettings();
        Assert.Equal(stored, Stored().GetBoolean("CloudSaveEnabled"));
        ExpectNoErrors();
    }
}
