namespace HorizonMiner.Game;

/// <summary>
/// The linear stage (sections Meta_First, Game, Meta_Second): steps run strictly in list order and a
/// trigger can only start the next one. A trigger for a later step waits at the head of the queue until a
/// skip makes its step current; a skip trigger skips the current step and every following step that lists
/// it too; a skip trigger of a step already passed is swallowed.
/// </summary>
public class SC_TutorialLinearController : SC_TutorialController
{
    public override IEnumerator Load(SC_M_TutorialManager manager, SC_TutorialSaveData save)
    {
        yield return base.Load(manager, save);
        TriggersSeen = save.LinearTutorialTriggersSeen;
    }

    protected override void StoreSeenTriggers(SC_TutorialSaveData save) => save.LinearTutorialTriggersSeen = TriggersSeen;

    /// <summary>
    /// A section starts with an empty queue: triggers left from the section before belong to another place
    /// (the front end or a run), no step of the new one waits for them, and one left at the head would hold
    /// the new section back for good. The run's section starts from nothing at every run, as a restart of
    /// the run makes it: a run is flown from its start, and triggers seen in an earlier, unfinished run
    /// (its defeat above all) would skip its lessons or leave a trigger no step takes.
    /// </summary>
    protected override void OnSectionLoaded(ETutorialSection section)
    {
        TriggersToProcess.Clear();
        if (section == ETutorialSection.Game) TriggersSeen.Clear();
    }

    public override bool ProcessTrigger(SC_S_TutorialTrigger trigger)
    {
        var steps = ActiveTutorialSectionData?.TutorialSteps;
        if (steps == null || CurrentTutorialStepIndex >= steps.Count) return false;
        var step = steps[CurrentTutorialStepIndex];

        if (ReferenceEquals(step, ActiveTutorialStepData))
        {
            if (step.TutorialTriggersToCauseSkip.Contains(trigger))
            {
                SkipStartedTutorialStep(step);
                SkipFurther(trigger, CurrentTutorialStepIndex + 1);
                return true;
            }
            if (step.MessageCloseType == ETutorialMessageCloseType.UserInteraction && trigger == step.TutorialUserInteractionTrigger)
            {
                SkipStartedTutorialStep(step);
                return true;
            }
            return false;
        }

        if (trigger == step.TutorialTrigger)
        {
            for (int i = 0; i < TriggersSeen.Count; i++)
            {
                var seen = TriggersSeen[i];
                if (!step.TutorialTriggersToCauseSkip.Contains(seen)) continue;
                SkipUnstartedTutorialStep(step);
                SkipFurther(seen, CurrentTutorialStepIndex);
                return true;
            }
            if (AnySeen(step.TutorialTriggersThatCantHaveFired))
            {
                SkipUnstartedTutorialStep(step);
                return true;
            }
            StartTutorialStep(step);
            return true;
        }

        if (step.TutorialTriggersToCauseSkip.Contains(trigger))
        {
            SkipUnstartedTutorialStep(step);
            SkipFurther(trigger, CurrentTutorialStepIndex);
            return true;
        }

        // A skip trigger of a step already passed arrives late: nothing left for it to do.
        for (int i = 0; i < CurrentTutorialStepIndex && i < steps.Count; i++)
            if (steps[i].TutorialTriggersToCauseSkip.Contains(trigger)) return true;

        return false;
    }

    /// <summary>Skips the run of consecutive steps from <paramref name="from"/> that list the trigger.</summary>
    private void SkipFurther(SC_S_TutorialTrigger trigger, int from)
    {
        var steps = ActiveTutorialSectionData!.TutorialSteps;
        for (int i = from; i < steps.Count; i++)
        {
            if (!steps[i].TutorialTriggersToCauseSkip.Contains(trigger)) return;
            SkipUnstartedTutorialStep(steps[i]);
        }
    }

    private bool AnySeen(List<SC_S_TutorialTrigger> triggers)
    {
        for (int i = 0; i < triggers.Count; i++)
            if (TriggersSeen.Contains(triggers[i])) return true;
        return false;
    }

    /// <summary>The step now ending is the last (or a started step's skips ran to the end).</summary>
    public override bool IsSectionComplete()
    {
        var steps = ActiveTutorialSectionData?.TutorialSteps;
        return steps != null && CurrentTutorialStepIndex == steps.Count - 1;
    }
}
