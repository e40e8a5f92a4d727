namespace HorizonMiner.Game;

/// <summary>
/// The footer of a level chosen in the level select: "Start Mining" starts the run (once), "Back" and
/// the back key return to the hangar, which closes the level select.
/// </summary>
public class SC_UI_V_MetaLevelFooterViewModel : SC_UI_V_MetaFooterViewModel
{
    [NonSerialized] private bool _started;

    public SC_UI_V_MetaLevelFooterViewModel() { }

    public override bool HasBackEvent => true;

    public override void RefreshData()
    {
        base.RefreshData();
        _started = false;
        MainButtonText = Meta("Meta_Footer_StartMining");
        SecondaryButtonText = Meta("Meta_Footer_Back");
        SecondaryButtonVisibility = true;
        LeftButtonVisibility = false;
        RightButtonVisibility = false;
    }

    public override void OnMainButtonClicked()
    {
        // The outro takes a while before the run opens: a second press must not start it again.
        if (_started || MetaManager == null) return;
        _started = true;
        TutorialTrigger(SC_U_TutorialTriggers.Event_Meta_LevelSelected);
        MetaManager.StartGame();
    }

    public override void OnSecondaryButtonClicked()
    {
        if (MetaManager == null) return;
        MetaManager.RemoveFooterViewModelOverride();
        MetaManager.SetMetaState(EMetaState.Hanger);
    }

    /// <summary>
    /// Back to the hangar. Entering the hangar closes the level select itself; closing it here as well
    /// would ask the scene manager for a second close while the first runs.
    /// </summary>
    public override void OnBackEvent()
    {
        if (MetaManager == null) return;
        if (MetaManager.CurrentMetaState != EMetaState.Hanger)
        {
            MetaManager.SetMetaState(EMetaState.Hanger);
            return;
        }
        var scenes = Scenes;
        if (scenes != null && scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT)) scenes.CloseScene(null, EScene.S_UI_LEVELSELECT);
    }
}
