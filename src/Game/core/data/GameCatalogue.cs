using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game;

/// <summary>
/// What the editor sets on the client scene's managers: the profile's catalogues and display bounds,
/// the black hole, the interface's global data and the tutorial sections. Shipped as "data/Catalogue".
/// </summary>
public class GameCatalogue : DataAsset
{
    public const string ShippedKey = "data/Catalogue";

    public SC_SO_LevelData? DefaultLevel;
    public List<SC_SO_LevelData> Levels = new();
    public int MinLevelsPerDifficultToDisplay = 1;
    public int MaxLevelsPerDifficultToDisplay = 3;
    public SC_SO_LevelData? TutorialLevel;
    public List<SC_SO_ObstacleData> Obstacles = new();
    public SC_SO_ShipData? DefaultShip;
    public List<SC_SO_ShipData> Ships = new();
    public SC_SO_UpgradeData? BaseUpgradeData;
    public SC_SO_MiningResourceData? MiningResourceValues;
    public float MinShipHealthPercentToContinue = 0.5f;
    public SC_SO_BlackholeData? BlackholeData;
    public SC_SO_UIGlobalData? UIGlobalData;
    /// <summary>The tutorial controllers' table: which section asset each section loads.</summary>
    public List<TutorialSectionEntry> TutorialSections = new();
    /// <summary>Triggers the tutorial manager drops on arrival.</summary>
    public List<SC_S_TutorialTrigger> TutorialTriggersToIgnore = new();

    public struct TutorialSectionEntry
    {
        public ETutorialSection Section;
        public AssetReference TutorialSectionAssRef;
    }

    static GameCatalogue() => SC_DataImporters.EnsureRegistered();

    /// <summary>Sets the profile's catalogues as the editor would on its object.</summary>
    public void ApplyTo(SC_AppInstance app)
    {
        app.DefaultLevel = DefaultLevel;
        app.Levels = new List<SC_SO_LevelData>(Levels);
        app.MinLevelsPerDifficultToDisplay = MinLevelsPerDifficultToDisplay;
        app.MaxLevelsPerDifficultToDisplay = MaxLevelsPerDifficultToDisplay;
        app.TutorialLevel = TutorialLevel;
        app.Obstacles = new List<SC_SO_ObstacleData>(Obstacles);
        app.DefaultShip = DefaultShip;
        app.Ships = new List<SC_SO_ShipData>(Ships);
        app.BaseUpgradeData = BaseUpgradeData;
        app.MiningResourceValues = MiningResourceValues;
        app.MinShipHealthPercentToContinue = MinShipHealthPercentToContinue;
    }

    /// <summary>
    /// Loads the shipped catalogue at once (scene builders set these as an editor would). On a missing or
    /// malformed file the error is logged with the file and key and null is returned; the handle stays held.
    /// </summary>
    public static GameCatalogue? LoadShipped(string key = ShippedKey)
    {
        var trace = World.Current?.App.StartupTrace;
        trace?.Invoke("content: reading the catalogue '" + key + "' and every definition it names");
        var handle = AssetLoader.Current.LoadNow<GameCatalogue>(key);
        trace?.Invoke("content: catalogue read");
        if (handle.Status == AsyncOperationStatus.Succeeded) return handle.Result;
        Log.Error("GameCatalogue: Unable to load the game's content from '" + key + "': " + handle.OperationException?.Message);
        handle.Release();
        return null;
    }
}
