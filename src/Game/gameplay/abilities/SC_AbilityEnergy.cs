namespace HorizonMiner.Game;

/// <summary>The energy rule the abilities share: the reactor grants all or nothing, and a grant of 0 is a refusal.</summary>
public static class SC_AbilityEnergy
{
    public static bool Pay(SC_ShipController? ship, float amount)
    {
        if (ship == null) return false;
        return ship.RequestReactorEnergy(amount) != 0f;
    }

    /// <summary>Where an ability's sounds ride: the ship's body, or the ability itself without a ship (test scenes).</summary>
    public static Transform SoundAnchor(SC_ShipController? ship, Transform self)
    {
        var body = ship?.GetRigidbody();
        return body != null ? body.Transform : self;
    }
}
