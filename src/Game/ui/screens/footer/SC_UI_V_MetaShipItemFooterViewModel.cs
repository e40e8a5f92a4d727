namespace HorizonMiner.Game;

/// <summary>
/// What the ability and skin footers share: an item of the ship in front, owned or for sale. Picking an
/// owned item equips it and closes its overlay; buying asks first and equips it in the hangar; in the
/// shop an item cannot be bought before its ship; without the credits an error box offers the store.
/// </summary>
public abstract class SC_UI_V_MetaShipItemFooterViewModel : SC_UI_V_MetaFooterViewModel
{
    public string? ShipID;
    public bool IsOwned;
    public bool IsHangerState;

    /// <summary>The item's name, price and whether the profile owns it on the ship.</summary>
    protected abstract SC_S_LocTextData ItemName { get; }
    protected abstract int ItemCost { get; }
    protected abstract bool IsItemOwned(SC_AppInstance profile, string shipID);
    /// <summary>The footer's keys: select, buy (with the price), the shop's refusal, the confirmation and the lack of credits.</summary>
    protected abstract string SelectKey { get; }
    protected abstract string BuyKey { get; }
    protected abstract string ShipNotBoughtBodyKey { get; }
    protected abstract string BuyTitleKey { get; }
    protected abstract string BuyBodyKey { get; }
    protected abstract string NoCreditBodyKey { get; }
    protected abstract void Equip(SC_M_MetaManager meta);
    protected abstract void Buy(SC_M_MetaManager meta);
    /// <summary>The toggle of this item's overlay, which closes it.</summary>
    protected abstract void CloseOverlay();

    public virtual void Init(SC_M_MetaManager metaManager, SC_SO_Data data, string shipID)
    {
        ShipID = shipID;
        Init(metaManager, data);
    }

    public override void RefreshData()
    {
        base.RefreshData();
        var profile = Profile;
        IsOwned = profile != null && ShipID != null && IsItemOwned(profile, ShipID);
        IsHangerState = MetaManager?.CurrentMetaState == EMetaState.Hanger;
        FooterText = ItemName;
        MainButtonText = IsOwned ? Meta(SelectKey) : Meta(BuyKey, Price(ItemCost));
        if (!IsHangerState && IsOwned) MainButtonVisibility = false;
    }

    public override void OnMainButtonClicked()
    {
        var meta = MetaManager;
        if (meta == null) return;
        if (IsOwned)
        {
            Equip(meta);
            CloseOverlay();
            return;
        }
        if (meta.CurrentMetaState == EMetaState.Shop)
        {
            SC_UIHelpers.ShowInformationMessage(EMessageType.Error, Meta("Meta_Message_Title_ShipNoBought"), Meta(ShipNotBoughtBodyKey));
            return;
        }
        var profile = Profile;
        if (profile == null) return;
        if (!profile.HasCredits(ItemCost))
        {
            SC_UIHelpers.ShowConfirmationMessage(EMessageType.Error, Meta("Meta_Message_Title_NoCredits"), Meta(NoCreditBodyKey),
                static () => SC_UIHelpers.ShowStore(true));
            return;
        }
        SC_UIHelpers.ShowConfirmationMessage(EMessageType.Standard, Meta(BuyTitleKey), Meta(BuyBodyKey, ItemName.LocString, Price(ItemCost)), () =>
        {
            if (!IsStillInFront(ShipID)) return;
            Buy(meta);
            // Only what was really bought is equipped.
            if (IsHangerState && ShipID != null && IsItemOwned(profile, ShipID)) Equip(meta);
            CloseOverlay();
        });
    }
}
