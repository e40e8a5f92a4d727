/*
 * Replaces the pending reminder with a new one at each Init: it registers the channel, cancels the
 * notification whose id was saved, queues the next and saves its id. The player's setting is
 * checked only in QueueNotification. Every platform call goes through Service and is skipped when
 * there is none.
 */
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Notifications;

namespace HorizonMiner.Game;

/// <summary>
/// Keeps one reminder notification scheduled 24 hours after the latest start, on its own channel,
/// while the player allows notifications. Init runs once at the end of start-up.
/// </summary>
public class SC_M_NotificationManager : SC_BaseSingleton<SC_M_NotificationManager>
{
    public const string ReminderChannelID = "reminder_notification_channel";
    public const int ReminderNotificationId = 0;

    public LocalizedString ReminderLocTitle = new("Global", "Notification_Reminder_Title");
    public LocalizedString ReminderLocBody = new("Global", "Notification_Reminder_Body");
    /// <summary>
    /// -1 means that no reminder is recorded, so Init has nothing to cancel.
    /// </summary>
    public int ActiveReminderNotification = -1;

    private static INotificationService? Service
    {
        get
        {
            PlatformServices.EnsureInstalled();
            return PlatformServices.Notifications;
        }
    }

    public void Init()
    {
        // The channel comes first because the reminder queued below is sent on it.
        InitAndroidNotifications();
        var save = SC_GameSaveFile.Instance;
        ActiveReminderNotification = save.GetPostLaunchInt(SC_U_PostLaunchSettingNames.ACTIVE_REMINDER_NOTIFICATION);
        if (ActiveReminderNotification != -1) CancelNotification(ActiveReminderNotification);
        ActiveReminderNotification = ReminderNotificationId;
        // The texts are resolved now, so a queued reminder keeps the language of this start until
        // a later Init replaces it.
        string title = ReminderLocTitle.GetLocalizedString();
        string body = ReminderLocBody.GetLocalizedString();
        QueueNotification(ReminderNotificationId, title, body, Time.Now.AddHours(24));
        // The id is saved even if the player's setting kept the reminder from being queued; the
        // next Init then simply cancels that id.
        save.SetPostLaunchInt(SC_U_PostLaunchSettingNames.ACTIVE_REMINDER_NOTIFICATION, ReminderNotificationId);
        save.Save(true);
    }

    public void QueueNotification(int id, string title, string message, DateTime timeOfNotification)
    {
        if (!SC_SettingsSaveFile.Instance.GetPostLaunchBool(SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED)) return;
        QueueAndroidNotification(id, title, message, timeOfNotification);
    }

    /// <summary>
    /// Does not look at the player's setting; go through QueueNotification to respect it.
    /// </summary>
    public void QueueAndroidNotification(int id, string title, string message, DateTime timeOfNotification)
    {
        Service?.SendNotificationWithExplicitID(new LocalNotification
        {
            Title = title,
            Text = message,
            SmallIcon = "standard_smallicon",
            LargeIcon = "standard_largeicon",
            FireTime = timeOfNotification,
        }, ReminderChannelID, id);
    }

    public void CancelNotification(int id) => CancelAndroidNotification(id);

    public void CancelAndroidNotification(int id)
    {
        var service = Service;
        if (service == null) return;
        // A waiting notification and one already displayed need different calls to remove; any
        // other status falls back to the general cancel.
        switch (service.CheckScheduledNotificationStatus(id))
        {
            case NotificationStatus.Scheduled: service.CancelScheduledNotification(id); break;
            case NotificationStatus.Delivered: service.CancelDisplayedNotification(id); break;
            default: service.CancelNotification(id); break;
        }
    }

    public void InitAndroidNotifications() =>
        Service?.RegisterChannel(new NotificationChannel(ReminderChannelID, "Reminder Notifications",
            "Notifications from RX-58 about getting back to mining", NotificationImportance.High));
}
