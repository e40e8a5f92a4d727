namespace HorizonMiner.Game;

/// <summary>
/// What the menu shows for one carousel item: its footer and its statistics (and, for a hangar ship,
/// its repair panel). The menu screen builds one per item when it loads and destroys them with itself.
/// </summary>
public class SC_UI_V_CarouselViewModel : SC_UI_V_ViewModel
{
    public SC_UI_V_MetaFooterViewModel? FooterViewModel;
    public SC_UI_V_MetaStatContainerViewModel? MetaStatContainerViewModel;
    public SC_M_MetaManager? MetaManager;
    public int CarouselID;

    public override void OnDestroy()
    {
        FooterViewModel?.OnDestroy();
        MetaStatContainerViewModel?.OnDestroy();
    }

    public virtual void Init(int carouselID, SC_M_MetaManager? metaManager)
    {
        CarouselID = carouselID;
        MetaManager = metaManager;
    }

    public virtual SC_UI_V_MetaRepairViewModel? GetRepairViewModel() => null;
    public virtual void RefreshData() { }

    public SC_UI_V_MetaFooterViewModel? GetFooterViewModel() => FooterViewModel;
    public SC_UI_V_MetaStatContainerViewModel? GetMetaStatContainerViewModel() => MetaStatContainerViewModel;
    public int GetCarouselID() => CarouselID;
    public void SetCarouselID(int carouselID) => CarouselID = carouselID;
}

/// <summary>A ship on a carousel.</summary>
public class SC_UI_V_ShipViewModel : SC_UI_V_CarouselViewModel
{
}

/// <summary>An owned ship in the hangar: its select footer, upgradable statistics and repair panel.</summary>
public class SC_UI_V_ShipHangerViewModel : SC_UI_V_ShipViewModel
{
    public SC_UI_V_MetaRepairViewModel? MetaRepairViewModel;

    public void Init(int carouselID, SC_M_MetaManager? metaManager, SC_SO_ShipData ship)
    {
        base.Init(carouselID, metaManager);
        var footer = new SC_UI_V_MetaShipHangerFooterViewModel();
        if (metaManager != null) footer.Init(metaManager, ship);
        FooterViewModel = footer;
        MetaStatContainerViewModel = new SC_UI_V_MetaStatContainerViewModel();
        MetaStatContainerViewModel.InitShip(ship, isHanger: true);
        MetaRepairViewModel = new SC_UI_V_MetaRepairViewModel();
        MetaRepairViewModel.Init(metaManager, ship);
    }

    public override SC_UI_V_MetaRepairViewModel? GetRepairViewModel() => MetaRepairViewModel;

    public override void RefreshData()
    {
        FooterViewModel?.RefreshData();
        MetaStatContainerViewModel?.RefreshData();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        MetaRepairViewModel?.OnDestroy();
    }
}

/// <summary>A ship for sale in the shop: its buy footer and its base statistics.</summary>
public class SC_UI_V_ShipShopViewModel : SC_UI_V_ShipViewModel
{
    public void Init(int carouselID, SC_M_MetaManager? metaManager, SC_SO_ShipData ship)
    {
        base.Init(carouselID, metaManager);
        var footer = new SC_UI_V_MetaShipShopFooterViewModel();
        if (metaManager != null) footer.Init(metaManager, ship);
        FooterViewModel = footer;
        MetaStatContainerViewModel = new SC_UI_V_MetaStatContainerViewModel();
        MetaStatContainerViewModel.InitShip(ship, isHanger: false);
    }

    public override void RefreshData() => FooterViewModel?.RefreshData();
}
