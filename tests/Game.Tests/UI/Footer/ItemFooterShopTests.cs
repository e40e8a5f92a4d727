using HorizonMiner.Game.Tests.UI.Overlays;

namespace HorizonMiner.Game.Tests.UI.Footer;

/// <summary>
/// The ability and skin footers of a ship for sale, reached as the player reaches them: the shop tab, the
/// overlay's toggle, an entry tapped. An owned item offers nothing to do; an item the player would buy
/// before the ship is refused.
/// </summary>
[Collection("Game")]
public class ItemFooterShopTests : OverlayFixture
{
    public static TheoryData<string, bool, string?> ShopItems => new()
    {
        // item of the ship for sale, owned on it, the main button (null: hidden)
        { "ability_shield", true, null },
        { "ability_gravshield", false, "Buy <sprite=0>2,500" },
        { "skin_hauler_standard", true, null },
        { "skin_hauler_rust", false, "Buy <sprite=0>700" },
    };

    [Theory]
    [MemberData(nameof(ShopItems))]
    public void ShipForSale_ItsItems_CannotBeBoughtBeforeIt(string item, bool owned, string? caption)
    {
        BootWithNewGameItems(credits: 100_000);
        Tap((HorizonMiner.Engine.UI.RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
        Settle();
        Assert.Equal(Hauler, Meta.GetActiveShipID());
        bool ability = item.StartsWith("ability_");
        if (ability) TapEntry(AbilityEntries(OpenAbilities()).Single(e => e.AbilityViewModel!.AbilityData!.ID == item));
        else TapEntry(SkinEntries(OpenSkins()).Single(e => e.SkinViewModel!.SkinData!.ID == item));

        Assert.Equal(owned, ability ? Profile.IsAbilityOwned(Hauler, item) : Profile.IsSkinOwned(Hauler, item));
        // Only this overlay's toggle is offered while its item is picked.
        Assert.True(Part(FooterPanel + (ability ? "LeftToggle" : "RightToggle")).GameObject.ActiveSelf);
        Assert.False(Part(FooterPanel + (ability ? "RightToggle" : "LeftToggle")).GameObject.ActiveSelf);
        Assert.Equal(caption != null, Part(FooterPanel + "MainButton").GameObject.ActiveSelf);
        if (caption == null) return;
        Assert.Equal(caption, MainButtonText);

        TapMain();
        Assert.Equal("Meta_Message_Title_ShipNoBought", MessageTitle);
        Assert.Equal(EMessageType.Error, Messages.messageViewModel!.GetMessageType());
        PressMessage("Message_Ok");
        Assert.False(ability ? Profile.IsAbilityOwned(Hauler, item) : Profile.IsSkinOwned(Hauler, item));
        Assert.False(Profile.IsShipOwned(Hauler));
        Assert.Equal(100_000, Profile.GetCreditAmount());
        Assert.True(Scenes.IsSceneOpen(ability ? EScene.S_UI_ABILITIES : EScene.S_UI_SKINS));
        ExpectNoErrors();
    }
}
