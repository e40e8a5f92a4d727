/*
 * Works out how much of a hit is absorbed while the shield is up, and keeps it up only while its
 * energy drain can be paid. Init stores the data and hides the bubble, Activate pays and raises
 * it, and Update charges each frame and calls Deactivate when a payment fails. IsShieldActive
 * governs both the drain and the answer of TakeDamage. Preview never sets it, so a shield that is
 * only previewed absorbs nothing.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>A bubble around the ship that takes part or all of each hit while it is up.</summary>
public class SC_ShipAbilityShield : SC_ShipAbility
{
    public BoxCollider? ShieldCollider;
    public MeshRenderer? ShieldMeshRenderer;
    public AudioEmitter? ShieldOnEvent;
    public AudioEmitter? ShieldOffEvent;
    public bool IsShieldActive;
    public SC_SO_AbilityShield? AbilityShieldData;
    public SC_S_AbilityStat ShieldStat;

    public override void Init(SC_SO_Ability abilityData, SC_ShipController? shipController, SC_SO_ShipData? shipData)
    {
        ShipController = shipController;
        AbilityShieldData = abilityData as SC_SO_AbilityShield;
        ShieldStat = abilityData.GetStat(EAbilityStat.ShieldSoakage);
        SetShieldVisible(false);
        IsShieldActive = false;
        if (ShieldMeshRenderer != null) ShieldMeshRenderer.Transform.LocalScale = shipData != null ? shipData.ShieldScale : Vector3.One;
    }

    public override void Activate(bool IsTest)
    {
        if (!IsTest && !SC_AbilityEnergy.Pay(ShipController, AbilityShieldData?.EnergyActivationStat.StatValue ?? 0f)) return;
        // The sound comes after the payment check, so a refused activation is silent.
        PlayEmitter(ShieldOnEvent, AbilityShieldData?.ShieldOnAudioEvent, true);
        IsTesting = IsTest;
        IsAbilityActive = true;
        SetShieldVisible(true);
        IsShieldActive = true;
    }

    protected override void Update()
    {
        if (!IsShieldActive || Time.DeltaTime == 0f || IsTesting) return;
        float drain = (AbilityShieldData?.EnergyDrainPerSecondStat.StatValue ?? 0f) * Time.DeltaTime;
        if (!SC_AbilityEnergy.Pay(ShipController, drain)) Deactivate();
    }

    public override void Deactivate()
    {
        // The off sound belongs to a shield that was up; a repeated Deactivate plays nothing.
        if (IsAbilityActive)
        {
            PlayEmitter(ShieldOffEvent, AbilityShieldData?.ShieldOffAudioEvent, true);
            SetShieldVisible(false);
            IsShieldActive = false;
        }
        IsAbilityActive = false;
    }

    /// <summary>
    /// The empty body means a restart leaves the shield's state as it is.
    /// </summary>
    public override void Restart() { }

    /// <summary>The part of a hit the shield takes: none when down, all of it at a soakage above 1.</summary>
    public override float TakeDamage(float amount)
    {
        if (!IsShieldActive) return 0f;
        float soak = ShieldStat.StatValue;
        // A soakage of 0.4 takes 20 from a hit of 50. At 1.5 the product would be 75, more than
        // the hit itself, so anything above 1 returns just the 50.
        return soak > 1f ? amount : soak * amount;
    }

    public override void Preview(bool playAudio)
    {
        IsPreviewing = true;
        // Only the mesh is switched on; the collider stays as it was, unlike in SetShieldVisible.
        if (ShieldMeshRenderer != null) ShieldMeshRenderer.Enabled = true;
        // The on-sound plays either way; only its event is chosen by playAudio.
        PlayEmitter(ShieldOnEvent, AbilityShieldData?.ShieldOnAudioEvent, playAudio);
    }

    public override void UnPreview()
    {
        if (IsPreviewing && ShieldMeshRenderer != null) ShieldMeshRenderer.Enabled = false;
        IsPreviewing = false;
    }

    private static void PlayEmitter(AudioEmitter? emitter, string? path, bool usePath)
    {
        if (emitter == null) return;
        // When the path is empty or not wanted, the emitter plays whatever event it already holds.
        if (usePath && !string.IsNullOrEmpty(path)) emitter.EventPath = path;
        emitter.Play();
    }

    private void SetShieldVisible(bool on)
    {
        if (ShieldCollider != null) ShieldCollider.Enabled = on;
        if (ShieldMeshRenderer != null) ShieldMeshRenderer.Enabled = on;
    }
}
