using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>A level: difficulty, price, height bands of the climb, obstacle patterns, mothership and mining settings.</summary>
public class SC_SO_LevelData : SC_SO_Data, IValidatedAsset
{
    /// <summary>Spawn points in the obstacle row; a pattern may not be wider.</summary>
    public const int SpawnRowWidth = 10;

    public ELevelDifficulty LevelDifficulty = ELevelDifficulty.Easy;
    public List<SC_S_MetaStatItem> MetaStats = new();
    public int CostToUnlock;
    public List<SC_S_LevelBand> LevelBands = new();
    public float GapBetweenPatternRows = 1.5f;
    public List<SC_S_ObstaclePattern> ObstaclePatterns = new();
    public int InitialPoolSizePerObstacle = 3;
    public float MinObstacleSpawnDistanceWait;
    public float MaxObstacleSpawnDistanceWait;
    public float InitialObstacleSpawnStep = 6f;
    public Vector3 SpawnPointPlayerOffset = new(0f, 30f, 0f);
    public Vector3 YKillPlayerOffset = new(0f, -30f, 0f);
    public float SpawnPointVelocityXOffset = 1f;
    public float ShipSpawnHeight;
    public float MothershipHeight;
    public bool ShouldMoveToMatchPlayerPath;
    public float DistanceFromPlayerToStopMovingWithPlayerPath;
    public float MothershipHeightOffsetInLocationTracker;
    public float ShipHeightOffsetInLocationTracker;
    public SC_SO_MiningAsteroidData? MiningAsteroidData;
    public float MiningEfficiencyBestSpawnRangeMin;
    public float MiningEfficiencyBestSpawnRangeMax = 1f;
    public float BestMiningEfficiencyArea;
    public float GoodMiningEfficiencyArea;
    public float MiningEfficiencyPercentToLoosePerSecond;
    public float MiningEfficiencyToAddEachSecond;

    /// <summary>What would make the level unplayable (empty bands or rounds, bands not starting at 0, patterns off the spawn row).</summary>
    public virtual void Validate(List<string> problems)
    {
        if (LevelBands == null || LevelBands.Count == 0) problems.Add("has no height bands");
        else
        {
            if (LevelBands[0].StartHeight != 0f) problems.Add($"has a first band starting at {LevelBands[0].StartHeight}, not 0");
            for (int i = 1; i < LevelBands.Count; i++)
                if (LevelBands[i].StartHeight <= LevelBands[i - 1].StartHeight) problems.Add($"has band {i} not above band {i - 1}");
        }
        if (MiningAsteroidData == null) problems.Add("has no mining asteroid");
        else if (MiningAsteroidData.AsteroidResources == null || MiningAsteroidData.AsteroidResources.Count == 0) problems.Add("has a mining asteroid with no rounds");
        if (ObstaclePatterns != null)
        {
            for (int i = 0; i < ObstaclePatterns.Count; i++)
            {
                var data = ObstaclePatterns[i].ObstaclePattenData;
                if (data == null) { problems.Add($"has pattern {i} without pattern data"); continue; }
                var why = data.CheckFits(SpawnRowWidth);
                if (why != null) problems.Add($"has pattern {i} ('{data.Key}') that {why}");
            }
        }
        if (MothershipHeight <= ShipSpawnHeight) problems.Add("has the mothership below the ship's spawn height");
    }
}

/// <summary>A level's mining asteroid: its template, one entry of resources per mining round, and efficiency factors.</summary>
public class SC_SO_MiningAsteroidData : SC_SO_Data
{
    public AssetReference AsteroidPrefabAssRef = new();
    /// <summary>Sprite shown when the 3D preview is unavailable (a texture under content/textures).</summary>
    public AssetReference FallbackAsteroidSprite = new();
    public SC_S_ParticleSystemData AsteroidParticleSystemData = new();
    public List<SC_S_MiningResourceRound> AsteroidResources = new();
    public float NormalEfficiency = 0.5f;
    public float GoodEfficiency = 0.75f;
    public float BestEfficiency = 1f;
    public Vector3 CarouselRotation;
    public string AudioDestroyedEvent = "";
    public string AudioMiningEvent = "";
}

/// <summary>Credit and cargo factors of the mining resources.</summary>
public class SC_SO_MiningResourceData : SC_SO_Data
{
    public List<SC_S_MiningResourceInfo> MiningResourceValues = new();
}

/// <summary>The upgrade tables, one per statistic.</summary>
public class SC_SO_UpgradeData : SC_SO_Data
{
    public List<SC_UpgradeData> Upgrades = new();
}

public class SC_SO_BlackholeData : SC_SO_Data
{
    public float Health;
    public float DamageOnHit;
    public List<SC_S_LevelBand> BlackHoleForceAreas = new();
}
