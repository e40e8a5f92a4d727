/*
 * Exercises the SC_M_GameService facade together with the desktop service behind it: sign-in,
 * cloud copies, the save picker and conflicts. A test picks a platform mode, loads the facade and
 * then steps frames, because the desktop service answers through callbacks a few frames later.
 * Cloud tests also place files directly in Desktop.Root to set up what the service will find.
 * Message boxes go to a recording presenter, so the test itself presses their buttons. The last
 * test swaps the active service for none and for a stub.
 */
using System.Globalization;
using HorizonMiner.Engine.Platform.GameServices;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>
/// The facade, the presenter and the save files are reached through statics, so these tests share a
/// collection, which xUnit does not run in parallel with itself.
/// </summary>
[Collection("Game")]
public class GameServiceTests : PersistenceFixture
{
    public GameServiceTests()
    {
        SC_U_MessageBoxes.Presenter = Boxes;
    }

    private SC_M_GameService Facade => SC_M_GameService.Instance!;

    /// <summary>
    /// The mode must be set before Load, which signs in. Load is run to its end here, so this suits
    /// modes that need no button press; "offline" and "fail" wait for one.
    /// </summary>
    private void StartSignIn(string mode)
    {
        UsePlatform(mode);
        RunToEnd(Facade.Load());
    }

    /// <summary>
    /// The routine is started and not run to its end, because it stays open until the player
    /// confirms the last box.
    /// </summary>
    [Fact]
    public void StartOffline_ShowsWaiting_RetriesOnce_ThenWaitsForOk()
    {
        UsePlatform("offline");
        var routine = World.StartRoutine(Facade.Load());
        Host.StepFrames(10);

        Assert.False(routine.IsDone);
        // The first attempt and one retry. The waiting box is closed once, before the information
        // box replaces it.
        Assert.Equal(2, Desktop!.AuthenticationAttempts);
        Assert.Equal(1, Boxes.Closed);
        Assert.Equal(new[] { "loading:GameServiceAndroidSignInWaitTitle", "info:GameServiceAndroidNotAuthenticatedTitle" },
            Boxes.Shown.Select(b => b.Kind + ":" + b.Title));
        Assert.True(LogSink.Contains("SC_AndroidGameService: Authentication result - NetworkError", LogLevel.Info));
        Assert.True(LogSink.Contains("SC_AndroidGameService: Secondary authentication result - NetworkError", LogLevel.Info));

        Boxes.Last!.Confirm!();
        Assert.True(Host.StepUntil(() => routine.IsDone, 3));
        Assert.False(Facade.GetIsOnline());
    }

    /// <summary>
    /// An existing session needs no box and no attempt, and a normal sign-in shows the waiting box
    /// alone. A failure adds a second box that must be confirmed, but unlike "offline" it is not
    /// retried.
    /// </summary>
    [Theory]
    [InlineData("signed-in", 0, 0)]
    [InlineData("normal", 1, 1)]
    [InlineData("fail", 2, 1)]
    public void StartSignIn_ShowsOnlyTheBoxesItNeeds(string mode, int boxes, int attempts)
    {
        UsePlatform(mode);
        var routine = World.StartRoutine(Facade.Load());
        Host.StepFrames(5);
        if (mode == "fail") Boxes.Last!.Confirm!();
        Assert.True(Host.StepUntil(() => routine.IsDone, 5));
        Assert.Equal(boxes, Boxes.Shown.Count);
        Assert.Equal(attempts, Desktop!.AuthenticationAttempts);
        Assert.Equal(mode != "fail", Facade.GetIsOnline());
    }

    /// <summary>
    /// Four calls give false, true, false, true: a login while signed in and a second logout are
    /// refused, the calls between and after them succeed.
    /// </summary>
    [Fact]
    public void LoginAndLogout_RefuseWhenAlreadyInThatState()
    {
        LogSink.AllowErrors("SC_AndroidGameService: User is already authenticated", "SC_AndroidGameService: User is already logged out");
        StartSignIn("signed-in");
        var results = new List<bool>();
        Facade.Login(results.Add);
        Assert.True(LogSink.Contains("SC_AndroidGameService: User is already authenticated", LogLevel.Error));
        Facade.Logout(results.Add);
        Facade.Logout(results.Add);
        Assert.True(LogSink.Contains("SC_AndroidGameService: User is already logged out", LogLevel.Error));
        Facade.Login(results.Add);
        // The accepted login is answered later, so frames must pass before its result is in the
        // list.
        Host.StepFrames(2);
        Assert.Equal(new[] { false, true, false, true }, results);
        Assert.Equal("Pilot", Facade.GetUserName());
    }

    [Fact]
    public void CloudCopy_RoundTrips_WithDescriptionAndPlayedTime()
    {
        StartSignIn("signed-in");
        var save = PopulatedSave();
        save.InitialCreationTime = 1_767_268_000;
        // The played time is the span from creation to last save, so 3600 seconds should be listed
        // as one hour.
        save.LastSaveTime = 1_767_268_000 + 3600;
        save.PlayerProfile.TotalCreditsGained = 1_234_567;
        const string name = "1767268000-VRKSaveV2.dat";
        // Starts as null so that a callback that never ran also fails the assertion.
        bool? saved = null;
        Facade.SetSaveToCloud(name, save, ok => saved = ok);
        Host.StepFrames(3);
        Assert.True(saved);

        (bool ok, SC_GameSaveFile? copy) read = (false, null);
        Facade.GetSaveFromCloud(name, (ok, s) => read = (ok, s));
        Host.StepFrames(3);
        Assert.True(read.ok);
        // Comparing the serialised bytes covers the whole save without naming its fields.
        Assert.Equal(save.ToBytes(), read.copy!.ToBytes());

        // The assertions below sit inside a callback and would pass unnoticed if it never ran;
        // this flag proves it did.
        bool listed = false;
        Desktop!.FetchAllSavedGames((_, games) =>
        {
            var meta = Assert.Single(games);
            Assert.Equal(name, meta.Filename);
            Assert.Equal(TimeSpan.FromHours(1), meta.TotalTimePlayed);
            var expected = "Last Saved: " + Time.Now.ToString(CultureInfo.CurrentCulture) + "\nTotal Credit Value: "
                           + 1_234_567.ToString("#,##0.##", CultureInfo.CurrentCulture);
            // The first line carries a clock time that may have moved on since the write, so only
            // its prefix is checked. The credit line is compared in full, with the current
            // culture's separators.
            Assert.Equal(expected.Split('\n')[1], meta.Description.Split('\n')[1]);
            Assert.StartsWith("Last Saved: ", meta.Description);
            listed = true;
        });
        Host.StepFrames(2);
        Assert.True(listed);
    }

    public static TheoryData<string> UnreadableCloud => new() { "never written", "empty", "not a save", "random" };

    /// <summary>
    /// "never written" matches none of the branches below, so no file exists in that case. The
    /// others put an empty file, a valid save file of another type, or arbitrary bytes in its
    /// place.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableCloud))]
    public void GetSaveFromCloud_ReportsFalse_ForAnythingButAGameSave(string kind)
    {
        StartSignIn("signed-in");
        const string name = "42-VRKSaveV2.dat";
        var path = Path.Combine(Desktop!.Root, name);
        Directory.CreateDirectory(Desktop.Root);
        if (kind == "empty") File.WriteAllBytes(path, Array.Empty<byte>());
        if (kind == "not a save")
        {
            var settings = new SC_SettingsSaveFile();
            File.WriteAllBytes(path, SC_SaveFileIO.Encode(settings));
        }
        if (kind == "random") File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 9, 9, 9 });

        (bool ok, SC_GameSaveFile? save)? result = null;
        Facade.GetSaveFromCloud(name, (ok, s) => result = (ok, s));
        Host.StepFrames(3);

        Assert.Equal((false, (SC_GameSaveFile?)null), result);
    }

    /// <summary>
    /// Three rounds with the picker: a file with a foreign name, a proper save, and closing without
    /// a choice. They are answered in that order, once each.
    /// </summary>
    [Fact]
    public void Picker_IsTitled_AndOnlyAcceptsOurSaveNames()
    {
        LogSink.AllowErrors("SC_AndroidGameService: Selected save is not a game save", "SC_AndroidGameService: Selection of save game for recovery failed");
        StartSignIn("signed-in");
        Directory.CreateDirectory(Desktop!.Root);
        var save = PopulatedSave();
        save.PlayerProfile.CreditAmount = 321;
        // Both files hold the same valid bytes, so the refusal of notes.dat can rest on its name
        // alone.
        File.WriteAllBytes(Path.Combine(Desktop.Root, "1700000000-VRKSaveV2.dat"), save.ToBytes());
        File.WriteAllBytes(Path.Combine(Desktop.Root, "notes.dat"), save.ToBytes());

        var results = new List<(bool, SC_GameSaveFile?)>();
        Facade.ShowPreviousSavesForSelection(true, (ok, s) => results.Add((ok, s)));
        var picker = Desktop.CurrentPicker!;
        Assert.Equal("Select Save To Recover To", picker.Title);
        Assert.True(picker.AllowDelete);
        // The picker lists both files; the name is checked after the choice, not when the list is
        // built.
        Assert.Equal(new[] { "1700000000-VRKSaveV2.dat", "notes.dat" }, picker.Entries.Select(e => e.Filename).Order());
        picker.Choose(picker.Entries.First(e => e.Filename == "notes.dat"));
        Host.StepFrames(3);

        Facade.ShowPreviousSavesForSelection(false, (ok, s) => results.Add((ok, s)));
        picker = Desktop.CurrentPicker!;
        picker.Choose(picker.Entries.First(e => e.Filename.StartsWith("1700000000")));
        Host.StepFrames(4);

        Facade.ShowPreviousSavesForSelection(false, (ok, s) => results.Add((ok, s)));
        Desktop.CurrentPicker!.Close();
        Host.StepFrames(2);

        Assert.Equal(3, results.Count);
        Assert.False(results[0].Item1);
        Assert.True(LogSink.Contains("SC_AndroidGameService: Selected save is not a game save: notes.dat", LogLevel.Error));
        Assert.True(results[1].Item1);
        // The unusual amount of 321 shows that the chosen file was really read and not replaced by
        // defaults.
        Assert.Equal(321, results[1].Item2!.PlayerProfile.CreditAmount);
        Assert.False(results[2].Item1);
        Assert.True(LogSink.Contains("SC_AndroidGameService: Selection of save game for recovery failed", LogLevel.Error));
    }

    [Theory]
    [InlineData("../VRKSaveV2.dat")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/1-VRKSaveV2.dat")]
    [InlineData("..")]
    [InlineData("")]
    public void DesktopCloud_RefusesNamesThatAreNotPlainFileNames(string name)
    {
        StartSignIn("signed-in");
        SavedGameRequestStatus? status = null;
        // Called on the desktop service itself, so its own name check is what answers and not
        // something in the facade.
        Desktop!.OpenWithAutomaticConflictResolution(name, ConflictResolution.UseMostRecentlySaved, (s, _) => status = s);
        Host.StepFrames(2);
        Assert.Equal(SavedGameRequestStatus.BadInputError, status);
        Assert.False(File.Exists(Path.Combine(DataDir, "VRKSaveV2.dat")));
    }

    /// <summary>
    /// Both rows must end with the copy worth 2 credits, whether it waits as the conflict or lies
    /// in the normal place, so the choice follows the save time and not the position.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DesktopCloud_Conflict_KeepsTheMostRecentlySavedCopy(bool otherIsNewer)
    {
        StartSignIn("signed-in");
        const string name = "5-VRKSaveV2.dat";
        var older = PopulatedSave();
        older.PlayerProfile.CreditAmount = 1;
        var newer = PopulatedSave();
        newer.PlayerProfile.CreditAmount = 2;

        void Commit(SC_GameSaveFile s)
        {
            Facade.SetSaveToCloud(name, s, _ => { });
            Host.StepFrames(3);
        }
        // Write the "other device" copy first, then move it aside as a pending conflict.
        Commit(otherIsNewer ? newer : older);
        var path = Path.Combine(Desktop!.Root, name);
        // The first copy is parked under a temporary name so that the second commit does not meet
        // a conflict; it gets its real conflict name only once that commit is done.
        File.Move(path, path + ".conflict.tmp");
        File.Move(path + ".meta.json", path + ".conflict.meta.json");
        // The second commit needs the right age: the clock goes back ten minutes when the parked
        // copy is to be the newer one, and forward otherwise.
        Clock.Advance(TimeSpan.FromMinutes(otherIsNewer ? -10 : 10));
        Commit(otherIsNewer ? older : newer);
        File.Move(path + ".conflict.tmp", path + ".conflict");

        (bool, SC_GameSaveFile?) read = default;
        Facade.GetSaveFromCloud(name, (ok, s) => read = (ok, s));
        Host.StepFrames(4);

        Assert.True(read.Item1);
        Assert.Equal(2, read.Item2!.PlayerProfile.CreditAmount);
        // Settling the conflict also removes the losing side's file, so the next open finds none.
        Assert.False(File.Exists(path + ".conflict"));
    }

    /// <summary>
    /// Sign-in works in this mode and the cloud file cannot be opened. The caller hears false
    /// exactly once, while the local save is on disk all the same.
    /// </summary>
    [Fact]
    public void CloudFailing_ReportsFalse_AndSaveManagerStillWritesLocally()
    {
        LogSink.AllowErrors("SC_AndroidGameService: Unable to open file to save for");
        StartSignIn("cloud-fail");
        SC_SettingsSaveFile.Instance.SetDefaultValues();
        SC_GameSaveFile.Instance.Load();
        var calls = new List<bool>();
        SC_SaveManager.Instance!.SaveGameData(EGameSaveType.ResourcesGained, calls.Add);
        Host.StepFrames(4);
        Assert.Equal(new[] { false }, calls);
        Assert.True(File.Exists(SavePath));
        Assert.True(LogSink.Contains("SC_AndroidGameService: Unable to open file to save for " + SC_SaveManager.Instance.GetCloudGameSaveFilename(), LogLevel.Error));
    }

    [Fact]
    public void FacadeWithoutService_AndTheStub_FailEveryOperation()
    {
        var results = new List<string>();
        // No service at all and the stub must look alike to callers: offline, with an empty user
        // name.
        foreach (var (label, service) in new (string, IGameService?)[] { ("none", null), ("stub", new SC_IOSGameService()) })
        {
            Facade.ActiveGameService = service;
            Facade.Login(ok => results.Add(label + " login " + ok));
            Facade.Logout(ok => results.Add(label + " logout " + ok));
            Facade.SetSaveToCloud("1-VRKSaveV2.dat", new SC_GameSaveFile(), ok => results.Add(label + " set " + ok));
            Facade.DeleteFromCloud("1-VRKSaveV2.dat", ok => results.Add(label + " delete " + ok));
            // Appends whether the save is null, so a proper failure reads "FalseTrue".
            Facade.GetSaveFromCloud("1-VRKSaveV2.dat", (ok, s) => results.Add(label + " get " + ok + (s == null)));
            Facade.ShowPreviousSavesForSelection(false, (ok, s) => results.Add(label + " pick " + ok + (s == null)));
            Assert.False(Facade.GetIsOnline());
            Assert.Equal("", Facade.GetUserName());
        }
        // Two services times six operations. No frames are stepped, so the answers have to come
        // within the calls themselves.
        Assert.Equal(12, results.Count);
        // The Replace first folds "FalseTrue" into "False", since that "True" stands for a missing
        // save; one that remains would mean an operation claimed success.
        Assert.All(results, r => Assert.DoesNotContain("True", r.Replace("FalseTrue", "False")));
    }
}
