namespace HorizonMiner.Game;

/// <summary>Keys of the values added after launch, kept in the saves' key/value maps.</summary>
public static class SC_U_PostLaunchSettingNames
{
    /// <summary>Settings bool: the reminder notification may be scheduled.</summary>
    public const string NOTIFICATIONS_ENABLED = "notifications_enabled";

    /// <summary>Settings bool: set by the defaults, read by nothing.</summary>
    public const string IOS_NOTIFICATIONS_ENABLED = "ios_notifications_enabled";

    /// <summary>Game-save int: identifier of the scheduled reminder, -1 for none.</summary>
    public const string ACTIVE_REMINDER_NOTIFICATION = "active_reminder_notification";
}
