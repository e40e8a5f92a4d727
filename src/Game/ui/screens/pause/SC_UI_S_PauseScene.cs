using HorizonMiner.Engine.Animation;

namespace HorizonMiner.Game;

/// <summary>What the pause screen needs of the front-end header it shows (credit counter and overlays).</summary>
public interface SC_I_PauseHeader
{
    void Init();
    bool IsSettingsOrStoreOpen();
}

/// <summary>
/// The pause screen over a stopped run: resume, or abandon the run for the front end. The back key
/// resumes unless an overlay of the header is open (that overlay takes the key first). Closing plays
/// the outro and waits for its end.
/// </summary>
public class SC_UI_S_PauseScene : SC_UI_S_Base, SC_I_SceneRootUnload, SC_I_BackKeyModal
{
    /// <summary>The header (an <see cref="SC_I_PauseHeader"/>), when the scene has one.</summary>
    public Component? MetaHeader;
    public Animator? PauseAnimator;
    [NonSerialized] public bool OutroAnimComplete;
    [NonSerialized] private bool _acted;

    private SC_I_PauseHeader? Header => MetaHeader.IsAlive() ? MetaHeader as SC_I_PauseHeader : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        SC_U_BackKey.Register(this);
    }

    protected override void OnDisable() => SC_U_BackKey.Unregister(this);

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        OutroAnimComplete = false;
        OpenWithIntro(PauseAnimator, SC_U_AudioEvents.Global.PauseOpen);
        Header?.Init();
    }

    // ---- back key ------------------------------------------------------------------------------------

    public int BackKeyPriority => SC_U_BackKey.PriorityPause;

    public bool WantsBackKey => IsActiveAndEnabled && !(Header?.IsSettingsOrStoreOpen() ?? false);

    public void OnBackKey() => OnResumeButtonClicked();

    // ---- buttons -------------------------------------------------------------------------------------

    public void OnResumeButtonClicked()
    {
        // The screen stays up while its outro plays: a second press must not act again.
        if (_acted) return;
        _acted = true;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        SC_AppStateMachine.Existing?.ResumeGame();
    }

    public void OnExitButtonClicked()
    {
        if (_acted) return;
        _acted = true;
        var level = SC_AppInstance.Existing?.CurrentLevel;
        if (level != null)
            SC_M_AnalyticsManager.Existing?.EventLevelQuit(string.IsNullOrEmpty(level.Name) ? level.ID : level.Name);
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        SC_AppStateMachine.Existing?.ReturnToMainMenu();
    }

    // ---- closing -------------------------------------------------------------------------------------

    public IEnumerator UnloadFromRoot()
    {
        if (PauseAnimator == null || !PauseAnimator.IsActiveAndEnabled) OutroAnimComplete = true;
        return CloseWithOutro(PauseAnimator, SC_U_AudioEvents.Global.PauseClose, () => OutroAnimComplete, () => OutroAnimComplete = false);
    }

    public void OnOutroAnimComplete() => OutroAnimComplete = true;
}
