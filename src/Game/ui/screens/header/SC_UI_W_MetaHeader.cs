namespace HorizonMiner.Game;

/// <summary>
/// The front-end header: the credit counter and the settings and store toggles, on the menu screen and
/// the pause screen. At most one of the two overlays is open; opening one closes the other, and the back
/// key closes whichever is open. While a scene request of the header runs, its toggles wait for it.
/// </summary>
public class SC_UI_W_MetaHeader : SC_UI_W_Widget, SC_I_PauseHeader, SC_I_BackKeyModal, SC_I_UIStoreHost
{
    public SC_UI_W_CurrencyWidget? CurrencyWidget;
    public SC_UI_Toggle? SettingsToggle;
    public SC_UI_Toggle? StoreToggle;
    [NonSerialized] public bool IsStoreOpened;
    [NonSerialized] public bool IsSettingsOpened;
    [NonSerialized] private SC_UI_V_CurrencyViewModel? _currency;
    [NonSerialized] private int _pendingRequests;

    private static SC_M_SceneManager? Scenes => SC_M_SceneManager.Existing;

    protected override void OnEnable()
    {
        base.OnEnable();
        SC_U_BackKey.Register(this);
    }

    protected override void OnDisable() => SC_U_BackKey.Unregister(this);

    public void Init()
    {
        _currency?.OnDestroy();
        _currency = new SC_UI_V_CurrencyViewModel();
        // A screen opened before any save was read (a scene opened on its own) shows no credits.
        bool saveRead = SC_GameSaveFile.Instance.PlayerProfile != null;
        _currency.Initialise(ECurrencyType.Credits, saveRead ? SC_AppInstance.Existing?.GetCreditAmount() ?? 0 : 0);
        if (CurrencyWidget != null) CurrencyWidget.SetDataContext(_currency);
    }

    public bool IsSettingsOrStoreOpen() => IsSettingsOpened || IsStoreOpened;

    /// <summary>
    /// Whether a scene the header asked for is still opening or closing, or the scene manager is busy
    /// with another set (a request now would be refused): the toggles wait until it is done.
    /// </summary>
    public bool IsBusy
    {
        get
        {
            var scenes = Scenes;
            return _pendingRequests > 0 || scenes == null || scenes.OpeningScenes || scenes.ClosingScenes;
        }
    }

    // ---- toggles -------------------------------------------------------------------------------------

    public void OnStoreToggled()
    {
        if (IsBusy) { SyncToggles(); return; }
        SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent("Store");
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        ShowStore(!IsStoreOpened);
    }

    public void ShowStore(bool show)
    {
        if (IsBusy) { SyncToggles(); return; }
        var scenes = Scenes!;
        IsStoreOpened = show;
        if (show)
        {
            if (scenes.IsSceneOpen(EScene.S_UI_SETTINGS))
            {
                Close(EScene.S_UI_SETTINGS);
                IsSettingsOpened = false;
                SettingsToggle?.SetIsOnWithoutNotify_USE_THIS_ONE(false);
            }
            if (scenes.IsSceneOpen(EScene.S_UI_STORE)) { SyncToggles(); return; }
            Open(EScene.S_UI_STORE);
            StoreToggle?.SetIsOnWithoutNotify_USE_THIS_ONE(true);
        }
        else
        {
            if (!scenes.IsSceneOpen(EScene.S_UI_STORE)) { SyncToggles(); return; }
            Close(EScene.S_UI_STORE);
            StoreToggle?.SetIsOnWithoutNotify_USE_THIS_ONE(false);
        }
    }

    public void OnSettingsToggled()
    {
        if (IsBusy) { SyncToggles(); return; }
        SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent("Settings");
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        var scenes = Scenes!;
        if (scenes.IsSceneOpen(EScene.S_UI_SETTINGS))
        {
            IsSettingsOpened = false;
            SettingsToggle?.SetIsOnWithoutNotify_USE_THIS_ONE(false);
            Close(EScene.S_UI_SETTINGS);
            return;
        }
        if (scenes.IsSceneOpen(EScene.S_UI_STORE))
        {
            Close(EScene.S_UI_STORE);
            IsStoreOpened = false;
            StoreToggle?.SetIsOnWithoutNotify_USE_THIS_ONE(false);
        }
        IsSettingsOpened = true;
        SettingsToggle?.SetIsOnWithoutNotify_USE_THIS_ONE(true);
        Open(EScene.S_UI_SETTINGS);
    }

    // A toggle flips itself when tapped; while a request runs it is put back to what the header knows.
    private void SyncToggles()
    {
        if (SettingsToggle != null && SettingsToggle.IsOn != IsSettingsOpened) SettingsToggle.SetIsOnWithoutNotify_USE_THIS_ONE(IsSettingsOpened);
        if (StoreToggle != null && StoreToggle.IsOn != IsStoreOpened) StoreToggle.SetIsOnWithoutNotify_USE_THIS_ONE(IsStoreOpened);
    }

    private void Open(EScene scene)
    {
        _pendingRequests++;
        Scenes!.OpenScene(RequestDone, false, scene);
    }

    private void Close(EScene scene)
    {
        _pendingRequests++;
        Scenes!.CloseScene(RequestDone, scene);
    }

    private void RequestDone()
    {
        if (_pendingRequests > 0) _pendingRequests--;
    }

    // ---- back key ------------------------------------------------------------------------------------

    public int BackKeyPriority => SC_U_BackKey.PriorityStoreSettings;

    public bool WantsBackKey => IsActiveAndEnabled && IsSettingsOrStoreOpen();

    public void OnBackKey()
    {
        // The credits screen over the settings takes the key itself (it is the higher modal).
        if (IsBusy) return;
        if (IsStoreOpened) OnStoreToggled();
        else if (IsSettingsOpened) OnSettingsToggled();
    }
}
