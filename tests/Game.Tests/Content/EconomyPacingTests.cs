using HorizonMiner.Game.Tests.Core;
using Xunit.Abstractions;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>
/// The economy's intended pacing (content/data/README.md), from the shipped data through the game's own
/// rules: the asteroid's yield, the ship's miner and hold, the run's credits and the profile's prices,
/// repairs and upgrades. A good run mines every round at the best efficiency until the ship has sunk to
/// the height where the tutorial launches it, or its hold is full; it docks after every round with the
/// starting ship; a rough climb then costs half the hull, repaired after the win.
/// </summary>
[Collection("Game")]
public class EconomyPacingTests : GameFixture
{
    private readonly ITestOutputHelper _output;
    private readonly SC_AppInstance _app;
    private readonly float _launchFraction;

    public EconomyPacingTests(ITestOutputHelper output)
    {
        _output = output;
        var catalogue = GameCatalogue.LoadShipped()!;
        SC_GameSaveFile.Instance.SetDefaultValues();
        _app = new GameObject("App").AddComponent<SC_AppInstance>();
        catalogue.ApplyTo(_app);
        _app.SetupNewSave();
        _launchFraction = ((SC_SO_TutorialLevelData)catalogue.TutorialLevel!).ForceLaunchHeightPercent;
    }

    private SC_SO_ShipData StartingShip => _app.GetOwnedShips()[0];

    /// <summary>The credits of one good run on the level: every mining round, docked after each.</summary>
    private int GoodWin(SC_SO_LevelData level, SC_SO_ShipData ship)
    {
        var go = new GameObject("Run");
        var game = go.AddComponent<SC_M_GameManager>();
        game.MiningResourceValues = _app.GetMiningResourceData();
        var cargo = go.AddComponent<SC_ShipCargo>();
        cargo.Init(ship);
        var miner = go.AddComponent<SC_ShipMiner>();
        miner.Init(ship, game, cargo);
        var asteroid = new GameObject("Asteroid").AddComponent<SC_MiningAsteroid>();
        asteroid.MiningAsteroidData = level.MiningAsteroidData;
        float dt = Time.FixedDeltaTime;
        for (int round = 0; round < level.MiningAsteroidData!.AsteroidResources.Count; round++)
        {
            asteroid.Initialise(null, null, round);
            miner.Activate(asteroid);
            // The ship sinks under the black hole's pull while it mines.
            float height = level.ShipSpawnHeight;
            while (height > level.ShipSpawnHeight * _launchFraction && miner.IsActived)
            {
                Host.Step(dt);
                height -= SC_BlackHole.ForceForHeight(level.LevelBands, height) * dt;
            }
            miner.OnMiningEnd();
            miner.Deactivate();
        }
        int credits = game.CalculateCreditsGained();
        GameObject.Destroy(go);
        GameObject.Destroy(asteroid.GameObject);
        Host.Step(dt);
        return credits;
    }

    /// <summary>A won run paid in, then the rough climb's half hull repaired.</summary>
    private (int Credits, int Repair) Win(SC_SO_LevelData level, SC_SO_ShipData ship)
    {
        int credits = GoodWin(level, ship);
        _app.ApplyRunResult(true, credits);
        _app.SetShipHealth(ship.ID, _app.GetCurrentShipStatValue(EStat.Health, ship.ID) * 0.5f);
        int repair = _app.GetCostToRepairShip(ship.ID);
        Assert.True(_app.RepairShip(ship.ID, false));
        return (credits, repair);
    }

    private int CheapestFirstUpgrade(SC_SO_ShipData ship) =>
        SC_SO_ShipData.ShipStats.Select(s => _app.GetNextUpgradeCost(s, ship.ID)).Where(c => c > 0).Min();

    private SC_SO_ShipData CheapestShipForSale() => _app.GetShips().Where(s => !_app.IsShipOwned(s.ID)).OrderBy(s => s.CostToBuy).First();

    [Fact]
    public void HarderLevels_PayMore_ForTheSameGoodRun()
    {
        var ship = StartingShip;
        var byDifficulty = _app.GetLevels().GroupBy(l => l.LevelDifficulty).OrderBy(g => g.Key)
            .Select(g => (g.Key, Credits: g.Min(l => GoodWin(l, ship)), Most: g.Max(l => GoodWin(l, ship)))).ToList();
        foreach (var d in byDifficulty) _output.WriteLine($"{d.Key}: {d.Credits} to {d.Most} credits a good win");
        Assert.Equal(3, byDifficulty.Count);
        // The poorest level of a difficulty pays at least as much as the richest of the one below.
        for (int i = 1; i < byDifficulty.Count; i++) Assert.True(byDifficulty[i].Credits >= byDifficulty[i - 1].Most, byDifficulty[i].Key.ToString());
    }

    [Fact]
    public void GoodWins_BuyAnUpgradeAfterTheFirst_AndASecondShipAfterFiveToEight()
    {
        var level = _app.DefaultLevel!;
        var ship = StartingShip;
        int upgrade = CheapestFirstUpgrade(ship);
        var second = CheapestShipForSale();
        Assert.Equal(1000, _app.GetCreditAmount());

        var first = Win(level, ship);
        _output.WriteLine($"first good win on {level.ID}: {first.Credits} credits, repair {first.Repair}; cheapest upgrade {upgrade}; {second.ID} {second.CostToBuy}");
        Assert.True(first.Credits >= upgrade, $"a first good win pays {first.Credits}, less than the cheapest upgrade ({upgrade})");

        int wins = 1;
        while (!_app.HasCredits(second.CostToBuy) && wins < 100)
        {
            Win(level, ship);
            wins++;
        }
        _output.WriteLine($"{wins} good wins to afford the {second.ID}");
        Assert.InRange(wins, 5, 8);
    }
}
