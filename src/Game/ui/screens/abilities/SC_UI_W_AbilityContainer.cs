using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The ability list: one entry per ability of the ship in front, in one toggle group, and the chosen
/// entry's details beside them. While the carousel turns it ends the preview and shows a ring in place
/// of the list; the screen then hands it the next ship's list.
/// </summary>
public class SC_UI_W_AbilityContainer : SC_UI_W_Widget
{
    public GameObject? AbilityItem;
    public Transform? AbilityParent;
    public SC_UI_W_AbilityDetails? AbilityDetails;
    public ToggleGroup? AbilityToggleGroup;
    public GameObject? LoadingObject;
    public GameObject? UIPanelObject;
    public GameObject? DetailsUIPanelObject;
    public ScrollRect? UIPanelScrollRect;
    [NonSerialized] public SC_UI_V_AbilityContainerViewModel? AbilityContainerViewModel;
    [NonSerialized] public List<GameObject> AbilityObjects;
    [NonSerialized] public SC_M_MetaManager? MetaManager;

    [NonSerialized] private AbilityItemClickedDelegate? _onClicked;

    public SC_UI_W_AbilityContainer() => AbilityObjects = new List<GameObject>();

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        MetaManager = SC_AppStateMachine.Existing?.GetMetaManager() as SC_M_MetaManager;
        SetLoading(false);
    }

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        Disconnect();
        AbilityContainerViewModel = GetDataContext<SC_UI_V_AbilityContainerViewModel>();
        if (AbilityContainerViewModel == null) return;
        _onClicked = OnAbilityClicked;
        AbilityContainerViewModel.AbilityItemClickedEvent += _onClicked;
        GenerateAbilityItems();
    }

    public void GenerateAbilityItems()
    {
        for (int i = 0; i < AbilityObjects.Count; i++)
        {
            if (!AbilityObjects[i].IsAlive()) continue;
            // Out of the group at once: the new entries' choice must not switch the old ones.
            AbilityObjects[i].GetComponent<SC_UI_W_AbilityItem>()?.SetToggleGroup(null);
            GameObject.Destroy(AbilityObjects[i]);
        }
        AbilityObjects.Clear();
        AbilityDetails?.SetDataContext(null);
        if (AbilityContainerViewModel == null || AbilityItem == null) return;

        SC_UI_W_AbilityItem? chosen = null;
        foreach (var item in AbilityContainerViewModel.GetAbilityViewModels())
        {
            var copy = GameObject.Instantiate(AbilityItem, AbilityParent ?? Transform, false);
            copy.SetActive(true);
            AbilityObjects.Add(copy);
            var entry = copy.GetComponent<SC_UI_W_AbilityItem>();
            if (entry == null)
            {
                Log.Error("SC_UI_W_AbilityContainer: the entry template has no SC_UI_W_AbilityItem");
                continue;
            }
            entry.SetToggleGroup(AbilityToggleGroup);
            entry.SetDataContext(item);
            if (item.IsInitiallySelected) chosen = entry;
        }
        if (chosen == null) return;
        // As if tapped: the preview, the footer and the details follow.
        chosen.SetToggleOn();
        if (chosen.AbilityViewModel?.GetDetailsViewModel() is { } details) AbilityDetails?.SetDataContext(details);
    }

    public void OnAbilityClicked(SC_UI_V_AbilityItemViewModel item) => AbilityDetails?.SetDataContext(item.GetDetailsViewModel());

    /// <summary>The carousel starts to turn: the old ship's preview ends and a ring stands in for the list.</summary>
    public void OnCarouselStartMove()
    {
        MetaManager?.UnpreviewAbilityOnActiveShip();
        SetLoading(true);
    }

    public void OnCarouselMoved() => SetLoading(false);

    public void SetLoading(bool loading)
    {
        LoadingObject?.SetActive(loading);
        UIPanelObject?.SetActive(!loading);
        DetailsUIPanelObject?.SetActive(!loading);
        if (UIPanelScrollRect != null) UIPanelScrollRect.Vertical = !loading;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Disconnect();
    }

    private void Disconnect()
    {
        if (AbilityContainerViewModel != null && _onClicked != null) AbilityContainerViewModel.AbilityItemClickedEvent -= _onClicked;
        _onClicked = null;
    }
}
