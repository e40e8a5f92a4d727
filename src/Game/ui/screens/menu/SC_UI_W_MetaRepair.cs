using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The repair panel under the ship in front: shown and tappable for a damaged hangar ship, it sells the
/// repair and then fills its health bar up (one second from a damaged bar, two from an empty one, in
/// unscaled time) before it slides away.
/// </summary>
public class SC_UI_W_MetaRepair : SC_UI_W_Widget
{
    public Animator? MetaRepairAnimator;
    public Slider? HealthSlider;
    public CanvasGroup? RepairCanvasGroup;
    public float FullSliderHealthAnimateTime = 1f;
    [NonSerialized] public SC_UI_V_MetaRepairViewModel? RepairViewModel;
    [NonSerialized] public bool ShouldAnimateHealth;
    [NonSerialized] public float CurrentHealthValue;
    [NonSerialized] public float ValueToAddEachSecond;
    [NonSerialized] public EventInstance? RepairEventInstance;
    [NonSerialized] private ShipRepairedDelegate? _onShipRepaired;

    public void Init()
    {
        MetaRepairAnimator?.SetTrigger("AnimateOff");
        SetClickable(false);
    }

    public bool IsClickable => RepairCanvasGroup != null && RepairCanvasGroup.Interactable;

    private void SetClickable(bool clickable)
    {
        if (RepairCanvasGroup == null) return;
        RepairCanvasGroup.Interactable = clickable;
        RepairCanvasGroup.BlocksRaycasts = clickable;
    }

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        if (RepairViewModel != null && _onShipRepaired != null) RepairViewModel.UnsubscribeFromShipRepaired(_onShipRepaired);
        RepairViewModel = GetDataContext<SC_UI_V_MetaRepairViewModel>();
        if (RepairViewModel == null) return;
        _onShipRepaired ??= OnShipRepaired;
        RepairViewModel.SubscribeToShipRepaired(_onShipRepaired);
        if (RepairViewModel.ShipHealthPercent == 1f)
        {
            SetClickable(false);
            return;
        }
        SetClickable(true);
        MetaRepairAnimator?.ResetTrigger("AnimateOff");
        MetaRepairAnimator?.SetTrigger("AnimateOn");
    }

    public void OnStartCarouselMove()
    {
        // A refill still running belongs to the ship that is leaving: it must not fill the next one's bar.
        ShouldAnimateHealth = false;
        MetaRepairAnimator?.ResetTrigger("AnimateOn");
        MetaRepairAnimator?.SetTrigger("AnimateOff");
    }

    /// <summary>The repair button.</summary>
    public void OnRepairClicked() => RepairViewModel?.OnRepairClicked();

    public void OnShipRepaired()
    {
        SetClickable(false);
        float start = HealthSlider?.Value ?? 0f;
        CurrentHealthValue = start;
        ShouldAnimateHealth = true;
        ValueToAddEachSecond = FullSliderHealthAnimateTime - start;
        if (start != 0f)
        {
            // Made at the first repair: the front end's sound bank is still loading when the panel starts.
            if ((RepairEventInstance == null || !RepairEventInstance.IsValid) && AudioSystem.Current != null)
                RepairEventInstance = Audio.CreateInstance(SC_U_AudioEvents.Meta.RepairShipNonZero);
            RepairEventInstance?.Start();
            return;
        }
        // A wrecked ship rebuilds more slowly, with its own sound.
        ValueToAddEachSecond = (FullSliderHealthAnimateTime - start) * 0.5f;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Meta.RepairShip);
    }

    protected override void Update()
    {
        if (!ShouldAnimateHealth || HealthSlider == null) return;
        CurrentHealthValue += ValueToAddEachSecond * Time.UnscaledDeltaTime;
        HealthSlider.Value = MathF.Min(CurrentHealthValue, 1f);
        if (CurrentHealthValue >= 1f) OnShipHealthFinishedAnimating();
    }

    public void OnShipHealthFinishedAnimating()
    {
        ShouldAnimateHealth = false;
        MetaRepairAnimator?.ResetTrigger("AnimateOn");
        MetaRepairAnimator?.SetTrigger("AnimateOff");
    }

    protected override void OnDestroyed()
    {
        if (RepairViewModel != null && _onShipRepaired != null) RepairViewModel.UnsubscribeFromShipRepaired(_onShipRepaired);
        base.OnDestroyed();
        if (RepairEventInstance != null && RepairEventInstance.IsValid) RepairEventInstance.Release();
        RepairEventInstance = null;
    }
}
