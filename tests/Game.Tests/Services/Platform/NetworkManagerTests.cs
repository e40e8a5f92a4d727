/*
 * Drives SC_M_NetworkManager with a scripted probe whose answer the tests switch between online
 * and offline. Every test begins with a completed Load, after which Init starts the periodic
 * check. A messenger listener collects each announced value in order, so tests can tell a changed
 * state from a repeated one. Time is stepped by hand, which lets minute-long intervals pass at
 * once.
 */
namespace HorizonMiner.Game.Tests.Services.Platform;

[Collection("Game")]
public class NetworkManagerTests : PlatformFixture
{
    private readonly List<bool> _events = new();

    /// <summary>
    /// The world starts offline so that going online is a real change; the listener appends each
    /// announced value to _events.
    /// </summary>
    public NetworkManagerTests() : base(online: false)
    {
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.INTERNET_REACHABILITY, _events.Add);
    }

    private SC_M_NetworkManager StartedOffline()
    {
        var net = Make<SC_M_NetworkManager>();
        var load = net.StartRoutine(net.Load());
        Host.StepUntil(() => load.IsDone, 10);
        return net;
    }

    [Fact]
    public void StartProbe_SetsTheValueWithoutAnnouncing()
    {
        var net = StartedOffline();
        Assert.False(net.InternetRequestsWorking);
        Probe.Online = true;
        // The false argument asks for no announcement: the state flips from offline to online, yet
        // _events stays empty.
        var again = net.StartRoutine(net.SendWebRequest(false));
        Host.StepUntil(() => again.IsDone, 10);
        Assert.True(net.InternetRequestsWorking);
        Assert.Empty(_events);
    }

    [Fact]
    public void PeriodicProbe_AnnouncesOnlyChanges_InRealTime()
    {
        var net = StartedOffline();
        net.Init();
        Host.StepFrames(3);
        Assert.Empty(_events);
        Probe.Online = true;
        Time.TimeScale = 0; // pauses must not hold the probe back
        // Slightly more than the one-minute interval, so each such step covers a periodic probe.
        Host.StepSeconds(61f);
        Assert.Equal(new[] { true }, _events);
        Host.StepSeconds(61f);
        Assert.Equal(new[] { true }, _events);
        Probe.Online = false;
        Host.StepSeconds(61f);
        Assert.Equal(new[] { true, false }, _events);
        Assert.True(LogSink.Contains("SC_M_NetworkManager: Internet reachability changed, unable to connect"));
    }

    [Fact]
    public void ForcingChecks_KeepsOneRoutine_AndProbesAtEachForce()
    {
        var net = StartedOffline();
        net.Init();
        Host.Step();
        int before = Probe.Requests;
        for (int i = 0; i < 6; i++)
        {
            // Each force comes 10 seconds after the last, well inside the one-minute interval, so
            // only the six forced probes are counted. A second routine or a timer left running
            // would show up in the two assertions below.
            net.ForceInternetCheck();
            Host.StepSeconds(10f);
        }
        Assert.Equal(1, net.PeriodicRoutineCount);
        Assert.Equal(before + 6, Probe.Requests);
    }

    [Fact]
    public void AnnouncementWithoutListener_IsLogged_AndThePeriodicProbeGoesOn()
    {
        LogSink.AllowErrors("SC_M_NetworkManager: Broadcasting message internet_reachability but no listener found.");
        SC_U_Messenger<bool>.RemoveListener(SC_U_MessengerEvents.INTERNET_REACHABILITY, _events.Add);
        var net = StartedOffline();
        net.Init();
        Probe.Online = true;
        Host.StepSeconds(61f);
        Assert.True(net.InternetRequestsWorking);
        Assert.Equal(1, net.PeriodicRoutineCount);
        Assert.True(LogSink.Contains("internet_reachability", LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PeriodicProbe_InSteadyState_AllocatesNothing(bool online)
    {
        Probe.Online = online;
        var net = StartedOffline();
        // A second between checks instead of a minute, so many periods run quickly; each is the same.
        net.SecondsBetweenInternetChecks = 1f;
        net.Init();
        int requests = Probe.Requests;
        void Period() => Host.StepFrames(60, 1f / 60f);
        // Warmed past the count at which the runtime recompiles hot code.
        for (int i = 0; i < 40; i++) Period();
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Period();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        // Ten periods of one second should give about 10 probes, but the count also includes the
        // 40 warm-up periods: 50 in all, with one either way for where the interval falls.
        Assert.InRange(Probe.Requests - requests, 49, 51);
        Assert.Equal(online, net.InternetRequestsWorking);
    }
}
