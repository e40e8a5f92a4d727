/*
 * Runs one asteroid through its life: loading, being mined, sinking and breaking apart. Load
 * brings in the effect, model and sounds; Initialise then sets the round's resources and clears
 * the launched and dying flags. While mined, MineResources answers the miner, and efficiency
 * messages adjust yield, spray and sound. SetLaunched lets Update sink the asteroid, and contact
 * with the black hole starts PlayDeath, which tells the controller and finally deactivates the
 * object. IsBeingMined, IsLaunched and IsDying decide which of these steps may act.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// The asteroid the ship rests on: rides under the ship while mined, turns a mined amount into resources
/// for the current round and efficiency, drives the mining spray and sound, sinks toward the black hole
/// once the ship has left and breaks apart when it touches it (launching the ship if it has not left).
/// </summary>
public class SC_MiningAsteroid : Behaviour, SC_I_MiningAsteroid, ICollisionEnterHandler
{
    /// <summary>
    /// Set to 0 when mining starts and to 1 when the effects stop.
    /// </summary>
    public const string MiningEndParameter = "MiningEnd";
    public const string MiningStateParameter = "MiningState";

    public Vector3 ShipSpawnOffset;
    public SC_VoxelParticleSystem? VoxelParticleSystem;
    public ParticleSystem? MiningParticleSystem;
    public GameObject? MeshObject;
    public SC_MiningAsteroidController? MiningController;
    [NonSerialized] public Rigidbody? RigidBody;
    public SC_I_RunBlackHole? Blackhole;
    public SC_SO_MiningAsteroidData? MiningAsteroidData;
    public bool IsLaunched;
    public bool IsInitialised;
    public bool IsDying;
    [NonSerialized] public EventInstance? DestroyedEventInstance;
    [NonSerialized] public EventInstance? MiningEventInstance;
    public EParticleAmount CurrentParticleAmount = EParticleAmount.All;
    public int CurrentMiningRound;
    public List<SC_S_MiningResourceOnAsteroid> MiningResources = new();
    public bool IsBeingMined;
    public EMiningEfficiency CurrentMiningEfficiency = EMiningEfficiency.Best;

    [NonSerialized] private readonly SC_U_MessengerListeners _listeners = new();
    // The miner asks every frame: one list, refilled.
    [NonSerialized] private readonly List<SC_S_MinedResource> _mined = new(3);

    protected override void Awake() => RigidBody = GetComponent<Rigidbody>();

    public IEnumerator Load(SC_SO_MiningAsteroidData miningAsteroidData)
    {
        if (VoxelParticleSystem != null) yield return VoxelParticleSystem.Load(miningAsteroidData.AsteroidParticleSystemData, null);
        else Log.Error("SC_MiningAsteroid: The asteroid has no voxel effect");
        MiningAsteroidData = miningAsteroidData;
        yield return ShowModel(miningAsteroidData.AsteroidParticleSystemData);

        DestroyedEventInstance = Audio.CreateInstance(miningAsteroidData.AudioDestroyedEvent);
        // A first position only; PlayDeath attaches the sound to the transform before starting it.
        if (DestroyedEventInstance.IsValid) DestroyedEventInstance.Position = RigidBody != null ? RigidBody.Position : Transform.Position;
        MiningEventInstance = Audio.CreateInstance(miningAsteroidData.AudioMiningEvent);
        if (MiningEventInstance.IsValid) MiningEventInstance.AttachTo(Transform);

        var graphics = SC_M_GraphicsManager.Existing;
        CurrentParticleAmount = graphics != null ? graphics.GetParticleAmount() : EParticleAmount.All;

        // Loading again must not add the handlers a second time.
        if (_listeners.Count == 0)
        {
            _listeners.Add<EParticleAmount>(SC_U_MessengerEvents.PARTICLE_SETTING_CHANGED, OnParticleSettingChanged);
            _listeners.Add<EMiningEfficiency>(SC_U_MessengerEvents.MINING_EFFICIENCY_CHANGED, OnMiningEfficiencyChanged);
        }
        RandomiseRotation();
    }

    /// <summary>
    /// One template serves every level: its rock is the level's voxel model, in the effect's scale and
    /// palette. The level select's preview copy shows it the same way.
    /// </summary>
    public IEnumerator ShowModel(SC_S_ParticleSystemData particles)
    {
        var filter = MeshObject != null ? MeshObject.GetComponentInChildren<MeshFilter>(true) : null;
        // A mesh already in place ends the routine, so a second call neither loads nor rebuilds
        // anything.
        if (filter == null || filter.Mesh != null) yield break;
        var loader = AssetLoader.Current;
        // Both loads are started before either is waited for, so they can overlap.
        var model = loader.LoadAssetAsync<VoxelModel>(particles.VoxelDataAssRef);
        var palette = loader.LoadAssetAsync<object>(particles.TextureAssRef);
        yield return model;
        yield return palette;
        if (model.Result is not { } voxels)
        {
            Log.Warning("SC_MiningAsteroid: No voxel model " + particles.VoxelDataAssRef + " for the rock");
            yield break;
        }
        // A missing or negative scale falls back to 0.1.
        float scale = particles.Scale > 0f ? particles.Scale : 0.1f;
        filter.Mesh = VoxelMeshBuilder.Build(voxels, scale, VoxelMeshBuilder.VoxelCentrePivot(voxels));
        var renderer = filter.GameObject.GetComponent<MeshRenderer>();
        // The palette is optional: without a texture the rock keeps the material it has.
        if (renderer != null && palette.Result is Texture2D texture) renderer.Material.SetTexture(Material.IdTextureProperty, texture);
    }

    public void Initialise(SC_MiningAsteroidController? controller, SC_I_RunBlackHole? blackhole, int miningRound)
    {
        MiningController = controller;
        Blackhole = blackhole;
        IsDying = false;
        IsLaunched = false;
        IsInitialised = true;
        var rounds = MiningAsteroidData?.AsteroidResources;
        int count = rounds?.Count ?? 0;
        // Rounds past the end reuse the last one: with 3 rounds, round 5 gives index 2 and round
        // -1 gives 0. With no rounds the index can be -1, which the next line does not use.
        CurrentMiningRound = miningRound >= count ? count - 1 : Math.Max(0, miningRound);
        MiningResources = count > 0 ? rounds![CurrentMiningRound].MiningResourceRoundData ?? new() : new();
        if (count == 0) Log.Error("SC_MiningAsteroid: The asteroid definition has no mining rounds");
        // Best holds until the first efficiency message arrives.
        CurrentMiningEfficiency = EMiningEfficiency.Best;
    }

    /// <summary>
    /// Shows again what PlayDeath hid and stops its routine, which could otherwise deactivate the
    /// object later. The dying and launched flags are left alone; Initialise clears them.
    /// </summary>
    public void Restart()
    {
        if (MeshObject != null) MeshObject.SetActive(true);
        GameObject.SetActive(true);
        RandomiseRotation();
        StopAllRoutines();
    }

    public void SetPositionWhileMining(Vector3 position) => SetPosition(position + ShipSpawnOffset);

    public void SetPosition(Vector3 position)
    {
        // The body is moved when there is one; Update reads its position from the same place.
        if (RigidBody != null) RigidBody.Position = position;
        else Transform.Position = position;
    }

    /// <summary>
    /// Gives each resource of the round its share: an amount of 10 at efficiency 0.5 and
    /// availability 0.4 yields 2. The returned list is refilled by the next call, so a caller that
    /// wants to keep the values must copy them.
    /// </summary>
    public List<SC_S_MinedResource> MineResources(float amount)
    {
        _mined.Clear();
        float scaled = amount * EfficiencyFactor(CurrentMiningEfficiency);
        for (int i = 0; i < MiningResources.Count; i++)
            _mined.Add(new SC_S_MinedResource(MiningResources[i].ResourceType, scaled * MiningResources[i].PercentAvailability));
        return _mined;
    }

    /// <summary>
    /// None, like missing asteroid data, gives 1 and leaves the mined amount unscaled.
    /// </summary>
    public float EfficiencyFactor(EMiningEfficiency efficiency)
    {
        var data = MiningAsteroidData;
        if (data == null) return 1f;
        return efficiency switch
        {
            EMiningEfficiency.Normal => data.NormalEfficiency,
            EMiningEfficiency.Good => data.GoodEfficiency,
            EMiningEfficiency.Best => data.BestEfficiency,
            _ => 1f,
        };
    }

    public void OnStartMining()
    {
        if (MiningParticleSystem != null) MiningParticleSystem.Play();
        if (MiningEventInstance is { IsValid: true })
        {
            // The last stop left this at 1, so it is put back before the sound starts again.
            MiningEventInstance.SetParameter(MiningEndParameter, 0f);
            MiningEventInstance.Start();
        }
        IsBeingMined = true;
    }

    public void OnMinerDeactivate()
    {
        // Repeated calls do nothing once mining has ended.
        if (!IsBeingMined) return;
        StopMiningEffects();
        IsBeingMined = false;
    }

    public void SetLaunched()
    {
        // On death PlayDeath has already stopped the effects before the launch reaches this
        // method.
        if (!IsDying) StopMiningEffects();
        IsLaunched = true;
    }

    private void StopMiningEffects()
    {
        if (MiningParticleSystem != null) MiningParticleSystem.Stop();
        MiningEventInstance?.SetParameter(MiningEndParameter, 1f);
    }

    public void OnParticleSettingChanged(EParticleAmount changedTo) => CurrentParticleAmount = changedTo;

    public void OnMiningEfficiencyChanged(EMiningEfficiency miningEfficiency)
    {
        CurrentMiningEfficiency = miningEfficiency;
        UpdateMiningAudio();
    }

    /// <summary>Spray rate, spray speed and the sound's "MiningState" for an efficiency; None leaves the spray alone.</summary>
    public static (float Rate, float Speed, float SoundState)? MiningEffectLevel(EMiningEfficiency efficiency) => efficiency switch
    {
        EMiningEfficiency.Normal => (15f, 1f, 0f),
        EMiningEfficiency.Good => (25f, 2f, 1f),
        EMiningEfficiency.Best => (35f, 3f, 2f),
        _ => null,
    };

    /// <summary>
    /// Applies the current efficiency only while the asteroid is mined and neither launched nor
    /// dying. None keeps the last spray values but sends the sound state 0, the same as Normal.
    /// </summary>
    public void UpdateMiningAudio()
    {
        if (!IsBeingMined || IsDying || IsLaunched) return;
        var level = MiningEffectLevel(CurrentMiningEfficiency);
        if (level is { } l && MiningParticleSystem != null)
        {
            MiningParticleSystem.Emission.RateOverTime = l.Rate;
            MiningParticleSystem.Main.StartSpeed = l.Speed;
        }
        MiningEventInstance?.SetParameter(MiningStateParameter, level?.SoundState ?? 0f);
    }

    protected override void Update()
    {
        if (!IsLaunched || IsDying || Blackhole == null) return;
        var p = RigidBody != null ? RigidBody.Position : Transform.Position;
        // The pull is a speed for the current height: at height 10 with a pull of 2, a frame of
        // 0.02 s ends at 9.96.
        p.Y -= Blackhole.GetForceForHeight(p.Y) * Time.DeltaTime;
        SetPosition(p);
    }

    public void OnCollisionEnter(Collision collision)
    {
        // IsDying limits death to one run even if further contacts are reported.
        if (!IsInitialised || IsDying) return;
        if (MiningController == null)
        {
            Log.Error("SC_MiningAsteroid: MininingController is null");
            return;
        }
        if (SC_U_Contact.HasTag(collision, SC_ShipController.BlackHoleTag))
            StartRoutine(PlayDeath(collision.FirstContact.Point, CurrentParticleAmount));
    }

    /// <summary>
    /// Skips the checks in OnCollisionEnter and plays the full explosion whatever the particle
    /// setting is.
    /// </summary>
    public void TestCollision(Vector3 collisionPoint) => StartRoutine(PlayDeath(collisionPoint, EParticleAmount.All));

    /// <summary>
    /// Hides the rock, reports the hit, then plays the sound and explosion. IsDying is set before
    /// the controller is told, because that call can come straight back through LaunchShip into
    /// SetLaunched, which checks it.
    /// </summary>
    public IEnumerator PlayDeath(Vector3 collisionPoint, EParticleAmount particleAmount)
    {
        if (MeshObject != null) MeshObject.SetActive(false);
        if (RigidBody != null) RigidBody.AngularVelocity = Vector3.Zero;
        IsDying = true;
        StopMiningEffects();

        if (MiningController != null) MiningController.OnAsteroidHitBlackHole();

        if (DestroyedEventInstance is { IsValid: true })
        {
            DestroyedEventInstance.AttachTo(Transform);
            DestroyedEventInstance.Start();
        }

        // Only the All setting plays the explosion; the object then stays active for the effect's
        // lifetime. With other settings it is deactivated at once.
        if (particleAmount == EParticleAmount.All && VoxelParticleSystem != null)
        {
            VoxelParticleSystem.PlayExplosion(collisionPoint, false);
            float lifetime = MiningAsteroidData?.AsteroidParticleSystemData.Lifetime ?? 0f;
            yield return new WaitForSeconds(lifetime);
            VoxelParticleSystem.Stop();
        }
        GameObject.SetActive(false);
    }

    private void RandomiseRotation()
    {
        if (MeshObject == null) return;
        // Only the mesh object is turned, by up to 360 degrees on each axis.
        MeshObject.Transform.LocalRotation = MathUtil.Euler(new Vector3(Rng.Range(0f, 360f), Rng.Range(0f, 360f), Rng.Range(0f, 360f)));
    }

    protected override void OnDestroy()
    {
        DestroyedEventInstance?.Release();
        MiningEventInstance?.Release();
        _listeners.RemoveAll();
    }
}
