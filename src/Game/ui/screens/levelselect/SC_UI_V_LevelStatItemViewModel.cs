using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// One row of a level's statistics or of an asteroid's composition: name, value and icon. A resource
/// row shows its icon and its share as a percentage; a statistic row shows the level's value, or for
/// the hazards the count of patterns that certainly come and, when some only may, how many at most.
/// </summary>
public class SC_UI_V_LevelStatItemViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData LevelStatNameTextInternal;
    private SC_S_LocTextData LevelStatValueTextInternal;
    private Sprite? LevelStatIconInternal;
    private bool LevelStatVisibilityInternal;

    public SC_S_LocTextData LevelStatNameText { get => LevelStatNameTextInternal; set => SetValue(ref LevelStatNameTextInternal, value, nameof(LevelStatNameText)); }
    public SC_S_LocTextData LevelStatValueText { get => LevelStatValueTextInternal; set => SetValue(ref LevelStatValueTextInternal, value, nameof(LevelStatValueText)); }
    public Sprite? LevelStatIcon { get => LevelStatIconInternal; set => SetValue(ref LevelStatIconInternal, value, nameof(LevelStatIcon)); }
    public bool LevelStatVisibility { get => LevelStatVisibilityInternal; set => SetValue(ref LevelStatVisibilityInternal, value, nameof(LevelStatVisibility)); }

    /// <summary>A resource row: its name, its share of the asteroid as a percentage, its icon.</summary>
    public void Init(SC_S_MiningResourceOnAsteroid resource) => Init(resource.ResourceType, resource.PercentAvailability);

    public void Init(EMiningResource resourceType, float percentAvailability)
    {
        LevelStatNameText = SC_UIHelpers.GetResourceTextFromEnum(resourceType);
        LevelStatValueText = new SC_S_LocTextData("Global", "Global_PercentFormatter", percentAvailability * 100f);
        LevelStatIcon = SC_UIHelpers.GetResourceSprite(resourceType);
        LevelStatVisibility = true;
    }

    /// <summary>A statistic row of a level.</summary>
    public void Init(SC_S_MetaStatItem statData, SC_SO_LevelData level)
    {
        LevelStatNameText = new SC_S_LocTextData(statData.StatName);
        var stats = statData.RepresentingShipStats;
        LevelStatValueText = stats.Count > 0 && stats[0] == EStat.Hazards ? GetHazardStatValue(level) : GetStatLocData(stats, level);
        LevelStatVisibility = false;
    }

    /// <summary>"n" when every pattern certainly spawns, else "certain - certain + possible".</summary>
    public static SC_S_LocTextData GetHazardStatValue(SC_SO_LevelData level)
    {
        int certain = 0, possible = 0;
        foreach (var pattern in level.ObstaclePatterns)
        {
            if (pattern.ChanceToSpawn >= 1f) certain++;
            else possible++;
        }
        return possible == 0
            ? new SC_S_LocTextData("Meta", "Stat_Level_GenericFormatter", certain)
            : new SC_S_LocTextData("Global", "Global_XToY", certain, certain + possible);
    }

    public static SC_S_LocTextData GetStatLocData(List<EStat> stats, SC_SO_LevelData level) =>
        new("Meta", "Stat_Level_GenericFormatter", GetStatValue(stats, level));

    /// <summary>The average display value of the listed level statistics.</summary>
    public static float GetStatValue(List<EStat> stats, SC_SO_LevelData level)
    {
        if (stats.Count == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < stats.Count; i++) sum += SC_UIHelpers.GetBaseLevelStatForUI(level, stats[i]);
        return sum / stats.Count;
    }
}
