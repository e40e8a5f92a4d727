using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Game;

/// <summary>
/// The step loop both tutorial controllers share: one loaded section, a queue of triggers, one active step
/// at a time, timed waits in unscaled time, the step's voice and ducking, skipping, completion triggers and
/// saving. Which trigger starts or skips which step is the controllers' rule (<see cref="ProcessTrigger"/>).
///
/// A step goes: started (<see cref="IsAnimating"/>, the overlay animates its message on) → shown (waits
/// pending) → finishing ("tutorial_request_finish", <see cref="IsAnimating"/> again) → ended (the overlay's
/// "tutorial_step_complete"). The queue waits while <see cref="IsAnimating"/> is set.
/// </summary>
public class SC_TutorialController : Behaviour
{
    public List<SC_S_TutorialSection> TutorialSections = new();

    [NonSerialized] public SC_SO_TutorialSectionData? ActiveTutorialSectionData;
    [NonSerialized] public ETutorialSection ActiveTutorialSection;
    [NonSerialized] public SC_SO_TutorialStepData? ActiveTutorialStepData;
    [NonSerialized] public SC_TutorialSaveData? TutorialSave;
    [NonSerialized] public SC_M_TutorialManager? TutorialManager;
    [NonSerialized] public int CurrentTutorialStepIndex;
    [NonSerialized] public List<SC_TutorialTimedCallback> WaitingCallbacks = new();
    [NonSerialized] public EventInstance? AudioEventInstance;
    [NonSerialized] public EventInstance? DuckEventInstance;
    [NonSerialized] public List<SC_S_TutorialTrigger> TriggersToProcess = new();
    [NonSerialized] public List<SC_S_TutorialTrigger> TriggersSeen = new();
    [NonSerialized] public SC_S_AssetHandle<SC_SO_Data> ActiveTutorialHandle;
    [NonSerialized] public bool CurrentStepIsFastForwarded;
    [NonSerialized] public bool IsSkipping;
    [NonSerialized] public bool IsAnimating;
    [NonSerialized] public bool IsTutorialMessageActive;

    // Waits that fell due this frame, run after the walk (a wait that skips steps must not change the list
    // being walked). Reused, so a frame allocates nothing.
    [NonSerialized] private readonly List<SC_TutorialTimedCallback> _due = new();
    [NonSerialized] private readonly List<SC_TutorialTimedCallback> _fastForward = new();
    // Queue processing that a completion trigger asks for while the queue is being processed runs after
    // the running pass, so the pass removes the trigger it consumed and not a later one.
    [NonSerialized] private bool _processing;
    [NonSerialized] private bool _processAgain;
    [NonSerialized] private bool _finishRequested;

    // ---- loading -------------------------------------------------------------------------------------

    /// <summary>Keeps the manager and the shared record; the controllers then bind their seen list to it.</summary>
    public virtual IEnumerator Load(SC_M_TutorialManager manager, SC_TutorialSaveData save)
    {
        TutorialManager = manager;
        TutorialSave = save;
        yield break;
    }

    /// <summary>Loads one section; nothing when the record lists it as complete (the held section stays).</summary>
    public IEnumerator LoadSection(ETutorialSection section)
    {
        if (TutorialSave != null && TutorialSave.IsSectionComplete(section)) yield break;

        var assets = SC_AssetManager.Existing;
        if (assets.IsAlive() && ActiveTutorialHandle.IsValid()) assets!.UnloadData(ActiveTutorialHandle);
        ActiveTutorialHandle = default;

        int row = TutorialSections.FindIndex(e => e.Section == section);
        if (row < 0 || assets == null)
        {
            Log.Error("SC_TutorialController: No tutorial data for the section " + section + "; it cannot run.");
            yield break;
        }
        var handle = assets.LoadData(TutorialSections[row].TutorialSectionAssRef);
        ActiveTutorialHandle = handle;
        yield return handle.AsyncHandle;

        var data = handle.Get() as SC_SO_TutorialSectionData;
        if (data == null) Log.Error("SC_TutorialController: The tutorial data of the section " + section + " did not load; it cannot run.");
        OnSectionLoaded(section);
        CurrentTutorialStepIndex = 0;
        ActiveTutorialSectionData = data;
        ActiveTutorialSection = section;
        SC_M_AnalyticsManager.Existing?.EventTutorialStart(section.ToString());
    }

    /// <summary>Runs as a section is put in place, before its first step.</summary>
    protected virtual void OnSectionLoaded(ETutorialSection section) { }

    // ---- the rules (overridden by the two controllers) ------------------------------------------------

    /// <summary>A trigger routed to this controller: remembered, queued, and the queue processed.</summary>
    public virtual void OnTutorialTrigger(SC_S_TutorialTrigger trigger)
    {
        if (!TriggersSeen.Contains(trigger)) TriggersSeen.Add(trigger);
        TriggersToProcess.Add(trigger);
        ProcessTriggers();
    }

    /// <summary>True when the trigger is consumed; false keeps it at the head of the queue.</summary>
    public virtual bool ProcessTrigger(SC_S_TutorialTrigger trigger) => true;

    /// <summary>Asked at a step's end, before the step index moves on.</summary>
    public virtual bool IsSectionComplete() => false;

    /// <summary>The record's own list for this controller's seen triggers.</summary>
    protected virtual void StoreSeenTriggers(SC_TutorialSaveData save) { }

    // ---- the queue -----------------------------------------------------------------------------------

    /// <summary>
    /// Hands the head of the queue to the rules until one is not consumed or a message animates. A trigger
    /// leaves the queue while it is processed and goes back to the head when it is not consumed.
    /// </summary>
    public void ProcessTriggers()
    {
        if (_processing)
        {
            _processAgain = true;
            return;
        }
        _processing = true;
        try
        {
            do
            {
                _processAgain = false;
                while (TriggersToProcess.Count > 0 && !IsAnimating)
                {
                    var head = TriggersToProcess[0];
                    TriggersToProcess.RemoveAt(0);
                    if (ProcessTrigger(head)) continue;
                    TriggersToProcess.Insert(0, head);
                    break;
                }
            } while (_processAgain && !IsAnimating && TriggersToProcess.Count > 0);
        }
        finally
        {
            _processing = false;
        }
    }

    // ---- starting a step -----------------------------------------------------------------------------

    public void StartTutorialStep(SC_SO_TutorialStepData step)
    {
        Log.Info("SC_TutorialController: Showing tutorial step " + step.ID + " of " + ActiveTutorialSection + " at frame " + Time.FrameCount);
        ActiveTutorialStepData = step;
        CurrentStepIsFastForwarded = false;
        _finishRequested = false;
        if (step.ShouldFreezeGame) SC_AppStateMachine.Existing?.PauseGame(false);

        IsAnimating = true;
        IsTutorialMessageActive = true;
        TutorialManager?.ShowTutorialUI(step);

        ReleaseVoice(stop: true);
        if (!string.IsNullOrEmpty(step.MessageAudioEvent)) AudioEventInstance = CreateInstance(step.MessageAudioEvent);
        if (!string.IsNullOrEmpty(step.DuckEvent)) DuckEventInstance = CreateInstance(step.DuckEvent);

        int position = ActiveTutorialSectionData?.TutorialSteps.IndexOf(step) ?? -1;
        SC_M_AnalyticsManager.Existing?.EventTutorialStep(ActiveTutorialSection.ToString(), position);
    }

    /// <summary>The overlay has animated the active step's message on: its waits start, then its voice.</summary>
    public virtual void OnTutorialStepAnimatedOn(SC_SO_TutorialStepData step)
    {
        if (!ReferenceEquals(step, ActiveTutorialStepData))
        {
            Log.Warning("SC_M_TutorialManager: Animated on Finished but UI and Tutorial Manager out of sync");
            return;
        }
        // A tap ended the step while its message was still coming on: it is already going.
        if (_finishRequested) return;

        float voice = string.IsNullOrEmpty(step.MessageAudioEvent) ? 0f : SC_M_AudioManager.Existing?.GetAudioEventSecondLength(step.MessageAudioEvent) ?? 0f;
        switch (step.MessageCloseType)
        {
            case ETutorialMessageCloseType.UserTap:
            case ETutorialMessageCloseType.UserInteraction:
                AddTimedCallback(() =>
                {
                    CurrentStepIsFastForwarded = true;
                    SC_U_Messenger<SC_SO_TutorialStepData>.Broadcast(SC_U_MessengerEvents.TUTORIAL_AUDIO_FINISHED, step, EMessengerMode.DONT_REQUIRE_LISTENER);
                }, voice, step);
                break;
            case ETutorialMessageCloseType.WaitForAudio:
                AddTimedCallback(() =>
                {
                    CurrentStepIsFastForwarded = true;
                    RequestFinish(step, false);
                }, voice, step);
                break;
            case ETutorialMessageCloseType.WaitForTime:
                AddTimedCallback(() => RequestFinish(step, false), step.WaitForTime, step);
                break;
        }

        DuckEventInstance?.Start();
        AudioEventInstance?.Start();
        // A wait of no time may already have asked the message to go: it is animating off, and the queue
        // keeps waiting for its end.
        if (_finishRequested) return;
        IsAnimating = false;
        ProcessTriggers();
    }

    private void RequestFinish(SC_SO_TutorialStepData step, bool isSkip)
    {
        if (!ReferenceEquals(step, ActiveTutorialStepData)) return;
        IsAnimating = true;
        _finishRequested = true;
        SC_U_Messenger<SC_SO_TutorialStepData, bool>.Broadcast(SC_U_MessengerEvents.TUTORIAL_REQUEST_FINISH, step, isSkip);
    }

    // ---- taps and skips ----------------------------------------------------------------------------

    /// <summary>A tap on the message: cuts the voice short, or (once it has ended) ends a tap step.</summary>
    public void UserTappedMessage()
    {
        var step = ActiveTutorialStepData;
        if (step == null) return;
        bool tapStep = step.MessageCloseType == ETutorialMessageCloseType.UserTap;
        if (!CurrentStepIsFastForwarded && (tapStep || step.MessageCloseType == ETutorialMessageCloseType.UserInteraction))
        {
            FastForwardToEnd(step);
            CurrentStepIsFastForwarded = true;
        }
        else if (tapStep)
        {
            SkipStartedTutorialStep(step);
        }
    }

    /// <summary>Every pending wait of the step runs now; the voice fades out.</summary>
    public void FastForwardToEnd(SC_SO_TutorialStepData step)
    {
        _fastForward.Clear();
        for (int i = WaitingCallbacks.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(WaitingCallbacks[i].StepData, step)) continue;
            _fastForward.Add(WaitingCallbacks[i]);
            WaitingCallbacks.RemoveAt(i);
        }
        for (int i = 0; i < _fastForward.Count; i++)
            if (!_fastForward[i].Cancelled) _fastForward[i].OnComplete();
        _fastForward.Clear();
        AudioEventInstance?.Stop(StopMode.AllowFadeOut);
    }

    /// <summary>Ends a started step early (a tap, its interaction trigger or a skip trigger).</summary>
    public virtual void SkipStartedTutorialStep(SC_SO_TutorialStepData step)
    {
        if (IsSkipping) return;
        IsSkipping = true;
        IsAnimating = true;
        _finishRequested = true;
        if (SavesTriggersAfterEachStep) SaveTutorialStepTriggers();
        ReleaseVoice(stop: true);
        RemoveWaitsOf(step);
        SC_U_Messenger<SC_SO_TutorialStepData, bool>.Broadcast(SC_U_MessengerEvents.TUTORIAL_REQUEST_FINISH, step, true);
        if (step.ShouldFreezeGame) SC_AppStateMachine.Existing?.ResumeGame();
    }

    /// <summary>Passes over a step that never showed.</summary>
    public void SkipUnstartedTutorialStep(SC_SO_TutorialStepData step)
    {
        if (SavesTriggersAfterEachStep) SaveTutorialStepTriggers();
        CurrentTutorialStepIndex += 1;
        if (step.ShouldFireCompletionTriggerOnSkip) CheckAndFireCompletionTrigger(step);
    }

    // ---- a step's end ------------------------------------------------------------------------------

    /// <summary>The overlay has animated the active step's message off.</summary>
    public virtual void OnTutorialStepAnimatedOff(SC_SO_TutorialStepData step, bool isSkipped)
    {
        if (!ReferenceEquals(step, ActiveTutorialStepData))
        {
            Log.Warning("SC_M_TutorialManager: Animated off Finished but UI and Tutorial Manager out of sync");
            return;
        }

        if (IsSectionComplete())
        {
            Log.Info("SC_TutorialController: Tutorial section " + ActiveTutorialSection + " complete");
            SC_M_AnalyticsManager.Existing?.EventTutorialComplete(ActiveTutorialSection.ToString());
            TutorialManager?.OnSectionComplete(ActiveTutorialSection);
        }
        if (SavesTriggersAfterEachStep) SaveTutorialStepTriggers();

        // A line still playing ends on its own; the ducking lets go.
        AudioEventInstance?.Release();
        AudioEventInstance = null;
        DuckEventInstance?.Stop(StopMode.AllowFadeOut);
        DuckEventInstance?.Release();
        DuckEventInstance = null;

        if (step.ShouldFreezeGame) SC_AppStateMachine.Existing?.ResumeGame();

        // Nothing the message was waiting for may act on a later step.
        RemoveWaitsOf(step);
        ActiveTutorialStepData = null;
        CurrentTutorialStepIndex += 1;
        IsAnimating = false;
        IsTutorialMessageActive = false;
        _finishRequested = false;

        if (isSkipped)
        {
            if (step.ShouldFireCompletionTriggerOnSkip) CheckAndFireCompletionTrigger(step);
            IsSkipping = false;
        }
        else
        {
            CheckAndFireCompletionTrigger(step);
        }
        ProcessTriggers();
    }

    /// <summary>Fires the step's completion trigger, at once or after its delay.</summary>
    public void CheckAndFireCompletionTrigger(SC_SO_TutorialStepData step)
    {
        var trigger = step.TutorialTriggerToFireOnCompletion;
        if (trigger == SC_U_TutorialTriggers.None) return;
        if (step.TriggerToFireOnCompletionDelay > 0) AddTimedCallback(() => FireTrigger(trigger), step.TriggerToFireOnCompletionDelay, step);
        else FireTrigger(trigger);
    }

    private void FireTrigger(SC_S_TutorialTrigger trigger)
    {
        // Once the tutorial is over nobody listens any more; a late completion trigger is not an error.
        var mode = TutorialManager == null || TutorialManager.IsTutorialComplete ? EMessengerMode.DONT_REQUIRE_LISTENER : EMessengerMode.REQUIRE_LISTENER;
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, trigger, mode);
    }

    // ---- saving --------------------------------------------------------------------------------------

    private bool SavesTriggersAfterEachStep => ActiveTutorialSectionData?.SaveTriggersAfterEachStep ?? false;

    /// <summary>Stores the seen triggers in the record and writes the local save.</summary>
    public void SaveTutorialStepTriggers()
    {
        if (TutorialSave != null) StoreSeenTriggers(TutorialSave);
        SC_SaveManager.Existing?.SaveGameData(EGameSaveType.StepTriggers, null);
    }

    // ---- run restart and end -----------------------------------------------------------------------

    /// <summary>A full restart of the run: the section starts over from nothing, the overlay lets go of its step.</summary>
    public void OnGameRestart()
    {
        // No overlay listens when the tutorial was never started this session (a run opened directly).
        SC_U_Messenger.Broadcast(SC_U_MessengerEvents.TUTORIAL_RESTART, EMessengerMode.DONT_REQUIRE_LISTENER);
        ActiveTutorialSectionData = null;
        CurrentTutorialStepIndex = 0;
        TriggersSeen.Clear();
        TriggersToProcess.Clear();
        CancelAllWaits();
        ActiveTutorialStepData = null;
        ReleaseVoice(stop: false);
        // Nothing is animating or showing any more (the restart itself unpauses the game).
        IsAnimating = false;
        IsSkipping = false;
        IsTutorialMessageActive = false;
        CurrentStepIsFastForwarded = false;
        _finishRequested = false;
    }

    /// <summary>The end of a run: queued triggers and pending waits go; no step is finished.</summary>
    public void ClearProcessingTriggers()
    {
        TriggersToProcess.Clear();
        CancelAllWaits();
    }

    // ---- waits -----------------------------------------------------------------------------------------

    public void AddTimedCallback(Action onComplete, float seconds, SC_SO_TutorialStepData? step)
    {
        if (seconds > 0) WaitingCallbacks.Add(new SC_TutorialTimedCallback(onComplete, seconds, step));
        else onComplete();
    }

    protected override void Update()
    {
        if (WaitingCallbacks.Count == 0) return;
        float dt = Time.UnscaledDeltaTime;
        _due.Clear();
        for (int i = WaitingCallbacks.Count - 1; i >= 0; i--)
        {
            var wait = WaitingCallbacks[i];
            wait.Time -= dt;
            if (wait.Time > 0) continue;
            _due.Add(wait);
            WaitingCallbacks.RemoveAt(i);
        }
        for (int i = 0; i < _due.Count; i++)
            if (!_due[i].Cancelled) _due[i].OnComplete();
        _due.Clear();
    }

    private void RemoveWaitsOf(SC_SO_TutorialStepData step)
    {
        for (int i = WaitingCallbacks.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(WaitingCallbacks[i].StepData, step)) continue;
            WaitingCallbacks[i].Cancelled = true;
            WaitingCallbacks.RemoveAt(i);
        }
        for (int i = 0; i < _due.Count; i++)
            if (ReferenceEquals(_due[i].StepData, step)) _due[i].Cancelled = true;
    }

    private void CancelAllWaits()
    {
        for (int i = 0; i < WaitingCallbacks.Count; i++) WaitingCallbacks[i].Cancelled = true;
        for (int i = 0; i < _due.Count; i++) _due[i].Cancelled = true;
        WaitingCallbacks.Clear();
    }

    // ---- audio -----------------------------------------------------------------------------------------

    private static EventInstance? CreateInstance(string path) => AudioSystem.Current?.Mixer.CreateInstance(path);

    private void ReleaseVoice(bool stop)
    {
        if (AudioEventInstance != null)
        {
            if (stop) AudioEventInstance.Stop(StopMode.AllowFadeOut);
            AudioEventInstance.Release();
            AudioEventInstance = null;
        }
        if (DuckEventInstance != null)
        {
            DuckEventInstance.Stop(StopMode.AllowFadeOut);
            DuckEventInstance.Release();
            DuckEventInstance = null;
        }
    }

    protected override void OnDestroy()
    {
        var assets = SC_AssetManager.Existing;
        if (assets.IsAlive() && ActiveTutorialHandle.IsValid()) assets!.UnloadData(ActiveTutorialHandle);
        ReleaseVoice(stop: false);
    }
}
