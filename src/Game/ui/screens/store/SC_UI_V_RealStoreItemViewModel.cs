using System.Globalization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>A credit pack sold through the purchase manager: its amount and the store's price text.</summary>
public class SC_UI_V_RealStoreItemViewModel : SC_UI_V_StoreItemViewModel
{
    public override void Init(string id, Sprite? sprite)
    {
        base.Init(id, sprite);
        // A pack the service does not know keeps empty texts (the manager logs it).
        var product = SC_M_IAPManager.Existing?.GetProductInfo(id);
        if (product == null) return;
        UpperText = new SC_S_LocTextData("Global", "Store_Credits", product.CreditAmount.ToString("N0", CultureInfo.CurrentCulture));
        LowerStringText = product.RealCostText;
        LowerLocTextActive = false;
    }

    public override void OnButtonClicked()
    {
        var purchases = SC_M_IAPManager.Existing;
        if (purchases == null)
        {
            // Without the manager nothing would ever replace a loading box, which has no button.
            Log.Warning("SC_UI_V_RealStoreItemViewModel: no purchase manager for " + productID);
            SC_UIHelpers.ShowInformationMessage(EMessageType.Error, new SC_S_LocTextData("Global", "Store_Message_Title_Error"),
                new SC_S_LocTextData("Global", "Store_Message_Body_GenericStoreError"));
            return;
        }
        // The manager's success or failure message replaces this one.
        SC_UIHelpers.ShowLoadingMessage(new SC_S_LocTextData("Global", "Store_PurchaseLoading_Title"), new SC_S_LocTextData("Global", "Store_PurchaseLoading_Body"));
        purchases.PurchaseProduct(productID);
    }
}
