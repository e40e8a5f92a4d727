namespace HorizonMiner.Game;

/// <summary>
/// The level list of the menu, made once per front-end visit: the levels on offer (only the tutorial's
/// until its run is done), grouped by difficulty. Choosing one puts its footer in place, makes it the
/// run's level and asks the front end for its asteroid's preview.
/// </summary>
public class SC_UI_V_LevelContainerViewModel : SC_UI_V_ViewModel
{
    private bool EasyVisibilityInternal;
    private bool MediumVisibilityInternal;
    private bool HardVisibilityInternal;
    public SC_M_MetaManager? MetaManager;
    public List<SC_UI_V_LevelItemViewModel> levelViewModels;

    public event LevelItemClickedDelegate? LevelItemClickedEvent;

    public bool EasyVisibility { get => EasyVisibilityInternal; set => SetValue(ref EasyVisibilityInternal, value, nameof(EasyVisibility)); }
    public bool MediumVisibility { get => MediumVisibilityInternal; set => SetValue(ref MediumVisibilityInternal, value, nameof(MediumVisibility)); }
    public bool HardVisibility { get => HardVisibilityInternal; set => SetValue(ref HardVisibilityInternal, value, nameof(HardVisibility)); }

    public SC_UI_V_LevelContainerViewModel() => levelViewModels = new List<SC_UI_V_LevelItemViewModel>();

    public void Init(SC_M_MetaManager metaManager)
    {
        MetaManager = metaManager;
        GenerateViewModels();
    }

    private void GenerateViewModels()
    {
        bool easy = false, medium = false, hard = false;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in LevelsOnOffer())
        {
            if (level == null) continue;
            switch (level.LevelDifficulty)
            {
                case ELevelDifficulty.Easy: easy = true; break;
                case ELevelDifficulty.Medium: medium = true; break;
                case ELevelDifficulty.Hard: hard = true; break;
            }
            var item = new SC_UI_V_LevelItemViewModel();
            if (MetaManager != null) item.Init(MetaManager, level);
            // Two asteroids of one list never share a made-up name (a few more draws; the debug view's
            // own names are left as they are).
            for (int draw = 0; draw < 16 && !names.Add(item.LevelNameString); draw++) item.LevelNameString = item.GetLevelName();
            item.LevelItemClickedEvent += OnLevelClicked;
            levelViewModels.Add(item);
        }
        EasyVisibility = easy;
        MediumVisibility = medium;
        HardVisibility = hard;
    }

    /// <summary>The profile's choice once the tutorial's run is done, else the tutorial level alone.</summary>
    private static List<SC_SO_LevelData?> LevelsOnOffer()
    {
        var profile = SC_AppInstance.Existing;
        if (profile == null) return new List<SC_SO_LevelData?>();
        bool tutorialRunDone = SC_GameSaveFile.Instance.GetTutorialData().IsSectionComplete(ETutorialSection.Game);
        if (!tutorialRunDone) return new List<SC_SO_LevelData?> { profile.TutorialLevel };
        var levels = profile.GetLevelsToDisplay();
        if (levels == null)
        {
            Log.Error("SC_UI_V_LevelContainerViewModel: the profile gave no levels to show; showing every level");
            levels = profile.GetLevels();
        }
        return new List<SC_SO_LevelData?>(levels);
    }

    public void OnLevelClicked(SC_UI_V_LevelItemViewModel item)
    {
        var level = item.GetLevelData();
        var footer = item.GetFooterViewModel();
        if (MetaManager != null && footer != null) MetaManager.AddFooterViewModelOverride(footer);
        if (level == null) return;
        MetaManager?.SetActiveLevel(level);
        SC_U_Messenger<string>.Broadcast(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_REQUEST, level.ID);
        LevelItemClickedEvent?.Invoke(item);
    }

    public List<SC_UI_V_LevelItemViewModel> GetAbilityViewModels() => levelViewModels;
}
