/*
 * Fills the left and right columns with pooled rows for the carousel item in front and plays the
 * panel's move out and in. Init must run before the first SetDataContext, since rows can only come
 * from the pools it makes. Each SetDataContext returns the old rows, reads the menu's current
 * state and takes one row per statistic from that state's pools. CurrentState therefore also
 * records which pools the rows on show belong to.
 */
using HorizonMiner.Engine.Animation;

namespace HorizonMiner.Game;

/// <summary>
/// The two columns of statistic rows beside the ship in front. Rows come from four pools (hangar and
/// shop templates, left and right column) that live as long as the menu; the panel moves out when a
/// carousel move starts and back in when it ends.
/// </summary>
public class SC_UI_W_MetaStatContainer : SC_UI_W_Widget
{
    public GameObject? MetaStatPrefabLeft;
    public GameObject? MetaStatPrefabRight;
    public GameObject? MetaStatShopPrefabLeft;
    public GameObject? MetaStatShopPrefabRight;
    public int StatsInEachColumnHanger = 3;
    public int StatsInEachColumnShop = 3;
    public Animator? MetaStatAnimator;
    public Transform? LeftStatContainer;
    public Transform? RightStatContainer;
    [NonSerialized] public SC_UI_V_MetaStatContainerViewModel? StatContainerViewModel;
    [NonSerialized] public Dictionary<EMetaState, SC_UI_WidgetPool> LeftWidgetPoolDict = new();
    [NonSerialized] public Dictionary<EMetaState, SC_UI_WidgetPool> RightWidgetPoolDict = new();
    [NonSerialized] public EMetaState CurrentState;
    /// <summary>
    /// True from the start of a carousel move until its end, that is, while the panel is moved out.
    /// </summary>
    [NonSerialized] public bool MetaStatsShowing;

    public void Init()
    {
        AddPool(LeftWidgetPoolDict, EMetaState.Hanger, MetaStatPrefabLeft, StatsInEachColumnHanger, LeftStatContainer);
        AddPool(LeftWidgetPoolDict, EMetaState.Shop, MetaStatShopPrefabLeft, StatsInEachColumnShop, LeftStatContainer);
        AddPool(RightWidgetPoolDict, EMetaState.Hanger, MetaStatPrefabRight, StatsInEachColumnHanger, RightStatContainer);
        AddPool(RightWidgetPoolDict, EMetaState.Shop, MetaStatShopPrefabRight, StatsInEachColumnShop, RightStatContainer);
    }

    private static void AddPool(Dictionary<EMetaState, SC_UI_WidgetPool> pools, EMetaState state, GameObject? template, int count, Transform? parent)
    {
        // A missing template leaves its state without a pool, and SetDataContext then skips those
        // rows. An existing pool is kept, so a repeated Init does not replace pools whose rows are
        // in use.
        if (template == null || pools.ContainsKey(state)) return;
        pools[state] = new SC_UI_WidgetPool(template, parent, count);
    }

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        // Must come before CurrentState is updated: going from hangar to shop, the old rows belong
        // to the hangar pools and would stay on show if the shop pools were emptied instead.
        if (LeftWidgetPoolDict.TryGetValue(CurrentState, out var left)) left.ReturnAllObjectsToPool();
        if (RightWidgetPoolDict.TryGetValue(CurrentState, out var right)) right.ReturnAllObjectsToPool();
        StatContainerViewModel = GetDataContext<SC_UI_V_MetaStatContainerViewModel>();
        if (StatContainerViewModel == null) return;
        // Without a menu manager the state is None, for which Init makes no pool, so no row is
        // shown.
        CurrentState = (SC_AppStateMachine.Existing?.GetMetaManager() as SC_M_MetaManager)?.CurrentMetaState ?? EMetaState.None;
        if (CurrentState == EMetaState.LevelSelect) return;
        var rows = StatContainerViewModel.GetStatViewModels();
        for (int i = 0; i < rows.Count; i++)
        {
            // Every position other than Right goes to the left column.
            var pools = rows[i].GetPosition() == EStatPosition.Right ? RightWidgetPoolDict : LeftWidgetPoolDict;
            if (!pools.TryGetValue(CurrentState, out var pool)) continue;
            var row = pool.GetNextObject().GetComponent<SC_UI_W_MetaStat>();
            row?.SetDataContext(rows[i]);
        }
    }

    public void OnStartCarouselMove()
    {
        // A second start before the move has ended is ignored, so the sound and the animation are
        // not started twice.
        if (MetaStatsShowing) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.StatMoveOut);
        // The opposite trigger is cleared first, so that one still waiting from a quick earlier
        // move cannot bring the panel straight back.
        MetaStatAnimator?.ResetTrigger("EndCarouselMove");
        MetaStatAnimator?.SetTrigger("StartCarouselMove");
        MetaStatsShowing = true;
    }

    public void OnEndCarouselMove()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.StatMoveIn);
        MetaStatAnimator?.ResetTrigger("StartCarouselMove");
        MetaStatAnimator?.SetTrigger("EndCarouselMove");
        // Lets the next OnStartCarouselMove through; without it the panel would move out only
        // once.
        MetaStatsShowing = false;
    }
}
