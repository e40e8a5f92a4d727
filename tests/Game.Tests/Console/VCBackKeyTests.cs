using HorizonMiner.Engine.Input;
using HorizonMiner.Game.Tests.UI.EndOfGame;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>
/// The console open over a screen that takes the back key (the pause screen): one Escape press has one
/// consumer, the console on top, until it is closed; then the screen gets its key again.
/// </summary>
[Collection("Game")]
public sealed class VCBackKeyTests : EndOfGameFixture
{
    private void PressEscape()
    {
        Host.Input.SetKey(Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(Key.Escape, false);
        Host.Step();
    }

    [Fact]
    public void OpenConsole_TakesEscapeBeforeThePauseScreen_WhichGetsItOnceTheConsoleIsClosed()
    {
        World.Scenes.Load(nameof(EScene.S_UI_PAUSE));
        var controller = new GameObject(nameof(SC_VCController)).AddComponent<SC_VCController>();
        controller.Settings!.ShowStaticCommands = false;
        Host.Step();
        var window = Assert.IsType<SC_UI_VCWindow>(controller.VCWindow);
        window.OpenButtonClicked();
        window.CategoryClicked(controller.RootNode.SubNodes[0]);
        Host.Step();

        PressEscape();
        Assert.True(window.GetIsOpen());
        Assert.Equal("Home", window.CurrentCategory!.Category);
        PressEscape();
        Assert.False(window.GetIsOpen());
        Assert.Empty(StateMachine.Requested);

        PressEscape();
        Assert.Equal(new[] { EApplicationState.GAME_IN_PROGRESS }, StateMachine.Requested);
    }
}
