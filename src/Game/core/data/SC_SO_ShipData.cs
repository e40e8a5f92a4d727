/*
 * Holds the data that defines a ship and its skins, plus lookups that let other code address the
 * twelve ship statistics by EStat instead of by field name. Each statistic is a per-ship field set
 * between two constants; GetBaseStat maps an EStat to the field and TryGetStatBounds maps it to
 * the constants. Validate joins the two: it walks ShipStats, fetches value and bounds for each
 * entry and adds a line to the caller's list when the value lies outside. A new ship statistic
 * therefore has to go into both switches and ShipStats together.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>A ship: prices, look, skins, abilities and its twelve base statistics (each with class-wide bounds).</summary>
public class SC_SO_ShipData : SC_SO_Data, IValidatedAsset
{
    public LocalizedString ShipName = new();
    public List<SC_S_MetaStatItem> MetaStats = new();
    public int CostToBuy;
    public bool IsAlwaysAvailable;
    public float CostToRepairPerHealthPoint;
    public bool FreeRepairWithNoWayToContinue;
    public float UpgradeCostModifier;
    public AssetReference ShipTextureIDAssRef = new();
    public AssetReference ShipPrefabAssRef = new();
    public float ShipRoll;
    public float ShipYaw;
    public Vector3 ShipCarouselRotation = Vector3.Zero;
    public Vector3 ShipBobbingOffset = new(0f, 0.05f, 0f);
    public float ShipBobbingTime = 2f;
    /// <summary>
    /// Validate wants at least one entry here and in ShipAbilities. Both start as empty lists, not
    /// null, so a fresh instance is reported instead of failing on Count.
    /// </summary>
    public List<SC_SO_Skin> ShipSkins = new();
    public List<SC_SO_Ability> ShipAbilities = new();
    public Vector3 ShieldScale = Vector3.Zero;
    public SC_S_ParticleSystemData ParticleData = new();

    /// <summary>
    /// The bounds are shared by all ships, while the field between them belongs to one ship.
    /// Validate counts both ends as inside, so the default Health of 100 passes on its lower bound,
    /// while 99 or 301 would be reported.
    /// </summary>
    public const float HealthStatMin = 100f;
    public float Health = 100f;
    public const float HealthStatMax = 300f;

    public const float EngineMaxSpeedVerticalStatMin = 5f;
    public float EngineMaxSpeedVertical = 10f;
    public const float EngineMaxSpeedVerticalStatMax = 20f;

    public const float EngineMaxSpeedHorizontalStatMin = 5f;
    public float EngineMaxSpeedHorizontal = 10f;
    public const float EngineMaxSpeedHorizontalStatMax = 20f;

    public const float EngineAcclerationVerticalStatMin = 0.5f;
    public float EngineAcclerationVertical = 0.5f;
    public const float EngineAcclerationVerticalStatMax = 1.5f;

    public const float EngineAcclerationHorizontalStatMin = 0.5f;
    public float EngineAcclerationHorizontal = 0.5f;
    public const float EngineAcclerationHorizontalStatMax = 1.5f;

    public const float EngineFuelStatMin = 100f;
    public float EngineFuel = 100f;
    public const float EngineFuelStatMax = 300f;

    public const float EngineFuelUseStatMin = 0.5f;
    public float EngineFuelUse = 1f;
    public const float EngineFuelUseStatMax = 2f;

    /// <summary>Fuel is not spent.</summary>
    public bool IgnoreFuelUsage = true;

    public const float ReactorEnergyStatMin = 100f;
    public float ReactorEnergy = 100f;
    public const float ReactorEnergyStatMax = 300f;

    /// <summary>
    /// Looked up as EStat.ReactorEnergyRechargeRate; the names here leave out "Rate".
    /// </summary>
    public const float ReactorEnergyRechargeStatMin = 0.5f;
    public float ReactorEnergyRecharge = 1f;
    public const float ReactorEnergyRechargeStatMax = 2f;

    public const float MiningSpeedStatMin = 10f;
    public float MiningSpeed = 15f;
    public const float MiningSpeedStatMax = 100f;

    public const float DamageDoneOnCollisionStatMin = 10f;
    public float DamageDoneOnCollision = 10f;
    public const float DamageDoneOnCollisionStatMax = 100f;

    /// <summary>
    /// Looked up as EStat.Cargo. An untouched CargoSpace makes Validate report "has Cargo 100
    /// outside 500 to 3000", so each ship has to set its own value.
    /// </summary>
    public const float CargoSpaceStatMin = 500f;
    // Below its own minimum as authored; shipped ships set a value inside the bounds.
    public float CargoSpace = 100f;
    public const float CargoSpaceStatMax = 3000f;

    /// <summary>The base value of a ship statistic (EStat 0 to 10 and Cargo); 0 for level statistics and None.</summary>
    public float GetBaseStat(EStat stat) => stat switch
    {
        EStat.Health => Health,
        EStat.EngineMaxSpeedVertical => EngineMaxSpeedVertical,
        EStat.EngineMaxSpeedHorizontal => EngineMaxSpeedHorizontal,
        EStat.EngineAcclerationVertical => EngineAcclerationVertical,
        EStat.EngineAcclerationHorizontal => EngineAcclerationHorizontal,
        EStat.EngineFuel => EngineFuel,
        EStat.EngineFuelUse => EngineFuelUse,
        EStat.ReactorEnergy => ReactorEnergy,
        EStat.ReactorEnergyRechargeRate => ReactorEnergyRecharge,
        EStat.MiningSpeed => MiningSpeed,
        EStat.DamageDoneOnCollision => DamageDoneOnCollision,
        EStat.Cargo => CargoSpace,
        _ => 0f,
    };

    /// <summary>The class-wide bounds of a ship statistic, or false for level statistics and None.</summary>
    public static bool TryGetStatBounds(EStat stat, out float min, out float max)
    {
        (min, max) = stat switch
        {
            EStat.Health => (HealthStatMin, HealthStatMax),
            EStat.EngineMaxSpeedVertical => (EngineMaxSpeedVerticalStatMin, EngineMaxSpeedVerticalStatMax),
            EStat.EngineMaxSpeedHorizontal => (EngineMaxSpeedHorizontalStatMin, EngineMaxSpeedHorizontalStatMax),
            EStat.EngineAcclerationVertical => (EngineAcclerationVerticalStatMin, EngineAcclerationVerticalStatMax),
            EStat.EngineAcclerationHorizontal => (EngineAcclerationHorizontalStatMin, EngineAcclerationHorizontalStatMax),
            EStat.EngineFuel => (EngineFuelStatMin, EngineFuelStatMax),
            EStat.EngineFuelUse => (EngineFuelUseStatMin, EngineFuelUseStatMax),
            EStat.ReactorEnergy => (ReactorEnergyStatMin, ReactorEnergyStatMax),
            EStat.ReactorEnergyRechargeRate => (ReactorEnergyRechargeStatMin, ReactorEnergyRechargeStatMax),
            EStat.MiningSpeed => (MiningSpeedStatMin, MiningSpeedStatMax),
            EStat.DamageDoneOnCollision => (DamageDoneOnCollisionStatMin, DamageDoneOnCollisionStatMax),
            EStat.Cargo => (CargoSpaceStatMin, CargoSpaceStatMax),
            _ => (0f, 0f),
        };
        // The fallback case yields (0, 0), so a positive maximum is what marks a ship statistic.
        // This works because the twelve maxima are all above zero, the smallest being 1.5; a
        // statistic with a maximum of zero or less would be taken for unknown.
        return max > 0f;
    }

    /// <summary>The ship statistics, in EStat order.</summary>
    public static readonly EStat[] ShipStats =
    {
        EStat.Health, EStat.EngineMaxSpeedVertical, EStat.EngineMaxSpeedHorizontal, EStat.EngineAcclerationVertical,
        EStat.EngineAcclerationHorizontal, EStat.EngineFuel, EStat.EngineFuelUse, EStat.ReactorEnergy,
        EStat.ReactorEnergyRechargeRate, EStat.MiningSpeed, EStat.DamageDoneOnCollision, EStat.Cargo,
    };

    /// <summary>
    /// Collects problems in the caller's list instead of throwing, so one pass reports everything
    /// it finds. A newly constructed ship gives three: no skins, no abilities and a cargo space
    /// below its minimum.
    /// </summary>
    public void Validate(List<string> problems)
    {
        // The count needs its own test because an empty list contains no null. The null! only
        // quiets the nullable check; the search is for real null entries.
        if (ShipSkins.Count == 0 || ShipSkins.Contains(null!)) problems.Add("needs at least one skin and no empty entries");
        if (ShipAbilities.Count == 0 || ShipAbilities.Contains(null!)) problems.Add("needs at least one ability and no empty entries");
        foreach (var stat in ShipStats)
        {
            // The result can be ignored because the entries of ShipStats all have a case in the
            // switch. An entry without one would be compared against 0 to 0.
            TryGetStatBounds(stat, out var min, out var max);
            var v = GetBaseStat(stat);
            if (v < min || v > max) problems.Add($"has {stat} {v} outside {min} to {max}");
        }
    }
}

/// <summary>A ship skin: price and the eight palette colours a voxel's 1-based index selects.</summary>
public class SC_SO_Skin : SC_SO_Data
{
    public LocalizedString SkinName = new();
    public int CostToBuy;
    public bool IsAlwaysAvailable;
    /// <summary>
    /// The number in the name is the voxel's palette index: index 1 picks Colour1 at entry 0 and
    /// index 8 picks Colour8 at entry 7. Changing the order in GetColours would recolour existing
    /// models.
    /// </summary>
    public Color Colour1;
    public Color Colour2;
    public Color Colour3;
    public Color Colour4;
    public Color Colour5;
    public Color Colour6;
    public Color Colour7;
    public Color Colour8;

    /// <summary>The palette in index order (index i uses entry i - 1).</summary>
    public Color[] GetColours() => new[] { Colour1, Colour2, Colour3, Colour4, Colour5, Colour6, Colour7, Colour8 };
}
