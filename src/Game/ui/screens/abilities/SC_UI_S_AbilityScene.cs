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

    [NonSerialized] private readonly SC_CarouselMoveListeners _carousel = new();

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        MetaManager = SC_AppStateMachine.Existing?.GetMetaManager() as SC_M_MetaManager;
        MetaManager?.SetMetaSubState(EMetaSubState.AbilityInspect);
        _carousel.Add(OnCarouselStartMove, OnCarouselMoved);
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
        yield return CloseWithOutro(AbilityAnimator, SC_U_AudioEvents.Global.AbilitySlideOut, () => OutroAnimComplete, () => OutroAnimComplete = false);
    }

    public void OnOutroAnimComplete() => OutroAnimComplete = true;

    protected override void OnDestroyed()
    {
        _carousel.Remove();
        base.OnDestroyed();
    }
}
