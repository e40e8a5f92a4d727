namespace HorizonMiner.Game;

/// <summary>
/// The authored data the economy's rules read: the ship and level catalogues, the upgrade tables and the
/// display and repair thresholds. <see cref="SC_AppInstance"/> offers its editor-set fields through it, read
/// afresh on every call, so content that replaces a list after start-up is seen at once.
/// </summary>
public interface SC_I_EconomyCatalogue
{
    List<SC_SO_ShipData> Ships { get; }
    List<SC_SO_LevelData> Levels { get; }
    SC_SO_LevelData? TutorialLevel { get; }
    SC_SO_UpgradeData? BaseUpgradeData { get; }
    bool UseDebugLevelView { get; }
    int MinLevelsPerDifficultToDisplay { get; }
    int MaxLevelsPerDifficultToDisplay { get; }
    float MinShipHealthPercentToContinue { get; }
}
