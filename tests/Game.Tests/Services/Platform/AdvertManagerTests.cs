/*
 * Tests the advert manager from start-up to the result callback, against the simulated Adverts
 * service. Loaded creates the managers with a chosen connection state, and Show requests a
 * rewarded video whose result is appended to _results. Tests then step time and end the current
 * advert session by hand, because a request reports back through its callback and not as a return
 * value.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Analytics;

namespace HorizonMiner.Game.Tests.Services.Platform;

[Collection("Game")]
public class AdvertManagerTests : PlatformFixture
{
    private readonly List<EAdvertResponce> _results = new();

    private SC_M_AdvertManager Loaded(bool online)
    {
        Make<SC_M_AnalyticsManager>();
        var net = Make<SC_M_NetworkManager>();
        // Set before Load, which decides from it whether to initialise adverts or only log a
        // warning.
        net.InternetRequestsWorking = online;
        var ads = Make<SC_M_AdvertManager>();
        ads.Load();
        Host.Step();
        return ads;
    }

    private void Show(SC_M_AdvertManager ads, float timeout = 5f) =>
        ads.ShowAdvert(SC_AdvertNames.AD_REWARD_VIDEO, true, null, _results.Add, timeout);

    [Fact]
    public void StartOffline_InitialisesOnceWhenReachabilityTurnsTrue()
    {
        var ads = Loaded(online: false);
        Assert.False(Adverts.IsInitialized);
        Assert.Equal(1, LogSink.Count("Not Internet connection, not going to initialize advertisements", LogLevel.Warning));
        // The second true arrives when adverts are already initialised and must be harmless; it
        // also leaves the online flag true after the drop to false.
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.INTERNET_REACHABILITY, true);
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.INTERNET_REACHABILITY, false);
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.INTERNET_REACHABILITY, true);
        Assert.True(Adverts.IsInitialized);
        Assert.True(ads.GetIsOnline());
    }

    [Fact]
    public void Show_WhenNotInitialised_FailsSynchronously()
    {
        var ads = Loaded(online: false);
        // No frame runs between the request and the check, so the callback has to be called inside
        // ShowAdvert.
        Show(ads);
        Assert.Equal(new[] { EAdvertResponce.Failed }, _results);
    }

    [Fact]
    public void NoAdvertReady_TimesOutAfterFiveSecondsOfRealTime_EvenWhilePaused()
    {
        PlatformServices.Settings.Adverts = "never-ready";
        var ads = Loaded(online: true);
        // With game time stopped, a timeout counted in scaled time would not elapse. The checks at
        // 4.9 s and 5.2 s bracket the 5 s limit.
        Time.TimeScale = 0;
        Show(ads);
        Host.StepSeconds(4.9f);
        Assert.Empty(_results);
        Host.StepSeconds(0.3f);
        Assert.Equal(new[] { EAdvertResponce.Timeout }, _results);
    }

    [Fact]
    public void SecondRequestAfterATimeout_RunsNormally()
    {
        // The advert fills after 7 s, later than the first request's 5 s limit. The second request
        // starts at 5.2 s and finds an advert by 7.7 s, so the fill time is not counted afresh
        // from that request.
        PlatformServices.Settings.AdvertFillDelaySeconds = 7f;
        var ads = Loaded(online: true);
        Show(ads);
        Host.StepSeconds(5.2f);
        Assert.Equal(new[] { EAdvertResponce.Timeout }, _results);
        Show(ads);
        Host.StepSeconds(2.5f);
        Assert.NotNull(Adverts.Current);
        Host.StepSeconds(6.1f);
        Adverts.Current!.Close();
        Host.Step();
        Assert.Equal(new[] { EAdvertResponce.Timeout, EAdvertResponce.Finished }, _results);
    }

    [Theory]
    [InlineData(AdShowResultChoice.Skip, EAdvertResponce.Skipped, "ad_skip")]
    [InlineData(AdShowResultChoice.Close, EAdvertResponce.Finished, "ad_complete")]
    [InlineData(AdShowResultChoice.Fail, EAdvertResponce.Failed, null)]
    public void Results_SendTheirAnalytics_ThenReachTheCallbackOnce(AdShowResultChoice choice, EAdvertResponce expected, string? analyticsEvent)
    {
        var ads = Loaded(online: true);
        Show(ads);
        Host.StepSeconds(1.2f);
        var session = Adverts.Current!;
        Host.StepSeconds(6.1f);
        // The discard lets a switch expression stand as a statement; only the arm for the chosen
        // ending runs.
        _ = choice switch { AdShowResultChoice.Skip => session.Skip(), AdShowResultChoice.Close => session.Close(), _ => session.Fail() };
        Host.StepFrames(2);
        Assert.Equal(new[] { expected }, _results);
        Assert.Equal(1, Analytics.Count(AnalyticsEvents.AdStart));
        // A failed advert has no event of its own, so null skips this check.
        if (analyticsEvent != null)
        {
            Assert.Equal(1, Analytics.Count(analyticsEvent));
            Assert.Equal(true, Analytics.Events.Single(e => e.Name == analyticsEvent).Parameters["rewarded"]);
        }
        // State kept for the request must be cleared once it has reported, ready for the next one.
        Assert.Null(ads.OnFinishedCallback);
        Assert.Empty(ads.PlacementRewardMap);
    }

    [Fact]
    public void SecondRequestWhileOneIsInFlight_FailsAtOnce_AndTheFirstStillGetsItsResult()
    {
        var ads = Loaded(online: true);
        var first = new List<EAdvertResponce>();
        ads.ShowAdvert(SC_AdvertNames.AD_REWARD_VIDEO, true, null, first.Add, 5f);
        // The refused request reports to its own callback and must not replace the stored one, or
        // the first caller would miss its result.
        Show(ads);
        Assert.Equal(new[] { EAdvertResponce.Failed }, _results);
        Host.StepSeconds(7.5f);
        Adverts.Current!.Close();
        Host.StepFrames(2);
        Assert.Equal(new[] { EAdvertResponce.Finished }, first);
    }

    [Fact]
    public void Destroy_UnsubscribesOnlyWhatLoadAdded()
    {
        // Load is left out on purpose, so destruction has to cope with subscriptions that were not
        // made. An exception would show up in the log.
        var ads = Make<SC_M_AdvertManager>();
        GameObject.Destroy(ads.GameObject);
        Host.Step();
        Assert.False(LogSink.Contains("Exception", LogLevel.Error));
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, and C# requires such a type
    /// to be at least as accessible.
    /// </summary>
    public enum AdShowResultChoice { Skip, Close, Fail }
}
