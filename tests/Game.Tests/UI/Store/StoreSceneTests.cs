using System.Globalization;
using System.Text.Json;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Analytics;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Store;

/// <summary>
/// The shipped store opened from the header of the menu and of a paused run: the wait for the purchase
/// service (real time: the run's clock is stopped under the pause screen) and its error, the offers it
/// lists, and where it sits and how it moves on the screen.
/// </summary>
[Collection("Game")]
public class StoreSceneTests : StoreFixture
{
    private void BootOn(string screen, string platform = "{}")
    {
        if (screen == "menu") BootMenu(platform);
        else BootPause(platform);
    }

    private bool Loading => Store!.LoadingObject!.ActiveInHierarchy;
    private bool OffersShown => Store!.UIPanelObject!.ActiveInHierarchy;

    [Theory]
    [InlineData("menu")]
    [InlineData("pause")]
    public void ServiceReady_TheOffersShowAtOnce_TheAdvertThenThePacksOfTheCatalogue(string screen)
    {
        BootOn(screen);
        var analytics = new RecordingAnalyticsService();
        PlatformServices.Analytics = analytics;
        OpenStore(slideIn: false);

        // The first check finds the service ready: the offers are there before a frame with the ring is drawn.
        Assert.False(Loading);
        Assert.True(OffersShown);
        Assert.Equal(5, Store!.Items.Count);
        Assert.Equal(("200 Credits", "Watch Ad"), Reads(Advert));
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "store", "catalogue.json")));
        var expected = catalogue.RootElement.GetProperty("products").EnumerateArray()
            .Select(p => (p.GetProperty("payout").GetInt32().ToString("N0", CultureInfo.CurrentCulture) + " Credits", p.GetProperty("priceText").GetString()!))
            .ToList();
        Assert.Equal(expected, Packs.Select(Reads).ToList());
        Assert.Equal(SC_UI_S_StoreScene.PackIds, Packs.Select(p => p.StoreItemViewModel!.productID).ToArray());

        // Pictures from the interface data; the advert's at half size.
        Assert.Equal(new[] { "store_watch_ad", "credits_small", "credits_medium", "credits_large", "credits_massive" },
            Store.Items.Select(i => i.IconImage!.Sprite?.Name).ToArray());
        Assert.Equal(new[] { 0.5f, 1f, 1f, 1f, 1f }, Store.Items.Select(i => i.IconImage!.Transform.LocalScale.X).ToArray());

        Assert.Equal(1, analytics.Count(AnalyticsEvents.StoreOpened));
        Assert.Equal("Premium", analytics.Events.Single(e => e.Name == AnalyticsEvents.StoreOpened).Parameters["type"]);
        Assert.DoesNotContain(analytics.Events, e => e.Name == AnalyticsEvents.ScreenVisit && Equals(e.Parameters["screen_name"], "S_UI_STORE"));
        if (screen == "pause") Assert.Equal(0f, Time.TimeScale);
        ExpectNoErrors();
    }

    [Theory]
    [InlineData("menu", "never-ready")]
    [InlineData("menu", "fail-init")]
    [InlineData("pause", "never-ready")]
    [InlineData("pause", "fail-init")]
    public void ServiceNotReady_TheErrorShowsAfterFiveSecondsOfRealTime_AndItsOkClosesTheStore(string screen, string store)
    {
        LogSink.AllowErrors("SC_M_IAPManager: Unable to initialize IAP");
        BootOn(screen, "{\"store\": \"" + store + "\"}");
        OpenStore(slideIn: false);

        Host.StepSeconds(4.8f);
        Assert.True(Loading);
        Assert.False(OffersShown);
        Assert.False(Messages.GetIsMessageActive());

        Host.StepSeconds(0.4f);
        Assert.Equal("Store_Message_Title_Error", MessageTitle);
        Assert.Equal("Store_Message_Body_GenericStoreError", Messages.messageViewModel!.MessageBodyText.LocString.TableEntryReference);
        Assert.Equal(EMessageType.Error, Messages.messageViewModel.GetMessageType());
        Assert.Empty(Store!.Items);

        PressMessage("Message_Ok");
        Settle(0.5f);
        Assert.Null(Store);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_STORE));
        Assert.False(Header.IsStoreOpened);
        Assert.False(Header.StoreToggle!.IsOn);
        if (screen == "pause") Assert.Equal(EApplicationState.GAME_PAUSE_WITH_UI, SC_AppStateMachine.Existing!.CurrentGameState);
    }

    [Fact]
    public void Store_SlidesUpUnderTheHeader_TakesTheTouchesBelowIt_AndSlidesBackDownBeforeItsSceneCloses()
    {
        BootMenu();
        OpenStore(slideIn: false);
        var panel = (RectTransform)Store!.Transform.Find("SafeArea/Body/Content/Panel")!;
        var rest = Samples(panel, 30);
        // Rising from below the screen to its place, never going back down on the way.
        Assert.True(rest[0] < rest[^1] - World.App.ScreenHeight * 0.5f, "the panel starts far below its place: " + string.Join(", ", rest));
        for (int i = 1; i < rest.Count; i++) Assert.True(rest[i] >= rest[i - 1] - 0.01f, "frame " + i + ": " + string.Join(", ", rest));
        Assert.Equal(rest[^1], rest[^2], 2);

        var header = ((RectTransform)Header.Transform).WorldRect;
        var box = panel.WorldRect;
        Assert.True(box.YMax <= header.YMin, "the panel " + box + " reaches into the header " + header);
        Assert.True(box.YMin >= 0 && box.XMin >= 0 && box.XMax <= World.App.ScreenWidth, "the panel leaves the screen: " + box);
        var rows = Store.Items.Select(i => ((RectTransform)i.Transform).WorldRect).ToList();
        foreach (var row in rows) Assert.True(box.Contains(row.Min) && box.Contains(row.Max), "a row " + row + " leaves the panel " + box);
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i].YMax <= rows[i - 1].YMin + 0.5f, "rows " + (i - 1) + " and " + i + " overlap");
        // Every row's label and pill sit inside it.
        foreach (var item in Store.Items)
        {
            var row = ((RectTransform)item.Transform).WorldRect;
            foreach (var part in new[] { "Button/Icon", "Button/Amount", "Button/Price" })
            {
                var r = ((RectTransform)item.Transform.Find(part)!).WorldRect;
                Assert.True(row.Contains(r.Min) && row.Contains(r.Max), part + " " + r + " leaves its row " + row);
            }
        }

        // The dimmer under the panel takes a touch that would otherwise reach the menu's tabs.
        var dim = (RectTransform)Store.Transform.Find("SafeArea/Body/Content/Dim")!;
        var shopTab = (RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform;
        Assert.True(dim.WorldRect.Contains(shopTab.WorldRect.Center));
        Tap(shopTab);
        Settle(0.3f);
        Assert.Equal(EMetaState.Hanger, Meta.CurrentMetaState);

        // The header's toggle stays in reach and closes it: the panel slides away while the scene is still loaded.
        Tap((RectTransform)Header.StoreToggle!.Transform);
        var leaving = new List<float>();
        while (World.Scenes.GetLoaded("S_UI_STORE") != null && leaving.Count < 120)
        {
            leaving.Add(panel.WorldRect.YMax);
            Host.Step();
        }
        Assert.Null(World.Scenes.GetLoaded("S_UI_STORE"));
        Assert.True(leaving.Count >= 15, "the store closed without its slide: " + leaving.Count + " frames");
        Assert.True(leaving[^1] < box.YMax - 300, "the panel did not slide down: " + string.Join(", ", leaving));
        ExpectNoErrors();
    }

    /// <summary>The panel's top edge over the next frames.</summary>
    private List<float> Samples(RectTransform panel, int frames)
    {
        var ys = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            ys.Add(panel.WorldRect.YMax);
            Host.Step();
        }
        return ys;
    }
}
