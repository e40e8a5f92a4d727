namespace HorizonMiner.Game;

/// <summary>
/// The footer of a ship for sale: its name and "Buy" with the price. With enough credits a confirmation
/// buys it (it moves into the hangar); without, an error box offers the store.
/// </summary>
public class SC_UI_V_MetaShipShopFooterViewModel : SC_UI_V_MetaFooterViewModel
{
    public SC_UI_V_MetaShipShopFooterViewModel() { }

    public override void RefreshData()
    {
        base.RefreshData();
        if (Data is not SC_SO_ShipData ship) return;
        FooterText = new SC_S_LocTextData(ship.ShipName);
        MainButtonText = Meta("Meta_Footer_BuyShip", Price(ship.CostToBuy));
        RightButtonText = Meta("Meta_Footer_Skin");
        LeftButtonText = Meta("Meta_Footer_Ability");
    }

    public override void OnMainButtonClicked()
    {
        var profile = Profile;
        if (Data is not SC_SO_ShipData ship || profile == null) return;
        if (!profile.HasCredits(ship.CostToBuy))
        {
            SC_UIHelpers.ShowConfirmationMessage(EMessageType.Error, Meta("Meta_Message_Title_NoCredits"), Meta("Meta_Message_Body_NoCreditShip"),
                static () => SC_UIHelpers.ShowStore(true));
            return;
        }
        SC_UIHelpers.ShowConfirmationMessage(EMessageType.Standard, Meta("Meta_Message_Title_BuyShip"),
            Meta("Meta_Message_Body_BuyShip", ship.ShipName, Price(ship.CostToBuy)), () =>
            {
                if (MetaManager == null || !IsStillInFront(ship.ID)) return;
                MetaManager.BuyActiveShip();
                RefreshData();
            });
    }
}
