namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>
/// A game save as a first start makes it: the defaults, then what every new game owns by the game's own
/// rule over the shipped catalogue (the always-available ships and skins, each ship's first ability).
/// Prepared saves start from it, so they hold nothing a real player could not have.
/// </summary>
internal static class NewGameSave
{
    public static SC_GameSaveFile Make()
    {
        var save = new SC_GameSaveFile();
        save.SetDefaultValues();
        var catalogue = GameCatalogue.LoadShipped() ?? throw new InvalidOperationException("the shipped catalogue did not load");
        new SC_PlayerEconomy(new Shipped(catalogue), () => save.PlayerProfile, _ => { }).SetupNewSave();
        return save;
    }

    private sealed class Shipped(GameCatalogue c) : SC_I_EconomyCatalogue
    {
        public List<SC_SO_ShipData> Ships => c.Ships;
        public List<SC_SO_LevelData> Levels => c.Levels;
        public SC_SO_LevelData? TutorialLevel => c.TutorialLevel;
        public SC_SO_UpgradeData? BaseUpgradeData => c.BaseUpgradeData;
        public bool UseDebugLevelView => false;
        public int MinLevelsPerDifficultToDisplay => c.MinLevelsPerDifficultToDisplay;
        public int MaxLevelsPerDifficultToDisplay => c.MaxLevelsPerDifficultToDisplay;
        public float MinShipHealthPercentToContinue => c.MinShipHealthPercentToContinue;
    }
}
