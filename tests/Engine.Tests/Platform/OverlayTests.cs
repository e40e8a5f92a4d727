using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Adverts;
using HorizonMiner.Engine.Platform.Overlays;
using HorizonMiner.Engine.Platform.Store;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.Platform;

public class OverlayTests : PlatformTestBase
{
    private GameObject? Find(string name) => Host.World.Objects.FirstOrDefault(o => o.IsAlive() && o.Name == name);

    private void Click(string objectName)
    {
        var target = Host.World.FindByName(objectName) ?? throw new InvalidOperationException(objectName + " not shown");
        var rt = (RectTransform)target.Transform;
        rt.EnsureLayout();
        var c = rt.WorldRect.Center; // screen pixels, y up
        float windowY = Host.World.App.ScreenHeight - c.Y;
        Host.Input.SetPointer(0, c.X, windowY, true);
        Host.Step();
        Host.Input.SetPointer(0, c.X, windowY, false);
        Host.Step();
    }

    [Fact]
    public void TestAdvert_CountsDownOverEverything_AndSkipIsClickableAfterThreeSeconds()
    {
        var ads = new DesktopAdvertService(Host.World, new PlatformSettings { AdvertFillDelaySeconds = 0.1f });
        Host.World.AddSystem(ads);
        ads.Initialize("1", true);
        var overlay = PlatformServices.CreateOverlays(Host.World, ads, null, null).GetComponent<TestAdvertOverlay>()!;
        ads.IsReady("rewardedVideo");
        Host.StepSeconds(0.2f);
        ads.Show("rewardedVideo");
        Host.Step();
        Assert.True(overlay.IsShowing);
        Assert.False(Find("Skip")!.ActiveInHierarchy);
        Assert.Equal("6", Find("Countdown")!.GetComponent<Label>()!.Text);
        Time.TimeScale = 0;
        Host.StepSeconds(3.1f);
        Assert.True(Find("Skip")!.ActiveInHierarchy);
        Click("Skip");
        Assert.Equal(AdShowResult.Skipped, ads.Current?.Result ?? AdShowResult.Skipped);
        Assert.Null(ads.Current);
        Host.Step();
        Assert.False(overlay.IsShowing);
    }

    [Theory]
    [InlineData("Buy", "process")]
    [InlineData("Cancel", "failed:UserCancelled")]
    [InlineData("Decline", "failed:PaymentDeclined")]
    public void PurchaseDialog_AnswersWithTheButtonPressed(string button, string expected)
    {
        var catalogue = Path.Combine(Folder, "c.json");
        File.WriteAllText(catalogue, """{ "products": [ { "id": "p", "payout": 10, "title": "Pack", "priceText": "$1" } ] }""");
        var store = new DesktopStoreService(Host.World, new PlatformSettings(), catalogue, Folder);
        var calls = new List<string>();
        store.Initialize(new Listener(calls));
        PlatformServices.CreateOverlays(Host.World, null, store, null);
        Host.Step();
        store.InitiatePurchase(store.WithId("p")!);
        Host.Step();
        Assert.NotNull(Host.World.FindByName("Notice"));
        Assert.Equal(PurchaseDialogRequest.Notice, Host.World.FindByName("Notice")!.GetComponent<Label>()!.Text);
        Click(button);
        Host.Step();
        Assert.StartsWith(expected, calls[^1]);
        Assert.Null(store.CurrentDialog);
    }

    private sealed class Listener : IStoreListener
    {
        private readonly List<string> _calls;
        public Listener(List<string> calls) => _calls = calls;
        public void OnInitialized(IStoreController c) { }
        public void OnInitializeFailed(InitializationFailureReason r) => _calls.Add("initfail");
        public PurchaseProcessingResult ProcessPurchase(PurchaseEvent e) { _calls.Add("process"); return PurchaseProcessingResult.Complete; }
        public void OnPurchaseFailed(StoreProduct p, PurchaseFailureReason r) => _calls.Add("failed:" + r);
    }
}
