using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>A localised text: a string-table entry and the arguments it is formatted with.</summary>
public struct SC_S_LocTextData
{
    public LocalizedString LocString;
    /// <summary>Absent (null) when made from a localised string alone.</summary>
    public List<object>? Arguments;

    public SC_S_LocTextData(string tableName, string keyName, params object[] arguments)
    {
        LocString = new LocalizedString(tableName, keyName);
        Arguments = new List<object>(arguments ?? Array.Empty<object>());
    }

    public SC_S_LocTextData(LocalizedString locString)
    {
        LocString = locString;
        Arguments = null;
    }
}

/// <summary>One band of the HUD's mining-efficiency widget.</summary>
public struct SC_S_EfficiencyBand
{
    public float Height;
    public float YPos;

    public SC_S_EfficiencyBand(float height, float yPos)
    {
        Height = height;
        YPos = yPos;
    }
}

/// <summary>A statistic row of the front end: a name and the ship statistics shown together.</summary>
public struct SC_S_MetaStatItem
{
    public LocalizedString StatName;
    public EStatPosition StatPosition;
    public List<EStat> RepresentingShipStats = new();

    public SC_S_MetaStatItem() { StatName = new LocalizedString(); }
}

/// <summary>Voxel break-apart settings of a ship, asteroid or obstacle.</summary>
public struct SC_S_ParticleSystemData
{
    public AssetReference VoxelDataAssRef = new();
    public AssetReference TextureAssRef = new();
    public float Lifetime;
    public float ExplosionSpeedModifier;
    public float Scale;
    public Vector3 RotationOffset;

    public SC_S_ParticleSystemData() { }
}

/// <summary>One statistic of an ability.</summary>
public struct SC_S_AbilityStat
{
    public EAbilityStat Stat;
    public EAbilityStatType Type;
    public float StatValue;
    public LocalizedString StatName;
}

public struct SC_S_LevelBand
{
    public float StartHeight;
    public float BlackholeForce;
    public float BlackholeForceFade;
    public Color BandColor;
    public bool UseBandColorForVignette;
    public float VignetteAlphaMin;
    public float VignetteAlphaMax;
    public float VignetteAnimatetime;
    public bool ShouldShowWarningMessageOnIntensityPulse;
    public bool ShouldPlayWarningToneOnIntensityPulse;
    public List<SC_S_ObstacleInBand> Obstacles = new();

    public SC_S_LevelBand() { }
}

public struct SC_S_ObstacleInBand
{
    public EObstacle ObstacleType;
    public float ChanceToSpawn;
}

public struct SC_S_ObstaclePattern
{
    public float Height;
    public float BufferHeight;
    public float ChanceToSpawn;
    public bool ShowHazardIcon;
    public SC_SO_ObstaclePatternData ObstaclePattenData;
}

/// <summary>One mining round of an asteroid: the resources it holds.</summary>
public struct SC_S_MiningResourceRound
{
    public List<SC_S_MiningResourceOnAsteroid> MiningResourceRoundData = new();

    public SC_S_MiningResourceRound() { }
}

public struct SC_S_MiningResourceOnAsteroid
{
    public EMiningResource ResourceType;
    public float PercentAvailability;
}

public struct SC_S_MiningResourceInfo
{
    public EMiningResource ResourceType;
    /// <summary>Credits per unit.</summary>
    public float ResourceToCreditFactor;
    /// <summary>Cargo space per unit.</summary>
    public float ResourceToCargoSpaceFactor;
}

/// <summary>One upgrade tier: its increase as a fraction (0.1 adds 10 %) and its base price.</summary>
public struct SC_S_UpgradeItem
{
    public float PercentIncrease;
    public int Cost;
}

/// <summary>The upgrade tiers of one statistic, tier 0 first.</summary>
public class SC_UpgradeData
{
    public EStat ShipStat;
    public List<SC_S_UpgradeItem> Upgrades = new();
}

public struct SC_S_ObstacleDropItem
{
    public EObstacle ObstacleToDrop;
    public float DropChance;
    public bool IfSuccessfulDontDropOthers;
}

public struct SC_S_FontPackage
{
    public EFont FontType;
    /// <summary>The font file under content/fonts (by file name).</summary>
    public AssetReference FontAsset = new();

    public SC_S_FontPackage() { }
}

/// <summary>One voxel: coordinates 0..255 and a 1-based palette index (1..8).</summary>
public struct SC_S_VoxelData
{
    public byte X;
    public byte Y;
    public byte Z;
    public byte ColourIndex;

    public SC_S_VoxelData(byte x, byte y, byte z, byte colourIndex)
    {
        X = x; Y = y; Z = z; ColourIndex = colourIndex;
    }
}

/// <summary>Voxels that fly apart as one piece.</summary>
public struct SC_S_VoxelDataGroup
{
    public List<SC_S_VoxelData> DataItems = new();
    public Vector3 CentroidPoint;

    public SC_S_VoxelDataGroup() { }
}
