/*
 * Builds the visible buttons of a tab bar from its header view model. Setting the data context
 * makes one copy of the button template per tab view model, binds it and keeps it in TabButtons,
 * which SetTabActive searches by tab.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

public class SC_UI_W_TabHeader : SC_UI_W_Widget
{
    public GameObject? TabHeaderButtonPrefab;
    public Transform? TabButtonContainer;
    public ToggleGroup? TabToggleGroup;
    [NonSerialized] public SC_UI_V_TabHeaderViewModel? TabHeaderViewModel;
    [NonSerialized] public List<SC_UI_W_TabButton> TabButtons = new();

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        TabHeaderViewModel = GetDataContext<SC_UI_V_TabHeaderViewModel>();
        if (TabHeaderViewModel == null || TabHeaderButtonPrefab == null) return;
        foreach (var vm in TabHeaderViewModel.GetTabViewModels())
        {
            // Without a container the copies go under the header itself.
            var copy = GameObject.Instantiate(TabHeaderButtonPrefab, TabButtonContainer ?? Transform, false);
            var button = copy.GetComponent<SC_UI_W_TabButton>();
            // The faulty copy stays in the scene but is not listed, and the remaining tabs are
            // still built.
            if (button == null) { Log.Error("SC_UI_W_TabHeader: the tab template has no SC_UI_W_TabButton"); continue; }
            if (TabToggleGroup != null) button.SetToggleGroup(TabToggleGroup);
            // This also fills the button's CurrentTab, which SetTabActive compares.
            button.SetDataContext(vm);
            TabButtons.Add(button);
        }
    }

    public List<SC_UI_W_TabButton> GeneratedTabs() => TabButtons;

    /// <summary>
    /// Only switches the matching toggle on; an unknown tab changes nothing, and no other toggle is
    /// switched off here.
    /// </summary>
    public void SetTabActive(ETab tab, bool withoutNotify)
    {
        foreach (var b in TabButtons)
            if (b.CurrentTab == tab) b.SetToggle(true, withoutNotify);
    }

    public void ShowTabHeader(bool show) => GameObject.SetActive(show);
}
