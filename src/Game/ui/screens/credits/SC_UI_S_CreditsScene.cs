using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The credits over the settings: a scrolling list that opens at its top, closed by its button or by
/// the back key (the topmost modal under a message box).
/// </summary>
public class SC_UI_S_CreditsScene : SC_UI_S_Base, SC_I_BackKeyModal
{
    public Scrollbar? MyScrollBar;
    [NonSerialized] private bool _closing;

    protected override void OnEnable()
    {
        base.OnEnable();
        SC_U_BackKey.Register(this);
    }

    protected override void OnDisable() => SC_U_BackKey.Unregister(this);

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        if (MyScrollBar != null) MyScrollBar.Value = 1f;
    }

    public void OnButtonCloseClicked()
    {
        // One close per opening: a second tap while the scene closes would be refused and logged.
        if (_closing) return;
        _closing = true;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        SC_M_SceneManager.Existing?.CloseScene(null, EScene.S_UI_CREDITS);
    }

    public int BackKeyPriority => SC_U_BackKey.PriorityCredits;
    public bool WantsBackKey => IsActiveAndEnabled && !_closing;
    public void OnBackKey() => OnButtonCloseClicked();
}
