using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>
/// Keeps the right string tables loaded: "Global" from start-up on, "Meta" in the front end and "Game"
/// during a run, never both of the last two.
/// </summary>
public sealed class SC_M_LocalisationManager : SC_BaseSingleton<SC_M_LocalisationManager>
{
    public const string GlobalTableName = "Global";
    public const string MetaTableName = "Meta";
    public const string GameTableName = "Game";

    [NonSerialized] public List<AsyncOperation<StringTable>> ActiveStringTables = new();
    [NonSerialized] public AsyncOperation<StringTable>? GlobalStringTableHandle;
    [NonSerialized] public AsyncOperation<StringTable>? MetaStringTableHandle;
    [NonSerialized] public AsyncOperation<StringTable>? GameStringTableHandle;

    /// <summary>Start-up: the player's saved language is applied, then "Global" is loaded.</summary>
    public IEnumerator Load()
    {
        SC_ZentoLocaleSelector.Register();
        GlobalStringTableHandle = Localization.Current.GetTableAsync(GlobalTableName);
        yield return GlobalStringTableHandle;
        Log.Info("SC_M_LocalisationManager: String table " + GlobalTableName + " loaded.");
    }

    public IEnumerator LoadLocArea(ELocArea area)
    {
        var package = Localization.Current;
        switch (area)
        {
            case ELocArea.Meta:
                package.ReleaseTable(GameTableName);
                GameStringTableHandle = null;
                MetaStringTableHandle = package.GetTableAsync(MetaTableName);
                yield return MetaStringTableHandle;
                Log.Info("SC_M_LocalisationManager: String table " + MetaTableName + " loaded.");
                break;
            case ELocArea.Game:
                package.ReleaseTable(MetaTableName);
                MetaStringTableHandle = null;
                GameStringTableHandle = package.GetTableAsync(GameTableName);
                yield return GameStringTableHandle;
                Log.Info("SC_M_LocalisationManager: String table " + GameTableName + " loaded.");
                break;
        }
    }
}
