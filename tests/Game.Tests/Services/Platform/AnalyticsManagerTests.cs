/*
 * Checks SC_M_AnalyticsManager against the recording service that PlatformFixture installs: its
 * wrapper calls must arrive with the expected parameter names and values, and debug mode must hold
 * events back until a frame has run.
 */
using HorizonMiner.Engine.Platform.Analytics;

namespace HorizonMiner.Game.Tests.Services.Platform;

[Collection("Game")]
public class AnalyticsManagerTests : PlatformFixture
{
    [Fact]
    public void DebugMode_SuppressesEventsUntilTheManagerStarts()
    {
        var go = new GameObject("analytics");
        SC_M_AnalyticsManager manager;
        // IsDebugMode is set within the construction scope, before any frame is stepped, so the
        // first EventGameStart meets a manager that has not started yet.
        using (World.Require().Construct())
        {
            manager = go.AddComponent<SC_M_AnalyticsManager>();
            manager.IsDebugMode = true;
        }
        manager.EventGameStart();
        Assert.Empty(Analytics.Events);
        Host.Step();
        manager.EventGameStart();
        Assert.Equal(1, Analytics.Count(AnalyticsEvents.GameStart));
    }

    [Fact]
    public void Wrappers_PassTheirParameters()
    {
        var manager = Make<SC_M_AnalyticsManager>();
        Host.Step();
        manager.EventIAPTransation("com.wqz.credits.small", 0.99f, "TEST-1");
        manager.EventTutorialStep("Game", 3);
        // Events are kept in call order: index 0 is the purchase, index 1 the tutorial step.
        var iap = Analytics.Events[0].Parameters;
        Assert.Equal("com.wqz.credits.small", iap["item_id"]);
        Assert.Equal(0.99f, iap["price"]);
        Assert.Equal("TEST-1", iap["transaction_context"]);
        Assert.Equal(3, Analytics.Events[1].Parameters["step_index"]);
    }
}
