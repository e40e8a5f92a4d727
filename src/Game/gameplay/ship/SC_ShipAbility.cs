namespace HorizonMiner.Game;

/// <summary>Base of the ship's active abilities; the kinds override what they do on each call.</summary>
public class SC_ShipAbility : Behaviour
{
    public bool IsAbilityActive;
    public SC_ShipController? ShipController;
    public bool IsPreviewing;
    public bool IsTesting;

    public virtual void Init(SC_SO_Ability abilityData, SC_ShipController? shipController, SC_SO_ShipData? shipData) =>
        ShipController = shipController;

    public virtual void Activate(bool IsTest)
    {
        IsTesting = IsTest;
        IsAbilityActive = true;
    }

    public virtual void Deactivate() => IsAbilityActive = false;

    public virtual void Preview(bool playAudio) => IsPreviewing = true;

    public virtual void UnPreview() => IsPreviewing = false;

    public virtual void Restart() { }

    /// <summary>The part of the damage this ability takes on itself.</summary>
    public virtual float TakeDamage(float amount) => 0f;

    public bool GetIsAbilityActive() => IsAbilityActive;
}
