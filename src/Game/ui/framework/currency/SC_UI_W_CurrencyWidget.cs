/*
 * Widget that keeps its data context typed as a currency view model; null clears it, and another
 * class throws.
 */
namespace HorizonMiner.Game;

public class SC_UI_W_CurrencyWidget : SC_UI_W_Widget
{
    [NonSerialized] public SC_UI_V_CurrencyViewModel? CurrencyViewModel;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        CurrencyViewModel = GetDataContext<SC_UI_V_CurrencyViewModel>();
    }
}
