/*
 * Runs purchases end to end through SC_M_IAPManager and a DesktopStoreService that reads a small
 * catalogue written to the test's data folder. The constructor wires the services and managers and
 * steps the world until the shop is ready. Each test then requests a product, answers the store's
 * dialog and steps frames so that the result comes back. The outcome is read from the credit
 * balance, the message boxes, the recorded analytics, the save on disk and the store's Pending
 * list, which holds transactions not yet confirmed.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Analytics;
using HorizonMiner.Engine.Platform.Store;
using HorizonMiner.Game.Tests.Persistence;

namespace HorizonMiner.Game.Tests.Services.Platform;

[Collection("Game")]
public class IAPManagerTests : PersistenceFixture
{
    /// <summary>A signed-in service whose uploads answer only when the test releases them.</summary>
    private sealed class HeldUploads : IGameService
    {
        /// <summary>
        /// Upload callbacks are kept here instead of being invoked, so a test chooses when an
        /// upload reports and whether it succeeded. If nothing invokes them, the upload stays
        /// unanswered for the whole test.
        /// </summary>
        public readonly List<Action<bool>> Pending = new();
        public IEnumerator Load(bool debugLogging) { yield break; }
        public void Login(Action<bool> success) => success(true);
        public void Logout(Action<bool> success) => success(true);
        public void GetSaveFromCloud(string filename, Action<bool, SC_GameSaveFile?> readCallback) => readCallback(false, null);
        public void SetSaveToCloud(string filename, SC_GameSaveFile data, Action<bool> onSaved) => Pending.Add(onSaved);
        public void DeleteFromCloud(string filename, Action<bool> onDelete) => onDelete(false);
        public void GetFileExsitsOnCloud(string filename, Action<bool> exists) => exists(false);
        public void ShowPreviousSavesForSelection(bool showDelete, Action<bool, SC_GameSaveFile?> cb) => cb(false, null);
        public bool GetIsOnline() => true;
        public string GetUserName() => "Tester";
    }

    private readonly RecordingAnalyticsService _analytics = new();
    private readonly DesktopStoreService _store;
    private readonly SC_M_IAPManager _iap;

    /// <summary>
    /// Order matters here. The static services are reset before the test's own are assigned, the
    /// catalogue exists before the store is given its path, and the store and analytics are in
    /// place before InstallCustom and before the managers are created.
    /// </summary>
    public IAPManagerTests()
    {
        PlatformServices.ResetForTests();
        SC_U_MessageBoxes.Presenter = Boxes;
        SC_SettingsSaveFile.Instance.SetDefaultValues();
        SC_GameSaveFile.Instance.Load();
        var catalogue = Path.Combine(DataDir, "catalogue.json");
        // The second product has a fractional payout for the truncation test; the first gives a
        // whole 500 credits.
        File.WriteAllText(catalogue, """
            { "products": [
              { "id": "com.wqz.credits.small", "payout": 500.0, "title": "Small Pack", "priceText": "$0.99", "price": 0.99 },
              { "id": "com.wqz.credits.odd", "payout": 250.75, "title": "Odd Pack", "priceText": "$0.49", "price": 0.49 } ] }
            """);
        _store = new DesktopStoreService(World, new PlatformSettings(), catalogue, DataDir);
        PlatformServices.Store = _store;
        PlatformServices.Analytics = _analytics;
        PlatformServices.InstallCustom(World);
        new GameObject("analytics").AddComponent<SC_M_AnalyticsManager>();
        new GameObject("profile").AddComponent<SC_AppInstance>();
        new GameObject("saves").AddComponent<SC_SaveManager>();
        _iap = new GameObject("iap").AddComponent<SC_M_IAPManager>();
        // Loading starts here and the two frames after it let initialisation finish, so tests
        // begin with a manager that accepts purchases.
        _iap.Load();
        Host.StepFrames(2);
    }


    private int Credits => SC_AppInstance.Instance!.GetCreditAmount();

    /// <summary>
    /// Completes a purchase by accepting the dialog, then steps two frames so the store's answer
    /// reaches the manager. It suits listed products only, because CurrentDialog is used straight
    /// after the request.
    /// </summary>
    private void Buy(string id)
    {
        _iap.PurchaseProduct(id);
        _store.CurrentDialog!.Answer(PurchaseDialogChoice.Buy);
        Host.StepFrames(2);
    }

    [Fact]
    public void OfflinePurchase_AddsCredits_ShowsSuccess_SendsAnalytics_SavesAndConfirmsAtOnce()
    {
        Assert.True(_iap.GetIsInitialised());
        int before = Credits;
        Buy("com.wqz.credits.small");
        Assert.Equal(before + 500, Credits);
        Assert.Equal(("info", SC_U_MessageBoxes.Standard, "Store_Message_Title_PurchaseSuccess"), (Boxes.Last!.Kind, Boxes.Last.Type, Boxes.Last.Title));
        var e = _analytics.Events.Single(x => x.Name == AnalyticsEvents.IapTransaction).Parameters;
        Assert.Equal("com.wqz.credits.small", e["item_id"]);
        Assert.Equal(0.99f, e["price"]);
        Assert.StartsWith("TEST-", (string)e["transaction_context"]!);
        // With no cloud upload to wait for, the transaction is already confirmed, so nothing is
        // left pending.
        Assert.Empty(_store.Pending);
        // The save is parsed from the file's bytes rather than read from the live instance, which
        // proves that the new balance was written to disk.
        var onDisk = SC_GameSaveFile.FromBytes(File.ReadAllBytes(SavePath), out _)!;
        Assert.Equal(Credits, onDisk.PlayerProfile.CreditAmount);
    }

    [Fact]
    public void FractionalPayout_IsTruncated()
    {
        int before = Credits;
        Buy("com.wqz.credits.odd");
        // A payout of 250.75 adds 250; rounding to the nearest whole number would add 251 and fail
        // here.
        Assert.Equal(before + 250, Credits);
    }

    [Fact]
    public void SignedInWithCloudSaves_ConfirmsOnlyAfterTheUploadReports()
    {
        var service = new HeldUploads();
        // HeldUploads reports itself online, and cloud saves are switched on next. Together these
        // make the purchase wait for an upload before it is confirmed.
        SC_M_GameService.Instance!.ActiveGameService = service;
        SC_SettingsSaveFile.Instance.CloudSaveEnabled = true;
        Buy("com.wqz.credits.small");
        Assert.Single(_store.Pending);
        // The upload reports failure, yet the transaction is confirmed. Confirmation waits for the
        // report to arrive, not for it to be a success.
        service.Pending.Single()(false);
        Assert.Empty(_store.Pending);
    }

    [Fact]
    public void RedeliveredTransaction_IsCreditedOnce()
    {
        SC_M_GameService.Instance!.ActiveGameService = new HeldUploads();
        SC_SettingsSaveFile.Instance.CloudSaveEnabled = true;
        Buy("com.wqz.credits.small"); // credited and saved, never confirmed (the upload never answers)
        int afterFirst = Credits;
        Assert.Single(_store.Pending);

        // Next start: the store delivers the same transaction again.
        var again = new DesktopStoreService(World, new PlatformSettings(), Path.Combine(DataDir, "catalogue.json"), DataDir);
        // The second store shares the first one's data folder, where the unconfirmed purchase is
        // found again. The same manager receives it, so the credit given earlier must be
        // recognised.
        again.Initialize(_iap);
        Host.StepFrames(2);
        Assert.Equal(afterFirst, Credits);
        // The duplicate adds no credits but is still confirmed, which stops it from being
        // delivered yet again.
        Assert.Empty(again.Pending);
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.Contains("was already credited", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("com.wqz.credits.unknown", "SC_M_IAPManager: Unable to find matching product in catalog: com.wqz.credits.unknown")]
    public void PurchaseOfAnUnlistedProduct_LogsAndShowsTheFailure(string id, string line)
    {
        LogSink.AllowErrors("SC_M_IAPManager: Unable to find matching product in catalog");
        int before = Credits;
        _iap.PurchaseProduct(id);
        Assert.True(LogSink.Contains(line, LogLevel.Error));
        Assert.Equal(("info", SC_U_MessageBoxes.Error, "Store_Message_Title_PurchaseFailed"), (Boxes.Last!.Kind, Boxes.Last.Type, Boxes.Last.Title));
        Assert.Equal(before, Credits);
    }

    [Theory]
    [InlineData(PurchaseDialogChoice.Cancel)]
    [InlineData(PurchaseDialogChoice.Decline)]
    public void StoreFailures_ShowTheFailureBox_AndChangeNoCredits(PurchaseDialogChoice choice)
    {
        int before = Credits;
        // Buy is not used because it accepts the dialog; here the dialog is answered with the
        // refusal under test.
        _iap.PurchaseProduct("com.wqz.credits.small");
        _store.CurrentDialog!.Answer(choice);
        Host.StepFrames(2);
        Assert.Equal("Store_Message_Title_PurchaseFailed", Boxes.Last!.Title);
        Assert.Equal(before, Credits);
    }

    [Fact]
    public void BeforeInitialisation_PurchaseAndProductInfo_Fail()
    {
        LogSink.AllowErrors("has not been initialized");
        // This manager never gets a Load call, so both requests fail even though the fixture's own
        // _iap is already initialised.
        var fresh = new GameObject("iap2").AddComponent<SC_M_IAPManager>();
        fresh.PurchaseProduct("com.wqz.credits.small");
        Assert.Null(fresh.GetProductInfo("com.wqz.credits.small"));
        Assert.True(LogSink.Contains("SC_M_IAPManager: Trying to buy an item when IAP has not been initialized", LogLevel.Error));
        Assert.True(LogSink.Contains("SC_M_IAPManager: Trying to get product information when IAP has not been initialized", LogLevel.Error));
    }
}
