/*
 * Tests how SC_SaveManager moves a save between memory, disk and the cloud service, and what the
 * player is asked on the way. Each test puts a fresh FakeGameService in place of the active one,
 * scripts the cloud through its public fields, calls the manager, then reads the recorded calls,
 * the shown boxes, the log and the file at SavePath. The save and settings instances are static,
 * so a test that must prove something reached the disk calls ResetForTests and loads again.
 * LoadSaves is a coroutine and has to be run through the host, while the other manager calls are
 * made directly.
 */
namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>A game service the test drives: online or not, cloud answers held until released.</summary>
public sealed class FakeGameService : IGameService
{
    public bool Online = true;
    public bool UploadSucceeds = true;
    public SC_GameSaveFile? Cloud;
    /// <summary>
    /// Overrides Cloud: when false, a read reports failure with a null save even though a copy is
    /// set.
    /// </summary>
    public bool CloudReadable = true;
    public readonly List<string> Uploads = new();
    public readonly List<string> Reads = new();
    /// <summary>
    /// The picker answers from this at once, so a test sets it before calling RecoverGameSave; left
    /// alone it is a failed pick.
    /// </summary>
    public (bool ok, SC_GameSaveFile? save) PickerAnswer = (false, null);

    public IEnumerator Load(bool debugLogging) { yield break; }
    public void Login(Action<bool> success) => success(false);
    public void Logout(Action<bool> success) => success(false);
    public void GetSaveFromCloud(string filename, Action<bool, SC_GameSaveFile?> readCallback)
    {
        // The name is recorded before the answer, so failed reads count too, and the callback runs
        // before this method returns.
        Reads.Add(filename);
        readCallback(CloudReadable && Cloud != null, CloudReadable ? Cloud : null);
    }
    public void SetSaveToCloud(string filename, SC_GameSaveFile data, Action<bool> onSaved)
    {
        // Recorded even when UploadSucceeds is false, so Uploads counts attempts. The data is not
        // kept, and Cloud stays as the test set it.
        Uploads.Add(filename);
        onSaved(UploadSucceeds);
    }
    public void DeleteFromCloud(string filename, Action<bool> onDelete) => onDelete(false);
    public void GetFileExsitsOnCloud(string filename, Action<bool> fileExistsCallback) => fileExistsCallback(false);
    public void ShowPreviousSavesForSelection(bool showDeleteSaveOption, Action<bool, SC_GameSaveFile?> selectedSaveCallback) =>
        selectedSaveCallback(PickerAnswer.ok, PickerAnswer.save);
    public bool GetIsOnline() => Online;
    public string GetUserName() => Online ? "Tester" : "";
}

/// <summary>
/// One xUnit collection keeps these tests from running in parallel with other classes in it that
/// use the same static instances.
/// </summary>
[Collection("Game")]
public class SaveManagerTests : PersistenceFixture
{
    private readonly FakeGameService _service = new();

    /// <summary>
    /// xUnit builds the class anew for each test, so every case starts with empty records and
    /// default settings. The cloud tests that leave CloudSaveEnabled alone rely on those defaults
    /// having it on.
    /// </summary>
    public SaveManagerTests()
    {
        SC_U_MessageBoxes.Presenter = Boxes;
        SC_M_GameService.Instance!.ActiveGameService = _service;
        SC_SettingsSaveFile.Instance.SetDefaultValues();
    }

    private static SC_SaveManager Manager => SC_SaveManager.Instance!;

    /// <summary>
    /// An upload needs three things at once: a qualifying reason, being online, and cloud saves
    /// enabled. ShipBought is refused even with both switches on. Where nothing is uploaded the
    /// callback still comes, with false.
    /// </summary>
    public static TheoryData<EGameSaveType, bool, bool, bool, bool> UploadRule => new()
    {
        // reason, online, cloud enabled, uploads, callback value
        { EGameSaveType.ResourcesGained, true, true, true, true },
        { EGameSaveType.SectionComplete, true, true, true, true },
        { EGameSaveType.ShipBought, true, true, false, false },
        { EGameSaveType.UpgradeBought, true, true, false, false },
        { EGameSaveType.ResourcesGained, true, false, false, false },
        { EGameSaveType.ResourcesGained, false, true, false, false },
        { EGameSaveType.ShipBought, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(UploadRule))]
    public void SaveGameData_WritesLocally_UploadsOnlyForItsReasons_AndCallsBackOnce(EGameSaveType reason, bool online, bool cloud, bool uploads, bool result)
    {
        _service.Online = online;
        SC_SettingsSaveFile.Instance.CloudSaveEnabled = cloud;
        SC_GameSaveFile.Instance.Load();
        var announced = new List<EGameSaveType>();
        // Starts as true, so the later check for false passes only if the listener ran and found
        // no file.
        bool fileExistedWhenAnnounced = true;
        SC_U_Messenger<EGameSaveType>.AddListener(SC_U_MessengerEvents.GAME_SAVE_UPDATED, r =>
        {
            announced.Add(r);
            fileExistedWhenAnnounced = File.Exists(SavePath);
        });
        var calls = new List<bool>();

        Manager.SaveGameData(reason, calls.Add);
        // The extra frames give a late second callback the chance to turn up; comparing the whole
        // list then rejects none as well as two.
        Host.StepFrames(3);

        Assert.Equal(new[] { reason }, announced);
        Assert.False(fileExistedWhenAnnounced); // listeners run before the write
        Assert.True(File.Exists(SavePath));
        Assert.Equal(uploads ? 1 : 0, _service.Uploads.Count);
        Assert.Equal(new[] { result }, calls);
        // The cloud name is built from the save's creation time, so saves created at different
        // times get different names.
        if (uploads) Assert.Equal(SC_GameSaveFile.Instance.InitialCreationTime + "-VRKSaveV2.dat", _service.Uploads[0]);
    }

    [Fact]
    public void SaveGameData_FailedUpload_CallsBackFalseOnce()
    {
        // The upload is refused by the service here, not by the rule. No frames are stepped, so
        // the false has to arrive before SaveGameData returns.
        _service.UploadSucceeds = false;
        SC_GameSaveFile.Instance.Load();
        var calls = new List<bool>();
        Manager.SaveGameData(EGameSaveType.ResourcesGained, calls.Add);
        Assert.Equal(new[] { false }, calls);
        Assert.True(LogSink.Contains("SC_M_SaveManager: Unable to save game save to cloud", LogLevel.Info));
    }

    /// <summary>
    /// Leaves a save with 111 credits and the given time on disk, then drops the live instance so
    /// that LoadSaves has to read the file.
    /// </summary>
    private SC_GameSaveFile LocalSaveOnDisk(long lastSave)
    {
        SC_GameSaveFile.Instance.Load();
        var local = SC_GameSaveFile.Instance;
        local.PlayerProfile.CreditAmount = 111;
        local.Save(false);
        local.LastSaveTime = lastSave;
        // The time is set after the first save and written by this second one. The "same time"
        // case holds only if the file carries exactly 1000.
        local.Save(false);
        SC_GameSaveFile.ResetForTests();
        return local;
    }

    /// <summary>
    /// The credits mark where a save came from: 777 means the cloud copy won, 111 the one on disk.
    /// </summary>
    private SC_GameSaveFile CloudCopy(long lastSave, int credits)
    {
        var cloud = PopulatedSave();
        cloud.LastSaveTime = lastSave;
        cloud.PlayerProfile.CreditAmount = credits;
        return cloud;
    }

    /// <summary>
    /// The last two rows share a log line for different reasons: equal times, and a local save that
    /// is a new game, which is kept although the cloud time is far later.
    /// </summary>
    public static TheoryData<string, string, bool> CloudDecisions => new()
    {
        // case, expected log line, message shown
        { "unreadable", "SC_SaveManager: Failed to find or read save game from cloud", false },
        { "cloud older", "SC_SaveManager: Local save is later than cloud, using local save", false },
        { "same time", "SC_SaveManager: Local and cloud save in-sync, using local data", false },
        { "local new game", "SC_SaveManager: Local and cloud save in-sync, using local data", false },
    };

    [Theory]
    [MemberData(nameof(CloudDecisions))]
    public void LoadSaves_KeepsTheLocalSave_WhenTheCloudCopyIsNotNewer(string kind, string line, bool messageShown)
    {
        // With no file written, the local load yields a new game.
        if (kind != "local new game") LocalSaveOnDisk(1000);
        // Against the local 1000, 999 is just older and 1000 is equal. The other two cases get a
        // much later time, so only the failed read or the new game can explain why the local save
        // is kept.
        long cloudTime = kind switch { "cloud older" => 999, "same time" => 1000, _ => 9_999_999_999 };
        _service.Cloud = CloudCopy(cloudTime, 777);
        _service.CloudReadable = kind != "unreadable";

        RunToEnd(Manager.LoadSaves());

        Assert.True(Manager.SavesLoaded);
        Assert.True(LogSink.Contains(line, LogLevel.Info));
        Assert.Equal(messageShown, Boxes.Shown.Count > 0);
        Assert.NotEqual(777, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
        // The cloud is read exactly once, under the local save's own creation time, so the local
        // load has to come first.
        Assert.Equal(SC_GameSaveFile.Instance.InitialCreationTime + "-VRKSaveV2.dat", Assert.Single(_service.Reads));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadSaves_NewerCloudCopy_WaitsForThePlayer_AndOnlyConfirmReplacesTheLocalSave(bool confirm)
    {
        LocalSaveOnDisk(1000);
        var localBytes = File.ReadAllBytes(SavePath);
        _service.Cloud = CloudCopy(2000, 777);

        // Started by hand because the routine cannot finish until one of the box's buttons is
        // pressed.
        var routine = World.StartRoutine(Manager.LoadSaves());
        Host.StepFrames(10);

        Assert.False(routine.IsDone); // start-up waits for the answer
        var box = Assert.Single(Boxes.Shown);
        Assert.Equal(("confirm", SC_U_MessageBoxes.Warning, "CloudSave_Title", "CloudSave_New_Body"), (box.Kind, box.Type, box.Title, box.Body));

        (confirm ? box.Confirm : box.Cancel)!();
        Assert.True(Host.StepUntil(() => routine.IsDone, 5));

        if (confirm)
        {
            Assert.Equal(777, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
            Assert.True(LogSink.Contains("SC_SaveManager: Overwritten game save from the cloud", LogLevel.Info));
            // Dropping the live instance and loading again shows that the cloud copy was written
            // to disk as well as taken into memory.
            SC_GameSaveFile.ResetForTests();
            SC_GameSaveFile.Instance.Load();
            Assert.Equal(777, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
        }
        else
        {
            Assert.Equal(111, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
            // Comparing bytes covers the whole stored file, its save time included, where the
            // credits alone would not.
            Assert.Equal(localBytes, File.ReadAllBytes(SavePath));
        }
    }

    [Theory]
    [InlineData(false, true, "SC_SaveManager: Game Service not logged in, unable to load cloud saves")]
    [InlineData(true, false, "SC_SaveManager: Cloud saves not enabled, unable to load cloud saves")]
    public void LoadSaves_WithoutCloud_EndsAfterTheLocalLoad(bool online, bool cloudEnabled, string line)
    {
        _service.Online = online;
        SC_SettingsSaveFile.Instance.CloudSaveEnabled = cloudEnabled;
        // One frame is the limit: with no cloud read or answer to wait for, the routine has to end
        // at once.
        RunToEnd(Manager.LoadSaves(), maxFrames: 1);
        Assert.Empty(_service.Reads);
        Assert.True(LogSink.Contains(line, LogLevel.Info));
        Assert.True(SC_GameSaveFile.Instance.GetIsNewGame());
    }

    [Fact]
    public void RecoverGameSave_WritesThePickedSave_ThenRestartsOnOk()
    {
        SC_GameSaveFile.Instance.Load();
        int restarts = 0;
        // Counts restarts instead of carrying them out, which lets the test show that pressing OK
        // triggers one and the recovery itself does not.
        SC_SaveManager.RestartApplicationHandler = () => restarts++;
        _service.PickerAnswer = (true, CloudCopy(3000, 4242));

        Manager.RecoverGameSave();

        var box = Assert.Single(Boxes.Shown);
        Assert.Equal(("info", SC_U_MessageBoxes.Standard, "RecoverSaveSuccessTitle"), (box.Kind, box.Type, box.Title));
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load(); // written before the message
        Assert.Equal(4242, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
        Assert.Equal(0, restarts);
        box.Confirm!();
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void RecoverGameSave_Failure_ShowsTheErrorAndKeepsTheSave()
    {
        SC_GameSaveFile.Instance.Load();
        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 55;
        _service.PickerAnswer = (false, null);

        Manager.RecoverGameSave();

        var box = Assert.Single(Boxes.Shown);
        Assert.Equal(("info", SC_U_MessageBoxes.Error, "RecoverSaveErrorTitle", "RecoverSaveErrorBody"), (box.Kind, box.Type, box.Title, box.Body));
        Assert.Equal(55, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
        // Load alone writes no file, and a failed recovery must not write one either.
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void DeleteSaves_RemovesSettingsOnlyWhenAsked()
    {
        SC_GameSaveFile.Instance.Load();
        SC_GameSaveFile.Instance.Save(true);
        SC_SettingsSaveFile.Instance.Save();

        Manager.DeleteSaves();
        Assert.False(File.Exists(SavePath));
        Assert.True(File.Exists(SettingsPath));

        // The first delete removed this file, so it is written again; otherwise the next check on
        // SavePath would prove nothing.
        SC_GameSaveFile.Instance.Save(true);
        SC_SettingsSaveFile.Instance.ShouldDeleteSettingsOnRestart = true;
        Manager.DeleteSaves();
        Assert.False(File.Exists(SavePath));
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void SkippingTheTutorial_MarksSectionsAndSavesWithItsReason()
    {
        // Only the read of Instance matters here; its value is dropped.
        _ = Manager;
        SC_GameSaveFile.Instance.Load();
        var announced = new List<EGameSaveType>();
        SC_U_Messenger<EGameSaveType>.AddListener(SC_U_MessengerEvents.GAME_SAVE_UPDATED, announced.Add);
        var t = SC_GameSaveFile.Instance.GetTutorialData();

        // The linear skip only moves the stage on to NonLinear. The second skip is what turns
        // IsComplete true and brings the stage to None.
        t.SetTutorialLinearSkipped();
        Assert.Equal(ETutorialStage.NonLinear, t.CurrentTutorialStage);
        Assert.False(t.IsComplete);
        t.SetTutorialNonLinearSkipped();

        Assert.True(t.IsComplete);
        Assert.Equal(ETutorialStage.None, t.CurrentTutorialStage);
        // Compared as a sequence, so the order of completion is part of the rule and a section
        // listed twice would fail.
        Assert.Equal(new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second,
            ETutorialSection.Game_NonLinear, ETutorialSection.Meta_NonLinear }, t.CompletedTutorialSections);
        Assert.Equal(new[] { "event_game_gems", "event_game_energy" }, t.NonLinearTutorialTriggersSeen.Select(x => x.StringValue));
        // Each skip announces one save under its own reason, so two skips give two entries in call
        // order.
        Assert.Equal(new[] { EGameSaveType.SkipLinearTutorialSave, EGameSaveType.SkipNonLinearTutorialSave }, announced);
    }
}
