namespace HorizonMiner.Game;

/// <summary>
/// The skin list of the ship in front, made again for every ship the carousel brings: one entry per
/// skin, the reference one (the equipped skin in the hangar, the ship's first in the shop) chosen at
/// opening. Choosing an entry puts its footer in place.
/// </summary>
public class SC_UI_V_SkinContainerViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData TitleTextInternal;
    public SC_M_MetaManager? MetaManager;
    public bool IsHanger;
    public List<SC_UI_V_SkinItemViewModel> skinViewModels;

    public SC_S_LocTextData TitleText { get => TitleTextInternal; set => SetValue(ref TitleTextInternal, value, nameof(TitleText)); }

    public SC_UI_V_SkinContainerViewModel() => skinViewModels = new List<SC_UI_V_SkinItemViewModel>();

    public void Init(SC_M_MetaManager metaManager)
    {
        MetaManager = metaManager;
        IsHanger = metaManager.CurrentMetaState == EMetaState.Hanger;
        TitleText = new SC_S_LocTextData("Meta", "Meta_SkinContainer_Title");
        GenerateViewModels();
    }

    private void GenerateViewModels()
    {
        // The entries of the last ship went with their objects; their click events go with this list.
        foreach (var old in skinViewModels) old.SkinItemClickedEvent -= OnSkinClicked;
        skinViewModels.Clear();
        var meta = MetaManager;
        var shipID = meta?.GetActiveShipID();
        if (meta == null || shipID == null) return;
        var profile = SC_AppInstance.Existing;
        var reference = IsHanger ? profile?.GetActiveSkinOnShip(shipID) : profile?.GetDefaultSkinOnShip(shipID);
        var skins = meta.GetActiveSkins();
        if (skins == null) return;
        foreach (var skin in skins)
        {
            if (skin == null) continue;
            var item = new SC_UI_V_SkinItemViewModel();
            item.Init(meta, skin, shipID, ReferenceEquals(skin, reference));
            item.SkinItemClickedEvent += OnSkinClicked;
            skinViewModels.Add(item);
        }
    }

    public void OnSkinClicked(SC_UI_V_SkinItemViewModel item)
    {
        var footer = item.GetFooterViewModel();
        if (footer != null) MetaManager?.AddFooterViewModelOverride(footer);
    }

    public List<SC_UI_V_SkinItemViewModel> GetSkinViewModels() => skinViewModels;
}
