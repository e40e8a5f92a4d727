/*
 * Starts the game through the menu fixture's Boot and looks at the console that the bootstrap
 * scene brings with it. The debug tests reach the controller through SC_VCController.Instance and
 * its window from there; the release test expects that instance to be null and searches the scene
 * objects instead. Whether the open button shows is read from the UI draw list, not from object
 * state.
 */
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.UI.Menu;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>The console in the game's own start: placed by the bootstrap scene, off in release builds.</summary>
[Collection("Game")]
public sealed class VCBootTests : MenuFixture
{
    /// <summary>
    /// Looks for the button's label among the texts drawn, so a button that exists but is hidden
    /// does not count.
    /// </summary>
    private bool OpenButtonDrawn() => UISystem.For(World).DrawList.Texts().Any(t => t.Contains(">_"));

    [Fact]
    public void DebugBuild_BootstrapPlacesTheConsole_KeptAcrossLoads_AndItOpensOverTheFrontEnd()
    {
        Boot();
        var controller = Assert.IsType<SC_VCController>(SC_VCController.Instance);
        Assert.True(controller.IsSystemActive);
        // Belonging to the persistent scene is what keeps the controller when other scenes are
        // loaded and unloaded.
        Assert.Same(World.Scenes.Persistent, controller.GameObject.Scene);
        Assert.NotNull(controller.GetComponent<SC_T_ZentoCommands>());
        var window = Assert.IsType<SC_UI_VCWindow>(controller.VCWindow);
        Assert.True(OpenButtonDrawn());

        // The rectangle measures y from the bottom and the pointer from the top, hence the flip:
        // on a 1000 high screen a centre at y 950 is pressed at 50. Press and release need
        // separate frames to make a click.
        var button = ((RectTransform)window.OpenButton!.Transform).WorldRect.Center;
        Host.Input.SetPointer(0, button.X, World.App.ScreenHeight - button.Y, true);
        Host.Step();
        Host.Input.SetPointer(0, button.X, World.App.ScreenHeight - button.Y, false);
        Host.StepFrames(2);
        Assert.True(window.GetIsOpen());
        Assert.Contains(UISystem.For(World).DrawList.Texts(), t => t.Contains("Home"));
        window.CloseButtonClicked();
        Host.Step();
        Assert.True(OpenButtonDrawn());
    }

    [Fact]
    public void OpenButton_CoversNothingOfTheHangarMenu()
    {
        Boot();
        var window = Assert.IsType<SC_UI_VCWindow>(SC_VCController.Instance!.VCWindow);
        VCOpenButtonClearanceTests.AssertClear(EScene.S_UI_MENU, World.Scenes.GetLoaded(nameof(EScene.S_UI_MENU))!, window);
    }

    [Fact]
    public void ReleaseBuild_ShowsNoConsoleAndNoOpenButton()
    {
        // Must be set before Boot, since the controller comes up during it.
        SC_U_VCHelpers.IsDebugBuild = false;
        Boot();
        Assert.Null(SC_VCController.Instance);
        // The component is still placed by the scene, only not active as a system, so it has to be
        // searched for.
        var controller = Objects.FindObjectOfType<SC_VCController>(includeInactive: true)!;
        Assert.False(controller.IsSystemActive);
        Assert.Null(controller.VCWindow);
        Assert.Null(Objects.FindObjectOfType<SC_UI_VCWindow>(includeInactive: true));
        Assert.False(OpenButtonDrawn());
    }
}
