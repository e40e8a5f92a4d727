using HorizonMiner.Content;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>The console in the game's own start: placed by the bootstrap scene, off in release builds.</summary>
[Collection("Game")]
public sealed class VCBootTests : GameFixture
{
    private void BootUntilMenu()
    {
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<SC_AppStateMachine>()?.CurrentGameState == EApplicationState.FE_MENU
                                         && !SC_M_SceneManager.Instance!.OpeningScenes
                                         && World.Scenes.GetLoaded("S_UI_LOADING") == null, 2000));
        Host.StepFrames(5);
    }

    private bool OpenButtonDrawn() => UISystem.For(World).DrawList.Texts().Any(t => t.Contains(">_"));

    [Fact]
    public void DebugBuild_BootstrapPlacesTheConsole_KeptAcrossLoads_AndItOpensOverTheFrontEnd()
    {
        BootUntilMenu();
        var controller = Assert.IsType<SC_VCController>(SC_VCController.Instance);
        Assert.True(controller.IsSystemActive);
        Assert.Same(World.Scenes.Persistent, controller.GameObject.Scene);
        Assert.NotNull(controller.GetComponent<SC_T_ZentoCommands>());
        var window = Assert.IsType<SC_UI_VCWindow>(controller.VCWindow);
        Assert.True(OpenButtonDrawn());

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
    public void ReleaseBuild_ShowsNoConsoleAndNoOpenButton()
    {
        SC_U_VCHelpers.IsDebugBuild = false;
        BootUntilMenu();
        Assert.Null(SC_VCController.Instance);
        var controller = Objects.FindObjectOfType<SC_VCController>(includeInactive: true)!;
        Assert.False(controller.IsSystemActive);
        Assert.Null(controller.VCWindow);
        Assert.Null(Objects.FindObjectOfType<SC_UI_VCWindow>(includeInactive: true));
        Assert.False(OpenButtonDrawn());
    }
}
