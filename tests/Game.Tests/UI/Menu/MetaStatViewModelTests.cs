/*
 * Tests the statistic view models without the menu, against a ship, upgrade tables and profile
 * built by hand in the constructor. Tests write owned tiers or credits into the profile, build a
 * row through a container view model, and compare its texts, price and flags. Purchases run from
 * OnUpgradeClicked through the message screen, whose buttons are pressed in code, back to the
 * profile. The profile lives in the static save file instance, so the constructor resets it before
 * it adds its own values.
 */
using HorizonMiner.Content;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Game.Tests.Core;
using HorizonMiner.Game.Tests.UI.EndOfGame;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The statistic rows' texts and purchases over a small catalogue whose numbers are easy to follow: a
/// ship with speed 10 (shown as 50, since a speed reads as a share of 20), hull 200 and cargo 300;
/// tiers of +50 % and +100 % for speed at 100 and 250 credits, one tier of +10 % for hull at 80, and
/// none for cargo. The message boxes are the shipped message screen's.
/// </summary>
[Collection("Game")]
public class MetaStatViewModelTests : GameFixture
{
    private readonly SC_AppInstance _app;
    private readonly SC_SO_ShipData _ship;
    private readonly SC_UI_S_MessageScene _messages;

    /// <summary>
    /// The order matters: the defaults are set first so that the credits and the ship entry are
    /// written on top of them, and the scenes are registered before the message scene is loaded by
    /// name.
    /// </summary>
    public MetaStatViewModelTests()
    {
        SC_GameSaveFile.Instance.SetDefaultValues();
        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 1000;
        _app = new GameObject("App").AddComponent<SC_AppInstance>();
        _app.BaseUpgradeData = new SC_SO_UpgradeData();
        // The fractions apply to the base value and do not add up. With the second tier owned the
        // engine gains 100 %, not 150 %, which is why it reads 100 and not 125.
        Tiers(EStat.EngineMaxSpeedVertical, (0.5f, 100), (1f, 250));
        Tiers(EStat.EngineMaxSpeedHorizontal, (0.5f, 100), (1f, 250));
        Tiers(EStat.Health, (0.1f, 80));
        // Cargo gets a table without tiers, which is a different case from a statistic whose tiers
        // are all bought, though both leave nothing to buy.
        Tiers(EStat.Cargo);
        // A cost modifier of 1 keeps the expected prices equal to the numbers in the tables above.
        _ship = new SC_SO_ShipData
        {
            ID = "test_ship", EngineMaxSpeedVertical = 10f, EngineMaxSpeedHorizontal = 10f, Health = 200f, CargoSpace = 300f,
            UpgradeCostModifier = 1f,
        };
        // One row stands for two statistics here, so its price is a sum and a purchase has to
        // raise both.
        _ship.MetaStats.Add(Stat("Stat_Ship_Engine", EStatPosition.Left, EStat.EngineMaxSpeedVertical, EStat.EngineMaxSpeedHorizontal));
        _ship.MetaStats.Add(Stat("Stat_Ship_Hull", EStatPosition.Left, EStat.Health));
        _ship.MetaStats.Add(Stat("Stat_Ship_Cargo", EStatPosition.Right, EStat.Cargo));
        _app.Ships.Add(_ship);
        SC_GameSaveFile.Instance.PlayerProfile.ShipData.Add(new SC_ShipSaveData(_ship.ID, 200f, 100f));

        var machine = new GameObject("StateMachine").AddComponent<RecordingStateMachine>();
        GameContent.RegisterScenes(World);
        _messages = World.Scenes.Load(nameof(EScene.S_UI_MESSAGE)).RootObjects[0].GetComponent<SC_UI_S_MessageScene>()!;
        // The rows reach their message boxes through the state machine, so without this assignment
        // a purchase would have no screen to ask on.
        machine.MessageUI = _messages;
        Host.Step();
    }

    /// <summary>
    /// The order of the arguments becomes the tier index: the first pair is tier 0. Without pairs
    /// the statistic still gets a table, only an empty one.
    /// </summary>
    private void Tiers(EStat stat, params (float percent, int cost)[] tiers)
    {
        var table = new SC_UpgradeData { ShipStat = stat };
        foreach (var (percent, cost) in tiers) table.Upgrades.Add(new SC_S_UpgradeItem { PercentIncrease = percent, Cost = cost });
        _app.BaseUpgradeData!.Upgrades.Add(table);
    }

    private static SC_S_MetaStatItem Stat(string key, EStatPosition position, params EStat[] stats)
    {
        var item = new SC_S_MetaStatItem { StatName = new LocalizedString("Meta", key), StatPosition = position };
        item.RepresentingShipStats.AddRange(stats);
        return item;
    }

    /// <summary>
    /// Gives the entry held by the profile, so writing to it changes what a row built afterwards is
    /// based on.
    /// </summary>
    private SC_ShipSaveData Saved => SC_GameSaveFile.Instance.PlayerProfile.ShipData[0];

    /// <summary>
    /// Builds a fresh container on each call, so tiers have to be saved before it. The index
    /// follows the order in which the constructor added the statistics: 0 engine, 1 hull, 2 cargo.
    /// </summary>
    private SC_UI_V_MetaShipStatViewModel Row(int index, bool hangar = true)
    {
        var container = new SC_UI_V_MetaStatContainerViewModel();
        container.InitShip(_ship, hangar);
        return (SC_UI_V_MetaShipStatViewModel)container.GetStatViewModels()[index];
    }

    /// <summary>
    /// Null stands for "no box is open", so Assert.Null on it proves that a click asked nothing.
    /// </summary>
    private string? MessageTitle => _messages.GetIsMessageActive() ? _messages.messageViewModel!.MessageTitleText.LocString.TableEntryReference : null;

    /// <summary>
    /// Calls the button's handler directly instead of tapping, then lets half a second pass for the
    /// box to close. First throws when no active button carries the caption, so a missing box fails
    /// here.
    /// </summary>
    private void Press(string captionKey)
    {
        var button = _messages.MessageWidget!.MessageButtons.First(b => b.IsActive() && b.MessageButtonViewModel!.ButtonText.LocString.TableEntryReference == captionKey);
        button.OnButtonClicked();
        Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// The second row, traced: tier 0 makes the speed 10 * 1.5 = 15, which is 75 as a share of 20,
    /// and the next tier costs 250 for each of two speeds, so 500. A bar index of -1 means that no
    /// tier is owned, or that the row has no bar.
    /// </summary>
    public static TheoryData<int, int, int, bool, string, string, bool, int> Rows => new()
    {
        // row (0 engine, 1 hull, 2 cargo), engine tier owned, hull tier owned, hangar, value, price, price shown, bar index
        { 0, -1, -1, true, "50", Currency(200), true, -1 },
        { 0, 0, -1, true, "75", Currency(500), true, 0 },
        // Fully upgraded: the value with its base and the bonus.
        { 0, 1, -1, true, "100 (50 + 50)", "", false, 1 },
        { 1, -1, -1, true, "200", Currency(80), true, -1 },
        { 1, -1, 0, true, "220 (200 + 20)", "", false, 0 },
        // No tiers at all: nothing to buy, the value stands alone in brackets form.
        { 2, -1, -1, true, "300 (300 + 0)", "", false, -1 },
        // In the shop: the base value only, nothing to buy, no bar.
        { 0, 1, -1, false, "50", "", false, -1 },
    };

    private static string Currency(int value) => SC_UIHelpers.GetCurrencyString(value, false);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Row_ShowsValueAndPrice_ByTiersOwned(int row, int engineTier, int hullTier, bool hangar, string value, string price, bool priceShown, int index)
    {
        // For -1 the entry is left out and not stored as -1, because a missing key is how the
        // profile holds a statistic that was never upgraded.
        if (engineTier >= 0)
        {
            Saved.StatUpgradeIndexes[EStat.EngineMaxSpeedVertical] = engineTier;
            Saved.StatUpgradeIndexes[EStat.EngineMaxSpeedHorizontal] = engineTier;
        }
        if (hullTier >= 0) Saved.StatUpgradeIndexes[EStat.Health] = hullTier;
        var vm = Row(row, hangar);
        Assert.Equal(value, vm.StatValue);
        Assert.Equal(price, vm.CostText);
        Assert.Equal(priceShown, vm.CostVisibility);
        Assert.Equal(hangar, vm.UpgradeVisibility);
        Assert.Equal(index, vm.GetCurrentUpgradeIndex());
    }

    [Fact]
    public void EngineRow_StandsForBothSpeeds_CostsTheirSum_AndTheConfirmRaisesBoth()
    {
        var vm = Row(0);
        // Counts the refreshes: the purchase raises two statistics but must announce itself once.
        int refreshed = 0;
        vm.SubscribeToRefresh(() => refreshed++);
        vm.OnUpgradeClicked();
        Assert.Equal("Meta_Message_Title_BuyUpgrade", MessageTitle);
        // The box's body text takes the price as its first argument, already formatted: 100 + 100
        // = 200 for both speeds.
        Assert.Equal(Currency(200), _messages.messageViewModel!.MessageBodyText.Arguments![0]);

        Press("Message_Yes");
        Assert.Equal(0, Saved.StatUpgradeIndexes[EStat.EngineMaxSpeedVertical]);
        Assert.Equal(0, Saved.StatUpgradeIndexes[EStat.EngineMaxSpeedHorizontal]);
        // 1000 - 200 = 800, so the sum was paid once and not once per speed.
        Assert.Equal(800, _app.GetCreditAmount());
        Assert.Equal("75", vm.StatValue);
        Assert.Equal(Currency(500), vm.CostText);
        Assert.Equal(0, vm.GetCurrentUpgradeIndex());
        Assert.Equal(1, refreshed);
    }

    [Fact]
    public void RowWithOneStatisticMaxed_IsNotForSale_AndBuysNothing()
    {
        // Only the vertical speed has its last tier: the row's price would otherwise count the other's alone.
        Saved.StatUpgradeIndexes[EStat.EngineMaxSpeedVertical] = 1;
        var vm = Row(0);
        Assert.False(vm.CanUpgrade());
        Assert.False(vm.CostVisibility);
        // The maxed one adds nothing (not -1) to the price of the other.
        Assert.Equal(100, vm.NextUpgradeCost());
        // With 1000 credits the other speed at 100 would be affordable, so the missing box comes
        // from the maxed statistic and not from a lack of credits.
        vm.OnUpgradeClicked();
        Assert.Null(MessageTitle);
        Assert.False(Saved.StatUpgradeIndexes.ContainsKey(EStat.EngineMaxSpeedHorizontal));
        Assert.Equal(1000, _app.GetCreditAmount());
    }

    [Fact]
    public void TooFewCredits_ShowsTheErrorBox_AndBuysNothing_NoAnswerChangesTheShip()
    {
        // 150 credits would pay for one speed at 100 but not for both at 200, so a check of the
        // single prices, or a half purchase, would show up here.
        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 150;
        var vm = Row(0);
        vm.OnUpgradeClicked();
        Assert.Equal("Meta_Message_Title_NoCredits", MessageTitle);
        Assert.Equal(EMessageType.Error, _messages.messageViewModel!.GetMessageType());
        Press("Message_Yes");
        Assert.Empty(Saved.StatUpgradeIndexes);
        Assert.Equal(150, _app.GetCreditAmount());
    }

    [Fact]
    public void ShopRow_UpgradeDoesNothing()
    {
        // The hangar flag is what blocks the purchase: the ship has tiers left and the credits
        // would be enough.
        var vm = Row(0, hangar: false);
        vm.OnUpgradeClicked();
        Assert.Null(MessageTitle);
        Assert.Empty(Saved.StatUpgradeIndexes);
    }

    [Fact]
    public void CreditsSpentBetweenBoxAndConfirm_BuyNothing()
    {
        var vm = Row(0);
        vm.OnUpgradeClicked();
        // The price of 200 was covered when the box opened and is not any more at the confirm, so
        // the credits must be checked a second time there.
        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 150;
        Press("Message_Yes");
        Assert.Empty(Saved.StatUpgradeIndexes);
        Assert.Equal(150, _app.GetCreditAmount());
    }

    [Fact]
    public void LevelRow_ShowsTheLevelsBaseValue_WithoutUpgrade()
    {
        var level = new SC_SO_LevelData { ID = "l", ShipSpawnHeight = 12.5f, MothershipHeight = 400f };
        level.MetaStats.Add(Stat("Stat_Level_Distance", EStatPosition.Left, EStat.MothershipHeight));
        level.MetaStats.Add(Stat("Stat_Level_Start", EStatPosition.Right, EStat.SpawnHeight));
        var container = new SC_UI_V_MetaStatContainerViewModel();
        container.InitLevel(level);
        var rows = container.GetStatViewModels();
        // The expected text is formatted in the current culture because the row is too: 12.5 reads
        // "12,5" on a German system.
        Assert.Equal(new[] { "400", 12.5f.ToString(System.Globalization.CultureInfo.CurrentCulture) }, rows.Select(r => r.StatValue));
        Assert.All(rows, r => Assert.False(r.UpgradeVisibility));
        Assert.Equal(new[] { EStatPosition.Left, EStatPosition.Right }, rows.Select(r => r.GetPosition()));
    }
}
