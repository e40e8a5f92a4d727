/*
 * Boots the game in a headless world and checks which scenes open, in what order, and which
 * application state results. Each test registers the scenes before booting, then steps the host
 * until a condition holds, because scenes open over many frames. The overrides on GameContent and
 * any save file must be in place before Boot is called, since they choose the path it takes.
 * Expected order is read from the scene journal that GameFixture records, while open scenes are
 * asked of the scene manager.
 */
using HorizonMiner.Content;

namespace HorizonMiner.Game.Tests.Core;

[Collection("Game")]
public class BootTests : GameFixture
{
    public BootTests()
    {
    }

    /// <summary>
    /// Searched afresh on every read, so after a restart it can yield a different machine; keep the
    /// result in a local to compare instances.
    /// </summary>
    private SC_AppStateMachine? Machine => Objects.FindObjectOfType<SC_AppStateMachine>();

    private void BootUntilMenu()
    {
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        // The menu state alone is not enough to wait for: scenes may still be opening or closing,
        // and the loading screen may still be loaded, which would make the later checks depend on
        // timing.
        Assert.True(Host.StepUntil(() => Machine?.CurrentGameState == EApplicationState.FE_MENU
                                         && !SC_M_SceneManager.Instance!.OpeningScenes
                                         && !SC_M_SceneManager.Instance.ClosingScenes
                                         && World.Scenes.GetLoaded("S_UI_LOADING") == null, 2000, 1f / 60f));
    }

    [Fact]
    public void Boot_OpensClientThenFrontEnd_AndReachesMenu()
    {
        BootUntilMenu();

        var loaded = LoadedScenes;
        int client = loaded.IndexOf("S_P_CLIENT");
        int world = loaded.IndexOf("S_G_MENU");
        int menu = loaded.IndexOf("S_UI_MENU");
        // The front-end world and its menu screen open together, after the client.
        Assert.True(client >= 0 && client < world && client < menu, string.Join("\n", loaded));
        Assert.Equal(new[] { "S_P_BOOTSTRAP", "S_UI_LOADING", "S_UI_MESSAGE", "S_P_CLIENT" }, loaded.Take(4));

        var scenes = SC_M_SceneManager.Instance!;
        // The tutorial scene belongs here because no save was written; the next test completes the
        // tutorial first and expects it to stay closed.
        foreach (var open in new[] { EScene.S_P_BOOTSTRAP, EScene.S_P_CLIENT, EScene.S_UI_MESSAGE, EScene.S_UI_TUTORIAL, EScene.S_G_MENU, EScene.S_UI_MENU })
            Assert.True(scenes.IsSceneOpen(open), open.ToString());
        Assert.False(scenes.IsSceneOpen(EScene.S_UI_LOADING));
        Assert.False(SC_Bootstrap.Instance!.GetIsRestarting());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Boot_WithCompleteTutorial_RecordsFeInitAndOpensMenuWithoutTutorialScene()
    {
        // Must come before Boot: the helper saves to disk and then drops the save instance, so the
        // game reads the file back.
        WriteSaveWithTutorial(t => t.IsComplete = true);
        GameContent.RegisterScenes(World);
        GameContent.Boot(World);
        Assert.True(Host.StepUntil(() => SC_M_SceneManager.Instance!.IsSceneOpen(EScene.S_UI_MENU) && !SC_M_SceneManager.Instance.OpeningScenes, 2000));

        Assert.Equal(EApplicationState.FE_INIT, Machine!.CurrentGameState);
        Assert.False(SC_M_SceneManager.Instance!.IsSceneOpen(EScene.S_UI_TUTORIAL));
    }

    [Fact]
    public void Boot_WithInitialStateOverride_StartsThere()
    {
        GameContent.InitialStateOverride = GameContent.ParseState("game_init");
        GameContent.RegisterScenes(World);
        GameContent.Boot(World);
        // The override names the starting state only; the machine moves on by itself from
        // GAME_INIT to GAME_START.
        Assert.True(Host.StepUntil(() => Machine?.CurrentGameState == EApplicationState.GAME_START, 2000));
        Assert.True(SC_M_SceneManager.Instance!.IsSceneOpen(EScene.S_G_MAIN));
        Assert.True(SC_M_SceneManager.Instance.IsSceneOpen(EScene.S_UI_HUD));
    }

    [Fact]
    public void BootScene_OpensThatSceneAlone_UnknownIsRefused()
    {
        // Without this the refusal below would fail the test on Dispose; the final Assert.Single
        // still pins it to one error.
        LogSink.AllowErrors("GameContent: Scene NoSuchScene is not registered");
        GameContent.RegisterScenes(World);
        GameContent.BootScene = "S_UI_CREDITS";
        Assert.True(GameContent.Boot(World));
        Host.StepFrames(3);
        Assert.NotNull(World.Scenes.GetLoaded("S_UI_CREDITS"));
        Assert.Null(World.Scenes.GetLoaded("S_P_BOOTSTRAP"));

        GameContent.BootScene = "NoSuchScene";
        Assert.False(GameContent.Boot(World));
        Assert.Single(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Restart_EndsWithNewStateMachineInInitialState()
    {
        BootUntilMenu();
        // Both references are taken before the restart, as later lookups could return the
        // replacements.
        var first = Machine!;
        var bootstrap = SC_Bootstrap.Instance!;

        bootstrap.RestartApplication();
        Assert.True(bootstrap.GetIsRestarting());
        Assert.True(Host.StepUntil(() => !bootstrap.GetIsRestarting(), 2000));

        // The C# reference stays non-null after the engine object is destroyed, so liveness has to
        // be asked for explicitly.
        Assert.False(first.IsAlive());
        var second = Machine!;
        Assert.NotSame(first, second);
        Assert.True(Host.StepUntil(() => second.CurrentGameState == EApplicationState.FE_MENU && SC_M_SceneManager.Instance!.IsSceneOpen(EScene.S_UI_MENU), 2000));
        Assert.Same(second, SC_AppStateMachine.Instance);
    }

    /// <summary>
    /// A null override takes the normal route to the front end; GAME_INIT goes to the mining world
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(null, "S_G_MENU")]
    [InlineData(EApplicationState.GAME_INIT, "S_G_MAIN")]
    public void NormalStart_FindsEveryManagerInItsScene_NoneIsMadeByALookUp(EApplicationState? initial, string world)
    {
        GameContent.InitialStateOverride = initial;
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => World.Scenes.GetLoaded(world) != null && !SC_M_SceneManager.Instance!.OpeningScenes
                                         && World.Scenes.GetLoaded("S_UI_LOADING") == null, 3000));
        // Five more seconds let code that runs after loading do its manager look-ups before the
        // log is searched.
        Host.StepSeconds(5f);

        Assert.DoesNotContain(LogSink.All, l => l.StartsWith("[Singleton] An instance of ", StringComparison.Ordinal));
        // The gesture manager the ship and the carousels listen to is the client scene's, with its authored values.
        var gestures = Objects.FindObjectsOfType<SC_M_GestureManager>();
        Assert.Single(gestures);
        Assert.Equal("S_P_CLIENT", gestures[0].GameObject.Scene!.Name);
        Assert.Equal((0.2f, 1.5f, false, 0.5f, 1f), (gestures[0].MinDistanceForSwipeInches, gestures[0].MaxSwipeDistanceInches,
            gestures[0].DetectSwipeOnlyAfterRelease, gestures[0].MaxHoldTimeForTap, gestures[0].TimeBetweenTaps));
    }

    [Fact]
    public void SceneIdentifiers_EachHaveABuilderWhoseRootNamesIt()
    {
        GameContent.RegisterScenes(World);
        foreach (var id in SC_U_SceneNames.All)
        {
            // Nothing is unloaded between rounds, so the scene's own returned object is inspected
            // rather than a search over the world.
            var scene = World.Scenes.Load(id.ToString());
            var root = scene.RootObjects[0].GetComponent<SC_SceneRoot>();
            Assert.NotNull(root);
            Assert.Equal(id, root!.Scene);
        }
    }
}
