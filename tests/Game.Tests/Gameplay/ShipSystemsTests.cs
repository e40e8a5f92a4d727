/*
 * Checks the arithmetic behind a run: energy granted by the reactor, resources mined into the
 * hold, and the credits paid at the end. Components are made alone and wired by hand, without a
 * ship or a booted run. MakeMiner joins a miner to a cargo hold and a manager: the miner fills the
 * hold and sends whole units to listeners, and the manager's GameStats collect what was gained.
 * Tests either step the host, so that components update themselves, or call one method and read
 * the fields.
 */
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay;

/// <summary>Reactor, miner, cargo and the run's credits, on bare components.</summary>
[Collection("Game")]
public class ShipSystemsTests : GameFixture
{
    private static T Make<T>() where T : Component, new() => GameObject.Create(typeof(T).Name, null).AddComponent<T>();

    /// <summary>
    /// A request is met in full or not at all: 29.9 in store refuses 30 and stays 29.9, while
    /// exactly 30 is enough and leaves 0. Free energy grants the 30 without looking at the store or
    /// lowering it.
    /// </summary>
    [Theory]
    [InlineData(29.9f, 30f, false, 0f, 29.9f)]
    [InlineData(30f, 30f, false, 30f, 0f)]
    [InlineData(29.9f, 30f, true, 30f, 29.9f)]
    [InlineData(100f, 0f, false, 0f, 100f)]
    public void Reactor_GrantsAllOrNothing(float energy, float request, bool free, float granted, float left)
    {
        var r = Make<SC_ShipReactor>();
        r.MaxEnergyAmount = 100f;
        r.CurrentEnergyAmount = energy;
        r.IsEnergyFree = free;
        Assert.Equal(granted, r.RequestEnergy(request));
        Assert.Equal(left, r.CurrentEnergyAmount, 4);
    }

    [Fact]
    public void Reactor_RechargesWithItsRate_AndNeverWithRateZero()
    {
        var r = Make<SC_ShipReactor>();
        r.MaxEnergyAmount = 100f;
        r.RechargeRatePerSecond = 10f;
        r.CurrentEnergyAmount = 50f;
        r.IsInitialised = true;
        // One second at 10 per second takes 50 to about 60. The half unit on both sides covers a
        // step more or less, each worth 0.2. With rate 0 the same range must still hold a second
        // later.
        Host.StepSeconds(1f, 0.02f);
        Assert.InRange(r.CurrentEnergyAmount, 59.5f, 60.5f);
        r.RechargeRatePerSecond = 0f;
        Host.StepSeconds(1f, 0.02f);
        Assert.InRange(r.CurrentEnergyAmount, 59.5f, 60.5f);
    }

    /// <summary>
    /// The hold knows Iron alone, at one unit of space per unit of resource; other resources take
    /// no space in these tests. The list records resource and amount and drops the message's third
    /// value.
    /// </summary>
    private (SC_ShipMiner miner, SC_ShipCargo cargo, SC_M_GameManager manager, List<(EMiningResource, int)> sent) MakeMiner()
    {
        var manager = Make<SC_M_GameManager>();
        var cargo = Make<SC_ShipCargo>();
        cargo.CargoSpace = 100f;
        cargo.MiningResourceInfos = new List<SC_S_MiningResourceInfo>
        {
            new() { ResourceType = EMiningResource.Iron, ResourceToCargoSpaceFactor = 1f, ResourceToCreditFactor = 1.5f },
        };
        var miner = Make<SC_ShipMiner>();
        miner.GameManager = manager;
        miner.Cargo = cargo;
        miner.IsInitialised = true;
        var sent = new List<(EMiningResource, int)>();
        SC_U_Messenger<EMiningResource, int, bool>.AddListener(SC_U_MessengerEvents.MINING_RESOURCE_CHANGED, (r, a, _) => sent.Add((r, a)));
        return (miner, cargo, manager, sent);
    }

    [Fact]
    public void Miner_AnnouncesOncePerNewWholeUnit()
    {
        var (miner, _, _, sent) = MakeMiner();
        miner.IsActived = true;
        // The sum runs 0.4, 0.8, 1.2, so the first message comes with the third call. Adding 2.0
        // gives 3.2 and sends the new total 3, not the difference.
        miner.AddResourceToCargo(EMiningResource.Iron, 0.4f);
        miner.AddResourceToCargo(EMiningResource.Iron, 0.4f);
        Assert.Empty(sent);
        miner.AddResourceToCargo(EMiningResource.Iron, 0.4f);
        Assert.Equal(new[] { (EMiningResource.Iron, 1) }, sent);
        miner.AddResourceToCargo(EMiningResource.Iron, 2.0f);
        Assert.Equal((EMiningResource.Iron, 3), sent[^1]);
    }

    [Fact]
    public void PickupInFlight_ReachesGainedAndPickedUp_WhileMiningOnlyAtTheEnd()
    {
        var (miner, _, manager, _) = MakeMiner();
        // While the miner is active, its yield is kept back from the stats until OnMiningEnd and
        // does not count as picked up. Once inactive, 3 more go to both counters at once: 2 + 3 =
        // 5 gained, 3 picked up.
        miner.IsActived = true;
        miner.AddResourceToCargo(EMiningResource.Nickel, 2f);
        Assert.Equal(0, manager.GameStats.NickelGained);
        miner.OnMiningEnd();
        Assert.Equal(2, manager.GameStats.NickelGained);
        Assert.Equal(0, manager.GameStats.NickelPickedUp);

        miner.IsActived = false;
        miner.AddResourceToCargo(EMiningResource.Nickel, 3f);
        Assert.Equal(5, manager.GameStats.NickelGained);
        Assert.Equal(3, manager.GameStats.NickelPickedUp);
    }

    [Fact]
    public void Miner_TakesOneMoreStepIntoAnAlmostFullHold_ThenStops()
    {
        var (miner, cargo, _, _) = MakeMiner();
        // One step mines 50 × 0.02 = 1 unit. With 99.5 of 100 used there is still space, so the
        // whole unit goes in and the hold ends at 100.5. The next step sees the full hold, adds
        // nothing, and stops both miner and asteroid.
        cargo.CurrentUsedCargoSpace = 99.5f;
        var asteroid = new FakeAsteroid { IronPerUnit = 1f, NickelPerUnit = 0f, PlatinumPerUnit = 0f };
        miner.MiningSpeedPerSecond = 50f;
        miner.Activate(asteroid);
        Host.StepFrames(1, 0.02f);
        Assert.Equal(100.5f, cargo.CurrentUsedCargoSpace, 3);
        Host.StepFrames(1, 0.02f);
        Assert.False(miner.IsActived);
        Assert.Equal(1, asteroid.StopCount);
        Assert.Equal(100.5f, cargo.CurrentUsedCargoSpace, 3);
    }

    [Fact]
    public void Miner_WithoutTarget_LogsAndDoesNotMine()
    {
        LogSink.AllowErrors("SC_ShipMiner: CurrentTarget is null, unable to mine");
        var (miner, _, _, _) = MakeMiner();
        miner.Activate(null);
        Assert.False(miner.IsActived);
        Assert.Contains("SC_ShipMiner: CurrentTarget is null, unable to mine", LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Cargo_UnknownResourceTakesNoSpace_AndNoCapacityCheck()
    {
        var (_, cargo, _, _) = MakeMiner();
        // Platinum has no entry in the hold's list, so it uses no space and raises no error.
        // AddResource does not check the limit either: 150 goes into a hold of 100, so callers
        // must ask HasSpace first.
        cargo.AddResource(EMiningResource.Platinum, 10f);
        Assert.Equal(0f, cargo.CurrentUsedCargoSpace);
        cargo.AddResource(EMiningResource.Iron, 150f);
        Assert.Equal(150f, cargo.CurrentUsedCargoSpace);
        Assert.False(cargo.HasSpace());
    }

    /// <summary>
    /// 10 × 1.5 + 3 × 4 + 1 × 10.4 = 37.4 becomes 37. The advert doubles the already truncated
    /// figure: one Iron is worth 1.5, paid as 1, then 2 and not 3. Without a platinum factor the
    /// unit counts as 1 credit and logs one error, giving 15 + 12 + 1 = 28.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true, 0, 0, 0)]
    [InlineData(10, 3, 1, true, 37, 74, 0)]
    [InlineData(1, 0, 0, true, 1, 2, 0)]
    [InlineData(10, 3, 1, false, 28, 56, 1)]
    public void Credits_AreTruncatedTowardZero(int iron, int nickel, int platinum, bool withPlatinumFactor, int credits, int afterAdvert, int errors)
    {
        LogSink.AllowErrors("SC_M_GameManager: Unable to get credit factor from resource");
        var manager = Make<SC_M_GameManager>();
        var values = new SC_SO_MiningResourceData();
        values.MiningResourceValues.Add(new SC_S_MiningResourceInfo { ResourceType = EMiningResource.Iron, ResourceToCreditFactor = 1.5f });
        values.MiningResourceValues.Add(new SC_S_MiningResourceInfo { ResourceType = EMiningResource.Nickel, ResourceToCreditFactor = 4f });
        if (withPlatinumFactor)
            values.MiningResourceValues.Add(new SC_S_MiningResourceInfo { ResourceType = EMiningResource.Platinum, ResourceToCreditFactor = 10.4f });
        manager.MiningResourceValues = values;
        manager.GameStats.IronGained = iron;
        manager.GameStats.NickelGained = nickel;
        manager.GameStats.PlatinumGained = platinum;

        // The result has to be stored first, because MultiplyCreditsFromAd works on the stored
        // CreditsGained.
        manager.GameStats.CreditsGained = manager.CalculateCreditsGained();
        Assert.Equal(credits, manager.GameStats.CreditsGained);
        manager.MultiplyCreditsFromAd();
        Assert.Equal(afterAdvert, manager.GameStats.CreditsGained);
        Assert.Equal(errors, LogSink.Count("SC_M_GameManager: Unable to get credit factor from resource"));
    }

    [Fact]
    public void GameStatsRestart_ClearsEverything()
    {
        var stats = new SC_S_GameStats { IronGained = 3, CreditsGained = 9, CurrentHealth = 5, GameOutcome = EGameOutcome.VICTORY, HasResumed = true };
        stats.Restart();
        // Comparing with a new instance also covers members this test did not set, so a field
        // added later is checked for its reset as well.
        Assert.Equal(new SC_S_GameStats(), stats);
        Assert.Equal(EGameOutcome.NONE, stats.GameOutcome);
    }

    [Fact]
    public void HudLayerSets_HaveTheirBits()
    {
        // None is a bit of its own and not 0, so code cannot test for it by comparing with zero.
        // Mining is 4 + 8 + 16 + 32 + 64 and Flying is 2 + 4 + 8 + 16 + 64; neither contains the
        // None bit.
        Assert.Equal(1, (int)EHUDLayer.None);
        Assert.Equal(124, (int)EHUDLayer.Mining);
        Assert.Equal(94, (int)EHUDLayer.Flying);
    }
}
