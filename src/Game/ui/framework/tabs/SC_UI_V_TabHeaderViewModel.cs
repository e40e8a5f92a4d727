/*
 * Owns the view models of a tab bar and keeps one panel open at a time. Initialise builds one per
 * tab and listens to it; a selection is passed to all of them, then on to outside listeners.
 */
namespace HorizonMiner.Game;

public class SC_UI_V_TabHeaderViewModel : SC_UI_V_ViewModel
{
    public List<SC_UI_V_TabButtonViewModel> TabButtonViewModels = new();
    public event OnTabSelectedDelegate? TabSelectedEvent;

    /// <summary>
    /// Run this before the header widget gets its data context, because the widget reads the list
    /// only then.
    /// </summary>
    public void Initialise(List<SC_S_TabData> tabs)
    {
        foreach (var data in tabs)
        {
            var vm = new SC_UI_V_TabButtonViewModel();
            vm.Initialise(data);
            vm.SubscribeToTabSelected(OnTabSelected);
            TabButtonViewModels.Add(vm);
        }
    }

    public void OnTabSelected(ETab tab)
    {
        for (int i = 0; i < TabButtonViewModels.Count; i++) TabButtonViewModels[i].OnTabHeaderTabClicked(tab);
        // On a click, the chosen panel is not yet switched on by the click when these listeners
        // run; its button view model does that after this returns.
        TabSelectedEvent?.Invoke(tab);
    }

    public List<SC_UI_V_TabButtonViewModel> GetTabViewModels() => TabButtonViewModels;

    public void SubscribeToTabSelected(OnTabSelectedDelegate handler) => TabSelectedEvent += handler;
    public void UnsubscribeFromTabSelected(OnTabSelectedDelegate handler) => TabSelectedEvent -= handler;

    public override void OnDestroy()
    {
        foreach (var vm in TabButtonViewModels) vm.UnsubscribeFromTabSelected(OnTabSelected);
    }
}
