/*
 * Starts the game by calling Program.Main inside the test process and judges it by exit code, log
 * file and startup trace. Run supplies a short headless boot whose data folder and log lie under
 * _dir, and LogText reads that log afterwards, so it is usable only after Run. The trace and
 * bad-command-line tests call Program.Main directly with their own arguments. The exit codes
 * checked are 0 for a clean run, 1 for a bad editor setting and 2 for a bad command line.
 */
using HorizonMiner.App;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>The executable's own start: headless boots, exit codes, bad editor settings.</summary>
[Collection("Game")]
public sealed class ProgramTests : GameTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-program-" + Guid.NewGuid().ToString("N"));

    protected override void TearDown()
    {
        // A test that never created the folder gets a DirectoryNotFoundException here, which is an
        // IOException and so is ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private int Run(params string[] extra)
    {
        var args = new List<string> { "--headless", "--frames", "30", "--fixed-dt", "0.0166", "--data-dir", Path.Combine(_dir, "data"), "--log", Path.Combine(_dir, "run.log") };
        args.AddRange(extra);
        return Program.Main(args.ToArray());
    }

    private string LogText => File.ReadAllText(Path.Combine(_dir, "run.log"));

    [Fact]
    public void Headless_BootsTheBootstrapSceneAndExitsCleanly()
    {
        Assert.Equal(0, Run("--seed", "3"));
        Assert.Contains("SC_M_SceneManager: Scene S_UI_LOADING has been loaded.", LogText);
        Assert.Contains("HorizonMiner: exited cleanly.", LogText);
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Theory]
    [InlineData("--initial-state", "NOT_A_STATE", "unknown --initial-state")]
    [InlineData("--scene", "S_NOWHERE", "S_NOWHERE is not registered")]
    public void BadEditorSettings_FailWithALogLine(string option, string value, string logged)
    {
        LogSink.AllowErrors("HorizonMiner: unknown --initial-state", "GameContent: Scene S_NOWHERE is not registered");
        Assert.Equal(1, Run(option, value));
        Assert.Contains(logged, LogText);
    }

    [Fact]
    public void StartupTrace_NotesTheStartsStepsInOrder_UpToTheFirstFrameWithoutTheLoadingScreen()
    {
        var trace = Path.Combine(_dir, "start.trace");
        // Allows 400 frames instead of Run's 30, as the trace must reach the first frame after the
        // loading screen closes.
        var args = new[] { "--headless", "--frames", "400", "--fixed-dt", "0.0166", "--data-dir", Path.Combine(_dir, "data"), "--startup-trace", trace };
        Assert.Equal(0, Program.Main(args));
        // The first line is skipped because each remaining one must begin with a time in
        // milliseconds.
        var lines = File.ReadAllLines(trace).Skip(1).ToList();
        var ms = lines.Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Equal times pass; only a time lower than the one before it fails.
        Assert.Equal(ms.OrderBy(m => m), ms);
        // Gives the index of the first line containing the step, and fails with the trace's
        // opening lines if there is none.
        int At(string step)
        {
            int i = lines.FindIndex(l => l.Contains(step, StringComparison.Ordinal));
            Assert.True(i >= 0, "the trace has no '" + step + "':\n" + string.Join("\n", lines.Take(40)));
            return i;
        }
        var order = new[]
        {
            "process started", "runtime up: Main entered", "content: catalogue read", "boot: the bootstrap scene is loading",
            "start-up step 'audio' begins", "start-up step 'saves' begins", "start-up step 'tutorial' begins", "start-up load ended",
            "S_UI_LOADING has been closed", "first frame without the loading screen drawn",
        };
        var found = order.Select(At).ToList();
        // Steps may have other lines between them, but their indexes must already be in ascending
        // order.
        Assert.Equal(found.OrderBy(i => i), found);
        // It stops there: nothing of the front end's later frames.
        Assert.Equal(lines.Count - 1, At("first frame without the loading screen drawn"));
    }

    [Fact]
    public void BadCommandLine_ExitsWithTwo()
    {
        // The option lacks its value, so parsing fails.
        Assert.Equal(2, Program.Main(new[] { "--frames" }));
    }
}
