/*
 * Checks the rules for credits, ships, upgrades and level choice at two depths. EconomyRulesTests
 * drives SC_PlayerEconomy directly over an in-memory catalogue and profile, and hands it a list's
 * Add as the save callback, so requested saves can be compared in order. EconomyTests goes through
 * SC_AppInstance and the real save file, listens for GAME_SAVE_UPDATED and looks at the file on
 * disk. Tests in both classes count on a new profile holding 1000 credits. Ships for both come
 * from one factory, whose fixed prices and stats give the expected numbers.
 */
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>
/// The economy's rules on their own, without a world: a catalogue, a fresh profile and the journal of the
/// saves the rules ask for.
/// </summary>
[Collection("Game")]
public class EconomyRulesTests : GameTestBase
{
    /// <summary>
    /// Settable in memory, so that a test can change ships, levels or limits after the economy has
    /// been built and see the change take effect.
    /// </summary>
    private sealed class Catalogue : SC_I_EconomyCatalogue
    {
        public List<SC_SO_ShipData> Ships { get; } = new();
        public List<SC_SO_LevelData> Levels { get; } = new();
        public SC_SO_LevelData? TutorialLevel { get; set; }
        public SC_SO_UpgradeData? BaseUpgradeData { get; set; } = new();
        public bool UseDebugLevelView { get; set; }
        public int MinLevelsPerDifficultToDisplay { get; set; } = 1;
        public int MaxLevelsPerDifficultToDisplay { get; set; } = 3;
        /// <summary>
        /// A ship at exactly this share still counts as fit: 50 of 100 health needs no repair.
        /// </summary>
        public float MinShipHealthPercentToContinue { get; set; } = 0.5f;
    }

    private readonly Catalogue _data = new();
    private SC_PlayerProfileSave Profile { get; } = new();
    private readonly List<EGameSaveType> _saves = new();
    private readonly SC_PlayerEconomy _economy;

    /// <summary>
    /// The economy keeps a reference to the catalogue, so it can be created before the upgrade
    /// tables below are filled.
    /// </summary>
    public EconomyRulesTests()
    {
        _economy = new SC_PlayerEconomy(_data, () => Profile, _saves.Add);
        // One empty table per stat must exist before HealthTable is used, because that property
        // finds its table by stat and First throws when there is none.
        foreach (var stat in SC_SO_ShipData.ShipStats)
            _data.BaseUpgradeData!.Upgrades.Add(new SC_UpgradeData { ShipStat = stat });
        // Both increases are measured from the ship's base value and do not compound: a base of
        // 200 becomes 220 and then 250, not 275. The costs are still to be multiplied by the
        // ship's own modifier.
        HealthTable.Upgrades.Add(new SC_S_UpgradeItem { PercentIncrease = 0.1f, Cost = 100 });
        HealthTable.Upgrades.Add(new SC_S_UpgradeItem { PercentIncrease = 0.25f, Cost = 250 });
    }

    private SC_UpgradeData HealthTable => _data.BaseUpgradeData!.Upgrades.First(u => u.ShipStat == EStat.Health);

    /// <summary>A ship of 100 health and 80 fuel at 2.5 credits per repaired point, with skins of 50 and abilities of 300.</summary>
    internal static SC_SO_ShipData Ship(string id, int cost = 0, bool always = false, float health = 100f, int skins = 1, int abilities = 1)
    {
        // The modifier of 1.5 scales the tier costs, so 100 becomes 150 and 250 becomes 375.
        // Repair is priced per missing point, so 70 points cost 175.
        var ship = new SC_SO_ShipData { ID = id, CostToBuy = cost, IsAlwaysAvailable = always, Health = health, EngineFuel = 80f,
            CostToRepairPerHealthPoint = 2.5f, UpgradeCostModifier = 1.5f };
        // IDs are built from the ship's ID and a zero-based index, such as "s_skin1"; the tests
        // spell these names out, so a change of pattern breaks them.
        for (int i = 0; i < skins; i++) ship.ShipSkins.Add(new SC_SO_Skin { ID = id + "_skin" + i, CostToBuy = 50 });
        for (int i = 0; i < abilities; i++) ship.ShipAbilities.Add(new SC_SO_AbilityBoost { ID = id + "_ability" + i, CostToBuy = 300 });
        return ship;
    }

    /// <summary>
    /// Puts a ship straight into the catalogue and the profile without BuyShip, so no credits are
    /// spent and no save is requested. The health given may differ from the ship's maximum, as with
    /// 30 or 120 of 100.
    /// </summary>
    private SC_ShipSaveData Own(SC_SO_ShipData ship, float health)
    {
        _data.Ships.Add(ship);
        var record = new SC_ShipSaveData(ship.ID, health, ship.EngineFuel);
        Profile.ShipData.Add(record);
        return record;
    }

    /// <summary>
    /// Walks one stat through both tiers until none is left, checking value, next cost, credits and
    /// saves on the way.
    /// </summary>
    [Fact]
    public void StatValuesAndUpgradeCosts_FollowTheOwnedTier()
    {
        // The lookup at the end of this test provokes the error, so it has to be allowed before it
        // is logged.
        LogSink.AllowErrors("SC_M_GameInstance: Unable to find upgrade data for upgrade type: MiningSpeed");
        var ship = Ship("s", health: 200f);
        Own(ship, 200f);
        Profile.CreditAmount = 1000;

        Assert.Equal(200f, _economy.GetCurrentShipStatValue(EStat.Health, "s"));
        Assert.Equal(150, _economy.GetNextUpgradeCost(EStat.Health, "s"));
        Assert.True(_economy.UnlockShipUpgrade(EStat.Health, "s"));
        Assert.Equal(220f, _economy.GetCurrentShipStatValue(EStat.Health, "s"));
        Assert.Equal(375, _economy.GetNextUpgradeCost(EStat.Health, "s"));
        Assert.True(_economy.UnlockShipUpgrade(EStat.Health, "s"));
        Assert.Equal(250f, _economy.GetCurrentShipStatValue(EStat.Health, "s"));
        // With the last tier owned there is no next cost, which reads as -1; the refused unlock
        // below then leaves credits and saves alone.
        Assert.Equal(-1, _economy.GetNextUpgradeCost(EStat.Health, "s"));
        Assert.False(_economy.CanUpgradeShipStat(EStat.Health, "s"));
        Assert.False(_economy.UnlockShipUpgrade(EStat.Health, "s"));
        Assert.Equal(1000 - 150 - 375, _economy.GetCreditAmount());
        // The profile stores the zero-based index of the highest owned tier, so two purchases
        // leave 1.
        Assert.Equal(1, Profile.ShipData[0].StatUpgradeIndexes[EStat.Health]);
        Assert.Equal(new[] { EGameSaveType.UpgradeBought, EGameSaveType.UpgradeBought }, _saves);

        Assert.Equal(-1f, _economy.GetBaseShipStatValue(EStat.Hazards, "s"));
        // Removing the table leaves the ship without upgrade data for this stat. The current value
        // then reads -1 and an error is logged, with no fallback to the base value.
        _data.BaseUpgradeData!.Upgrades.RemoveAll(u => u.ShipStat == EStat.MiningSpeed);
        Assert.Equal(-1f, _economy.GetCurrentShipStatValue(EStat.MiningSpeed, "s"));
        Assert.True(LogSink.Contains("SC_M_GameInstance: Unable to find upgrade data for upgrade type: MiningSpeed", LogLevel.Error));
    }

    /// <summary>
    /// The repair is free only when three things hold together: the ship allows it, the credits
    /// fall short of the cost, and no owned ship is fit to continue. The second and third rows
    /// differ in the ship's flag alone, and the first shows that enough credits keep the price.
    /// </summary>
    [Theory]
    [InlineData(30f, 1000, false, 175, false)] // 70 points at 2.5
    [InlineData(30f, 100, true, 0, true)]      // cannot pay, no ship fit: free
    [InlineData(30f, 100, false, 175, false)]  // the ship offers no free repair
    [InlineData(100f, 0, true, 0, false)]      // nothing to repair
    [InlineData(120f, 0, true, 0, false)]      // never negative
    public void RepairCost_AppliesTheSoftLockRule(float health, int credits, bool freeRepair, int expected, bool softLock)
    {
        var ship = Ship("s");
        ship.FreeRepairWithNoWayToContinue = freeRepair;
        Own(ship, health);
        Profile.CreditAmount = credits;

        Assert.Equal(expected, _economy.GetCostToRepairShip("s", out bool softLockHint));
        Assert.Equal(softLock, softLockHint);
        // The log line must appear exactly when the hint is raised, so a price of 0 for an
        // undamaged ship must not log it.
        Assert.Equal(softLock, LogSink.Contains("SC_AppInstacne: Returning repair cost 0 due to limited funds", LogLevel.Info));
    }

    /// <summary>
    /// The spare ship stands at 50 of 100, right on the 0.5 limit, and so counts as fit. The player
    /// can go on with it, and the broken ship keeps its price of 175 although only 100 credits are
    /// there.
    /// </summary>
    [Fact]
    public void RepairCost_StaysWhenAnotherShipIsExactlyAtHalfHealth()
    {
        var broken = Ship("broken");
        broken.FreeRepairWithNoWayToContinue = true;
        Own(broken, 30f);
        Own(Ship("spare"), 50f);
        Profile.CreditAmount = 100;

        Assert.False(_economy.DoAllShipsNeedRepair());
        Assert.Equal(175, _economy.GetCostToRepairShip("broken", out _));
        Assert.False(_economy.RepairShip("broken", ignoreCost: false)); // 100 credits do not cover 175
        // Ignoring the cost repairs to full health and takes nothing, yet still requests a save.
        // The refused attempt before it requests none.
        Assert.True(_economy.RepairShip("broken", ignoreCost: true));
        Assert.Equal(100f, _economy.GetShipHealth("broken"));
        Assert.Equal(100, _economy.GetCreditAmount());
        Assert.Equal(new[] { EGameSaveType.ShipRepaired }, _saves);
    }

    [Fact]
    public void Credits_RefuseNegativeAmountsAndOverdraft()
    {
        LogSink.AllowErrors("SC_AppInstance: Refusing to remove a negative amount of credits", "SC_AppInstance: Refusing to add a negative amount of credits");
        var changes = new List<int>();
        // Records the balance carried by the event, which shows both that it was raised and what
        // listeners were told.
        SC_U_Messenger<int, bool>.AddListener(SC_U_MessengerEvents.CREDITS_CHANGED, (c, _) => changes.Add(c));

        Assert.False(_economy.RemoveCredits(1001));
        Assert.False(_economy.RemoveCredits(-5));
        // Removing the whole balance is allowed; one credit more, as tried above, is refused
        // outright and not cut down to what is there.
        Assert.True(_economy.RemoveCredits(1000));
        Assert.Equal(0, _economy.GetCreditAmount());
        _economy.AddCredits(-10, true);
        _economy.AddCredits(40, true);

        Assert.Equal(40, _economy.GetCreditAmount());
        // The lifetime total starts at 1000 and counts gains alone: removing 1000 leaves it
        // unchanged and adding 40 makes it 1040.
        Assert.Equal(1040, Profile.TotalCreditsGained);
        // Refused calls raise no event. Of the two accepted calls, the removal requests no save
        // and the gain requests one.
        Assert.Equal(new[] { 0, 40 }, changes);
        Assert.Equal(new[] { EGameSaveType.ResourcesGained }, _saves);
    }

    /// <summary>
    /// The credits run 1000, 400 after the ship, 100 after the ability and 50 after the skin, so a
    /// refused purchase that still charged would show in the balance.
    /// </summary>
    [Fact]
    public void Purchases_RefuseWhatIsOwnedOrUnaffordable()
    {
        LogSink.AllowErrors("SC_AppInstance: Unable to buy unknown ship unknown");
        var ship = Ship("s", cost: 600, skins: 2, abilities: 2);
        _data.Ships.Add(ship);

        Assert.True(_economy.BuyShip("s"));
        Assert.False(_economy.BuyShip("s")); // already owned: no second payment
        Assert.False(_economy.BuyShip("unknown"));
        Assert.Equal(400, _economy.GetCreditAmount());
        Assert.True(_economy.BuyAbility("s", "s_ability1", false));
        Assert.False(_economy.BuyAbility("s", "s_ability0", false)); // 100 left
        Assert.True(_economy.BuySkin("s", "s_skin1"));
        // The 50 credits left would pay for this skin, so the refusal can come only from its being
        // owned already.
        Assert.False(_economy.BuySkin("s", "s_skin1"));
        Assert.Equal(50, _economy.GetCreditAmount());
        Assert.Single(Profile.ShipData);

        // Before any skin has been chosen, the ship's first one is active, though it was never
        // bought here.
        Assert.Equal("s_skin0", _economy.GetActiveSkinOnShip("s")!.ID);
        _economy.SetActiveSkinOnShip("s", "s_skin1");
        Assert.Equal("s_skin1", _economy.GetActiveSkinOnShip("s")!.ID);
        _economy.SetActiveAbilityOnShip("s", "s_ability1");
        Assert.Equal("s_ability1", _economy.GetActiveAbilityOnShip("s")!.ID);
        // One entry per successful purchase or change, in call order; the refused purchases leave
        // no trace.
        Assert.Equal(new[] { EGameSaveType.ShipBought, EGameSaveType.AbilityBought, EGameSaveType.SkinBought,
            EGameSaveType.SkinChanged, EGameSaveType.AbilityChanged }, _saves);
    }

    private static SC_SO_LevelData Level(string id, ELevelDifficulty d) => new() { ID = id, LevelDifficulty = d };

    [Fact]
    public void LevelsToDisplay_DrawPerDifficulty_RepeatablyWithASeed()
    {
        for (int i = 0; i < 4; i++) _data.Levels.Add(Level("e" + i, ELevelDifficulty.Easy));
        for (int i = 0; i < 4; i++) _data.Levels.Add(Level("m" + i, ELevelDifficulty.Medium));
        for (int i = 0; i < 4; i++) _data.Levels.Add(Level("h" + i, ELevelDifficulty.Hard));

        // The draw is random, so the generator is set to the same seed before both calls; without
        // the second reseed the lists could differ.
        Rng.Reseed(99);
        var first = _economy.GetLevelsToDisplay().Select(l => l.ID).ToList();
        Rng.Reseed(99);
        var second = _economy.GetLevelsToDisplay().Select(l => l.ID).ToList();

        Assert.Equal(first, second);
        Assert.Equal(first.Count, first.Distinct().Count());
        var groups = first.Select(id => id[0]).ToList();
        // OrderBy is stable and ranks the letters e, m, h as 0, 1, 2, so the sequence equals its
        // sorted self only if the difficulties already come in that order.
        Assert.Equal(groups.OrderBy(c => "emh".IndexOf(c)), groups); // Easy, then Medium, then Hard
        foreach (var c in "emh")
            Assert.InRange(groups.Count(g => g == c), 1, 3);

        // The debug view skips the draw and returns the catalogue's own list, hence Same and not
        // Equal.
        _data.UseDebugLevelView = true;
        Assert.Same(_data.Levels, _economy.GetLevelsToDisplay());
    }

    /// <summary>
    /// Three levels per difficulty are asked for but two Easy ones exist and no others. Both are
    /// shown, and they are sorted before the comparison because the draw may return them in either
    /// order.
    /// </summary>
    [Fact]
    public void LevelsToDisplay_TooFewLevels_ShowsWhatThereIsWithAWarning()
    {
        _data.Levels.Add(Level("e0", ELevelDifficulty.Easy));
        _data.Levels.Add(Level("e1", ELevelDifficulty.Easy));
        _data.MinLevelsPerDifficultToDisplay = 3;
        _data.MaxLevelsPerDifficultToDisplay = 3;

        var shown = _economy.GetLevelsToDisplay();

        Assert.Equal(new[] { "e0", "e1" }, shown.Select(l => l.ID).Order());
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.StartsWith("SC_AppInstance: Unable to get levels to display"));
    }

    [Fact]
    public void HealthAndFuel_OfShipsNotOwned_ReadMinusOne()
    {
        // A fragment of the message is enough here, as several different calls below log it.
        LogSink.AllowErrors("it is not owned");
        _data.Ships.Add(Ship("s"));
        Assert.Equal(-1f, _economy.GetShipHealth("s"));
        Assert.Equal(-1f, _economy.GetShipFuel("s"));
        _economy.SetShipHealth("s", 10f);
        // Checked before the owned ship is changed, so it speaks only for the refused write to a
        // ship that is not owned.
        Assert.Empty(_saves);
        Own(Ship("t"), 40f);
        _economy.SetShipFuel("t", 12f);
        Assert.Equal(12f, _economy.GetShipFuel("t"));
        Assert.Equal(0.4f, _economy.GetShipHealthPercent("t"));
    }
}

/// <summary>The profile singleton in a world: new-game set-up at load, run results and the soft-lock hint, saved through the save manager.</summary>
[Collection("Game")]
public class EconomyTests : PersistenceFixture
{
    private readonly SC_AppInstance _app;
    private readonly List<EGameSaveType> _saves = new();

    /// <summary>
    /// Settings and save file are put in a known state before the app instance is used. The
    /// listener comes last, so saves raised during set-up are not recorded.
    /// </summary>
    public EconomyTests()
    {
        SC_SettingsSaveFile.Instance.SetDefaultValues();
        SC_GameSaveFile.Instance.Load();
        _ = SC_SaveManager.Instance; // the client scene's, which the profile saves through
        _app = SC_AppInstance.Instance!;
        _app.BaseUpgradeData = new SC_SO_UpgradeData();
        foreach (var stat in SC_SO_ShipData.ShipStats)
            _app.BaseUpgradeData.Upgrades.Add(new SC_UpgradeData { ShipStat = stat });
        SC_U_Messenger<EGameSaveType>.AddListener(SC_U_MessengerEvents.GAME_SAVE_UPDATED, _saves.Add);
    }

    /// <summary>
    /// Read through the save file on each access, so a test sees the profile the file holds at that
    /// moment.
    /// </summary>
    private SC_PlayerProfileSave Profile => SC_GameSaveFile.Instance.PlayerProfile;

    private static SC_SO_ShipData Ship(string id, int cost = 0, bool always = false, int skins = 1) => EconomyRulesTests.Ship(id, cost, always, skins: skins);

    /// <summary>
    /// Loading with an empty profile hands out what is free. The second starter skin is not marked
    /// as always available and stays unowned, while the hauler's first ability is granted although
    /// the ship itself is not.
    /// </summary>
    [Fact]
    public void NewGame_OwnsTheFreeShipAndSkin_AndEveryShipsFirstAbility()
    {
        var starter = Ship("starter", always: true, skins: 2);
        starter.ShipSkins[0].IsAlwaysAvailable = true;
        starter.ShipSkins[0].CostToBuy = 0;
        var shopShip = Ship("hauler", cost: 5000);
        _app.Ships.AddRange(new[] { starter, shopShip });

        _app.Load();

        Assert.Equal(new[] { "starter" }, Profile.ShipData.Select(s => s.ID));
        Assert.Equal((100f, 80f), (Profile.ShipData[0].Health, Profile.ShipData[0].Fuel));
        Assert.Equal(new[] { "starter_skin0" }, Profile.SkinData["starter"].Select(s => s.ID));
        Assert.Equal("starter_ability0", Profile.AbilityData["starter"].Single().ID);
        Assert.Equal("hauler_ability0", Profile.AbilityData["hauler"].Single().ID);
        // The granted abilities are priced at 300 each, yet the balance is untouched: these are
        // gifts, not purchases.
        Assert.Equal(1000, _app.GetCreditAmount());
        Assert.Equal(new[] { EGameSaveType.ShipBought, EGameSaveType.SkinBought, EGameSaveType.AbilityBought, EGameSaveType.AbilityBought }, _saves);
        Assert.True(File.Exists(SavePath));
    }

    /// <summary>
    /// A defeat and a result without an outcome change nothing, neither the balance nor the disk. A
    /// victory requests a save even when it brought 0 credits, and 250 more then raise both balance
    /// and lifetime total to 1250.
    /// </summary>
    [Fact]
    public void RunResult_OnlyAVictoryAddsCreditsAndSaves()
    {
        var changes = 0;
        SC_U_Messenger<int, bool>.AddListener(SC_U_MessengerEvents.CREDITS_CHANGED, (_, _) => changes++);
        _app.ApplyGameStatsToProfile(new SC_S_GameStats { GameOutcome = EGameOutcome.DEFEAT, CreditsGained = 500 });
        _app.ApplyGameStatsToProfile(new SC_S_GameStats { CreditsGained = 500 }); // outcome NONE
        Assert.Equal(1000, _app.GetCreditAmount());
        Assert.Empty(_saves);
        Assert.False(File.Exists(SavePath));

        _app.ApplyGameStatsToProfile(new SC_S_GameStats { GameOutcome = EGameOutcome.VICTORY, CreditsGained = 0 });
        Assert.Equal(new[] { EGameSaveType.ResourcesGained }, _saves);
        Assert.Equal(0, changes); // a run's credits raise no credits event
        _app.ApplyGameStatsToProfile(new SC_S_GameStats { GameOutcome = EGameOutcome.VICTORY, CreditsGained = 250 });
        Assert.Equal(1250, _app.GetCreditAmount());
        Assert.Equal(1250, Profile.TotalCreditsGained);
    }

    [Fact]
    public void RepairCost_UnderTheSoftLockRule_RaisesTheHintFlag()
    {
        var ship = Ship("s");
        ship.FreeRepairWithNoWayToContinue = true;
        _app.Ships.Add(ship);
        Profile.ShipData.Add(new SC_ShipSaveData("s", 30f, 80f));
        Profile.CreditAmount = 100;

        Assert.Equal(0, _app.GetCostToRepairShip("s"));
        Assert.True(_app.GetShouldShowRepairSoftLockTutorial());
        // Cleared by hand, so that the last assertion shows a repair the player can pay for does
        // not raise the flag again.
        _app.SetShouldShowRepairSoftLockTutorial(false);
        Profile.CreditAmount = 1000;
        Assert.Equal(175, _app.GetCostToRepairShip("s"));
        Assert.False(_app.GetShouldShowRepairSoftLockTutorial());
    }
}
