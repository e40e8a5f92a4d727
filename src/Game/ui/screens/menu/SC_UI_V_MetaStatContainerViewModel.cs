/*
 * Builds one row view model for each statistic in a ship's or level's definition and passes
 * refreshes and destruction on to the rows. The Init methods add to the list without clearing it,
 * so a second call would put its rows after the first ones.
 */
namespace HorizonMiner.Game;

/// <summary>The statistic rows of one carousel item, in the order of its definition.</summary>
public class SC_UI_V_MetaStatContainerViewModel : SC_UI_V_ViewModel
{
    public List<SC_UI_V_MetaStatViewModel> StatViewModels = new();

    public void InitShip(SC_SO_ShipData ship, bool isHanger)
    {
        foreach (var item in ship.MetaStats)
        {
            // The ship and the hangar flag are set before Init, because Init ends with a refresh
            // that reads them.
            var row = new SC_UI_V_MetaShipStatViewModel { ShipData = ship, IsHanger = isHanger };
            row.Init(item.StatName, item.StatPosition, item.RepresentingShipStats);
            StatViewModels.Add(row);
        }
    }

    public void InitLevel(SC_SO_LevelData level)
    {
        foreach (var item in level.MetaStats)
        {
            var row = new SC_UI_V_MetaLevelStatViewModel { LevelData = level };
            row.Init(item.StatName, item.StatPosition, item.RepresentingShipStats);
            StatViewModels.Add(row);
        }
    }

    public void RefreshData()
    {
        for (int i = 0; i < StatViewModels.Count; i++) StatViewModels[i].RefreshData();
    }

    public List<SC_UI_V_MetaStatViewModel> GetStatViewModels() => StatViewModels;

    public override void OnDestroy()
    {
        for (int i = 0; i < StatViewModels.Count; i++) StatViewModels[i].OnDestroy();
    }
}
