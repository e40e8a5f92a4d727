/*
 * Trigger callbacks keep a list of the obstacle bodies inside the field, and while the shield is
 * up Update pays the drain and then has Push drive those bodies outward. Init must run before
 * Activate, because it sets the force, the scale and the data. The callbacks do not check whether
 * the shield is up, so bodies already inside are pushed as soon as it starts. Activation and
 * preview share one sound instance, created on first use, which is ended through a parameter and
 * released in OnDestroy.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>A field around the ship that pushes the obstacles inside it away while it is up.</summary>
public class SC_ShipAbilityGravShield : SC_ShipAbility, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string EndShieldParameter = "EndShield";
    public const string ObstacleTag = "Obstacle";

    public MeshRenderer? MyMeshRenderer;
    public SC_SO_AbilityGravShield? AbilityGravShieldData;
    public float GravShieldForce;
    public float GravShieldScale;
    public bool IsShieldActive;
    [NonSerialized] public EventInstance? ShieldEventInstance;
    public bool HasCreatedAudioEvent;
    /// <summary>
    /// Base size from the ship data, kept apart from GravShieldScale because Init multiplies the
    /// two while Preview uses the base alone.
    /// </summary>
    public Vector3 InitialScale = Vector3.Zero;
    [NonSerialized] public List<Rigidbody> RigidbodysToAffect = new();
    [NonSerialized] public List<Rigidbody> RigidbodysToRemove = new();

    public override void Init(SC_SO_Ability abilityData, SC_ShipController? shipController, SC_SO_ShipData? shipData)
    {
        ShipController = shipController;
        AbilityGravShieldData = abilityData as SC_SO_AbilityGravShield;
        GravShieldScale = abilityData.GetStat(EAbilityStat.GravShieldScale).StatValue;
        GravShieldForce = abilityData.GetStat(EAbilityStat.GravShieldForce).StatValue;
        IsShieldActive = false;
        if (MyMeshRenderer != null) MyMeshRenderer.Enabled = false;
        InitialScale = shipData != null ? shipData.ShieldScale : Vector3.One;
        // A base of (2, 2, 1) with a GravShieldScale of 1.5 gives (3, 3, 1); without ship data the
        // base is 1 on each axis.
        Transform.LocalScale = InitialScale * GravShieldScale;
    }

    private void CreateAudio()
    {
        ShieldEventInstance = Audio.CreateInstance(AbilityGravShieldData?.ShieldAudioEvent);
        if (ShieldEventInstance.IsValid) ShieldEventInstance.AttachTo(Transform.Parent ?? Transform);
        HasCreatedAudioEvent = true;
    }

    public override void Activate(bool IsTest)
    {
        if (!IsTest && !SC_AbilityEnergy.Pay(ShipController, AbilityGravShieldData?.EnergyActivationStat.StatValue ?? 0f)) return;
        if (AbilityGravShieldData == null || string.IsNullOrEmpty(AbilityGravShieldData.ShieldAudioEvent)) return;
        IsTesting = IsTest;
        IsAbilityActive = true;
        // A test scene has no ship to carry the sound: it rides on the field itself.
        if (!HasCreatedAudioEvent) CreateAudio();
        IsShieldActive = true;
        if (MyMeshRenderer != null) MyMeshRenderer.Enabled = true;
        if (ShieldEventInstance is { IsValid: true })
        {
            // The last Deactivate or UnPreview left this parameter at 1, so it must return to 0
            // before the reused instance starts again.
            ShieldEventInstance.SetParameter(EndShieldParameter, 0f);
            ShieldEventInstance.AttachTo(SC_AbilityEnergy.SoundAnchor(ShipController, Transform));
            ShieldEventInstance.Start();
        }
    }

    protected override void Update()
    {
        // A frame with no elapsed time neither drains energy nor pushes anything.
        if (!IsShieldActive || Time.DeltaTime == 0f) return;
        if (!IsTesting)
        {
            float drain = (AbilityGravShieldData?.EnergyDrainPerSecondStat.StatValue ?? 0f) * Time.DeltaTime;
            // Returning here means a frame that cannot be paid for gives no push.
            if (!SC_AbilityEnergy.Pay(ShipController, drain)) { Deactivate(); return; }
        }
        Push();
    }

    /// <summary>Pushes every body inside the field straight away from its centre.</summary>
    public void Push()
    {
        var centre = Transform.Position;
        for (int i = 0; i < RigidbodysToAffect.Count; i++)
        {
            var body = RigidbodysToAffect[i];
            // A body can be destroyed while it is inside the field, so each one is checked before
            // its transform is read.
            if (!body.IsAlive()) continue;
            var away = body.Transform.Position - centre;
            // Normalising makes the push equally strong at any distance: an offset of (3, 4, 0)
            // becomes (0.6, 0.8, 0). A body exactly at the centre has no direction, so it keeps
            // the zero vector and gets no force, where normalising would give NaN.
            if (away.LengthSquared() > 0f) away = Vector3.Normalize(away);
            body.AddForce(away * GravShieldForce, ForceMode.Force);
        }
        for (int i = 0; i < RigidbodysToRemove.Count; i++) RigidbodysToAffect.Remove(RigidbodysToRemove[i]);
        RigidbodysToRemove.Clear();
    }

    public void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        // A body with several colliders raises several enter events; the Contains check lists it
        // once, so it is pushed once per frame.
        if (body != null && other.GameObject.CompareTag(ObstacleTag) && !RigidbodysToAffect.Contains(body)) RigidbodysToAffect.Add(body);
    }

    public void OnTriggerExit(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || !RigidbodysToAffect.Contains(body)) return;
        RigidbodysToRemove.Add(body);
        RigidbodysToAffect.Remove(body);
    }

    public override void Deactivate()
    {
        // Only an ability that was activated has its field and sound ended here, so a repeated
        // call, or one during a mere preview, leaves the mesh and the sound alone.
        if (IsAbilityActive)
        {
            ShieldEventInstance?.SetParameter(EndShieldParameter, 1f);
            IsShieldActive = false;
            if (MyMeshRenderer != null) MyMeshRenderer.Enabled = false;
        }
        IsAbilityActive = false;
    }

    public override void Preview(bool playAudio)
    {
        IsPreviewing = true;
        if (!playAudio || AbilityGravShieldData == null || string.IsNullOrEmpty(AbilityGravShieldData.ShieldAudioEvent)) return;
        if (!HasCreatedAudioEvent) CreateAudio();
        Transform.LocalScale = InitialScale;
        if (MyMeshRenderer != null) MyMeshRenderer.Enabled = true;
        if (ShieldEventInstance is { IsValid: true })
        {
            ShieldEventInstance.SetParameter(EndShieldParameter, 0f);
            ShieldEventInstance.Start();
        }
    }

    public override void UnPreview()
    {
        if (IsPreviewing)
        {
            ShieldEventInstance?.SetParameter(EndShieldParameter, 1f);
            if (MyMeshRenderer != null) MyMeshRenderer.Enabled = false;
        }
        IsPreviewing = false;
    }

    protected override void OnDestroy() => ShieldEventInstance?.Release();
}
