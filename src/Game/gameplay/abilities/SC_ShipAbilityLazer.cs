/*
 * Init resolves the spawn point, the stats and two sounds, Activate pays and switches the beam on,
 * and Update runs UpdateBeam each frame before charging the drain. UpdateBeam aims, casts a ray,
 * fits the line to it, moves the sparks and deals the damage; with auto-aim it takes its target
 * from FindTargetPosition, which filters by IsInsideCone. Whether the sparks are playing also
 * records whether the beam was touching something, and the hit sound starts and stops on that.
 * Preview shows the line and plays the sound without any ray, so it does no damage.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// A beam cast upward from the ship's lazer point each frame that damages what it hits per second of
/// contact; with auto-aim it turns toward the nearest target inside its aiming cone.
/// </summary>
public class SC_ShipAbilityLazer : SC_ShipAbility
{
    public const string EndLazerParameter = "EndLazer";

    public LineRenderer? LazerLineRenderer;
    public ParticleSystem? SparksParticleSystem;
    public string LazerEventName = SC_U_AudioEvents.Global.Lazer;
    public string LazerHitEventName = SC_U_AudioEvents.Global.LazerHit;
    public bool IsLazerActive;
    public Transform? LazerSpawnPoint;
    public SC_SO_AbilityLazer? AbilityLazerData;
    [NonSerialized] public EventInstance? LazerEventInstance;
    [NonSerialized] public EventInstance? LazerEventHitInstance;
    public bool HasCreatedAudioEvent;
    public float LazerDistance;
    public float LazerDamagePerSecond;
    public bool IsAutoAim;
    public float LazerAimDegrees;

    /// <summary>
    /// Reused by each target search to avoid allocating. A search sees at most 64 colliders, and
    /// entries beyond the returned count are left over from earlier searches.
    /// </summary>
    [NonSerialized] private readonly Collider[] _overlaps = new Collider[64];

    public override void Init(SC_SO_Ability abilityData, SC_ShipController? shipController, SC_SO_ShipData? shipData)
    {
        ShipController = shipController;
        AbilityLazerData = abilityData as SC_SO_AbilityLazer;
        // With no ship the ability's own transform serves as the lazer point, and the next line
        // then leaves its position unchanged.
        LazerSpawnPoint = shipController?.GetLaszerSpawnPoint() ?? Transform;
        // This copies a local position, so the ability lands on the lazer point only if both are
        // placed relative to the same parent frame.
        Transform.LocalPosition = LazerSpawnPoint == Transform ? Transform.LocalPosition : LazerSpawnPoint.LocalPosition;
        if (LazerLineRenderer != null) LazerLineRenderer.Enabled = false;
        IsLazerActive = false;
        LazerDistance = abilityData.GetStat(EAbilityStat.LazerDistance).StatValue;
        LazerDamagePerSecond = abilityData.GetStat(EAbilityStat.LazerDamagePerSecond).StatValue;
        IsAutoAim = AbilityLazerData?.IsAutoAiming ?? false;
        // The cone angle is read only for auto-aim, the one mode in which UpdateBeam looks for a
        // target.
        if (IsAutoAim) LazerAimDegrees = abilityData.GetStat(EAbilityStat.LazerAimDegrees).StatValue;
        CreateAudio();
    }

    private void CreateAudio()
    {
        LazerEventInstance = Audio.CreateInstance(LazerEventName);
        if (LazerEventInstance.IsValid) LazerEventInstance.AttachTo(Transform.Parent ?? Transform);
        LazerEventHitInstance = Audio.CreateInstance(LazerHitEventName);
        if (LazerEventHitInstance.IsValid) LazerEventHitInstance.AttachTo(SparksParticleSystem != null ? SparksParticleSystem.Transform : Transform);
        HasCreatedAudioEvent = true;
    }

    public override void Activate(bool IsTest)
    {
        if (!IsTest && !SC_AbilityEnergy.Pay(ShipController, AbilityLazerData?.EnergyActivationStat.StatValue ?? 0f)) return;
        IsTesting = IsTest;
        IsAbilityActive = true;
        if (!HasCreatedAudioEvent) CreateAudio();
        if (LazerEventInstance is { IsValid: true })
        {
            // Deactivate and UnPreview leave this parameter at 1, so it is set back to 0 before
            // the same instance plays again.
            LazerEventInstance.SetParameter(EndLazerParameter, 0f);
            if (!IsTest) LazerEventInstance.AttachTo(SC_AbilityEnergy.SoundAnchor(ShipController, Transform));
            LazerEventInstance.Start();
        }
        if (LazerLineRenderer != null) LazerLineRenderer.Enabled = true;
        IsLazerActive = true;
    }

    protected override void Update()
    {
        if (!IsLazerActive || Time.DeltaTime == 0f) return;
        // The beam acts before the drain is charged, so the frame whose payment fails still deals
        // its damage and the beam goes off afterwards. A test runs the beam but skips the drain.
        UpdateBeam(Time.DeltaTime);
        if (IsTesting) return;
        float drain = (AbilityLazerData?.EnergyDrainPerSecondStat.StatValue ?? 0f) * Time.DeltaTime;
        if (!SC_AbilityEnergy.Pay(ShipController, drain)) Deactivate();
    }

    public void UpdateBeam(float dt)
    {
        var point = LazerSpawnPoint ?? Transform;
        // The line is laid along its own Z axis starting at zero, so turning its transform is what
        // aims it.
        LazerLineRenderer?.SetPosition(0, Vector3.Zero);

        var target = IsAutoAim ? FindTargetPosition() : Vector3.Zero;
        // The zero vector means no target, and the beam then goes back to its unrotated direction
        // instead of keeping the last aim.
        if (target == Vector3.Zero)
        {
            point.LocalRotation = Quaternion.Identity;
            if (LazerLineRenderer != null) LazerLineRenderer.Transform.LocalRotation = Quaternion.Identity;
        }
        else
        {
            // The ray follows the point's forward axis while the visible beam follows the line's
            // transform, so both must turn to the same target or the damage would not match the
            // picture.
            point.LookAt(target);
            if (LazerLineRenderer != null) LazerLineRenderer.Transform.LookAt(target);
        }

        int mask = AbilityLazerData?.LayersToCollideWith ?? Physics.AllLayers;
        if (!Physics.Raycast(point.Position, point.Forward, out var hit, LazerDistance, mask))
        {
            // Checking IsPlaying limits the stop calls to the frame in which contact ends.
            if (SparksParticleSystem != null && SparksParticleSystem.IsPlaying)
            {
                SparksParticleSystem.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
                LazerEventHitInstance?.Stop(StopMode.AllowFadeOut);
            }
            // With nothing hit, the line is drawn to its full range.
            LazerLineRenderer?.SetPosition(1, new Vector3(0f, 0f, LazerDistance));
            return;
        }

        // The beam starts at the lazer point (the ability sits there) and ends where the ray stops.
        float localZ = point.InverseTransformPoint(hit.Point).Z;
        // Only the depth along the beam is used: a hit 7 units ahead of an unscaled lazer point
        // gives a Z of 7, so the line stops at the impact.
        LazerLineRenderer?.SetPosition(1, new Vector3(0f, 0f, localZ));
        if (SparksParticleSystem != null)
        {
            // Sound and sparks start on the first frame of contact; later frames only move the
            // sparks to the new hit point.
            if (!SparksParticleSystem.IsPlaying)
            {
                if (LazerEventHitInstance is { IsValid: true })
                {
                    LazerEventHitInstance.AttachTo(SC_AbilityEnergy.SoundAnchor(ShipController, Transform));
                    LazerEventHitInstance.Start();
                }
                SparksParticleSystem.Play();
            }
            SparksParticleSystem.Transform.Position = hit.Point;
        }
        // The search goes up through the parents, so a collider on a child object still finds its
        // damageable. A hit without one blocks the beam but takes no damage.
        var damageable = hit.Collider.GameObject.GetComponentInParent<SC_I_Damageable>();
        // At 50 damage per second, a 0.02 s frame deals 1, which keeps the total per second
        // independent of the frame rate.
        damageable?.TakeDamage(LazerDamagePerSecond * dt, hit.Point, Tag);
    }

    /// <summary>The nearest collider inside the aiming cone around world up, or the zero vector when there is none.</summary>
    public Vector3 FindTargetPosition()
    {
        var origin = (LazerSpawnPoint ?? Transform).Position;
        int mask = AbilityLazerData?.LayersToCollideWith ?? Physics.AllLayers;
        // The sphere is centred on the ability, but the cone is measured from the lazer point, so
        // IsInsideCone checks the distance again from there.
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, LazerDistance, _overlaps, mask);
        float best = float.MaxValue;
        var found = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var p = _overlaps[i].Transform.Position;
            // The collider's transform position is tested, not its surface, so a large collider
            // that reaches into the cone is passed over when its own position lies outside.
            if (!IsInsideCone(origin, p, LazerDistance, LazerAimDegrees)) continue;
            float d = Vector3.Distance(origin, p);
            // The comparison is strict, so of two equally near targets the first one found is
            // kept.
            if (d < best) { best = d; found = p; }
        }
        return found;
    }

    /// <summary>
    /// Measures the angle between world up and the direction to the position, so degrees is the
    /// half-width of the cone. From the origin, (3, 4, 0) has length 5 and an angle of acos(0.8),
    /// about 36.9: inside a limit of 40, outside one of 30. A position exactly at the distance or
    /// the angle limit counts as outside.
    /// </summary>
    public static bool IsInsideCone(Vector3 origin, Vector3 position, float distance, float degrees)
    {
        var to = position - origin;
        float len = to.Length();
        if (len >= distance) return false;
        // A position on the origin has no direction; accepting it here also avoids a division by
        // zero.
        if (len == 0f) return true;
        // Rounding can push the ratio slightly past 1, where Acos would return NaN, hence the
        // clamp.
        float angle = MathF.Acos(Math.Clamp(to.Y / len, -1f, 1f)) * MathUtil.Rad2Deg;
        return angle < degrees;
    }

    public override void Deactivate()
    {
        IsAbilityActive = false;
        LazerEventInstance?.SetParameter(EndLazerParameter, 1f);
        if (LazerLineRenderer != null) LazerLineRenderer.Enabled = false;
        IsLazerActive = false;
        // Deactivation can come in the middle of a contact, and UpdateBeam no longer runs after
        // it, so the sparks and the hit sound must be ended here.
        if (SparksParticleSystem != null && SparksParticleSystem.IsPlaying)
        {
            SparksParticleSystem.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            LazerEventHitInstance?.Stop(StopMode.AllowFadeOut);
        }
    }

    public bool GetIsActive() => IsLazerActive;

    public override void Preview(bool playAudio)
    {
        IsPreviewing = true;
        if (LazerLineRenderer != null)
        {
            LazerLineRenderer.Enabled = true;
            LazerLineRenderer.SetPosition(0, Vector3.Zero);
            LazerLineRenderer.SetPosition(1, new Vector3(0f, 0f, LazerDistance));
        }
        if (!HasCreatedAudioEvent) CreateAudio();
        if (LazerEventInstance is { IsValid: true })
        {
            LazerEventInstance.SetParameter(EndLazerParameter, 0f);
            LazerEventInstance.Start();
        }
    }

    public override void UnPreview()
    {
        IsPreviewing = false;
        if (LazerLineRenderer != null) LazerLineRenderer.Enabled = false;
        LazerEventInstance?.SetParameter(EndLazerParameter, 1f);
    }

    protected override void OnDestroy()
    {
        LazerEventInstance?.Release();
        LazerEventHitInstance?.Release();
    }
}
