/*
 * Builds the world that the obstacle tests run in and offers the steps they share. The constructor
 * fills the catalogue, creates the asset manager, camera and black hole, and leaves Manager unset
 * until a test passes a level from Level to LoadManager, which runs the manager's load routine to
 * its end. Spawn is the other route: it makes one obstacle from its template without a manager.
 * DropRecorder and SlidingShip take the place of a controller and a ship, and keep what reaches
 * them in lists that a test can read afterwards.
 */
using HorizonMiner.Content.Templates;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay.Obstacles;

/// <summary>Stands in for a controller: records drops instead of spawning them.</summary>
public sealed class DropRecorder : SC_ObstacleController
{
    /// <summary>
    /// Kinds are kept in the order they were dropped; the position is not recorded.
    /// </summary>
    public readonly List<EObstacle> Drops = new();
    public override void SpawnDroppedItem(EObstacle obstacleType, Vector3 position) => Drops.Add(obstacleType);
}

/// <summary>A kinematic box tagged as the ship that slides along at a constant speed and records hits.</summary>
public sealed class SlidingShip : Behaviour, SC_I_Damageable
{
    public Vector3 Velocity;
    public readonly List<(float Amount, string Tag)> Hits = new();
    public void TakeDamage(float amount, Vector3 point, string tag) => Hits.Add((amount, tag));

    /// <summary>
    /// The tag is a parameter so that a test can also send in a box that is not tagged as the
    /// player.
    /// </summary>
    public static SlidingShip Create(Vector3 position, Vector3 velocity, string tag = "Player")
    {
        var go = new GameObject("Ship");
        go.Tag = tag;
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var s = go.AddComponent<SlidingShip>();
        s.Velocity = velocity;
        return s;
    }

    /// <summary>
    /// Moves through the rigidbody rather than the transform, by velocity times the fixed step: 10
    /// units per second at a step of 0.02 s gives 0.2 units.
    /// </summary>
    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        body.MovePosition(body.Position + Velocity * Time.FixedDeltaTime);
    }
}

/// <summary>
/// A bare world with the shipped obstacle definitions in the catalogue, the shipped templates, an asset
/// manager, a camera looking at the origin, and the game scene's obstacle set-up with a constant pull.
/// </summary>
public abstract class ObstacleFixture : GameFixture
{
    protected SC_AssetManager Assets = null!;
    protected SC_AppInstance Profile = null!;
    protected SC_ObstacleManager Manager = null!;
    protected FakeBlackHole BlackHole = null!;
    protected Camera MainCamera = null!;

    protected ObstacleFixture()
    {
        // Comes first because the objects below are created without naming a world. The templates
        // are likewise registered before Definition loads anything by key.
        World.MakeCurrent();
        SC_GameSaveFile.Instance.SetDefaultValues();
        ObstacleTemplates.Register(World);
        Assets = new GameObject("Assets").AddComponent<SC_AssetManager>();
        Profile = new GameObject("Profile").AddComponent<SC_AppInstance>();
        foreach (var kind in ObstacleTemplates.Kinds) Profile.Obstacles.Add(Definition(kind));
        var cam = new GameObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -30f);
        MainCamera = cam.AddComponent<Camera>();
        MainCamera.FieldOfView = 55f;
        BlackHole = new GameObject("BlackHole").AddComponent<FakeBlackHole>();
        BlackHole.Force = 0f;
    }

    /// <summary>
    /// The key is the data prefix followed by the enum member's name. Reading Result blocks until
    /// the load is done, so callers get the definition at once.
    /// </summary>
    protected static SC_SO_ObstacleData Definition(EObstacle kind) =>
        (SC_SO_ObstacleData)AssetLoader.Current.LoadNow<SC_SO_Data>(ObstacleTemplates.DataPrefix + kind).Result!;

    /// <summary>A level whose bands each hold the given kinds with equal chances.</summary>
    protected static SC_SO_LevelData Level(float spawnHeight, float step, params (float Start, EObstacle[] Kinds)[] bands)
    {
        // The shortest and longest distance waits are both 10, which removes the random part: a
        // served spawn point stays locked for exactly 10 units of travel. The player offset puts
        // the row 30 above the ship, so the top of the initial layers is spawnHeight + 30.
        var level = new SC_SO_LevelData
        {
            ID = "level_test",
            ShipSpawnHeight = spawnHeight,
            InitialObstacleSpawnStep = step,
            SpawnPointPlayerOffset = new Vector3(0f, 30f, 0f),
            YKillPlayerOffset = new Vector3(0f, -30f, 0f),
            InitialPoolSizePerObstacle = 3,
            MinObstacleSpawnDistanceWait = 10f,
            MaxObstacleSpawnDistanceWait = 10f,
            GapBetweenPatternRows = 3f,
            MothershipHeight = 500f,
        };
        level.LevelBands = bands.Select(b => new SC_S_LevelBand
        {
            StartHeight = b.Start,
            Obstacles = b.Kinds.Select(k => new SC_S_ObstacleInBand { ObstacleType = k, ChanceToSpawn = 1f }).ToList(),
        }).ToList();
        return level;
    }

    /// <summary>
    /// Must run before a test touches Manager. It steps the host until the load routine has
    /// finished, 600 steps at most, and on a timeout fails with the logged errors as its message.
    /// </summary>
    protected void LoadManager(SC_SO_LevelData level)
    {
        Manager = ObstacleManagerBuilder.Build(new GameObject(SC_M_GameManager.ObstacleManagerRoot));
        var done = false;
        World.StartRoutine(Run(Manager.Load(level, BlackHole), () => done = true));
        Assert.True(Host.StepUntil(() => done, 600), string.Join("\n", LogSink.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// Yielding the inner routine runs it to its end before the callback fires, which is how
    /// LoadManager learns that loading is over.
    /// </summary>
    private static IEnumerator Run(IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so asking again after a change shows the pools as they
    /// are then.
    /// </summary>
    protected IEnumerable<SC_Obstacle> ActiveObstacles() =>
        Manager.ObstacleObjectPoolDict.Values.SelectMany(p => p.Pool).Where(o => o.ActiveSelf).Select(o => o.GetComponent<SC_Obstacle>()!);

    /// <summary>One obstacle of the kind from its template, placed and initialised with the controller.</summary>
    protected SC_Obstacle Spawn(EObstacle kind, Vector3 position, SC_ObstacleController? controller, bool inTutorial = false, SC_SO_ObstacleData? data = null)
    {
        var template = AssetLoader.Current.LoadNow<GameObject>(ObstacleTemplates.KeyPrefix + kind).Result!;
        var go = GameObject.Instantiate(template, position, Quaternion.Identity, null);
        var obstacle = go.GetComponent<SC_Obstacle>()!;
        // Without explicit data the shipped definition is used. LoadSync hands over the texture
        // and voxel handles before Initialise puts the obstacle to use.
        data ??= Definition(kind);
        obstacle.LoadSync(SyncData(data));
        obstacle.Initialise(data, Vector3.Zero, controller, BlackHole, false, inTutorial);
        return obstacle;
    }

    /// <summary>
    /// Keyed by definition ID. xUnit creates a new fixture object for each test, so entries do not
    /// outlive the test that made them.
    /// </summary>
    private readonly Dictionary<string, SC_S_ParticleSystemSyncData> _sync = new();

    /// <summary>
    /// Starts both loads and steps the host until both handles are done, then caches the result. A
    /// second definition with the same ID gets the first one's handles, so a test that alters
    /// particle data needs a new ID.
    /// </summary>
    protected SC_S_ParticleSystemSyncData SyncData(SC_SO_ObstacleData data)
    {
        if (_sync.TryGetValue(data.ID, out var cached)) return cached;
        var sync = new SC_S_ParticleSystemSyncData(data.ParticleData);
        PngTextures.EnsureRegistered();
        sync.IDTextureHandle = Assets.LoadTexture(data.ParticleData.TextureAssRef);
        sync.VoxelDataHandle = Assets.LoadData(data.ParticleData.VoxelDataAssRef);
        var s = sync;
        Assert.True(Host.StepUntil(() => s.IDTextureHandle.AsyncHandle.IsDone && s.VoxelDataHandle.AsyncHandle.IsDone, 100));
        return _sync[data.ID] = sync;
    }
}
