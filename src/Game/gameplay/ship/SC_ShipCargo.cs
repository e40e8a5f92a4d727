/*
 * Converts resource amounts into used hold space and broadcasts used and total space, so listeners
 * need not poll. Init has to run before resources are added, because it fills the factor table;
 * with an empty table an added amount takes no space. Restart is deliberately empty, so the used
 * space carries over.
 */
namespace HorizonMiner.Game;

/// <summary>The hold: space taken by mined and picked-up resources. Kept over every round of a run.</summary>
public class SC_ShipCargo : Behaviour
{
    public float CargoSpace;
    public float CurrentUsedCargoSpace;
    public List<SC_S_MiningResourceInfo> MiningResourceInfos = new();

    public void Init(SC_SO_ShipData shipData)
    {
        // The ship data's plain capacity is the fallback for when no app instance supplies the
        // current stat value.
        CargoSpace = SC_AppInstance.Existing?.GetCurrentShipStatValue(EStat.Cargo, shipData.ID) ?? shipData.CargoSpace;
        var values = SC_AppInstance.Existing?.GetMiningResourceData();
        MiningResourceInfos = values != null ? values.MiningResourceValues : new List<SC_S_MiningResourceInfo>();
        Announce();
    }

    public void Restart() { }

    /// <summary>
    /// The comparison is strict, so a hold filled exactly to capacity counts as full.
    /// </summary>
    public bool HasSpace() => CurrentUsedCargoSpace < CargoSpace;

    public void AddResource(EMiningResource resourceType, float amount)
    {
        Add(resourceType, amount);
        Announce();
    }

    public void AddResources(List<SC_S_MinedResource> resources)
    {
        for (int i = 0; i < resources.Count; i++) Add(resources[i].Resource, resources[i].Amount);
        Announce();
    }

    // No capacity check: the last step and pickups may overfill the hold.
    private void Add(EMiningResource type, float amount) => CurrentUsedCargoSpace += CargoFactor(type) * amount;

    /// <summary>
    /// A factor of 0.5 makes 4 units take 2 space; an unlisted type gets 0 and takes none.
    /// </summary>
    private float CargoFactor(EMiningResource type)
    {
        for (int i = 0; i < MiningResourceInfos.Count; i++)
            if (MiningResourceInfos[i].ResourceType == type) return MiningResourceInfos[i].ResourceToCargoSpaceFactor;
        return 0f;
    }

    public void SetStatBoost(EStat statToBoost, float amount)
    {
        if (statToBoost == EStat.Cargo) CargoSpace += amount;
    }

    public float GetMaxCargoSpace() => CargoSpace;
    public float GetUsedCargoSpace() => CurrentUsedCargoSpace;

    private void Announce() =>
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.CARGO_SPACE_CHANGED, CurrentUsedCargoSpace, CargoSpace, EMessengerMode.DONT_REQUIRE_LISTENER);
}
