using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// The pooled base of every obstacle: sinks toward the black hole each physics step, spins once per use,
/// deals its contact damage, takes damage and dies with a voxel explosion, a sound and a roll for drops
/// (none when the black hole swallowed it). An obstacle killed off screen just vanishes.
/// </summary>
public class SC_Obstacle : Behaviour, SC_I_Damageable, ICollisionEnterHandler
{
    public const string PlayerTag = "Player";
    public const string BlackHoleTag = "BlackHole";
    public const string TestTag = "test";

    public SC_VoxelParticleSystem? VoxelParticleSystem;
    public GameObject? MeshObject;
    public GameObject? CameraPrefab;
    public float Health;
    [NonSerialized] public SC_SO_ObstacleData? ObstacleData;
    [NonSerialized] public Rigidbody? RigidBody;
    [NonSerialized] public bool IsLoaded;
    [NonSerialized] public bool IsIntialised;
    [NonSerialized] public SC_ObstacleController? ObstacleController;
    [NonSerialized] public SC_I_RunBlackHole? Blackhole;
    [NonSerialized] public bool IsInPattern;
    [NonSerialized] public Renderer? ObstacleRenderer;
    [NonSerialized] public bool IsDying;
    public float ParticleLifetime;
    [NonSerialized] public EParticleAmount CurrentParticleAmount = EParticleAmount.All;
    [NonSerialized] public bool InitialTorqueAdded;
    [NonSerialized] public MeshRenderer? ObstacleMeshRenderer;
    [NonSerialized] public bool InGameTutorial;
    [NonSerialized] public EventInstance? HitEventInstance;
    [NonSerialized] public EventInstance? DestroyedEventInstance;
    [NonSerialized] public GameObject? CameraObject;

    [NonSerialized] private Callback<EParticleAmount>? _onParticles;
    [NonSerialized] private bool _firstEnableDone;
    // When the explosion of a shown death has played out, in game time; NaN while none plays.
    [NonSerialized] private double _deathEndsAt = double.NaN;

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (_firstEnableDone) return;
        _firstEnableDone = true;
        OnFirstEnable();
    }

    /// <summary>Runs once, the first time the object is enabled.</summary>
    protected virtual void OnFirstEnable()
    {
        var graphics = SC_M_GraphicsManager.Existing;
        if (graphics != null) CurrentParticleAmount = graphics.GetParticleAmount();
        _onParticles = OnParticleSettingChanged;
        SC_U_Messenger<EParticleAmount>.AddListener(SC_U_MessengerEvents.PARTICLE_SETTING_CHANGED, _onParticles);
        ObstacleMeshRenderer = MeshObject != null ? MeshObject.GetComponent<MeshRenderer>() : null;
    }

    protected override void OnDisable()
    {
        // Returned to the pool without dying (a resume after an advert): nothing of the last use may linger.
        if (!double.IsNaN(_deathEndsAt))
        {
            _deathEndsAt = double.NaN;
            VoxelParticleSystem?.Stop();
            IsDying = false;
            InitialTorqueAdded = false;
        }
        if (CameraObject.IsAlive()) { GameObject.Destroy(CameraObject!); CameraObject = null; }
    }

    protected override void OnDestroy()
    {
        if (_onParticles != null) SC_U_Messenger<EParticleAmount>.RemoveListener(SC_U_MessengerEvents.PARTICLE_SETTING_CHANGED, _onParticles);
        _onParticles = null;
        HitEventInstance?.Release();
        DestroyedEventInstance?.Release();
        HitEventInstance = DestroyedEventInstance = null;
    }

    public void OnParticleSettingChanged(EParticleAmount amount) => CurrentParticleAmount = amount;

    /// <summary>Builds the voxel effect at once from already loaded data (called once per object).</summary>
    public void LoadSync(SC_S_ParticleSystemSyncData particleData)
    {
        VoxelParticleSystem?.LoadSync(particleData, null);
        ParticleLifetime = particleData.Lifetime;
        IsLoaded = true;
    }

    // ---- use ------------------------------------------------------------------------------------

    public virtual void Initialise(SC_SO_ObstacleData data, Vector3 playerPosition, SC_ObstacleController? obstacleManager,
        SC_I_RunBlackHole? blackhole, bool inPattern, bool inGameTutorial)
    {
        ObstacleData = data;
        ObstacleController = obstacleManager;
        Blackhole = blackhole;
        InGameTutorial = inGameTutorial;
        IsInPattern = inPattern;
        Health = data.Health;
        MeshObject?.SetActive(true);
        IsDying = false;
        IsIntialised = true;
        RigidBody = GetComponent<Rigidbody>();
        ObstacleRenderer = MeshObject != null ? MeshObject.GetComponent<Renderer>() : null;
        if (RigidBody != null)
        {
            // A fresh use starts still: no spin or push left over from the last one.
            RigidBody.Velocity = Vector3.Zero;
            RigidBody.AngularVelocity = Vector3.Zero;
        }
        if (obstacleManager != null)
        {
            HitEventInstance ??= Audio.CreateInstance(data.AudioHitEvent);
            DestroyedEventInstance ??= Audio.CreateInstance(data.AudioDestroyedEvent);
            var p = Transform.Position;
            HitEventInstance.Position = p;
            DestroyedEventInstance.Position = p;
        }
    }

    public virtual void UpdateFixed()
    {
        if (RigidBody == null)
        {
            Log.Error("SC_Obstacle: RigidBody is null, unable to update");
            return;
        }
        if (IsDying || !IsIntialised || ObstacleData == null) return;
        if (!InitialTorqueAdded)
        {
            var min = ObstacleData.MinInitialTorque;
            var max = ObstacleData.MaxInitialTorque;
            RigidBody.AddTorque(new Vector3(Rng.Range(min.X, max.X), Rng.Range(min.Y, max.Y), Rng.Range(min.Z, max.Z)), ForceMode.Impulse);
            InitialTorqueAdded = true;
        }
        if (Blackhole != null) UpdatePosition();
    }

    /// <summary>Sinks with the black hole's pull at the obstacle's height.</summary>
    public virtual void UpdatePosition()
    {
        if (RigidBody == null || Blackhole == null) return;
        var p = RigidBody.Position;
        p.Y -= SinkPerStep(p.Y);
        RigidBody.MovePosition(p);
    }

    protected float SinkPerStep(float height) => Blackhole != null ? Blackhole.GetForceForHeight(height) * Time.FixedDeltaTime : 0f;

    // ---- contact and damage ---------------------------------------------------------------------

    public virtual void OnCollisionEnter(Collision collision)
    {
        // A dying obstacle is already gone for the player: it deals nothing more.
        if (IsDying || !IsIntialised || ObstacleData == null) return;
        var target = FindDamageable(collision.GameObject);
        if (target == null || ReferenceEquals(target, this)) return;
        float amount = ContactDamageFor(collision.GameObject.Tag);
        target.TakeDamage(amount, collision.FirstContact.Point, GameObject.Tag);
    }

    /// <summary>The contact damage dealt to an object of the tag; the ship takes half during the tutorial run.</summary>
    public float ContactDamageFor(string otherTag)
    {
        float amount = ObstacleData?.DamageOnHit ?? 0f;
        if (InGameTutorial && otherTag == PlayerTag) amount *= 0.5f;
        return amount;
    }

    protected static SC_I_Damageable? FindDamageable(GameObject go)
    {
        var d = go.GetComponent<SC_I_Damageable>();
        if (d != null) return d;
        var rb = go.GetComponentInParent<Rigidbody>();
        return rb != null ? rb.GetComponent<SC_I_Damageable>() : null;
    }

    void SC_I_Damageable.TakeDamage(float amount, Vector3 point, string tag) => TakeDamage(amount, point, tag);

    public virtual void TakeDamage(float amount, Vector3 point, string tag)
    {
        Health -= amount;
        if (Health > 0f)
        {
            if (HitEventInstance != null)
            {
                HitEventInstance.AttachTo(Transform);
                HitEventInstance.Start();
            }
            return;
        }
        Health = 0f;
        if (IsDying) return;
        if (ObstacleRenderer != null && ObstacleRenderer.IsVisible)
        {
            StartDeath(point, tag == BlackHoleTag, CurrentParticleAmount);
            return;
        }
        // Off screen: vanish without a show.
        IsDying = true;
        ObstacleController?.OnObstacleDeath(this);
        GameObject.SetActive(false);
    }

    public void TestCollision(Vector3 point, float damage, bool isBlackHole) =>
        TakeDamage(damage, point, isBlackHole ? BlackHoleTag : TestTag);

    // ---- death ----------------------------------------------------------------------------------

    protected void StartDeath(Vector3 collisionPoint, bool isBlackHole, EParticleAmount particleAmount)
    {
        // Marked at once so a second hit in the same step cannot start another death.
        IsDying = true;
        MeshObject?.SetActive(false);
        if (RigidBody != null) RigidBody.AngularVelocity = Vector3.Zero;
        InitialTorqueAdded = false;
        if (!isBlackHole) TryDropObstacle();
        if (DestroyedEventInstance != null)
        {
            DestroyedEventInstance.AttachTo(Transform);
            DestroyedEventInstance.Start();
        }
        if (particleAmount == EParticleAmount.All && VoxelParticleSystem != null)
        {
            // The obstacle stays out until its explosion has played; LateUpdate ends it (a timestamp rather
            // than a routine, so a death allocates nothing).
            VoxelParticleSystem.PlayExplosion(collisionPoint, !isBlackHole);
            _deathEndsAt = Time.TimeAsDouble + ParticleLifetime;
            return;
        }
        EndDeath();
    }

    /// <summary>Ends a shown death on the first frame whose game time has reached the end of its explosion.</summary>
    protected override void LateUpdate()
    {
        if (double.IsNaN(_deathEndsAt) || Time.TimeAsDouble < _deathEndsAt) return;
        // The death is over: going back to the pool now is a normal return, not an interrupted one.
        _deathEndsAt = double.NaN;
        VoxelParticleSystem?.Stop();
        EndDeath();
    }

    private void EndDeath()
    {
        ObstacleController?.OnObstacleDeath(this);
        GameObject.SetActive(false);
        OnObstacleDeath();
    }

    /// <summary>Rolls the drop list in order; a successful item flagged to stop ends the walk.</summary>
    public void TryDropObstacle()
    {
        if (ObstacleData == null || ObstacleData.ItemsToDrop == null || ObstacleData.ItemsToDrop.Length == 0 || ObstacleController == null) return;
        var items = ObstacleData.ItemsToDrop;
        var position = Transform.Position;
        for (int i = 0; i < items.Length; i++)
        {
            float r = Rng.Range(0f, 1f);
            if (r > items[i].DropChance) continue;
            ObstacleController.SpawnDroppedItem(items[i].ObstacleToDrop, position);
            if (items[i].IfSuccessfulDontDropOthers) break;
        }
    }

    public virtual void OnObstacleDeath()
    {
        if (CameraObject.IsAlive()) GameObject.Destroy(CameraObject!);
        CameraObject = null;
    }

    // ---- reads ----------------------------------------------------------------------------------

    public bool GetIsLoaded() => IsLoaded;
    public bool IsVisible() => ObstacleMeshRenderer != null && ObstacleMeshRenderer.IsVisible;
    public EObstacle GetObstacleType() => ObstacleData?.ObstacleType ?? EObstacle.None;

    // ---- tutorial highlight ---------------------------------------------------------------------

    public void ActivateCamera()
    {
        if (CameraPrefab == null)
        {
            Log.Error("SC_Obstacle: Trying to activate a camera on an obstacle without a camera prefab defined");
            return;
        }
        CameraObject = GameObject.Instantiate(CameraPrefab, Transform, false);
        StartRoutine(ActivateCameraDelayed());
    }

    public IEnumerator ActivateCameraDelayed()
    {
        yield return null;
        if (!CameraObject.IsAlive()) yield break;
        var camera = CameraObject!.GetComponentInChildren<SC_BaseCamera>(true);
        var vcam = camera?.GetVirtualCamera();
        if (camera == null || vcam == null) yield break;
        vcam.Follow = Transform;
        vcam.Transform.Rotation = Quaternion.Identity;
        yield return new WaitForSecondsRealtime(0.1f);
        if (camera.IsAlive()) camera.Activate(null, null);
    }
}
