/*
 * Shows one ability's details by making a copy of the row template for each statistic of the view
 * model it is given. SetDataContext rebuilds the rows on every call and OnDestroyed removes them;
 * AbilityDetailObjects records the copies so that both can find them.
 */
namespace HorizonMiner.Game;

/// <summary>The chosen ability's description over one row per statistic.</summary>
public class SC_UI_W_AbilityDetails : SC_UI_W_Widget
{
    public GameObject? AbilityStatItem;
    public Transform? AbilityStatParent;
    [NonSerialized] public SC_UI_V_AbilityDetailsViewModel? AbilityDetailsViewModel;
    [NonSerialized] public List<GameObject> AbilityDetailObjects;

    public SC_UI_W_AbilityDetails() => AbilityDetailObjects = new List<GameObject>();

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        AbilityDetailsViewModel = GetDataContext<SC_UI_V_AbilityDetailsViewModel>();
        // The old rows go before the null check, so a null context empties the panel instead of
        // leaving the last ability's statistics on it.
        DestroyRows();
        if (AbilityDetailsViewModel == null) return;
        if (AbilityStatItem == null)
        {
            Log.Error("SC_UI_W_AbilityDetails: no row template");
            return;
        }
        foreach (var row in AbilityDetailsViewModel.GetAbilityStatViewModels())
        {
            var copy = GameObject.Instantiate(AbilityStatItem, AbilityStatParent ?? Transform, false);
            copy.SetActive(true);
            AbilityDetailObjects.Add(copy);
            var widget = copy.GetComponent<SC_UI_W_AbilityStatItem>();
            if (widget == null) Log.Error("SC_UI_W_AbilityDetails: the row template has no SC_UI_W_AbilityStatItem");
            else widget.SetDataContext(row);
        }
    }

    private void DestroyRows()
    {
        // A row may already have been destroyed elsewhere, so only living ones are destroyed here.
        for (int i = 0; i < AbilityDetailObjects.Count; i++)
            if (AbilityDetailObjects[i].IsAlive()) GameObject.Destroy(AbilityDetailObjects[i]);
        AbilityDetailObjects.Clear();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DestroyRows();
    }
}
