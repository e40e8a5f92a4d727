using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

public delegate void AbilityItemClickedDelegate(SC_UI_V_AbilityItemViewModel item);

/// <summary>
/// One ability of the list for the ship in front: its name, its icon (a ring until it has loaded),
/// whether the player owns it on that ship, its footer and its details. Tapping it previews it on the
/// carousel ship.
/// </summary>
public class SC_UI_V_AbilityItemViewModel : SC_UI_V_ViewModel
{
    private bool IsLockedVisibilityInternal;
    private bool IsOwnedVisibilityInternal;
    private Sprite? AbilitySpriteInternal;
    private bool LoadingVisibilityInternal;
    private SC_S_LocTextData AbilityNameTextInternal;
    public SC_SO_Ability? AbilityData;
    public SC_M_MetaManager? MetaManager;
    public string? ShipID;
    public bool IsInitiallySelected;
    public SC_UI_V_MetaAbilityFooterViewModel? FooterViewModel;
    public SC_S_AssetHandle<Sprite> SpriteAssetHandle;
    public SC_UI_V_AbilityDetailsViewModel? AbilityDetailViewModel;
    [NonSerialized] private bool _destroyed;

    public event AbilityItemClickedDelegate? AbilityItemClickedEvent;

    public bool IsLockedVisibility { get => IsLockedVisibilityInternal; set => SetValue(ref IsLockedVisibilityInternal, value, nameof(IsLockedVisibility)); }
    public bool IsOwnedVisibility { get => IsOwnedVisibilityInternal; set => SetValue(ref IsOwnedVisibilityInternal, value, nameof(IsOwnedVisibility)); }
    public Sprite? AbilitySprite { get => AbilitySpriteInternal; set => SetValue(ref AbilitySpriteInternal, value, nameof(AbilitySprite)); }
    public bool LoadingVisibility { get => LoadingVisibilityInternal; set => SetValue(ref LoadingVisibilityInternal, value, nameof(LoadingVisibility)); }
    public SC_S_LocTextData AbilityNameText { get => AbilityNameTextInternal; set => SetValue(ref AbilityNameTextInternal, value, nameof(AbilityNameText)); }

    public void Init(SC_M_MetaManager metaManager, SC_SO_Ability abilityData, string shipID, bool isInitiallSelected)
    {
        MetaManager = metaManager;
        AbilityData = abilityData;
        ShipID = shipID;
        IsInitiallySelected = isInitiallSelected;
        FooterViewModel = new SC_UI_V_MetaAbilityFooterViewModel();
        FooterViewModel.Init(metaManager, abilityData, shipID);
        AbilityDetailViewModel = new SC_UI_V_AbilityDetailsViewModel();
        AbilityDetailViewModel.Init(abilityData);
        AbilityNameText = new SC_S_LocTextData(abilityData.AbilityName);
        LoadIcon();
        RefreshData();
    }

    private void LoadIcon()
    {
        LoadingVisibility = true;
        var assets = SC_AssetManager.Existing;
        var icon = AbilityData?.AbilityIconAssRef;
        if (assets == null || icon == null || !icon.RuntimeKeyIsValid())
        {
            Log.Warning("SC_UI_V_AbilityItemViewModel: no icon to load for " + (AbilityData?.ID ?? "an ability"));
            LoadingVisibility = false;
            return;
        }
        var handle = assets.SpriteLibrary.Load(icon);
        handle.AsyncHandle.Completed += _ => OnIconLoaded(handle);
    }

    private void OnIconLoaded(SC_S_AssetHandle<Sprite> handle)
    {
        var assets = SC_AssetManager.Existing;
        // An entry gone before its icon arrived gives the icon straight back; so does a failed load.
        if (_destroyed || handle.Get() == null)
        {
            if (!_destroyed) Log.Warning("SC_UI_V_AbilityItemViewModel: the icon of " + (AbilityData?.ID ?? "an ability") + " did not load");
            if (handle.IsValid() && assets.IsAlive()) assets!.UnloadSprite(handle);
            if (!_destroyed) LoadingVisibility = false;
            return;
        }
        SpriteAssetHandle = handle;
        AbilitySprite = handle.Get();
        LoadingVisibility = false;
    }

    /// <summary>Whether the player owns the ability on this ship. Read once, when the list is made.</summary>
    public void RefreshData()
    {
        bool owned = AbilityData != null && ShipID != null && SC_AppInstance.Existing is { } profile && profile.IsAbilityOwned(ShipID, AbilityData.ID);
        IsLockedVisibility = !owned;
        IsOwnedVisibility = owned;
    }

    /// <summary>The entry was tapped: the carousel ship shows the ability, and the list hears of it.</summary>
    public void OnAbilityClicked()
    {
        if (AbilityData != null) MetaManager?.PreviewAbilityOnActiveShip(AbilityData);
        AbilityItemClickedEvent?.Invoke(this);
    }

    public override void OnDestroy()
    {
        _destroyed = true;
        var assets = SC_AssetManager.Existing;
        // Only a handle that arrived is held; one still loading is given back when it arrives.
        if (SpriteAssetHandle.IsValid() && assets.IsAlive()) assets!.UnloadSprite(SpriteAssetHandle);
        SpriteAssetHandle = default;
    }

    public SC_SO_Ability? GetAbilityData() => AbilityData;
    public SC_UI_V_MetaAbilityFooterViewModel? GetFooterViewModel() => FooterViewModel;
    public SC_UI_V_AbilityDetailsViewModel? GetDetailsViewModel() => AbilityDetailViewModel;
}
