/*
 * Fills the level list from its view model and shows the details of the chosen level.
 * SetDataContext leaves the old view model, subscribes to the new one and builds the entries; the
 * first item is then clicked in code, and the event comes back to OnLevelClicked, which fills the
 * details panel. The subscription must therefore exist before the entries are generated.
 * Disconnect ends it, both on a change of view model and on destruction.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The level list: a loading state until the menu hands over the list, then one entry per level under
/// its difficulty's group, all in one toggle group. Every opening chooses the first level as if tapped.
/// </summary>
public class SC_UI_W_LevelContainer : SC_UI_W_Widget
{
    public GameObject? LevelItem;
    public Transform? EasyParent;
    public Transform? MediumParent;
    public Transform? HardParent;
    public SC_UI_W_LevelDetails? LevelDetails;
    public GameObject? LoadingObject;
    public GameObject? UIPanelObject;
    public GameObject? DetailsUIPanelObject;
    public ToggleGroup? GroupToggle;
    [NonSerialized] public SC_UI_V_LevelContainerViewModel? LevelContainerViewModel;
    [NonSerialized] public List<GameObject> LevelItemObjects;

    [NonSerialized] private LevelItemClickedDelegate? _onClicked;

    public SC_UI_W_LevelContainer() => LevelItemObjects = new List<GameObject>();

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        SetLoading(true);
    }

    private void SetLoading(bool loading)
    {
        LoadingObject?.SetActive(loading);
        UIPanelObject?.SetActive(!loading);
        DetailsUIPanelObject?.SetActive(!loading);
    }

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        // Must run while LevelContainerViewModel still refers to the old view model, or its event
        // would keep this widget's handler.
        Disconnect();
        base.SetDataContext(viewModel);
        LevelContainerViewModel = GetDataContext<SC_UI_V_LevelContainerViewModel>();
        if (LevelContainerViewModel == null) return;
        _onClicked = OnLevelClicked;
        LevelContainerViewModel.LevelItemClickedEvent += _onClicked;
        GenerateLevelItems();
    }

    /// <summary>
    /// Replaces the whole list: old copies still alive are destroyed, then each item gets a copy of
    /// the template under its difficulty's parent. Without a view model or template the list is
    /// left empty.
    /// </summary>
    public void GenerateLevelItems()
    {
        SetLoading(false);
        for (int i = 0; i < LevelItemObjects.Count; i++)
            if (LevelItemObjects[i].IsAlive()) GameObject.Destroy(LevelItemObjects[i]);
        LevelItemObjects.Clear();
        if (LevelContainerViewModel == null || LevelItem == null) return;

        var items = LevelContainerViewModel.GetAbilityViewModels();
        SC_UI_W_LevelItem? first = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var parent = item.GetLevelDifficulty() switch
            {
                ELevelDifficulty.Medium => MediumParent,
                ELevelDifficulty.Hard => HardParent,
                _ => EasyParent,
            };
            // An unassigned group parent falls back to this widget's own transform, so the entry
            // still appears.
            var copy = GameObject.Instantiate(LevelItem, parent ?? Transform, false);
            copy.SetActive(true);
            // Recorded before the component check, so that even a copy without the component is
            // removed on the next rebuild.
            LevelItemObjects.Add(copy);
            var entry = copy.GetComponent<SC_UI_W_LevelItem>();
            if (entry == null)
            {
                Log.Error("SC_UI_W_LevelContainer: the entry template has no SC_UI_W_LevelItem");
                continue;
            }
            entry.SetToggleGroup(GroupToggle);
            entry.SetDataContext(item);
            first ??= entry;
        }
        if (items.Count == 0) return;
        // Clicking through the item runs the full path of a tap: the container view model sets the
        // active level, then raises the event that shows the details. The toggle below is switched
        // on afterwards to match.
        items[0].OnLevelClicked();
        first?.SetToggleActive();
    }

    public void OnLevelClicked(SC_UI_V_LevelItemViewModel item) => LevelDetails?.SetDataContext(item.GetDetailsViewModel());

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The list outlives this scene: it must not keep calling a destroyed widget.
        Disconnect();
    }

    private void Disconnect()
    {
        if (LevelContainerViewModel != null && _onClicked != null) LevelContainerViewModel.LevelItemClickedEvent -= _onClicked;
        _onClicked = null;
    }
}
