/*
 * Turns gameplay events into analytics records: a caller passes an event name and a list of named
 * values to Send, and the implementation behind the interface decides where they go. The JSON
 * Lines implementation builds the complete line in memory, checks what sits at the day's path,
 * then appends; it keeps no file open and no state between calls beyond its folder and clock. The
 * recording implementation stores the same arguments in a list that a test can inspect or count.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Files;

namespace HorizonMiner.Engine.Platform.Analytics;

/// <summary>Names of the standard analytics events and their parameters.</summary>
public static class AnalyticsEvents
{
    /// <summary>
    /// These strings go unchanged into the log's "event" field, so editing a value makes new lines
    /// stop matching those already written. Send accepts any string and does not check it against
    /// this class.
    /// </summary>
    public const string ScreenVisit = "screen_visit";
    public const string GameStart = "game_start";
    public const string GameOver = "game_over";
    public const string LevelStart = "level_start";
    public const string LevelComplete = "level_complete";
    public const string LevelFail = "level_fail";
    public const string LevelQuit = "level_quit";
    public const string LevelSkip = "level_skip";
    public const string LevelUp = "level_up";
    public const string TutorialStart = "tutorial_start";
    public const string TutorialStep = "tutorial_step";
    public const string TutorialComplete = "tutorial_complete";
    public const string TutorialSkip = "tutorial_skip";
    public const string FirstInteraction = "first_interaction";
    public const string StoreOpened = "store_opened";
    public const string StoreItemClick = "store_item_click";
    public const string IapTransaction = "iap_transaction";
    public const string AdOffer = "ad_offer";
    public const string AdStart = "ad_start";
    public const string AdComplete = "ad_complete";
    public const string AdSkip = "ad_skip";
    public const string PostAdAction = "post_ad_action";
    public const string PushNotificationEnable = "push_notification_enable";
    public const string PushNotificationClick = "push_notification_click";
    public const string ChatMessageSent = "chat_msg_sent";
    public const string AchievementUnlocked = "achievement_unlocked";
    public const string AchievementStep = "achievement_step";
    public const string UserSignup = "user_signup";
    public const string SocialShare = "social_share";
    public const string SocialShareAccept = "social_share_accept";
    public const string ItemAcquired = "item_acquired";
    public const string ItemSpent = "item_spent";
}

/// <summary>
/// An enum value passed to the JSON writer as a parameter is logged by its member name, so renaming
/// a member changes the logged data.
/// </summary>
public enum AdvertisingNetwork { None, UnityAds, Other }
public enum StoreType { Soft, Premium }
public enum ShareType { None, TextOnly, Image, Video, Invite, Achievement }
public enum SocialNetwork { None, Facebook, Twitter, Instagram, GooglePlus, Email, Other }
public enum AuthorizationNetwork { Internal, Facebook, Twitter, Google, GameCenter, Other }
public enum AcquisitionType { Soft, Premium }

/// <summary>The analytics service: one standard event with named parameters at a time.</summary>
public interface IAnalyticsService
{
    void Send(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters);
}

/// <summary>
/// Writes each event as one JSON line into a file per day in the data folder. Anything but a regular
/// file at that name is moved aside first: the log is only ever appended to, never read.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService
{
    private readonly string _folder;
    private readonly IClock _clock;

    public JsonLinesAnalyticsService(string folder, IClock clock)
    {
        _folder = folder;
        _clock = clock;
    }

    /// <summary>
    /// The invariant culture keeps the Gregorian calendar whatever the player's locale, and zero
    /// padding makes names sort by day: 9 January ends in "01-09". The argument is formatted as
    /// given, with no conversion to UTC.
    /// </summary>
    public string PathFor(DateTime utc) => Path.Combine(_folder, "analytics-" + utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl");

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        // Read once, so the timestamp inside the line and the day in the file name agree even when
        // midnight passes during the call.
        var now = _clock.UtcNow;
        try
        {
            Directory.CreateDirectory(_folder);
            using var stream = new MemoryStream();
            // The writer has its own buffer; closing this inner block flushes it into the stream,
            // which must happen before ToArray is called below.
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteString("time", now.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString("event", eventName);
                w.WriteStartObject("params");
                foreach (var (key, value) in parameters)
                {
                    // Matching is on the exact boxed type, so other numeric types and enums reach
                    // the default branch and become strings: a short 5 is written as "5",
                    // ShareType.Image as "Image".
                    switch (value)
                    {
                        case null: w.WriteNull(key); break;
                        case bool b: w.WriteBoolean(key, b); break;
                        case int i: w.WriteNumber(key, i); break;
                        case long l: w.WriteNumber(key, l); break;
                        case float f: w.WriteNumber(key, f); break;
                        case double d: w.WriteNumber(key, d); break;
                        case decimal m: w.WriteNumber(key, m); break;
                        default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            var path = PathFor(now);
            // Appending opens the file for writing: a pipe there would block the game until read.
            switch (UntrustedFile.KindOf(path))
            {
                case FileKind.Other:
                    // Once the rename succeeds the name is free, and the append below creates a
                    // new regular file there.
                    UntrustedFile.Reject(path, "JsonLinesAnalyticsService", "it is not a regular file");
                    break;
                case FileKind.Directory:
                    Log.Warning("JsonLinesAnalyticsService: " + path + " is a folder; event " + eventName + " dropped.");
                    return;
            }
            // The writer's default output is unindented and escapes line breaks inside strings, so
            // this "\n" is the only one and each event stays on one line.
            File.AppendAllText(path, Encoding.UTF8.GetString(stream.ToArray()) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics must never disturb play; the event is dropped.
            Log.Warning("JsonLinesAnalyticsService: could not write event " + eventName + ": " + ex.Message);
        }
    }
}

/// <summary>Keeps events in memory; for tests.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public readonly List<(string Name, Dictionary<string, object?> Parameters)> Events = new();

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        var d = new Dictionary<string, object?>();
        // Copying detaches the record from the caller's list. A repeated key keeps its last value:
        // level=1 then level=2 stores 2, whereas the JSON writer emits both.
        foreach (var (k, v) in parameters) d[k] = v;
        Events.Add((eventName, d));
    }

    public int Count(string name) => Events.Count(e => e.Name == name);
}
