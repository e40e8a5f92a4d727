using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// What the tutorial message shows of one step: the body typed out over the voice line, the speaker's name
/// and icon, and the prompt under it ("Tap to skip" while the line runs, then "Tap to continue" or "Tap the
/// highlighted button to continue"). Re-initialised for every step.
/// </summary>
public class SC_UI_V_TutorialMessageViewModel : SC_UI_V_ViewModel
{
    private SC_S_ResourceForTextWriter TutorialBodyTextInternal;
    private SC_S_LocTextData TutorialSpeakerTextInternal;
    private SC_S_LocTextData PromptTextInternal;
    private bool PromptTextVisibilityInternal;
    private Sprite? TutorialSpriteInternal;

    public ETutorialMessageCloseType MessageCloseType;
    public SC_S_TutorialTrigger UserInteractionTrigger;
    public SC_S_TutorialTrigger ActiveTrigger;
    public string AudioSlideInEvent = "";
    public string AudioSlideOutEvent = "";
    public SC_SO_TutorialStepData? CurrentStepData;

    public SC_S_ResourceForTextWriter TutorialBodyText { get => TutorialBodyTextInternal; set => SetValue(ref TutorialBodyTextInternal, value, nameof(TutorialBodyText)); }
    public SC_S_LocTextData TutorialSpeakerText { get => TutorialSpeakerTextInternal; set => SetValue(ref TutorialSpeakerTextInternal, value, nameof(TutorialSpeakerText)); }
    public SC_S_LocTextData PromptText { get => PromptTextInternal; set => SetValue(ref PromptTextInternal, value, nameof(PromptText)); }
    public bool PromptTextVisibility { get => PromptTextVisibilityInternal; set => SetValue(ref PromptTextVisibilityInternal, value, nameof(PromptTextVisibility)); }
    public Sprite? TutorialSprite { get => TutorialSpriteInternal; set => SetValue(ref TutorialSpriteInternal, value, nameof(TutorialSprite)); }

    public ETutorialMessageCloseType GetMessageCloseType() => MessageCloseType;
    public SC_S_TutorialTrigger GetInteractionTrigger() => UserInteractionTrigger;
    public SC_S_TutorialTrigger GetActiveTrigger() => ActiveTrigger;
    public string GetAudioSlideInEvent() => AudioSlideInEvent;
    public string GetAudioSlideOutEvent() => AudioSlideOutEvent;

    private static bool WaitsForTheUser(ETutorialMessageCloseType type) =>
        type is ETutorialMessageCloseType.UserTap or ETutorialMessageCloseType.UserInteraction;

    public void Init(SC_SO_TutorialStepData step)
    {
        CurrentStepData = step;
        float voice = SC_M_AudioManager.Existing?.GetAudioEventSecondLength(step.MessageAudioEvent) ?? 0f;
        TutorialBodyText = new SC_S_ResourceForTextWriter(step.MessageText, voice, false);
        TutorialSpeakerText = new SC_S_LocTextData(step.SpeakerText);
        TutorialSprite = string.IsNullOrEmpty(step.IconSprite.RuntimeKey) ? null : SC_UI_SpriteCache.Get(step.IconSprite.RuntimeKey);
        MessageCloseType = step.MessageCloseType;
        UserInteractionTrigger = step.TutorialUserInteractionTrigger;
        AudioSlideInEvent = step.SlideInAudioEvent ?? "";
        AudioSlideOutEvent = step.SlideOutAudioEvent ?? "";
        ActiveTrigger = step.TutorialTrigger;
        if (WaitsForTheUser(step.MessageCloseType))
        {
            PromptText = new SC_S_LocTextData("Global", "Tutorial_TapToSkip");
            PromptTextVisibility = true;
        }
        else
        {
            PromptTextVisibility = false;
        }
    }

    /// <summary>A tap on a message that waits for the player: the whole text shows at once, and the tutorial hears of it.</summary>
    public bool OnMessageTapped()
    {
        if (!WaitsForTheUser(MessageCloseType)) return false;
        TutorialBodyText = new SC_S_ResourceForTextWriter(TutorialBodyText.LocString, 0f, true);
        SC_M_TutorialManager.Existing?.UserTappedMessage();
        return true;
    }

    /// <summary>The voice line is over: the prompt says what to do next.</summary>
    public void OnAudioFinished()
    {
        if (MessageCloseType == ETutorialMessageCloseType.UserTap) PromptText = new SC_S_LocTextData("Global", "Tutorial_TapToContinue");
        else if (MessageCloseType == ETutorialMessageCloseType.UserInteraction) PromptText = new SC_S_LocTextData("Global", "Tutorial_TapHighlightToContinue");
        else return;
        PromptTextVisibility = true;
    }
}
