/*
 * Drives DesktopStoreService through a recording listener and checks the life cycle of a purchase.
 * Start builds the service over a catalogue written to the test folder, initializes it and steps
 * the host once, because callbacks arrive on a frame and not inside the call. A test then answers
 * CurrentDialog, steps again and reads the listener's Calls in order. Pending purchases are kept
 * in a file in that same folder, so a second Start within one test acts as a restart of the game.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Store;

namespace HorizonMiner.Engine.Tests.Platform;

public class StoreServiceTests : PlatformTestBase
{
    private sealed class Listener : IStoreListener
    {
        public IStoreController? Controller;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Pending leaves a delivered purchase open until ConfirmPendingPurchase is called, which
        /// the confirmation and redelivery tests rely on.
        /// </summary>
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Pending;
        public void OnInitialized(IStoreController c) { Controller = c; Calls.Add("init"); }
        public void OnInitializeFailed(InitializationFailureReason r) => Calls.Add("initfail:" + r);
        public PurchaseProcessingResult ProcessPurchase(PurchaseEvent e) { Calls.Add("process:" + e.Product.Id); return Answer; }
        public void OnPurchaseFailed(StoreProduct p, PurchaseFailureReason r) => Calls.Add("failed:" + r);
    }

    private string Catalogue()
    {
        var path = Path.Combine(Folder, "catalogue.json");
        File.WriteAllText(path, """{ "products": [ { "id": "com.wqz.credits.small", "payout": 500.0, "title": "Small", "priceText": "$0.99", "price": 0.99 } ] }""");
        return path;
    }

    private (DesktopStoreService, Listener) Start(string mode = "normal")
    {
        var store = new DesktopStoreService(Host.World, new PlatformSettings { Store = mode }, Catalogue(), Folder);
        var l = new Listener();
        store.Initialize(l);
        Host.Step();
        return (store, l);
    }

    [Fact]
    public void Buy_DeliversOnALaterFrame_AndStaysPendingUntilConfirmed()
    {
        var (store, l) = Start();
        Assert.Equal("init", l.Calls[0]);
        var product = store.WithId("com.wqz.credits.small")!;
        store.InitiatePurchase(product);
        store.CurrentDialog!.Answer(PurchaseDialogChoice.Buy);
        // Answering the dialog does not reach the listener yet; the result arrives during the step
        // that follows.
        Assert.DoesNotContain("process:com.wqz.credits.small", l.Calls);
        Host.Step();
        Assert.Contains("process:com.wqz.credits.small", l.Calls);
        Assert.Single(store.Pending);
        store.ConfirmPendingPurchase(product);
        Assert.Empty(store.Pending);
        // The file has to be emptied along with the in-memory entries, or the next start would
        // deliver a confirmed purchase again.
        Assert.Equal("{}", File.ReadAllText(Path.Combine(Folder, DesktopStoreService.PendingFileName)));
    }

    [Fact]
    public void UnconfirmedPurchase_IsDeliveredAgainAtTheNextStart_WithTheSameTransaction()
    {
        var (store, _) = Start();
        store.InitiatePurchase(store.WithId("com.wqz.credits.small")!);
        store.CurrentDialog!.Answer(PurchaseDialogChoice.Buy);
        Host.Step();
        var transaction = store.Pending.Keys.Single();

        // The first purchase was left unconfirmed, so a start on the same folder delivers it right
        // after init without a dialog. The kept transaction id lets it be recognised as the same
        // purchase.
        var (again, l2) = Start();
        Assert.Equal(new[] { "init", "process:com.wqz.credits.small" }, l2.Calls);
        Assert.Equal(transaction, again.WithId("com.wqz.credits.small")!.TransactionId);
    }

    /// <summary>
    /// In decline mode even Buy ends as PaymentDeclined, so the outcome depends on the store
    /// setting as well as on the answer.
    /// </summary>
    [Theory]
    [InlineData("normal", PurchaseDialogChoice.Cancel, "failed:UserCancelled")]
    [InlineData("normal", PurchaseDialogChoice.Decline, "failed:PaymentDeclined")]
    [InlineData("decline", PurchaseDialogChoice.Buy, "failed:PaymentDeclined")]
    public void DialogAnswers_OtherThanBuy_FailThePurchase(string mode, PurchaseDialogChoice choice, string expected)
    {
        var (store, l) = Start(mode);
        store.InitiatePurchase(store.WithId("com.wqz.credits.small")!);
        store.CurrentDialog!.Answer(choice);
        Host.Step();
        Assert.Equal(expected, l.Calls[^1]);
        Assert.Empty(store.Pending);
    }

    [Theory]
    [InlineData("fail-init", "initfail:PurchasingUnavailable")]
    // The store never answers: the game's wait for it has to give up by itself.
    [InlineData("never-ready", null)]
    public void InitialisationSwitches_FailOrNeverAnswer(string mode, string? expected)
    {
        var (_, l) = Start(mode);
        // A null expectation means no callback at all, even after 601 frames counting the one in
        // Start. For fail-init the long run also shows that the failure is reported once.
        Host.StepFrames(600);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, l.Calls);
    }

    [Fact]
    public void MissingCatalogue_IsLogged_AndInitialisationFails()
    {
        // Allowed before the service is built, since the missing file is meant to log an error
        // here.
        LogSink.AllowErrors("could not be read");
        var store = new DesktopStoreService(Host.World, new PlatformSettings(), Path.Combine(Folder, "nope.json"), Folder);
        var l = new Listener();
        store.Initialize(l);
        Host.Step();
        Assert.Equal("initfail:NoProductsAvailable", l.Calls.Single());
        Assert.True(LogSink.Contains("catalogue", LogLevel.Error));
    }

    [Fact]
    public void ShippedCatalogue_HasTheFourCreditPacks()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "store", "catalogue.json");
        var store = new DesktopStoreService(Host.World, new PlatformSettings(), file, Folder);
        Assert.Equal(new[] { "com.wqz.credits.small", "com.wqz.credits.medium", "com.wqz.credits.large", "com.wqz.credits.massive" },
            store.Products.Select(p => p.Id));
        Assert.All(store.Products, p => Assert.True(p.PayoutQuantity > 0 && p.LocalizedPriceString.Length > 0));
    }
}
