/*
 * Supplies the base ship-item footer with what is particular to a skin: name, price, ownership,
 * text keys and the equip and buy calls. Init stores the skin, and the overrides read it from
 * SkinData each time they are asked.
 */
namespace HorizonMiner.Game;

/// <summary>The footer of a skin picked in the skin overlay: equip it, or buy it for the ship in front.</summary>
public class SC_UI_V_MetaSkinFooterViewModel : SC_UI_V_MetaShipItemFooterViewModel
{
    public SC_SO_Skin? SkinData;

    public SC_UI_V_MetaSkinFooterViewModel() { }

    public override void Init(SC_M_MetaManager metaManager, SC_SO_Data data, string shipID)
    {
        // Set before the base Init, so an override reached from there sees the new skin. Data of
        // another type gives null: cost 0, not owned, and Equip and Buy do nothing.
        SkinData = data as SC_SO_Skin;
        base.Init(metaManager, data, shipID);
    }

    public override void RefreshData()
    {
        base.RefreshData();
        // Written after the base refresh, so these two values have the last word.
        RightButtonText = Meta("Meta_Footer_Skin");
        LeftButtonVisibility = false;
    }

    protected override SC_S_LocTextData ItemName => new(SkinData?.SkinName ?? new());
    protected override int ItemCost => SkinData?.CostToBuy ?? 0;
    protected override bool IsItemOwned(SC_AppInstance profile, string shipID) => SkinData != null && profile.IsSkinOwned(shipID, SkinData.ID);
    protected override string SelectKey => "Meta_Footer_SelectSkin";
    protected override string BuyKey => "Meta_Footer_BuySkin";
    protected override string ShipNotBoughtBodyKey => "Meta_Message_Body_SkinShipNoBought";
    protected override string BuyTitleKey => "Meta_Message_Title_BuySkin";
    protected override string BuyBodyKey => "Meta_Message_Body_BuySkin";
    protected override string NoCreditBodyKey => "Meta_Message_Body_NoCreditSkin";
    protected override void Equip(SC_M_MetaManager meta) { if (SkinData != null) meta.SetSkinOnActiveShip(SkinData); }
    protected override void Buy(SC_M_MetaManager meta) { if (SkinData != null) meta.BuySkinOnActiveShip(SkinData); }
    protected override void CloseOverlay() => OnRightButtonToggled();
}
