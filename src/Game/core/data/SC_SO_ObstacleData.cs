using System.Globalization;
using System.Text;
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game;

/// <summary>An obstacle kind: template, spawn positions, sounds, health, damage, spin, voxel effect and drops.</summary>
public class SC_SO_ObstacleData : SC_SO_Data
{
    public EObstacle ObstacleType = EObstacle.None;
    public AssetReference PrefabAssRef = new();
    public EObstacleSpawnPosition SpawnPosition = 0;
    public string AudioHitEvent = "";
    public string AudioDestroyedEvent = "";
    public float Health;
    public float DamageOnHit;
    public Vector3 MinInitialTorque;
    public Vector3 MaxInitialTorque;
    public SC_S_ParticleSystemData ParticleData = new();
    public SC_S_ObstacleDropItem[] ItemsToDrop = Array.Empty<SC_S_ObstacleDropItem>();
}

/// <summary>Asteroids are thrown at the player with a force and an aim offset.</summary>
public class SC_SO_ObstacleAsteroidData : SC_SO_ObstacleData
{
    public float MinAppliedForce;
    public float MaxAppliedForce;
    public float MinYAimOffsetFromPlayer;
    public float MaxYAimOffsetFromPlayer;
}

/// <summary>Pickups boost a statistic (fuel, energy) or give resources (gems).</summary>
public class SC_SO_ObstaclePickupData : SC_SO_ObstacleData
{
    public EStat StatToGiveBoost = EStat.None;
    public float BoostAmount;
    public EMiningResource ResourceType = EMiningResource.Iron;
    public int ResourceAmount;
    public string PickupAudioEvent = "";
}

/// <summary>A grid of obstacles dropped row by row; <see cref="StringData"/> is the authoring text it is made from.</summary>
public class SC_SO_ObstaclePatternData : SC_SO_Data
{
    public List<List<EObstacle>> ObstaclePattern = new();
    public string StringData = "0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n0, 0, 0, 0, 0, 0, 0, 0, 0, 0\n";

    /// <summary>
    /// Authoring: rebuilds <see cref="ObstaclePattern"/> from <see cref="StringData"/>, one row per line,
    /// cells split at commas. Blank lines (such as after a final line break) make no row; a cell that is not
    /// a known kind's number reads as None.
    /// </summary>
    public void GeneratDataFromString()
    {
        ObstaclePattern.Clear();
        foreach (var rawRow in (StringData ?? "").Split('\n'))
        {
            var line = rawRow.Trim();
            if (line.Length == 0) continue;
            var row = new List<EObstacle>();
            foreach (var rawCell in line.Split(','))
            {
                var cell = rawCell.Trim();
                row.Add(int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && Enum.IsDefined(typeof(EObstacle), v)
                    ? (EObstacle)v
                    : EObstacle.None);
            }
            ObstaclePattern.Add(row);
        }
    }

    /// <summary>Authoring: mirrors every row of <see cref="StringData"/> left to right.</summary>
    public void FlipStringData()
    {
        var rows = (StringData ?? "").Split('\n');
        var sb = new StringBuilder();
        for (int r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(',');
            Array.Reverse(cells);
            for (int c = 0; c < cells.Length; c++)
            {
                if (c > 0) sb.Append(", ");
                sb.Append(cells[c].Trim());
            }
            if (r < rows.Length - 1) sb.Append('\n');
        }
        StringData = sb.ToString();
    }

    /// <summary>Why the grid cannot be dropped on a row of <paramref name="spawnPoints"/> points, or null when it can.</summary>
    public string? CheckFits(int spawnPoints)
    {
        if (ObstaclePattern == null || ObstaclePattern.Count == 0) return "has no rows";
        int columns = ObstaclePattern[0]?.Count ?? 0;
        if (columns == 0) return "has an empty first row";
        if (columns > spawnPoints) return $"is {columns} cells wide, wider than the {spawnPoints} spawn points";
        for (int i = 0; i < ObstaclePattern.Count; i++)
            if (ObstaclePattern[i] == null || ObstaclePattern[i].Count < columns) return $"has row {i} shorter than its first row";
        return null;
    }
}

/// <summary>The tutorial run's level, with its launch warning and forced launch heights.</summary>
public class SC_SO_TutorialLevelData : SC_SO_LevelData
{
    public float LaunchWarningHeightPercent = 0.75f;
    public float ForceLaunchHeightPercent = 0.5f;
    public float SecondsToWaitBeforeShowingAbilityTutorial = 3f;
    public float SecondsToWaitBeforeShowingStatsTutorial = 3f;
    public float SecondsToWaitBeforeShowingObstacleTutorial = 3f;
}

/// <summary>Global data of the interface: warning colours, resource and store sprites, fonts.</summary>
public class SC_SO_UIGlobalData : SC_SO_Data
{
    public Color MetaRedWarningColor;
    public Color MetaYellowWarningColor;
    public AssetReference IronSprite = new();
    public AssetReference NickelSprite = new();
    public AssetReference PlatinumSprite = new();
    public List<SC_S_FontPackage> FontPackages = new();
    public AssetReference WatchAnAddSprite = new();
    public AssetReference CreditsSmall = new();
    public AssetReference CreditsMedium = new();
    public AssetReference CreditsLarge = new();
    public AssetReference CreditsMassive = new();

    /// <summary>The font file for a font type, or null when none is given.</summary>
    public AssetReference? GetFont(EFont font)
    {
        foreach (var p in FontPackages)
            if (p.FontType == font) return p.FontAsset;
        return null;
    }
}
