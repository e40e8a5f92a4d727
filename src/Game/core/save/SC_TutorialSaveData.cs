/*
 * Records how far the player is through the linear and non-linear tutorials, as section and
 * trigger lists plus completion flags. The two skip methods each fill in one half and can run in
 * either order: whichever runs second sets IsComplete and moves the stage to None. Both then ask
 * the save manager to save. RepairNulls makes the collections usable again after a stream left
 * some of them null.
 */
namespace HorizonMiner.Game;

/// <summary>The tutorial's progress in the game save.</summary>
[Serializable]
public class SC_TutorialSaveData
{
    public List<ETutorialSection> CompletedTutorialSections = new();
    public List<SC_S_TutorialTrigger> LinearTutorialTriggersSeen = new();
    public List<SC_S_TutorialTrigger> NonLinearTutorialTriggersSeen = new();
    public Dictionary<string, List<string>> NonLinearStepsStartedDict = new();
    public ETutorialStage CurrentTutorialStage = ETutorialStage.Linear;
    public bool IsComplete;
    public bool IsLinearComplete;
    public bool IsNonLinearComplete;
    public bool EndOfGamePlayAgainWarningSeen;
    public bool EndOfGameReturnToHangerWarningSeen;
    public Dictionary<string, float> PostLaunchFloatData = new();
    public Dictionary<string, bool> PostLaunchBoolData = new();
    public Dictionary<string, string> PostLaunchStringData = new();
    public Dictionary<string, long> PostLaunchLongData = new();

    public bool IsSectionComplete(ETutorialSection section) => CompletedTutorialSections.Contains(section);

    /// <summary>Marks the linear sections done (skip setting) and saves.</summary>
    public void SetTutorialLinearSkipped()
    {
        // Added without checking for an entry already there; duplicates don't change
        // IsSectionComplete, which uses Contains.
        CompletedTutorialSections.Add(ETutorialSection.Meta_First);
        CompletedTutorialSections.Add(ETutorialSection.Game);
        CompletedTutorialSections.Add(ETutorialSection.Meta_Second);
        IsLinearComplete = true;
        if (IsNonLinearComplete)
        {
            IsComplete = true;
            CurrentTutorialStage = ETutorialStage.None;
        }
        else
        {
            CurrentTutorialStage = ETutorialStage.NonLinear;
        }
        // Without an existing manager the change stays in memory. This reason isn't one that
        // SaveGameData uploads, so it leads to a local save only.
        SC_SaveManager.Existing?.SaveGameData(EGameSaveType.SkipLinearTutorialSave, null);
    }

    /// <summary>Marks the non-linear sections and their hint triggers done (skip setting) and saves.</summary>
    public void SetTutorialNonLinearSkipped()
    {
        CompletedTutorialSections.Add(ETutorialSection.Game_NonLinear);
        CompletedTutorialSections.Add(ETutorialSection.Meta_NonLinear);
        NonLinearTutorialTriggersSeen.Add(SC_U_TutorialTriggers.Event_Game_Gems);
        NonLinearTutorialTriggersSeen.Add(SC_U_TutorialTriggers.Event_Game_Energy);
        IsNonLinearComplete = true;
        // With the linear half still open the stage isn't touched, so from the default it stays
        // Linear. If SetTutorialLinearSkipped runs later, it finds IsNonLinearComplete true and
        // sets None.
        if (IsLinearComplete)
        {
            CurrentTutorialStage = ETutorialStage.None;
            IsComplete = true;
        }
        SC_SaveManager.Existing?.SaveGameData(EGameSaveType.SkipNonLinearTutorialSave, null);
    }

    /// <summary>Puts back empty collections for any a stream left null; false when nothing needed fixing.</summary>
    internal bool RepairNulls()
    {
        bool fixedAny = false;
        CompletedTutorialSections = SC_SaveFileIO.OrEmpty(CompletedTutorialSections, ref fixedAny);
        LinearTutorialTriggersSeen = SC_SaveFileIO.OrEmpty(LinearTutorialTriggersSeen, ref fixedAny);
        NonLinearTutorialTriggersSeen = SC_SaveFileIO.OrEmpty(NonLinearTutorialTriggersSeen, ref fixedAny);
        NonLinearStepsStartedDict = SC_SaveFileIO.OrEmpty(NonLinearStepsStartedDict, ref fixedAny);
        // Has to follow the repair of the dictionary itself. The keys are copied first because
        // values are replaced inside the loop; a null list under a key becomes an empty one and
        // counts as a fix.
        foreach (var key in NonLinearStepsStartedDict.Keys.ToList())
            if (NonLinearStepsStartedDict[key] == null) { NonLinearStepsStartedDict[key] = new List<string>(); fixedAny = true; }
        SC_PostLaunchMaps.RepairNulls(ref PostLaunchFloatData, ref PostLaunchBoolData, ref PostLaunchStringData, ref PostLaunchLongData, ref fixedAny);
        return fixedAny;
    }
}
