/*
 * Defines the named choices that the definitions and the interface share, each with an explicit
 * number. Those numbers can be data: obstacle patterns are authored as text holding EObstacle
 * numbers, so renumbering a member changes what existing text means.
 */
namespace HorizonMiner.Game;

/// <summary>Statistics of ships, and (SpawnHeight to Hazards) of levels.</summary>
public enum EStat
{
    Health = 0,
    EngineMaxSpeedVertical = 1,
    EngineMaxSpeedHorizontal = 2,
    EngineAcclerationVertical = 3,
    EngineAcclerationHorizontal = 4,
    EngineFuel = 5,
    EngineFuelUse = 6,
    ReactorEnergy = 7,
    ReactorEnergyRechargeRate = 8,
    MiningSpeed = 9,
    DamageDoneOnCollision = 10,
    SpawnHeight = 11,
    MothershipHeight = 12,
    ResourceFactor = 13,
    GravityForce = 14,
    Hazards = 15,
    Cargo = 16,
    /// <summary>
    /// Not zero, so an unset EStat field reads as Health; a field meaning no statistic must be set
    /// to None, as SC_SO_ObstaclePickupData does.
    /// </summary>
    None = 17,
}

public enum EMiningResource
{
    Iron = 0,
    Nickel = 1,
    Platinum = 2,
}

public enum ELevelDifficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
}

public enum EStatPosition
{
    Left = 0,
    Right = 1,
}

public enum EAbilityStat
{
    /// <summary>
    /// Zero, so an ability whose drain record is left unset counts as having no drain in
    /// GetAllAbilityStats.
    /// </summary>
    None = 0,
    EnergyActivationCost = 1,
    EnergyCostPerSecond = 2,
    ShieldSoakage = 3,
    LazerDistance = 4,
    LazerDamagePerSecond = 5,
    BoostVerticalRate = 6,
    BoostHorizontalRate = 7,
    GravShieldScale = 8,
    GravShieldForce = 9,
    LazerAimDegrees = 10,
    MissileCount = 11,
    MissileAimDegrees = 12,
    MissileDamage = 13,
    MissileCooldown = 14,
}

/// <summary>How an ability statistic's value is shown.</summary>
public enum EAbilityStatType
{
    Value = 0,
    PerSecond = 1,
    Percent = 2,
    Increase = 3,
    Degrees = 4,
    Seconds = 5,
}

/// <summary>The obstacle kinds: key of the obstacle catalogue, drop lists, pattern cells and pools.</summary>
public enum EObstacle
{
    /// <summary>
    /// Also the result for pattern cells that are no known number: "3" gives Satellite, while "12"
    /// or "x" gives None.
    /// </summary>
    None = 0,
    DebrisSmall = 1,
    DebrisLarge = 2,
    Satellite = 3,
    AsteroidSmall = 4,
    AsteroidLarge = 5,
    FuelCanister = 6,
    EnergyCanister = 7,
    AsteroidSmallGem = 8,
    AsteroidLargeGem = 9,
    Gem = 10,
    DebrisLargeLazer = 11,
}

/// <summary>
/// Members are bits to be combined, so a new single position needs the next free power of two, 8.
/// </summary>
[Flags]
public enum EObstacleSpawnPosition
{
    Left = 1,
    Middle = 2,
    Right = 4,
    /// <summary>
    /// Left and Right together: 1 + 4 = 5. All adds Middle: 5 + 2 = 7.
    /// </summary>
    Outer = 5,
    All = 7,
}

public enum ETutorialAnchor
{
    TopLeft = 0,
    TopRight = 1,
    BottomRight = 2,
    BottomLeft = 3,
    Center = 4,
}

public enum ETutorialMessageCloseType
{
    WaitForAudio = 0,
    WaitForTime = 1,
    UserTap = 2,
    UserInteraction = 3,
}

public enum EFont
{
    Normal = 0,
    Dyslexia = 1,
}
