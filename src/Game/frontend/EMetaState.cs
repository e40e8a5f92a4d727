namespace HorizonMiner.Game;

/// <summary>The front end's main state: which carousel or view is in front.</summary>
public enum EMetaState
{
    None = 0,
    Hanger = 1,
    Shop = 2,
    LevelSelect = 3,
}

/// <summary>The front end's inspect view, independent of the state.</summary>
public enum EMetaSubState
{
    None = 0,
    SkinInspect = 1,
    AbilityInspect = 2,
    LevelInspect = 3,
}

/// <summary>What the front-end manager asks of the menu screen.</summary>
public interface SC_I_MetaMenuScreen : SC_I_AppMenuScreen
{
    void Init();
    void CloseLevelSelect();
    void OpenLevelSelect();
    void SetMetaSubStateMode(EMetaSubState subState);
    void HideUI();
    void OnGameAboutToStart();
    void ShowStore(bool toShow);
    void AddFooterViewModelOverride(SC_UI_V_MetaFooterViewModel viewModel);
    void RemoveFooterViewModelOverride();
}

/// <summary>The tutorial manager's loading of one tutorial section for the front end.</summary>
public interface SC_I_MetaTutorialLoader
{
    IEnumerator LoadTutorialSection(ETutorialSection section);
}

/// <summary>The carousel items of one front-end state, handed to the menu screen.</summary>
public sealed class SC_MetaInitCarouselData
{
    public EMetaState MetaState;
    public List<SC_I_Carousel> CarouselData;

    public SC_MetaInitCarouselData(EMetaState metaState, List<SC_I_Carousel> carouselData)
    {
        MetaState = metaState;
        CarouselData = carouselData;
    }
}

/// <summary>The front end's carousel set-up as the menu screen picks it up from the profile.</summary>
public sealed class SC_MetaInitData
{
    public SC_M_MetaManager MetaManager;
    public List<SC_MetaInitCarouselData> CarouselData;

    public SC_MetaInitData(SC_M_MetaManager metaManager, List<SC_MetaInitCarouselData> carouselData)
    {
        MetaManager = metaManager;
        CarouselData = carouselData;
    }
}
