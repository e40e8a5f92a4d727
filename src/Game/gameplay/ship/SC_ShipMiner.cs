/*
 * Turns time on the asteroid into resources: Activate supplies a target, and each Update asks it
 * for speed times frame time and passes what comes back to AddResourceToCargo. Pickups reach the
 * same method through the messenger, so both sources share one set of running totals. Update does
 * nothing until Init has run, and mining stops through Deactivate, which Update itself calls once
 * the hold is full. OnMiningEnd hands the totals to the run manager.
 */
namespace HorizonMiner.Game;

/// <summary>
/// Mines the asteroid while the ship is docked on it, fills the hold, and announces each new whole unit.
/// Totals carry over the rounds of a run; the run manager hears them when mining ends, and at once for
/// pickups collected in flight.
/// </summary>
public class SC_ShipMiner : Behaviour
{
    public float MiningSpeedPerSecond;
    public bool IsInitialised;
    public bool IsActived;
    public float CurrentIronMined;
    public float CurrentNickelMined;
    public float CurrentPlatinumMined;
    public int LastSentIronAmount;
    public int LastSentNickelAmount;
    public int LastSentPlatinumAmount;
    public SC_I_MiningAsteroid? CurrentTarget;
    public SC_M_GameManager? GameManager;
    public SC_ShipCargo? Cargo;

    [NonSerialized] private Callback<EMiningResource, float>? _pickupListener;

    public void Init(SC_SO_ShipData shipData, SC_M_GameManager? gameManager, SC_ShipCargo? cargo)
    {
        // The ship data's own figure is used when the profile lookup yields null, as it does
        // without an app instance. Running Init again overwrites any boost added by SetStatBoost.
        MiningSpeedPerSecond = SC_AppInstance.Existing?.GetCurrentShipStatValue(EStat.MiningSpeed, shipData.ID) ?? shipData.MiningSpeed;
        GameManager = gameManager;
        Cargo = cargo;
        IsInitialised = true;
        // The stored delegate doubles as the "already subscribed" flag, so a repeated Init does
        // not count each pickup twice.
        if (_pickupListener == null)
        {
            _pickupListener = AddResourceToCargo;
            SC_U_Messenger<EMiningResource, float>.AddListener(SC_U_MessengerEvents.RESOURCE_PICKUP, _pickupListener);
        }
    }

    public void Restart(bool isFromAdRestart) => Deactivate();

    public void Activate(SC_I_MiningAsteroid? target)
    {
        CurrentTarget = target;
        if (target == null)
        {
            Log.Error("SC_ShipMiner: CurrentTarget is null, unable to mine");
            IsActived = false;
            return;
        }
        IsActived = true;
    }

    public void Deactivate()
    {
        // The target is told before the reference is dropped; a second call finds null and
        // notifies nobody.
        CurrentTarget?.OnMinerDeactivate();
        CurrentTarget = null;
        IsActived = false;
    }

    protected override void Update()
    {
        if (!IsInitialised || !IsActived) return;
        float amount = MiningSpeedPerSecond * Time.DeltaTime;
        if (amount == 0f) return;
        // Room is checked before mining, so a full hold takes nothing more from the asteroid.
        // Without a cargo there is no limit.
        if (Cargo != null && !(Cargo.CargoSpace > Cargo.CurrentUsedCargoSpace))
        {
            Deactivate();
            return;
        }
        if (CurrentTarget == null) return;
        var mined = CurrentTarget.MineResources(amount);
        if (mined == null) return;
        for (int i = 0; i < mined.Count; i++) AddResourceToCargo(mined[i].Resource, mined[i].Amount);
    }

    public void AddResourceToCargo(EMiningResource resource, float amount)
    {
        Cargo?.AddResource(resource, amount);
        float total;
        // The ref local selects which counter the code below the switch updates; anything but
        // nickel and platinum falls to iron.
        ref int lastSent = ref LastSentIronAmount;
        switch (resource)
        {
            case EMiningResource.Nickel: total = CurrentNickelMined += amount; lastSent = ref LastSentNickelAmount; break;
            case EMiningResource.Platinum: total = CurrentPlatinumMined += amount; lastSent = ref LastSentPlatinumAmount; break;
            default: total = CurrentIronMined += amount; break;
        }
        int whole = (int)total;
        // Fractions build up silently: 2.9 plus 0.3 gives 3.2, and 3 is above the last sent 2, so
        // 3 goes out; another 0.5 sends nothing. A jump over several units sends one message with
        // the new total.
        if (whole > lastSent)
        {
            lastSent = whole;
            SC_U_Messenger<EMiningResource, int, bool>.Broadcast(SC_U_MessengerEvents.MINING_RESOURCE_CHANGED, resource, whole, false, EMessengerMode.DONT_REQUIRE_LISTENER);
        }
        // While mining, the manager hears nothing here and waits for OnMiningEnd. The cast drops
        // fractions: a pickup of 0.7 reports a gain of 0, though the total keeps the 0.7.
        if (!IsActived && GameManager.IsAlive()) GameManager!.SetResourcePickupGained(resource, whole, (int)amount);
    }

    public void OnMiningEnd()
    {
        if (!GameManager.IsAlive()) return;
        GameManager!.SetResourceGained(EMiningResource.Iron, (int)CurrentIronMined);
        GameManager.SetResourceGained(EMiningResource.Nickel, (int)CurrentNickelMined);
        GameManager.SetResourceGained(EMiningResource.Platinum, (int)CurrentPlatinumMined);
    }

    public void SetStatBoost(EStat statToBoost, float amount)
    {
        if (statToBoost == EStat.MiningSpeed) MiningSpeedPerSecond += amount;
    }

    protected override void OnDestroy()
    {
        if (_pickupListener == null) return;
        SC_U_Messenger<EMiningResource, float>.RemoveListener(SC_U_MessengerEvents.RESOURCE_PICKUP, _pickupListener);
        _pickupListener = null;
    }
}
