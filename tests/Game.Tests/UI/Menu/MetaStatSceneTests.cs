/*
 * Boots the shipped menu and reads the statistic rows as the player sees them: labels, prices,
 * button visibility, text width and lit bar segments. Every test calls Boot before it looks up a
 * row, since the rows belong to the running menu. Purchases go through the real button and message
 * box, and the result is then checked in the saved profile as well as on the widgets. The last two
 * tests cover the panel's animation during a carousel move and the redraw of the bars that a save
 * announcement sets off.
 */
using HorizonMiner.Content.Scenes;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>The statistics panel of the shipped menu over the shipped ships, bought from with real taps.</summary>
[Collection("Game")]
public class MetaStatSceneTests : MenuFixture
{
    private static readonly Color Lit = SC_UI_W_MetaStat.UpgradedSegmentColour;

    /// <summary>
    /// Counts by exact colour. A row with nothing bought still has one lit segment for the base
    /// value, so tier index i gives i + 2 lit ones: -1 gives 1 and 0 gives 2.
    /// </summary>
    private int LitSegments(SC_UI_W_MetaStat row) => row.UpgradeBarImages.Count(i => i.Color == Lit);
    private bool ButtonShown(SC_UI_W_MetaStat row) => row.Transform.Find("UpgradeButton")!.GameObject.ActiveSelf;
    /// <summary>
    /// Single throws when the scout is missing from the profile or saved twice, so a broken profile
    /// fails here and not in a later comparison.
    /// </summary>
    private SC_ShipSaveData SavedScout => SC_GameSaveFile.Instance.PlayerProfile.ShipData.Single(s => s.ID == Scout);

    [Fact]
    public void HangarRows_ShowEachStatisticOfTheShip_WithItsPriceAndOneLitSegment()
    {
        Boot();
        var scout = ShipData(Scout);
        var rows = ShownRows();
        // Both sides are sorted, so this checks that the same statistics appear equally often, not
        // the order in which they are laid out.
        Assert.Equal(scout.MetaStats.Select(m => m.StatName.TableEntryReference).OrderBy(k => k),
            rows.Select(r => r.StatViewModel!.StatName.LocString.TableEntryReference).OrderBy(k => k));
        foreach (var row in rows)
        {
            var vm = (SC_UI_V_MetaShipStatViewModel)row.StatViewModel!;
            Assert.Equal(vm.StatValue, RowLabel(row, "Stats/Value"));
            Assert.Equal(SC_UIHelpers.GetCurrencyString(vm.NextUpgradeCost(), false), RowLabel(row, "UpgradeButton/Cost"));
            Assert.True(ButtonShown(row));
            Assert.Equal(1, LitSegments(row));
            Assert.Equal(row.StatWithUpgradeButtonWidth, row.StatsContainerRect!.Rect.Width, 1);
        }
        // The columns follow the definition: left rows under the left container.
        Assert.All(Menu.MetaStatContainer!.LeftStatContainer!.ChildList.Where(c => c.GameObject.ActiveSelf),
            c => Assert.Equal(EStatPosition.Left, c.GameObject.GetComponent<SC_UI_W_MetaStat>()!.StatViewModel!.GetPosition()));
        ExpectNoErrors();
    }

    [Fact]
    public void UpgradingTheEngine_RaisesBothSpeeds_PaysTheirSum_AndLightsOneMoreSegment()
    {
        Boot(credits: 5000);
        var engine = Row("Stat_Ship_Engine");
        // The price has to be read before the purchase, because afterwards the same calls answer
        // for the following tier.
        int cost = Profile.GetNextUpgradeCost(EStat.EngineMaxSpeedVertical, Scout) + Profile.GetNextUpgradeCost(EStat.EngineMaxSpeedHorizontal, Scout);
        string before = RowLabel(engine, "Stats/Value");

        Tap((RectTransform)engine.Transform.Find("UpgradeButton")!);
        Assert.Equal("Meta_Message_Title_BuyUpgrade", MessageTitle);
        PressMessage("Message_Yes");

        // Index 0 is the first tier. A statistic without any tier has no entry at all, so these
        // lookups would throw if the purchase had missed one of the two speeds.
        Assert.Equal(0, SavedScout.StatUpgradeIndexes[EStat.EngineMaxSpeedVertical]);
        Assert.Equal(0, SavedScout.StatUpgradeIndexes[EStat.EngineMaxSpeedHorizontal]);
        Assert.Equal(5000 - cost, Profile.GetCreditAmount());
        Assert.Equal(2, LitSegments(engine));
        Assert.NotEqual(before, RowLabel(engine, "Stats/Value"));
        // Comparing the label with the view model shows that the refresh reached the widget and
        // did not stop at the data.
        Assert.Equal(engine.StatViewModel!.StatValue, RowLabel(engine, "Stats/Value"));
        // The other rows keep their bars.
        Assert.All(ShownRows().Where(r => r != engine), r => Assert.Equal(1, LitSegments(r)));
        ExpectNoErrors();
    }

    [Fact]
    public void FullyUpgradedRow_ShowsBaseAndBonus_WithoutPrice_AndWidensItsText()
    {
        // Runs before Boot because the profile edit below needs the number, so the upgrade table
        // must be loadable without a running menu.
        int tiers = Profile_TiersOf(EStat.Health);
        // Tier indexes count from zero, so the last tier is tiers - 1. The edit goes to the first
        // saved ship, which has to be the scout for the checks below to hold.
        Boot(edit: p => p.ShipData[0].StatUpgradeIndexes[EStat.Health] = tiers - 1);
        var hull = Row("Stat_Ship_Hull");
        float base_ = SC_UIHelpers.GetBaseShipStatForUI(EStat.Health, Scout), now = SC_UIHelpers.GetCurrentShipStatForUI(EStat.Health, Scout);
        // F0 rounds to whole numbers. A base of 200 and a current value of 220 read as "220 (200 +
        // 20)".
        Assert.Equal($"{now:F0} ({base_:F0} + {now - base_:F0})", RowLabel(hull, "Stats/Value"));
        Assert.False(ButtonShown(hull));
        Assert.Equal(hull.StatWithoutUpgradeButtonWidth, hull.StatsContainerRect!.Rect.Width, 1);
        Assert.Equal(tiers + 1, LitSegments(hull));
        // Ties the menu's segment constant to the upgrade data: adding a health tier without
        // another segment breaks this line.
        Assert.Equal(S_UI_MENU.BarSegments, tiers + 1);
    }

    private static int Profile_TiersOf(EStat stat)
    {
        var table = (SC_SO_UpgradeData)HorizonMiner.Engine.Assets.AssetLoader.Current.LoadNow<SC_SO_Data>("data/Upgrades").Result!;
        return table.Upgrades.First(u => u.ShipStat == stat).Upgrades.Count;
    }

    [Fact]
    public void TooFewCredits_ErrorBoxConfirm_OpensTheStore()
    {
        Boot(credits: 10);
        Tap((RectTransform)Row("Stat_Ship_Hull").Transform.Find("UpgradeButton")!);
        Assert.Equal("Meta_Message_Title_NoCredits", MessageTitle);
        Assert.Equal("Meta_Message_Body_NoCreditUpgrade", Messages.messageViewModel!.MessageBodyText.LocString.TableEntryReference);
        PressMessage("Message_Yes");
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_STORE));
        // Confirming the error box leads to the store and writes no tier.
        Assert.Empty(SavedScout.StatUpgradeIndexes);
    }

    [Fact]
    public void ThePanel_MovesOutOnceWhenAMoveStarts_AndBackInWhenItEnds()
    {
        // Two ships are needed, or the arrow would have nothing to move to.
        Boot(ships: new[] { Scout, Hauler });
        var panel = Menu.MetaStatContainer!;
        Assert.Equal("Shown", panel.MetaStatAnimator!.GetCurrentAnimatorStateInfo().Name);
        Tap(Safe + "CarouselGroup/CarouselArrows/DownArrow");
        Host.StepSeconds(0.3f);
        // The flag is true while the panel is out during the move and false again once it has
        // settled, so it cannot be read as "the panel is visible".
        Assert.True(panel.MetaStatsShowing);
        Assert.Equal("Out", panel.MetaStatAnimator.GetCurrentAnimatorStateInfo().Name);
        // A second start within the move sets nothing again.
        panel.OnStartCarouselMove();
        Assert.False(panel.MetaStatAnimator.IsTriggerSet("StartCarouselMove"));
        Settle();
        Assert.False(panel.MetaStatsShowing);
        Assert.Equal("Shown", panel.MetaStatAnimator.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(ShipData(Hauler).MetaStats.Count, ShownRows().Count);
        // After the return animation the container must rest at exactly zero, with no offset left
        // over from moving out.
        Assert.Equal(Vector2.Zero, ((RectTransform)panel.LeftStatContainer!).AnchoredPosition);
    }

    [Fact]
    public void AnUpgradeSavedElsewhere_RedrawsTheBarsOfTheRowsOnShow()
    {
        Boot(credits: 5000);
        var hull = Row("Stat_Ship_Hull");
        // The row's tier moved on without a refresh of its own: the save's announcement redraws the bar.
        ((SC_UI_V_MetaShipStatViewModel)hull.StatViewModel!).CurrentUpgradeIndex = 0;
        // Setting the index alone draws nothing, so the bar still shows the old count until the
        // save is announced.
        Assert.Equal(1, LitSegments(hull));
        SC_SaveManager.Existing!.SaveGameData(EGameSaveType.UpgradeBought, null);
        Assert.Equal(2, LitSegments(hull));
    }
}
