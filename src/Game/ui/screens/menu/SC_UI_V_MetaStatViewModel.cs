/*
 * Holds the bound texts and flags of a statistic row, and the event that tells its widget to set
 * its width again. Init stores the statistics and then calls the virtual RefreshData, where ship
 * and level rows work out their values. The base RefreshData only raises the event, and a click on
 * upgrade does nothing unless a subclass overrides it.
 */
using System.Globalization;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

public delegate void OnRefreshDelegate();

/// <summary>
/// One statistic row of the menu: a name, the value and, for an upgradable ship row, the price of the
/// next upgrade. A row may stand for several statistics; it shows their average.
/// </summary>
public class SC_UI_V_MetaStatViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData StatNameInternal;
    private string StatValueInternal = "";
    private string CostTextInternal = "";
    private bool UpgradeVisibilityInternal;
    private bool CostVisibilityInternal;
    public event OnRefreshDelegate? OnRefreshEvent;
    public List<EStat> CurrentStats = new();
    public EStatPosition StatPosition;

    public SC_S_LocTextData StatName { get => StatNameInternal; set => SetValue(ref StatNameInternal, value, nameof(StatName)); }
    public string StatValue { get => StatValueInternal; set => SetValue(ref StatValueInternal, value, nameof(StatValue)); }
    public string CostText { get => CostTextInternal; set => SetValue(ref CostTextInternal, value, nameof(CostText)); }
    public bool UpgradeVisibility { get => UpgradeVisibilityInternal; set => SetValue(ref UpgradeVisibilityInternal, value, nameof(UpgradeVisibility)); }
    public bool CostVisibility { get => CostVisibilityInternal; set => SetValue(ref CostVisibilityInternal, value, nameof(CostVisibility)); }

    public virtual void RefreshData() => OnRefreshEvent?.Invoke();
    public virtual void OnUpgradeClicked() { }
    public virtual int GetCurrentUpgradeIndex() => 0;

    public void Init(LocalizedString statName, EStatPosition position, List<EStat> stats)
    {
        // The caller's list is kept, not copied, so changing it here would change the caller's
        // too. Null becomes an empty list, for which ship and level rows work out no value.
        CurrentStats = stats ?? new List<EStat>();
        StatName = new SC_S_LocTextData(statName ?? new LocalizedString());
        StatPosition = position;
        // Comes last because overrides read CurrentStats; whatever else they need must be set
        // before Init is called.
        RefreshData();
    }

    public EStatPosition GetPosition() => StatPosition;

    /// <summary>The first statistic the row stands for.</summary>
    public EStat GetStat() => CurrentStats.Count > 0 ? CurrentStats[0] : EStat.None;

    public void SubscribeToRefresh(OnRefreshDelegate handler) => OnRefreshEvent += handler;
    public void UnsubscribeFromRefresh(OnRefreshDelegate handler) => OnRefreshEvent -= handler;

    /// <summary>
    /// Rounds to no decimals in the current culture's format, so 74.6 becomes "75".
    /// </summary>
    protected static string Whole(float value) => value.ToString("F0", CultureInfo.CurrentCulture);
}
