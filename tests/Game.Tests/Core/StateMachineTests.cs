/*
 * Runs the real application state machine and scene manager against fake managers and screens that
 * write down the calls they receive. The constructor registers the shipped scenes, then replaces
 * some of them with versions that carry a fake. BootToMenu and StartRun bring the game to a known
 * point, after which a test makes a request and compares the recorded state, the open scenes and
 * the list of calls. All fakes write to one static list, so the order of calls across managers can
 * be checked. Some results are read right after the request and others after Settle, and the
 * difference matters: the first shows what happens within the call, the second what follows once
 * scenes have switched.
 */
using HorizonMiner.Content;
using HorizonMiner.Content.Scenes;

namespace HorizonMiner.Game.Tests.Core;

/// <summary>
/// Stands in for the run manager; each entry includes the arguments, with a missing HUD shown as
/// null.
/// </summary>
public sealed class FakeGameManager : Behaviour, SC_I_AppGameManager
{
    /// <summary>
    /// Static, so it outlives a test and has to be cleared by the constructor before the next one
    /// records.
    /// </summary>
    public static readonly List<string> Calls = new();
    public void OnGameStart(SC_I_AppHudScreen? hud, bool direct) => Calls.Add($"OnGameStart({(hud != null ? "hud" : "null")}, {direct})");
    public void OnGamePauseUI(bool paused) => Calls.Add($"OnGamePauseUI({paused})");
    public void OnGameSoftRestart() => Calls.Add("OnGameSoftRestart");
    public void OnGameEnd() => Calls.Add("OnGameEnd");
}

public sealed class FakeMetaManager : Behaviour, SC_I_AppMetaManager
{
    /// <summary>
    /// Writes to the run manager's list, so the end of the front end can be ordered against the
    /// start of a run.
    /// </summary>
    public void OnMetaStart(SC_I_AppMenuScreen? menuUI, bool fromRun) => FakeGameManager.Calls.Add($"OnMetaStart({(menuUI != null ? "menu" : "null")}, {fromRun})");
    public void OnMetaEnd() => FakeGameManager.Calls.Add("OnMetaEnd");
}

/// <summary>
/// One component answers to three screen interfaces, so the same fake can be placed in the HUD,
/// menu and tutorial scenes.
/// </summary>
public sealed class FakeScreen : Behaviour, SC_I_AppHudScreen, SC_I_AppMenuScreen, SC_I_AppTutorialScreen
{
    public void ShowTutorial(SC_SO_TutorialStepData step) => FakeGameManager.Calls.Add("ShowTutorial(" + step.ID + ")");
}

public sealed class FakeServices : Behaviour, SC_I_AppTutorialManager, SC_I_AppAudioManager, SC_I_AppCameraManager
{
    /// <summary>
    /// As an iterator it records when it is first advanced, not when it is called, so an entry
    /// proves that the routine was really run.
    /// </summary>
    public IEnumerator Load() { FakeGameManager.Calls.Add("Load"); yield return null; }
    public void Init(SC_I_AppTutorialScreen? ui) => FakeGameManager.Calls.Add($"TutorialInit({(ui != null ? "ui" : "null")})");
    public void OnGameRestart() => FakeGameManager.Calls.Add("TutorialOnGameRestart");
    public void Init() => FakeGameManager.Calls.Add("AudioInit");
    public void SetGameSFXMuted(bool muted) => FakeGameManager.Calls.Add($"Mute({muted})");
    public void ForceStopAllEvents() => FakeGameManager.Calls.Add("StopAll");
    public void ActivateDefaultVirtualCamera() => FakeGameManager.Calls.Add("Camera");
}

[Collection("Game")]
public class StateMachineTests : GameFixture
{
    private static List<string> Calls => FakeGameManager.Calls;

    public StateMachineTests()
    {
        Calls.Clear();
        GameContent.RegisterScenes(World);
        // Must follow RegisterScenes, since the later registration of a name wins. The bootstrap
        // scene keeps its real content, including the state machine, and gains the fake services.
        With<FakeServices>(EScene.S_P_BOOTSTRAP, S_P_BOOTSTRAP.Build);
        // A bare game scene: the fake stands in for the run manager the real scene carries.
        With<FakeGameManager>(EScene.S_G_MAIN, _ => SceneRoots.Create(EScene.S_G_MAIN));
        // A bare front-end world too: the fake stands in for its front-end manager.
        With<FakeMetaManager>(EScene.S_G_MENU, _ => SceneRoots.Create(EScene.S_G_MENU));
        With<FakeScreen>(EScene.S_UI_HUD, S_UI_HUD.Build);
        // And a bare menu screen: the real one waits for the carousels a real front-end manager publishes.
        With<FakeScreen>(EScene.S_UI_MENU, _ => SceneRoots.Create(EScene.S_UI_MENU));
        With<FakeScreen>(EScene.S_UI_TUTORIAL, S_UI_TUTORIAL.Build);
    }

    /// <summary>
    /// The scene is built first because the fake is hung on a child of its first root object; the
    /// builder must therefore create at least one root.
    /// </summary>
    private void With<T>(EScene id, Action<Scene> build) where T : Component, new() =>
        World.Scenes.Register(id.ToString(), s =>
        {
            build(s);
            var child = GameObject.Create("child", s.RootObjects[0].Transform);
            child.AddComponent<T>();
        });

    /// <summary>
    /// Looked up on each use, as the machine does not exist until the bootstrap scene has loaded.
    /// </summary>
    private SC_AppStateMachine Machine => Objects.FindObjectOfType<SC_AppStateMachine>()!;
    private static SC_M_SceneManager Scenes => SC_M_SceneManager.Instance!;
    private bool Idle => !Scenes.OpeningScenes && !Scenes.ClosingScenes && World.Scenes.GetLoaded("S_UI_LOADING") == null;

    private void Settle() => Assert.True(Host.StepUntil(() => Idle, 2000) && Host.StepUntil(() => Idle, 2000));

    private void BootToMenu()
    {
        // The save has to be written before the boot reads it. A completed tutorial leads to the
        // front end instead of straight into a run.
        WriteSaveWithTutorial(t => t.IsComplete = true);
        GameContent.Boot(World);
        // Waits for the menu scene as well as for idle, because idle alone may hold before the
        // menu has been requested.
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_MENU) && Idle, 2000));
        Settle();
    }

    private void StartRun()
    {
        BootToMenu();
        Machine.StartGame();
        // GAME_START is recorded from the callback of the scene switch, so reaching it means the
        // run's scenes are open.
        Assert.True(Host.StepUntil(() => Machine.CurrentGameState == EApplicationState.GAME_START, 2000));
        Settle();
        // Drops the calls of booting and starting, so a test sees just those its own request
        // causes.
        Calls.Clear();
    }

    [Fact]
    public void Boot_RunsAwaitedStepsInOrder_ThenStartedSteps()
    {
        BootToMenu();
        // The fake's single Load is run twice, once for each awaited step that uses it, and both
        // come before the audio start.
        Assert.Equal(new[] { "Load", "Load", "AudioInit" }, Calls.Take(3));
    }

    [Fact]
    public void FrontEnd_StartsMetaManagerWithMenuScreen_RunStartsGameManager()
    {
        BootToMenu();
        Assert.Contains("OnMetaStart(menu, False)", Calls);
        Assert.Equal(EApplicationState.FE_INIT, Machine.CurrentGameState);

        Calls.Clear();
        Machine.StartGame();
        // The request is recorded at once, before any scene has switched; GAME_START replaces it
        // after the switch.
        Assert.Equal(EApplicationState.GAME_INIT, Machine.CurrentGameState);
        Settle();
        Assert.Equal(EApplicationState.GAME_START, Machine.CurrentGameState);
        // The front end is ended before the run begins, and the sound effects are unmuted last.
        // The False in OnGameStart says the run was reached through the menu.
        Assert.Equal(new[] { "Camera", "OnMetaEnd", "OnGameStart(hud, False)", "Mute(False)" }, Calls);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void RequestForCurrentState_DoesNothing()
    {
        StartRun();
        // StartRun already left the machine in this state, so the request must cause no calls, not
        // even a second OnGameStart.
        Machine.SetGameState(EApplicationState.GAME_START);
        Host.StepFrames(3);
        Assert.Empty(Calls);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each row gives a request, the state recorded when it returns and the calls made on the way.
    /// A new row also needs a case in the switch of the test below.
    /// </summary>
    public static TheoryData<string, EApplicationState, string[]> Chains => new()
    {
        { "ResumeGame", EApplicationState.GAME_IN_PROGRESS, new[] { "Mute(False)" } },
        { "RestartHard", EApplicationState.GAME_RESTART, new[] { "Mute(False)", "Camera", "TutorialOnGameRestart", "Camera" } },
        { "ReturnToMainMenu", EApplicationState.GAME_RETURN_TO_MENU, new[] { "Camera", "OnGameEnd", "StopAll", "Mute(False)" } },
        { "PauseWithUI", EApplicationState.GAME_PAUSE_WITH_UI, new[] { "Mute(True)" } },
        { "EndGame", EApplicationState.GAME_END, new[] { "Mute(True)" } },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Request_RecordsOuterStateAfterInnerRequests(string request, EApplicationState recorded, string[] calls)
    {
        StartRun();
        var m = Machine;
        switch (request)
        {
            case "ResumeGame": m.ResumeGame(); break;
            case "RestartHard": m.RestartGame(true); break;
            case "ReturnToMainMenu": m.ReturnToMainMenu(); break;
            case "PauseWithUI": m.PauseGame(true); break;
            case "EndGame": m.EndGame(); break;
        }
        // No frame has passed since the request, so this covers only what happens inside the call,
        // not what the scene callbacks add later.
        Assert.Equal(recorded, m.CurrentGameState);
        Assert.Equal(calls, Calls);
    }

    [Fact]
    public void HardRestart_ReloadsRun_AndRecordsGameStartFromTheSceneCallback()
    {
        StartRun();
        Machine.RestartGame(true);
        Settle();
        // GAME_RESTART holds right after the request, as the table above shows; the callback of
        // the reloaded scenes then moves it on to GAME_START.
        Assert.Equal(EApplicationState.GAME_START, Machine.CurrentGameState);
        Assert.Contains("OnGameStart(hud, False)", Calls);
    }

    [Fact]
    public void ReturnToMenu_GoesThroughFrontEnd_NotingItCameFromARun()
    {
        StartRun();
        Machine.ReturnToMainMenu();
        Settle();
        // Unlike a restart, the return keeps its state after the front end has opened. The True
        // passed to OnMetaStart tells the front end that a run came before.
        Assert.Equal(EApplicationState.GAME_RETURN_TO_MENU, Machine.CurrentGameState);
        Assert.Contains("OnMetaStart(menu, True)", Calls);
        Assert.False(Scenes.IsSceneOpen(EScene.S_G_MAIN));
    }

    [Fact]
    public void ReturnToMainMenu_WithGameSceneClosed_RequestsMenuWithoutRunManager()
    {
        BootToMenu();
        Calls.Clear();
        Machine.ReturnToMainMenu();
        // With no run open the request turns into FE_MENU, the run manager is not called and the
        // front end is told it did not come from a run.
        Assert.Equal(EApplicationState.FE_MENU, Machine.CurrentGameState);
        Settle();
        Assert.DoesNotContain("OnGameEnd", Calls);
        Assert.Contains("OnMetaStart(menu, False)", Calls);
    }

    [Fact]
    public void Resume_ClosesPauseOrEndScene_OnlyAfterTheStateThatOpenedIt()
    {
        StartRun();
        var m = Machine;

        // The state before this resume is GAME_START, so no screen is closed, but the new state is
        // still recorded.
        m.ResumeGame(); // never paused: nothing to close
        Settle();
        Assert.Equal(EApplicationState.GAME_IN_PROGRESS, m.CurrentGameState);

        m.PauseGame(true);
        Settle();
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_PAUSE));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(m.GetIsPaused());
        m.ResumeGame();
        Settle();
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_PAUSE));
        Assert.Equal(1f, Time.TimeScale);

        m.PauseGame(true);
        Settle();
        // The second pause, without a screen, becomes the last recorded state. Resume goes by that
        // state and not by what is open, so the pause screen stays.
        m.PauseGame(false);
        m.ResumeGame();
        Settle();
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_PAUSE));

        m.EndGame();
        Settle();
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_ENDOFGAME));
        m.ResumeGame();
        Settle();
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_ENDOFGAME));
    }

    [Fact]
    public void SoftRestart_WithPauseAndEndOpen_ClosesOnlyPause()
    {
        StartRun();
        var m = Machine;
        // The end screen opens first and the pause screen second, so the last state is the pause
        // and the soft restart closes that screen alone.
        m.EndGame();
        Settle();
        m.PauseGame(true);
        Settle();
        Calls.Clear();

        m.RestartGame(false);
        Settle();

        Assert.Equal(EApplicationState.GAME_RESTART_SOFT, m.CurrentGameState);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_PAUSE));
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_ENDOFGAME));
        Assert.Equal(new[] { "Mute(False)", "OnGameSoftRestart" }, Calls);
    }

    [Theory]
    [InlineData(false, new[] { "Mute(True)", "Mute(False)" })]
    [InlineData(true, new[] { "Mute(True)", "OnGamePauseUI(True)", "Mute(False)", "OnGamePauseUI(False)" })]
    public void Pause_CallsRunManagerPauseDisplay_OnlyOnceGameSectionIsComplete(bool gameSectionComplete, string[] calls)
    {
        StartRun();
        // Changed in memory after the run has started, so it affects the pause without altering
        // how the game booted. Time stops and sound is muted in both cases; only the run manager's
        // pause display depends on it.
        if (gameSectionComplete) Machine.TutorialSaveData!.CompletedTutorialSections.Add(ETutorialSection.Game);
        Machine.PauseGame(false);
        Assert.Equal(0f, Time.TimeScale);
        Machine.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(calls, Calls);
    }

    [Fact]
    public void FirstStart_AfterMetaFirstSection_GoesStraightIntoARunLoadedDirectly()
    {
        // Just the first front-end section is complete, which makes the boot skip the menu and
        // open a run with the tutorial screen.
        WriteSaveWithTutorial(t => t.CompletedTutorialSections.Add(ETutorialSection.Meta_First));
        GameContent.Boot(World);
        // The null check is needed because the first frames may pass before the machine exists.
        Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<SC_AppStateMachine>()?.CurrentGameState == EApplicationState.GAME_START, 2000));

        Assert.True(Machine.HasLoadedDirectlyIntoGame);
        Assert.Contains("TutorialInit(ui)", Calls);
        Assert.Contains("OnGameStart(hud, True)", Calls);
        Assert.DoesNotContain(Calls, c => c.StartsWith("OnMetaStart", StringComparison.Ordinal));

        Settle();
        Machine.RestartGame(true);
        Settle();
        // One start from the boot and one from the hard restart: the run still counts as loaded
        // directly after it is reloaded.
        Assert.Equal(2, Calls.Count(c => c == "OnGameStart(hud, True)"));
    }

    [Fact]
    public void CachingFromSceneWithoutRootObject_WarnsAndSkipsTheRunManager()
    {
        // Replaces the fake game scene with one that has no root object, so there is nowhere to
        // look for a run manager. The start still reaches GAME_START, with a warning in place of
        // the OnGameStart call.
        World.Scenes.Register("S_G_MAIN", _ => { });
        BootToMenu();
        Calls.Clear();
        Machine.StartGame();
        Settle();

        Assert.Contains("Game Manager - Cannot find MainObject when trying to get the Game manager reference", LogSink.Messages(LogLevel.Warning));
        Assert.Equal(EApplicationState.GAME_START, Machine.CurrentGameState);
        Assert.DoesNotContain(Calls, c => c.StartsWith("OnGameStart", StringComparison.Ordinal));
    }
}
