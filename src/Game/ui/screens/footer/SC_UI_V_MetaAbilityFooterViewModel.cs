/*
 * Supplies the ability's name, price, ownership test, text keys and actions, which the base item
 * footer calls when it refreshes and when the main button is clicked. Init stores the ability,
 * then the base stores the ship and refreshes. A confirmed purchase runs Buy, Equip if now owned
 * in the hangar, then CloseOverlay.
 */
namespace HorizonMiner.Game;

/// <summary>The footer of an ability picked in the ability overlay: equip it, or buy it for the ship in front.</summary>
public class SC_UI_V_MetaAbilityFooterViewModel : SC_UI_V_MetaShipItemFooterViewModel
{
    public SC_SO_Ability? AbilityData;

    public SC_UI_V_MetaAbilityFooterViewModel() { }

    public override void Init(SC_M_MetaManager metaManager, SC_SO_Data data, string shipID)
    {
        // Set before base.Init, whose RefreshData reads this field; data of another type gives
        // null, so price 0 and not owned.
        AbilityData = data as SC_SO_Ability;
        base.Init(metaManager, data, shipID);
    }

    public override void RefreshData()
    {
        base.RefreshData();
        LeftButtonText = Meta("Meta_Footer_Ability");
        // Must follow base.RefreshData, which shows both toggles.
        RightButtonVisibility = false;
    }

    protected override SC_S_LocTextData ItemName => new(AbilityData?.AbilityName ?? new());
    protected override int ItemCost => AbilityData?.CostToBuy ?? 0;
    protected override bool IsItemOwned(SC_AppInstance profile, string shipID) => AbilityData != null && profile.IsAbilityOwned(shipID, AbilityData.ID);
    protected override string SelectKey => "Meta_Footer_SelectAbility";
    protected override string BuyKey => "Meta_Footer_BuyAbility";
    protected override string ShipNotBoughtBodyKey => "Meta_Message_Body_AbilityShipNoBought";
    protected override string BuyTitleKey => "Meta_Message_Title_BuyAbility";
    protected override string BuyBodyKey => "Meta_Message_Body_BuyAbility";
    protected override string NoCreditBodyKey => "Meta_Message_Body_NoCreditAbility";
    protected override void Equip(SC_M_MetaManager meta) { if (AbilityData != null) meta.SetAbilityOnActiveShip(AbilityData); }
    protected override void Buy(SC_M_MetaManager meta) { if (AbilityData != null) meta.BuyAbilityOnActiveShip(AbilityData); }
    /// <summary>
    /// Closes only while the overlay is open, also dropping the preview and footer override;
    /// otherwise it opens it.
    /// </summary>
    protected override void CloseOverlay() => OnLeftButtonToggled();
}
