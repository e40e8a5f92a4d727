/*
 * Runs the complete game headless against a real folder and checks what survives from one start to
 * the next. Session boots a new host, waits for the front end and hands over to the test's own
 * steps; the host is disposed when they end, while the folder stays for a following Session. One
 * test restarts the game inside a single session after recovering a cloud save, the other runs two
 * sessions in a row.
 */
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>Two starts of the whole game on one data folder, as two runs of the program would be.</summary>
[Collection("Game")]
public class RestartTests : GameTestBase
{
    /// <summary>
    /// The random name keeps test instances apart; both sessions of a test share the folder, which
    /// is what carries the save between them.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hm-restart-" + Guid.NewGuid().ToString("N"));

    public RestartTests() => Directory.CreateDirectory(_dataDir);

    protected override void TearDown()
    {
        // Only an IOException is swallowed, so a folder that is still in use does not fail the
        // test.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>Boots a fresh process-like game on the folder until the front end is up, then runs the session.</summary>
    /// <summary>The scenes every session loaded, in order.</summary>
    private readonly List<string> _loaded = new();

    private void Session(Action<HeadlessHost> play)
    {
        // Static state is reset before the host exists, and the data path is set before Boot, so
        // that the game starts on this folder.
        TestStatics.Reset();
        using var host = new HeadlessHost();
        host.World.App.PersistentDataPath = _dataDir;
        host.World.Scenes.SceneLoaded += s => _loaded.Add(s.Name);
        GameContent.RegisterScenes(host.World);
        Assert.True(GameContent.Boot(host.World));
        Assert.True(host.StepUntil(() => FrontEndIsUp(host), 3000));
        play(host);
    }

    /// <summary>
    /// The menu state alone is not enough: saves must be loaded, no scene may be opening or
    /// closing, and the loading scene must be gone. The null-conditional and the pattern make early
    /// frames without these objects count as not ready.
    /// </summary>
    private static bool FrontEndIsUp(HeadlessHost host) =>
        Objects.FindObjectOfType<SC_AppStateMachine>()?.CurrentGameState == EApplicationState.FE_MENU
        && SC_SaveManager.Instance is { SavesLoaded: true }
        && !SC_M_SceneManager.Instance!.OpeningScenes
        && !SC_M_SceneManager.Instance.ClosingScenes
        && host.World.Scenes.GetLoaded("S_UI_LOADING") == null;

    [Fact]
    public void RecoveringACloudSave_WritesIt_RestartsAndStartsFromIt()
    {
        // Written before Session, so the setting is already in the folder when the game boots.
        new HorizonMiner.Engine.Platform.PlatformSettings { GameServices = "signed-in" }.Save(_dataDir);
        Session(host =>
        {
            var boxes = new FakeMessageBoxes();
            SC_U_MessageBoxes.Presenter = boxes;
            var picked = new SC_GameSaveFile();
            picked.SetDefaultValues();
            picked.InitialCreationTime = 1_700_000_000;
            picked.PlayerProfile.CreditAmount = 8888;
            var cloud = (HorizonMiner.Engine.Platform.GameServices.DesktopGameServices)HorizonMiner.Engine.Platform.PlatformServices.GameServices!;
            Directory.CreateDirectory(cloud.Root);
            // The number in the file name equals InitialCreationTime in the save, and the bytes
            // are those of a normal game save.
            File.WriteAllBytes(Path.Combine(cloud.Root, "1700000000-VRKSaveV2.dat"), picked.ToBytes());

            SC_SaveManager.Instance!.RecoverGameSave();
            var picker = cloud.CurrentPicker!;
            // Single also checks that the picker offers exactly the one file placed above.
            Assert.True(picker.Choose(picker.Entries.Single()));
            Assert.True(host.StepUntil(() => boxes.Shown.Count > 0, 10));
            Assert.Equal("RecoverSaveSuccessTitle", boxes.Last!.Title);
            // The restart hangs on this callback: the flag checked next is set by the time it
            // returns.
            boxes.Last.Confirm!();

            Assert.True(SC_Bootstrap.Instance!.GetIsRestarting());
            // Both conditions are needed, as the front end from before the restart could still
            // satisfy FrontEndIsUp. On a timeout the last 30 log lines become the failure message.
            Assert.True(host.StepUntil(() => !SC_Bootstrap.Instance!.GetIsRestarting() && FrontEndIsUp(host), 3000),
                string.Join("\n", LogSink.All.TakeLast(30)));
            Assert.Equal(8888, SC_AppInstance.Instance!.GetCreditAmount());
            Assert.Equal(1_700_000_000, SC_GameSaveFile.Instance.InitialCreationTime);
            Assert.False(SC_GameSaveFile.Instance.GetIsNewGame());
        });
        Assert.Equal(2, _loaded.Count(n => n == "S_P_CLIENT"));   // the restart opened the client again
    }

    [Fact]
    public void SecondStart_ReadsTheFirstStartsSave()
    {
        long created = 0;
        Session(host =>
        {
            var save = SC_GameSaveFile.Instance;
            Assert.True(save.GetIsNewGame());
            created = save.InitialCreationTime;
            // A new game holds 1000 credits, so the second session must find 1000 + 250 = 1250,
            // both as balance and as total gained.
            SC_AppInstance.Instance!.AddCredits(250, true); // a reward saved the way the store saves it
            host.StepFrames(5);
        });
        Assert.True(File.Exists(Path.Combine(_dataDir, SC_GameSaveFile.FileName)));

        Session(host =>
        {
            var save = SC_GameSaveFile.Instance;
            Assert.False(save.GetIsNewGame());
            Assert.Equal(1250, SC_AppInstance.Instance!.GetCreditAmount());
            Assert.Equal(1250, save.PlayerProfile.TotalCreditsGained);
            // An equal creation time shows that the second start took over the save and did not
            // stamp a new one.
            Assert.Equal(created, save.InitialCreationTime);
        });
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
