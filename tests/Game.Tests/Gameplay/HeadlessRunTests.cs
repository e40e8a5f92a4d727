using HorizonMiner.App;
using HorizonMiner.Game.Tests.Core;
using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Game.Tests.Gameplay;

/// <summary>The executable started straight into a run with no input, as "--headless --initial-state GAME_INIT" does.</summary>
[Collection("Game")]
public sealed class HeadlessRunTests : GameTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-run-" + Guid.NewGuid().ToString("N"));

    protected override void TearDown()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void UntouchedRun_MinesIsForceLaunchedSinksAndDies_AndTheSaveHoldsTheWreck()
    {
        var log = Path.Combine(_dir, "run.log");
        var data = Path.Combine(_dir, "data");
        // 3,000 steps of 0.02 s: the intro, the asteroid sinking to the black hole, the launch it forces,
        // the ship falling back without thrust, and its break-apart.
        int code = Program.Main(new[] { "--headless", "--initial-state", "GAME_INIT", "--frames", "3000", "--fixed-dt", "0.02",
                                        "--data-dir", data, "--log", log });
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        int Find(string text) => Array.FindIndex(lines, l => l.Contains(text));
        int scene = Find("SC_M_SceneManager: Scene S_G_MAIN has been loaded.");
        int mining = Find("SC_M_GameManager: Starting mining state");
        int flying = Find("SC_M_GameManager: Starting flying state");
        int over = Find("SC_M_GameManager: Starting game over state");
        int end = Find("SC_M_SceneManager: Scene S_UI_ENDOFGAME has been loaded.");
        Assert.True(scene >= 0 && mining > scene && flying > mining && over > flying && end > over, string.Join("\n", lines.TakeLast(30)));
        Assert.Equal(1, lines.Count(l => l.Contains("SC_M_GameManager: Starting game over state")));
        Assert.Contains(lines, l => l.Contains("HorizonMiner: exited cleanly."));

        using var host = new HeadlessHost();
        host.World.App.PersistentDataPath = data;
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        var scout = SC_GameSaveFile.Instance.PlayerProfile.ShipData.Single(s => s.ID == "ship_scout");
        Assert.Equal(0f, scout.Health);
        Assert.Equal(150f, scout.Fuel);   // the tank is refilled after every run
    }
}
