namespace HorizonMiner.Game;

/// <summary>A pending timed action of the step loop: what runs, for which step, and the seconds left (unscaled).</summary>
public sealed class SC_TutorialTimedCallback
{
    public Action OnComplete;
    public SC_SO_TutorialStepData? StepData;
    public float Time;
    /// <summary>Set when a skip or a reset drops the wait after it fell due, so a collected wait does not run.</summary>
    public bool Cancelled;

    public SC_TutorialTimedCallback(Action onComplete, float time, SC_SO_TutorialStepData? stepData)
    {
        OnComplete = onComplete;
        Time = time;
        StepData = stepData;
    }
}
