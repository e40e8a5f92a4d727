using HorizonMiner.App;
using HorizonMiner.Game.Tests.Content;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// Input scripts run by the executable headless: the shipped front-end script reaches the hangar at the
/// reference size and at the surface of a 1280×720 window, and a wait that is never met fails the run.
/// </summary>
[Collection("Game")]
public sealed class PlayScriptTests : GameTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-play-" + Guid.NewGuid().ToString("N"));

    protected override void TearDown()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string PlayScript(string name) =>
        Path.Combine(Directory.GetParent(ContentFiles.RepositoryContent)!.FullName, "tests", "play", name);

    private int Run(string script, params string[] extra)
    {
        var args = new List<string> { "--headless", "--fixed-dt", "0.0166", "--frames", "3000", "--data-dir", Path.Combine(_dir, "data"),
                                      "--log", Path.Combine(_dir, "run.log"), "--script", script };
        args.AddRange(extra);
        return Program.Main(args.ToArray());
    }

    private string[] LogLines => File.ReadAllLines(Path.Combine(_dir, "run.log"));

    [Theory]
    [InlineData()]
    [InlineData("--window-size", "1280x720")]
    public void FrontEndScript_ReachesTheHangar_AtEitherSize(params string[] size)
    {
        Assert.Equal(0, Run(PlayScript("front-end.script"), size));
        var waits = LogLines.Where(l => l.StartsWith("InputScript: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "state FE_MENU", "scene S_UI_MENU", "scene !S_UI_LOADING" },
            waits.Select(w => w.Split(": ")[2].Split(" at frame ")[0]));
        Assert.Contains("HorizonMiner: exited cleanly.", LogLines);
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
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "missed.script");
        File.WriteAllText(path, script);
        Assert.Equal(3, Run(path));
        Assert.Contains(line.Replace("missed.script", path), LogLines);
    }
}
