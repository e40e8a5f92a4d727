/*
 * Plays the menu over the hangar and shop carousels and checks that arrows, position, tabs,
 * footer, statistics and repair panel follow the item in front. Every test boots its own save,
 * whose ships decide what the hangar holds and what is left for sale. Most then tap a control,
 * call Settle so the carousel and panels finish moving, and compare the menu's widgets with the
 * view models or with Meta's carousels. Reading before Settle would catch the menu mid-move, which
 * one test does on purpose.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The shipped menu over the shipped hangar, booted from a save: the carousel arrows and position, the
/// tabs, the items' footers and statistics after every move, and a purchase in the shop.
/// </summary>
[Collection("Game")]
public class MenuSceneTests : MenuFixture
{
    private const string Arrows = Safe + "CarouselGroup/CarouselArrows/";
    private RectTransform UpArrow => Part(Arrows + "UpArrow");
    private RectTransform DownArrow => Part(Arrows + "DownArrow");
    /// <summary>
    /// Joins the two labels of the indicator, such as "2/3". The labels can be read even while the
    /// indicator is hidden, so a matching position does not prove that it is visible.
    /// </summary>
    private string Position => Text(Safe + "CarouselGroup/CarouselIndicator/Current") + "/" + Text(Safe + "CarouselGroup/CarouselIndicator/Total");

    public static TheoryData<int, int, ECarouselButton, string> ArrowStates => new()
    {
        // ships in the hangar, taps on the lower arrow from the first ship, arrows shown, position
        { 1, 0, ECarouselButton.None, "1/1" },
        { 1, 1, ECarouselButton.None, "1/1" },
        { 3, 0, ECarouselButton.Bottom, "1/3" },
        { 3, 1, ECarouselButton.Both, "2/3" },
        { 3, 2, ECarouselButton.Top, "3/3" },
        // A tap at the last ship: the arrow is gone, nothing moves.
        { 3, 3, ECarouselButton.Top, "3/3" },
    };

    /// <summary>
    /// Take(ships) cuts the list to the wanted length, and each tap moves one place down. With 3
    /// ships and 2 taps the carousel stands at index 2, which reads "3/3" and leaves just the upper
    /// arrow.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArrowStates))]
    public void Arrows_ShowByPlaceInTheCarousel_AndThePositionCounts(int ships, int taps, ECarouselButton shown, string position)
    {
        Boot(ships: new[] { Scout, Hauler, Striker }.Take(ships).ToArray());
        for (int i = 0; i < taps; i++)
        {
            // The tap goes to the arrow's place on screen even when the arrow is inactive, which
            // is how the rows with one tap too many show that nothing moves.
            Tap(DownArrow);
            Settle();
        }
        var arrows = Menu.CarouselButtonController!;
        Assert.Equal(shown, arrows.CurrentButtonState);
        Assert.Equal(shown is ECarouselButton.Top or ECarouselButton.Both, UpArrow.GameObject.ActiveSelf);
        Assert.Equal(shown is ECarouselButton.Bottom or ECarouselButton.Both, DownArrow.GameObject.ActiveSelf);
        Assert.Equal(position, Position);
        // The label counts from 1 and the carousel from 0, so "2/3" must match index 1. Just the
        // first character is parsed, which holds for positions below 10.
        Assert.Equal(int.Parse(position[..1]) - 1, Meta.HangerCarousel!.CurrentCarouselItemIndex);
        ExpectNoErrors();
    }

    [Fact]
    public void UpperArrow_GoesBack_AndBothHideWhileTheCarouselMoves()
    {
        Boot(ships: new[] { Scout, Hauler, Striker });
        Tap(DownArrow);
        // Mid-move: hidden, the state kept for the end of the move.
        Host.StepSeconds(0.2f);
        Assert.False(UpArrow.GameObject.ActiveSelf || DownArrow.GameObject.ActiveSelf);
        // The rest of the move runs out here; the position is read after it, and the second tap
        // needs the upper arrow back on screen.
        Settle();
        Assert.Equal("2/3", Position);
        Tap(UpArrow);
        Settle();
        Assert.Equal("1/3", Position);
        Assert.Equal(ECarouselButton.Bottom, Menu.CarouselButtonController!.CurrentButtonState);
    }

    [Fact]
    public void VisibleArrows_BobTowardTheShipAndPulse_OneLegPerSecondOfGameTime()
    {
        Boot(ships: new[] { Scout, Hauler, Striker });
        // Moving to the middle ship brings up both arrows, so both can be sampled in one pass.
        Tap(DownArrow);
        Settle();
        var arrows = Menu.CarouselButtonController!;
        // The rest positions are taken from the controller and not from the transforms, which are
        // already bobbing by now and could be anywhere along their path.
        var upRest = arrows.InitialUpAnchoredPosition;
        var downRest = arrows.CurrentDownAnchoredPosition;
        // Sample a whole cycle: the upper arrow goes down and the lower one up by the distance, and back.
        float upLowest = float.MaxValue, downHighest = float.MinValue;
        var colours = new HashSet<Color>();
        // 130 steps of 1/60 second make about 2.17 seconds, a little more than the two one-second
        // legs of a full cycle, so both extremes are passed wherever the sampling starts.
        for (int i = 0; i < 130; i++)
        {
            Host.Step(1f / 60f);
            upLowest = MathF.Min(upLowest, UpArrow.AnchoredPosition.Y);
            downHighest = MathF.Max(downHighest, DownArrow.AnchoredPosition.Y);
            // The set keeps distinct colours, so its count shows that the colour moves gradually;
            // a plain switch between two colours would give 2.
            colours.Add(arrows.CarouselUpImage!.Color);
        }
        // Frames need not land exactly on the turning point, hence the tolerance of half a unit.
        Assert.Equal(upRest.Y - arrows.DistanceToTravel, upLowest, 0.5f);
        Assert.Equal(downRest.Y + arrows.DistanceToTravel, downHighest, 0.5f);
        Assert.True(colours.Count > 30, "the arrows' colour should move between its two ends");
        Assert.Equal(upRest.X, UpArrow.AnchoredPosition.X);
    }

    [Fact]
    public void SubStates_HideTheArrows_AndShowThemHalfASecondLater_ExceptForTheLevelSelect()
    {
        Boot(ships: new[] { Scout, Hauler, Striker });
        Tap(DownArrow);
        Settle();
        var arrows = Menu.CarouselButtonController!;
        // The controller is called directly, so the arrows are tested without a real change of
        // sub-state in Meta.
        arrows.SetMetaSubStateMode(EMetaSubState.AbilityInspect);
        Assert.False(UpArrow.GameObject.ActiveSelf || DownArrow.GameObject.ActiveSelf);
        Host.StepSeconds(0.4f);
        Assert.False(UpArrow.GameObject.ActiveSelf);
        // Together with the step before, about 0.6 seconds have passed; the arrows were still
        // hidden at 0.4, which puts their return between the two.
        Host.StepSeconds(0.2f);
        Assert.True(UpArrow.GameObject.ActiveSelf && DownArrow.GameObject.ActiveSelf);

        // A level inspect right after another change: the earlier re-show must not bring them back.
        arrows.SetMetaSubStateMode(EMetaSubState.None);
        arrows.SetMetaSubStateMode(EMetaSubState.LevelInspect);
        // A full second is well past the half-second delay, so a re-show left over from the None
        // call would have happened by now.
        Host.StepSeconds(1f);
        Assert.False(UpArrow.GameObject.ActiveSelf || DownArrow.GameObject.ActiveSelf);
        // The place in the carousel is still remembered as Both although nothing is shown, so
        // hiding does not lose the state.
        Assert.Equal(ECarouselButton.Both, arrows.CurrentButtonState);
    }

    [Fact]
    public void ShopTab_ShowsTheShipsForSale_WithTheirBaseStatistics_AndHangarTabComesBack()
    {
        Boot();
        Assert.Equal(ETab.Meta_Hanger, ActiveTab());
        TapTab(1);
        Assert.Equal(EMetaState.Shop, Meta.GetMetaState());
        Assert.Equal(ETab.Meta_Shop, ActiveTab());
        var item = Meta.GetActiveCarouselItem()!;
        var ship = (SC_SO_ShipData)item.GetData()!;
        // Compares the localisation key and not the displayed text, so the check does not depend
        // on the language.
        Assert.Equal(ship.ShipName.TableEntryReference, Menu.MetaFooter!.MetaFooterViewModel!.FooterText.LocString.TableEntryReference);
        Assert.IsType<SC_UI_V_MetaShipShopFooterViewModel>(Menu.MetaFooter.MetaFooterViewModel);
        var rows = ShownRows();
        Assert.Equal(ship.MetaStats.Count, rows.Count);
        // Rows in the shop have no upgrade button at all, while those in the hangar do, as checked
        // after the return below.
        Assert.All(rows, r => Assert.Null(r.Transform.Find("UpgradeButton")));
        Assert.Equal(((int)ship.Health).ToString(), RowLabel(Row("Stat_Ship_Hull"), "Stats/Value"));
        Assert.Equal("1/" + Meta.ShopCarousel!.CarouselData.Count, Position);

        TapTab(0);
        Assert.Equal(EMetaState.Hanger, Meta.GetMetaState());
        Assert.IsType<SC_UI_V_MetaShipHangerFooterViewModel>(Menu.MetaFooter.MetaFooterViewModel);
        Assert.All(ShownRows(), r => Assert.NotNull(r.Transform.Find("UpgradeButton")));
        ExpectNoErrors();
    }

    private void TapTab(int index)
    {
        Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[index].Transform);
        Settle();
    }

    /// <summary>
    /// Single throws unless exactly one tab is on, so each use also checks that the tabs exclude
    /// one another.
    /// </summary>
    private ETab ActiveTab() => Menu.TabHeader!.GeneratedTabs().Single(t => t.TabToggle!.IsOn).GetTabID();

    [Fact]
    public void BuyingAShipInTheShop_MovesItsViewModelToTheHangar_WithoutAnError()
    {
        int price = ShipData(Hauler).CostToBuy;
        // The 50 credits above the price must be all that remains after the purchase. No ships are
        // passed, so the save holds Scout alone.
        Boot(credits: price + 50);
        TapTab(1);
        // Hauler must be the first ship for sale when just Scout is owned; the price and the later
        // ownership check depend on it.
        Assert.Equal(Hauler, Meta.GetActiveShipID());
        int shopBefore = Menu.CarouselShipShopViewModels.Count;

        Tap((RectTransform)Menu.MetaFooter!.MainButtonRect!);
        // The main button does not buy at once: it opens a confirmation, and the purchase follows
        // from answering yes.
        Assert.Equal("Meta_Message_Title_BuyShip", MessageTitle);
        PressMessage("Message_Yes");
        // PressMessage has stepped 0.6 seconds already; this further second lets the change to the
        // hangar finish.
        Settle();

        Assert.Equal(50, Profile.GetCreditAmount());
        Assert.True(Profile.IsShipOwned(Hauler));
        Assert.Equal(EMetaState.Hanger, Meta.GetMetaState());
        Assert.Equal(ETab.Meta_Hanger, ActiveTab());
        Assert.Equal(shopBefore - 1, Menu.CarouselShipShopViewModels.Count);
        // The bought ship joins the end of the hangar list, behind Scout, which is why the
        // position below reads "2/2".
        var bought = Menu.CarouselShipHangerViewModels.Last();
        Assert.Equal(Meta.GetActiveCarouselItem()!.GetCarouselID(), bought.GetCarouselID());
        Assert.Same(bought.GetFooterViewModel(), Menu.MetaFooter.MetaFooterViewModel);
        Assert.IsType<SC_UI_V_MetaShipHangerFooterViewModel>(Menu.MetaFooter.MetaFooterViewModel);
        Assert.Equal("2/2", Position);
        // Now upgradable: its rows carry prices.
        Assert.All(ShownRows(), r => Assert.True(r.StatViewModel!.UpgradeVisibility));
        ExpectNoErrors();
    }

    [Fact]
    public void AnEmptyShop_HidesFooterStatisticsArrowsAndPosition_AndTheHangarBringsThemBack()
    {
        // Every ship already owned: nothing left for sale.
        Boot(ships: new[] { Scout, Hauler, Striker, Vanguard });
        Assert.Empty(Menu.CarouselShipShopViewModels);
        TapTab(1);
        Assert.Equal(EMetaState.Shop, Meta.GetMetaState());
        Assert.False(Menu.CarouselIndicator!.GameObject.ActiveSelf);
        Assert.Equal("0", Text(Safe + "CarouselGroup/CarouselIndicator/Current"));
        Assert.False(Menu.MetaFooter!.GameObject.ActiveSelf);
        // ShownRows counts active rows only, so rows that are merely hidden also satisfy this.
        Assert.Empty(ShownRows());
        Assert.False(UpArrow.GameObject.ActiveSelf || DownArrow.GameObject.ActiveSelf);

        TapTab(0);
        Assert.True(Menu.CarouselIndicator.GameObject.ActiveSelf);
        Assert.True(Menu.MetaFooter.GameObject.ActiveSelf);
        Assert.Equal("1/4", Position);
        Assert.Equal(ShipData(Scout).MetaStats.Count, ShownRows().Count);
        ExpectNoErrors();
    }

    [Fact]
    public void AMenuLoadedBeforeTheCarousels_WaitsForThem_ThenBuildsOneViewModelPerItemInOrder_AndClearsThem()
    {
        // The menu and the hangar world load side by side; the world publishes its carousels last.
        bool waited = false;
        // The callback runs on each frame of the boot, before the boot's own condition is tested.
        // It has to look there, because by the time Boot returns the menu has already taken the
        // carousels.
        Boot(ships: new[] { Striker, Scout }, eachFrame: () =>
        {
            // The profile may not exist in the first frames, so the pattern skips those. One frame
            // with the manager present, the menu not yet loaded and no carousels published is
            // enough to set the flag.
            if (Objects.FindObjectOfType<SC_UI_S_MenuScene>() is { IsLoaded: false } && SC_AppInstance.Existing is { } p && !p.IsMetaDataValid()
                && Objects.FindObjectOfType<SC_M_MetaManager>() != null)
                waited = true;
        });
        Assert.True(waited, "the menu should have been up before the carousels were published");
        // The menu clears the published carousels once it has taken them, so that a later menu
        // cannot pick up old ones.
        Assert.False(Profile.IsMetaDataValid());
        Assert.Same(Meta, Menu.MetaManager);
        // Compares the sequences of IDs, so a missing, extra or misplaced view model fails the
        // test.
        Assert.Equal(Meta.HangerCarousel!.CarouselData.Select(i => i.GetCarouselID()), Menu.CarouselShipHangerViewModels.Select(v => v.GetCarouselID()));
        Assert.Equal(Meta.ShopCarousel!.CarouselData.Select(i => i.GetCarouselID()), Menu.CarouselShipShopViewModels.Select(v => v.GetCarouselID()));
        Assert.All(Menu.CarouselShipHangerViewModels, v => Assert.IsType<SC_UI_V_ShipHangerViewModel>(v));
        Assert.All(Menu.CarouselShipShopViewModels, v => Assert.IsType<SC_UI_V_ShipShopViewModel>(v));
        Assert.Equal(2, Menu.CarouselShipHangerViewModels.Count);
        Assert.Equal(2, Menu.CarouselShipShopViewModels.Count);
        Assert.NotNull(Menu.LevelContainerViewModel);
        ExpectNoErrors();
    }

    [Fact]
    public void EachMove_ShowsTheItemInFront_InFooterStatisticsAndRepairPanel()
    {
        // The edit runs after Boot has added the ships, so index 1 is Hauler. Half health gives it
        // something to repair, while Scout stays at full health; the repair panel must therefore
        // be clickable for Hauler alone.
        Boot(ships: new[] { Scout, Hauler }, edit: p => p.ShipData[1].Health = ShipData(Hauler).Health / 2);
        var scout = Menu.CarouselShipHangerViewModels[0];
        // Same demands the identical object, so a panel still bound to another ship's view model
        // fails even if the values agree.
        Assert.Same(scout.GetMetaStatContainerViewModel(), Menu.MetaStatContainer!.StatContainerViewModel);
        Assert.Same(scout.GetRepairViewModel(), Menu.MetaRepair!.RepairViewModel);
        Assert.False(Menu.MetaRepair.IsClickable);
        Tap(DownArrow);
        Settle();
        var hauler = Menu.CarouselShipHangerViewModels[1];
        Assert.Same(hauler.GetFooterViewModel(), Menu.MetaFooter!.MetaFooterViewModel);
        Assert.Same(hauler.GetMetaStatContainerViewModel(), Menu.MetaStatContainer.StatContainerViewModel);
        Assert.Same(hauler.GetRepairViewModel(), Menu.MetaRepair.RepairViewModel);
        Assert.Equal(ShipData(Hauler).MetaStats.Count, ShownRows().Count);
        Assert.True(Menu.MetaRepair.IsClickable);
    }
}
