/*
 * The first OnEnable starts a coroutine that loads the obstacle's template, then the effect's
 * texture and voxel data, and hands the latter two over through LoadSync. An endless loop then
 * revives the obstacle, waits, hits it and waits out the effect. This object owns all three
 * handles and gives them back in OnDestroy.
 */
namespace HorizonMiner.Game;

/// <summary>
/// Development test: makes one obstacle of a definition and kills it in a loop (optionally as a black-hole
/// death), every two seconds plus the effect's lifetime. Without a controller it neither sinks, sounds nor drops.
/// </summary>
public class SC_ObstacleParticleTest : Behaviour
{
    public const float TestDamage = 1000000f;

    public Transform? CollisionPoint;
    public SC_SO_ObstacleData? ObstacleDataToTest;
    public bool IsBlackHoleCollision;
    public SC_S_AssetHandle<GameObject> ObstacleAssetHandle;
    public SC_S_ParticleSystemSyncData ParticleSystemSyncData;

    [NonSerialized] private bool _started;

    protected override void OnEnable()
    {
        // Guards against a second loop acting on its own obstacle when the object is enabled
        // again.
        if (_started) return;
        _started = true;
        StartRoutine(LoadPlayAndDestory());
    }

    public IEnumerator LoadPlayAndDestory()
    {
        var assets = SC_AssetManager.Instance;
        if (assets == null || ObstacleDataToTest == null)
        {
            Log.Error("SC_ObstacleParticleTest: Needs the asset manager and an obstacle definition to test");
            yield break;
        }
        ObstacleAssetHandle = assets.LoadTemplate(ObstacleDataToTest.PrefabAssRef);
        yield return ObstacleAssetHandle.AsyncHandle;
        var template = ObstacleAssetHandle.Get();
        var obstacle = template == null ? null : GameObject.Instantiate(template, Transform).GetComponentInChildren<SC_Obstacle>(true);
        if (obstacle == null)
        {
            Log.Error("SC_ObstacleParticleTest: " + ObstacleDataToTest.PrefabAssRef + " has no obstacle");
            yield break;
        }
        var particles = ObstacleDataToTest.ParticleData;
        // The constructor copies only the numbers and leaves both handles at default, so they are
        // filled in below.
        ParticleSystemSyncData = new SC_S_ParticleSystemSyncData(particles);
        ParticleSystemSyncData.IDTextureHandle = assets.LoadTexture(particles.TextureAssRef);
        yield return ParticleSystemSyncData.IDTextureHandle.AsyncHandle;
        ParticleSystemSyncData.VoxelDataHandle = assets.LoadData(particles.VoxelDataAssRef);
        yield return ParticleSystemSyncData.VoxelDataHandle.AsyncHandle;
        // Must follow both waits, because LoadSync expects data whose assets are already loaded.
        obstacle.LoadSync(ParticleSystemSyncData);
        while (true)
        {
            // Activated before Initialise in each round, so the obstacle starts active whatever
            // state the last hit left it in.
            obstacle.GameObject.SetActive(true);
            obstacle.Initialise(ObstacleDataToTest, Vector3.Zero, null, null, false, false);
            yield return new WaitForSeconds(2f);
            // Without a CollisionPoint the hit lands at this object's own position.
            obstacle.TestCollision(CollisionPoint != null ? CollisionPoint.Position : Transform.Position, TestDamage, IsBlackHoleCollision);
            // Uses the lifetime copied before the loop, so later edits to the definition do not
            // change this wait.
            yield return new WaitForSeconds(ParticleSystemSyncData.Lifetime);
        }
    }

    protected override void OnDestroy()
    {
        var assets = SC_AssetManager.Existing;
        if (assets == null) return;
        // Each handle is checked on its own, because the routine may have stopped before
        // requesting the later assets.
        if (ObstacleAssetHandle.IsValid()) assets.UnloadTemplate(ObstacleAssetHandle);
        if (ParticleSystemSyncData.IDTextureHandle.IsValid()) assets.UnloadTexture(ParticleSystemSyncData.IDTextureHandle);
        if (ParticleSystemSyncData.VoxelDataHandle.IsValid()) assets.UnloadData(ParticleSystemSyncData.VoxelDataHandle);
    }
}
