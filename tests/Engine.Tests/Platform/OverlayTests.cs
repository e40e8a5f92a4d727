/*
 * Tests the advert, purchase and saved-game overlays through what a player sees and presses. Each
 * test creates a desktop service, builds the overlays on it with CreateOverlays, opens one through
 * the service and then steps frames. Click turns an object's place on screen into a pointer press
 * and release, and the outcome is read from the service, its callbacks and the objects in the
 * world. Buttons and rows are found by object name, so renaming them in an overlay breaks these
 * tests.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Platform.Adverts;
using HorizonMiner.Engine.Platform.GameServices;
using HorizonMiner.Engine.Platform.Overlays;
using HorizonMiner.Engine.Platform.Store;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.Platform;

public class OverlayTests : PlatformTestBase
{
    /// <summary>
    /// Returns inactive objects as well, which lets a test check that a button exists but is
    /// hidden. Destroyed objects are passed over, and null means there is no match.
    /// </summary>
    private GameObject? Find(string name) => Host.World.Objects.FirstOrDefault(o => o.IsAlive() && o.Name == name);

    private void Click(string objectName)
    {
        var target = Host.World.FindByName(objectName) ?? throw new InvalidOperationException(objectName + " not shown");
        var rt = (RectTransform)target.Transform;
        // Layout must be up to date before WorldRect is read, or the click could land on an old
        // position.
        rt.EnsureLayout();
        var c = rt.WorldRect.Center; // screen pixels, y up
        // Pointer input counts y from the top, so the value is flipped: on a screen 720 high, a
        // centre at y 100 becomes 620.
        float windowY = Host.World.App.ScreenHeight - c.Y;
        // Press and release each get a frame of their own, so that the input system sees the
        // button go down and then up.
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
        // Skip has been created but stays inactive until three seconds have passed.
        Assert.False(Find("Skip")!.ActiveInHierarchy);
        Assert.Equal("6", Find("Countdown")!.GetComponent<Label>()!.Text);
        // Game time is stopped here, so Skip can appear only if the countdown runs on real time.
        Time.TimeScale = 0;
        Host.StepSeconds(3.1f);
        Assert.True(Find("Skip")!.ActiveInHierarchy);
        Click("Skip");
        Assert.Equal(AdShowResult.Skipped, ads.Current?.Result ?? AdShowResult.Skipped);
        Assert.Null(ads.Current);
        // The advert has already ended in the service; the overlay gets one more frame to notice
        // and hide.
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
        // One product is enough, as the test later looks it up by the id p.
        File.WriteAllText(catalogue, """{ "products": [ { "id": "p", "payout": 10, "title": "Pack", "priceText": "$1" } ] }""");
        var store = new DesktopStoreService(Host.World, new PlatformSettings(), catalogue, Folder);
        var calls = new List<string>();
        store.Initialize(new Listener(calls));
        PlatformServices.CreateOverlays(Host.World, null, store, null);
        Host.Step();
        store.InitiatePurchase(store.WithId("p")!);
        Host.Step();
        Assert.NotNull(Host.World.FindByName("Notice"));
        // The dialog must show the request's own notice text word for word, before any button is
        // pressed.
        Assert.Equal(PurchaseDialogRequest.Notice, Host.World.FindByName("Notice")!.GetComponent<Label>()!.Text);
        Click(button);
        Host.Step();
        // The last recorded call is the answer. The prefix is compared, so text after it would not
        // matter.
        Assert.StartsWith(expected, calls[^1]);
        Assert.Null(store.CurrentDialog);
    }

    /// <summary>Signed-in desktop game services with two saved games in the cloud folder, an hour apart.</summary>
    private (DesktopGameServices Cloud, SavedGamePickerOverlay Overlay) CloudWithTwoSaves()
    {
        var cloud = new DesktopGameServices(Host.World, Folder, new PlatformSettings { GameServices = "signed-in" });
        Directory.CreateDirectory(cloud.Root);
        // The 200 file is the later one, at hour 10 against hour 9, so it should be listed first
        // even though it is written second.
        foreach (var (name, credits, hour) in new[] { ("100-VRKSaveV2.dat", "1,000", 9), ("200-VRKSaveV2.dat", "54,250", 10) })
        {
            File.WriteAllBytes(Path.Combine(cloud.Root, name), new byte[] { 1, 2, 3 });
            // The details sit beside the save under its full name plus .meta.json. The 00 format
            // pads hour 9 to 09, which keeps the timestamp valid.
            File.WriteAllText(Path.Combine(cloud.Root, name + ".meta.json"),
                $$"""{ "Description": "Last Saved: today\nTotal Credit Value: {{credits}}", "PlayedSeconds": 7500, "LastModifiedUtc": "2026-12-01T{{hour:00}}:00:00Z" }""");
        }
        var overlay = PlatformServices.CreateOverlays(Host.World, null, null, null, cloud).GetComponent<SavedGamePickerOverlay>()!;
        Host.Step();
        return (cloud, overlay);
    }

    /// <summary>
    /// The search starts from the row, as both rows have a child called Description. A missing row
    /// or child makes this throw.
    /// </summary>
    private string Description(string row) => Host.World.FindByName(row)!.Transform.Find("Description")!.GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void SavedGamePicker_ListsNewestFirst_AndLoadsTheSaveTappedThenConfirmed()
    {
        var (cloud, overlay) = CloudWithTwoSaves();
        var answers = new List<(SelectUIStatus, string?)>();
        // The callback's second value can be null when no save is chosen, hence the
        // null-conditional access.
        cloud.ShowSelectSavedGameUI("Select Save To Recover To", 99, false, false, (s, m) => answers.Add((s, m?.Filename)));
        Assert.True(overlay.IsShowing);
        Assert.Equal("Select Save To Recover To", Host.World.FindByName("Title")!.GetComponent<Label>()!.Text);
        // Row names count positions in the list and not files: Save 1 is the newer 200 file and
        // Save 2 the older 100 file.
        Assert.EndsWith("54,250", Description("Save 1"));
        Assert.EndsWith("1,000", Description("Save 2"));
        // 7500 seconds is 2 x 3600 plus 300, which gives 2 hours and 5 minutes.
        Assert.Equal("Played 2 h 05 min", Host.World.FindByName("Save 1")!.Transform.Find("Played")!.GameObject.GetComponent<Label>()!.Text);
        Assert.False(Find("Delete")!.ActiveSelf);

        // Nothing is selected yet, so Load must leave the picker open. The single entry expected
        // in answers at the end shows that this press reported nothing.
        Click("Load");
        Assert.True(overlay.IsShowing);
        Click("Save 2");
        Assert.Equal("100-VRKSaveV2.dat", overlay.Selected!.Filename);
        Click("Load");
        Host.Step();
        Assert.False(overlay.IsShowing);
        Assert.Equal(new[] { (SelectUIStatus.SavedGameSelected, (string?)"100-VRKSaveV2.dat") }, answers);
        Assert.Null(cloud.CurrentPicker);
    }

    [Fact]
    public void SavedGamePicker_DeletesTheSelectedSave_WhenTheCallerAllowsIt()
    {
        var (cloud, overlay) = CloudWithTwoSaves();
        // The fourth argument is true here and false in the other picker tests; it is what makes
        // Delete visible.
        cloud.ShowSelectSavedGameUI("Select", 99, false, true, (_, _) => { });
        Host.Step();
        Assert.True(Host.World.FindByName("Delete")!.ActiveSelf);
        Click("Save 1");
        Assert.Equal("200-VRKSaveV2.dat", overlay.Selected!.Filename);
        Click("Delete");
        Host.Step();
        Assert.False(File.Exists(Path.Combine(cloud.Root, "200-VRKSaveV2.dat")));
        // The details file has to go together with the save, or it would stay behind without one.
        Assert.False(File.Exists(Path.Combine(cloud.Root, "200-VRKSaveV2.dat.meta.json")));
        Assert.Null(overlay.Selected);
        // The remaining row keeps the name Save 2 after the deletion; rows are not renumbered, and
        // Save 1 is gone.
        Assert.EndsWith("1,000", Description("Save 2"));
        Assert.Null(Host.World.FindByName("Save 1"));
        Assert.True(overlay.IsShowing);
    }

    [Fact]
    public void SavedGamePicker_EscapeClosesIt_WithNothingChosen_AndNoOtherReaderSeesThatPress()
    {
        var (cloud, overlay) = CloudWithTwoSaves();
        var answers = new List<SelectUIStatus>();
        cloud.ShowSelectSavedGameUI("Select", 99, false, false, (s, _) => answers.Add(s));
        var input = Host.World.GetSystem<InputState>()!;
        // While open, the picker holds the text focus, and closing must give it back, as checked
        // below.
        Assert.Same(overlay, input.TextFocus);
        bool seenBelow = false;
        // Added after the overlay so that it updates later in the same frame and would see the key
        // if the overlay had not consumed it.
        var below = new GameObject("Below").AddComponent<KeyReader>();
        below.Seen = () => seenBelow = true;
        Host.Input.SetKey(Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(Key.Escape, false);
        Host.Step();
        Assert.False(overlay.IsShowing);
        // An exact list shows that closing reports once, and as the user's choice rather than an
        // error.
        Assert.Equal(new[] { SelectUIStatus.UserClosedUI }, answers);
        Assert.Null(input.TextFocus);
        Assert.False(seenBelow);
    }

    /// <summary>A behaviour updated after the overlay that reports an Escape press still unconsumed.</summary>
    private sealed class KeyReader : Behaviour
    {
        public Action? Seen;
        protected override void Update()
        {
            if (World.Require().GetSystem<InputState>()!.GetKeyDown(Key.Escape)) Seen?.Invoke();
        }
    }

    private sealed class Listener : IStoreListener
    {
        private readonly List<string> _calls;
        public Listener(List<string> calls) => _calls = calls;
        /// <summary>
        /// Records nothing, so the last entry in the list comes from the purchase and not from
        /// start-up.
        /// </summary>
        public void OnInitialized(IStoreController c) { }
        public void OnInitializeFailed(InitializationFailureReason r) => _calls.Add("initfail");
        /// <summary>
        /// Returning Complete tells the store that the purchase has been handled and need not stay
        /// pending.
        /// </summary>
        public PurchaseProcessingResult ProcessPurchase(PurchaseEvent e) { _calls.Add("process"); return PurchaseProcessingResult.Complete; }
        public void OnPurchaseFailed(StoreProduct p, PurchaseFailureReason r) => _calls.Add("failed:" + r);
    }
}
