/*
 * Checks the trip from the hangar to the level select and out again, by the level footer's
 * secondary button, the back key or the start of a run. Each test begins with OpenLevelSelect,
 * which boots three ships and taps the footer's main button, then acts through further taps or
 * keys. Scenes open and close over several frames, so the tests step until the scene manager is
 * idle and let the animations settle before they read the menu.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>The menu opening and closing the shipped level select, as the hangar footer and the level footer ask.</summary>
[Collection("Game")]
public class MenuLevelSelectTests : MenuFixture
{
    private const string Arrows = Safe + "CarouselGroup/CarouselArrows/";

    /// <summary>
    /// Hauler is the second of three ships, so both arrows start out shown; that gives the later
    /// checks on hidden and returning arrows something to detect. The wait also covers
    /// OpeningScenes, since the scene can count as open while the manager is still busy.
    /// </summary>
    private void OpenLevelSelect()
    {
        Boot(ships: new[] { Scout, Hauler, Striker }, edit: p => p.CurrentlySelectedShipInHanger = Hauler);
        Assert.Equal(ECarouselButton.Both, Menu.CarouselButtonController!.CurrentButtonState);
        Tap((RectTransform)Menu.MetaFooter!.MainButtonRect!);
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT) && !Scenes.OpeningScenes, 120));
        Settle();
    }

    /// <summary>
    /// True when either arrow is active, so a false result proves both hidden, while a true one
    /// proves only that at least one is back.
    /// </summary>
    private bool ArrowsShown => Part(Arrows + "UpArrow").GameObject.ActiveSelf || Part(Arrows + "DownArrow").GameObject.ActiveSelf;

    [Fact]
    public void Opening_HidesPositionAndArrows_InspectsTheLevel_AndHandsTheListToTheLevelSelect()
    {
        OpenLevelSelect();
        Assert.Equal(EMetaState.LevelSelect, Meta.GetMetaState());
        Assert.Equal(EMetaSubState.LevelInspect, Meta.CurrentMetaSubState);
        Assert.False(Menu.CarouselIndicator!.GameObject.ActiveSelf);
        Assert.False(ArrowsShown);
        Assert.False(Menu.TabHeader!.GameObject.ActiveSelf);
        Assert.Equal("Out", Menu.MetaStatContainer!.MetaStatAnimator!.GetCurrentAnimatorStateInfo().Name);
        var level = Menu.ActiveLevelScene!;
        Assert.Same(Menu.LevelContainerViewModel, level.LevelContainer!.LevelContainerViewModel);
        Assert.NotEmpty(level.LevelContainer.LevelItemObjects);
        // The first level is chosen: its footer stands in for the ship's.
        Assert.IsType<SC_UI_V_MetaLevelFooterViewModel>(Menu.MetaFooterViewModelOverride);
        Assert.Same(Menu.MetaFooterViewModelOverride, Menu.MetaFooter!.MetaFooterViewModel);
        ExpectNoErrors();
    }

    [Fact]
    public void TheLevelFootersBack_ClosesIt_AndTheHangarComesBackWholeWithTheShipsFooter()
    {
        OpenLevelSelect();
        // Index 1 is Hauler, the ship selected in the save; its own footer must return once the
        // level's override is gone.
        var hauler = Menu.CarouselShipHangerViewModels[1];
        Tap(Safe + "FooterGroup/MetaFooter/UIPanel/SecondaryButton");
        Assert.True(Host.StepUntil(() => !Scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT) && !Scenes.ClosingScenes, 120));
        Settle();
        Assert.Equal(EMetaState.Hanger, Meta.GetMetaState());
        Assert.Equal(EMetaSubState.None, Meta.CurrentMetaSubState);
        Assert.Null(Menu.MetaFooterViewModelOverride);
        Assert.Null(Menu.ActiveLevelScene);
        Assert.Same(hauler.GetFooterViewModel(), Menu.MetaFooter!.MetaFooterViewModel);
        Assert.False(Menu.MetaFooter.LeftToggleActive || Menu.MetaFooter.RightToggleActive);
        Assert.True(Menu.CarouselIndicator!.GameObject.ActiveSelf);
        Assert.True(ArrowsShown);
        Assert.True(Menu.TabHeader!.GameObject.ActiveSelf);
        Assert.Equal("Shown", Menu.MetaStatContainer!.MetaStatAnimator!.GetCurrentAnimatorStateInfo().Name);
        ExpectNoErrors();
    }

    [Fact]
    public void TheBackKey_ClosesTheLevelSelect()
    {
        OpenLevelSelect();
        PressBack();
        Assert.True(Host.StepUntil(() => !Scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT) && !Scenes.ClosingScenes, 120));
        Settle();
        Assert.Equal(EMetaState.Hanger, Meta.GetMetaState());
        Assert.True(Menu.CarouselIndicator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void StartingWithCinematicsSkipped_LetsTheLevelSelectGoWithoutItsSlide_AndStartsTheRun()
    {
        OpenLevelSelect();
        // Held before the tap, because Menu.ActiveLevelScene becomes null when the level select
        // closes.
        var level = Menu.ActiveLevelScene!;
        Tap((RectTransform)Menu.MetaFooter!.MainButtonRect!);
        Assert.True(level.ShouldSkipOutroAnim);
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MAIN), 600));
        // The run must use the ship selected in the save, not the first in the list.
        Assert.Equal(Hauler, Profile.GetCurrentShip()!.ID);
        ExpectNoErrors();
    }
}
