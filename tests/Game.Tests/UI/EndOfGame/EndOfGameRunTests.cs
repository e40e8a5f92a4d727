using HorizonMiner.App;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.EndOfGame;

/// <summary>
/// The executable started straight into a run that nobody steers: the run ends in a defeat, the
/// end-of-run screen comes up and a tap on one of its buttons takes the player on.
/// </summary>
[Collection("Game")]
public sealed class EndOfGameRunTests : GameTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-eog-" + Guid.NewGuid().ToString("N"));

    protected override void TearDown()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, int, int, string> Buttons => new()
    {
        // button, x, y of its middle on the 540x960 surface; the log line that shows where it led
        { "Hangar", 181, 867, "SC_M_SceneManager: Scene S_G_MENU has been initialized." },
        // A first run is a tutorial run: its defeat button restarts the whole run.
        { "Try again", 348, 867, "SC_M_GameManager: Starting Init State" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void DefeatScreen_ButtonTapped_LeavesTheScreen(string button, int x, int y, string expected)
    {
        Directory.CreateDirectory(_dir);
        var log = Path.Combine(_dir, "run.log");
        var script = Path.Combine(_dir, "tap.script");
        // The untouched run is over by frame 3000 (see the headless run test).
        File.WriteAllText(script, "3300 tap " + x + " " + y + "\n");
        int code = Program.Main(new[] { "--headless", "--initial-state", "GAME_INIT", "--frames", "3800", "--fixed-dt", "0.02",
                                        "--data-dir", Path.Combine(_dir, "data"), "--log", log, "--script", script });
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        int end = Array.FindIndex(lines, l => l.Contains("Scene S_UI_ENDOFGAME has been loaded."));
        Assert.True(end >= 0, button + ": no end-of-run screen\n" + string.Join("\n", lines.TakeLast(20)));
        var after = lines.Skip(end).ToList();
        Assert.Contains(after, l => l.Contains("Scene S_UI_ENDOFGAME has been closed."));
        Assert.Contains(after, l => l.Contains(expected));
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
