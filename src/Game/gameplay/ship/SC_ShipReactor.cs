/*
 * Holds a store of energy that Update refills over time and RequestEnergy draws from. Init reads
 * the limits and fills the store, and recharging waits until it has run. Recharging, spending and
 * restarting each broadcast the current and maximum amounts, so listeners need not poll.
 */
namespace HorizonMiner.Game;

/// <summary>The energy abilities spend: requests are granted in full or not at all.</summary>
public class SC_ShipReactor : Behaviour
{
    public float MaxEnergyAmount;
    public float RechargeRatePerSecond;
    public float CurrentEnergyAmount;
    public bool IsInitialised;
    public bool IsEnergyFree;

    public void Init(SC_SO_ShipData shipData)
    {
        var profile = SC_AppInstance.Existing;
        MaxEnergyAmount = profile?.GetCurrentShipStatValue(EStat.ReactorEnergy, shipData.ID) ?? shipData.ReactorEnergy;
        RechargeRatePerSecond = profile?.GetCurrentShipStatValue(EStat.ReactorEnergyRechargeRate, shipData.ID) ?? shipData.ReactorEnergyRecharge;
        CurrentEnergyAmount = MaxEnergyAmount;
        Restart();
        IsInitialised = true;
    }

    /// <summary>
    /// Refills the store only: a boosted recharge rate survives a restart and is reset by Init.
    /// </summary>
    public void Restart()
    {
        CurrentEnergyAmount = MaxEnergyAmount;
        Announce();
    }

    protected override void Update()
    {
        if (!IsInitialised) return;
        if (RechargeRatePerSecond > 0f && CurrentEnergyAmount < MaxEnergyAmount)
        {
            // Not clamped: the last step may end a little above the maximum, which stops recharging.
            CurrentEnergyAmount += RechargeRatePerSecond * Time.DeltaTime;
            Announce();
        }
    }

    /// <summary>
    /// Returns what was granted, so 0 means refused. With 30 stored, a request for 30 succeeds and
    /// leaves 0, while 31 returns 0 and takes nothing. Free energy grants the amount without
    /// touching the store.
    /// </summary>
    public float RequestEnergy(float amount)
    {
        if (IsEnergyFree) return amount;
        if (CurrentEnergyAmount - amount >= 0f)
        {
            CurrentEnergyAmount -= amount;
            Announce();
            return amount;
        }
        return 0f;
    }

    public bool HasEnergy() => CurrentEnergyAmount > 0f;

    public void SetFreeEnergy(bool value) => IsEnergyFree = value;

    public void SetStatBoost(EStat statToBoost, float amount)
    {
        switch (statToBoost)
        {
            case EStat.ReactorEnergyRechargeRate: RechargeRatePerSecond += amount; break;
            // This boost is a top-up within the existing maximum: 80 of 100 plus 30 gives 100.
            case EStat.ReactorEnergy: CurrentEnergyAmount = MathF.Min(MaxEnergyAmount, CurrentEnergyAmount + amount); break;
        }
    }

    private void Announce() =>
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.ENERGY_CHANGED, CurrentEnergyAmount, MaxEnergyAmount, EMessengerMode.DONT_REQUIRE_LISTENER);
}
