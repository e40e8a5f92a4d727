/*
 * Drives the repair panel of the booted menu for ships saved with a chosen share of their health.
 * Each test starts with BootDamaged, which writes the health into the profile before the menu
 * reads it, then taps the panel and answers the message box. A confirmed repair changes credits
 * and health at once, while the bar catches up over time, so the tests step the clock to look at
 * the refill while it runs and after it. Other tests cover missing credits, the free repair, and a
 * carousel move that interrupts a refill.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>The repair panel of the shipped menu under a hangar ship saved with some damage.</summary>
[Collection("Game")]
public class RepairPanelTests : MenuFixture
{
    private const string Panel = Safe + "RepairGroup/MetaRepair";

    /// <summary>
    /// The current statistic counts hull upgrades, while BootDamaged takes its share of the ship's
    /// base health. The two agree as long as no hull tier is owned.
    /// </summary>
    private float MaxHealth(string id) => Profile.GetCurrentShipStatValue(EStat.Health, id);

    /// <summary>
    /// The scout gets healthFraction and every other ship otherHealth, which is full health unless
    /// a test says otherwise. That default matters, because a repair becomes free when no ship can
    /// fly.
    /// </summary>
    private void BootDamaged(float healthFraction, int credits = 1000, string[]? ships = null, float otherHealth = 1f) =>
        Boot(credits, ships ?? new[] { Scout }, p =>
        {
            foreach (var ship in p.ShipData)
                ship.Health = ShipData(ship.ID).Health * (ship.ID == Scout ? healthFraction : otherHealth);
        });

    private SC_UI_W_MetaRepair Repair => Menu.MetaRepair!;
    /// <summary>
    /// Read anew at each use, since the panel takes the view model of whichever ship is in front
    /// and a carousel move exchanges it.
    /// </summary>
    private SC_UI_V_MetaRepairViewModel ViewModel => Repair.RepairViewModel!;
    private Color Icon => Part(Panel + "/Body/Icon").GameObject.GetComponent<Image>()!.Color;
    private Slider Bar => Repair.HealthSlider!;

    /// <summary>
    /// The change from yellow to red lies somewhere between 0.5 and 0.2. These rows do not fix the
    /// exact limit.
    /// </summary>
    public static TheoryData<float, string, bool> Colours => new()
    {
        // health, icon colour, panel shown and tappable
        { 1f, "white", false },
        { 0.7f, "yellow", true },
        { 0.5f, "yellow", true },
        { 0.2f, "red", true },
        { 0f, "red", true },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void IconColour_AndPanel_FollowTheShipsHealth(float health, string colour, bool shown)
    {
        BootDamaged(health);
        var global = SC_Bootstrap.Existing!.GetUIGlobalData()!;
        var expected = colour switch { "yellow" => global.MetaYellowWarningColor, "red" => global.MetaRedWarningColor, _ => Color.White };
        Assert.Equal(expected, Icon);
        Assert.Equal(shown, Repair.IsClickable);
        Assert.Equal(shown ? "On" : "Off", Repair.MetaRepairAnimator!.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(health, Bar.Value, 3);
        Assert.Equal(SC_UIHelpers.GetCurrencyString(Profile.GetCostToRepairShip(Scout), false), Part(Panel + "/Body/Price/Cost").GameObject.GetComponent<Label>()!.Text);
        ExpectNoErrors();
    }

    /// <summary>
    /// The rows follow from a steady fill: from 0.4 the missing 0.6 takes 1 second, so after half a
    /// second the bar is at 0.4 + 0.3 = 0.7. From 0 the fill takes 2 seconds, which gives 0.25 at
    /// the same moment.
    /// </summary>
    public static TheoryData<float, float, float, bool> Refills => new()
    {
        // health before, bar after half a second, seconds until full, the looping repair sound (else the one-shot of a wreck)
        { 0.4f, 0.7f, 1.0f, true },
        { 0f, 0.25f, 2.0f, false },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void ConfirmedRepair_PaysHealsAndFillsTheBar_ThenThePanelLeaves(float health, float halfway, float seconds, bool repairSound)
    {
        BootDamaged(health);
        // Read before the repair, since the cost depends on the damage. The check for more than
        // zero keeps a free repair from making the payment test below meaningless.
        int cost = Profile.GetCostToRepairShip(Scout);
        Assert.True(cost > 0);
        Tap(Panel);
        Assert.Equal("Meta_Message_Title_RepairShip", MessageTitle);
        Assert.Equal(SC_UIHelpers.GetCurrencyString(cost, false), Messages.messageViewModel!.MessageBodyText.Arguments![0]);
        PressYesWithoutSettling();
        // A missing sound instance counts as not playing, which is the expected state for the
        // wreck.
        Assert.Equal(repairSound, Repair.RepairEventInstance?.IsPlaying ?? false);

        // Payment and healing are complete before the bar has filled, and the panel can no longer
        // be tapped, so a second repair cannot start during the refill.
        Assert.Equal(1000 - cost, Profile.GetCreditAmount());
        Assert.Equal(MaxHealth(Scout), Profile.GetShipHealth(Scout));
        Assert.False(Repair.IsClickable);
        Host.StepSeconds(0.5f);
        Assert.InRange(Bar.Value, halfway - 0.03f, halfway + 0.03f);
        Assert.True(Repair.ShouldAnimateHealth);
        // Steps the rest of the time plus 0.05 seconds of slack for frame rounding: with 1.0
        // second in total, another 0.55.
        Host.StepSeconds(seconds - 0.5f + 0.05f);
        Assert.Equal(1f, Bar.Value);
        Assert.False(Repair.ShouldAnimateHealth);
        Host.StepSeconds(0.5f);
        Assert.Equal("Off", Repair.MetaRepairAnimator!.GetCurrentAnimatorStateInfo().Name);
        ExpectNoErrors();
    }

    /// <summary>
    /// Taps the confirm button and returns without waiting for the animations, for tests that must
    /// look at the refill while it is running.
    /// </summary>
    private void PressYesWithoutSettling()
    {
        var button = Messages.MessageWidget!.MessageButtons.First(b => b.IsActive() && b.MessageButtonViewModel!.ButtonText.LocString.TableEntryReference == "Message_Yes");
        Tap((RectTransform)button.Transform);
    }

    [Fact]
    public void TooFewCredits_ShowsTheErrorBox_WhoseConfirmOpensTheStore()
    {
        // The hauler stays at full health, so one ship can still fly and the repair keeps its
        // price.
        BootDamaged(0.3f, credits: 5, ships: new[] { Scout, Hauler });
        Tap(Panel);
        Assert.Equal("Meta_Message_Title_NoCredits", MessageTitle);
        Assert.Equal("Meta_Message_Body_NoCreditRepair", Messages.messageViewModel!.MessageBodyText.LocString.TableEntryReference);
        PressMessage("Message_Yes");
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_STORE));
        Assert.True(Menu.MetaHeader!.StoreToggle!.IsOn);
        Assert.Equal(0.3f * ShipData(Scout).Health, Profile.GetShipHealth(Scout), 3);
    }

    [Fact]
    public void FreeRepairWhenNoShipCanFly_StillAsks_AndRepairsForNothing()
    {
        // Every ship below the health needed to fly and too few credits: the repair is on the house.
        BootDamaged(0.1f, credits: 5, ships: new[] { Scout, Hauler }, otherHealth: 0.1f);
        Assert.Equal(0, ViewModel.CostToRepair);
        Tap(Panel);
        Assert.Equal("Meta_Message_Title_RepairShip", MessageTitle);
        PressMessage("Message_Yes");
        Assert.Equal(5, Profile.GetCreditAmount());
        Assert.Equal(MaxHealth(Scout), Profile.GetShipHealth(Scout));
    }

    [Fact]
    public void AfterAFreeRepair_TheOtherShipsPriceIsCountedAgain_WhenItComesInFront()
    {
        BootDamaged(0.1f, credits: 5, ships: new[] { Scout, Hauler }, otherHealth: 0.1f);
        // Fetched before the scout's repair, so that the later check can prove that this same view
        // model counted its price again and was not replaced by a new one.
        var hauler = Menu.CarouselShipHangerViewModels[1].GetRepairViewModel()!;
        Assert.Equal(0, hauler.CostToRepair);
        Tap(Panel);
        PressMessage("Message_Yes");
        Host.StepSeconds(1.5f);

        // The scout flies again, so the hauler's repair is no longer free.
        Tap(Safe + "CarouselGroup/CarouselArrows/DownArrow");
        Settle();
        Assert.Same(hauler, ViewModel);
        Assert.Equal(Profile.GetCostToRepairShip(Hauler), hauler.CostToRepair);
        Assert.True(hauler.CostToRepair > 0);
        // The 5 credits are still there, because the scout's repair was free, and they do not
        // cover the hauler's price now.
        Tap(Panel);
        Assert.Equal("Meta_Message_Title_NoCredits", MessageTitle);
        PressMessage("Message_No");
        Assert.Equal(0.1f * ShipData(Hauler).Health, Profile.GetShipHealth(Hauler), 3);
    }

    [Fact]
    public void ACarouselMove_HidesThePanel_AndStopsARefillOfTheShipThatLeaves()
    {
        // A refill from 0.4 takes a full second, so the move about 0.2 seconds in catches it
        // halfway. The hauler's 0.5 then tells its own bar apart from a refill that ran on to 1.
        BootDamaged(0.4f, ships: new[] { Scout, Hauler }, otherHealth: 0.5f);
        Tap(Panel);
        PressYesWithoutSettling();
        Host.StepSeconds(0.2f);
        Tap(Safe + "CarouselGroup/CarouselArrows/DownArrow");
        Settle();
        // The hauler's own half-full bar, shown and tappable; no refill carried over from the scout.
        Assert.False(Repair.ShouldAnimateHealth);
        Assert.Equal(0.5f, Bar.Value, 3);
        Assert.True(Repair.IsClickable);
        Assert.Equal("On", Repair.MetaRepairAnimator!.GetCurrentAnimatorStateInfo().Name);
    }
}
