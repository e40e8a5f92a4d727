using HorizonMiner.Engine.Platform.Analytics;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// One offer of the store: the credit amount on top, under it either a price text or a localised line,
/// its picture, and a cooldown some offers run. The kinds of offer fill it in their Init and act on a tap.
/// </summary>
public class SC_UI_V_StoreItemViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData UpperTextInternal;
    private string LowerStringTextInternal = "";
    private SC_S_LocTextData LowerLocTextInternal;
    private bool LowerLocTextActiveInternal;
    private Sprite? ItemSpriteInternal;
    private string CooldownTimeTextInternal = "";
    private bool CooldownActiveInternal;
    public string productID = "";

    public SC_S_LocTextData UpperText { get => UpperTextInternal; set => SetValue(ref UpperTextInternal, value, nameof(UpperText)); }
    public string LowerStringText { get => LowerStringTextInternal; set => SetValue(ref LowerStringTextInternal, value, nameof(LowerStringText)); }
    public SC_S_LocTextData LowerLocText { get => LowerLocTextInternal; set => SetValue(ref LowerLocTextInternal, value, nameof(LowerLocText)); }
    public bool LowerLocTextActive { get => LowerLocTextActiveInternal; set => SetValue(ref LowerLocTextActiveInternal, value, nameof(LowerLocTextActive)); }
    public Sprite? ItemSprite { get => ItemSpriteInternal; set => SetValue(ref ItemSpriteInternal, value, nameof(ItemSprite)); }
    public string CooldownTimeText { get => CooldownTimeTextInternal; set => SetValue(ref CooldownTimeTextInternal, value, nameof(CooldownTimeText)); }
    public bool CooldownActive { get => CooldownActiveInternal; set => SetValue(ref CooldownActiveInternal, value, nameof(CooldownActive)); }

    public virtual void Init(string id, Sprite? sprite)
    {
        productID = id;
        ItemSprite = sprite;
        CooldownActive = false;
    }

    public virtual void OnButtonClicked() => SC_M_AnalyticsManager.Existing?.EventStoreItemClicked(StoreType.Premium, productID);

    /// <summary>Run by the item's widget every frame.</summary>
    public virtual void Update() { }
}
