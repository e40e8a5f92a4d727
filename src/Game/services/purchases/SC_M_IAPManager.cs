/*
 * Connects the store to the game's credits and save data. Load starts the store, which answers
 * through OnInitialized or OnInitializeFailed; product queries and purchases are refused until the
 * first has come. PurchaseProduct only starts a purchase: the result arrives later in
 * ProcessPurchase or OnPurchaseFailed. ProcessPurchase records the transaction id next to the
 * credits in the game save and leaves the purchase pending until saving is done, so a repeated
 * delivery can be recognised by its id.
 */
using System.Globalization;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Store;

namespace HorizonMiner.Game;

/// <summary>A credit pack as the store screen shows it.</summary>
public sealed class SC_IAPProduct
{
    public SC_IAPProduct(string name, int creditAmount, string realCostText)
    {
        Name = name;
        CreditAmount = creditAmount;
        RealCostText = realCostText;
    }

    public string Name { get; }
    public int CreditAmount { get; }
    public string RealCostText { get; }
}

/// <summary>
/// Sells the consumable credit packs. A delivered purchase adds its credits, tells the player, sends the
/// analytics event and saves; only when that save's cloud step has reported is the purchase confirmed to
/// the store. A delivery whose transaction was already credited (a redelivery after a crash before the
/// confirmation) is confirmed without crediting again.
/// </summary>
public class SC_M_IAPManager : SC_BaseSingleton<SC_M_IAPManager>, IStoreListener
{
    /// <summary>
    /// Key in the game save's post-launch strings; the value is the list of credited transaction
    /// ids joined with '|', oldest first.
    /// </summary>
    public const string ProcessedTransactionsKey = "processed_purchase_transactions";
    /// <summary>
    /// Limits how far the saved list grows; a delivery is recognised as a repeat only while its id
    /// is among the newest 64.
    /// </summary>
    private const int ProcessedTransactionsKept = 64;

    public IStoreController? StoreController;
    public object? StoreExtensions;
    public bool IsInitialising;
    public bool IsInitialised;

    public void Load()
    {
        PlatformServices.EnsureInstalled();
        var store = PlatformServices.Store;
        // Set before the store is called, because the callbacks clear it and could otherwise be
        // overwritten.
        IsInitialising = true;
        if (store == null)
        {
            // Without a store the failure path is taken directly, so IsInitialising does not stay
            // true for anyone waiting on it.
            OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        store.Initialize(this);
    }

    public bool GetIsInitialised() => IsInitialised;
    public bool GetIsInitialising() => IsInitialising;

    /// <summary>
    /// Returns null, with an error logged, both before initialisation and for an unknown id;
    /// callers must handle null.
    /// </summary>
    public SC_IAPProduct? GetProductInfo(string id)
    {
        if (!IsInitialised || StoreController == null)
        {
            Log.Error("SC_M_IAPManager: Trying to get product information when IAP has not been initialized");
            return null;
        }
        var product = StoreController.WithId(id);
        if (product == null)
        {
            Log.Error("SC_M_IAPManager: Trying to get product that does not exsist: " + id);
            return null;
        }
        return new SC_IAPProduct(product.LocalizedTitle, (int)product.PayoutQuantity, product.LocalizedPriceString);
    }

    public void PurchaseProduct(string productID)
    {
        // Each refusal below also goes through OnPurchaseError, so the player gets a message and
        // not just a log entry.
        if (!IsInitialised || StoreController == null)
        {
            Log.Error("SC_M_IAPManager: Trying to buy an item when IAP has not been initialized");
            OnPurchaseError(productID);
            return;
        }
        var product = StoreController.WithId(productID);
        if (product == null)
        {
            Log.Error("SC_M_IAPManager: Unable to find matching product in catalog: " + productID);
            OnPurchaseError(productID);
            return;
        }
        if (!product.AvailableToPurchase)
        {
            Log.Warning("SC_M_IAPManager: Product " + productID + " is not available for purchase");
            OnPurchaseError(productID);
            return;
        }
        // Credits are not added here; that happens in ProcessPurchase once the store delivers.
        StoreController.InitiatePurchase(product);
    }

    public void OnPurchaseError(string productID)
    {
        // With no product to name (store not ready or not listed), the identifier stands in.
        string name = IsInitialised && StoreController?.WithId(productID) is { } p ? p.LocalizedTitle : productID;
        SC_U_MessageBoxes.ShowInformationMessage(SC_U_MessageBoxes.Error, "Global",
            "Store_Message_Title_PurchaseFailed", "Store_Message_Body_PurchaseFailed", null, name);
    }

    public void OnInitialized(IStoreController controller)
    {
        StoreController = controller;
        StoreExtensions = controller;
        IsInitialising = false;
        IsInitialised = true;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        IsInitialising = false;
        IsInitialised = false;
        Log.Error("SC_M_IAPManager: Unable to initialize IAP - Unrecoverable initialization error");
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEvent purchase)
    {
        var product = purchase.Product;
        var save = SC_GameSaveFile.Instance;
        var processed = ProcessedTransactions(save);
        // Must come before any crediting. Complete tells the store that this delivery needs no
        // later confirmation, as the credits were saved with the id the first time.
        if (processed.Contains(purchase.TransactionId))
        {
            Log.Warning("SC_M_IAPManager: Purchase " + purchase.TransactionId + " was already credited; confirming it again.");
            return PurchaseProcessingResult.Complete;
        }

        int amount = (int)product.PayoutQuantity;
        SC_AppInstance.Existing?.AddCredits(amount, false);
        // GetProductInfo gives null when the store is not initialised, and the delivered product's
        // own title is used instead.
        string name = GetProductInfo(product.Id)?.Name ?? product.LocalizedTitle;
        SC_U_MessageBoxes.ShowInformationMessage(SC_U_MessageBoxes.Standard, "Global",
            "Store_Message_Title_PurchaseSuccess", "Store_Message_Body_PurchaseSuccess", null, name);
        SC_M_AnalyticsManager.Existing?.EventIAPTransation(product.Id, (float)product.LocalizedPrice, purchase.TransactionId);

        // The transaction goes into the same write as the credits.
        processed.Add(purchase.TransactionId);
        while (processed.Count > ProcessedTransactionsKept) processed.RemoveAt(0);
        // With 64 ids stored, a new one makes 65 and the one at index 0, the oldest, is dropped.
        // This must run before the save below, or the credits could be written without the id that
        // guards against crediting twice.
        save.SetPostLaunchString(ProcessedTransactionsKey, string.Join('|', processed));

        // Held in a local so that the delayed callback confirms with the controller present at
        // delivery, even if the field changes meanwhile.
        var controller = StoreController;
        string transaction = purchase.TransactionId;
        var saveManager = SC_SaveManager.Existing;
        // The confirmation sits in the callback because it must follow the save: confirmed
        // earlier, a crash in between could lose credits that the store no longer redelivers.
        if (saveManager != null) saveManager.SaveGameData(EGameSaveType.ResourcesGained, _ => controller?.ConfirmPendingPurchase(product, transaction));
        else
        {
            // With no save manager the file is saved directly and the confirmation follows at
            // once, in the same order.
            save.Save(true);
            controller?.ConfirmPendingPurchase(product, transaction);
        }
        // Pending keeps the purchase open at the store until ConfirmPendingPurchase is called.
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        Log.Info("SC_M_IAPManager: Purchase of " + product.Id + " failed: " + reason.ToString());
        OnPurchaseError(product.Id);
    }

    /// <summary>
    /// Rebuilds the list from the saved text: "a|b" gives two ids, while null or empty text gives
    /// an empty list, so the caller can search and add without a null check.
    /// </summary>
    private static List<string> ProcessedTransactions(SC_GameSaveFile save)
    {
        var text = save.GetPostLaunchString(ProcessedTransactionsKey);
        return string.IsNullOrEmpty(text) ? new List<string>() : new List<string>(text.Split('|', StringSplitOptions.RemoveEmptyEntries));
    }

}
