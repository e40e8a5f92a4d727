/*
 * Drives the pause scene with simulated key presses, direct button calls and an unload routine
 * stepped by hand. Open loads the scene and runs one step; the tests then act and compare
 * StateMachine.Requested, the list of requested application states, with an exact expected
 * sequence. That comparison catches a duplicated request as well as a missing one. Host, World and
 * StateMachine are inherited and shared by the helpers and tests.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.UI.EndOfGame;

namespace HorizonMiner.Game.Tests.UI.Pause;

/// <summary>The shipped pause scene, opened headless over a run.</summary>
[Collection("Game")]
public class PauseSceneTests : EndOfGameFixture
{
    private SC_UI_S_PauseScene Open()
    {
        var scene = World.Scenes.Load(nameof(EScene.S_UI_PAUSE));
        var screen = scene.RootObjects[0].GetComponent<SC_UI_S_PauseScene>()!;
        Host.Step();
        return screen;
    }

    /// <summary>
    /// Down and up each get their own step, so the key is released before the next call and two
    /// calls count as two separate presses.
    /// </summary>
    private void PressBack()
    {
        Host.Input.SetKey(Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(Key.Escape, false);
        Host.Step();
    }

    [Fact]
    public void BackKey_Resumes_Once()
    {
        Open();
        PressBack();
        PressBack();
        Assert.Equal(new[] { EApplicationState.GAME_IN_PROGRESS }, StateMachine.Requested);
    }

    private sealed class FakeHeader : Behaviour, SC_I_PauseHeader
    {
        public int Inits;
        public bool OverlayOpen;
        public void Init() => Inits++;
        public bool IsSettingsOrStoreOpen() => OverlayOpen;
    }

    [Fact]
    public void BackKey_LeavesTheRunPaused_WhileAHeaderOverlayIsOpen()
    {
        var scene = World.Scenes.Load(nameof(EScene.S_UI_PAUSE));
        var screen = scene.RootObjects[0].GetComponent<SC_UI_S_PauseScene>()!;
        // The fake header is in place, with its overlay open, before the scene's first step, which
        // Open would already have run.
        var header = screen.GameObject.AddComponent<FakeHeader>();
        screen.MetaHeader = header;
        header.OverlayOpen = true;
        Host.Step();
        PressBack();
        Assert.Empty(StateMachine.Requested);
        header.OverlayOpen = false;
        PressBack();
        Assert.Equal(new[] { EApplicationState.GAME_IN_PROGRESS }, StateMachine.Requested);
    }

    [Fact]
    public void BackKey_GoesToAMessageBoxAboveThePause()
    {
        Open();
        int cancels = 0;
        SC_UIHelpers.ShowConfirmationMessage(EMessageType.Standard, new SC_S_LocTextData("Game", "Pause_Title"), default, null, () => cancels++);
        Host.Step();
        PressBack();
        Assert.Equal(1, cancels);
        Assert.Empty(StateMachine.Requested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exit_ReturnsToTheMenu_AndReportsTheQuitOnlyWithALevel(bool withLevel)
    {
        // The run normally has a level, named eog-test. Clearing it gives the false case: the menu
        // is still requested, but no quit event is recorded.
        if (!withLevel) SC_AppInstance.Instance!.CurrentLevel = null;
        var recorder = new HorizonMiner.Engine.Platform.Analytics.RecordingAnalyticsService();
        HorizonMiner.Engine.Platform.PlatformServices.Analytics = recorder;
        HorizonMiner.Engine.Platform.PlatformServices.InstallCustom(World);
        new GameObject("Analytics").AddComponent<SC_M_AnalyticsManager>();
        var screen = Open();
        screen.OnExitButtonClicked();
        screen.OnExitButtonClicked();
        Assert.Equal(new[] { EApplicationState.FE_MENU }, StateMachine.Requested);
        Assert.Equal(withLevel ? 1 : 0, recorder.Count(HorizonMiner.Engine.Platform.Analytics.AnalyticsEvents.LevelQuit));
        if (withLevel) Assert.Equal("eog-test", recorder.Events.Single(e => e.Name == HorizonMiner.Engine.Platform.Analytics.AnalyticsEvents.LevelQuit).Parameters["level_name"]);
    }

    [Fact]
    public void Closing_WaitsForTheOutro()
    {
        var screen = Open();
        var routine = screen.UnloadFromRoot();
        // Advanced by hand: the first MoveNext triggers the outro and yields, a second of stepping
        // lets it complete, and the next MoveNext ends the routine and clears OutroAnimComplete.
        Assert.True(routine.MoveNext());
        Assert.True(screen.PauseAnimator!.IsTriggerSet("AnimateOut"));
        Host.StepSeconds(1f);
        Assert.True(screen.OutroAnimComplete);
        Assert.False(routine.MoveNext());
        Assert.False(screen.OutroAnimComplete);
    }
}
