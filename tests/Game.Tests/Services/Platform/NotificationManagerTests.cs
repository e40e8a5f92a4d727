/*
 * Checks how SC_M_NotificationManager keeps a single reminder scheduled a day ahead. Init
 * schedules it through a DesktopNotificationService and records its id in the game save, which the
 * next start uses to cancel the old one. The tests move the world's manual clock instead of
 * waiting, and read the result from the service and the save.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Notifications;

namespace HorizonMiner.Game.Tests.Services.Platform;

[Collection("Game")]
public class NotificationManagerTests : PlatformFixture
{
    private readonly DesktopNotificationService _notifications;

    /// <summary>
    /// Both save singletons are reset and given defaults so that no reminder id or setting leaks in
    /// from an earlier test.
    /// </summary>
    public NotificationManagerTests()
    {
        SC_GameSaveFile.ResetForTests();
        SC_SettingsSaveFile.ResetForTests();
        SC_SettingsSaveFile.Instance.SetDefaultValues();
        SC_GameSaveFile.Instance.SetDefaultValues();
        _notifications = new DesktopNotificationService(Host.World, DataFolder);
        PlatformServices.Notifications = _notifications;
    }


    private static SC_M_NotificationManager Started()
    {
        var m = Make<SC_M_NotificationManager>();
        m.Init();
        return m;
    }

    [Fact]
    public void Start_SchedulesReminderZero_OneDayAhead_OnItsChannel_AndSavesTheId()
    {
        Started();
        var n = _notifications.All.Single();
        Assert.Equal(0, n.Id);
        Assert.Equal("reminder_notification_channel", n.Channel);
        Assert.Equal(Time.Now.AddHours(24), n.FireTime, TimeSpan.FromSeconds(1));
        Assert.False(string.IsNullOrWhiteSpace(n.Title));
        Assert.Equal("Reminder Notifications", _notifications.Channels.Single().Name);
        Assert.Equal(0, SC_GameSaveFile.Instance.GetPostLaunchInt(SC_U_PostLaunchSettingNames.ACTIVE_REMINDER_NOTIFICATION));
        Assert.True(File.Exists(Path.Combine(DataFolder, SC_GameSaveFile.FileName)));
    }

    [Fact]
    public void TwoStartsAnHourApart_LeaveOneReminder_DueADayAfterTheSecond()
    {
        Started();
        ((ManualClock)Host.World.Time.Clock).Advance(TimeSpan.FromHours(1));
        // Dropping the singletons imitates a restart: a new manager can be made while the save and
        // the scheduled reminder remain.
        SC_SingletonRegistry.ResetAll();
        Started();
        // One entry means the first reminder was replaced. Its due time is 25 hours after the
        // first start, 24 after the second.
        var n = _notifications.All.Single();
        Assert.Equal(Time.Now.AddHours(24), n.FireTime, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void NotificationsDisabled_SchedulesNothing_ButStillCancelsTheOldOne_AndRecordsZero()
    {
        _notifications.RegisterChannel(new NotificationChannel("reminder_notification_channel", "Reminder Notifications", "", NotificationImportance.High));
        // Id 7 is both scheduled here and stored in the save below, as an earlier start would have
        // left it.
        _notifications.SendNotificationWithExplicitID(new LocalNotification { Title = "old", FireTime = Time.Now.AddHours(3) }, "reminder_notification_channel", 7);
        SC_GameSaveFile.Instance.SetPostLaunchInt(SC_U_PostLaunchSettingNames.ACTIVE_REMINDER_NOTIFICATION, 7);
        SC_SettingsSaveFile.Instance.PostLaunchBoolData[SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED] = false;
        Started();
        Assert.Empty(_notifications.All);
        // Zero is recorded even though nothing was scheduled, so a stored zero does not prove that
        // reminder 0 exists.
        Assert.Equal(0, SC_GameSaveFile.Instance.GetPostLaunchInt(SC_U_PostLaunchSettingNames.ACTIVE_REMINDER_NOTIFICATION));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_RemovesScheduledOrDelivered(bool delivered)
    {
        var m = Started();
        if (delivered)
        {
            ((ManualClock)Host.World.Time.Clock).Advance(TimeSpan.FromHours(25));
            // The clock is now past the 24-hour due time. The service is added as a system only
            // here, so that the next step delivers the reminder.
            Host.World.AddSystem(_notifications);
            Host.Step();
            Assert.Equal(NotificationStatus.Delivered, _notifications.CheckScheduledNotificationStatus(0));
        }
        m.CancelNotification(0);
        Assert.Equal(NotificationStatus.Unknown, _notifications.CheckScheduledNotificationStatus(0));
    }
}
