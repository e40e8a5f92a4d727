/*
 * Connects one toggle to a tab button view model. The header widget supplies the toggle group and
 * data context, and a click that leaves the toggle on is passed to the view model as a selection.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

public class SC_UI_W_TabButton : SC_UI_W_Widget
{
    public Toggle? TabToggle;
    [NonSerialized] public SC_UI_V_TabButtonViewModel? ButtonViewModel;
    [NonSerialized] public ETab CurrentTab;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        // GetDataContext reads the ViewModel field, so that must be set first.
        ButtonViewModel = GetDataContext<SC_UI_V_TabButtonViewModel>();
        // Copied so the header can find this button by tab; a null data context leaves the last
        // value.
        if (ButtonViewModel != null) CurrentTab = ButtonViewModel.GetTabID();
    }

    public void SetToggleGroup(ToggleGroup group)
    {
        if (TabToggle != null) TabToggle.Group = group;
    }

    public void SetToggle(bool isOn, bool withoutNotify)
    {
        if (TabToggle == null) return;
        if (withoutNotify) TabToggle.SetIsOnWithoutNotify(isOn);
        else TabToggle.IsOn = isOn;
    }

    /// <summary>Bound to the tab's toggle click (tabs play no click sound).</summary>
    public void OnToggleClicked()
    {
        // A click that turned the toggle off selects nothing. Without a toggle, every click
        // selects.
        if (TabToggle != null && !TabToggle.IsOn) return;
        ButtonViewModel?.OnCurrentTabClicked();
    }

    public ETab GetTabID() => CurrentTab;
}
