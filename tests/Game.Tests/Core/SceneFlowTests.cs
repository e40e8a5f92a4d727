using HorizonMiner.Content;

namespace HorizonMiner.Game.Tests.Core;

/// <summary>
/// The shipped game switching scene sets while the loading screen's own close runs beside a screen's
/// close: each close flow waits for its own scenes only, so no switch is ever left waiting.
/// </summary>
[Collection("Game")]
public class SceneFlowTests : GameFixture
{
    private SC_AppStateMachine Machine => Objects.FindObjectOfType<SC_AppStateMachine>()!;
    private static SC_M_SceneManager Scenes => SC_M_SceneManager.Instance!;
    private bool Idle => !Scenes.OpeningScenes && !Scenes.ClosingScenes && World.Scenes.GetLoaded("S_UI_LOADING") == null;

    private int Count(string line) => LogSink.Count(line);

    private void StepUntil(Func<bool> condition, string what) =>
        Assert.True(Host.StepUntil(condition, 3000, 0.02f), what + "\n" + string.Join("\n", LogSink.All.Where(l => l.StartsWith("SC_M_Scene", StringComparison.Ordinal)).TakeLast(25)));

    private void AwaitRun() => StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MAIN) && Scenes.IsSceneOpen(EScene.S_UI_HUD)
                                               && !Scenes.IsSceneOpen(EScene.S_G_MENU) && Idle, "the run did not open");

    private void AwaitFrontEnd() => StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MENU) && Scenes.IsSceneOpen(EScene.S_UI_MENU)
                                                    && !Scenes.IsSceneOpen(EScene.S_G_MAIN) && Idle, "the front end did not open");

    [Fact]
    public void PauseClosedRightAfterTheLoadingScreenCloses_CallsBackOnce_AndLaterSwitchesStillComplete()
    {
        GameContent.InitialStateOverride = EApplicationState.GAME_INIT;
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));

        // The run's set has opened and its loading screen starts closing; meanwhile the pause screen opens
        // (as pausing opens it; game time keeps running here, as the loading screen's fade needs it).
        StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MAIN) && !Scenes.OpeningScenes
                        && World.Scenes.GetLoaded("S_UI_LOADING") != null, "the run's set did not open");
        Scenes.OpenScene(null, false, EScene.S_UI_PAUSE);
        int loadingClosed = Count("SC_M_SceneManager: Scene S_UI_LOADING has been closed.");
        StepUntil(() => Count("SC_M_SceneManager: Scene S_UI_LOADING has been closed.") > loadingClosed, "the loading screen did not close");
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_PAUSE));

        // One frame later the loading screen's close has settled; now the pause screen is closed, as resuming does.
        Host.Step(0.02f);
        int closes = Count("SC_M_SceneManager: All Scenes Closed.");
        int callbacks = 0;
        bool openAtCallback = true;
        Scenes.CloseScene(() =>
        {
            callbacks++;
            openAtCallback = Scenes.IsSceneOpen(EScene.S_UI_PAUSE);
        }, EScene.S_UI_PAUSE);
        StepUntil(() => callbacks > 0, "the pause screen's close never called back");
        Assert.False(openAtCallback, "the close called back before its scene had closed");
        Host.StepFrames(100, 0.02f);
        Assert.Equal(1, callbacks);
        Assert.Equal(closes + 2, Count("SC_M_SceneManager: All Scenes Closed."));
        Assert.True(Idle);

        // Front end and run, back and forth: each switch's close-all ends and the next set opens.
        for (int i = 0; i < 3; i++)
        {
            Machine.ReturnToMainMenu();
            AwaitFrontEnd();
            Machine.StartGame();
            AwaitRun();
        }
        Assert.True(LogSink.Messages(LogLevel.Error).Count == 0, string.Join("\n", LogSink.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// What the screen shows in this frame: a world (the front end's or the run's) or the loading screen
    /// fully in. Anything else is a frame with nothing on it but the clear colour.
    /// </summary>
    private string? Uncovered()
    {
        bool world = World.Scenes.GetLoaded(nameof(EScene.S_G_MENU)) != null || World.Scenes.GetLoaded(nameof(EScene.S_G_MAIN)) != null;
        if (world) return null;
        var loading = World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING));
        var panel = loading?.RootObjects[0].GetComponentInChildren<HorizonMiner.Engine.UI.CanvasGroup>(true);
        if (panel != null && panel.Alpha >= 1f) return null;
        return panel == null ? "no world and no loading screen" : $"no world, the loading screen at alpha {panel.Alpha:0.00}";
    }

    [Fact]
    public void SwitchesBetweenFrontEndAndRun_AlwaysShowAWorldOrTheLoadingScreen()
    {
        WriteSaveWithTutorial(t => t.IsComplete = true);
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        AwaitFrontEnd();

        var gaps = new List<string>();
        void Watch(string switchName, Action start, Action<Func<bool>, string> until, Func<bool> done)
        {
            start();
            int frame = 0;
            until(() =>
            {
                frame++;
                if (Uncovered() is string why) gaps.Add($"{switchName}, frame {frame}: {why}");
                return done();
            }, switchName + " did not complete");
        }
        for (int i = 0; i < 2; i++)
        {
            Watch("front end to run", Machine.StartGame, StepUntil, () => Scenes.IsSceneOpen(EScene.S_G_MAIN) && !Scenes.IsSceneOpen(EScene.S_G_MENU) && Idle);
            Watch("run to front end", Machine.ReturnToMainMenu, StepUntil, () => Scenes.IsSceneOpen(EScene.S_G_MENU) && !Scenes.IsSceneOpen(EScene.S_G_MAIN) && Idle);
        }
        Assert.True(gaps.Count == 0, string.Join("\n", gaps.Take(20)));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
        Assert.DoesNotContain(LogSink.All, l => l.StartsWith("SC_M_SceneManager: Trying to open", StringComparison.Ordinal));
    }
}
