using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The tutorial overlay (S_UI_TUTORIAL), open over the front end and the runs until the tutorial is done:
/// one step at a time as a message anchored to a corner or the centre, with the screen dimmed, input
/// blocked and a highlighted control lifted above the dimming as the step asks. It tells the step loop
/// when a message has come on ("tutorial_step_started") and gone off ("tutorial_step_complete").
/// </summary>
public class SC_UI_S_TutorialScene : SC_UI_S_Base, SC_I_AppTutorialScreen, SC_I_BackKeyModal
{
    public SC_UI_W_TutorialMesssageWidget? TutorialMessageWidget;
    public SC_UI_TutorialDimmer? TutorialDimmer;
    public GameObject? InputBlocker;
    public Animator? TutorialAnimator;
    public SC_UI_TutorialDimmerClickPassThrough? ClickPassThrough;

    [NonSerialized] public SC_UI_V_TutorialMessageViewModel? tutorialMessageViewModel;
    [NonSerialized] public RectTransform? MessageRectTransform;
    [NonSerialized] public SC_SO_TutorialStepData? ActiveTutorialStep;
    [NonSerialized] public bool IsSkipping;

    protected override void OnEnable()
    {
        base.OnEnable();
        SC_U_BackKey.Register(this);
    }

    protected override void OnDisable() => SC_U_BackKey.Unregister(this);

    // ---- back key: a step that blocks input blocks the back key too, so no screen closes under it ------

    public int BackKeyPriority => SC_U_BackKey.PriorityTutorial;

    public bool WantsBackKey => IsActiveAndEnabled && ActiveTutorialStep is { ShouldBlockInput: true };

    public void OnBackKey() { }

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        tutorialMessageViewModel = new SC_UI_V_TutorialMessageViewModel();
        TutorialMessageWidget?.Init(this);
        MessageRectTransform = TutorialMessageWidget?.Transform as RectTransform;
        InputBlocker?.SetActive(false);
        TutorialDimmer?.SetVisible(false);
    }

    /// <summary>Anchor point (normalised, y up) of each anchor, and which way the offset and half the panel push from it.</summary>
    public static Vector2 AnchorPoint(ETutorialAnchor anchor) => anchor switch
    {
        ETutorialAnchor.TopLeft => new Vector2(0, 1),
        ETutorialAnchor.TopRight => new Vector2(1, 1),
        ETutorialAnchor.BottomRight => new Vector2(1, 0),
        ETutorialAnchor.BottomLeft => new Vector2(0, 0),
        ETutorialAnchor.Center => new Vector2(0.5f, 0.5f),
        _ => new Vector2(0, 0),
    };

    /// <summary>The panel's anchored position for an anchor, its offset and the panel's size.</summary>
    public static Vector2 AnchoredPosition(ETutorialAnchor anchor, Vector2 o, Vector2 s) => anchor switch
    {
        ETutorialAnchor.TopLeft => new Vector2(o.X + s.X / 2, -(o.Y + s.Y / 2)),
        ETutorialAnchor.TopRight => new Vector2(-(o.X + s.X / 2), -(o.Y + s.Y / 2)),
        ETutorialAnchor.BottomRight => new Vector2(-(o.X + s.X / 2), o.Y + s.Y / 2),
        ETutorialAnchor.BottomLeft => new Vector2(o.X + s.X / 2, o.Y + s.Y / 2),
        ETutorialAnchor.Center => o,
        _ => o,
    };

    public void ShowTutorial(SC_SO_TutorialStepData step)
    {
        ActiveTutorialStep = step;
        PlaceMessage(step);

        var vm = tutorialMessageViewModel ??= new SC_UI_V_TutorialMessageViewModel();
        vm.Init(step);
        TutorialMessageWidget?.SetDataContext(vm);

        InputBlocker?.SetActive(step.ShouldBlockInput);
        if (TutorialDimmer != null)
        {
            TutorialDimmer.SetVisible(step.ShouldShowDimmer);
            if (step.ShouldShowDimmer) TutorialDimmer.SetBlockInteraction(step.ShouldBlockInputOnDimmer);
        }
        ClickPassThrough?.TryActivate(step);

        if (TutorialAnimator != null)
        {
            TutorialAnimator.ResetTrigger("AnimateOut");
            TutorialAnimator.SetTrigger("AnimateIn");
        }
        TutorialMessageWidget?.OnAnimationInStart();
    }

    private void PlaceMessage(SC_SO_TutorialStepData step)
    {
        var panel = MessageRectTransform;
        if (panel == null) return;
        var anchor = step.AnchorPosition;
        if (!Enum.IsDefined(anchor)) Log.Warning("SC_UI_S_TutorialScene: Unknown anchor position returning default value");
        var point = AnchorPoint(anchor);
        panel.AnchorMin = point;
        panel.AnchorMax = point;
        panel.AnchoredPosition = AnchoredPosition(anchor, step.AnchorPositionOffset, panel.Rect.Size);
    }

    // ---- animation events ------------------------------------------------------------------------------

    /// <summary>The message has come on.</summary>
    public void OnAnimateOnFinished()
    {
        var step = ActiveTutorialStep;
        if (step != null) SC_U_Messenger<SC_SO_TutorialStepData>.Broadcast(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, step);
    }

    /// <summary>The message has gone off.</summary>
    public void OnAnimateOffFinished()
    {
        InputBlocker?.SetActive(false);
        TutorialMessageWidget?.OnAnimatedOffFinished();
        var step = ActiveTutorialStep;
        bool skipped = IsSkipping;
        // The step's end may show the next step at once; this one is done first.
        ActiveTutorialStep = null;
        IsSkipping = false;
        if (step != null) SC_U_Messenger<SC_SO_TutorialStepData, bool>.Broadcast(SC_U_MessengerEvents.TUTORIAL_STEP_COMPLETE, step, skipped);
    }

    // ---- what the message widget hears -------------------------------------------------------------

    /// <summary>The step loop asked the message to go (skipped or not).</summary>
    public void OnMessageFinished(bool isSkip)
    {
        IsSkipping = isSkip;
        if (TutorialAnimator != null)
        {
            TutorialAnimator.ResetTrigger("AnimateIn");
            TutorialAnimator.SetTrigger("AnimateOut");
        }
        TutorialDimmer?.SetVisible(false);
        ClickPassThrough?.Deactivate();
    }

    /// <summary>A full restart of the run: the message goes without telling the step loop.</summary>
    public void OnTutorialRestart()
    {
        IsSkipping = false;
        InputBlocker?.SetActive(false);
        TutorialDimmer?.SetVisible(false);
        ClickPassThrough?.Deactivate();
        if (ActiveTutorialStep != null && TutorialAnimator != null)
        {
            TutorialAnimator.ResetTrigger("AnimateIn");
            TutorialAnimator.SetTrigger("AnimateOut");
        }
        ActiveTutorialStep = null;
    }
}
