/*
 * Holds what the details panel shows for one ability: its description and one row view model per
 * statistic. Init fills both from the ability's data, and the widget then reads the rows through
 * GetAbilityStatViewModels. The constructor creates the list, so it is empty rather than null
 * before Init.
 */
namespace HorizonMiner.Game;

/// <summary>The chosen ability's description and its statistics: the activation cost, the drain, then its own.</summary>
public class SC_UI_V_AbilityDetailsViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData AbilityDescriptionTextInternal;
    public SC_SO_Ability? AbilityData;
    public List<SC_UI_V_AbilityStatItemViewModel> abilityDetailViewModels;

    public SC_S_LocTextData AbilityDescriptionText { get => AbilityDescriptionTextInternal; set => SetValue(ref AbilityDescriptionTextInternal, value, nameof(AbilityDescriptionText)); }

    public SC_UI_V_AbilityDetailsViewModel() => abilityDetailViewModels = new List<SC_UI_V_AbilityStatItemViewModel>();

    public void Init(SC_SO_Ability abilityData)
    {
        AbilityData = abilityData;
        AbilityDescriptionText = new SC_S_LocTextData(abilityData.AbilityDescription);
        // Init refills the same list, so without the clear a second call would append the new
        // ability's rows after the old ones.
        abilityDetailViewModels.Clear();
        foreach (var stat in abilityData.GetAllAbilityStats())
        {
            var row = new SC_UI_V_AbilityStatItemViewModel();
            row.Init(stat);
            abilityDetailViewModels.Add(row);
        }
    }

    public List<SC_UI_V_AbilityStatItemViewModel> GetAbilityStatViewModels() => abilityDetailViewModels;
}
