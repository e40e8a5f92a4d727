/*
 * Raises the ship's engine boost after an energy payment, then charges a drain each frame until it
 * is switched off or a payment fails. Init must run first, since it stores the ship, the data and
 * the stat that Activate reads. Activate passes the boost to the ship, or plays TestPlume when
 * there is none, and Deactivate clears both. Previewing only goes through the ship's engines and
 * leaves the boost state alone.
 */
using HorizonMiner.Engine.Particles;

namespace HorizonMiner.Game;

/// <summary>Adds upward speed to the engine while on, and a longer thruster plume.</summary>
public class SC_ShipAbilityBoost : SC_ShipAbility
{
    public bool IsBoostActive;
    public SC_SO_AbilityBoost? AbilityBoostData;
    public SC_S_AbilityStat BoostVerticleStat;
    /// <summary>
    /// Where there is no ship to boost (the ability's test scene), the plume the boost gives a ship's
    /// thruster at full climb is shown on this one instead.
    /// </summary>
    public ParticleSystem? TestPlume;

    public override void Init(SC_SO_Ability abilityData, SC_ShipController? shipController, SC_SO_ShipData? shipData)
    {
        ShipController = shipController;
        AbilityBoostData = abilityData as SC_SO_AbilityBoost;
        BoostVerticleStat = abilityData.GetStat(EAbilityStat.BoostVerticalRate);
    }

    public override void Activate(bool IsTest)
    {
        // Payment comes before any state change, so a refused activation leaves the ability as it
        // was; missing data costs 0.
        if (!IsTest && !SC_AbilityEnergy.Pay(ShipController, AbilityBoostData?.EnergyActivationStat.StatValue ?? 0f)) return;
        IsTesting = IsTest;
        IsAbilityActive = true;
        float additional = AbilityBoostData?.AdditionalThrusterParticleVelocity ?? 0f;
        ShipController?.SetEngineBoostVector(new Vector2(0f, BoostVerticleStat.StatValue), additional);
        if (ShipController == null && TestPlume != null)
        {
            float fullClimb = SC_ShipEngine.GetPercentThrust(Vector2.UnitY, Vector2.One);
            TestPlume.VelocityOverLifetime.Z = SC_ShipEngine.ThrusterParticleVelocity(fullClimb + additional, 0f, SC_ShipEngine.DefaultMaxParticleVelocity);
            TestPlume.Play();
        }
        IsBoostActive = true;
    }

    protected override void Update()
    {
        if (!IsBoostActive || Time.DeltaTime == 0f || IsTesting) return;
        // A drain of 10 per second over a 0.02 s frame asks for 0.2, so the cost over time does
        // not follow the frame rate.
        float drain = (AbilityBoostData?.EnergyDrainPerSecondStat.StatValue ?? 0f) * Time.DeltaTime;
        if (!SC_AbilityEnergy.Pay(ShipController, drain)) Deactivate();
    }

    public override void Deactivate()
    {
        IsAbilityActive = false;
        ShipController?.SetEngineBoostVector(Vector2.Zero, 0f);
        TestPlume?.Stop();
        IsBoostActive = false;
    }

    public override void Preview(bool playAudio)
    {
        IsPreviewing = true;
        ShipController?.PreviewEngines();
    }

    public override void UnPreview()
    {
        // Without this check, an UnPreview with no Preview before it would still reach the
        // engines.
        if (IsPreviewing) ShipController?.UnPreviewEngines();
        IsPreviewing = false;
    }
}
