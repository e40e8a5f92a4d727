namespace HorizonMiner.Game;

/// <summary>
/// The ability list of the ship in front: one entry per ability it can carry, the reference one (the
/// equipped ability in the hangar, the ship's first in the shop) chosen at opening. Choosing an entry
/// puts its footer in place and tells the list, which shows its details.
/// </summary>
public class SC_UI_V_AbilityContainerViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData TitleTextInternal;
    public SC_M_MetaManager? MetaManager;
    public bool IsHanger;
    public List<SC_UI_V_AbilityItemViewModel> abilityViewModels;

    public event AbilityItemClickedDelegate? AbilityItemClickedEvent;

    public SC_S_LocTextData TitleText { get => TitleTextInternal; set => SetValue(ref TitleTextInternal, value, nameof(TitleText)); }

    public SC_UI_V_AbilityContainerViewModel() => abilityViewModels = new List<SC_UI_V_AbilityItemViewModel>();

    public void Init(SC_M_MetaManager metaManager)
    {
        MetaManager = metaManager;
        IsHanger = metaManager.CurrentMetaState == EMetaState.Hanger;
        TitleText = new SC_S_LocTextData("Meta", "Meta_AbilityContainer_Title");
        GenerateViewModels();
    }

    private void GenerateViewModels()
    {
        var meta = MetaManager;
        var shipID = meta?.GetActiveShipID();
        if (meta == null || shipID == null) return;
        var profile = SC_AppInstance.Existing;
        var reference = IsHanger ? profile?.GetActiveAbilityOnShip(shipID) : profile?.GetDefaultAbilityOnShip(shipID);
        var abilities = meta.GetActiveAbilities();
        if (abilities == null) return;
        foreach (var ability in abilities)
        {
            if (ability == null) continue;
            var item = new SC_UI_V_AbilityItemViewModel();
            item.Init(meta, ability, shipID, ReferenceEquals(ability, reference));
            item.AbilityItemClickedEvent += OnAbilityClicked;
            abilityViewModels.Add(item);
        }
    }

    public void OnAbilityClicked(SC_UI_V_AbilityItemViewModel item)
    {
        var footer = item.GetFooterViewModel();
        if (footer != null) MetaManager?.AddFooterViewModelOverride(footer);
        AbilityItemClickedEvent?.Invoke(item);
    }

    public List<SC_UI_V_AbilityItemViewModel> GetAbilityViewModels() => abilityViewModels;
}
