/*
 * Loads what a level's obstacles need and then drives their spawning around the ship. Load must
 * finish first: it fills the dictionaries kind by kind, hands the level to both controllers and
 * lays the first rows. Init then supplies the ship and lets Update run, which moves the spawn row
 * and offers each frame to the controllers. They come back through SpawnObstacleFromData for a
 * pooled object, which they place and initialise themselves. HasLaunched, switched by the mining
 * and flying states, holds back new patterns and the tutorial search.
 */
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// Prepares the level's obstacles (one template, pool and voxel-effect data per kind, pre-warmed), carries
/// the spawn row above the ship and the kill volume below it, and asks the pattern controller (while a
/// pattern is due or running) or else the random controller to spawn. After launch it also looks every few
/// seconds for a gem asteroid or debris to point the tutorial's hints at.
/// </summary>
public class SC_ObstacleManager : Behaviour, SC_I_RunObstacleManager
{
    public SC_ObstacleRandomController? RandomController;
    public SC_ObstaclePatternController? PatternController;
    public Transform? SpawnPointContainerTransform;
    public Transform? YKillPointTransform;
    public Transform? BackgroundObstacleContainer;
    public float TutorialObstacleCheckCooldown = 5f;
    public float InitialTutorialObstacleCheckCooldown = 1f;
    [NonSerialized] public SC_ObstacleSpawnPoint[] ObstacleSpawns = Array.Empty<SC_ObstacleSpawnPoint>();
    [NonSerialized] public bool IsInitialised;
    [NonSerialized] public SC_ShipController? ShipController;
    [NonSerialized] public Transform? ShipTransform;
    [NonSerialized] public SC_SO_LevelData? CurrentLevel;
    [NonSerialized] public SC_I_RunBlackHole? BlackHole;
    [NonSerialized] public bool ShouldSpawnObstacles = true;
    [NonSerialized] public float CurrentTutorialObstacleTime;
    [NonSerialized] public bool NeedsToCacheTutorialObstacles;
    [NonSerialized] public bool HasLaunched;
    [NonSerialized] public SC_TutorialSaveData? TutorialSave;
    [NonSerialized] public Dictionary<EObstacle, SC_S_AssetHandle<GameObject>> ObstaclePrefabAssetHandleDict = new();
    [NonSerialized] public Dictionary<EObstacle, SC_ObjectPool> ObstacleObjectPoolDict = new();
    [NonSerialized] public Dictionary<EObstacle, SC_S_ParticleSystemSyncData> ObstacleParticleDataDict = new();
    /// <summary>
    /// Pooled obstacles that may serve as a tutorial hint, each listed once. They stay listed when
    /// they return to the pool, so the check has to test visibility before using one.
    /// </summary>
    [NonSerialized] public List<SC_Obstacle> ObstaclesToCheckForTutorial = new();

    /// <summary>
    /// One buffer shared by all calls of GetSpawnPointsFromFlag; a returned list is overwritten by
    /// the next call.
    /// </summary>
    [NonSerialized] private readonly List<Vector3> _flagPositions = new();

    // ---- load -----------------------------------------------------------------------------------

    public IEnumerator Load(SC_SO_LevelData currentLevel, SC_I_RunBlackHole? blackhole)
    {
        ObstacleSpawns = SpawnPointContainerTransform != null
            ? SpawnPointContainerTransform.GameObject.GetComponentsInChildren<SC_ObstacleSpawnPoint>(true).ToArray()
            : Array.Empty<SC_ObstacleSpawnPoint>();
        if (ObstacleSpawns.Length == 0) Log.Error("SC_ObstacleManager: The spawn point container holds no spawn points");
        CurrentLevel = currentLevel;
        if (currentLevel.LevelBands == null || currentLevel.LevelBands.Count == 0)
            Log.Error("SC_ObstacleManager: Level " + currentLevel.ID + " has no obstacle bands; nothing will spawn");

        var profile = SC_AppInstance.Existing;
        if (profile != null && currentLevel.LevelBands != null)
        {
            foreach (var band in currentLevel.LevelBands)
            {
                if (band.Obstacles == null) continue;
                foreach (var entry in band.Obstacles)
                {
                    if (entry.ObstacleType == EObstacle.None) continue;
                    var data = profile.GetObstacleDataFromType(entry.ObstacleType);
                    if (data == null) continue;
                    // A kind can appear in several bands, and a second load would replace its pool
                    // and handle, so the dictionary is asked first.
                    if (!ObstaclePrefabAssetHandleDict.ContainsKey(data.ObstacleType)) yield return LoadObstacle(data);
                    if (data.ItemsToDrop == null) continue;
                    // Drops appear in mid-run without needing a band entry of their own, so their
                    // pools are prepared here.
                    foreach (var item in data.ItemsToDrop)
                    {
                        var dropped = profile.GetObstacleDataFromType(item.ObstacleToDrop);
                        if (dropped != null && !ObstaclePrefabAssetHandleDict.ContainsKey(dropped.ObstacleType)) yield return LoadObstacle(dropped);
                    }
                }
            }
        }
        if (profile != null && currentLevel.ObstaclePatterns != null)
        {
            foreach (var pattern in currentLevel.ObstaclePatterns)
            {
                var grid = pattern.ObstaclePattenData?.ObstaclePattern;
                if (grid == null) continue;
                foreach (var row in grid)
                {
                    if (row == null) continue;
                    foreach (var cell in row)
                    {
                        // Patterns may use kinds that no band lists; only those still missing are
                        // loaded.
                        if (cell == EObstacle.None || ObstaclePrefabAssetHandleDict.ContainsKey(cell)) continue;
                        var data = profile.GetObstacleDataFromType(cell);
                        if (data == null) { Log.Error("SC_ObstacleManager: Level " + currentLevel.ID + " has a pattern cell of kind " + cell + " without a definition"); continue; }
                        yield return LoadObstacle(data);
                    }
                }
            }
        }

        // The controllers get the level only now, when the pools they draw from exist.
        BlackHole = blackhole;
        RandomController?.Load(currentLevel, blackhole, this);
        PatternController?.Load(currentLevel, blackhole, this);

        // Has to follow the controllers' Load because the rows are spawned through them.
        InitialSpawn();

        if (BackgroundObstacleContainer != null)
        {
            // Only the height is set here; Update later moves the container sideways with the ship
            // and keeps this height.
            var p = BackgroundObstacleContainer.Position;
            BackgroundObstacleContainer.Position = new Vector3(p.X, currentLevel.MothershipHeight, p.Z);
        }

        TutorialSave = SC_GameSaveFile.Instance.GetTutorialData();
        // Hints are looked for only once the main game section is complete and while at least one
        // of the energy and gem triggers is unseen; otherwise no obstacle is collected and Update
        // skips the search.
        NeedsToCacheTutorialObstacles = TutorialSave != null && TutorialSave.IsSectionComplete(ETutorialSection.Game) &&
            (!TutorialSave.NonLinearTutorialTriggersSeen.Contains(SC_U_TutorialTriggers.Event_Game_Energy) ||
             !TutorialSave.NonLinearTutorialTriggersSeen.Contains(SC_U_TutorialTriggers.Event_Game_Gems));
        TutorialObstacleCheckCooldown -= InitialTutorialObstacleCheckCooldown;
    }

    IEnumerator SC_I_RunObstacleManager.Load(SC_SO_LevelData level, SC_I_RunBlackHole? blackHole) => Load(level, blackHole);

    /// <summary>Loads one kind's template, colour texture and voxel model, makes its pool and pre-warms it.</summary>
    public IEnumerator LoadObstacle(SC_SO_ObstacleData obstacleData)
    {
        var kind = obstacleData.ObstacleType;
        var assets = SC_AssetManager.Existing;
        if (assets == null) { Log.Error("SC_ObstacleManager: No asset manager; unable to load " + kind); yield break; }
        var handle = assets.LoadTemplate(obstacleData.PrefabAssRef);
        yield return handle.AsyncHandle;
        // Stored before the template is checked, so a kind that failed is not tried again for its
        // next band or cell, and OnDestroy can still release a valid handle.
        ObstaclePrefabAssetHandleDict[kind] = handle;
        var template = handle.Get();
        if (template == null)
        {
            Log.Error("SC_ObstacleManager: Unable to load the template " + obstacleData.PrefabAssRef.RuntimeKey + " of " + kind);
            yield break;
        }
        ObstacleObjectPoolDict[kind] = new SC_ObjectPool(template, Transform, 0);

        var sync = new SC_S_ParticleSystemSyncData(obstacleData.ParticleData);
        PngTextures.EnsureRegistered();
        sync.IDTextureHandle = assets.LoadTexture(obstacleData.ParticleData.TextureAssRef);
        yield return sync.IDTextureHandle.AsyncHandle;
        sync.VoxelDataHandle = assets.LoadData(obstacleData.ParticleData.VoxelDataAssRef);
        yield return sync.VoxelDataHandle.AsyncHandle;
        // Stored after both loads, so obstacles get complete data, and before the pre-warming
        // below, whose spawns look it up to build their voxel effect.
        ObstacleParticleDataDict[kind] = sync;

        int warm = CurrentLevel?.InitialPoolSizePerObstacle ?? 0;
        // The objects are taken one after another and returned only at the end, so none comes back
        // between two calls. Each call also runs LoadSync on an object not yet loaded, which moves
        // that cost out of play. The controllers are not involved, so these objects are neither
        // initialised nor listed as active.
        for (int i = 0; i < warm; i++) SpawnObstacleFromData(obstacleData);
        ObstacleObjectPoolDict[kind].ReturnAllObjectsToPool();
    }

    // ---- run ------------------------------------------------------------------------------------

    public void Init(SC_ShipController shipController)
    {
        ShipController = shipController;
        // GetPlayerPosition reads this transform, so it is set before spawning is enabled.
        ShipTransform = shipController != null ? shipController.Transform : null;
        IsInitialised = true;
        RandomController?.Init();
        PatternController?.Init();
    }

    public void Restart()
    {
        if (!IsInitialised) return;
        // Cleared before InitialSpawn so that laying the rows cannot start a pattern.
        HasLaunched = false;
        RandomController?.Restart();
        PatternController?.Restart();
        InitialSpawn();
    }

    /// <summary>
    /// Mining does not stop Update: random spawning goes on, and only new patterns and the tutorial
    /// search wait for flight.
    /// </summary>
    public void SetMiningState() => HasLaunched = false;
    public void SetFlyingState() => HasLaunched = true;

    public void OnResumeFromAd()
    {
        // After the objects are back in their pools, the controllers' base clears its active list;
        // otherwise its physics step would go on moving obstacles it no longer holds.
        foreach (var pool in ObstacleObjectPoolDict.Values) pool.ReturnAllObjectsToPool();
        RandomController?.OnResumeFromAd();
        PatternController?.OnResumeFromAd();
    }

    /// <summary>
    /// False stops the whole of Update, so the kill volume, the background and the tutorial timer
    /// stand still as well as the spawning.
    /// </summary>
    public void SetShouldSpawnObstalces(bool value) => ShouldSpawnObstacles = value;
    void SC_I_RunObstacleManager.SetShouldSpawnObstacles(bool value) => SetShouldSpawnObstalces(value);

    /// <summary>Layers from the black hole up to above the ship's start, before any lock is set.</summary>
    public void InitialSpawn()
    {
        // A step of zero or less would break the division below, so it means no starting rows.
        if (CurrentLevel == null || CurrentLevel.InitialObstacleSpawnStep <= 0f) return;
        // The cast drops the remainder: a ship height of 100, an offset of 25 and a step of 10
        // give 12 rows, at heights 0 to 110.
        int n = (int)((CurrentLevel.ShipSpawnHeight + CurrentLevel.SpawnPointPlayerOffset.Y) / CurrentLevel.InitialObstacleSpawnStep);
        for (int i = 0; i < n; i++)
            TrySpawnObstacles(new Vector3(0f, i * CurrentLevel.InitialObstacleSpawnStep, 0f), false, true);
    }

    protected override void Update()
    {
        if (!IsInitialised || !ShouldSpawnObstacles || CurrentLevel == null) return;
        var ship = GetPlayerPosition();
        if (YKillPointTransform != null) YKillPointTransform.Position = ship + CurrentLevel.YKillPlayerOffset;
        TrySpawnObstacles(ship, true, false);
        if (NeedsToCacheTutorialObstacles && HasLaunched)
        {
            // Counts only flying time while hints are outstanding, and starts again from 0 after
            // each check, whether or not it found an obstacle.
            CurrentTutorialObstacleTime += Time.DeltaTime;
            if (TutorialObstacleCheckCooldown <= CurrentTutorialObstacleTime)
            {
                CheckForNonLinearTutorialEvents();
                CurrentTutorialObstacleTime = 0f;
            }
        }
        if (BackgroundObstacleContainer != null)
        {
            var p = BackgroundObstacleContainer.Position;
            BackgroundObstacleContainer.Position = new Vector3(ship.X, p.Y, p.Z);
        }
    }

    public void TrySpawnObstacles(Vector3 position, bool shouldSpawnsTimeOut, bool isInitialSpawn)
    {
        // A running pattern has the frame to itself: neither a new pattern nor a random obstacle
        // is tried until it ends. In each branch the spawn row is moved before the controller is
        // called, so that the points are already at the new height.
        if (PatternController != null && PatternController.IsPatternRunning)
        {
            UpdateSpawnPositions(position, true, isInitialSpawn);
            PatternController.UpdateRunningPattern(position.Y);
            return;
        }
        UpdateSpawnPositions(position, false, isInitialSpawn);
        // A pattern that starts here takes the place of this call's random spawn.
        if (HasLaunched && PatternController != null && PatternController.TrySpawnPattern(position.Y)) return;
        RandomController?.TrySpawnObstacle(position.Y, shouldSpawnsTimeOut);
    }

    public void UpdateSpawnPositions(Vector3 position, bool isPatternRunning, bool isInitialSpawn)
    {
        if (SpawnPointContainerTransform == null || CurrentLevel == null) return;
        var offset = CurrentLevel.SpawnPointPlayerOffset;
        var current = SpawnPointContainerTransform.Position;
        // While a pattern runs the row follows in height only; keeping X and Z stops the ship's
        // steering from shifting the rows of the pattern against each other.
        if (isPatternRunning)
            SpawnPointContainerTransform.Position = new Vector3(current.X, position.Y + (isInitialSpawn ? 0f : offset.Y), current.Z);
        else if (isInitialSpawn)
            SpawnPointContainerTransform.Position = position;
        else
        {
            // The ship's sideways speed in units per second (its body's), not the engine's per-step displacement.
            float drift = ShipController != null ? ShipController.GetEngineXVelocity() : 0f;
            // The row leads the ship in the direction it drifts: at X 10 with no X offset, a
            // factor of 0.5 and a drift of 8, it is centred on X 14.
            SpawnPointContainerTransform.Position = new Vector3(position.X + offset.X + CurrentLevel.SpawnPointVelocityXOffset * drift,
                position.Y + offset.Y, position.Z + offset.Z);
        }
    }

    // ---- pools ----------------------------------------------------------------------------------

    public GameObject? GetObjectFromPool(EObstacle obstacleType)
    {
        if (ObstacleObjectPoolDict.TryGetValue(obstacleType, out var pool)) return pool.GetNextObject();
        Log.Error("SC_ObstacleManager: No pool for " + obstacleType + "; the level data names a kind that was not loaded");
        return null;
    }

    /// <summary>
    /// Takes an object from the pool and makes sure its voxel effect is built, but does not place
    /// or initialise it; the caller must do both. Returns null when the kind has no pool or its
    /// template has no obstacle component.
    /// </summary>
    public SC_Obstacle? SpawnObstacleFromData(SC_SO_ObstacleData data)
    {
        var go = GetObjectFromPool(data.ObstacleType);
        if (go == null) return null;
        var obstacle = go.GetComponent<SC_Obstacle>();
        if (obstacle == null)
        {
            Log.Error("SC_ObstacleManager: The template of " + data.ObstacleType + " has no obstacle component");
            go.SetActive(false);
            return null;
        }
        // The effect belongs to the object and survives pooling, so it is built only on the first
        // use.
        if (!obstacle.GetIsLoaded() && ObstacleParticleDataDict.TryGetValue(data.ObstacleType, out var sync)) obstacle.LoadSync(sync);
        // The pool hands the same object out repeatedly, so it is added only if not yet listed.
        if (NeedsToCacheTutorialObstacles && IsTutorialKind(data.ObstacleType) && !ObstaclesToCheckForTutorial.Contains(obstacle))
            ObstaclesToCheckForTutorial.Add(obstacle);
        return obstacle;
    }

    /// <summary>
    /// Must name the same kinds that CheckForNonLinearTutorialEvents sorts into gems and energy: a
    /// kind added only here is skipped there, and one added only there is never collected.
    /// </summary>
    private static bool IsTutorialKind(EObstacle kind) =>
        kind is EObstacle.DebrisSmall or EObstacle.DebrisLarge or EObstacle.AsteroidSmallGem or EObstacle.AsteroidLargeGem;

    /// <summary>Positions of the points whose class is inside the flag set, in row order; null when none.</summary>
    public List<Vector3>? GetSpawnPointsFromFlag(EObstacleSpawnPosition spawnFlag)
    {
        _flagPositions.Clear();
        for (int i = 0; i < ObstacleSpawns.Length; i++)
        {
            var point = ObstacleSpawns[i];
            if (point == null) continue;
            var p = point.GetSpawnPosition();
            // All bits of the point must be in the set: with a set of binary 011, a point of 010
            // matches, but 100 and 110 do not. A point with no bits matches any set.
            if ((p & spawnFlag) == p) _flagPositions.Add(point.Transform.Position);
        }
        if (_flagPositions.Count > 0) return _flagPositions;
        Log.Error("SC_ObstacleController: Unable to get spawn position for obstacle");
        return null;
    }

    public SC_ObstacleSpawnPoint[] GetSpawnPoints() => ObstacleSpawns;

    /// <summary>
    /// The origin is returned until Init has supplied a ship, which includes the rows laid during
    /// the first Load.
    /// </summary>
    public Vector3 GetPlayerPosition() => ShipTransform != null ? ShipTransform.Position : Vector3.Zero;

    // ---- tutorial highlight ---------------------------------------------------------------------

    public void CheckForNonLinearTutorialEvents()
    {
        if (TutorialSave == null) return;
        bool gems = TutorialSave.NonLinearTutorialTriggersSeen.Contains(SC_U_TutorialTriggers.Event_Game_Gems);
        bool energy = TutorialSave.NonLinearTutorialTriggersSeen.Contains(SC_U_TutorialTriggers.Event_Game_Energy);
        // The seen triggers are read again on every check, so a hint seen since the last one is no
        // longer offered.
        if (gems && energy) return;
        for (int i = 0; i < ObstaclesToCheckForTutorial.Count; i++)
        {
            var obstacle = ObstaclesToCheckForTutorial[i];
            if (obstacle == null || !obstacle.IsAlive()) continue;
            // The kind comes from the data of the obstacle's latest use; one that was only
            // pre-warmed reports None and is passed over.
            var kind = obstacle.GetObstacleType();
            SC_S_TutorialTrigger trigger;
            if (!gems && kind is EObstacle.AsteroidSmallGem or EObstacle.AsteroidLargeGem) trigger = SC_U_TutorialTriggers.Event_Game_Gems;
            else if (!energy && kind is EObstacle.DebrisSmall or EObstacle.DebrisLarge) trigger = SC_U_TutorialTriggers.Event_Game_Energy;
            else continue;
            if (!obstacle.IsVisible() || !IsObstacleInGoodSpotForTutorialEvent(obstacle)) continue;
            SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, trigger, EMessengerMode.DONT_REQUIRE_LISTENER);
            StartRoutine(SetDimmerForObstacleAfterDelay(obstacle, 0.1f));
            // One hint per check: the first suitable obstacle in list order wins, and any other
            // has to wait for a later check.
            return;
        }
    }

    public bool IsObstacleInGoodSpotForTutorialEvent(SC_Obstacle obstacle)
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        return IsInGoodSpot(camera.WorldToViewportPoint(obstacle.Transform.Position));
    }

    /// <summary>Middle half across, from halfway to four fifths up; all bounds excluded.</summary>
    public static bool IsInGoodSpot(Vector3 viewport) =>
        viewport.X > 0.25f && viewport.X < 0.75f && viewport.Y > 0.5f && viewport.Y < 0.8f;

    public IEnumerator SetDimmerForObstacleAfterDelay(SC_Obstacle obstacle, float delay)
    {
        // Waits in real time, so the highlight still comes if the game's time is stopped
        // meanwhile.
        yield return new WaitForSecondsRealtime(delay);
        SetDimmerDataForObstacle(obstacle);
    }

    public void SetDimmerDataForObstacle(SC_Obstacle obstacle)
    {
        // Tested again because the obstacle may have been destroyed during the wait.
        if (!obstacle.IsAlive()) return;
        // Called before the broadcast so the camera object already exists when listeners react; it
        // becomes active only after a frame and a further 0.1 s.
        obstacle.ActivateCamera();
        SC_U_Messenger<GameObject>.Broadcast(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_OBSTACLE, obstacle.GameObject, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    // ---- teardown -------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        var assets = SC_AssetManager.Existing;
        if (assets == null) return;
        // Each kind holds up to three assets, a template, a texture and voxel data, and each needs
        // its own unload call; handles that are not valid are passed over.
        foreach (var handle in ObstaclePrefabAssetHandleDict.Values)
            if (handle.IsValid()) assets.UnloadTemplate(handle);
        foreach (var sync in ObstacleParticleDataDict.Values)
        {
            if (sync.IDTextureHandle.IsValid()) assets.UnloadTexture(sync.IDTextureHandle);
            if (sync.VoxelDataHandle.IsValid()) assets.UnloadData(sync.VoxelDataHandle);
        }
        ObstaclePrefabAssetHandleDict.Clear();
        ObstacleParticleDataDict.Clear();
    }
}
