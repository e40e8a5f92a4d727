/*
 * Holds what one entry of the level list needs: its name, footer and details, all built in Init
 * from the level's data. A click is only passed on as an event carrying this item, and the
 * listeners act on it through the getters.
 */
namespace HorizonMiner.Game;

public delegate void LevelItemClickedDelegate(SC_UI_V_LevelItemViewModel item);

/// <summary>
/// One level of the list: its made-up asteroid name (drawn once, so it stays while the menu lives), its
/// footer and its details.
/// </summary>
public class SC_UI_V_LevelItemViewModel : SC_UI_V_ViewModel
{
    private string LevelNameStringInternal = "";
    public SC_SO_LevelData? LevelData;
    public SC_M_MetaManager? MetaManager;
    public SC_UI_V_MetaLevelFooterViewModel? FooterViewModel;
    public SC_UI_V_LevelDetailsViewModel? LevelDetailViewModel;

    public event LevelItemClickedDelegate? LevelItemClickedEvent;

    public string LevelNameString { get => LevelNameStringInternal; set => SetValue(ref LevelNameStringInternal, value, nameof(LevelNameString)); }

    public void Init(SC_M_MetaManager metaManager, SC_SO_LevelData levelData)
    {
        MetaManager = metaManager;
        LevelData = levelData;
        FooterViewModel = new SC_UI_V_MetaLevelFooterViewModel();
        FooterViewModel.Init(metaManager, levelData);
        LevelDetailViewModel = new SC_UI_V_LevelDetailsViewModel();
        LevelDetailViewModel.Init(levelData);
        // Comes after LevelData is set, because the debug view takes the name from it.
        LevelNameString = GetLevelName();
    }

    /// <summary>"AS-" and three digits, or in the debug view the level's own name.</summary>
    public string GetLevelName()
    {
        var profile = SC_AppInstance.Existing;
        if (profile != null && profile.IsUsingDebugLevelView() && LevelData != null)
            return string.IsNullOrEmpty(LevelData.Name) ? LevelData.ID : LevelData.Name;
        // The format pads with zeros, so a draw of 7 gives "AS-007". Each call draws again, so two
        // calls can differ.
        return "AS-" + Rng.Range(0, 1000).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnLevelClicked() => LevelItemClickedEvent?.Invoke(this);

    public SC_SO_LevelData? GetLevelData() => LevelData;
    /// <summary>
    /// An item without data counts as easy, so the list can still place it in a group.
    /// </summary>
    public ELevelDifficulty GetLevelDifficulty() => LevelData?.LevelDifficulty ?? ELevelDifficulty.Easy;
    public SC_UI_V_MetaLevelFooterViewModel? GetFooterViewModel() => FooterViewModel;
    public SC_UI_V_LevelDetailsViewModel? GetDetailsViewModel() => LevelDetailViewModel;
}
