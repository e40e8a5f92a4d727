using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The settings over the front end (or a paused run), opened and closed by the header's settings toggle:
/// four pages behind a tab bar, general, audio, accessibility and graphics, the shown one the content of
/// the scroll view. The pages show the settings file when the screen opens and hand it their choices when
/// it starts to close, then the file is written; nothing is stored while the game restarts (a recovered
/// cloud save closes the screen that way). Quitting, by the general page's button or by closing the
/// window, stores the pages first as closing would.
/// </summary>
public class SC_UI_S_SettingsScene : SC_UI_S_Base, SC_I_SceneRootUnload
{
    public SC_UI_GeneralSettings? GeneralSettings;
    public SC_UI_AudioSettings? AudioSettings;
    public SC_UI_AccessibilitySettings? AccessibilitySettings;
    public SC_UI_GraphicsSettings? GraphicsSettings;
    public Animator? SettingsAnimator;
    public SC_UI_W_TabHeader? TabHeader;
    public ScrollRect? ScrollView;
    public List<SC_S_TabData> TabData = new();
    [NonSerialized] public bool IsInitialised;
    [NonSerialized] public bool OutroAnimComplete;

    [NonSerialized] private SceneClosing? _onClosing;
    [NonSerialized] private Action? _onQuitting;
    [NonSerialized] private SC_SceneRoot? _closingSource;

    /// <summary>Set up the first time the screen shows; it selects nothing first and reports no visit.</summary>
    protected override void OnFirstEnabled()
    {
        if (RootSceneComponent != null)
        {
            _onClosing = SaveSettings;
            _closingSource = RootSceneComponent;
            RootSceneComponent.SceneClosingEvent += _onClosing;
        }
        _onQuitting = OnApplicationQuitting;
        Application.Quitting += _onQuitting;

        var tabs = new SC_UI_V_TabHeaderViewModel();
        tabs.Initialise(TabData);
        tabs.SubscribeToTabSelected(SettingTabSelected);
        if (TabHeader != null)
        {
            TabHeader.SetDataContext(tabs);
            TabHeader.SetTabActive(ETab.Settings_General, true);
        }

        var file = SC_SettingsSaveFile.Instance;
        GeneralSettings?.LoadSettings(file);
        AudioSettings?.LoadSettings(file);
        AccessibilitySettings?.LoadLanguages();
        AccessibilitySettings?.LoadFonts(file);
        GraphicsSettings?.LoadSettings(file);

        IsInitialised = true;
        OutroAnimComplete = false;
        OpenWithIntro(SettingsAnimator, SC_U_AudioEvents.Global.SettingsSlideIn);
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Event_Meta_Settings,
            EMessengerMode.DONT_REQUIRE_LISTENER);
        ShowPage(GeneralSettings);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopListening();
    }

    private void StopListening()
    {
        if (_closingSource != null && _onClosing != null) _closingSource.SceneClosingEvent -= _onClosing;
        _closingSource = null;
        _onClosing = null;
        if (_onQuitting != null && World.Current != null) Application.Quitting -= _onQuitting;
        _onQuitting = null;
    }

    // ---- tabs ----------------------------------------------------------------------------------

    public void SettingTabSelected(ETab tab)
    {
        if (!IsInitialised) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        switch (tab)
        {
            case ETab.Settings_General: ShowPage(GeneralSettings); break;
            case ETab.Settings_Audio: ShowPage(AudioSettings); break;
            case ETab.Settings_Accessibility: ShowPage(AccessibilitySettings); break;
            case ETab.Settings_Graphics: ShowPage(GraphicsSettings); break;
        }
    }

    private void ShowPage(Component? page)
    {
        if (ScrollView == null || page == null) return;
        ScrollView.Content = (RectTransform)page.Transform;
        // Each page opens at its top.
        ScrollView.VerticalNormalizedPosition = 1f;
    }

    /// <summary>The scroll bar shows only on a page taller than the view.</summary>
    protected override void LateUpdate()
    {
        if (ScrollView == null || ScrollView.VerticalScrollbar == null || ScrollView.Content == null || ScrollView.Viewport == null) return;
        var bar = ScrollView.VerticalScrollbar.GameObject;
        bool needed = ScrollView.Content.Rect.Height > ScrollView.Viewport.Rect.Height + 1f;
        if (bar.ActiveSelf != needed) bar.SetActive(needed);
    }

    // ---- saving --------------------------------------------------------------------------------

    /// <summary>Each page stores its choices in the settings file, which is then written; nothing while restarting.</summary>
    public void SaveSettings()
    {
        if (SC_Bootstrap.Existing is { IsRestarting: true }) return;
        var file = SC_SettingsSaveFile.Instance;
        GeneralSettings?.SaveSettings(file);
        AudioSettings?.SaveSettings(file);
        AccessibilitySettings?.SaveSettings(file);
        GraphicsSettings?.SaveSettings(file);
        SC_UI_GeneralSettings.SaveSettingData();
    }

    private void OnApplicationQuitting()
    {
        // The screen is leaving with the game: store as closing would, once.
        StopListening();
        SaveSettings();
    }

    // ---- closing -------------------------------------------------------------------------------

    public IEnumerator UnloadFromRoot()
    {
        // Closed: a later quit has nothing of this screen to store.
        StopListening();
        if (SettingsAnimator == null || !SettingsAnimator.IsActiveAndEnabled) OutroAnimComplete = true;
        return CloseWithOutro(SettingsAnimator, SC_U_AudioEvents.Global.SettingsSlideOut, () => OutroAnimComplete, () => OutroAnimComplete = false);
    }

    public void OnOutroAnimComplete() => OutroAnimComplete = true;
}
