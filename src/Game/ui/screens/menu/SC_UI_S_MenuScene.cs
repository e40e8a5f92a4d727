/*
 * Builds the home screen's view models and then keeps its widgets on the ship in front.
 * LoadFromRoot sets up the tabs, waits for the carousel data and makes a hangar or shop view model
 * per ship; Init registers the message callbacks and plays the entrance. A carousel move goes
 * through FindViewModel to the item's view model, which supplies the footer, statistics and repair
 * contexts, so moves find nothing until loading has filled the lists and MetaManager. A footer
 * override takes precedence until it is removed. OnDestroyed takes back the registrations before
 * destroying the view models.
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The front end's home screen over the hangar: header, hangar and shop tabs, the carousel arrows and
/// position, the repair panel and statistics of the ship in front, and the footer with its main action.
/// It builds one view model per carousel item once the front-end manager has published its carousels,
/// switches the footer, statistics and repair panel to the item in front after every carousel move,
/// opens and closes the level select, and points the tutorial at the control a step is about.
/// </summary>
public class SC_UI_S_MenuScene : SC_UI_S_Base, SC_I_MetaMenuScreen, SC_I_SceneRootLoad
{
    /// <summary>How often a menu that loaded first looks for the front end's carousels (seconds).</summary>
    public const float MetaDataPollSeconds = 0.1f;

    public Animator? MenuAnimator;
    /// <summary>The whole menu's group: it takes no touches while the menu is hidden.</summary>
    public CanvasGroup? MenuCanvasGroup;
    public SC_UI_W_TabHeader? TabHeader;
    public SC_UI_W_MetaFooter? MetaFooter;
    public SC_UI_W_MetaHeader? MetaHeader;
    public SC_UI_W_MetaRepair? MetaRepair;
    public SC_UI_MetaCarouselIndicator? CarouselIndicator;
    public SC_UI_CarouselButtonController? CarouselButtonController;
    public SC_UI_W_MetaStatContainer? MetaStatContainer;
    /// <summary>
    /// The groups that LoadFromRoot locks for the tutorial and the outro step unlocks.
    /// </summary>
    public List<CanvasGroup> CanvasGroups = new();
    public List<SC_S_TabData> TabData = new();
    /// <summary>
    /// This and the next two are the elements that OnTutorialStepStarted passes to Highlight.
    /// </summary>
    public Transform? MainConfirmButton;
    public Transform? RepairButton;
    public Transform? StatContainer;
    /// <summary>
    /// Searched by carousel id and not by position, since a purchase adds to this list and removes
    /// from the shop list.
    /// </summary>
    [NonSerialized] public List<SC_UI_V_CarouselViewModel> CarouselShipHangerViewModels = new();
    [NonSerialized] public List<SC_UI_V_CarouselViewModel> CarouselShipShopViewModels = new();
    [NonSerialized] public SC_UI_V_LevelContainerViewModel? LevelContainerViewModel;
    /// <summary>
    /// The footer of the item last in front. It is kept current while an override is shown, so that
    /// removing the override has the right one to return to.
    /// </summary>
    [NonSerialized] public SC_UI_V_MetaFooterViewModel? MetaFooterViewModel;
    /// <summary>
    /// While this is set, carousel moves leave the footer's context alone.
    /// </summary>
    [NonSerialized] public SC_UI_V_MetaFooterViewModel? MetaFooterViewModelOverride;
    /// <summary>
    /// Null until the carousel data has arrived, so the handlers that can run earlier use it
    /// conditionally.
    /// </summary>
    [NonSerialized] public SC_M_MetaManager? MetaManager;
    [NonSerialized] public SC_UI_S_LevelScene? ActiveLevelScene;
    [NonSerialized] public SC_UI_V_TabHeaderViewModel? TabHeaderViewModel;
    /// <summary>Shop ships moved to the hangar: no longer shown, destroyed with the screen.</summary>
    [NonSerialized] private readonly List<SC_UI_V_CarouselViewModel> _retiredViewModels = new();
    /// <summary>
    /// Set when the item view models and the level container exist; IsLoaded reports it.
    /// </summary>
    [NonSerialized] private bool _loaded;
    /// <summary>
    /// Guards against double registration and tells OnDestroyed whether there is anything to
    /// remove.
    /// </summary>
    [NonSerialized] private bool _subscribed;

    /// <summary>
    /// The delegates are stored so that removal passes the same instances that were added.
    /// </summary>
    [NonSerialized] private Callback<int, int, SC_I_Carousel?>? _onMoved;
    [NonSerialized] private Callback<int, SC_I_Carousel?>? _onStartMove;
    [NonSerialized] private Callback<EGameSaveType>? _onSaved;
    [NonSerialized] private Callback<bool>? _onTabHeaderShow;
    [NonSerialized] private Callback<int, SC_I_Carousel>? _onItemSwap;
    [NonSerialized] private Callback<EMetaState>? _onStateChanged;
    [NonSerialized] private Callback<SC_SO_TutorialStepData>? _onStepStarted;
    [NonSerialized] private OnTabSelectedDelegate? _onTabChanged;

    private static SC_AppInstance? Profile => SC_AppInstance.Existing;
    private static SC_M_SceneManager? Scenes => SC_M_SceneManager.Existing;

    // ---- loading -------------------------------------------------------------------------------------

    public IEnumerator LoadFromRoot()
    {
        TabHeaderViewModel = new SC_UI_V_TabHeaderViewModel();
        TabHeaderViewModel.Initialise(TabData);
        _onTabChanged = OnTabChanged;
        TabHeaderViewModel.SubscribeToTabSelected(_onTabChanged);
        if (TabHeader != null)
        {
            TabHeader.SetDataContext(TabHeaderViewModel);
            // The handler is already subscribed, so a notifying switch would play the swap sound
            // and ask for a state change just for showing the starting tab.
            TabHeader.SetTabActive(ETab.Meta_Hanger, withoutNotify: true);
        }

        MetaHeader?.Init();
        MetaRepair?.Init();
        MetaStatContainer?.Init();

        // The menu world and this screen load side by side: wait for the world's carousels.
        while (Profile == null || !Profile.IsMetaDataValid()) yield return new WaitForSecondsRealtime(MetaDataPollSeconds);

        // One reference serves for the rest of the method, because the property fetches the
        // instance anew on each read.
        var profile = Profile;
        var data = profile.GetMetaData()!;
        // Must come before the loop: the view models made there are given this manager when they
        // are initialised.
        MetaManager = data.MetaManager;
        foreach (var carousel in data.CarouselData)
        {
            foreach (var item in carousel.CarouselData)
            {
                // Items that carry no ship data get no view model.
                if (item.GetData() is not SC_SO_ShipData ship) continue;
                // The state of the carousel decides the kind of view model and its list; ships in
                // carousels of other states are passed over.
                if (carousel.MetaState == EMetaState.Hanger) CarouselShipHangerViewModels.Add(NewHangerViewModel(item.GetCarouselID(), ship));
                else if (carousel.MetaState == EMetaState.Shop) CarouselShipShopViewModels.Add(NewShopViewModel(item.GetCarouselID(), ship));
            }
        }
        LevelContainerViewModel = new SC_UI_V_LevelContainerViewModel();
        if (MetaManager != null) LevelContainerViewModel.Init(MetaManager);
        // Cleared last, after the manager and all carousels have been read from it.
        profile.ClearMetaData();
        _loaded = true;

        // The lock acts on the listed groups and leaves the group used by ShowUI and HideUI as it
        // is.
        if (TutorialLocksMenu())
            for (int i = 0; i < CanvasGroups.Count; i++)
                if (CanvasGroups[i] != null) CanvasGroups[i].Interactable = false;
    }

    /// <summary>
    /// While the second front-end tutorial section is incomplete the menu takes no input except through
    /// the control the tutorial highlights, until its outro step starts. A visit between an unfinished
    /// tutorial run and the next (the first visit done, the run not) has no tutorial step to show and none
    /// to unlock the menu, so it stays open: the player can go and fly the tutorial run again.
    /// </summary>
    private static bool TutorialLocksMenu()
    {
        var tutorial = SC_GameSaveFile.Instance.GetTutorialData();
        // With the second section complete the menu is open. Otherwise it is locked before the
        // first section is done, open while the first is done and the game section is not, and
        // locked again once both are done.
        if (tutorial.IsSectionComplete(ETutorialSection.Meta_Second)) return false;
        bool tutorialRunLeft = tutorial.IsSectionComplete(ETutorialSection.Meta_First) && !tutorial.IsSectionComplete(ETutorialSection.Game);
        return !tutorialRunLeft;
    }

    /// <summary>
    /// Used while loading and again for a bought ship, so MetaManager has to be set by then.
    /// </summary>
    private SC_UI_V_ShipHangerViewModel NewHangerViewModel(int carouselID, SC_SO_ShipData ship)
    {
        var vm = new SC_UI_V_ShipHangerViewModel();
        vm.Init(carouselID, MetaManager, ship);
        return vm;
    }

    private SC_UI_V_ShipShopViewModel NewShopViewModel(int carouselID, SC_SO_ShipData ship)
    {
        var vm = new SC_UI_V_ShipShopViewModel();
        vm.Init(carouselID, MetaManager, ship);
        return vm;
    }

    // ---- start ---------------------------------------------------------------------------------------

    public void Init()
    {
        CarouselIndicator?.Init();
        CarouselButtonController?.Init();
        Subscribe();
        ShowUI();
    }

    private void Subscribe()
    {
        // A second Init would otherwise make each message run its handler twice.
        if (_subscribed) return;
        _subscribed = true;
        _onMoved = OnCarouselMoved;
        _onStartMove = OnCarouselStartMove;
        _onSaved = OnGameSaveUpdated;
        _onTabHeaderShow = OnTabHeaderShow;
        _onItemSwap = OnCarouselItemSwap;
        _onStateChanged = OnNonUIMetaStateChanged;
        _onStepStarted = OnTutorialStepStarted;
        SC_U_Messenger<int, int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _onMoved);
        SC_U_Messenger<int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_START_MOVE, _onStartMove);
        SC_U_Messenger<EGameSaveType>.AddListener(SC_U_MessengerEvents.GAME_SAVE_UPDATED, _onSaved);
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.TABHEADER_SHOW, _onTabHeaderShow);
        SC_U_Messenger<int, SC_I_Carousel>.AddListener(SC_U_MessengerEvents.CAROUSEL_ITEM_SWAP, _onItemSwap);
        SC_U_Messenger<EMetaState>.AddListener(SC_U_MessengerEvents.NON_UI_META_STATE_CHANGE, _onStateChanged);
        SC_U_Messenger<SC_SO_TutorialStepData>.AddListener(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, _onStepStarted);
    }

    public void ShowUI()
    {
        // Set ahead of the animator check, so a menu without an animator still takes touches
        // again.
        if (MenuCanvasGroup != null) MenuCanvasGroup.BlocksRaycasts = true;
        if (MenuAnimator == null) return;
        MenuAnimator.SetTrigger("AnimateIn");
        // The opposite trigger is cleared, since one that was set and not yet used would send the
        // menu straight out again.
        MenuAnimator.ResetTrigger("AnimateOut");
    }

    public void HideUI()
    {
        if (MenuCanvasGroup != null) MenuCanvasGroup.BlocksRaycasts = false;
        if (MenuAnimator == null) return;
        MenuAnimator.ResetTrigger("AnimateIn");
        MenuAnimator.SetTrigger("AnimateOut");
    }

    /// <summary>Whether the menu has built its item view models.</summary>
    public bool IsLoaded => _loaded;

    // ---- carousel ------------------------------------------------------------------------------------

    public virtual void OnCarouselStartMove(int index, SC_I_Carousel? item)
    {
        // A null item leaves the footer's empty state unchanged here; OnCarouselMoved sets it at
        // the end of the move.
        if (item != null) MetaFooter?.SetEmptyCarousel(false);
        MetaFooter?.OnStartCarouselMove();
        MetaRepair?.OnStartCarouselMove();
        MetaStatContainer?.OnStartCarouselMove();
        // Hides without touching the cached state, which OnCarouselMoved shows again.
        CarouselButtonController?.SetButtonsVisible(false);
    }

    public virtual void OnCarouselMoved(int carouselID, int index, SC_I_Carousel? item)
    {
        // No item means that the carousel has nothing in front: the footer and statistics lose
        // their contexts, and the arrows and position are hidden.
        if (item == null)
        {
            MetaFooter?.SetEmptyCarousel(true);
            MetaFooter?.SetDataContext(null);
            // Also needed without an item, to end the move that OnCarouselStartMove began on the
            // footer.
            MetaFooter?.OnEndCarouselMove();
            MetaStatContainer?.SetDataContext(null);
            CarouselButtonController?.SetButtonsVisible(false);
            CarouselIndicator?.GameObject.SetActive(false);
            return;
        }

        // Two ids are needed: the carousel's picks the list and the item's picks the entry.
        var vm = FindViewModel(carouselID, item.GetCarouselID());
        if (vm == null)
        {
            Log.Error("Menu UI - no view model for carousel item " + item.GetCarouselID() + " of carousel " + carouselID);
            return;
        }
        // What the item shows may have changed since it was last in front (credits spent, a repair elsewhere).
        vm.RefreshData();
        // Not every item needs to have a repair model; null is skipped here and passed on to the
        // repair panel below.
        vm.GetRepairViewModel()?.RefreshData();

        MetaFooterViewModel = vm.GetFooterViewModel();
        // The item's footer is remembered either way, but shown only when no override holds the
        // footer.
        if (MetaFooterViewModelOverride == null) MetaFooter?.SetDataContext(MetaFooterViewModel);
        MetaStatContainer?.OnEndCarouselMove();
        CarouselButtonController?.SetButtonsVisible(true);
        MetaFooter?.OnEndCarouselMove();
        MetaStatContainer?.SetDataContext(vm.GetMetaStatContainerViewModel());
        MetaRepair?.SetDataContext(vm.GetRepairViewModel());
    }

    private SC_UI_V_CarouselViewModel? FindViewModel(int carouselID, int itemID)
    {
        // Without a manager the state falls back to None, which has no list, so the caller gets
        // null.
        var state = MetaManager?.GetMetaStateFromCarouselID(carouselID) ?? EMetaState.None;
        var list = state switch
        {
            EMetaState.Hanger => CarouselShipHangerViewModels,
            EMetaState.Shop => CarouselShipShopViewModels,
            _ => null,
        };
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetCarouselID() == itemID) return list[i];
        return null;
    }

    /// <summary>A bought ship moved from the shop to the hangar under a new id.</summary>
    private void OnCarouselItemSwap(int oldID, SC_I_Carousel item)
    {
        // Runs backwards because RemoveAt shifts the later entries: after removing index 1, the
        // old index 2 sits at 1 and has already been checked.
        for (int i = CarouselShipShopViewModels.Count - 1; i >= 0; i--)
        {
            if (CarouselShipShopViewModels[i].GetCarouselID() != oldID) continue;
            // Kept and not destroyed at once, because the footer and statistics can still be bound
            // to it until the next carousel move.
            _retiredViewModels.Add(CarouselShipShopViewModels[i]);
            CarouselShipShopViewModels.RemoveAt(i);
        }
        // The hangar gets a new view model under the item's new id. It goes to the end of the
        // list, which does not matter for a lookup by id.
        if (item.GetData() is SC_SO_ShipData ship) CarouselShipHangerViewModels.Add(NewHangerViewModel(item.GetCarouselID(), ship));
    }

    private void OnGameSaveUpdated(EGameSaveType reason)
    {
        // Other saves are ignored here, as each item is refreshed anyway when it comes to the
        // front.
        if (reason != EGameSaveType.ShipBought) return;
        for (int i = 0; i < CarouselShipHangerViewModels.Count; i++) CarouselShipHangerViewModels[i].RefreshData();
    }

    // ---- tabs ----------------------------------------------------------------------------------------

    private void OnTabChanged(ETab tab)
    {
        // The remaining tabs change neither the sound nor the carousel state.
        if (tab != ETab.Meta_Hanger && tab != ETab.Meta_Shop) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.CarouselSwap);
        MetaManager?.SetMetaState(tab == ETab.Meta_Shop ? EMetaState.Shop : EMetaState.Hanger);
    }

    private void OnNonUIMetaStateChanged(EMetaState state)
    {
        // The state has already changed elsewhere; a notifying switch would run OnTabChanged,
        // which sets the state again and plays the sound.
        if (state == EMetaState.Shop) TabHeader?.SetTabActive(ETab.Meta_Shop, withoutNotify: true);
        else if (state == EMetaState.Hanger) TabHeader?.SetTabActive(ETab.Meta_Hanger, withoutNotify: true);
    }

    private void OnTabHeaderShow(bool show) => TabHeader?.ShowTabHeader(show);

    // ---- level select, overlays, store ---------------------------------------------------------------

    public void OpenLevelSelect()
    {
        MetaStatContainer?.OnStartCarouselMove();
        CarouselIndicator?.GameObject.SetActive(false);
        CarouselButtonController?.SetButtonsVisible(false);
        // The sub state changes before the scene is requested, and CloseLevelSelect sets it back
        // to None.
        MetaManager?.SetMetaSubState(EMetaSubState.LevelInspect);
        Scenes?.OpenScene(OnLevelSelectOpened, false, EScene.S_UI_LEVELSELECT);
    }

    private void OnLevelSelectOpened()
    {
        // Any missing link, from the scene manager to the component, leaves null, and then Init is
        // skipped.
        ActiveLevelScene = Scenes?.GetRootObjectInScene(EScene.S_UI_LEVELSELECT)?.GetComponent<SC_UI_S_LevelScene>();
        if (ActiveLevelScene != null && LevelContainerViewModel != null) ActiveLevelScene.Init(LevelContainerViewModel);
    }

    public void CloseLevelSelect()
    {
        // The position and arrows come back even when no level select is open; the steps after the
        // check need the open scene.
        CarouselIndicator?.GameObject.SetActive(true);
        CarouselButtonController?.SetButtonsVisible(true);
        var scenes = Scenes;
        // Stops a repeated call from resetting the sub state and dropping a footer override when
        // there is nothing to close.
        if (scenes == null || !scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT)) return;
        MetaManager?.SetMetaSubState(EMetaSubState.None);
        // Gives the footer back to the item in front before the scene that covered it is closed.
        RemoveFooterViewModelOverride();
        scenes.CloseScene(null, EScene.S_UI_LEVELSELECT);
        ActiveLevelScene = null;
    }

    public void SetMetaSubStateMode(EMetaSubState subState) => CarouselButtonController?.SetMetaSubStateMode(subState);

    /// <summary>Cinematics skipped: the level select goes with the front end at once, without its slide.</summary>
    public void OnGameAboutToStart()
    {
        // Covers both a level select that was not opened and one whose object is already
        // destroyed.
        if (ActiveLevelScene.IsAlive()) ActiveLevelScene!.SkipOutroAnim(true);
    }

    public void ShowStore(bool toShow) => MetaHeader?.ShowStore(toShow);

    public void AddFooterViewModelOverride(SC_UI_V_MetaFooterViewModel viewModel)
    {
        // Replaces an earlier override, if there is one; MetaFooterViewModel keeps the item's own
        // footer meanwhile.
        MetaFooterViewModelOverride = viewModel;
        MetaFooter?.SetDataContext(viewModel);
    }

    public void RemoveFooterViewModelOverride()
    {
        MetaFooterViewModelOverride = null;
        // Returns to the footer of the latest item: if the carousel moved from ship A to ship B
        // under the override, B's footer appears.
        MetaFooter?.SetDataContext(MetaFooterViewModel);
        // Both toggles are switched off as well, whichever footer was shown before.
        MetaFooter?.SetLeftToggle(false);
        MetaFooter?.SetRightToggle(false);
    }

    // ---- tutorial ------------------------------------------------------------------------------------

    private void OnTutorialStepStarted(SC_SO_TutorialStepData step)
    {
        if (step == null) return;
        var trigger = step.TutorialTrigger;
        // Two steps point at the same button; triggers not listed in this chain change nothing.
        if (trigger == SC_U_TutorialTriggers.Step_Meta_HangerRepairToSelectShip || trigger == SC_U_TutorialTriggers.Step_Meta_ShipSelectToLevelSelect)
            Highlight(MainConfirmButton);
        else if (trigger == SC_U_TutorialTriggers.Step_Meta_HangerRepair)
            Highlight(RepairButton);
        else if (trigger == SC_U_TutorialTriggers.Step_Meta_Upgrades)
            Highlight(StatContainer);
        else if (trigger == SC_U_TutorialTriggers.Step_Meta_Outro)
            for (int i = 0; i < CanvasGroups.Count; i++)
                if (CanvasGroups[i] != null) CanvasGroups[i].Interactable = true;
    }

    private static void Highlight(Transform? element)
    {
        if (element == null) return;
        // The element's parent is sent along as it is at this moment. The mode lets the message
        // pass when nobody listens for highlights.
        SC_U_Messenger<Transform, Transform?>.Broadcast(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_UI, element, element.Parent,
            EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    // ---- destruction ---------------------------------------------------------------------------------

    protected override void OnDestroyed()
    {
        // The messages are registered by Init, so a screen destroyed before that has none to
        // remove.
        if (_subscribed)
        {
            SC_U_Messenger<int, int, SC_I_Carousel?>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _onMoved!);
            SC_U_Messenger<int, SC_I_Carousel?>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_START_MOVE, _onStartMove!);
            SC_U_Messenger<EGameSaveType>.RemoveListener(SC_U_MessengerEvents.GAME_SAVE_UPDATED, _onSaved!);
            SC_U_Messenger<bool>.RemoveListener(SC_U_MessengerEvents.TABHEADER_SHOW, _onTabHeaderShow!);
            SC_U_Messenger<int, SC_I_Carousel>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_ITEM_SWAP, _onItemSwap!);
            SC_U_Messenger<EMetaState>.RemoveListener(SC_U_MessengerEvents.NON_UI_META_STATE_CHANGE, _onStateChanged!);
            SC_U_Messenger<SC_SO_TutorialStepData>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, _onStepStarted!);
            _subscribed = false;
        }
        // Checked apart from _subscribed, because this subscription is made in LoadFromRoot and
        // can exist without Init.
        if (TabHeaderViewModel != null && _onTabChanged != null) TabHeaderViewModel.UnsubscribeFromTabSelected(_onTabChanged);
        base.OnDestroyed();
        // The view models go after the callbacks have been removed, so no message can reach one
        // through this screen once it is destroyed.
        foreach (var vm in CarouselShipHangerViewModels) vm.OnDestroy();
        foreach (var vm in CarouselShipShopViewModels) vm.OnDestroy();
        // Bought ships left the shop list in OnCarouselItemSwap, so this is where their old view
        // models are destroyed.
        foreach (var vm in _retiredViewModels) vm.OnDestroy();
        LevelContainerViewModel?.OnDestroy();
        // Emptied so that the screen keeps no references to destroyed view models.
        CarouselShipHangerViewModels.Clear();
        CarouselShipShopViewModels.Clear();
        _retiredViewModels.Clear();
    }
}
