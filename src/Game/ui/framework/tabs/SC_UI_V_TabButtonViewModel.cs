/*
 * State of one tab: its label, identifier and the panel object it shows. A click raises
 * TabSelectedEvent, through which the header view model tells every tab which one was chosen; the
 * others hide their panels and raise TabUnSelectedEvent.
 */
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

public class SC_UI_V_TabButtonViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData TabNameInternal;
    public ETab TabIdentifier;
    public GameObject? TabObject;
    public event OnTabSelectedDelegate? TabSelectedEvent;
    public event OnTabUnSelectedDelegate? TabUnSelectedEvent;

    public SC_S_LocTextData TabName { get => TabNameInternal; set => SetValue(ref TabNameInternal, value, "TabName"); }

    public void Initialise(SC_S_TabData data)
    {
        // A default SC_S_TabData has a null name, which becomes an empty localised string.
        TabName = new SC_S_LocTextData(data.Name ?? new LocalizedString());
        TabObject = data.TabObject;
        TabIdentifier = data.TabIdentifier;
    }

    public void OnCurrentTabClicked()
    {
        // The event comes first so that the other tabs hide their panels before this one appears;
        // a panel shared by two tabs therefore ends up visible.
        TabSelectedEvent?.Invoke(TabIdentifier);
        SetTabObjectActive(true);
    }

    public void SetTabObjectActive(bool active)
    {
        // A tab may have no panel, or one already destroyed.
        if (TabObject.IsAlive()) TabObject.SetActive(active);
    }

    public void OnTabHeaderTabClicked(ETab tab)
    {
        // The chosen tab hears its own selection too and must not hide itself.
        if (tab == TabIdentifier) return;
        SetTabObjectActive(false);
        TabUnSelectedEvent?.Invoke();
    }

    public ETab GetTabID() => TabIdentifier;

    public void SubscribeToTabSelected(OnTabSelectedDelegate handler) => TabSelectedEvent += handler;
    public void UnsubscribeFromTabSelected(OnTabSelectedDelegate handler) => TabSelectedEvent -= handler;
    public void SubscribeToTabUnSelected(OnTabUnSelectedDelegate handler) => TabUnSelectedEvent += handler;
    public void UnsubscribeFromTabUnSelected(OnTabUnSelectedDelegate handler) => TabUnSelectedEvent -= handler;
}
