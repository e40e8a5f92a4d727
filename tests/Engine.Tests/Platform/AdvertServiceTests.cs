/*
 * Exercises the desktop advert service from request to result by stepping the host's frames. Make
 * registers the service as a world system, attaches a recording listener and initialises it with a
 * one-second fill delay. A typical test then asks IsReady, steps past that delay, calls Show and
 * acts on the session in Current. Results reach the listener as strings in Calls, some of them
 * only on a later frame.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Adverts;

namespace HorizonMiner.Engine.Tests.Platform;

public class AdvertServiceTests : PlatformTestBase
{
    private sealed class Listener : IAdvertListener
    {
        public readonly List<string> Calls = new();
        public void OnAdsReady(string p) => Calls.Add("ready:" + p);
        public void OnAdsDidError(string m) => Calls.Add("error");
        public void OnAdsDidStart(string p) => Calls.Add("start:" + p);
        public void OnAdsDidFinish(string p, AdShowResult r) => Calls.Add("finish:" + r);
    }

    /// <summary>
    /// The listener is added before Initialize, so it is in place for whatever initialising
    /// reports. The mode string goes straight into the Adverts setting.
    /// </summary>
    private (DesktopAdvertService, Listener) Make(string mode = "normal")
    {
        var svc = new DesktopAdvertService(Host.World, new PlatformSettings { Adverts = mode, AdvertFillDelaySeconds = 1f });
        Host.World.AddSystem(svc);
        var l = new Listener();
        svc.AddListener(l);
        svc.Initialize("123", true);
        return (svc, l);
    }

    [Fact]
    public void Placement_BecomesReadyAfterFillDelay_InRealTime_EvenWhenGameTimeIsStopped()
    {
        var (svc, l) = Make();
        // With the scale at zero, scaled time stands still, so the 1.1 seconds below can pass the
        // delay only if it counts real time.
        Time.TimeScale = 0;
        Assert.False(svc.IsReady("rewardedVideo"));
        Host.StepSeconds(1.1f);
        Assert.True(svc.IsReady("rewardedVideo"));
        Host.Step();
        Assert.Contains("ready:rewardedVideo", l.Calls);
    }

    /// <summary>
    /// Skip is tried at 3.2 seconds, just past its three-second limit, and close at 6.1, just past
    /// the six-second advert. Fail is accepted at 0.5, with no such wait.
    /// </summary>
    [Theory]
    [InlineData("skip", 3.2f, AdShowResult.Skipped)]
    [InlineData("close", 6.1f, AdShowResult.Finished)]
    [InlineData("fail", 0.5f, AdShowResult.Failed)]
    public void TestAdvert_EndsWithTheAnswerGiven_AndReportsOnALaterFrame(string action, float after, AdShowResult expected)
    {
        var (svc, l) = Make();
        svc.IsReady("rewardedVideo");
        Host.StepSeconds(1.1f);
        svc.Show("rewardedVideo");
        // Held in a local because Current is null once the advert has ended.
        var session = svc.Current!;
        Assert.NotNull(session);
        Host.StepSeconds(after);
        bool ok = action switch { "skip" => session.Skip(), "close" => session.Close(), _ => session.Fail() };
        Assert.True(ok);
        // The answer is accepted at once, but the listener must not hear of it until the next
        // step.
        Assert.DoesNotContain("finish:" + expected, l.Calls);
        Host.Step();
        Assert.Equal("finish:" + expected, l.Calls[^1]);
        Assert.Contains("start:rewardedVideo", l.Calls);
        Assert.Null(svc.Current);
    }

    [Fact]
    public void Skip_IsRefusedBeforeThreeSeconds_CloseBeforeTheEnd()
    {
        var (svc, _) = Make();
        svc.IsReady("rewardedVideo");
        Host.StepSeconds(1.1f);
        svc.Show("rewardedVideo");
        Host.StepSeconds(2f);
        Assert.False(svc.Current!.Skip());
        Assert.False(svc.Current!.Close());
        // Two of the six seconds have gone, so about 4 remain; 3.5 leaves room for frame rounding.
        Assert.True(svc.Current!.Remaining > 3.5f);
    }

    [Theory]
    [InlineData("never-ready")]
    [InlineData("fail")]
    public void Switches_ReachTheFailurePaths(string mode)
    {
        var (svc, l) = Make(mode);
        svc.IsReady("rewardedVideo");
        Host.StepSeconds(1.5f);
        if (mode == "never-ready") Assert.False(svc.IsReady("rewardedVideo"));
        // Show is called even when the placement never became ready, and must answer with an error
        // and leave no session.
        svc.Show("rewardedVideo");
        Host.Step();
        Assert.Equal("error", l.Calls[^1]);
        Assert.Null(svc.Current);
    }

    [Fact]
    public void Unsupported_NeverInitialises()
    {
        var (svc, _) = Make("unsupported");
        Assert.False(svc.IsSupported);
        // Make has already called Initialize, so this shows that the call had no effect in this
        // mode.
        Assert.False(svc.IsInitialized);
    }
}
