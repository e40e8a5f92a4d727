using System.Globalization;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.UI.Menu;

namespace HorizonMiner.Game.Tests.UI.Footer;

/// <summary>
/// The footer of the shipped menu over the shipped hangar, booted from a save and played through the
/// engine's input: buying a ship, and the back key over an open overlay.
/// </summary>
[Collection("Game")]
public class MetaFooterSceneTests : MenuFixture
{
    private readonly List<string> _triggers = new();

    public MetaFooterSceneTests()
    {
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
        Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
        Settle();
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
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.DownArrow, false);
        Settle();
        Assert.Equal(Striker, Meta.GetActiveShipID());

        PressMessage("Message_Yes");
        Assert.False(Profile.IsShipOwned(Hauler) || Profile.IsShipOwned(Striker));
        Assert.Equal(100_000, Profile.GetCreditAmount());
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.Contains("before the answer for " + Hauler));
    }

    // ---- the back key ------------------------------------------------------------------------------

    [Fact]
    public void BackKey_ClosesTheOpenOverlayFirst_ThenNothingInTheHangar()
    {
        Boot();
        Tap(FooterPart("LeftToggle"));
        Settle();
        Assert.True(IsOpen(EScene.S_UI_ABILITIES));
        Assert.True(Footer.LeftToggleActive);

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
