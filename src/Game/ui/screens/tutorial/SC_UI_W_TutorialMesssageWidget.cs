using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The tutorial's message panel: the typed body, the speaker, the icon with the voice's spectrum bars and
/// the flashing prompt. It hears the step loop's finish request, the end of the voice line and the restart,
/// and plays the slide sounds of each step.
/// </summary>
public class SC_UI_W_TutorialMesssageWidget : SC_UI_W_Widget
{
    public SC_UI_TextWriter? TextWriter;
    /// <summary>The panel's picture that takes taps on the message.</summary>
    public Image? ButtonImage;
    public Animator? MessageAnimator;
    public SC_UI_AudioVisualizer? AudioVizualizer;

    /// <summary>The step's view model while its message is live; let go once it is asked to finish.</summary>
    [NonSerialized] public SC_UI_V_TutorialMessageViewModel? TutorialMessageViewModel;
    [NonSerialized] public SC_UI_S_TutorialScene? TutorialScene;
    [NonSerialized] public EventInstance? AudioInEventInstance;
    [NonSerialized] public EventInstance? AudioOutEventInstance;

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private Callback<SC_SO_TutorialStepData, bool>? _onRequestFinish;
    [NonSerialized] private Callback<SC_SO_TutorialStepData>? _onAudioFinished;
    [NonSerialized] private Callback? _onRestart;

    public void Init(SC_UI_S_TutorialScene scene)
    {
        TutorialScene = scene;
        if (_subscribed) return;
        _onRequestFinish = OnRequestFinish;
        _onAudioFinished = OnAudioFinished;
        _onRestart = OnTutorialRestart;
        SC_U_Messenger<SC_SO_TutorialStepData, bool>.AddListener(SC_U_MessengerEvents.TUTORIAL_REQUEST_FINISH, _onRequestFinish);
        SC_U_Messenger<SC_SO_TutorialStepData>.AddListener(SC_U_MessengerEvents.TUTORIAL_AUDIO_FINISHED, _onAudioFinished);
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.TUTORIAL_RESTART, _onRestart);
        _subscribed = true;
    }

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        TutorialMessageViewModel = viewModel as SC_UI_V_TutorialMessageViewModel;
        ReleaseSlideSounds();
        var vm = TutorialMessageViewModel;
        if (vm != null)
        {
            if (!string.IsNullOrEmpty(vm.GetAudioSlideInEvent())) AudioInEventInstance = AudioSystem.Current?.Mixer.CreateInstance(vm.GetAudioSlideInEvent());
            if (!string.IsNullOrEmpty(vm.GetAudioSlideOutEvent())) AudioOutEventInstance = AudioSystem.Current?.Mixer.CreateInstance(vm.GetAudioSlideOutEvent());
        }
        if (ButtonImage != null) ButtonImage.Enabled = true;
    }

    /// <summary>The overlay starts bringing the message on.</summary>
    public void OnAnimationInStart()
    {
        AudioOutEventInstance?.Stop(StopMode.Immediate);
        AudioInEventInstance?.Start();
        AudioVizualizer?.SetVisualisationEnabled(true);
    }

    /// <summary>Bound to the message's button.</summary>
    public void OnMessageTapped()
    {
        var vm = TutorialMessageViewModel;
        if (vm == null) return;
        // Only a message that waits for the player takes the tap (and its voice is cut short).
        if (vm.OnMessageTapped()) AudioVizualizer?.SetVisualisationEnabled(false);
    }

    private void OnAudioFinished(SC_SO_TutorialStepData step)
    {
        var vm = TutorialMessageViewModel;
        if (vm == null || step.TutorialTrigger != vm.GetActiveTrigger()) return;
        vm.OnAudioFinished();
        // The line is over: the bars settle instead of reading a silent bus every frame.
        AudioVizualizer?.SetVisualisationEnabled(false);
        if (MessageAnimator != null)
        {
            MessageAnimator.ResetTrigger("StopFlashPrompt");
            MessageAnimator.SetTrigger("StartFlashPrompt");
        }
        // From here an interaction step goes on only through the highlighted control.
        if (vm.GetMessageCloseType() == ETutorialMessageCloseType.UserInteraction && ButtonImage != null) ButtonImage.Enabled = false;
    }

    private void OnRequestFinish(SC_SO_TutorialStepData step, bool isSkip)
    {
        var vm = TutorialMessageViewModel;
        if (vm == null || step.TutorialTrigger != vm.GetActiveTrigger()) return;
        AudioInEventInstance?.Stop(StopMode.Immediate);
        AudioOutEventInstance?.Start();
        // The text stays on the panel while it slides off; a second request for this step does nothing.
        TutorialMessageViewModel = null;
        if (MessageAnimator != null)
        {
            MessageAnimator.ResetTrigger("StartFlashPrompt");
            MessageAnimator.SetTrigger("StopFlashPrompt");
        }
        TutorialScene?.OnMessageFinished(isSkip);
    }

    /// <summary>The message has slid off.</summary>
    public void OnAnimatedOffFinished()
    {
        TextWriter?.ForceStop();
        AudioVizualizer?.SetVisualisationEnabled(false);
    }

    private void OnTutorialRestart()
    {
        AudioInEventInstance?.Stop(StopMode.Immediate);
        TutorialScene?.OnTutorialRestart();
        TutorialMessageViewModel = null;
    }

    private void ReleaseSlideSounds()
    {
        AudioInEventInstance?.Release();
        AudioInEventInstance = null;
        AudioOutEventInstance?.Release();
        AudioOutEventInstance = null;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            SC_U_Messenger<SC_SO_TutorialStepData, bool>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_REQUEST_FINISH, _onRequestFinish!);
            SC_U_Messenger<SC_SO_TutorialStepData>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_AUDIO_FINISHED, _onAudioFinished!);
            SC_U_Messenger.RemoveListener(SC_U_MessengerEvents.TUTORIAL_RESTART, _onRestart!);
            _subscribed = false;
        }
        ReleaseSlideSounds();
        // The view model belongs to the scene, which outlives this widget only in name.
        ViewModel = null;
        base.OnDestroyed();
    }
}
