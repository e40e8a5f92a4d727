/*
 * Fills the free points of the spawn row with obstacles chosen by height and weight. Load collects
 * the definitions of the kinds the level can need, so that later spawns only look them up.
 * TrySpawnObstacle finds the band for the height, rolls a kind for each free point, spawns it and
 * may lock the point for a distance. SpawnDroppedItem uses the same definitions for items left by
 * dying obstacles.
 */
namespace HorizonMiner.Game;

/// <summary>
/// Fills every free spawn point with a weighted pick from the band the ship is in, then locks the point
/// for a random stretch of climb. Also spawns what dying obstacles drop.
/// </summary>
public class SC_ObstacleRandomController : SC_ObstacleController
{
    [NonSerialized] public Dictionary<EObstacle, SC_SO_ObstacleData> ObstacleDataDict = new();
    [NonSerialized] public SC_ObstacleSpawnPoint[] SpawnPoints = Array.Empty<SC_ObstacleSpawnPoint>();

    public override void Load(SC_SO_LevelData currentLevelData, SC_I_RunBlackHole? blackhole, SC_ObstacleManager obstacleManager)
    {
        base.Load(currentLevelData, blackhole, obstacleManager);
        SpawnPoints = obstacleManager.GetSpawnPoints();
        ObstacleDataDict.Clear();
        var profile = SC_AppInstance.Existing;
        if (profile == null || currentLevelData.LevelBands == null) return;
        foreach (var band in currentLevelData.LevelBands)
        {
            if (band.Obstacles == null) continue;
            foreach (var entry in band.Obstacles)
            {
                if (entry.ObstacleType == EObstacle.None) continue;
                var data = profile.GetObstacleDataFromType(entry.ObstacleType);
                if (data == null) continue;
                // A kind listed in several bands is stored once; TryAdd ignores the repeats.
                ObstacleDataDict.TryAdd(entry.ObstacleType, data);
                if (data.ItemsToDrop == null) continue;
                foreach (var item in data.ItemsToDrop)
                {
                    // Drops are followed one level deep. A kind that only a dropped obstacle would
                    // drop must also stand in a band, or SpawnDroppedItem logs an error and spawns
                    // nothing.
                    var dropped = profile.GetObstacleDataFromType(item.ObstacleToDrop);
                    if (dropped != null) ObstacleDataDict.TryAdd(item.ObstacleToDrop, dropped);
                }
            }
        }
    }

    public override void SpawnDroppedItem(EObstacle obstacleType, Vector3 position)
    {
        if (!ObstacleDataDict.TryGetValue(obstacleType, out var data))
        {
            Log.Error("SC_ObstancleRandomController: No definition held for the dropped kind " + obstacleType);
            return;
        }
        SpawnObstacleFromData(data, position, false);
    }

    /// <summary>The obstacle list of the highest band that starts at or below the height, or null.</summary>
    public List<SC_S_ObstacleInBand>? GetObstacleBandsFromHeight(float height)
    {
        var bands = CurrentLevelData?.LevelBands;
        if (bands == null) return null;
        // Relies on bands sorted by rising StartHeight. With starts at 0, 100 and 300, height 250
        // skips the third and takes the second; a height below the first start gives null, and
        // nothing spawns.
        for (int i = bands.Count - 1; i >= 0; i--)
            if (bands[i].StartHeight <= height) return bands[i].Obstacles;
        return null;
    }

    /// <summary>
    /// Chances are relative weights and need not add up to 1, since the roll runs up to their sum.
    /// </summary>
    public EObstacle GetObstacleToSpawn(List<SC_S_ObstacleInBand> obstacleBands) =>
        PickWeighted(obstacleBands, Rng.Range(0f, SumOfChances(obstacleBands)));

    public static float SumOfChances(List<SC_S_ObstacleInBand> obstacleBands)
    {
        float total = 0f;
        for (int i = 0; i < obstacleBands.Count; i++) total += obstacleBands[i].ChanceToSpawn;
        return total;
    }

    /// <summary>The first entry whose running sum of chances reaches r.</summary>
    public static EObstacle PickWeighted(List<SC_S_ObstacleInBand> obstacleBands, float r)
    {
        // With chances 2, 3 and 5 the running sums are 2, 5 and 10, so r = 4 picks the second
        // entry and r = 10 the last. An empty list, or r above the total, ends in None.
        float running = 0f;
        for (int i = 0; i < obstacleBands.Count; i++)
        {
            running += obstacleBands[i].ChanceToSpawn;
            if (running >= r) return obstacleBands[i].ObstacleType;
        }
        Log.Warning("SC_ObstancleRandomController: Unable to get obstacle to spawn");
        return EObstacle.None;
    }

    public void TrySpawnObstacle(float currentHeight, bool shouldSpawnsTimeout)
    {
        var band = GetObstacleBandsFromHeight(currentHeight);
        if (band == null || band.Count == 0 || CurrentLevelData == null) return;
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            var point = SpawnPoints[i];
            if (point == null || point.GetIsOccupied()) continue;
            // Rolled separately for each point, so one call can fill several points with different
            // kinds.
            var kind = GetObstacleToSpawn(band);
            float lockDistance = Rng.Range(CurrentLevelData.MinObstacleSpawnDistanceWait, CurrentLevelData.MaxObstacleSpawnDistanceWait);
            if (kind != EObstacle.None)
            {
                if (ObstacleDataDict.TryGetValue(kind, out var data)) SpawnObstacleFromData(data, point.Transform.Position, false);
                else Log.Error("SC_ObstancleRandomController: No definition held for " + kind);
            }
            // Locked after a None pick too. This is how None entries make gaps: an unlocked point
            // would roll again on the next call.
            if (shouldSpawnsTimeout) point.SetOccupiedDistance(lockDistance);
        }
    }
}
