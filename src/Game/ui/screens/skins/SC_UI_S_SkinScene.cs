using HorizonMiner.Engine.Animation;

namespace HorizonMiner.Game;

/// <summary>
/// The skin overlay over the ship carousel, opened and closed by the footer's right toggle: swatches
/// of the skins of the ship in front, the tapped one worn by the ship as a preview. While it is open
/// the carousel shows its inspect view; every carousel move fills the same list again for the next ship.
/// </summary>
public class SC_UI_S_SkinScene : SC_UI_S_Base, SC_I_SceneRootUnload
{
    public SC_UI_W_SkinContainer? SkinContainer;
    public Animator? SkinAnimator;
    [NonSerialized] public SC_M_MetaManager? MetaManager;
    [NonSerialized] public SC_UI_V_SkinContainerViewModel? SkinContainerViewModel;
    [NonSerialized] public bool OutroAnimComplete;

    [NonSerialized] private readonly SC_CarouselMoveListeners _carousel = new();

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        MetaManager = SC_AppStateMachine.Existing?.GetMetaManager() as SC_M_MetaManager;
        MetaManager?.SetMetaSubState(EMetaSubState.SkinInspect);
        _carousel.Add(OnCarouselStartMove, OnCarouselMoved);
        SkinContainerViewModel = new SC_UI_V_SkinContainerViewModel();
        ShowList();
        OutroAnimComplete = false;
        OpenWithIntro(SkinAnimator, SC_U_AudioEvents.Global.SkinSlideIn);
    }

    /// <summary>The list filled for the ship now in front.</summary>
    private void ShowList()
    {
        if (SkinContainerViewModel == null) return;
        if (MetaManager.IsAlive()) SkinContainerViewModel.Init(MetaManager!);
        SkinContainer?.SetDataContext(SkinContainerViewModel);
    }

    public virtual void OnCarouselStartMove(int carouselIndex, SC_I_Carousel? carouselItem) => SkinContainer?.OnCarouselStartMove();

    public virtual void OnCarouselMoved(int carouselID, int itemIndex, SC_I_Carousel? carouselItem)
    {
        SkinContainer?.OnCarouselMoved();
        ShowList();
    }

    public IEnumerator UnloadFromRoot()
    {
        if (MetaManager.IsAlive()) MetaManager!.SetMetaSubState(EMetaSubState.None);
        yield return CloseWithOutro(SkinAnimator, SC_U_AudioEvents.Global.SkinSlideOut, () => OutroAnimComplete, () => OutroAnimComplete = false);
    }

    public void OnOutroAnimComplete() => OutroAnimComplete = true;

    protected override void OnDestroyed()
    {
        _carousel.Remove();
        base.OnDestroyed();
    }
}
