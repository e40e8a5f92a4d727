/*
 * Drives the in-run HUD: it hands view models to the widgets, plays a layer's intro or outro when
 * the set of shown layers changes, and passes button presses on as broadcasts or calls. Init comes
 * first, since it loads the tutorial save that SetHUDLayerState reads and adds the messenger
 * listeners that OnDestroyed removes. CurrentLayerState links one layer change to the next: a new
 * set is compared with it, so only layers that enter or leave are animated. Messages from the game
 * come back through handlers that update the ability toggles or ask for a tutorial highlight.
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>One animated layer of the HUD: its flag and the animator that plays its intro and outro.</summary>
[Serializable]
public class SC_S_HudLayer
{
    public EHUDLayer Layer;
    public Animator? LayerAnimator;

    public SC_S_HudLayer() { }

    public SC_S_HudLayer(EHUDLayer layer, Animator? layerAnimator)
    {
        Layer = layer;
        LayerAnimator = layerAnimator;
    }
}

/// <summary>
/// The run's HUD: meters, counters, gauges and the ability, launch, pause and mining buttons over the
/// game scene. The run manager initialises it and sets its layer set on every change of run state;
/// layers animate in and out as they enter and leave the set. It closes with the run, without an outro.
/// </summary>
public class SC_UI_S_HudScene : SC_UI_S_Base, SC_I_AppHudScreen, SC_I_RunHud
{
    public const string IntroTrigger = "AnimateIntro";
    public const string OutroTrigger = "AnimateOutro";

    public SC_UI_W_ResourceDisplay? ResourceDisplay;
    public SC_UI_HUDLevelLocation? LevelLocation;
    public SC_UI_HUDWarning? WarningComponent;
    public Toggle? AbilityToggleLeft;
    public Toggle? AbilityToggleRight;
    public RectTransform[] AbilityContainerRects = Array.Empty<RectTransform>();
    public SC_UI_MiningEfficiency? MiningEfficiency;
    public Transform? MiningEfficiencyBarTransform;
    public Transform? AbilityButtonTransform;
    public Transform? HealthBarTransform;
    public List<SC_S_HudLayer> HudLayers = new();
    [NonSerialized] public SC_UI_V_HudViewModel? HudViewModel;
    /// <summary>
    /// The set last applied. It is both the early-out test and the "old" side of the comparison in
    /// SetHUDLayerState, so changing it elsewhere changes which animations play next.
    /// </summary>
    [NonSerialized] public EHUDLayer CurrentLayerState = EHUDLayer.None;
    [NonSerialized] public SC_TutorialSaveData? TutorialSave;

    /// <summary>
    /// The delegates are kept so that OnDestroyed removes the same ones Init added. All three are
    /// set and cleared together, which lets _abilityActivated alone tell whether the screen is
    /// subscribed.
    /// </summary>
    [NonSerialized] private Callback<bool>? _abilityActivated;
    [NonSerialized] private Callback<EAbilityUILocation>? _locationChanged;
    [NonSerialized] private Callback<SC_SO_TutorialStepData>? _stepStarted;

    /// <summary>
    /// Needs ResourceDisplay: without it Init logs an error and returns before the ability side is
    /// set and the listeners are added. A repeated call makes fresh view models but does not
    /// subscribe twice.
    /// </summary>
    public void Init(GameObject? shipObject)
    {
        // Starting from the empty set makes the next SetHUDLayerState play the intro of the layers
        // it contains.
        CurrentLayerState = EHUDLayer.None;
        TutorialSave = SC_GameSaveFile.Instance.GetTutorialData();

        HudViewModel = new SC_UI_V_HudViewModel();
        HudViewModel.Initialize();
        SetDataContext(HudViewModel);

        LevelLocation?.Init(shipObject);
        WarningComponent?.Init(shipObject);
        MiningEfficiency?.Init();

        if (ResourceDisplay == null)
        {
            Log.Error("SC_UI_S_HudScene: resource display is null");
            return;
        }
        var resources = new SC_UI_V_ResourceDisplayViewModel();
        resources.Init();
        ResourceDisplay.SetDataContext(resources);

        // The saved side is applied directly, because the message handled by the same method only
        // reports later changes.
        OnAbilityUILocationChanged((EAbilityUILocation)SC_SettingsSaveFile.Instance.AbilityLocationIndex);

        if (_abilityActivated != null) return;
        _abilityActivated = OnAbilityActivatedNotFromUI;
        _locationChanged = OnAbilityUILocationChanged;
        _stepStarted = OnTutorialStepStarted;
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.ACTIVATE_ABILITY, _abilityActivated);
        SC_U_Messenger<EAbilityUILocation>.AddListener(SC_U_MessengerEvents.ABILITY_UI_LOCATION_CHANGED, _locationChanged);
        SC_U_Messenger<SC_SO_TutorialStepData>.AddListener(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, _stepStarted);
    }

    /// <summary>
    /// Compares the new set with the current one, layer by layer. If the current set is A and B and
    /// the new one is B and C, A gets its outro, C its intro, and B is left alone.
    /// </summary>
    public void SetHUDLayerState(EHUDLayer layer)
    {
        if (layer == CurrentLayerState) return;
        // A missing save counts as a tutorial run, so the pause layer stays out until the Game
        // section is known to be complete.
        bool tutorialRun = TutorialSave == null || !TutorialSave.IsSectionComplete(ETutorialSection.Game);
        for (int i = 0; i < HudLayers.Count; i++)
        {
            var entry = HudLayers[i];
            if (entry == null) continue;
            // The pause button never animates in during the tutorial run.
            if (entry.Layer == EHUDLayer.Pause && tutorialRun) continue;
            // Comparing with entry.Layer rather than with zero means that an entry combining
            // several flags counts as shown only when all of them are set.
            bool inNew = (layer & entry.Layer) == entry.Layer;
            bool inOld = (CurrentLayerState & entry.Layer) == entry.Layer;
            var animator = entry.LayerAnimator;
            if (animator == null || inNew == inOld) continue;
            if (inNew)
            {
                // The opposite trigger is cleared first, so a quick hide and show does not leave
                // an outro pending behind the intro.
                animator.ResetTrigger(OutroTrigger);
                animator.SetTrigger(IntroTrigger);
            }
            else
            {
                animator.ResetTrigger(IntroTrigger);
                animator.SetTrigger(OutroTrigger);
            }
        }
        if (WarningComponent != null) WarningComponent.CurrentLayerState = layer;
        if (MiningEfficiency != null) MiningEfficiency.CurrentLayerState = layer;
        CurrentLayerState = layer;
    }

    public void OnGameSoftRestart()
    {
        if (MiningEfficiency == null) return;
        MiningEfficiency.OnGameSoftRestart();
    }

    // The run manager's view of the screen.
    RectTransform[] SC_I_RunHud.GetAbilityUIContainerRects() => AbilityContainerRects;
    void SC_I_RunHud.SetHUDLayers(EHUDLayer layers) => SetHUDLayerState(layers);
    void SC_I_RunHud.OnSoftRestart() => OnGameSoftRestart();

    /// <summary>
    /// Only sends the request through the view model; the toggles are set when ACTIVATE_ABILITY
    /// arrives at OnAbilityActivatedNotFromUI.
    /// </summary>
    public void ActivateAbility()
    {
        SC_M_AudioManager.Existing?.Play(SC_U_AudioEvents.Global.Click);
        HudViewModel?.ActivateAbility();
    }

    public void LaunchShipButtonClicked()
    {
        SC_M_AudioManager.Existing?.Play(SC_U_AudioEvents.Global.Click);
        SC_U_Messenger.Broadcast(SC_U_MessengerEvents.LAUNCH_SHIP);
    }

    public void PauseGame()
    {
        SC_M_AudioManager.Existing?.Play(SC_U_AudioEvents.Global.Click);
        SC_AppStateMachine.Existing?.PauseGame(true);
    }

    /// <summary>
    /// Setting the toggles without notifying keeps this from acting like another press. Both are
    /// updated, the hidden one too, so a change of side shows the right state.
    /// </summary>
    public void OnAbilityActivatedNotFromUI(bool active)
    {
        AbilityToggleLeft?.SetIsOnWithoutNotify(active);
        AbilityToggleRight?.SetIsOnWithoutNotify(active);
    }

    /// <summary>
    /// One toggle is shown and the other hidden; a location other than BottomLeft counts as right.
    /// </summary>
    public void OnAbilityUILocationChanged(EAbilityUILocation location)
    {
        bool left = location == EAbilityUILocation.BottomLeft;
        AbilityToggleLeft?.GameObject.SetActive(left);
        AbilityToggleRight?.GameObject.SetActive(!left);
    }

    /// <summary>
    /// Maps three tutorial triggers to the HUD element they explain and broadcasts that element
    /// with its parent. Other steps, and elements left unassigned, are ignored; the broadcast also
    /// tolerates having no listener.
    /// </summary>
    public void OnTutorialStepStarted(SC_SO_TutorialStepData stepData)
    {
        if (stepData == null) return;
        var trigger = stepData.TutorialTrigger;
        Transform? element = null;
        if (trigger == SC_U_TutorialTriggers.Step_Game_MiningEfficiency) element = MiningEfficiencyBarTransform;
        else if (trigger == SC_U_TutorialTriggers.Step_Game_Ability) element = AbilityButtonTransform;
        else if (trigger == SC_U_TutorialTriggers.Step_Game_GameStats) element = HealthBarTransform;
        else return;
        if (element == null) return;
        SC_U_Messenger<Transform, Transform?>.Broadcast(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_UI, element, element.Parent, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    protected override void OnDestroyed()
    {
        if (_abilityActivated != null)
        {
            SC_U_Messenger<bool>.RemoveListener(SC_U_MessengerEvents.ACTIVATE_ABILITY, _abilityActivated);
            SC_U_Messenger<EAbilityUILocation>.RemoveListener(SC_U_MessengerEvents.ABILITY_UI_LOCATION_CHANGED, _locationChanged!);
            SC_U_Messenger<SC_SO_TutorialStepData>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, _stepStarted!);
            _abilityActivated = null;
            _locationChanged = null;
            _stepStarted = null;
        }
        base.OnDestroyed();
    }
}
