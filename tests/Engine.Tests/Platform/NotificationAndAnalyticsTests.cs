/*
 * Covers desktop notifications, the analytics log, the web probe and the choice of probe at
 * installation. Notification tests send through a registered channel, move the host's clock and
 * step a frame so that the service can deliver. Probe tests start a request and step until its
 * operation is done, since failure is reported as a false result and not as an exception. The
 * installation tests change an environment variable and static services that the whole process
 * shares, so they put both back in a finally block.
 */
using System.Text.Json;
using HorizonMiner.Engine.Platform.Analytics;
using HorizonMiner.Engine.Platform.Notifications;
using HorizonMiner.Engine.Platform.Web;

namespace HorizonMiner.Engine.Tests.Platform;

public class NotificationAndAnalyticsTests : PlatformTestBase
{
    /// <summary>
    /// Registration as a world system lets Host.Step drive delivery. The channel has to exist
    /// before a send, because a notification for an unknown channel is dropped.
    /// </summary>
    private DesktopNotificationService Notifications()
    {
        var svc = new DesktopNotificationService(Host.World, Folder);
        Host.World.AddSystem(svc);
        svc.RegisterChannel(new NotificationChannel("reminder_notification_channel", "Reminder Notifications", "d", NotificationImportance.High));
        return svc;
    }

    [Fact]
    public void ScheduledNotification_IsDeliveredWhenDue_AndShownAsAToast()
    {
        var svc = Notifications();
        // The cast gives access to Advance, so a day can pass without running a day of frames.
        var clock = (ManualClock)Host.World.Time.Clock;
        svc.SendNotificationWithExplicitID(new LocalNotification { Title = "Back to mining", FireTime = clock.Now.AddHours(24) }, "reminder_notification_channel", 0);
        // This step runs before the due time and shows that nothing is delivered early.
        Host.Step();
        Assert.Equal(NotificationStatus.Scheduled, svc.CheckScheduledNotificationStatus(0));
        clock.Advance(TimeSpan.FromHours(24));
        Host.Step();
        Assert.Equal(NotificationStatus.Delivered, svc.CheckScheduledNotificationStatus(0));
        Assert.Equal("Back to mining", svc.Toasts.Single().Title);
    }

    [Fact]
    public void Schedule_PersistsAcrossStarts_AndSameIdReplaces()
    {
        var svc = Notifications();
        var now = Host.World.Time.Clock.Now;
        svc.SendNotificationWithExplicitID(new LocalNotification { Title = "a", FireTime = now.AddHours(1) }, "reminder_notification_channel", 0);
        svc.SendNotificationWithExplicitID(new LocalNotification { Title = "b", FireTime = now.AddHours(2) }, "reminder_notification_channel", 0);
        // A second service opens the same folder while the first is still alive and has not been
        // closed, so the sends must already have written the schedule to disk.
        var reopened = new DesktopNotificationService(Host.World, Folder);
        var all = reopened.All.ToList();
        Assert.Single(all);
        Assert.Equal("b", all[0].Title);
        // The channel was registered only on the first service, so finding it here shows that
        // channels are stored too.
        Assert.Single(reopened.Channels);
    }

    /// <summary>
    /// Both rows start from a notification that is due in an hour. Cancelling it outright makes its
    /// id unknown, while cancelling the displayed one leaves it scheduled.
    /// </summary>
    [Theory]
    [InlineData(false, NotificationStatus.Unknown)]
    [InlineData(true, NotificationStatus.Scheduled)]
    public void CancelDisplayed_LeavesScheduledOnes(bool displayedOnly, NotificationStatus expected)
    {
        var svc = Notifications();
        svc.SendNotificationWithExplicitID(new LocalNotification { Title = "a", FireTime = Host.World.Time.Clock.Now.AddHours(1) }, "reminder_notification_channel", 3);
        if (displayedOnly) svc.CancelDisplayedNotification(3); else svc.CancelNotification(3);
        Assert.Equal(expected, svc.CheckScheduledNotificationStatus(3));
    }

    [Fact]
    public void UnregisteredChannel_DropsTheNotificationWithAWarning()
    {
        // Built directly and not through Notifications, so that no channel is registered.
        var svc = new DesktopNotificationService(Host.World, Folder);
        svc.SendNotificationWithExplicitID(new LocalNotification { Title = "a" }, "missing", 1);
        Assert.Equal(NotificationStatus.Unknown, svc.CheckScheduledNotificationStatus(1));
        Assert.True(LogSink.Contains("missing", LogLevel.Warning));
    }

    [Fact]
    public void Analytics_WritesOneJsonLinePerEvent_InADatedFile()
    {
        var svc = new JsonLinesAnalyticsService(Folder, Host.World.Time.Clock);
        svc.Send(AnalyticsEvents.LevelStart, new[] { new KeyValuePair<string, object?>("level_name", "SO_Level_Easy_01") });
        svc.Send(AnalyticsEvents.AdComplete, new[] { new KeyValuePair<string, object?>("rewarded", true), new KeyValuePair<string, object?>("network", "UnityAds") });
        // The path is asked for with the same clock the service writes by, so both arrive at the
        // same dated file.
        var lines = File.ReadAllLines(svc.PathFor(Host.World.Time.Clock.UtcNow));
        Assert.Equal(2, lines.Length);
        // Parsing the second line alone shows that each event is a complete JSON document and that
        // lines keep the order of sending.
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal("ad_complete", doc.RootElement.GetProperty("event").GetString());
        // GetBoolean throws on a string, so this also proves that the value kept its JSON type.
        Assert.True(doc.RootElement.GetProperty("params").GetProperty("rewarded").GetBoolean());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void WebProbe_RefusesAnythingButHttp(string address)
    {
        // The refusal is logged as an error, which the log sink is told to expect.
        LogSink.AllowErrors("HttpWebProbe: refusing to request");
        using var probe = new HttpWebProbe(Host.World, TimeSpan.FromSeconds(1));
        var op = probe.Get(address);
        Host.Step();
        // A refused address still gives back an operation, finished and false after one step, so
        // callers can wait on it as usual.
        Assert.True(op.IsDone);
        Assert.False(op.Result);
    }

    [Fact]
    public void WebProbe_ClosedLoopbackPort_FailsWithoutThrowing()
    {
        using var probe = new HttpWebProbe(Host.World, TimeSpan.FromSeconds(2));
        var op = probe.Get("http://127.0.0.1:9/");
        // The request runs in real time, so each pass sleeps 10 ms and then steps a frame to let
        // the result arrive. The limit of 500 passes is at least five seconds, well beyond the
        // probe's two-second timeout.
        for (int i = 0; i < 500 && !op.IsDone; i++) { Thread.Sleep(10); Host.Step(); }
        Assert.True(op.IsDone);
        Assert.False(op.Result);
    }
}

public class PlatformInstallTests : PlatformTestBase
{
    /// <summary>
    /// The flag says whether the scripted probe is expected. Without a settings file the headless
    /// host gets it, and only the online setting replaces it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("{ \"web\": \"online\" }", false)]
    [InlineData("{ \"web\": \"offline\" }", true)]
    public void HeadlessInstall_KeepsTheProbeOffline_UnlessTheSettingsAskForRealRequests(string? settingsJson, bool scripted)
    {
        // The path must be set before installing, because InstallDesktop is given just the world
        // and finds the settings file through it.
        Host.World.App.PersistentDataPath = Folder;
        if (settingsJson != null) File.WriteAllText(Path.Combine(Folder, HorizonMiner.Engine.Platform.PlatformSettings.FileName), settingsJson);
        var saved = Environment.GetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable);
        // Cleared so that a value set on the machine running the tests can't decide the outcome.
        Environment.SetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable, null);
        try
        {
            HorizonMiner.Engine.Platform.PlatformServices.InstallDesktop(Host.World);
            Assert.Equal(scripted, HorizonMiner.Engine.Platform.PlatformServices.WebProbe is ScriptedWebProbe);
        }
        finally
        {
            Environment.SetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable, saved);
            // The installed services are static and would otherwise carry over into later tests.
            HorizonMiner.Engine.Platform.PlatformServices.ResetForTests();
        }
    }

    [Fact]
    public void ReachableSwitch_AnswersEveryProbeOnline_WithoutARequest_EvenWhereTheNetworkIsKeptOffline()
    {
        Host.World.App.PersistentDataPath = Folder;
        File.WriteAllText(Path.Combine(Folder, HorizonMiner.Engine.Platform.PlatformSettings.FileName), "{ \"web\": \"reachable\" }");
        var saved = Environment.GetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable);
        // The variable asks for offline while the file asks for reachable, so a true result shows
        // that the setting wins over the variable.
        Environment.SetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable, "offline");
        try
        {
            HorizonMiner.Engine.Platform.PlatformServices.InstallDesktop(Host.World);
            // The scripted type shows that no real request is made, even though the probe answers
            // true.
            var probe = Assert.IsType<ScriptedWebProbe>(HorizonMiner.Engine.Platform.PlatformServices.WebProbe);
            var op = probe.Get("https://www.example.com/");
            Host.Step();
            Assert.True(op.IsDone && op.Result);
        }
        finally
        {
            Environment.SetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable, saved);
            HorizonMiner.Engine.Platform.PlatformServices.ResetForTests();
        }
    }
}
