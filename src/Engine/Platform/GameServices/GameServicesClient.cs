/*
 * Provides sign-in and named saved games, with a desktop version that works on local files. The
 * usual path is Authenticate, then OpenWithAutomaticConflictResolution, whose open metadata is
 * what ReadBinaryData and CommitUpdate accept. File work happens inside the call itself, and only
 * the callback is posted to the world to run later. The sign-in flag and the mode text together
 * decide whether saved-game requests go through, and TryResolve checks a name before any path is
 * used. The picker is a one-answer object that hands its result back through the service that
 * created it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Files;

namespace HorizonMiner.Engine.Platform.GameServices;

public enum SignInStatus { Success, NetworkError, Canceled, InternalError }

/// <summary>How a sign-in may involve the player: prompt at most once, or whenever needed.</summary>
public enum SignInInteractivity { CanPromptOnce, CanPromptAlways }

/// <summary>
/// The desktop client reports AuthenticationError when signed out, BadInputError when an open is
/// given a refused name, and InternalError for its other failures.
/// </summary>
public enum SavedGameRequestStatus { Success, TimeoutError, NetworkError, AuthenticationError, BadInputError, InternalError }

public enum SelectUIStatus { SavedGameSelected, UserClosedUI, InternalError, TimeoutError, AuthenticationError, BadInputError }

public enum ConflictResolution { UseMostRecentlySaved, UseLongestPlaytime }

/// <summary>A saved game's identity and metadata; bytes are read separately.</summary>
public sealed class SavedGameMetadata
{
    /// <summary>
    /// Instances cannot change after construction, so opening or committing a game produces a new
    /// object and leaves the old one's IsOpen as it was.
    /// </summary>
    internal SavedGameMetadata(string filename, string description, TimeSpan totalTimePlayed, DateTime lastModifiedUtc, bool isOpen)
    {
        Filename = filename;
        Description = description;
        TotalTimePlayed = totalTimePlayed;
        LastModifiedUtc = lastModifiedUtc;
        IsOpen = isOpen;
    }

    public string Filename { get; }
    public string Description { get; }
    public TimeSpan TotalTimePlayed { get; }
    public DateTime LastModifiedUtc { get; }
    /// <summary>Opened through <see cref="IGameServicesClient.OpenWithAutomaticConflictResolution"/>; only open games can be read, written or deleted.</summary>
    public bool IsOpen { get; }
}

/// <summary>The saved-game picker while it is shown; a screen draws it and answers through Choose, Delete or Close.</summary>
public sealed class SavedGamePicker
{
    /// <summary>
    /// Doubles as the picker's state: set while it waits for the player, null once it has been
    /// answered.
    /// </summary>
    private Action<SelectUIStatus, SavedGameMetadata?>? _answer;
    private readonly Action<SavedGameMetadata> _delete;

    internal SavedGamePicker(string title, List<SavedGameMetadata> entries, bool allowDelete,
        Action<SelectUIStatus, SavedGameMetadata?> answer, Action<SavedGameMetadata> delete)
    {
        Title = title;
        Entries = entries;
        AllowDelete = allowDelete;
        _answer = answer;
        _delete = delete;
    }

    public string Title { get; }
    /// <summary>
    /// The live list: Delete takes entries out of it, so a screen should redraw from it after a
    /// successful delete.
    /// </summary>
    public List<SavedGameMetadata> Entries { get; }
    public bool AllowDelete { get; }
    public bool IsAnswered => _answer == null;

    /// <summary>Picks one of the listed entries; anything not in the list is refused.</summary>
    public bool Choose(SavedGameMetadata entry)
    {
        // Contains compares references here, because the metadata class defines no equality. A
        // separately built object with the same filename is refused.
        if (_answer == null || !Entries.Contains(entry)) return false;
        Finish(SelectUIStatus.SavedGameSelected, entry);
        return true;
    }

    /// <summary>
    /// Leaves the picker open, so the player can delete several entries and still choose one. True
    /// means the entry left the list and the delete callback ran, not that the files are gone,
    /// since the service only logs a failed delete.
    /// </summary>
    public bool Delete(SavedGameMetadata entry)
    {
        if (_answer == null || !AllowDelete || !Entries.Remove(entry)) return false;
        _delete(entry);
        return true;
    }

    /// <summary>
    /// Does nothing on a picker that is already answered, so it may be called more than once.
    /// </summary>
    public void Close()
    {
        if (_answer != null) Finish(SelectUIStatus.UserClosedUI, null);
    }

    /// <summary>
    /// Callers must check that _answer is set first. The field is cleared before the callback is
    /// invoked, so code that calls back into the picker finds it answered and cannot answer twice.
    /// </summary>
    private void Finish(SelectUIStatus status, SavedGameMetadata? entry)
    {
        var answer = _answer!;
        _answer = null;
        answer(status, entry);
    }
}

/// <summary>
/// What the game needs from a game-services client: sign-in, saved games by name with a conflict rule,
/// their bytes and metadata, a listing and a picker. Every callback arrives once, on a later frame.
/// </summary>
public interface IGameServicesClient
{
    bool DebugLogging { get; set; }
    bool IsAuthenticated { get; }
    string UserName { get; }
    void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback);
    void SignOut();
    void OpenWithAutomaticConflictResolution(string filename, ConflictResolution resolution, Action<SavedGameRequestStatus, SavedGameMetadata?> callback);
    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback);
    void CommitUpdate(SavedGameMetadata game, string description, TimeSpan playedTime, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback);
    void Delete(SavedGameMetadata game);
    void FetchAllSavedGames(Action<SavedGameRequestStatus, List<SavedGameMetadata>> callback);
    void ShowSelectSavedGameUI(string title, int maxDisplayed, bool showCreate, bool showDelete, Action<SelectUIStatus, SavedGameMetadata?> callback);
}

/// <summary>
/// The desktop stand-in for the platform's game services: a player account in memory and saved games
/// as files in a local "cloud" folder under the data folder (the bytes, plus a JSON sidecar with the
/// description, played time and save time). Names are checked to be plain file names and every path is
/// resolved under the folder. <see cref="PlatformSettings.GameServices"/> picks the outcome:
/// "normal" (signed out; sign-in succeeds), "signed-in" (already signed in at start), "offline" (sign-in
/// reports a network error), "fail" (sign-in is refused), "cloud-fail" (signed in, saved games fail).
/// </summary>
public sealed class DesktopGameServices : IGameServicesClient
{
    public const string FolderName = "cloud";
    private const string MetaSuffix = ".meta.json";
    private const string ConflictSuffix = ".conflict";
    private const string Owner = "DesktopGameServices";
    /// <summary>
    /// 16,777,216 bytes, the read limit that ReadBinaryData passes on.
    /// </summary>
    public const long MaxSaveBytes = 16 * 1024 * 1024;
    /// <summary>
    /// 65,536 bytes. A description at its 4096-character limit fits even if the serializer escapes
    /// each character to six bytes, which comes to 24,576.
    /// </summary>
    public const long MaxMetaBytes = 64 * 1024;
    private const int MaxDescriptionLength = 4096;
    /// <summary>A century of play: anything longer is not a played time.</summary>
    private const double MaxPlayedSeconds = 100 * 365.25 * 24 * 3600;
    /// <summary>
    /// The first character must be a letter or digit and at most 127 more may follow, so a leading
    /// dot or a path separator does not match.
    /// </summary>
    private static readonly Regex SafeName = new("^[A-Za-z0-9][A-Za-z0-9._-]{0,127}$", RegexOptions.CultureInvariant);

    private readonly World _world;
    /// <summary>
    /// Copied once in the constructor, so changing the settings afterwards does not affect a
    /// running service.
    /// </summary>
    private readonly string _mode;
    private bool _authenticated;

    /// <summary>
    /// Only "signed-in" starts authenticated. "cloud-fail" must also go through Authenticate, which
    /// succeeds, before its saved-game requests fail as InternalError. The cloud folder is not
    /// created here but on the first commit.
    /// </summary>
    public DesktopGameServices(World world, string dataFolder, PlatformSettings settings)
    {
        _world = world;
        // Must be a full path, because TryResolve compares it as text with the parent folder of
        // each resolved file.
        Root = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
        _mode = settings.GameServices;
        _authenticated = _mode == "signed-in";
        PlayerName = settings.GameServicesPlayerName;
    }

    /// <summary>The cloud folder; every saved game lives directly inside it.</summary>
    public string Root { get; }
    public string PlayerName { get; }
    public bool DebugLogging { get; set; }
    public bool IsAuthenticated => _authenticated;
    public string UserName => _authenticated ? PlayerName : "";
    /// <summary>
    /// Counts calls to Authenticate whatever their outcome.
    /// </summary>
    public int AuthenticationAttempts { get; private set; }

    /// <summary>The picker being shown, or null.</summary>
    public SavedGamePicker? CurrentPicker { get; private set; }
    /// <summary>
    /// Raised inside ShowSelectSavedGameUI, after CurrentPicker is set.
    /// </summary>
    public event Action<SavedGamePicker>? PickerShown;

    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback)
    {
        AuthenticationAttempts++;
        // Modes not named here, "normal" and "cloud-fail" among them, sign in successfully.
        var status = _mode switch
        {
            "offline" => SignInStatus.NetworkError,
            "fail" => SignInStatus.Canceled,
            _ => SignInStatus.Success,
        };
        if (DebugLogging) Log.Info($"DesktopGameServices: authenticate ({interactivity}) -> {status}");
        // The flag changes in the posted action, just before the callback, so IsAuthenticated is
        // still unchanged when Authenticate returns. A failed attempt leaves an existing sign-in
        // alone.
        Later(() =>
        {
            if (status == SignInStatus.Success) _authenticated = true;
            callback(status);
        });
    }

    /// <summary>
    /// Takes effect at once and has no callback, unlike signing in.
    /// </summary>
    public void SignOut()
    {
        _authenticated = false;
        if (DebugLogging) Log.Info("DesktopGameServices: signed out");
    }

    /// <summary>
    /// The gate for each saved-game request, tested when the request is made.
    /// </summary>
    private bool CloudWorks => _authenticated && _mode != "cloud-fail";

    public void OpenWithAutomaticConflictResolution(string filename, ConflictResolution resolution, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        // Sign-in is tested before the name, so a bad name given while signed out is reported as a
        // sign-in failure.
        if (!CloudWorks) { Later(() => callback(Failure, null)); return; }
        if (!TryResolve(filename, out var path)) { Later(() => callback(SavedGameRequestStatus.BadInputError, null)); return; }
        try
        {
            // Must come before the sidecar is read, so that the metadata describes whichever copy
            // survived.
            ResolveConflict(path, resolution);
            // The save file itself is not looked for, so a new name opens successfully. With no
            // usable sidecar it has an empty description, zero played time and DateTime.MinValue
            // as its save time.
            var meta = ReadMeta(filename, path, isOpen: true);
            Later(() => callback(SavedGameRequestStatus.Success, meta));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DesktopGameServices: open of " + filename + " failed: " + ex.Message);
            Later(() => callback(SavedGameRequestStatus.InternalError, null));
        }
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        // A refused name shares the general failure here; while signed in that is InternalError,
        // not the BadInputError that opening gives.
        if (!CloudWorks || !game.IsOpen || !TryResolve(game.Filename, out var path)) { Later(() => callback(Failure, null)); return; }
        var read = UntrustedFile.Read(path, MaxSaveBytes);
        switch (read.Status)
        {
            // A missing file counts as success because a name can be opened before anything is
            // committed under it.
            case UntrustedReadStatus.Missing:
            case UntrustedReadStatus.Read:
                var bytes = read.Bytes;
                Later(() => callback(SavedGameRequestStatus.Success, bytes));
                break;
            // These two are passed to UntrustedFile.Reject, while the default case only logs and
            // leaves the file alone.
            case UntrustedReadStatus.TooLarge:
            case UntrustedReadStatus.NotRegular:
                UntrustedFile.Reject(path, Owner, read.Error);
                Later(() => callback(SavedGameRequestStatus.InternalError, null));
                break;
            default:
                Log.Warning($"{Owner}: read of {path} failed: {read.Error}");
                Later(() => callback(SavedGameRequestStatus.InternalError, null));
                break;
        }
    }

    public void CommitUpdate(SavedGameMetadata game, string description, TimeSpan playedTime, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        if (!CloudWorks || !game.IsOpen || !TryResolve(game.Filename, out var path)) { Later(() => callback(Failure, null)); return; }
        try
        {
            Directory.CreateDirectory(Root);
            // Read once, so the sidecar and the returned metadata carry the same save time.
            var now = _world.Time.Clock.UtcNow;
            // The bytes go first. If this write throws, the sidecar is not touched and still
            // describes the earlier save.
            WriteReplacing(path, data);
            // Played time is stored in seconds, so an hour and a half becomes 5400. The "o" format
            // lets ParseTime recover the exact time.
            var model = new MetaModel
            {
                Description = description,
                PlayedSeconds = playedTime.TotalSeconds,
                LastModifiedUtc = now.ToString("o", CultureInfo.InvariantCulture),
            };
            WriteReplacing(path + MetaSuffix, JsonSerializer.SerializeToUtf8Bytes(model));
            // The returned metadata is closed, so the caller must open the game again before
            // another read or commit.
            var meta = new SavedGameMetadata(game.Filename, description, playedTime, now, isOpen: false);
            Later(() => callback(SavedGameRequestStatus.Success, meta));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DesktopGameServices: commit of " + game.Filename + " failed: " + ex.Message);
            Later(() => callback(SavedGameRequestStatus.InternalError, null));
        }
    }

    /// <summary>
    /// Does not look at IsOpen, which lets the picker delete its listed, unopened entries. There is
    /// no callback: a refusal is silent and a failure is only logged.
    /// </summary>
    public void Delete(SavedGameMetadata game)
    {
        if (!CloudWorks || !TryResolve(game.Filename, out var path)) return;
        try
        {
            // File.Delete accepts a file that does not exist, so a save without a sidecar is
            // removed without an error.
            File.Delete(path);
            File.Delete(path + MetaSuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DesktopGameServices: delete of " + game.Filename + " failed: " + ex.Message);
        }
    }

    public void FetchAllSavedGames(Action<SavedGameRequestStatus, List<SavedGameMetadata>> callback)
    {
        // Failure delivers an empty list rather than null.
        if (!CloudWorks) { Later(() => callback(Failure, new List<SavedGameMetadata>())); return; }
        var list = ListGames();
        Later(() => callback(SavedGameRequestStatus.Success, list));
    }

    public void ShowSelectSavedGameUI(string title, int maxDisplayed, bool showCreate, bool showDelete, Action<SelectUIStatus, SavedGameMetadata?> callback)
    {
        // The picker has its own status type, so "cloud-fail" is reported as AuthenticationError
        // too, even when signed in.
        if (!CloudWorks) { Later(() => callback(SelectUIStatus.AuthenticationError, null)); return; }
        // One picker at a time: a second request fails and the first stays on show.
        if (CurrentPicker != null) { Later(() => callback(SelectUIStatus.InternalError, null)); return; }
        // Newest first, then cut to the limit: with five saves and a limit of 3, the two oldest
        // are left out. Saves without a known time hold DateTime.MinValue and sort last, and equal
        // times keep the filename order from ListGames.
        var entries = ListGames().OrderByDescending(g => g.LastModifiedUtc).Take(Math.Max(0, maxDisplayed)).ToList();
        // Declared before it is assigned so that the answer callback below can capture the
        // variable and compare it with CurrentPicker.
        SavedGamePicker? picker = null;
        picker = new SavedGamePicker(title, entries, showDelete,
            (status, entry) =>
            {
                // The slot is freed at once while the caller's callback is posted, so by the time
                // that callback runs another picker may be opened.
                if (CurrentPicker == picker) CurrentPicker = null;
                Later(() => callback(status, entry));
            },
            Delete);
        // Set before the event, so a handler that answers straight away clears the slot and it
        // stays cleared.
        CurrentPicker = picker;
        PickerShown?.Invoke(picker);
    }

    /// <summary>
    /// Evaluated inside the posted callbacks, so it reflects the sign-in state when the callback
    /// runs, not when the request was made.
    /// </summary>
    private SavedGameRequestStatus Failure => _authenticated ? SavedGameRequestStatus.InternalError : SavedGameRequestStatus.AuthenticationError;

    /// <summary>
    /// Posting keeps callers from being called back in the middle of their own request.
    /// </summary>
    private void Later(Action action) => _world.Post(action);

    /// <summary>A plain file name directly inside the cloud folder, or false.</summary>
    private bool TryResolve(string? filename, out string path)
    {
        path = "";
        // "slot1" passes, while "slot1.meta.json" and "slot1.conflict" are refused because they
        // belong to "slot1". Double dots need their own test, since the pattern alone would accept
        // "a..b".
        if (filename == null || !SafeName.IsMatch(filename) || filename.Contains("..", StringComparison.Ordinal)
            || filename.EndsWith(MetaSuffix, StringComparison.Ordinal) || filename.EndsWith(ConflictSuffix, StringComparison.Ordinal)
            // neither a write in flight nor a file moved aside is a saved game
            || filename.EndsWith(DurableFile.TempSuffix, StringComparison.Ordinal) || filename.Contains(UntrustedFile.AsideMarker, StringComparison.Ordinal))
            return false;
        // A second check on the resolved path: its parent must be exactly Root, whatever the name
        // looked like.
        var full = Path.GetFullPath(Path.Combine(Root, filename));
        if (!string.Equals(Path.GetDirectoryName(full), Root, StringComparison.Ordinal)) return false;
        path = full;
        return true;
    }

    /// <summary>
    /// Returns closed entries. An empty result also covers a folder that does not exist yet.
    /// </summary>
    private List<SavedGameMetadata> ListGames()
    {
        var list = new List<SavedGameMetadata>();
        if (!Directory.Exists(Root)) return list;
        foreach (var file in Directory.EnumerateFiles(Root))
        {
            var name = Path.GetFileName(file);
            // Uses the same name rule as opening, which leaves sidecars, conflict copies,
            // temporary files and files moved aside out of the list.
            if (!TryResolve(name, out var path)) continue;
            // One save that cannot be read is skipped so that the others are still listed.
            try { list.Add(ReadMeta(name, path, isOpen: false)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        // Directory enumeration promises no order, so sorting by name makes the result repeatable.
        list.Sort((a, b) => string.CompareOrdinal(a.Filename, b.Filename));
        return list;
    }

    /// <summary>
    /// Another device's copy waiting beside ours ("name.conflict" with its own sidecar) is settled by the
    /// rule: the most recently saved (or longest played) copy stays, the other goes.
    /// </summary>
    private void ResolveConflict(string path, ConflictResolution resolution)
    {
        var other = path + ConflictSuffix;
        if (!File.Exists(other)) return;
        // Both sidecars are read before anything moves, since a move would overwrite ours.
        var mine = ReadModel(path);
        var theirs = ReadModel(other);
        // Ties keep the local copy because the comparison is strict. By playtime, 5400 seconds
        // against our 3600 takes the other copy, but 3600 against 3600 does not. An unusable
        // sidecar counts as DateTime.MinValue or 0 seconds, so a copy without one cannot win.
        bool takeTheirs = resolution == ConflictResolution.UseMostRecentlySaved
            ? ParseTime(theirs?.LastModifiedUtc) > ParseTime(mine?.LastModifiedUtc)
            : (theirs?.PlayedSeconds ?? 0) > (mine?.PlayedSeconds ?? 0);
        if (takeTheirs)
        {
            // The save and its sidecar move as a pair, replacing ours and leaving no conflict file
            // to settle on the next open.
            File.Move(other, path, overwrite: true);
            if (File.Exists(other + MetaSuffix)) File.Move(other + MetaSuffix, path + MetaSuffix, overwrite: true);
        }
        else
        {
            File.Delete(other);
            File.Delete(other + MetaSuffix);
        }
        Log.Info($"DesktopGameServices: conflict on {Path.GetFileName(path)} settled by {resolution}: kept the {(takeTheirs ? "other" : "local")} copy");
    }

    /// <summary>
    /// Fills in defaults when there is no usable sidecar, so a save can be listed without one.
    /// </summary>
    private static SavedGameMetadata ReadMeta(string filename, string path, bool isOpen)
    {
        var model = ReadModel(path);
        return new SavedGameMetadata(filename, model?.Description ?? "", TimeSpan.FromSeconds(model?.PlayedSeconds ?? 0),
            ParseTime(model?.LastModifiedUtc), isOpen);
    }

    /// <summary>
    /// The sidecar of a saved game, checked value by value; a bad one is moved aside with a log line (the
    /// saved game itself stays listed, without a description or played time) and reads as null.
    /// </summary>
    private static MetaModel? ReadModel(string path)
    {
        var metaPath = path + MetaSuffix;
        var bytes = UntrustedFile.ReadServiceFile(metaPath, MaxMetaBytes, Owner);
        if (bytes == null) return null;
        MetaModel? model;
        try { model = JsonSerializer.Deserialize<MetaModel>(bytes); }
        catch (JsonException ex)
        {
            UntrustedFile.Reject(metaPath, Owner, "not a saved-game description: " + ex.Message);
            return null;
        }
        // The first problem found is the one reported. A JSON null can overwrite the model's ""
        // defaults, hence the null tests. The played-time limit is 3,155,760,000 seconds, well
        // within what TimeSpan.FromSeconds can hold. An empty time is allowed and means unknown.
        var problem = model == null ? "it is empty"
            : model.Description == null || model.Description.Length > MaxDescriptionLength ? "\"Description\" is missing or too long"
            : !double.IsFinite(model.PlayedSeconds) || model.PlayedSeconds < 0 || model.PlayedSeconds > MaxPlayedSeconds
                ? $"\"PlayedSeconds\" is {model.PlayedSeconds.ToString(CultureInfo.InvariantCulture)}, outside 0 to {MaxPlayedSeconds.ToString(CultureInfo.InvariantCulture)}"
            : model.LastModifiedUtc == null || (model.LastModifiedUtc.Length > 0 && ParseTime(model.LastModifiedUtc) == DateTime.MinValue)
                ? "\"LastModifiedUtc\" is not a time"
            : null;
        if (problem == null) return model;
        UntrustedFile.Reject(metaPath, Owner, problem);
        return null;
    }

    /// <summary>
    /// Null, empty or unreadable text becomes DateTime.MinValue, which compares as older than any
    /// real save. Text without a zone is taken as local time when converted to UTC.
    /// </summary>
    private static DateTime ParseTime(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t.ToUniversalTime() : DateTime.MinValue;

    /// <summary>
    /// Turns a failed result into an IOException, which CommitUpdate catches and reports through
    /// its callback.
    /// </summary>
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var result = DurableFile.Write(path, bytes);
        if (!result.Ok) throw new IOException(result.Error);
    }

    /// <summary>
    /// The property names are the JSON keys. Renaming one would make existing sidecars read as that
    /// property's default.
    /// </summary>
    private sealed class MetaModel
    {
        public string Description { get; set; } = "";
        public double PlayedSeconds { get; set; }
        public string LastModifiedUtc { get; set; } = "";
    }
}
