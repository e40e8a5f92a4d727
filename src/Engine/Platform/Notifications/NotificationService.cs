/*
 * Keeps notification channels and notifications in memory, mirrors them to a JSON file, and turns
 * due notifications into short-lived toasts. The constructor loads the file, and each later change
 * rewrites it whole through Save. A channel must be registered before a notification can be sent
 * to it. OnFrameStart compares fire times with the world clock, marks due entries as delivered and
 * adds a toast for each. Delivered entries stay stored until they are cancelled or their id is
 * reused, while toasts live only in memory.
 */
using System.Globalization;
using System.Text.Json;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Files;

namespace HorizonMiner.Engine.Platform.Notifications;

/// <summary>
/// Unavailable means the service was created switched off; Unknown means no entry has that id.
/// </summary>
public enum NotificationStatus { Unavailable, Unknown, Scheduled, Delivered }
public enum NotificationImportance { Default, High, Low, None }

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    /// <summary>Local date and time at which it is due.</summary>
    public DateTime FireTime { get; set; }
}

public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    void SendNotificationWithExplicitID(LocalNotification notification, string channelId, int id);
    NotificationStatus CheckScheduledNotificationStatus(int id);
    void CancelNotification(int id);
    void CancelScheduledNotification(int id);
    void CancelDisplayedNotification(int id);
}

/// <summary>
/// Local notifications for the desktop: channels and scheduled notifications are kept in
/// "notifications.json" in the data folder; a due notification becomes delivered and is shown as a short
/// in-window toast (<see cref="Toasts"/>), at once if it fell due while the game was closed. A damaged
/// file is moved aside with a log line and the service starts empty.
/// </summary>
public sealed class DesktopNotificationService : INotificationService, IWorldSystem
{
    public const string FileName = "notifications.json";
    public const float ToastSeconds = 4f;
    public const long MaxFileBytes = 1024 * 1024;
    private const string Owner = "DesktopNotificationService";

    /// <summary>
    /// The stored form of a notification, with the property names as JSON keys. FireTime is
    /// round-trip text and is parsed whenever it is needed.
    /// </summary>
    private sealed class Entry
    {
        public int Id { get; set; }
        public string Channel { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public string SmallIcon { get; set; } = "";
        public string LargeIcon { get; set; } = "";
        public string FireTime { get; set; } = "";
        public bool Delivered { get; set; }
    }

    private sealed class FileModel
    {
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<Entry> Notifications { get; set; } = new();
    }

    /// <summary>
    /// ShownAt is in unscaled seconds since the start, so changes to the game's time scale do not
    /// alter how long a toast stays.
    /// </summary>
    public sealed record Toast(string Title, string Text, double ShownAt);

    private readonly World _world;
    private readonly string _folder;
    private readonly bool _available;
    /// <summary>
    /// Starts empty and is replaced only when Load has read and checked a file.
    /// </summary>
    private FileModel _model = new();
    private readonly List<Toast> _toasts = new();

    public DesktopNotificationService(World world, string folder, bool available = true)
    {
        _world = world;
        _folder = folder;
        _available = available;
        Load();
    }

    public int Order => 60;
    public IReadOnlyList<NotificationChannel> Channels => _model.Channels;
    public IReadOnlyList<Toast> Toasts => _toasts;

    public IEnumerable<(int Id, string Channel, string Title, DateTime FireTime, bool Delivered)> All =>
        _model.Notifications.Select(e => (e.Id, e.Channel, e.Title, ParseTime(e.FireTime), e.Delivered));

    public void RegisterChannel(NotificationChannel channel)
    {
        if (!_available) return;
        // Registering an id again replaces the earlier channel, so repeating registration at each
        // start adds no duplicates.
        _model.Channels.RemoveAll(c => c.Id == channel.Id);
        _model.Channels.Add(channel);
        Save();
    }

    public void SendNotificationWithExplicitID(LocalNotification n, string channelId, int id)
    {
        if (!_available) return;
        // Also true when no channels exist at all, so a notification sent before any registration
        // is dropped with a warning.
        if (_model.Channels.All(c => c.Id != channelId))
        {
            Log.Warning($"DesktopNotificationService: channel {channelId} is not registered; notification {id} dropped.");
            return;
        }
        // An id names one notification. Reusing it replaces the old entry, and one already
        // delivered becomes scheduled again.
        _model.Notifications.RemoveAll(e => e.Id == id);
        _model.Notifications.Add(new Entry
        {
            Id = id,
            Channel = channelId,
            Title = n.Title,
            Text = n.Text,
            SmallIcon = n.SmallIcon,
            LargeIcon = n.LargeIcon,
            FireTime = n.FireTime.ToString("o", CultureInfo.InvariantCulture),
        });
        Save();
    }

    public NotificationStatus CheckScheduledNotificationStatus(int id)
    {
        if (!_available) return NotificationStatus.Unavailable;
        var e = _model.Notifications.Find(x => x.Id == id);
        if (e == null) return NotificationStatus.Unknown;
        return e.Delivered ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    public void CancelNotification(int id) => Remove(id, null);
    public void CancelScheduledNotification(int id) => Remove(id, false);
    public void CancelDisplayedNotification(int id) => Remove(id, true);

    /// <summary>
    /// A null filter matches entries in either state, false only those still waiting, true only
    /// those delivered. The file is written only if something was removed, and a toast already on
    /// show is left to run out.
    /// </summary>
    private void Remove(int id, bool? delivered)
    {
        if (!_available) return;
        if (_model.Notifications.RemoveAll(e => e.Id == id && (delivered == null || e.Delivered == delivered)) > 0) Save();
    }

    public void OnFrameStart()
    {
        // Skips the clock and the loop when there is neither an entry to deliver nor a toast to
        // expire.
        if (!_available || _model.Notifications.Count == 0 && _toasts.Count == 0) return;
        var now = _world.Time.Clock.Now;
        bool changed = false;
        for (int i = 0; i < _model.Notifications.Count; i++)
        {
            var e = _model.Notifications[i];
            // An entry is due from the exact fire time onwards, since only a later time is
            // skipped. One whose time passed while the game was closed is therefore delivered on
            // the first frame.
            if (e.Delivered || ParseTime(e.FireTime) > now) continue;
            // Saved below with the rest of the model, which keeps the same notification from
            // showing again after a restart.
            e.Delivered = true;
            changed = true;
            _toasts.Add(new Toast(e.Title, e.Text, _world.Time.UnscaledTimeSinceStart));
            Log.Info($"DesktopNotificationService: notification {e.Id} delivered: {e.Title}");
        }
        if (changed) Save();
        // Toasts are added in time order, so the first is the oldest. One shown at 10.0 goes on
        // the first frame after 14.0. One is removed per frame, so three shown together leave over
        // three frames.
        if (_toasts.Count > 0 && _world.Time.UnscaledTimeSinceStart - _toasts[0].ShownAt > ToastSeconds) _toasts.RemoveAt(0);
    }

    /// <summary>
    /// Unreadable text becomes DateTime.MaxValue, so such an entry stays scheduled instead of
    /// firing at once.
    /// </summary>
    private static DateTime ParseTime(string s) =>
        DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MaxValue;

    private string PathName => Path.Combine(_folder, FileName);

    private void Load()
    {
        // A write a crash cut short left its temporary file; only the folder's lock holder may clear it.
        if (DataFolderLock.IsHeldFor(_world.App, PathName)) DurableFile.RemoveStaleTemporaries(PathName);
        // Null means there is nothing to use, and the empty model stays in place.
        var bytes = UntrustedFile.ReadServiceFile(PathName, MaxFileBytes, Owner);
        if (bytes == null) return;
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(bytes);
        }
        catch (JsonException ex)
        {
            UntrustedFile.Reject(PathName, Owner, "not a notifications file: " + ex.Message);
            return;
        }
        // The model is checked before it is adopted, so the other methods can rely on non-null
        // lists, entries and text.
        var problem = Check(model);
        if (problem != null)
        {
            UntrustedFile.Reject(PathName, Owner, problem);
            return;
        }
        _model = model!;
    }

    /// <summary>Why a decoded file cannot be used, or null.</summary>
    private static string? Check(FileModel? model)
    {
        // Initializers cover an absent list, but an explicit JSON null overwrites them, so nulls
        // are tested for here.
        if (model == null) return "it is empty";
        if (model.Channels == null) return "\"Channels\" is missing";
        if (model.Notifications == null) return "\"Notifications\" is missing";
        foreach (var c in model.Channels)
        {
            if (c == null) return "a channel is null";
            if (c.Id == null || c.Name == null || c.Description == null) return "a channel lacks its Id, Name or Description";
            // Importance is stored as a number, and the serializer accepts one outside the enum,
            // such as 7, without an error.
            if (!Enum.IsDefined(c.Importance)) return $"channel {c.Id} has an unknown importance";
        }
        foreach (var e in model.Notifications)
        {
            if (e == null) return "a notification is null";
            if (e.Channel == null || e.Title == null || e.Text == null || e.SmallIcon == null || e.LargeIcon == null || e.FireTime == null)
                return $"notification {e.Id} lacks a field";
        }
        return null;
    }

    /// <summary>
    /// A failed write is logged but the change stays in memory, so the next successful save
    /// includes it.
    /// </summary>
    private void Save()
    {
        var result = DurableFile.Write(PathName, JsonSerializer.SerializeToUtf8Bytes(_model, new JsonSerializerOptions { WriteIndented = true }));
        if (!result.Ok) Log.Error($"{Owner}: notifications could not be written to {PathName}: {result.Error}");
    }
}
