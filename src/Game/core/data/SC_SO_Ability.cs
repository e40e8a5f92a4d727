using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>Base of the five ability kinds: names, icon, price, template and statistics.</summary>
public abstract class SC_SO_Ability : SC_SO_Data
{
    public LocalizedString AbilityName = new();
    public AssetReference AbilityIconAssRef = new();
    public LocalizedString AbilityDescription = new();
    public int CostToBuy;
    public AssetReference AbilityPrefabAssRef = new();
    public List<SC_S_AbilityStat> AbilityStats = new();
    /// <summary>Energy taken when switched on.</summary>
    public SC_S_AbilityStat EnergyActivationStat;
    /// <summary>Energy drained per second while on; Stat None when the ability has no drain.</summary>
    public SC_S_AbilityStat EnergyDrainPerSecondStat;

    /// <summary>The first listed statistic of that kind, or an empty record (None, Value, 0, no name).</summary>
    public SC_S_AbilityStat GetStat(EAbilityStat stat)
    {
        foreach (var s in AbilityStats)
            if (s.Stat == stat) return s;
        return new SC_S_AbilityStat { Stat = EAbilityStat.None, Type = EAbilityStatType.Value, StatValue = 0f, StatName = null! };
    }

    /// <summary>Activation first, then the drain when there is one, then the ability's own statistics.</summary>
    public List<SC_S_AbilityStat> GetAllAbilityStats()
    {
        var list = new List<SC_S_AbilityStat>(AbilityStats.Count + 2) { EnergyActivationStat };
        if (EnergyDrainPerSecondStat.Stat != EAbilityStat.None) list.Add(EnergyDrainPerSecondStat);
        list.AddRange(AbilityStats);
        return list;
    }
}

public class SC_SO_AbilityBoost : SC_SO_Ability
{
    public float AdditionalThrusterParticleVelocity = 5f;
}

public class SC_SO_AbilityShield : SC_SO_Ability
{
    public string ShieldOnAudioEvent = "";
    public string ShieldOffAudioEvent = "";
}

public class SC_SO_AbilityGravShield : SC_SO_Ability
{
    public string ShieldAudioEvent = "";
}

public class SC_SO_AbilityLazer : SC_SO_Ability
{
    /// <summary>Physics layer mask (bit per layer).</summary>
    public int LayersToCollideWith;
    public bool IsAutoAiming;
}

public class SC_SO_AbilityMissiles : SC_SO_Ability
{
    /// <summary>Physics layer mask (bit per layer).</summary>
    public int LayersToCollideWith;
    public float MissileAccleration;
    /// <summary>Seconds.</summary>
    public float TimeTillDeath;
}
