using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// One pooled missile: accelerates straight ahead and explodes on touching a target (or at the end of its
/// life), damaging what it hit and everything damageable within its blast radius.
/// </summary>
public class SC_Missile : Behaviour, ICollisionEnterHandler
{
    public const string EngineEvent = SC_U_AudioEvents.Global.MissileEngine;
    public const string ExplodeEvent = SC_U_AudioEvents.Global.MissileExplode;
    public const float ExplosionSeconds = 2f;

    public Rigidbody? MyRigidBody;
    public MeshRenderer? MissileRenderer;
    public float ExplosionDamageRadius = 2f;
    public ParticleSystem? ThrusterParticleSystem;
    public ParticleSystem[] ExplosionParticleSystems = Array.Empty<ParticleSystem>();
    [NonSerialized] public EventInstance? MissileEngineEventInstance;
    [NonSerialized] public EventInstance? MissileExplodeEventInstance;
    public float MissileDamage;
    public int MissileTargetMask;
    public bool IsInitialised;
    public float CurrentTimeTillDeath;
    public SC_SO_AbilityMissiles? MissileData;
    public bool IsPreviewActive;
    public bool HasExploded;

    [NonSerialized] private readonly Collider[] _blast = new Collider[32];
    // Seconds left of a visible explosion before the missile goes back to its pool (counted each frame).
    [NonSerialized] private float _explosionLeft;

    public void Init(Transform spawnPoint, float missileDamage, SC_SO_AbilityMissiles missleData, int layerMask, bool isPreviewActive)
    {
        MissileDamage = missileDamage;
        MissileData = missleData;
        IsPreviewActive = isPreviewActive;
        MissileTargetMask = layerMask;
        if (MissileEngineEventInstance == null)
        {
            MissileEngineEventInstance = Audio.CreateInstance(EngineEvent);
            MissileExplodeEventInstance = Audio.CreateInstance(ExplodeEvent);
        }
        if (MissileEngineEventInstance.IsValid)
        {
            MissileEngineEventInstance.AttachTo(MyRigidBody != null ? MyRigidBody.Transform : Transform);
            MissileEngineEventInstance.Start();
        }
        if (MyRigidBody != null)
        {
            MyRigidBody.Position = spawnPoint.Position;
            MyRigidBody.Rotation = spawnPoint.Rotation;
            MyRigidBody.Velocity = LaunchVelocity(spawnPoint);
            MyRigidBody.Constraints = RigidbodyConstraints.FreezeRotation | (isPreviewActive ? 0 : RigidbodyConstraints.FreezePositionZ);
        }
        else Transform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
        HasExploded = false;
        _explosionLeft = 0f;
        IsInitialised = true;
        CurrentTimeTillDeath = 0f;
        ThrusterParticleSystem?.Play();
    }

    /// <summary>
    /// The speed of what launched the missile along its path (a climbing ship's), so it pulls ahead from
    /// the start instead of dropping back under the ship before its thrust catches up.
    /// </summary>
    private static Vector3 LaunchVelocity(Transform spawnPoint)
    {
        var launcher = spawnPoint.GetComponentInParent<Rigidbody>();
        if (launcher == null) return Vector3.Zero;
        var forward = spawnPoint.Forward;
        return MathF.Max(0f, Vector3.Dot(launcher.Velocity, forward)) * forward;
    }

    protected override void FixedUpdate()
    {
        if (!IsInitialised) return;
        float dt = Time.FixedDeltaTime;
        MyRigidBody?.AddForce(Transform.Forward * (MissileData?.MissileAccleration ?? 0f), ForceMode.Acceleration);
        CurrentTimeTillDeath += dt;
        if (CurrentTimeTillDeath > (MissileData?.TimeTillDeath ?? 0f) && !HasExploded) Explode();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (HasExploded || !IsInitialised) return;
        if ((MissileTargetMask & (1 << collision.Layer)) == 0) return;
        var point = collision.FirstContact.Point;
        var touched = SC_U_Contact.Damageable(collision);
        if (touched != null)
        {
            touched.TakeDamage(MissileDamage, point, Tag);
            DamageAround(point);
        }
        Explode();
    }

    /// <summary>Everything damageable within the blast radius, on any layer, takes the missile's damage.</summary>
    public int DamageAround(Vector3 contactPoint)
    {
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, ExplosionDamageRadius, _blast, Physics.AllLayers);
        int damaged = 0;
        for (int i = 0; i < count; i++)
        {
            var target = SC_U_Contact.Damageable(_blast[i]);
            if (target == null) continue;
            target.TakeDamage(MissileDamage, contactPoint, Tag);
            damaged++;
        }
        return damaged;
    }

    /// <summary>Stops the missile; a visible one shows its blast for two seconds before returning to the pool.</summary>
    public void Explode()
    {
        HasExploded = true;
        if (MyRigidBody != null) MyRigidBody.Velocity = Vector3.Zero;
        MissileEngineEventInstance?.Stop(StopMode.Immediate);
        ThrusterParticleSystem?.Stop();
        var rendererObject = MissileRenderer != null ? MissileRenderer.GameObject : null;
        IsInitialised = false;
        if (MissileRenderer != null && MissileRenderer.IsVisible)
        {
            if (MissileExplodeEventInstance is { IsValid: true })
            {
                MissileExplodeEventInstance.AttachTo(MyRigidBody != null ? MyRigidBody.Transform : Transform);
                MissileExplodeEventInstance.Start();
            }
            for (int i = 0; i < ExplosionParticleSystems.Length; i++) ExplosionParticleSystems[i]?.Play();
            rendererObject?.SetActive(false);
            _explosionLeft = ExplosionSeconds;
            return;
        }
        GameObject.SetActive(false);
        rendererObject?.SetActive(true);
    }

    // The explosion's wait, counted in game time like the rest of the run.
    protected override void Update()
    {
        if (_explosionLeft <= 0f) return;
        _explosionLeft -= Time.DeltaTime;
        if (_explosionLeft > 0f) return;
        GameObject.SetActive(false);
        if (MissileRenderer != null) MissileRenderer.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        MissileEngineEventInstance?.Stop(StopMode.AllowFadeOut);
        MissileEngineEventInstance?.Release();
        MissileExplodeEventInstance?.Release();
    }
}
