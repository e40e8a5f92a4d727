using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The skin list: one swatch entry per skin of the ship in front, in one toggle group. While the
/// carousel turns it ends the preview and shows a ring in place of the list.
/// </summary>
public class SC_UI_W_SkinContainer : SC_UI_W_Widget
{
    public GameObject? SkinItem;
    public Transform? SkinParent;
    public ToggleGroup? SkinToggleGroup;
    public GameObject? LoadingObject;
    public GameObject? UIPanelObject;
    [NonSerialized] public SC_UI_V_SkinContainerViewModel? SkinContainerViewModel;
    [NonSerialized] public List<GameObject> SkinObjects;
    [NonSerialized] public SC_M_MetaManager? MetaManager;

    public SC_UI_W_SkinContainer() => SkinObjects = new List<GameObject>();

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        MetaManager = SC_AppStateMachine.Existing?.GetMetaManager() as SC_M_MetaManager;
        SetLoading(false);
    }

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        SkinContainerViewModel = GetDataContext<SC_UI_V_SkinContainerViewModel>();
        GenerateSkinItems();
    }

    public void GenerateSkinItems()
    {
        for (int i = 0; i < SkinObjects.Count; i++)
        {
            if (!SkinObjects[i].IsAlive()) continue;
            // Out of the group at once: the new entries' choice must not switch the old ones.
            SkinObjects[i].GetComponent<SC_UI_W_SkinItem>()?.SetToggleGroup(null);
            GameObject.Destroy(SkinObjects[i]);
        }
        SkinObjects.Clear();
        if (SkinContainerViewModel == null || SkinItem == null) return;

        SC_UI_W_SkinItem? chosen = null;
        foreach (var item in SkinContainerViewModel.GetSkinViewModels())
        {
            var copy = GameObject.Instantiate(SkinItem, SkinParent ?? Transform, false);
            copy.SetActive(true);
            SkinObjects.Add(copy);
            var entry = copy.GetComponent<SC_UI_W_SkinItem>();
            if (entry == null)
            {
                Log.Error("SC_UI_W_SkinContainer: the entry template has no SC_UI_W_SkinItem");
                continue;
            }
            entry.SetToggleGroup(SkinToggleGroup);
            entry.SetDataContext(item);
            if (item.IsInitiallySelected) chosen = entry;
        }
        // As if tapped: the preview and the footer follow.
        chosen?.SetToggleOn();
    }

    /// <summary>The carousel starts to turn: the old ship's preview ends and a ring stands in for the list.</summary>
    public void OnCarouselStartMove()
    {
        MetaManager?.UnpreviewSkinOnActiveShip();
        SetLoading(true);
    }

    public void OnCarouselMoved() => SetLoading(false);

    public void SetLoading(bool loading)
    {
        LoadingObject?.SetActive(loading);
        UIPanelObject?.SetActive(!loading);
    }
}
