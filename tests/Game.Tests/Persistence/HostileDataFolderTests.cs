using System.Runtime.ExceptionServices;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Files;
using HorizonMiner.Engine.Platform.GameServices;
using HorizonMiner.Engine.Platform.Notifications;
using HorizonMiner.Engine.Platform.Web;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>
/// The real game started headless on a data folder a hostile tester prepared. Every case must reach the
/// front end within a set number of frames, say in a line naming the file what it did with it, leave the
/// file as the case expects (moved aside intact, kept, or written through), and never log one error over
/// and over. The wall-clock guard only catches a hang (opening a pipe for reading blocks for ever).
/// </summary>
[Collection("Game")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // pipes, links and modes of a Unix data folder
public sealed class HostileDataFolderTests
{
    private const int MaxFrames = 1500;
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    private const string Save = SC_GameSaveFile.FileName;
    private const string Settings = SC_SettingsSaveFile.FileName;
    private const string Platform = PlatformSettings.FileName;
    private const string Notifications = DesktopNotificationService.FileName;
    private const string Pending = HorizonMiner.Engine.Platform.Store.DesktopStoreService.PendingFileName;
    // The headless clock starts on 2026-01-01.
    private const string Analytics = "analytics/analytics-2026-01-01.jsonl";
    private const long CloudCreation = 1_767_000_000;
    private static readonly string CloudSave = "cloud/" + CloudCreation + "-" + SC_GameSaveFile.FileName;
    private static readonly string CloudMeta = CloudSave + ".meta.json";
    private const long Huge = 200L * 1024 * 1024;

    /// <summary>One start of the game, on the thread that runs it: its host, its log and its data folder.</summary>
    [Collection("Game")]
    private sealed class Session : GameFixture
    {
        private DataFolderLock? _lock;

        // Hostile input: each case checks the errors it expects instead of allowing them line by line.
        public Session() => LogSink.AllowAnyErrors();

        public HeadlessHost Game => Host;
        public CapturingLogSink Logged => LogSink;
        public string Data => DataPath;
        public int FramesToFrontEnd { get; private set; } = -1;
        public long AllocatedBytes { get; private set; }

        public string PathOf(string relative) => Path.Combine(DataPath, relative);

        public void Boot()
        {
            // As the program does: the data folder's lock first, then the game.
            Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(DataPath, out _lock, out _));
            _lock!.AssignTo(World.App);
            long before = GC.GetAllocatedBytesForCurrentThread();
            GameContent.RegisterScenes(World);
            Assert.True(GameContent.Boot(World));
            for (int frame = 0; frame <= MaxFrames; frame++)
            {
                if (FrontEndIsUp()) { FramesToFrontEnd = frame; break; }
                Host.Step();
            }
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        private bool FrontEndIsUp() =>
            Objects.FindObjectOfType<SC_AppStateMachine>()?.CurrentGameState == EApplicationState.FE_MENU
            && SC_SaveManager.Instance is { SavesLoaded: true }
            && !SC_M_SceneManager.Instance!.OpeningScenes
            && !SC_M_SceneManager.Instance.ClosingScenes
            && World.Scenes.GetLoaded("S_UI_LOADING") == null;

        protected override void TearDown()
        {
            _lock?.Dispose();
            base.TearDown();
        }
    }

    private sealed record Case(Action<Session> Prepare, Action<Session> Check);

    private static readonly Dictionary<string, Case> Cases = BuildCases();

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void HostileFile_NeverStopsTheStart_AndIsReportedByName(string name)
    {
        var c = Cases[name];
        Exception? failure = null;
        string? folder = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var s = new Session();
                folder = s.Data;
                c.Prepare(s);
                s.Boot();
                Assert.True(s.FramesToFrontEnd >= 0, $"the front end was not reached within {MaxFrames} frames:\n" + string.Join("\n", s.Logged.All.TakeLast(20)));
                var repeated = s.Logged.Messages(LogLevel.Error).GroupBy(m => m).Where(g => g.Count() > 2).Select(g => g.Count() + "× " + g.Key).ToList();
                Assert.True(repeated.Count == 0, "errors logged over and over:\n" + string.Join("\n", repeated));
                c.Check(s);
            }
            catch (Exception ex) { failure = ex; }
        }, 16 * 1024 * 1024) { IsBackground = true, Name = "hostile boot" };
        thread.Start();
        if (!thread.Join(HangGuard))
        {
            if (folder != null) HostileFiles.ReleaseReaders(folder);
            thread.Join(TimeSpan.FromSeconds(10));
            Assert.Fail($"the game hung on '{name}'");
        }
        if (failure != null) ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private static Dictionary<string, Case> BuildCases()
    {
        var cases = new Dictionary<string, Case>();

        // One cause: anything at a data-folder path was opened as if it were a file. A pipe blocks the
        // first read (or the first append) for ever; now it is reported and moved aside unopened.
        foreach (var path in new[] { Save, Settings, Platform, Notifications, Pending, Analytics, CloudSave, CloudMeta })
            cases["pipe at " + path] = new Case(
                s =>
                {
                    if (path.StartsWith("cloud/", StringComparison.Ordinal)) SignedInWithCloudCopy(s);
                    if (File.Exists(s.PathOf(path))) File.Delete(s.PathOf(path));
                    HostileFiles.Fifo(s.PathOf(path));
                },
                s =>
                {
                    var aside = Assert.Single(HostileFiles.Aside(s.PathOf(path)));
                    Assert.True(HostileFiles.IsFifo(aside), aside + " should be the pipe, moved as it was");
                    ErrorNames(s, s.PathOf(path));
                });

        // A link to a device reads for ever (/dev/zero); the link is moved aside, the device left alone.
        foreach (var path in new[] { Save, Platform })
            cases["link to /dev/zero at " + path] = new Case(
                s => File.CreateSymbolicLink(s.PathOf(path), "/dev/zero"),
                s =>
                {
                    var aside = Assert.Single(HostileFiles.Aside(s.PathOf(path)));
                    Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
                    ErrorNames(s, s.PathOf(path));
                });

        // A folder where the save should be: reported, kept, and the session plays on defaults without
        // writing over it (every later save is refused, not reported as "does not exist").
        cases["folder in place of the save"] = new Case(
            s => Directory.CreateDirectory(s.PathOf(Save)),
            s =>
            {
                Assert.True(Directory.Exists(s.PathOf(Save)));
                Assert.Empty(Directory.EnumerateFileSystemEntries(s.PathOf(Save)));
                Assert.Empty(HostileFiles.Aside(s.PathOf(Save)));
                Assert.Contains(s.Logged.Messages(LogLevel.Error), m => m.StartsWith("SC_GameSaveFile: Unable to open save file", StringComparison.Ordinal) && m.Contains("folder", StringComparison.Ordinal));
                Assert.DoesNotContain("SC_GameSaveFile: Save does not exist loading defaults", s.Logged.All);
                Assert.True(SC_GameSaveFile.Instance.GetIsNewGame());
            });
        cases["folder in place of notifications.json"] = new Case(
            s => Directory.CreateDirectory(s.PathOf(Notifications)),
            s =>
            {
                Assert.True(Directory.Exists(s.PathOf(Notifications)));
                ErrorNames(s, s.PathOf(Notifications));
            });

        // One cause: values of a cloud sidecar were used unchecked (a played time of 1e15 s overflowed
        // inside the start-up's cloud check). The sidecar goes aside; its saved game stays listed.
        foreach (var played in new[] { "1e15", "1e300", "-1", "\"NaN\"" })
            cases["cloud sidecar with PlayedSeconds " + played] = new Case(
                s =>
                {
                    SignedInWithCloudCopy(s);
                    HostileFiles.Text(s.PathOf(CloudMeta), "{\"Description\":\"x\",\"PlayedSeconds\":" + played + ",\"LastModifiedUtc\":\"\"}");
                },
                s =>
                {
                    var aside = Assert.Single(HostileFiles.Aside(s.PathOf(CloudMeta)));
                    Assert.Contains(played, File.ReadAllText(aside));
                    ErrorNames(s, s.PathOf(CloudMeta));
                    Assert.Contains(Path.GetFileName(CloudSave), ListedSavedGames(s));
                });

        // One cause: the notifications file was trusted to hold its lists.
        foreach (var json in new[]
                 {
                     """{"Channels": null, "Notifications": []}""",
                     """{"Channels": [], "Notifications": null}""",
                     """{"Channels": [null], "Notifications": []}""",
                     """{"Channels": [], "Notifications": [null]}""",
                 })
            cases["notifications.json " + json] = new Case(
                s => HostileFiles.Text(s.PathOf(Notifications), json),
                s =>
                {
                    Assert.Equal(json, File.ReadAllText(Assert.Single(HostileFiles.Aside(s.PathOf(Notifications)))));
                    ErrorNames(s, s.PathOf(Notifications));
                    // The service started empty and the reminder was scheduled into a fresh file.
                    var service = Assert.IsType<DesktopNotificationService>(PlatformServices.Notifications);
                    Assert.Contains(service.Channels, c => c.Id == SC_M_NotificationManager.ReminderChannelID);
                    Assert.Contains(SC_M_NotificationManager.ReminderChannelID, File.ReadAllText(s.PathOf(Notifications)));
                });

        // platform.json: an unknown value or an out-of-range number is an error naming the file and key,
        // and that key keeps its safe default (offline for the web probe); the services are all set up.
        cases["platform.json web sideways"] = new Case(
            s => HostileFiles.Text(s.PathOf(Platform), """{ "web": "sideways", "store": "normal" }"""),
            s =>
            {
                ErrorNames(s, s.PathOf(Platform), "\"web\"");
                Assert.Equal("offline", PlatformServices.Settings.Web);
                Assert.IsType<ScriptedWebProbe>(PlatformServices.WebProbe);
            });
        cases["platform.json huge probe time-out"] = new Case(
            s => HostileFiles.Text(s.PathOf(Platform), """{ "probeTimeoutSeconds": 1e30 }"""),
            s =>
            {
                ErrorNames(s, s.PathOf(Platform), "\"probeTimeoutSeconds\"");
                Assert.Equal(10f, PlatformServices.Settings.ProbeTimeoutSeconds);
                Assert.NotNull(PlatformServices.GameServices);
                Assert.NotNull(PlatformServices.Store);
            });
        cases["platform.json not JSON"] = new Case(
            s => HostileFiles.Text(s.PathOf(Platform), "{ web: "),
            s =>
            {
                Assert.Equal("{ web: ", File.ReadAllText(Assert.Single(HostileFiles.Aside(s.PathOf(Platform)))));
                ErrorNames(s, s.PathOf(Platform));
            });

        // A damaged pending-purchases file was overwritten by the next purchase: now it is moved aside
        // intact and the purchase that can still be read is delivered (credited once, then confirmed).
        cases["pending purchases cut short"] = new Case(
            s => HostileFiles.Text(s.PathOf(Pending), """{"TEST-A":"com.wqz.credits.small","TEST-B":"com.wqz.cre"""),
            s =>
            {
                Assert.EndsWith("\"TEST-B\":\"com.wqz.cre", File.ReadAllText(Assert.Single(HostileFiles.Aside(s.PathOf(Pending)))));
                ErrorNames(s, s.PathOf(Pending));
                Assert.True(s.Game.StepUntil(() => SC_GameSaveFile.Instance.GetPostLaunchString(SC_M_IAPManager.ProcessedTransactionsKey).Contains("TEST-A", StringComparison.Ordinal), 120),
                    "the readable purchase was not delivered");
                Assert.True(s.Game.StepUntil(() => PlatformServices.Store!.Pending.Count == 0, 120));
                Assert.DoesNotContain("TEST-A", File.ReadAllText(s.PathOf(Pending)));
            });

        // Size caps: a 200 MB file costs no memory; it is refused unread and moved aside.
        foreach (var path in new[] { Save, Platform, Notifications, Pending, CloudMeta })
            cases["200 MB " + path] = new Case(
                s =>
                {
                    if (path.StartsWith("cloud/", StringComparison.Ordinal)) SignedInWithCloudCopy(s);
                    HostileFiles.Sparse(s.PathOf(path), Huge);
                },
                s =>
                {
                    Assert.Equal(Huge, new FileInfo(Assert.Single(HostileFiles.Aside(s.PathOf(path)))).Length);
                    ErrorNames(s, s.PathOf(path));
                    Assert.True(s.AllocatedBytes < Huge / 2, $"the start allocated {s.AllocatedBytes / (1024 * 1024)} MB");
                });

        // A read-only save: one error naming it, the progress kept in memory, the file and its mode untouched.
        cases["read-only save"] = new Case(
            s =>
            {
                WriteSave(s.PathOf(Save), credits: 4242);
                File.SetUnixFileMode(s.PathOf(Save), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            },
            s =>
            {
                var read = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
                Assert.Equal(read, File.GetUnixFileMode(s.PathOf(Save)));
                var error = Assert.Single(s.Logged.Messages(LogLevel.Error));
                Assert.Contains(s.PathOf(Save) + " is read-only", error);
                Assert.Equal(4242, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
                SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 5000;
                Assert.False(SC_GameSaveFile.Instance.Save(true)); // refused again, silently
                Assert.Single(s.Logged.Messages(LogLevel.Error));
                Assert.Equal(5000, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
                Assert.Equal(4242, ReadSave(s.PathOf(Save)).PlayerProfile.CreditAmount);
            });

        // A linked save is written through the link: the link stays, its target gets the save.
        cases["save that is a link"] = new Case(
            s =>
            {
                var target = Path.Combine(s.Data, "elsewhere", "mine.dat");
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                WriteSave(target, credits: 3131, lastSave: 100);
                File.CreateSymbolicLink(s.PathOf(Save), target);
            },
            s =>
            {
                var target = Path.Combine(s.Data, "elsewhere", "mine.dat");
                Assert.Equal(target, new FileInfo(s.PathOf(Save)).LinkTarget);
                var written = ReadSave(target);
                Assert.Equal(3131, written.PlayerProfile.CreditAmount);
                Assert.True(written.LastSaveTime > 100, "the start-up's save did not reach the link's target");
                Assert.Empty(s.Logged.Messages(LogLevel.Error));
            });

        // Writes a crash cut short leave temporary files; the folder's lock holder (this game) clears them.
        cases["temporary files left by a crash"] = new Case(
            s =>
            {
                foreach (var name in new[] { Save, Settings, Notifications, Pending })
                    HostileFiles.Text(s.PathOf(name + ".0123456789abcdef0123456789abcdef.tmp"), "{");
                HostileFiles.Text(s.PathOf("keep.0123456789abcdef.tmp"), "not ours");
            },
            s =>
            {
                Assert.Equal(new[] { "keep.0123456789abcdef.tmp" }, Directory.GetFiles(s.Data, "*.tmp").Select(Path.GetFileName));
                Assert.Empty(s.Logged.Messages(LogLevel.Error));
            });

        // Whatever else throws inside a start-up step (as the sidecar's overflow did) ends only that step:
        // it is logged once and the start goes on without the service.
        cases["game services throw at start"] = new Case(
            s => SC_AndroidGameService.PlatformFactory = () => throw new OverflowException("TimeSpan overflowed because the duration is too long."),
            s =>
            {
                Assert.Equal(1, s.Logged.Count("SC_AppStateMachine: Start-up step 'game services' failed; the game goes on without it."));
                Assert.Single(s.Logged.Messages(LogLevel.Error), m => m.Contains("TimeSpan overflowed", StringComparison.Ordinal));
                Assert.False(SC_M_GameService.Instance!.GetIsOnline());
            });

        return cases;
    }

    /// <summary>Signed in at start, with a local save and its cloud copy in step (no question at start).</summary>
    private static void SignedInWithCloudCopy(Session s)
    {
        new PlatformSettings { GameServices = "signed-in" }.Save(s.Data);
        var bytes = WriteSave(s.PathOf(Save), credits: 1000);
        Directory.CreateDirectory(s.PathOf("cloud"));
        File.WriteAllBytes(s.PathOf(CloudSave), bytes);
    }

    private static byte[] WriteSave(string path, int credits, long lastSave = CloudCreation)
    {
        var save = new SC_GameSaveFile();
        save.SetDefaultValues();
        save.InitialCreationTime = CloudCreation;
        save.LastSaveTime = lastSave;
        save.PlayerProfile.CreditAmount = credits;
        var bytes = save.ToBytes();
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    private static SC_GameSaveFile ReadSave(string path) =>
        SC_GameSaveFile.FromBytes(File.ReadAllBytes(path), out var error) ?? throw new Xunit.Sdk.XunitException(error);

    private static List<string> ListedSavedGames(Session s)
    {
        List<string>? names = null;
        PlatformServices.GameServices!.FetchAllSavedGames((_, list) => names = list.Select(g => g.Filename).ToList());
        Assert.True(s.Game.StepUntil(() => names != null, 10));
        return names!;
    }

    /// <summary>An error line names the file (and, when given, what in it was wrong).</summary>
    private static void ErrorNames(Session s, string path, string? what = null)
    {
        var errors = s.Logged.Messages(LogLevel.Error);
        Assert.True(errors.Any(m => m.Contains(path, StringComparison.Ordinal) && (what == null || m.Contains(what, StringComparison.Ordinal))),
            $"no error names {path} {what}:\n" + string.Join("\n", errors));
    }
}
