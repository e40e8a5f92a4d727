namespace HorizonMiner.Game;

/// <summary>
/// The non-linear stage (sections Meta_NonLinear, Game_NonLinear): hints in any order, each started when
/// its trigger first fires. A trigger counts once (the seen list is saved), and every started hint is
/// recorded per section in the save so that it never shows again.
/// </summary>
public class SC_TutorialNonLinearController : SC_TutorialController
{
    public override IEnumerator Load(SC_M_TutorialManager manager, SC_TutorialSaveData save)
    {
        yield return base.Load(manager, save);
        TriggersSeen = save.NonLinearTutorialTriggersSeen;
    }

    protected override void StoreSeenTriggers(SC_TutorialSaveData save) => save.NonLinearTutorialTriggersSeen = TriggersSeen;

    /// <summary>Each trigger reaches the rules once, until a run restart empties the seen list.</summary>
    public override void OnTutorialTrigger(SC_S_TutorialTrigger trigger)
    {
        if (TriggersSeen.Contains(trigger)) return;
        TriggersSeen.Add(trigger);
        TriggersToProcess.Add(trigger);
        ProcessTriggers();
    }

    public override bool ProcessTrigger(SC_S_TutorialTrigger trigger)
    {
        Log.Warning("Tutorial Non-Linear: Process Trigger - " + trigger.StringValue);
        var active = ActiveTutorialStepData;
        if (active == null) return ProcessTriggerToStart(trigger);
        if (active.TutorialTriggersToCauseSkip.Contains(trigger)
            || (active.MessageCloseType == ETutorialMessageCloseType.UserInteraction && trigger == active.TutorialUserInteractionTrigger))
        {
            SkipStartedTutorialStep(active);
            return true;
        }
        return false;
    }

    /// <summary>The first step of the section (in list order, not yet started) that takes the trigger.</summary>
    public bool ProcessTriggerToStart(SC_S_TutorialTrigger trigger)
    {
        var section = ActiveTutorialSectionData;
        if (section == null) return false;
        var started = StartedSteps(section);
        var steps = section.TutorialSteps;
        for (int i = 0; i < steps.Count; i++)
        {
            if (started != null && started.Contains(steps[i].ID)) continue;
            if (ProcessStepToStart(trigger, steps[i])) return true;
        }
        return false;
    }

    public bool ProcessStepToStart(SC_S_TutorialTrigger trigger, SC_SO_TutorialStepData step)
    {
        if (trigger != step.TutorialTrigger)
        {
            if (step.TutorialTriggersToCauseSkip.Contains(trigger))
            {
                AddStepToStartedSteps(step);
                SkipUnstartedTutorialStep(step);
                return true;
            }
            var steps = ActiveTutorialSectionData!.TutorialSteps;
            for (int i = 0; i < CurrentTutorialStepIndex && i < steps.Count; i++)
                if (steps[i].TutorialTriggersToCauseSkip.Contains(trigger)) return true;
            return false;
        }

        for (int i = 0; i < TriggersSeen.Count; i++)
        {
            if (!step.TutorialTriggersToCauseSkip.Contains(TriggersSeen[i])) continue;
            SkipUnstartedTutorialStep(step);
            return true;
        }
        for (int i = 0; i < step.TutorialTriggersThatCantHaveFired.Count; i++)
        {
            if (!TriggersSeen.Contains(step.TutorialTriggersThatCantHaveFired[i])) continue;
            SkipUnstartedTutorialStep(step);
            return true;
        }
        AddStepToStartedSteps(step);
        StartTutorialStep(step);
        return true;
    }

    /// <summary>Records the step as started in the save, so it never shows again.</summary>
    public void AddStepToStartedSteps(SC_SO_TutorialStepData step)
    {
        var section = ActiveTutorialSectionData;
        if (section == null || TutorialSave == null) return;
        if (!TutorialSave.NonLinearStepsStartedDict.TryGetValue(section.ID, out var started) || started == null)
        {
            started = new List<string>();
            TutorialSave.NonLinearStepsStartedDict[section.ID] = started;
        }
        started.Add(step.ID);
        SC_SaveManager.Existing?.SaveGameData(EGameSaveType.StepTriggers, null);
    }

    private List<string>? StartedSteps(SC_SO_TutorialSectionData section) =>
        TutorialSave != null && TutorialSave.NonLinearStepsStartedDict.TryGetValue(section.ID, out var list) ? list : null;

    /// <summary>Every step of the section has started.</summary>
    public override bool IsSectionComplete()
    {
        var section = ActiveTutorialSectionData;
        if (section == null) return false;
        return (StartedSteps(section)?.Count ?? 0) == section.TutorialSteps.Count;
    }
}
