using HorizonMiner.Engine.Animation;

namespace HorizonMiner.Game;

/// <summary>
/// The ability overlay over the ship carousel, opened and closed by the footer's left toggle: the
/// abilities of the ship in front, the chosen one's details and its preview on the ship. While it is
/// open the carousel shows its inspect view; every carousel move brings a new list for the next ship.
/// </summary>
public class SC_UI_S_AbilityScene : SC_UI_S_Base, SC_I_SceneRootUnload
{
    public SC_UI_W_AbilityContainer? AbilityContainer;
    public Animator? AbilityAnimator;
    [NonSerialized] public SC_M_MetaManager? MetaManager;
    [NonSerialized] public bool OutroAnimComplete;

    [NonSerialized] private Callback<int, int, SC_I_Carousel?>? _onMoved;
    [NonSerialized] private Callback<int, SC_I_Carousel?>? _onStartMove;

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        MetaManager = SC_AppStateMachine.Existing?.GetMetaManager() as SC_M_MetaManager;
        MetaManager?.SetMetaSubState(EMetaSubState.AbilityInspect);
        _onMoved = OnCarouselMoved;
        _onStartMove = OnCarouselStartMove;
        SC_U_Messenger<int, int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _onMoved);
        SC_U_Messenger<int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_START_MOVE, _onStartMove);
        ShowList();
        OpenWithIntro(AbilityAnimator, SC_U_AudioEvents.Global.AbilitySlideIn);
    }

    /// <summary>A new list for the ship now in front.</summary>
    private void ShowList()
    {
        var list = new SC_UI_V_AbilityContainerViewModel();
        if (MetaManager.IsAlive()) list.Init(MetaManager!);
        AbilityContainer?.SetDataContext(list);
    }

    public virtual void OnCarouselStartMove(int carouselIndex, SC_I_Carousel? carouselItem) => AbilityContainer?.OnCarouselStartMove();

    public virtual void OnCarouselMoved(int carouselID, int itemIndex, SC_I_Carousel? carouselItem)
    {
        AbilityContainer?.OnCarouselMoved();
        ShowList();
    }

    public IEnumerator UnloadFromRoot()
    {
        if (MetaManager.IsAlive()) MetaManager!.SetMetaSubState(EMetaSubState.None);
        // Without a running animator nothing would ever report the end of the outro.
        if (AbilityAnimator == null || !AbilityAnimator.IsActiveAndEnabled) OutroAnimComplete = true;
        yield return CloseWithOutro(AbilityAnimator, SC_U_AudioEvents.Global.AbilitySlideOut, () => OutroAnimComplete, () => OutroAnimComplete = false);
    }

    public void OnOutroAnimComplete() => OutroAnimComplete = true;

    protected override void OnDestroyed()
    {
        // Only what the first enable added.
        if (_onMoved != null) SC_U_Messenger<int, int, SC_I_Carousel?>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _onMoved);
        if (_onStartMove != null) SC_U_Messenger<int, SC_I_Carousel?>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_START_MOVE, _onStartMove);
        _onMoved = null;
        _onStartMove = null;
        base.OnDestroyed();
    }
}
