using HorizonMiner.App;
using HorizonMiner.Content;

namespace HorizonMiner.Game.Tests.Gameplay;

/// <summary>The executable started straight into a run, as "--headless --initial-state GAME_INIT" does.</summary>
[Collection("Game")]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameContent.ResetForTests();
        SC_GameSaveFile.ResetForTests();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    // 600 frames: the run's intro (about 7 s) plays before the first mining round.
    public void InitialStateGameInit_LoadsTheShipIntoTheGameScene_AndStartsMining()
    {
        var log = Path.Combine(_dir, "run.log");
        int code = Program.Main(new[] { "--headless", "--initial-state", "GAME_INIT", "--frames", "600", "--fixed-dt", "0.02",
                                        "--data-dir", Path.Combine(_dir, "data"), "--log", log });
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        int scene = Array.FindIndex(lines, l => l.Contains("SC_M_SceneManager: Scene S_G_MAIN has been loaded."));
        int init = Array.FindIndex(lines, l => l.Contains("SC_M_GameManager: Starting Init State"));
        int mining = Array.FindIndex(lines, l => l.Contains("SC_M_GameManager: Starting mining state"));
        Assert.True(scene >= 0 && init > scene && mining > init, string.Join("\n", lines.TakeLast(30)));
        Assert.DoesNotContain(lines, l => l.Contains("SC_M_GameManager: Unable to load the ship template"));
        Assert.Contains(lines, l => l.Contains("HorizonMiner: exited cleanly."));
        Assert.True(File.Exists(Path.Combine(_dir, "data", SC_GameSaveFile.FileName)));
    }
}
