/*
 * Drives the menu's footer from tap to result in a whole booted game, then checks the save
 * profile, the open scenes and the message box. A test calls Boot with the ships, credits or
 * settings it needs, goes on to the shop or level select if necessary, taps, and lets Settle run
 * the moves out before it reads the new state. Profile, Meta and Scenes give the outcome, and
 * _triggers the tutorial events sent on the way. The footer changes its view model with the menu's
 * state, so the same main button selects a ship, buys one or starts a run.
 */
using System.Globalization;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.UI.Menu;

namespace HorizonMiner.Game.Tests.UI.Footer;

/// <summary>
/// The footer of the shipped menu over the shipped hangar, booted from a save and played through the
/// engine's input: the hangar ship's health rule, buying a ship, the level footer's start (the menu's
/// own tests take its Back and the back key in the level select), and the back key over an overlay.
/// </summary>
[Collection("Game")]
public class MetaFooterSceneTests : MenuFixture
{
    /// <summary>
    /// Filled by the listener added in the constructor. Tests that read it clear it once they have
    /// reached the screen in question, so only what the tap sends is compared.
    /// </summary>
    private readonly List<string> _triggers = new();

    public MetaFooterSceneTests()
    {
        // xUnit builds the class anew for each test, so the culture is set before the boot. Prices
        // in captions are compared with text in the current culture, which under en-GB has commas
        // between thousands.
        CultureInfo.CurrentCulture = new CultureInfo("en-GB");
        SC_U_Messenger<SC_S_TutorialTrigger>.AddListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, t => _triggers.Add(t.Get()));
    }

    private SC_UI_W_MetaFooter Footer => Menu.MetaFooter!;
    private RectTransform MainButton => Footer.MainButtonRect!;
    private RectTransform FooterPart(string name) => (RectTransform)Footer.Transform.Find("UIPanel/" + name)!;
    private string MainCaption => MainButton.Find("Caption")!.GameObject.GetComponent<Label>()!.Text;
    private EMessageType MessageType => Messages.messageViewModel!.GetMessageType();
    private bool IsOpen(EScene scene) => Scenes.IsSceneOpen(scene);

    private void TapShopTab()
    {
        // Tab 1 is the shop. The wait lets the carousel bring up its first ship before the caller
        // reads the active ship or the caption.
        Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
        Settle();
    }

    // ---- hangar ship ---------------------------------------------------------------------------------

    public static TheoryData<float, string?, EMessageType, string?, string[], bool> HangarHealth => new()
    {
        // health fraction, box title, its type, the answer, tutorial triggers sent, the level select opens
        { 0f, "Meta_Message_Title_ShipDestroyed", EMessageType.Error, "Message_Ok", new string[0], false },
        { 0.3f, "Meta_Message_Title_ShipDamaged", EMessageType.Warning, "Message_Yes", new[] { "event_meta_shipselected" }, true },
        { 0.3f, "Meta_Message_Title_ShipDamaged", EMessageType.Warning, "Message_No", new string[0], false },
        { 0.5f, null, EMessageType.Standard, null, new[] { "event_meta_shipselected", "event_meta_level" }, true },
        { 0.6f, null, EMessageType.Standard, null, new[] { "event_meta_shipselected", "event_meta_level" }, true },
    };

    /// <summary>
    /// The rows pin the rule: at zero the ship is refused, at 0.3 the player is asked, and at 0.5
    /// and 0.6 the level select opens without a box. event_meta_level is expected only on that
    /// direct way, not after a confirmed warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(HangarHealth))]
    public void HangarShip_SelectShip_GoesByItsHealth(float health, string? title, EMessageType type, string? answer, string[] triggers, bool levelSelect)
    {
        // The save holds health in points and not as a fraction, so the ship's full health is
        // scaled by the row's value. Entry 0 is the first ship passed in, the Scout.
        Boot(ships: new[] { Scout, Hauler }, edit: p => p.ShipData[0].Health = ShipData(Scout).Health * health);
        Assert.Equal("Select Ship", MainCaption);
        Assert.Equal(0f, MainButton.AnchoredPosition.X);
        _triggers.Clear();

        Tap(MainButton);
        Assert.Equal(title, MessageTitle);
        if (title != null)
        {
            Assert.Equal(type, MessageType);
            PressMessage(answer!);
        }
        Settle();

        Assert.Equal(triggers, _triggers.Where(t => t is "event_meta_shipselected" or "event_meta_level"));
        Assert.Equal(levelSelect, IsOpen(EScene.S_UI_LEVELSELECT));
        Assert.Equal(levelSelect ? EMetaState.LevelSelect : EMetaState.Hanger, Meta.GetMetaState());
        if (levelSelect)
        {
            Assert.Equal(Scout, Profile.GetCurrentShip()!.ID);
            // The level footer of the first level is in place, beside its Back button.
            Assert.IsType<SC_UI_V_MetaLevelFooterViewModel>(Footer.MetaFooterViewModel);
            Assert.Equal(Footer.MainButtonOffsetWhenNotCentral, MainButton.AnchoredPosition.X);
            Assert.True(FooterPart("SecondaryButton").GameObject.ActiveSelf);
            Assert.False(FooterPart("LeftToggle").GameObject.ActiveSelf || FooterPart("RightToggle").GameObject.ActiveSelf);
        }
        ExpectNoErrors();
    }

    // ---- shop ship -----------------------------------------------------------------------------------

    public static TheoryData<int, string, EMessageType, string, bool, bool> ShopPurchases => new()
    {
        // credits beyond the price, box title, its type, the answer, the ship bought, the store opened
        { 50, "Meta_Message_Title_BuyShip", EMessageType.Standard, "Message_Yes", true, false },
        { 50, "Meta_Message_Title_BuyShip", EMessageType.Standard, "Message_No", false, false },
        { -1, "Meta_Message_Title_NoCredits", EMessageType.Error, "Message_Yes", false, true },
        { -1, "Meta_Message_Title_NoCredits", EMessageType.Error, "Message_No", false, false },
    };

    /// <summary>
    /// Credits are given relative to the price, so the rows hold when the price changes. 50 beyond
    /// it leaves 50 after a Yes; one credit short brings the other box, whose Yes opens the store
    /// and leaves the balance alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShopPurchases))]
    public void ShopShip_Buy_AsksFirst_OrOffersTheStore(int beyondPrice, string title, EMessageType type, string answer, bool bought, bool store)
    {
        int price = ShipData(Hauler).CostToBuy;
        Boot(credits: price + beyondPrice);
        TapShopTab();
        Assert.Equal(Hauler, Meta.GetActiveShipID());
        Assert.Equal("Buy <sprite=0>" + price.ToString("#,##0", CultureInfo.CurrentCulture), MainCaption);

        Tap(MainButton);
        Assert.Equal(title, MessageTitle);
        Assert.Equal(type, MessageType);
        PressMessage(answer);
        Settle();

        Assert.Equal(bought, Profile.IsShipOwned(Hauler));
        Assert.Equal(bought ? beyondPrice : price + beyondPrice, Profile.GetCreditAmount());
        Assert.Equal(bought ? EMetaState.Hanger : EMetaState.Shop, Meta.GetMetaState());
        Assert.Equal(store, IsOpen(EScene.S_UI_STORE));
        if (bought) Assert.Equal("Select Ship", MainCaption);
        ExpectNoErrors();
    }

    [Fact]
    public void ABoxAnsweredAfterTheCarouselMovedOn_BuysNothing()
    {
        Boot(credits: 100_000);
        TapShopTab();
        Tap(MainButton);
        Assert.Equal("Meta_Message_Title_BuyShip", MessageTitle);
        // The arrow keys still move the carousel under the box.
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.DownArrow, true);
        Host.Step();
        // The key is released only after a step, so that the engine has seen it down for a frame.
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.DownArrow, false);
        Settle();
        Assert.Equal(Striker, Meta.GetActiveShipID());

        // The box asked about the Hauler, but the Striker is now in front. Yes must buy neither,
        // since the answer no longer fits the ship on show, and the log names the Hauler in a
        // warning.
        PressMessage("Message_Yes");
        Assert.False(Profile.IsShipOwned(Hauler) || Profile.IsShipOwned(Striker));
        Assert.Equal(100_000, Profile.GetCreditAmount());
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.Contains("before the answer for " + Hauler));
    }

    // ---- level footer and the back key -------------------------------------------------------------

    private void ToLevelSelect()
    {
        // Needs the hangar in front, with a ship healthy enough to pass without a box; otherwise
        // the tap would stop at the message.
        Tap(MainButton);
        Settle();
        Assert.True(IsOpen(EScene.S_UI_LEVELSELECT));
        Assert.IsType<SC_UI_V_MetaLevelFooterViewModel>(Footer.MetaFooterViewModel);
    }

    public static TheoryData<bool> Cinematics => new() { true, false };

    /// <summary>With cinematics skipped the run opens at once; otherwise after the front end's outro, whose signal starts it.</summary>
    [Theory]
    [MemberData(nameof(Cinematics))]
    public void StartMining_TappedTwice_StartsOneRunOnTheChosenLevel(bool skipCinematics)
    {
        Boot(editSettings: s => s.ShouldSkipCinematics = skipCinematics);
        ToLevelSelect();
        var level = Profile.GetCurrentLevel()!;
        _triggers.Clear();
        Tap(MainButton);
        // This tap comes when the start is already under way and must have no effect. A second run
        // would show below as another load of S_G_MAIN or another trigger.
        Tap(MainButton);
        if (!skipCinematics)
        {
            // The outro plays first: the level select slides away and the menu hides, no run yet.
            Host.StepSeconds(0.5f);
            Assert.False(IsOpen(EScene.S_UI_LEVELSELECT));
            Assert.False(IsOpen(EScene.S_G_MAIN));
            Assert.True(Meta.CurrentActiveCarousel!.InCinematic);
        }
        // Waiting for OpeningScenes to end as well gives a second load the chance to show up
        // before the loads are counted. The limit of 3000 makes a run that never starts fail
        // instead of hang.
        Assert.True(Host.StepUntil(() => IsOpen(EScene.S_G_MAIN) && !Scenes.OpeningScenes, 3000));

        Assert.Single(LoadedScenes, s => s == nameof(EScene.S_G_MAIN));
        Assert.Equal(new[] { "event_meta_levelselected" }, _triggers.Where(t => t == "event_meta_levelselected"));
        Assert.Equal(level.ID, Profile.GetActiveMetaLevelID());
        Assert.Equal(level, Profile.GetCurrentLevel());
        Assert.Equal(Scout, Profile.GetActiveMetaHangerShipID());
        ExpectNoErrors();
    }

    [Fact]
    public void BackKey_ClosesTheOpenOverlayFirst_ThenNothingInTheHangar()
    {
        Boot();
        Tap(FooterPart("LeftToggle"));
        Settle();
        Assert.True(IsOpen(EScene.S_UI_ABILITIES));
        Assert.True(Footer.LeftToggleActive);

        // This press closes the overlay and switches its toggle off, both in the footer's own flag
        // and in the control. With nothing open, the next press must leave the hangar as it is.
        PressBack();
        Settle();
        Assert.False(IsOpen(EScene.S_UI_ABILITIES));
        Assert.False(Footer.LeftToggleActive || Footer.LeftHandToggle!.IsOn);

        PressBack();
        Settle();
        Assert.Equal(EMetaState.Hanger, Meta.GetMetaState());
        Assert.False(IsOpen(EScene.S_UI_ABILITIES));
        ExpectNoErrors();
    }
}
