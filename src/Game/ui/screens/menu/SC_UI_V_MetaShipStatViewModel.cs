namespace HorizonMiner.Game;

/// <summary>
/// A ship's statistic row. In the hangar it shows the current value and sells the next upgrade of
/// every statistic it stands for; once they are fully upgraded it shows the value with its base and
/// bonus, "75 (50 + 25)". In the shop it shows the base value only.
/// </summary>
public class SC_UI_V_MetaShipStatViewModel : SC_UI_V_MetaStatViewModel
{
    public int CurrentUpgradeIndex;
    public bool IsHanger;
    public SC_SO_ShipData? ShipData;

    private static SC_AppInstance? Profile => SC_AppInstance.Existing;

    public override void RefreshData()
    {
        var ship = ShipData;
        if (ship != null && CurrentStats.Count > 0)
        {
            if (IsHanger)
            {
                UpgradeVisibility = true;
                CurrentUpgradeIndex = Profile?.GetShipUpgradeIndex(ship.ID, GetStat()) ?? -1;
                float current = CurrentValue(ship.ID);
                if (CanUpgrade())
                {
                    CostText = SC_UIHelpers.GetCurrencyString(NextUpgradeCost(), false);
                    CostVisibility = true;
                    StatValue = Whole(current);
                }
                else
                {
                    float baseValue = BaseValue(ship.ID);
                    CostText = "";
                    CostVisibility = false;
                    StatValue = Whole(current) + " (" + Whole(baseValue) + " + " + Whole(current - baseValue) + ")";
                }
            }
            else
            {
                CurrentUpgradeIndex = -1;
                CostText = "";
                StatValue = Whole(BaseValue(ship.ID));
                UpgradeVisibility = false;
            }
        }
        base.RefreshData();
    }

    public override int GetCurrentUpgradeIndex() => CurrentUpgradeIndex;

    public override void OnUpgradeClicked()
    {
        var ship = ShipData;
        var profile = Profile;
        if (!IsHanger || ship == null || profile == null || !CanUpgrade()) return;
        int cost = NextUpgradeCost();
        if (profile.HasCredits(cost))
        {
            SC_UIHelpers.ShowConfirmationMessage(EMessageType.Standard,
                new SC_S_LocTextData("Meta", "Meta_Message_Title_BuyUpgrade"),
                new SC_S_LocTextData("Meta", "Meta_Message_Body_BuyUpgrade", SC_UIHelpers.GetCurrencyString(cost, false)),
                BuyUpgrade);
        }
        else
        {
            SC_UIHelpers.ShowConfirmationMessage(EMessageType.Error,
                new SC_S_LocTextData("Meta", "Meta_Message_Title_NoCredits"),
                new SC_S_LocTextData("Meta", "Meta_Message_Body_NoCreditUpgrade"),
                () => SC_UIHelpers.ShowStore(true));
        }
    }

    private void BuyUpgrade()
    {
        var ship = ShipData;
        var profile = Profile;
        if (ship == null || profile == null) return;
        // Checked again at the confirm: every statistic of the row is paid for, or none is.
        if (!CanUpgrade() || !profile.HasCredits(NextUpgradeCost()))
        {
            RefreshData();
            return;
        }
        CurrentUpgradeIndex += 1;
        for (int i = 0; i < CurrentStats.Count; i++) profile.UnlockShipUpgrade(CurrentStats[i], ship.ID);
        RefreshData();
    }

    /// <summary>A row is upgradable only while every statistic it stands for has a next tier.</summary>
    public bool CanUpgrade()
    {
        var profile = Profile;
        if (profile == null || ShipData == null || CurrentStats.Count == 0) return false;
        for (int i = 0; i < CurrentStats.Count; i++)
            if (!profile.CanUpgradeShipStat(CurrentStats[i], ShipData.ID)) return false;
        return true;
    }

    /// <summary>The sum of the next tiers' prices (a statistic without a next tier adds nothing).</summary>
    public int NextUpgradeCost()
    {
        var profile = Profile;
        if (profile == null || ShipData == null) return 0;
        int sum = 0;
        for (int i = 0; i < CurrentStats.Count; i++)
        {
            int cost = profile.GetNextUpgradeCost(CurrentStats[i], ShipData.ID);
            if (cost >= 0) sum += cost;
        }
        return sum;
    }

    private float CurrentValue(string shipID)
    {
        float sum = 0;
        for (int i = 0; i < CurrentStats.Count; i++) sum += SC_UIHelpers.GetCurrentShipStatForUI(CurrentStats[i], shipID);
        return sum / CurrentStats.Count;
    }

    private float BaseValue(string shipID)
    {
        float sum = 0;
        for (int i = 0; i < CurrentStats.Count; i++) sum += SC_UIHelpers.GetBaseShipStatForUI(CurrentStats[i], shipID);
        return sum / CurrentStats.Count;
    }
}
