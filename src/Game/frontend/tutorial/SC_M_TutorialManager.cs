using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Game;

/// <summary>
/// The tutorial: loads the saved progress, applies the settings' skip switches, routes each
/// "tutorial_trigger" to the controller of the current stage (linear first, then the non-linear hints),
/// records finished sections, moves the stages on and ends the tutorial by closing its overlay. Lives on
/// the client scene; the state machine loads it at start-up and starts it with the overlay at FE_INIT,
/// the front end and the run load the sections they need.
/// </summary>
public class SC_M_TutorialManager : SC_BaseSingleton<SC_M_TutorialManager>, SC_I_AppTutorialManager, SC_I_RunTutorialManager, SC_I_MetaTutorialLoader
{
    public SC_TutorialLinearController? LinearTutorialController;
    public SC_TutorialNonLinearController? NonLinearTutorialController;
    public List<SC_S_TutorialTrigger> TutorialTriggersToIgnore = new();
    /// <summary>The steps' spoken lines; loaded only while the tutorial still has something to say.</summary>
    public AssetReference VoiceBank = new("audio/Voice.json");

    [NonSerialized] public SC_I_AppTutorialScreen? TutorialUI;
    [NonSerialized] public SC_TutorialSaveData? TutorialSaveData;
    [NonSerialized] public bool IsTutorialComplete;
    [NonSerialized] public bool IsLinearTutorialComplete;
    [NonSerialized] public bool IsNonLinearTutorialComplete;
    [NonSerialized] public ETutorialStage CurrentTutorialStage = ETutorialStage.Linear;
    [NonSerialized] public SC_S_AssetHandle<TextAsset> VoiceBankHandle;

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private Callback<SC_S_TutorialTrigger>? _onTrigger;
    [NonSerialized] private Callback<SC_SO_TutorialStepData>? _onStepStarted;
    [NonSerialized] private Callback<SC_SO_TutorialStepData, bool>? _onStepComplete;

    // ---- start-up ------------------------------------------------------------------------------------

    /// <summary>Reads the record, applies the skip settings and, unless the tutorial is over, loads both controllers.</summary>
    public IEnumerator Load()
    {
        var record = SC_GameSaveFile.Instance.GetTutorialData();
        TutorialSaveData = record;
        var settings = SC_SettingsSaveFile.Instance;
        if (settings.ShouldSkipNonLinearTutorial && !record.IsNonLinearComplete) record.SetTutorialNonLinearSkipped();
        if (settings.ShouldSkipLinearTutorial && !record.IsLinearComplete) record.SetTutorialLinearSkipped();

        CurrentTutorialStage = record.CurrentTutorialStage;
        IsLinearTutorialComplete = record.IsLinearComplete;
        IsNonLinearTutorialComplete = record.IsNonLinearComplete;
        if (record.IsComplete)
        {
            IsTutorialComplete = true;
            yield break;
        }

        if (LinearTutorialController != null) yield return LinearTutorialController.Load(this, record);
        if (NonLinearTutorialController != null) yield return NonLinearTutorialController.Load(this, record);
        yield return LoadVoiceBank();
    }

    private IEnumerator LoadVoiceBank()
    {
        var assets = SC_AssetManager.Existing;
        var mixer = AudioSystem.Current?.Mixer;
        if (assets == null || mixer == null || string.IsNullOrEmpty(VoiceBank.RuntimeKey)) yield break;
        VoiceBankHandle = assets.LoadAudioBank(VoiceBank);
        yield return VoiceBankHandle.AsyncHandle;
        var bank = VoiceBankHandle.Get();
        if (bank == null)
        {
            Log.Warning("SC_M_TutorialManager: the voice bank " + VoiceBank.RuntimeKey + " did not load; the tutorial speaks in text only");
            yield break;
        }
        mixer.LoadBank(bank.Name, bank.Text, Path.Combine(Application.ContentPath, "audio"));
    }

    /// <summary>Starts the tutorial with its overlay (the state machine, once the tutorial scene is open).</summary>
    public void Init(SC_I_AppTutorialScreen? tutorialUI)
    {
        if (IsTutorialComplete || _subscribed) return;
        TutorialUI = tutorialUI;
        if (tutorialUI == null) Log.Warning("SC_M_TutorialManager: Started without its overlay; no step can show.");
        _onTrigger = OnTutorialTrigger;
        _onStepStarted = OnTutorialStepStarted;
        _onStepComplete = OnTutorialStepComplete;
        SC_U_Messenger<SC_S_TutorialTrigger>.AddListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, _onTrigger);
        SC_U_Messenger<SC_SO_TutorialStepData>.AddListener(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, _onStepStarted);
        SC_U_Messenger<SC_SO_TutorialStepData, bool>.AddListener(SC_U_MessengerEvents.TUTORIAL_STEP_COMPLETE, _onStepComplete);
        _subscribed = true;
    }

    // ---- sections ------------------------------------------------------------------------------------

    /// <summary>Loads a section into its controller: the linear ones (1 to 3) or the hints (4 and 5).</summary>
    public IEnumerator LoadSection(ETutorialSection section)
    {
        if (IsTutorialComplete) yield break;
        var controller = section switch
        {
            ETutorialSection.Meta_First or ETutorialSection.Game or ETutorialSection.Meta_Second => (SC_TutorialController?)LinearTutorialController,
            ETutorialSection.Meta_NonLinear or ETutorialSection.Game_NonLinear => NonLinearTutorialController,
            _ => null,
        };
        if (controller == null) yield break;
        yield return controller.LoadSection(section);
    }

    public IEnumerator LoadTutorialSection(ETutorialSection section) => LoadSection(section);

    /// <summary>Records a finished section and moves the stages on; saves (with a cloud copy when signed in).</summary>
    public void OnSectionComplete(ETutorialSection section)
    {
        var record = TutorialSaveData;
        if (record == null) return;
        if (!record.CompletedTutorialSections.Contains(section)) record.CompletedTutorialSections.Add(section);

        bool allDone = true;
        for (var s = ETutorialSection.Meta_First; s <= ETutorialSection.Game_NonLinear; s++)
            if (!record.IsSectionComplete(s)) allDone = false;
        if (allDone)
        {
            IsTutorialComplete = record.IsComplete = true;
            IsNonLinearTutorialComplete = record.IsNonLinearComplete = true;
            OnTutorialComplete();
        }

        if (record.IsSectionComplete(ETutorialSection.Meta_First) && record.IsSectionComplete(ETutorialSection.Game)
            && record.IsSectionComplete(ETutorialSection.Meta_Second) && CurrentTutorialStage != ETutorialStage.NonLinear)
        {
            IsLinearTutorialComplete = record.IsLinearComplete = true;
            CurrentTutorialStage = record.CurrentTutorialStage = ETutorialStage.NonLinear;
            StartRoutine(LoadSection(ETutorialSection.Meta_NonLinear));
        }

        SC_SaveManager.Existing?.SaveGameData(EGameSaveType.SectionComplete, null);
    }

    /// <summary>The tutorial is over: nothing routes any more and its overlay closes.</summary>
    public void OnTutorialComplete()
    {
        Unsubscribe();
        var scenes = SC_M_SceneManager.Existing;
        if (scenes != null && scenes.IsSceneOpen(EScene.S_UI_TUTORIAL)) scenes.CloseScene(null, EScene.S_UI_TUTORIAL);
    }

    // ---- routing -------------------------------------------------------------------------------------

    private SC_TutorialController? StageController => CurrentTutorialStage switch
    {
        ETutorialStage.Linear => LinearTutorialController,
        ETutorialStage.NonLinear => NonLinearTutorialController,
        _ => null,
    };

    public void OnTutorialTrigger(SC_S_TutorialTrigger trigger)
    {
        if (IsTutorialComplete) return;
        for (int i = 0; i < TutorialTriggersToIgnore.Count; i++)
            if (TutorialTriggersToIgnore[i] == trigger) return;

        if (trigger.IsLinearTrigger)
        {
            if (!IsLinearTutorialComplete && CurrentTutorialStage == ETutorialStage.Linear) LinearTutorialController?.OnTutorialTrigger(trigger);
        }
        else if (!IsNonLinearTutorialComplete && CurrentTutorialStage == ETutorialStage.NonLinear)
        {
            NonLinearTutorialController?.OnTutorialTrigger(trigger);
        }
    }

    private void OnTutorialStepStarted(SC_SO_TutorialStepData step) => StageController?.OnTutorialStepAnimatedOn(step);

    private void OnTutorialStepComplete(SC_SO_TutorialStepData step, bool isSkipped) => StageController?.OnTutorialStepAnimatedOff(step, isSkipped);

    /// <summary>A tap on the message (the overlay's message view model).</summary>
    public void UserTappedMessage() => StageController?.UserTappedMessage();

    /// <summary>Whether a tutorial message is up (the ship ignores double taps meanwhile).</summary>
    public bool GetTutorialMessageActive() =>
        (LinearTutorialController?.IsTutorialMessageActive ?? false) || (NonLinearTutorialController?.IsTutorialMessageActive ?? false);

    public void ShowTutorialUI(SC_SO_TutorialStepData step) => TutorialUI?.ShowTutorial(step);

    // ---- the run's hooks -----------------------------------------------------------------------------

    /// <summary>A full restart of the run.</summary>
    public void OnGameRestart()
    {
        // Once the tutorial is over its overlay is gone and nothing is loaded to reset.
        if (IsTutorialComplete) return;
        LinearTutorialController?.OnGameRestart();
        NonLinearTutorialController?.OnGameRestart();
    }

    /// <summary>The end of a run: queued triggers and pending waits go.</summary>
    public void ClearProcessingTriggers()
    {
        LinearTutorialController?.ClearProcessingTriggers();
        NonLinearTutorialController?.ClearProcessingTriggers();
    }

    public void ClearTriggerQueue() => ClearProcessingTriggers();

    // ---- end -----------------------------------------------------------------------------------------

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        SC_U_Messenger<SC_S_TutorialTrigger>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, _onTrigger!);
        SC_U_Messenger<SC_SO_TutorialStepData>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, _onStepStarted!);
        SC_U_Messenger<SC_SO_TutorialStepData, bool>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_STEP_COMPLETE, _onStepComplete!);
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
        var assets = SC_AssetManager.Existing;
        if (VoiceBankHandle.IsValid())
        {
            var name = VoiceBankHandle.Get()?.Name;
            if (name != null) AudioSystem.Current?.Mixer.UnloadBank(name);
            if (assets.IsAlive()) assets!.UnloadAudioBank(VoiceBankHandle);
        }
    }
}
