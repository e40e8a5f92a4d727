using HorizonMiner.App;
using HorizonMiner.Game.Tests.Content;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// Input scripts run by the executable headless: the shipped front-end script reaches the hangar at the
/// reference size and at the surface of a 1280×720 window, the offline start waits for its "Not Signed
/// In" box and answers it with one tap, and a wait that is never met fails the run.
/// </summary>
[Collection("Game")]
public sealed class PlayScriptTests : PlayScriptTest
{
    private int Run(string script, params string[] extra)
    {
        var args = new List<string> { "--headless", "--fixed-dt", "0.0166", "--frames", "3000", "--data-dir", Data,
                                      "--log", LogOf(script), "--script", script };
        args.AddRange(extra);
        return Program.Main(args.ToArray());
    }

    [Theory]
    [InlineData()]
    [InlineData("--window-size", "1280x720")]
    public void FrontEndScript_ReachesTheHangar_AtEitherSize(params string[] size)
    {
        var script = PlayScripts.PathOf("front-end.script");
        Assert.Equal(0, Run(script, size));
        var waits = LogLines(script).Where(l => l.StartsWith("InputScript: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "state FE_MENU", "scene S_UI_MENU", "scene !S_UI_LOADING" },
            waits.Select(w => w.Split(": ")[2].Split(" at frame ")[0]));
        Assert.Contains("HorizonMiner: exited cleanly.", LogLines(script));
    }

    public static TheoryData<string, string> Missed => new()
    {
        // script, the line that says why the run failed
        { "1 wait state GAME_END within 30\n+1 quit", "[error] InputScript: missed.script:1: 1 wait state GAME_END within 30: state GAME_END was not reached within 30 frames (frames 1 to 31)" },
        { "1 wait scene S_UI_NOWHERE\n+1 quit", "[error] InputScript: missed.script:1: 1 wait scene S_UI_NOWHERE: there is no scene named S_UI_NOWHERE" },
        { "5000 quit", "[error] InputScript: the run ended before the script did; not played from missed.script:1: 5000 quit" },
    };

    [Theory]
    [MemberData(nameof(Missed))]
    public void AMissedStep_FailsTheRunWithThree_AndALineNamingIt(string script, string line)
    {
        LogSink.AllowErrors("InputScript: ");
        Directory.CreateDirectory(Dir);
        var path = Path.Combine(Dir, "missed.script");
        File.WriteAllText(path, script);
        Assert.Equal(3, Run(path));
        Assert.Contains(line.Replace("missed.script", path), LogLines(path));
    }

    [Fact]
    public void OfflineStartScript_WaitsForTheBox_AndOneTapOnOkReachesTheHangar()
    {
        var lines = PlayLikeCI("offline-start.script");
        var waits = lines.Where(l => l.StartsWith("InputScript: ", StringComparison.Ordinal) && l.Contains(" at frame ", StringComparison.Ordinal))
            .Select(l => l.Split(": ")[2].Split(" at frame ")[0]).ToList();
        Assert.Equal(new[] { "scene S_UI_MESSAGE", "scene !S_UI_MESSAGE", "scene S_UI_MENU", "scene !S_UI_LOADING" }, waits);
        Assert.Contains(lines, l => l.Contains("Authentication result - NetworkError", StringComparison.Ordinal));
    }
}
