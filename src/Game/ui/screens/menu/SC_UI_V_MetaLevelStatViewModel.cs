/*
 * Fills a level's statistic row with the average of its statistics' base values, and leaves the
 * shown value as it is when there is no level or no statistic to average.
 */
using System.Globalization;

namespace HorizonMiner.Game;

/// <summary>A level's statistic row: its base value, never upgradable.</summary>
public class SC_UI_V_MetaLevelStatViewModel : SC_UI_V_MetaStatViewModel
{
    public SC_SO_LevelData? LevelData;

    public override void RefreshData()
    {
        UpgradeVisibility = false;
        if (LevelData == null || CurrentStats.Count == 0) return;
        float sum = 0;
        for (int i = 0; i < CurrentStats.Count; i++) sum += SC_UIHelpers.GetBaseLevelStatForUI(LevelData, CurrentStats[i]);
        StatValue = (sum / CurrentStats.Count).ToString(CultureInfo.CurrentCulture);
    }
}
