/*
 * The first OnEnable starts a coroutine that loads the template, instantiates it and waits for the
 * asteroid's own Load. It then repeats without end: reset, wait, explode, wait for the effect to
 * finish. OnDestroy returns the template handle.
 */
namespace HorizonMiner.Game;

/// <summary>
/// Development test: loads the mining asteroid of one asteroid definition and blows it up in a loop,
/// every two seconds plus the effect's lifetime.
/// </summary>
public class SC_MiningParticleTest : Behaviour
{
    public Transform? CollisionPoint;
    public SC_SO_MiningAsteroidData? MiningDataToTest;
    public SC_S_AssetHandle<GameObject> MiningAssetHandle;

    [NonSerialized] private bool _started;

    protected override void OnEnable()
    {
        // OnEnable can run again when the object is re-enabled; the flag prevents a second endless
        // loop beside the first.
        if (_started) return;
        _started = true;
        StartRoutine(LoadPlayAndDestory());
    }

    public IEnumerator LoadPlayAndDestory()
    {
        var assets = SC_AssetManager.Instance;
        if (assets == null || MiningDataToTest == null)
        {
            Log.Error("SC_MiningParticleTest: Needs the asset manager and an asteroid definition to test");
            yield break;
        }
        MiningAssetHandle = assets.LoadTemplate(MiningDataToTest.AsteroidPrefabAssRef);
        yield return MiningAssetHandle.AsyncHandle;
        var template = MiningAssetHandle.Get();
        // A failed load and a template without the component both end as null, so one error covers
        // them.
        var asteroid = template == null ? null : GameObject.Instantiate(template, Transform).GetComponentInChildren<SC_MiningAsteroid>(true);
        if (asteroid == null)
        {
            Log.Error("SC_MiningParticleTest: " + MiningDataToTest.AsteroidPrefabAssRef + " has no mining asteroid");
            yield break;
        }
        yield return asteroid.Load(MiningDataToTest);
        while (true)
        {
            // Each round resets and initialises the asteroid again, so the next explosion starts
            // from a fresh one.
            asteroid.Restart();
            asteroid.Initialise(null, null, 0);
            yield return new WaitForSeconds(2f);
            asteroid.TestCollision(CollisionPoint != null ? CollisionPoint.Position : Transform.Position);
            // Read from the definition each round, so a changed lifetime takes effect on the next
            // pass.
            yield return new WaitForSeconds(MiningDataToTest.AsteroidParticleSystemData.Lifetime);
        }
    }

    protected override void OnDestroy()
    {
        if (!MiningAssetHandle.IsValid()) return;
        var assets = SC_AssetManager.Existing;
        assets?.UnloadTemplate(MiningAssetHandle);
    }
}
