namespace HorizonMiner.Game;

/// <summary>
/// What the front-end footer shows for the item in front of the player (a ship, an ability, a skin or
/// a level) and what its buttons do. The base shows the main button and both toggles; the toggles open
/// and close the ability and skin overlays. The kinds fill the texts and run their dialogues.
/// </summary>
public class SC_UI_V_MetaFooterViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData MainButtonTextInternal;
    private SC_S_LocTextData SecondaryButtonTextInternal;
    private SC_S_LocTextData FooterTextInternal;
    private SC_S_LocTextData RightButtonTextInternal;
    private SC_S_LocTextData LeftButtonTextInternal;
    private bool LeftButtonVisibilityInternal;
    private bool RightButtonVisibilityInternal;
    private bool MainButtonVisibilityInternal;
    private bool SecondaryButtonVisibilityInternal;
    public SC_M_MetaManager? MetaManager;
    public SC_SO_Data? Data;

    public SC_S_LocTextData MainButtonText { get => MainButtonTextInternal; set => SetValue(ref MainButtonTextInternal, value, nameof(MainButtonText)); }
    public SC_S_LocTextData SecondaryButtonText { get => SecondaryButtonTextInternal; set => SetValue(ref SecondaryButtonTextInternal, value, nameof(SecondaryButtonText)); }
    public SC_S_LocTextData FooterText { get => FooterTextInternal; set => SetValue(ref FooterTextInternal, value, nameof(FooterText)); }
    public SC_S_LocTextData RightButtonText { get => RightButtonTextInternal; set => SetValue(ref RightButtonTextInternal, value, nameof(RightButtonText)); }
    public SC_S_LocTextData LeftButtonText { get => LeftButtonTextInternal; set => SetValue(ref LeftButtonTextInternal, value, nameof(LeftButtonText)); }
    public bool LeftButtonVisibility { get => LeftButtonVisibilityInternal; set => SetValue(ref LeftButtonVisibilityInternal, value, nameof(LeftButtonVisibility)); }
    public bool RightButtonVisibility { get => RightButtonVisibilityInternal; set => SetValue(ref RightButtonVisibilityInternal, value, nameof(RightButtonVisibility)); }
    public bool MainButtonVisibility { get => MainButtonVisibilityInternal; set => SetValue(ref MainButtonVisibilityInternal, value, nameof(MainButtonVisibility)); }
    public bool SecondaryButtonVisibility { get => SecondaryButtonVisibilityInternal; set => SetValue(ref SecondaryButtonVisibilityInternal, value, nameof(SecondaryButtonVisibility)); }

    /// <summary>Whether the back key means something to this footer when no overlay toggle is on.</summary>
    public virtual bool HasBackEvent => false;

    public virtual void Init(SC_M_MetaManager metaManager, SC_SO_Data data)
    {
        MetaManager = metaManager;
        Data = data;
        RefreshData();
    }

    public virtual void RefreshData()
    {
        MainButtonVisibility = true;
        SecondaryButtonVisibility = false;
        LeftButtonVisibility = true;
        RightButtonVisibility = true;
    }

    public virtual void OnMainButtonClicked() { }

    public virtual void OnSecondaryButtonClicked() { }

    /// <summary>Opens the ability overlay, or closes it (with its preview and footer) when it is open.</summary>
    public virtual void OnLeftButtonToggled() =>
        ToggleOverlay("Abilities", EScene.S_UI_ABILITIES, SC_U_TutorialTriggers.Event_Meta_AbilityOverlayOpened,
            static meta => meta.UnpreviewAbilityOnActiveShip());

    /// <summary>Opens the skin overlay, or closes it (with its preview and footer) when it is open.</summary>
    public virtual void OnRightButtonToggled() =>
        ToggleOverlay("Skins", EScene.S_UI_SKINS, SC_U_TutorialTriggers.Event_Meta_SkinOverlayOpened,
            static meta => meta.UnpreviewSkinOnActiveShip());

    public virtual void OnBackEvent() { }

    private void ToggleOverlay(string interaction, EScene overlay, SC_S_TutorialTrigger opened, Action<SC_M_MetaManager> unpreview)
    {
        SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent(interaction);
        var scenes = Scenes;
        if (scenes == null) return;
        if (scenes.IsSceneOpen(overlay))
        {
            if (MetaManager != null)
            {
                unpreview(MetaManager);
                MetaManager.RemoveFooterViewModelOverride();
            }
            scenes.CloseScene(null, overlay);
            return;
        }
        TutorialTrigger(opened);
        scenes.OpenScene(null, false, overlay);
    }

    // ---- shared by the kinds -------------------------------------------------------------------

    protected static SC_AppInstance? Profile => SC_AppInstance.Existing;

    protected static SC_M_SceneManager? Scenes => SC_M_SceneManager.Existing;

    protected static SC_S_LocTextData Meta(string key, params object[] arguments) => new("Meta", key, arguments);

    protected static void TutorialTrigger(SC_S_TutorialTrigger trigger) =>
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, trigger, EMessengerMode.DONT_REQUIRE_LISTENER);

    /// <summary>The price as the footer and the dialogues write it: the credit symbol and the grouped number.</summary>
    protected static string Price(int cost) => SC_UIHelpers.GetCurrencyString(cost, false);

    /// <summary>
    /// Whether the ship in front is still the one this footer was made for: a dialogue's answer may come
    /// after the carousel has moved on, and must not buy or equip on another ship.
    /// </summary>
    protected bool IsStillInFront(string? shipID)
    {
        var inFront = MetaManager?.GetActiveShipID();
        if (shipID != null && inFront == shipID) return true;
        Log.Warning("SC_UI_V_MetaFooterViewModel: the ship in front changed to " + (inFront ?? "none") + " before the answer for "
                    + (shipID ?? "none") + "; nothing done");
        return false;
    }
}
