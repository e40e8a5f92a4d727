using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>Two starts of the whole game on one data folder, as two runs of the program would be.</summary>
[Collection("Game")]
public class RestartTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hm-restart-" + Guid.NewGuid().ToString("N"));
    private readonly ThreadLogSink _log = new();

    public RestartTests()
    {
        Directory.CreateDirectory(_dataDir);
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        ResetProcessStatics();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private static void ResetProcessStatics()
    {
        SC_U_MessengerInternal.ResetForTests();
        SC_SingletonRegistry.ResetAll();
        SC_GameSaveFile.ResetForTests();
        SC_SettingsSaveFile.ResetForTests();
        SC_U_MessageBoxes.ResetForTests();
        SC_AndroidGameService.ResetForTests();
        HorizonMiner.Engine.Platform.PlatformServices.ResetForTests();
        HorizonMiner.Engine.Localization.Localization.ResetProjectStartupSelectors();
        GameContent.ResetForTests();
    }

    /// <summary>Boots a fresh process-like game on the folder until the front end is up, then runs the session.</summary>
    private void Session(Action<HeadlessHost> play)
    {
        ResetProcessStatics();
        using var host = new HeadlessHost();
        host.World.App.PersistentDataPath = _dataDir;
        GameContent.RegisterScenes(host.World);
        Assert.True(GameContent.Boot(host.World));
        Assert.True(host.StepUntil(() => Objects.FindObjectOfType<SC_AppStateMachine>()?.CurrentGameState is EApplicationState.FE_MENU or EApplicationState.FE_INIT
                                         && SC_SaveManager.Instance!.SavesLoaded
                                         && !SC_M_SceneManager.Instance!.OpeningScenes, 3000));
        play(host);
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
            Assert.Equal(created, save.InitialCreationTime);
        });
        Assert.Contains("SC_GameSaveFile: Save file loaded successfully!", _log.Messages(LogLevel.Info));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }
}
