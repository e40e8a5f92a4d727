/*
 * Opens the real end-of-run scene over the fixture's finished run and checks its panels, rows,
 * animation and buttons. Open loads the scene, swaps in the fake view model and steps one frame.
 * Changes to the run, such as the round, a defeat or a missing manager, are therefore made before
 * Open is called.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.EndOfGame;

/// <summary>The shipped end-of-run scene, opened headless over a finished run.</summary>
[Collection("Game")]
public class EndOfGameSceneTests : EndOfGameFixture
{
    /// <summary>
    /// The factory is replaced between loading and the first frame, so that the screen builds its
    /// view model with the faked services.
    /// </summary>
    private SC_UI_S_EndOfGameScene Open()
    {
        var scene = World.Scenes.Load(nameof(EScene.S_UI_ENDOFGAME));
        var screen = scene.RootObjects[0].GetComponent<SC_UI_S_EndOfGameScene>()!;
        screen.ViewModelFactory = () => new FakeServicesViewModel();
        Host.Step();
        return screen;
    }

    /// <summary>
    /// Counts direct children only and skips those without a stat item, such as decoration; a null
    /// parent throws.
    /// </summary>
    private static int RowCount(Transform? parent) =>
        parent!.ChildList.Count(c => c.GameObject.GetComponent<SC_UI_W_LevelStatItem>() != null);

    /// <summary>
    /// Height grows by 90 a row: 410 for two, 500 for three. After round 0 both compositions have
    /// two resources; after round 1 the next has three, and the longer one decides.
    /// </summary>
    public static TheoryData<int, int, float> PanelHeights => new()
    {
        // round mined, rows in the longer composition, panel height
        { 0, 2, 410f },
        { 1, 3, 500f },
    };

    [Theory]
    [MemberData(nameof(PanelHeights))]
    public void Victory_MakesOneRowPerResource_AndSizesTheNextAsteroidPanel(int round, int rows, float height)
    {
        GameManager.CurrentMiningRound = round;
        var screen = Open();
        Assert.Equal(rows, screen.EndOfGameViewModel!.GetMaxResourcesNewAsteroidContainer());
        Assert.Equal(screen.EndOfGameViewModel.GetCurrentCompositionStatViewModels().Count, RowCount(screen.CurrentCompositionTransform));
        Assert.Equal(screen.EndOfGameViewModel.GetNextCompositionStatViewModels().Count, RowCount(screen.NextCompositionTransform));
        Assert.Equal(height, screen.NewAsteroidContainer!.SizeDelta.Y);
        Assert.True(screen.NewAsteroidContainer.GameObject.ActiveSelf);
    }

    [Fact]
    public void Defeat_HidesTheVictoryAndNextAsteroidPanels()
    {
        Defeat();
        var screen = Open();
        Assert.False(screen.NewAsteroidContainer!.GameObject.ActiveSelf);
        Assert.Equal(0, RowCount(screen.CurrentCompositionTransform));
        var panel = screen.Transform.Find("Content/Panel")!;
        Assert.False(panel.Find("Victory")!.GameObject.ActiveSelf);
        Assert.True(panel.Find("Defeat")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Five seconds are enough for the whole sequence, so the values are final: 260 credits, a
    /// cargo share of 140 / 500 = 0.28, and the animator resting in its last state.
    /// </summary>
    [Fact]
    public void ResultsAnimation_CountsUpAndThenSlidesTheNextAsteroidIn()
    {
        var screen = Open();
        Host.StepSeconds(5f);
        var vm = screen.EndOfGameViewModel!;
        Assert.Equal(260, vm.GainedCreditsTicker.Resource);
        Assert.Equal(140f / 500f, vm.CargoSpaceValue, 3);
        var total = screen.Transform.Find("Content/Panel/Victory/Total/Amount")!.GameObject.GetComponent<Label>()!;
        Assert.Equal(SC_UIHelpers.GetCurrencyString(260, false), total.Text);
        Assert.Equal("NewAsteroidShown", screen.EndOfGameAnimator!.GetCurrentAnimatorStateInfo().Name);
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Error), m => true);
    }

    /// <summary>
    /// With no manager there is no view model, and the three button handlers must cope with that
    /// and request no state.
    /// </summary>
    [Fact]
    public void WithoutARunManager_TheScreenStaysInert()
    {
        StateMachine.GameManager = null;
        var screen = Open();
        Assert.Null(screen.EndOfGameViewModel);
        screen.OnExitButtonClicked();
        screen.OnPlayAgainButtonClicked();
        screen.OnAdResumeButtonClicked();
        Host.StepSeconds(4f);
        Assert.Empty(StateMachine.Requested);
    }

    /// <summary>
    /// Round 2 is the last of the three. Both clicks are invoked with no frame between them, so the
    /// second must be ignored at once for a single FE_MENU request to remain.
    /// </summary>
    [Fact]
    public void ExitButton_TappedTwice_LeavesOnce()
    {
        GameManager.CurrentMiningRound = 2;
        var screen = Open();
        Host.StepSeconds(1f);
        var exit = screen.Transform.Find("Content/Panel/Buttons/ExitButton")!.GameObject.GetComponent<Button>()!;
        exit.OnClick.Invoke();
        exit.OnClick.Invoke();
        Assert.Equal(new[] { EApplicationState.FE_MENU }, StateMachine.Requested);
    }
}
