/*
 * Checks the header's toggles, back key handling and credit counter on the two screens that carry
 * it. Open(screen) boots either the menu or a paused run and sets _header, so it must come first
 * in each test. The overlays are then judged twice: Open() without arguments asks the scene
 * manager which scenes are open, and Lit() reads the toggles, because the two could drift apart.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The front-end header as shipped on the menu and on the pause screen: the credit counter, the
/// settings and store toggles that exclude each other, and the back key closing the open one (and
/// the credits over the settings first).
/// </summary>
[Collection("Game")]
public class HeaderTests : MenuFixture
{
    private SC_UI_W_MetaHeader _header = null!;
    /// <summary>
    /// Stays null on the menu, so the shared tests use it to decide whether the checks on the
    /// paused run apply.
    /// </summary>
    private SC_UI_S_PauseScene? _pause;

    public static TheoryData<string> Screens => new() { "menu", "pause" };

    private void Open(string screen)
    {
        if (screen == "menu")
        {
            Boot();
            _header = Menu.MetaHeader!;
        }
        else
        {
            _pause = BootPausedRun();
            _header = (SC_UI_W_MetaHeader)_pause.MetaHeader!;
        }
    }

    /// <summary>
    /// Lets the overlay finish opening or closing, since changes made while the header is busy do
    /// not take effect.
    /// </summary>
    private void TapToggle(Toggle toggle)
    {
        Tap((RectTransform)toggle.Transform);
        Settle(0.3f);
    }

    /// <summary>
    /// Order is settings, then store, as in Lit, so (true, false) means that only the settings are
    /// open.
    /// </summary>
    private (bool settings, bool store) Open() => (Scenes.IsSceneOpen(EScene.S_UI_SETTINGS), Scenes.IsSceneOpen(EScene.S_UI_STORE));
    private (bool settings, bool store) Lit() => (_header.SettingsToggle!.IsOn, _header.StoreToggle!.IsOn);
    private bool RunPaused => SC_AppStateMachine.Existing!.CurrentGameState == EApplicationState.GAME_PAUSE_WITH_UI;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Toggles_ExcludeEachOther_AndTheBackKeyClosesTheOpenOne(string screen)
    {
        Open(screen);
        TapToggle(_header.SettingsToggle!);
        Assert.Equal((true, false), Open());
        Assert.Equal((true, false), Lit());

        // The store over the settings: the settings close, only the store stays lit.
        TapToggle(_header.StoreToggle!);
        Assert.Equal((false, true), Open());
        Assert.Equal((false, true), Lit());
        Assert.True(_header.IsSettingsOrStoreOpen());

        PressBack();
        Settle(0.3f);
        Assert.Equal((false, false), Open());
        Assert.Equal((false, false), Lit());
        // The first back key closes only the overlay; the run under it must still be paused.
        if (_pause != null) Assert.True(RunPaused);

        // The overlays are closed: a second back key is not the header's any more (the pause resumes).
        PressBack();
        // On the menu this second press must change nothing, while on the pause screen it reaches
        // the pause and the run goes on.
        Settle(0.3f);
        Assert.Equal((false, false), Open());
        if (_pause != null) Assert.Equal(EApplicationState.GAME_IN_PROGRESS, SC_AppStateMachine.Existing!.CurrentGameState);
        ExpectNoErrors();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TappingTheOpenToggle_ClosesItsOverlay(string screen)
    {
        Open(screen);
        TapToggle(_header.StoreToggle!);
        Assert.Equal((false, true), Open());
        // The second tap on the same toggle must both close the scene and put out the toggle.
        TapToggle(_header.StoreToggle!);
        Assert.Equal((false, false), Open());
        Assert.Equal((false, false), Lit());
        TapToggle(_header.SettingsToggle!);
        TapToggle(_header.SettingsToggle!);
        Assert.Equal((false, false), Open());
        ExpectNoErrors();
    }

    [Fact]
    public void CreditsOverTheSettings_TheBackKeyClosesOnlyTheCredits()
    {
        Open("menu");
        TapToggle(_header.SettingsToggle!);
        // Opened directly, so the settings toggle stays on and the settings remain open
        // underneath.
        Scenes.OpenScene(null, false, EScene.S_UI_CREDITS);
        Settle(0.3f);
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_CREDITS));
        PressBack();
        Settle(0.3f);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_CREDITS));
        // The settings have survived the first press, so closing goes from the top down, one layer
        // per press.
        Assert.Equal((true, false), Open());
        PressBack();
        Settle(0.3f);
        Assert.Equal((false, false), Open());
    }

    [Fact]
    public void QuickTaps_WhileASceneOpens_AreIgnored_AndNothingIsDropped()
    {
        Open("menu");
        // Uses Tap and not TapToggle, because settling would let the store finish opening and the
        // busy state would be missed.
        Tap((RectTransform)_header.StoreToggle!.Transform);
        Assert.True(_header.IsBusy);
        // Changes arriving while the store still opens (a second finger, a double click) wait for it.
        _header.SettingsToggle!.IsOn = true;
        _header.StoreToggle.IsOn = false;
        // Neither write changes the toggles: the settings stay unlit and the store stays lit, now
        // and after the opening has ended.
        Assert.Equal((false, true), Lit());
        Settle(0.5f);
        Assert.Equal((false, true), Open());
        Assert.Equal((false, true), Lit());
        ExpectNoErrors();
    }

    [Fact]
    public void CreditCounter_ShowsTheBalance_AndCountsToANewOneInASecond()
    {
        Open("menu");
        var label = _header.CurrencyWidget!.Transform.Find("Amount")!.GameObject.GetComponent<Label>()!;
        // The booted profile starts with 1000 credits, which is what the label must show before
        // the change.
        Assert.Equal(SC_UIHelpers.GetCurrencyString(1000, false), label.Text);
        Profile.AddCredits(500, false);
        Host.StepSeconds(0.5f);
        // Half a second in, the label must be strictly between states, showing neither 1000 nor
        // 1500, which proves that it counts and does not jump.
        Assert.NotEqual(SC_UIHelpers.GetCurrencyString(1000, false), label.Text);
        Assert.NotEqual(SC_UIHelpers.GetCurrencyString(1500, false), label.Text);
        // Brings the total to 1.1 seconds, just past the one-second count, so the final balance
        // must be shown.
        Host.StepSeconds(0.6f);
        Assert.Equal(SC_UIHelpers.GetCurrencyString(1500, false), label.Text);
    }

    [Fact]
    public void PauseHeader_ShowsTheCreditsOverTheDimmedRun()
    {
        Open("pause");
        var label = _header.CurrencyWidget!.Transform.Find("Amount")!.GameObject.GetComponent<Label>()!;
        // Compared with the profile's own balance, as the paused run may start with a different
        // amount than the menu.
        Assert.Equal(SC_UIHelpers.GetCurrencyString(Profile.GetCreditAmount(), false), label.Text);
        Assert.True(label.IsActiveAndEnabled);
    }
}
