/*
 * Binds one row: the base class takes the view model first, then the typed reference is read back
 * from it.
 */
namespace HorizonMiner.Game;

/// <summary>The widget of one statistic or composition row.</summary>
public class SC_UI_W_LevelStatItem : SC_UI_W_Widget
{
    [NonSerialized] public SC_UI_V_LevelStatItemViewModel? LevelDetailItemViewModel;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        LevelDetailItemViewModel = GetDataContext<SC_UI_V_LevelStatItemViewModel>();
    }
}
