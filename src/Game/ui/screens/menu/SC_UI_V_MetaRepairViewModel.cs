/*
 * Keeps a ship's health, repair price and icon colour ready for the repair panel and carries out
 * the repair. Init listens for credit changes and does the first refresh, which reads price and
 * health from the profile. A click opens a confirmation or, when credits are short, a message that
 * leads to the store. Confirming runs Repair, which raises ShipRepairedEvent so that the widget
 * can animate. OnDestroy must be called at the end to drop the credit listener.
 */
namespace HorizonMiner.Game;

public delegate void ShipRepairedDelegate();

/// <summary>
/// The repair panel of a hangar ship: its health, the price of a full repair, and an icon that turns
/// yellow when the ship is damaged and red once it is below the health needed to fly safely.
/// </summary>
public class SC_UI_V_MetaRepairViewModel : SC_UI_V_ViewModel
{
    private string CostTextInternal = "";
    private bool CostTextVisibilityInternal;
    private float HealthSliderValueInternal;
    private Color IconColorInternal = Color.White;
    public event ShipRepairedDelegate? ShipRepairedEvent;
    public SC_M_MetaManager? MetaManager;
    public SC_SO_ShipData? ShipData;
    public int CostToRepair;
    public float ShipHealthPercent;
    public float MinHealthPercentToContinue = 0.5f;
    /// <summary>
    /// Kept so that OnDestroy removes the same delegate that Init registered; null means nothing is
    /// registered.
    /// </summary>
    [NonSerialized] private Callback<int, bool>? _onCreditsChanged;

    public string CostText { get => CostTextInternal; set => SetValue(ref CostTextInternal, value, nameof(CostText)); }
    public bool CostTextVisibility { get => CostTextVisibilityInternal; set => SetValue(ref CostTextVisibilityInternal, value, nameof(CostTextVisibility)); }
    public float HealthSliderValue { get => HealthSliderValueInternal; set => SetValue(ref HealthSliderValueInternal, value, nameof(HealthSliderValue)); }
    public Color IconColor { get => IconColorInternal; set => SetValue(ref IconColorInternal, value, nameof(IconColor)); }

    private static SC_AppInstance? Profile => SC_AppInstance.Existing;

    public void Init(SC_M_MetaManager? metaManager, SC_SO_ShipData ship)
    {
        MetaManager = metaManager;
        ShipData = ship;
        // A second Init may change the ship but must not register again, or one credit change
        // would call the handler twice.
        if (_onCreditsChanged == null)
        {
            _onCreditsChanged = OnCreditsChanged;
            SC_U_Messenger<int, bool>.AddListener(SC_U_MessengerEvents.CREDITS_CHANGED, _onCreditsChanged);
        }
        // Set before the refresh, because RefreshRepairIcon compares the health with it; without a
        // profile the limit is 0.5.
        MinHealthPercentToContinue = Profile?.GetMinHealthPercentToContinue() ?? 0.5f;
        RefreshData();
    }

    public void RefreshData()
    {
        var profile = Profile;
        // Without a profile or a ship the last values stay as they are.
        if (profile == null || ShipData == null) return;
        CostToRepair = profile.GetCostToRepairShip(ShipData.ID);
        CostText = SC_UIHelpers.GetCurrencyString(CostToRepair, false);
        CostTextVisibility = true;
        ShipHealthPercent = profile.GetShipHealthPercent(ShipData.ID);
        HealthSliderValue = ShipHealthPercent;
        RefreshRepairIcon(ShipHealthPercent);
    }

    /// <summary>White at full health, yellow when damaged, red below the health needed to continue.</summary>
    public void RefreshRepairIcon(float health)
    {
        // Both comparisons are strict: with a limit of 0.5, health 0.49 gives red, 0.5 gives
        // yellow and 1 gives white.
        if (health < MinHealthPercentToContinue) IconColor = WarningColour(red: true);
        else if (health < 1f) IconColor = WarningColour(red: false);
        else IconColor = Color.White;
    }

    private static Color WarningColour(bool red)
    {
        var data = SC_Bootstrap.Existing?.GetUIGlobalData();
        if (data != null) return red ? data.MetaRedWarningColor : data.MetaYellowWarningColor;
        return red ? DefaultRed : DefaultYellow;
    }

    // The shipped interface data's colours, for a panel shown without the bootstrap (a test scene).
    public static readonly Color DefaultRed = new(1f, 0.231f, 0.188f, 1f);
    public static readonly Color DefaultYellow = new(1f, 0.784f, 0.227f, 1f);

    /// <summary>
    /// Only exactly 1 counts as full, so 0.99 still returns true.
    /// </summary>
    public bool GetShowRepairUI() => ShipHealthPercent != 1f;

    public void OnCreditsChanged(int amount, bool jump)
    {
        if (amount < CostToRepair) RefreshData();
    }

    public void OnRepairClicked()
    {
        var profile = Profile;
        if (profile == null || ShipData == null) return;
        // The check and the message both use the price stored by the last refresh, so the player
        // is asked about the same figure that was checked.
        if (profile.HasCredits(CostToRepair))
        {
            SC_UIHelpers.ShowConfirmationMessage(EMessageType.Standard,
                new SC_S_LocTextData("Meta", "Meta_Message_Title_RepairShip"),
                new SC_S_LocTextData("Meta", "Meta_Message_Body_RepairShip", SC_UIHelpers.GetCurrencyString(CostToRepair, false)),
                Repair);
        }
        else
        {
            SC_UIHelpers.ShowConfirmationMessage(EMessageType.Error,
                new SC_S_LocTextData("Meta", "Meta_Message_Title_NoCredits"),
                new SC_S_LocTextData("Meta", "Meta_Message_Body_NoCreditRepair"),
                () => SC_UIHelpers.ShowStore(true));
        }
    }

    private void Repair()
    {
        var profile = Profile;
        // Runs later, from the confirmation, so the profile and the ship are checked again.
        if (profile == null || ShipData == null) return;
        // The flag is worked out from the price before the repair, which the next line overwrites.
        MetaManager?.RepairActiveShip(CostToRepair == 0);
        CostToRepair = profile.GetCostToRepairShip(ShipData.ID);
        ShipHealthPercent = profile.GetShipHealthPercent(ShipData.ID);
        // Price and health are read again first, so that handlers see the values after the repair.
        // HealthSliderValue is not set here: SC_UI_W_MetaRepair starts its fill from the value its
        // slider still holds.
        ShipRepairedEvent?.Invoke();
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Event_Meta_RepairShip,
            EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    public void SubscribeToShipRepaired(ShipRepairedDelegate handler) => ShipRepairedEvent += handler;
    public void UnsubscribeFromShipRepaired(ShipRepairedDelegate handler) => ShipRepairedEvent -= handler;

    public override void OnDestroy()
    {
        if (_onCreditsChanged != null) SC_U_Messenger<int, bool>.RemoveListener(SC_U_MessengerEvents.CREDITS_CHANGED, _onCreditsChanged);
        _onCreditsChanged = null;
    }
}
