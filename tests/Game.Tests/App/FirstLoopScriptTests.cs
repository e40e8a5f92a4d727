using HorizonMiner.App;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// The shipped first-loop input script played headless from its data folder, the way CI plays it in
/// the window: it must reach every step, visit the scenes in the loop's order, log no error, and leave a
/// save with the upgraded hull and the repaired ship.
/// </summary>
[Collection("Game")]
public sealed class FirstLoopScriptTests : PlayScriptTest
{
    [Fact]
    public void FirstLoop_VisitsMenuLevelSelectRunEndAndMenu_AndSavesTheUpgradeAndTheRepair()
    {
        Assert.Equal(new[] { "S_UI_MENU", "S_UI_LEVELSELECT", "S_G_MAIN", "S_UI_ENDOFGAME", "S_UI_MENU" }, PlayScripts.Visits("first-loop.script"));
        PlayLikeCI("first-loop.script");

        using var host = new HeadlessHost();
        host.World.App.PersistentDataPath = Data;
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
