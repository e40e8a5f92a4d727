using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The bottom bar of the front-end menu, bound to the footer view model of the item in front (or of an
/// open overlay's item). It shows a spinner instead of its panel while the carousel moves, centres the
/// main button unless a secondary button sits beside it, and turns the back key into closing the open
/// overlay or into the view model's back event. Presses wait while scenes open or close, so a quick
/// second press cannot ask the scene manager for a second set of scenes.
/// </summary>
public class SC_UI_W_MetaFooter : SC_UI_W_Widget, SC_I_BackKeyModal
{
    public Toggle? LeftHandToggle;
    public Toggle? RightHandToggle;
    public GameObject? LoadingSpinner;
    public GameObject? UIPanel;
    public RectTransform? MainButtonRect;
    public float MainButtonOffsetWhenNotCentral = 270f;
    [NonSerialized] public bool LeftToggleActive;
    [NonSerialized] public bool RightToggleActive;
    [NonSerialized] public SC_UI_V_MetaFooterViewModel? MetaFooterViewModel;
    /// <summary>Set while the footer switches a toggle itself, so the change is not taken for a press.</summary>
    [NonSerialized] private bool _settingToggles;

    protected override void OnEnable()
    {
        base.OnEnable();
        SC_U_BackKey.Register(this);
    }

    protected override void OnDisable() => SC_U_BackKey.Unregister(this);

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        SetLoading(true);
    }

    // ---- called by the menu screen -------------------------------------------------------------

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        MetaFooterViewModel = GetDataContext<SC_UI_V_MetaFooterViewModel>();
        if (MetaFooterViewModel == null || MainButtonRect == null) return;
        float x = MetaFooterViewModel.SecondaryButtonVisibility ? MainButtonOffsetWhenNotCentral : 0f;
        MainButtonRect.AnchoredPosition = new Vector2(x, MainButtonRect.AnchoredPosition.Y);
    }

    public void SetLoading(bool loading)
    {
        LoadingSpinner?.SetActive(loading);
        UIPanel?.SetActive(!loading);
    }

    public void OnStartCarouselMove() => SetLoading(true);

    public void OnEndCarouselMove() => SetLoading(false);

    public void SetLeftToggle(bool on)
    {
        LeftHandToggle?.SetIsOnWithoutNotify(on);
        LeftToggleActive = on;
    }

    public void SetRightToggle(bool on)
    {
        RightHandToggle?.SetIsOnWithoutNotify(on);
        RightToggleActive = on;
    }

    /// <summary>An empty carousel closes the open overlays (right, then left) and hides the footer.</summary>
    public void SetEmptyCarousel(bool empty)
    {
        if (!empty)
        {
            GameObject.SetActive(true);
            return;
        }
        _settingToggles = true;
        try
        {
            if (RightHandToggle != null && RightHandToggle.IsOn) RightHandToggle.IsOn = false;
            if (LeftHandToggle != null && LeftHandToggle.IsOn) LeftHandToggle.IsOn = false;
        }
        finally { _settingToggles = false; }
        GameObject.SetActive(false);
    }

    // ---- the player's presses (bound to the controls) ------------------------------------------

    public void OnMainButtonClicked()
    {
        if (IsBusy) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        MetaFooterViewModel?.OnMainButtonClicked();
    }

    public void OnSecondaryButtonClicked()
    {
        if (IsBusy) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        MetaFooterViewModel?.OnSecondaryButtonClicked();
    }

    public void OnLeftButtonToggled()
    {
        if (!_settingToggles && IsBusy)
        {
            LeftHandToggle?.SetIsOnWithoutNotify(LeftToggleActive);
            return;
        }
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        if (MetaFooterViewModel == null) return;
        LeftToggleActive = !LeftToggleActive;
        MetaFooterViewModel.OnLeftButtonToggled();
    }

    public void OnRightButtonToggled()
    {
        if (!_settingToggles && IsBusy)
        {
            RightHandToggle?.SetIsOnWithoutNotify(RightToggleActive);
            return;
        }
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        if (MetaFooterViewModel == null) return;
        RightToggleActive = !RightToggleActive;
        MetaFooterViewModel.OnRightButtonToggled();
    }

    // ---- back key ------------------------------------------------------------------------------

    /// <summary>An open overlay sits above the level select.</summary>
    public int BackKeyPriority => LeftToggleActive || RightToggleActive ? SC_U_BackKey.PriorityOverlay : SC_U_BackKey.PriorityLevelSelect;

    public bool WantsBackKey => IsActiveAndEnabled && !IsBusy &&
                                (LeftToggleActive || RightToggleActive || (MetaFooterViewModel?.HasBackEvent ?? false));

    public void OnBackKey()
    {
        if (LeftToggleActive)
        {
            LeftHandToggle?.SetIsOnWithoutNotify(false);
            OnLeftButtonToggled();
            LeftToggleActive = false;
        }
        else if (RightToggleActive)
        {
            RightHandToggle?.SetIsOnWithoutNotify(false);
            OnRightButtonToggled();
            RightToggleActive = false;
        }
        else MetaFooterViewModel?.OnBackEvent();
    }

    /// <summary>Scenes are opening or closing: the request a press would make could not start now.</summary>
    private static bool IsBusy
    {
        get
        {
            var scenes = SC_M_SceneManager.Existing;
            return scenes != null && (scenes.OpeningScenes || scenes.ClosingScenes);
        }
    }
}
