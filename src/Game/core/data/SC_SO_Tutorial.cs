/*
 * Plain data for tutorials: a section lists its steps, and a step carries its triggers, texts,
 * audio event names and display options. There is no logic here, so the initial values matter:
 * they are what a step keeps for each field that nothing sets.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>A tutorial section: its steps in order.</summary>
public class SC_SO_TutorialSectionData : SC_SO_Data
{
    public List<SC_SO_TutorialStepData> TutorialSteps = new();
    public bool SaveTriggersAfterEachStep = true;
}

/// <summary>One tutorial step: the trigger that starts it, its message and how it closes.</summary>
public class SC_SO_TutorialStepData : SC_SO_Data
{
    /// <summary>
    /// The single trigger fields start as None, the same value SC_TutorialTriggerJsonConverter
    /// returns for a JSON null; other values are written by catalogue name, by id or as an object.
    /// </summary>
    public SC_S_TutorialTrigger TutorialTrigger = SC_U_TutorialTriggers.None;
    public SC_S_TutorialTrigger TutorialTriggerToFireOnCompletion = SC_U_TutorialTriggers.None;
    public float TriggerToFireOnCompletionDelay;
    public bool ShouldFireCompletionTriggerOnSkip;
    public List<SC_S_TutorialTrigger> TutorialTriggersThatCantHaveFired = new();
    public List<SC_S_TutorialTrigger> TutorialTriggersToCauseSkip = new();
    public LocalizedString MessageText = new();
    public LocalizedString SpeakerText = new();
    /// <summary>The speaker's icon (a texture under content/textures).</summary>
    public AssetReference IconSprite = new();
    public ETutorialAnchor AnchorPosition = ETutorialAnchor.TopLeft;
    public Vector2 AnchorPositionOffset;
    public string MessageAudioEvent = "";
    public string DuckEvent = "";
    public string SlideInAudioEvent = "";
    public string SlideOutAudioEvent = "";
    public ETutorialMessageCloseType MessageCloseType = ETutorialMessageCloseType.WaitForAudio;
    public float WaitForTime;
    public SC_S_TutorialTrigger TutorialUserInteractionTrigger = SC_U_TutorialTriggers.None;
    /// <summary>
    /// An untouched step blocks input but neither freezes the game nor shows the dimmer.
    /// </summary>
    public bool ShouldBlockInput = true;
    public bool ShouldFreezeGame;
    public bool ShouldShowDimmer;
    public bool ShouldBlockInputOnDimmer;
}
