/*
 * Drives the menu side of the game, from loading its ships to handing over to a run. LoadFromRoot
 * fills the two ship lists and carousels and gives them to the profile; OnMetaStart then stores
 * the menu screen and enters the hangar, directly or after the intro. From there SetMetaState and
 * SetMetaSubState move between views, and CurrentActiveCarousel decides which ship the select,
 * buy, preview and repair methods act on. StartGame leads to MetaOutroAlmostFinished, which
 * requests the run, and OnMetaEnd releases the lists and stops the sound.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Game;

/// <summary>
/// Runs the three-dimensional front end between runs: builds the hangar (owned ships) and shop
/// carousels from the profile when the scene loads, keeps the front-end state and inspect view, plays
/// the intro and the music, and carries out what the screens ask of the ship in front of the camera.
/// </summary>
public class SC_M_MetaManager : Behaviour, SC_I_AppMetaManager, SC_I_SceneRootLoad, SC_I_UIStoreHost
{
    public SC_Cinematic? IntroCinematic;
    public SC_Cinematic? OutroCinematic;
    public PlayableDirector? InteriorAnimation;
    public SC_MetaCarousel? HangerCarousel;
    public SC_MetaCarousel? ShopCarousel;
    public AudioEmitter? MetaMusicEmitter;
    public AudioEmitter? MetaAmbienceEmitter;
    /// <summary>
    /// Where the front-end versions of the ship templates live: the definition's template key with its
    /// folder swapped for this one. Empty uses the definition's template as it is.
    /// </summary>
    public string CarouselTemplateFolder = "";

    /// <summary>
    /// Set by OnMetaStart. Calls go through Menu, which is null when this screen does not implement
    /// SC_I_MetaMenuScreen, and they are then skipped.
    /// </summary>
    [NonSerialized] public SC_I_AppMenuScreen? MenuUIScene;
    public EMetaState CurrentMetaState = EMetaState.None;
    public EMetaSubState CurrentMetaSubState = EMetaSubState.None;
    [NonSerialized] public List<SC_I_Carousel> ShipHangerCarouselData = new();
    [NonSerialized] public List<SC_I_Carousel> ShipShopCarouselData = new();
    [NonSerialized] public SC_MetaCarousel? CurrentActiveCarousel;
    /// <summary>
    /// The next free carousel number. LoadFromRoot takes two: starting from 0, the hangar gets 0,
    /// the shop gets 1 and this ends at 2.
    /// </summary>
    public int NextCarouselID;
    public int HangerMetaCarouselID;
    public int ShopMetaCarouselID;
    public int LevelMetaCarouselID;

    /// <summary>The carousel ships wearing a previewed skin or showing a previewed ability, or null.</summary>
    [NonSerialized] private SC_ShipCarouselObject? _skinPreviewShip;
    [NonSerialized] private SC_ShipCarouselObject? _abilityPreviewShip;

    private SC_I_MetaMenuScreen? Menu => MenuUIScene as SC_I_MetaMenuScreen;
    private static SC_AppInstance? Profile => SC_AppInstance.Existing;

    /// <summary>
    /// Keeps only the file name of the key and puts the folder before it: "Ships/A/Scout" with
    /// folder "Menu/" gives "Menu/Scout". No separator is added, so the folder must end with its
    /// own.
    /// </summary>
    public AssetReference GetCarouselTemplateReference(SC_SO_ShipData ship)
    {
        var key = ship.ShipPrefabAssRef.RuntimeKey;
        if (string.IsNullOrEmpty(CarouselTemplateFolder) || string.IsNullOrEmpty(key)) return ship.ShipPrefabAssRef;
        int slash = key.LastIndexOf('/');
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole key.
        return new AssetReference(CarouselTemplateFolder + key[(slash + 1)..]);
    }

    // ---- loading ---------------------------------------------------------------------------

    public IEnumerator LoadFromRoot()
    {
        // Managers are reached through Existing, so a missing one skips its step instead of being
        // created during the load.
        var audio = SC_M_AudioManager.Existing;
        if (audio != null) yield return audio.LoadLocArea(EAudioArea.Meta);
        var loc = SC_M_LocalisationManager.Existing;
        if (loc != null) yield return loc.LoadLocArea(ELocArea.Meta);
        yield return LoadTutorialSections();

        var profile = Profile;
        if (profile != null)
        {
            var ships = profile.GetShips();
            for (int i = 0; i < ships.Count; i++)
            {
                var ship = ships[i];
                if (ship == null) continue;
                // Ownership at load time decides the list: owned ships go to the hangar, the
                // others to the shop. Later purchases move the item between carousels in
                // BuyActiveShip.
                if (profile.IsShipOwned(ship.ID))
                {
                    var item = new SC_ShipCarouselData(this, ship, true);
                    ShipHangerCarouselData.Add(item);
                    yield return item.LoadData();
                }
                else
                {
                    var item = new SC_ShipCarouselData(this, ship, false);
                    yield return item.LoadData();
                    ShipShopCarouselData.Add(item);
                }
            }
        }

        // The number is taken even when the carousel is missing, so the hangar and shop numbers
        // stay different for GetMetaStateFromCarouselID.
        HangerMetaCarouselID = NextCarouselID++;
        if (HangerCarousel != null)
        {
            yield return HangerCarousel.LoadCarousel(HangerMetaCarouselID, ShipHangerCarouselData);
            // Comes after LoadCarousel has been waited for, so the items are there to choose from.
            // Without a profile the id passed is null.
            HangerCarousel.SetInitialItem(profile?.GetActiveMetaHangerShipID());
        }
        ShopMetaCarouselID = NextCarouselID++;
        if (ShopCarousel != null) yield return ShopCarousel.LoadCarousel(ShopMetaCarouselID, ShipShopCarouselData);

        // Published last, once the items and carousels have loaded, so a reader of the profile
        // does not see half-filled lists. OnMetaEnd withdraws the entry with the same manager as
        // key.
        profile?.AddMetaData(this, new List<SC_MetaInitCarouselData>
        {
            new(EMetaState.Hanger, ShipHangerCarouselData),
            new(EMetaState.Shop, ShipShopCarouselData),
        });
    }

    /// <summary>
    /// Chooses sections by progress: with both Meta_First and Game complete it loads Meta_NonLinear
    /// and then Meta_Second. With either one incomplete, or no saved tutorial data, it loads
    /// Meta_First alone.
    /// </summary>
    private static IEnumerator LoadTutorialSections()
    {
        var loader = Objects.FindObjectOfType<SC_I_MetaTutorialLoader>();
        if (loader == null) yield break;
        var tutorial = SC_GameSaveFile.Instance?.GetTutorialData();
        bool later = tutorial != null && tutorial.IsSectionComplete(ETutorialSection.Meta_First) &&
                     tutorial.IsSectionComplete(ETutorialSection.Game);
        if (later)
        {
            yield return loader.LoadTutorialSection(ETutorialSection.Meta_NonLinear);
            yield return loader.LoadTutorialSection(ETutorialSection.Meta_Second);
        }
        else
        {
            yield return loader.LoadTutorialSection(ETutorialSection.Meta_First);
        }
    }

    // ---- start and end ---------------------------------------------------------------------

    public void OnMetaStart(SC_I_AppMenuScreen? menuUI, bool comingFromInGame)
    {
        // Must be stored before EnterFrontEnd can run, since that method and BeginHanger reach the
        // screen through Menu.
        MenuUIScene = menuUI;
        InteriorAnimation?.Play();
        MetaMusicEmitter?.Play();
        bool skip = SC_SettingsSaveFile.Instance?.ShouldSkipCinematics ?? false;
        // The intro is passed over when the setting asks for it, when the player returns from a
        // run, or when no cinematic is assigned. A missing settings file counts as not skipping.
        if (skip || comingFromInGame || IntroCinematic == null)
        {
            EnterFrontEnd();
            return;
        }
        // Raised only on the path that plays the intro, and only while Meta_First is not known to
        // be complete.
        var tutorial = SC_GameSaveFile.Instance?.GetTutorialData();
        if (tutorial == null || !tutorial.IsSectionComplete(ETutorialSection.Meta_First))
            Trigger(SC_U_TutorialTriggers.Event_Meta_Intro);
        SetStarField(EStarFieldState.Cinematic);
        IntroCinematic.Init();
        // EnterFrontEnd is the cinematic's callback, so the menu is not initialised and the hangar
        // not entered until the cinematic calls it.
        IntroCinematic.Play(EnterFrontEnd);
    }

    /// <summary>
    /// Shared end of both start paths. The menu is initialised before the state changes, because
    /// entering the hangar already calls into it.
    /// </summary>
    private void EnterFrontEnd()
    {
        MetaAmbienceEmitter?.Play();
        SetStarField(EStarFieldState.None);
        Menu?.Init();
        SetMetaState(EMetaState.Hanger);
    }

    /// <summary>
    /// The carousels are cleaned up before their lists are emptied, so the items are still listed
    /// while the clean-up runs.
    /// </summary>
    public void OnMetaEnd()
    {
        Profile?.ClearMetaData(this);
        HangerCarousel?.CleanUpCarousel();
        ShipHangerCarouselData.Clear();
        ShopCarousel?.CleanUpCarousel();
        ShipShopCarouselData.Clear();
        MetaMusicEmitter?.Stop();
        MetaAmbienceEmitter?.Stop();
    }

    // ---- states ----------------------------------------------------------------------------

    public void SetMetaState(EMetaState state)
    {
        // Repeating the current state does nothing, so its triggers and carousel switch do not run
        // twice. The field is set before the handler, so a nested request for the same state also
        // stops here.
        if (state == CurrentMetaState) return;
        CurrentMetaState = state;
        switch (state)
        {
            case EMetaState.Hanger: BeginHanger(); break;
            case EMetaState.Shop: BeginShop(); break;
            case EMetaState.LevelSelect: BeginLevelSelect(); break;
        }
    }

    public EMetaState GetMetaState() => CurrentMetaState;

    /// <summary>
    /// Numbers come from LoadFromRoot; before it has run both fields hold their initial 0 unless
    /// set elsewhere, and 0 then reads as Hanger.
    /// </summary>
    public EMetaState GetMetaStateFromCarouselID(int carouselID)
    {
        if (carouselID == HangerMetaCarouselID) return EMetaState.Hanger;
        if (carouselID == ShopMetaCarouselID) return EMetaState.Shop;
        return EMetaState.None;
    }

    private void BeginHanger()
    {
        // No carousel is active on the first entry, so opening the front end does not count as an
        // interaction. Later entries do, including a return from level select.
        if (CurrentActiveCarousel != null) SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent("Hanger");
        Menu?.CloseLevelSelect();
        SwitchCarousel(HangerCarousel);
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.TABHEADER_SHOW, true, EMessengerMode.DONT_REQUIRE_LISTENER);
        Trigger(SC_U_TutorialTriggers.Event_Meta_Hanger);
        var profile = Profile;
        // Shown once per request: the profile's flag is cleared right after the trigger is raised.
        if (profile != null && profile.GetShouldShowRepairSoftLockTutorial())
        {
            Trigger(SC_U_TutorialTriggers.Event_Meta_RepairSoftLock);
            profile.SetShouldShowRepairSoftLockTutorial(false);
        }
    }

    private void BeginShop()
    {
        if (CurrentActiveCarousel != null) SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent("Shop");
        SwitchCarousel(ShopCarousel);
        Trigger(SC_U_TutorialTriggers.Event_Meta_ShopOpened);
    }

    /// <summary>
    /// Does not touch CurrentActiveCarousel, so the ship chosen before level select remains the
    /// active ship while it is open.
    /// </summary>
    private void BeginLevelSelect()
    {
        Menu?.OpenLevelSelect();
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.TABHEADER_SHOW, false, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    private void SwitchCarousel(SC_MetaCarousel? next)
    {
        // A missing carousel leaves the present one active, although the state has already
        // changed.
        if (next == null) return;
        var mode = ECarouselInspectMode.None;
        if (CurrentActiveCarousel != null)
        {
            // Read before the old carousel is made inactive, then handed to the next one, so an
            // open inspect view carries over a tab switch.
            mode = CurrentActiveCarousel.GetInspectMode();
            CurrentActiveCarousel.SetCarouselInactive();
        }
        CurrentActiveCarousel = next;
        next.SetCarouselActive(mode);
    }

    /// <summary>
    /// Keeps the carousel and the menu in step: the state is turned into a carousel mode first,
    /// then passed unchanged to the menu.
    /// </summary>
    public void SetMetaSubState(EMetaSubState subState)
    {
        if (subState == CurrentMetaSubState) return;
        CurrentMetaSubState = subState;
        CurrentActiveCarousel?.SetCarouselInspect(InspectModeOf(subState));
        Menu?.SetMetaSubStateMode(subState);
    }

    /// <summary>
    /// Skin and ability inspection share one carousel mode, so changing between them alters the
    /// menu's mode but asks the carousel for the same one.
    /// </summary>
    public static ECarouselInspectMode InspectModeOf(EMetaSubState subState) => subState switch
    {
        EMetaSubState.SkinInspect or EMetaSubState.AbilityInspect => ECarouselInspectMode.AbilitySkin,
        EMetaSubState.LevelInspect => ECarouselInspectMode.Level,
        _ => ECarouselInspectMode.None,
    };

    // ---- the ship in front -----------------------------------------------------------------

    public SC_I_Carousel? GetActiveCarouselItem() => CurrentActiveCarousel?.GetActiveCarouselData();
    public SC_I_Carousel? GetActiveHangerCarouselItem() => HangerCarousel?.GetActiveCarouselData();
    public string? GetActiveShipID() => ActiveShip?.ID;
    public List<SC_SO_Skin>? GetActiveSkins() => ActiveShip?.ShipSkins;
    public List<SC_SO_Ability>? GetActiveAbilities() => ActiveShip?.ShipAbilities;

    /// <summary>
    /// Null when no carousel is active, it has no active item, or the item's data is not a ship.
    /// Callers treat null as nothing to do.
    /// </summary>
    private SC_SO_ShipData? ActiveShip => GetActiveCarouselItem()?.GetData() as SC_SO_ShipData;
    private SC_ShipCarouselObject? ActiveShipObject => GetActiveCarouselItem()?.GetCarouselObject() as SC_ShipCarouselObject;

    public void SelectActiveShip()
    {
        var ship = ActiveShip;
        if (ship != null) Profile?.SetShipToLoad(ship);
    }

    public void SetActiveLevel(SC_SO_LevelData level) => Profile?.SetLevelToLoad(level);

    public void BuyActiveShip()
    {
        var item = GetActiveCarouselItem();
        if (item?.GetData() is not SC_SO_ShipData ship || Profile == null) return;
        // A refused purchase (already owned, too few credits) leaves the ship in the shop.
        if (!Profile.BuyShip(ship.ID)) return;
        // Fetched while the item is still in the shop, so the same object can be handed from one
        // carousel to the other.
        var carouselObject = item.GetCarouselObject();
        ShopCarousel?.MoveFromCarousel(item, carouselObject);
        // Changed before the hangar receives the item, so MoveToCarousel already sees it as a
        // hangar ship.
        if (item is SC_ShipCarouselData shipItem) shipItem.IsHanger = true;
        HangerCarousel?.MoveToCarousel(item, carouselObject);
        // Entered only after the move, so the ship is in the hangar carousel when that becomes
        // active. The broadcast then tells listeners about a change that did not come from the UI.
        SetMetaState(EMetaState.Hanger);
        SC_U_Messenger<EMetaState>.Broadcast(SC_U_MessengerEvents.NON_UI_META_STATE_CHANGE, EMetaState.Hanger,
            EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    public void SetSkinOnActiveShip(SC_SO_Skin skin)
    {
        var ship = ActiveShip;
        if (ship == null) return;
        // The profile is updated first, then the model is told to refresh. The skin id goes to the
        // profile without an ownership check here.
        Profile?.SetActiveSkinOnShip(ship.ID, skin.ID);
        ActiveShipObject?.RefreshSkin();
    }

    public void PreviewSkinOnActiveShip(SC_SO_Skin skin)
    {
        var ship = ActiveShipObject;
        if (ship == null) return;
        // Only one ship is remembered, so a preview on another ship must end before this one
        // replaces it, or nothing here would find it again.
        if (_skinPreviewShip.IsAlive() && _skinPreviewShip != ship) _skinPreviewShip!.UnsetPreviewSkin();
        _skinPreviewShip = ship;
        ship.SetPreviewSkin(skin);
    }

    /// <summary>
    /// Ends the skin preview on the ship in front, and on the ship that wears it when that is another
    /// one (a tab switch brings the other carousel in front before the preview can end).
    /// </summary>
    public void UnpreviewSkinOnActiveShip()
    {
        var ship = ActiveShipObject;
        ship?.UnsetPreviewSkin();
        // Also covers no ship being in front: ship is then null, and the remembered one still
        // loses its preview.
        if (_skinPreviewShip.IsAlive() && _skinPreviewShip != ship) _skinPreviewShip!.UnsetPreviewSkin();
        _skinPreviewShip = null;
    }

    public void BuySkinOnActiveShip(SC_SO_Skin skin)
    {
        var ship = ActiveShip;
        if (ship != null) Profile?.BuySkin(ship.ID, skin.ID);
    }

    public void SetAbilityOnActiveShip(SC_SO_Ability ability)
    {
        var ship = ActiveShip;
        if (ship == null) return;
        Profile?.SetActiveAbilityOnShip(ship.ID, ability.ID);
        ActiveShipObject?.RefreshAbility();
    }

    public void PreviewAbilityOnActiveShip(SC_SO_Ability ability)
    {
        var ship = ActiveShipObject;
        if (ship == null) return;
        // Same rule as for skins, with its own field, so skin and ability previews can sit on
        // different ships.
        if (_abilityPreviewShip.IsAlive() && _abilityPreviewShip != ship) _abilityPreviewShip!.UnsetPreviewAbility();
        _abilityPreviewShip = ship;
        ship.SetPreviewAbility(ability);
    }

    /// <summary>Ends the ability preview on the ship in front, and on the ship that shows it when that is another one.</summary>
    public void UnpreviewAbilityOnActiveShip()
    {
        var ship = ActiveShipObject;
        ship?.UnsetPreviewAbility();
        if (_abilityPreviewShip.IsAlive() && _abilityPreviewShip != ship) _abilityPreviewShip!.UnsetPreviewAbility();
        _abilityPreviewShip = null;
    }

    public void BuyAbilityOnActiveShip(SC_SO_Ability ability)
    {
        var ship = ActiveShip;
        if (ship != null) Profile?.BuyAbility(ship.ID, ability.ID, false);
    }

    public void RepairActiveShip(bool ignoreCost)
    {
        var ship = ActiveShip;
        var profile = Profile;
        if (ship == null || profile == null) return;
        // Health is read before RepairShip can change it. The animation is for ships at exactly 0
        // health; a damaged ship is repaired without it. Without a graphics manager the particle
        // amount is All.
        if (profile.GetShipHealth(ship.ID) == 0f)
            ActiveShipObject?.PlayRepairAnimation(SC_M_GraphicsManager.Existing?.GetParticleAmount() ?? EParticleAmount.All);
        profile.RepairShip(ship.ID, ignoreCost);
    }

    // ---- starting a run --------------------------------------------------------------------

    public void StartGame()
    {
        SC_M_CameraManager.Existing?.DeactivateAllRegisterdCameras();
        bool skip = SC_SettingsSaveFile.Instance?.ShouldSkipCinematics ?? false;
        // Without an outro the hand-over happens at once, after the menu has been told.
        if (skip || OutroCinematic == null)
        {
            Menu?.OnGameAboutToStart();
            MetaOutroAlmostFinished();
            return;
        }
        Menu?.CloseLevelSelect();
        Menu?.HideUI();
        CurrentActiveCarousel?.SetInCinematic(true);
        OutroCinematic.Init();
        // The callback is empty, so the end of the cinematic starts nothing by itself; the run
        // begins when MetaOutroAlmostFinished is called.
        OutroCinematic.Play(() => { });
    }

    /// <summary>
    /// Stores the chosen ship and level ids before requesting GAME_INIT, so they are in the profile
    /// when the state machine acts. A missing ship or level leaves its earlier id in place.
    /// </summary>
    public void MetaOutroAlmostFinished()
    {
        var profile = Profile;
        if (profile != null)
        {
            var ship = profile.GetCurrentShip();
            var level = profile.GetCurrentLevel();
            if (ship != null) profile.SetActiveMetaHangerShipID(ship.ID);
            if (level != null) profile.SetActiveMetaLevelID(level.ID);
        }
        SC_AppStateMachine.Existing?.SetGameState(EApplicationState.GAME_INIT);
    }

    public void ShowStore(bool toShow) => Menu?.ShowStore(toShow);

    /// <summary>The footer of an open overlay (ability, skin, level) in place of the ship's own.</summary>
    public void AddFooterViewModelOverride(SC_UI_V_MetaFooterViewModel viewModel) => Menu?.AddFooterViewModelOverride(viewModel);

    /// <summary>Back to the ship's own footer, both overlay toggles off.</summary>
    public void RemoveFooterViewModelOverride() => Menu?.RemoveFooterViewModelOverride();

    // ---- helpers ---------------------------------------------------------------------------

    private static void Trigger(SC_S_TutorialTrigger trigger) =>
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, trigger, EMessengerMode.DONT_REQUIRE_LISTENER);

    /// <summary>
    /// The intro sets Cinematic and EnterFrontEnd sets None again. DONT_REQUIRE_LISTENER allows the
    /// message when nobody is listening.
    /// </summary>
    private static void SetStarField(EStarFieldState state) =>
        SC_U_Messenger<EStarFieldState>.Broadcast(SC_U_MessengerEvents.SET_STAR_FIELD_STATE, state, EMessengerMode.DONT_REQUIRE_LISTENER);
}
