using HorizonMiner.App;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// The shipped first-loop input script played headless from a fresh data folder, the way CI plays it in
/// the window: it must reach every step, visit the scenes in the loop's order, log no error, and leave a
/// save with the upgraded hull and the repaired ship.
/// </summary>
[Collection("Game")]
public sealed class FirstLoopScriptTests : GameTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-loop-" + Guid.NewGuid().ToString("N"));

    protected override void TearDown()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HorizonMiner.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Repository root (HorizonMiner.slnx) not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The loop's scenes, in order: the script's "# visits:" line, which CI's window run checks as well.</summary>
    private static string[] Visits(string script)
    {
        var line = File.ReadLines(script).First(l => l.StartsWith("# visits:", StringComparison.Ordinal));
        return line["# visits:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void FirstLoop_VisitsMenuLevelSelectRunEndAndMenu_AndSavesTheUpgradeAndTheRepair()
    {
        var log = Path.Combine(_dir, "loop.log");
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(RepoRoot(), "tests", "play", "first-loop.script");
        var visits = Visits(script);
        Assert.Equal(new[] { "S_UI_MENU", "S_UI_LEVELSELECT", "S_G_MAIN", "S_UI_ENDOFGAME", "S_UI_MENU" }, visits);
        int code = Program.Main(new[] { "--headless", "--script", script, "--fixed-dt", "0.02", "--frames", "12000", "--data-dir", data, "--log", log });
        var lines = File.ReadAllLines(log);
        Assert.True(code == 0, "exit " + code + ":\n" + string.Join("\n", lines.TakeLast(30)));
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("HorizonMiner: exited cleanly."));

        // The order of first loads of the loop's scenes (the loading screen and the overlays come and go between).
        var loaded = lines.Where(l => l.StartsWith("SC_M_SceneManager: Scene ", StringComparison.Ordinal) && l.EndsWith(" has been loaded.", StringComparison.Ordinal))
            .Select(l => l["SC_M_SceneManager: Scene ".Length..^" has been loaded.".Length])
            .Where(s => visits.Contains(s)).ToList();
        Assert.Equal(visits, loaded);

        using var host = new HeadlessHost();
        host.World.App.PersistentDataPath = data;
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        var scout = SC_GameSaveFile.Instance.PlayerProfile.ShipData.Single(s => s.ID == "ship_scout");
        Assert.Equal(0, scout.StatUpgradeIndexes[EStat.Health]);
        var upgrades = (SC_SO_UpgradeData)HorizonMiner.Engine.Assets.AssetLoader.Current.LoadNow<SC_SO_Data>("data/Upgrades").Result!;
        var ship = (SC_SO_ShipData)HorizonMiner.Engine.Assets.AssetLoader.Current.LoadNow<SC_SO_Data>("data/ships/Ship_Scout").Result!;
        float upgradedHull = ship.Health + ship.Health * upgrades.Upgrades.First(u => u.ShipStat == EStat.Health).Upgrades[0].PercentIncrease;
        Assert.Equal(upgradedHull, scout.Health);
    }
}
