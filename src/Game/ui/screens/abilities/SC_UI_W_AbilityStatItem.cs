namespace HorizonMiner.Game;

/// <summary>The widget of one statistic row of an ability.</summary>
public class SC_UI_W_AbilityStatItem : SC_UI_W_Widget
{
    [NonSerialized] public SC_UI_V_AbilityStatItemViewModel? AbilityDetailItemViewModel;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        AbilityDetailItemViewModel = GetDataContext<SC_UI_V_AbilityStatItemViewModel>();
    }
}
