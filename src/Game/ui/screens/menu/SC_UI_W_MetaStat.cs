/*
 * Shows one statistic row and keeps it in step with its view model in two ways. The view model's
 * refresh event sets the row's width, while the upgrade bar is redrawn when a row is bound and
 * when a save caused by a bought upgrade is announced. Clicks are passed to the view model, which
 * decides whether anything can be bought. Both subscriptions are dropped when the widget is
 * destroyed.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// One statistic row: binds its labels and upgrade button to a row view model, narrows its text to
/// leave room for the upgrade button while one is offered, and lights one bar segment per bought tier
/// (plus one for the base).
/// </summary>
public class SC_UI_W_MetaStat : SC_UI_W_Widget
{
    public static readonly Color UpgradedSegmentColour = new(0f, 0.4941f, 1f, 1f);

    public Image[] UpgradeBarImages = Array.Empty<Image>();
    public RectTransform? StatsContainerRect;
    public float StatWithUpgradeButtonWidth;
    public float StatWithoutUpgradeButtonWidth;
    [NonSerialized] public SC_UI_V_MetaStatViewModel? StatViewModel;
    [NonSerialized] public bool IsInitialised;
    [NonSerialized] private Callback<EGameSaveType>? _onSaved;
    [NonSerialized] private OnRefreshDelegate? _onRefresh;

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        _onSaved = OnGameSaveUpdated;
        SC_U_Messenger<EGameSaveType>.AddListener(SC_U_MessengerEvents.GAME_SAVE_UPDATED, _onSaved);
        IsInitialised = true;
    }

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        // A pooled row is bound many times, so it leaves the old view model first; otherwise that
        // model's refreshes would still reach this row.
        if (StatViewModel != null && StatsContainerRect != null && _onRefresh != null) StatViewModel.UnsubscribeFromRefresh(_onRefresh);
        StatViewModel = GetDataContext<SC_UI_V_MetaStatViewModel>();
        if (StatViewModel == null) return;
        if (StatsContainerRect != null)
        {
            _onRefresh ??= OnRefresh;
            StatViewModel.SubscribeToRefresh(_onRefresh);
            // The view model already refreshed itself in its own Init, before this row could
            // subscribe, so the width is set once by hand.
            OnRefresh();
        }
        UpdateUpgradeBar();
    }

    public void OnRefresh()
    {
        if (StatsContainerRect == null || StatViewModel == null) return;
        // CostVisibility decides, not UpgradeVisibility: a fully upgraded hangar row keeps
        // UpgradeVisibility true but has no price to show.
        float width = StatViewModel.CostVisibility ? StatWithUpgradeButtonWidth : StatWithoutUpgradeButtonWidth;
        StatsContainerRect.SetSizeWithCurrentAnchors(0, width);
    }

    /// <summary>Segment i is lit while i ≤ bought tiers: a row without upgrades lights one.</summary>
    public void UpdateUpgradeBar()
    {
        if (UpgradeBarImages.Length == 0 || StatViewModel == null) return;
        // The index is -1 when no tier is bought. That gives 0 and lights segment 0 alone, the
        // base; index 1 gives 2 and lights segments 0, 1 and 2.
        int lit = StatViewModel.GetCurrentUpgradeIndex() + 1;
        for (int i = 0; i < UpgradeBarImages.Length; i++)
        {
            var segment = UpgradeBarImages[i];
            if (segment != null) segment.Color = i <= lit ? UpgradedSegmentColour : Color.White;
        }
    }

    public void HideMetaStat() => GameObject.SetActive(false);
    public void ShowMetaStat() => GameObject.SetActive(true);

    /// <summary>The row's upgrade button.</summary>
    public void OnUpgradeClicked()
    {
        SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent("Upgrade");
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        StatViewModel?.OnUpgradeClicked();
    }

    private void OnGameSaveUpdated(EGameSaveType reason)
    {
        // The ship row raises its index before it unlocks the upgrades, so a save announced during
        // the unlock already finds the new tier count.
        if (reason == EGameSaveType.UpgradeBought) UpdateUpgradeBar();
    }

    protected override void OnDestroyed()
    {
        // The test matches the one in SetDataContext, where the row subscribes only if it has a
        // container to resize.
        if (StatViewModel != null && StatsContainerRect != null && _onRefresh != null) StatViewModel.UnsubscribeFromRefresh(_onRefresh);
        base.OnDestroyed();
        if (_onSaved != null) SC_U_Messenger<EGameSaveType>.RemoveListener(SC_U_MessengerEvents.GAME_SAVE_UPDATED, _onSaved);
        _onSaved = null;
    }
}
