/*
 * Update runs a cooldown timer and, while the ability is on or previewed, calls Fire each time the
 * timer passes the limit. Fire takes a missile from the pool and starts it at the next spawn point
 * in turn. Init must come first, since it sets the stats, the spawn points and the pool.
 * Activation itself is free, as energy is charged per launch.
 */
namespace HorizonMiner.Game;

/// <summary>Launches pooled missiles on a cooldown while on, paying the reactor per missile.</summary>
public class SC_ShipAbilityMissiles : SC_ShipAbility
{
    public const string NoSpawnPoints = "SC_ShipAbilityMissile: Need to have at least 1 missile spawn point setup";

    public GameObject? MissilePrefab;
    public SC_SO_AbilityMissiles? AbilityMissileData;
    [NonSerialized] public Transform[] MissileSpawnPoints = Array.Empty<Transform>();
    public float MissileDamage;
    public float MissileCooldown;
    public int TargetLayerMask;
    public float CurrentMissileCooldown;
    public bool IsPreviewActive;
    public int CurrentSpawnPointIndex;
    [NonSerialized] public SC_ObjectPool? MissileObjectPool;

    public override void Init(SC_SO_Ability abilityData, SC_ShipController? shipController, SC_SO_ShipData? shipData)
    {
        ShipController = shipController;
        AbilityMissileData = abilityData as SC_SO_AbilityMissiles;
        var points = shipController?.GetMissileSpawnPoints();
        // Without a ship the ability's own transform is the single spawn point; a ship that
        // returns none gives an empty array, which Fire reports as an error.
        MissileSpawnPoints = shipController != null ? points ?? Array.Empty<Transform>() : new[] { Transform };
        MissileDamage = abilityData.GetStat(EAbilityStat.MissileDamage).StatValue;
        MissileCooldown = abilityData.GetStat(EAbilityStat.MissileCooldown).StatValue;
        TargetLayerMask = AbilityMissileData?.LayersToCollideWith ?? 0;
        // Init can run again, so the old pool's objects are destroyed before the reference to them
        // is replaced.
        MissileObjectPool?.DestroyAllObjectsInPool();
        // A lifetime of 5 s with a cooldown of 2 s gives 2.5, cut to 2 missiles; a cooldown of 0
        // gives 1.
        MissileObjectPool = MissilePrefab != null ? new SC_ObjectPool(MissilePrefab, null, PoolSize(AbilityMissileData?.TimeTillDeath ?? 0f, MissileCooldown)) : null;
        if (MissilePrefab == null) Log.Error("SC_ShipAbilityMissiles: No missile template set");
        // Starting with a full timer lets the first launch happen without waiting out a cooldown.
        CurrentMissileCooldown = MissileCooldown;
    }

    /// <summary>Enough missiles for one lifetime at the launch rate, at least one.</summary>
    public static int PoolSize(float timeTillDeath, float cooldown) =>
        (int)MathF.Max(cooldown > 0f ? timeTillDeath / cooldown : 1f, 1f);

    public override void Activate(bool IsTest)
    {
        IsAbilityActive = true;
        CurrentSpawnPointIndex = 0;
        IsTesting = IsTest;
    }

    public override void Deactivate() => IsAbilityActive = false;

    protected override void Update()
    {
        // The timer also runs while the ability is off, so switching off and on again cannot
        // shorten the wait between launches.
        CurrentMissileCooldown += Time.DeltaTime;
        if (!(IsAbilityActive || IsPreviewing) || CurrentMissileCooldown <= MissileCooldown) return;
        // A test launch has no reactor to pay; a preview never pays.
        bool paid = IsPreviewing || IsTesting || SC_AbilityEnergy.Pay(ShipController, AbilityMissileData?.EnergyActivationStat.StatValue ?? 0f);
        if (paid) Fire();
        // The timer restarts even when the payment fails, so the next attempt comes a full
        // cooldown later and not on the next frame.
        CurrentMissileCooldown = 0f;
    }

    public void Fire()
    {
        if (MissileSpawnPoints.Length == 0)
        {
            Log.Error(NoSpawnPoints);
            return;
        }
        if (MissileObjectPool == null || AbilityMissileData == null) return;
        var missile = MissileObjectPool.GetNextObject().GetComponent<SC_Missile>();
        if (missile != null)
            missile.Init(MissileSpawnPoints[CurrentSpawnPointIndex], MissileDamage, AbilityMissileData, TargetLayerMask, IsPreviewActive);
        // The modulo wraps the index round: three points are used as 0, 1, 2, 0.
        CurrentSpawnPointIndex = (CurrentSpawnPointIndex + 1) % MissileSpawnPoints.Length;
    }

    public override void Preview(bool playAudio)
    {
        // IsPreviewing makes Update launch, while IsPreviewActive is the value handed to each
        // missile, so the two are set and cleared together.
        IsPreviewActive = true;
        IsPreviewing = true;
    }

    public override void UnPreview()
    {
        IsPreviewActive = false;
        IsPreviewing = false;
    }

    protected override void OnDestroy() => MissileObjectPool?.DestroyAllObjectsInPool();
}
