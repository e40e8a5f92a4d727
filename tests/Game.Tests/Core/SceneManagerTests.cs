/*
 * Drives the scene manager through opens and closes of made-up scenes and checks callbacks, open
 * scenes and log lines. The constructor registers a bare builder for each scene name, loads the
 * bootstrap scene, which carries the manager, and initialises it. A test may then register a scene
 * again with a frame count to make its load and unload slow; this has to happen before the scene
 * is opened, as the builder runs at load. Requests return at once, so the tests step the host
 * until the manager is idle before they read results.
 */
namespace HorizonMiner.Game.Tests.Core;

/// <summary>A load or unload routine that takes a set number of frames.</summary>
public sealed class SlowSceneWork : Behaviour, SC_I_SceneRootLoad, SC_I_SceneRootUnload
{
    /// <summary>
    /// Set by the scene's builder before the routines run; the same count paces both load and
    /// unload, and zero would end either loop without waiting.
    /// </summary>
    public int Frames;
    /// <summary>
    /// Set by the load alone, after its last waited frame, so a callback can check that it did not
    /// come early.
    /// </summary>
    public bool Finished;

    public IEnumerator LoadFromRoot()
    {
        for (int i = 0; i < Frames; i++) yield return null;
        Finished = true;
        Log.Info("SlowSceneWork: " + GameObject.Scene!.Name + " finished");
    }

    public IEnumerator UnloadFromRoot()
    {
        for (int i = 0; i < Frames; i++) yield return null;
        Log.Info("SlowSceneWork: " + GameObject.Scene!.Name + " unloaded");
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because they share static
/// state such as LogSink.
/// </summary>
[Collection("Game")]
public class SceneManagerTests : GameFixture
{
    private readonly SC_M_SceneManager _manager;
    private int _callbacks;

    /// <summary>
    /// Registration comes first because scenes are loaded by name, and the bootstrap must be loaded
    /// before the manager can be found in it.
    /// </summary>
    public SceneManagerTests()
    {
        foreach (var id in SC_U_SceneNames.All) RegisterScene(id);
        World.Scenes.Load("S_P_BOOTSTRAP");
        _manager = Objects.FindObjectOfType<SC_M_SceneManager>()!;
        // Scenes on this list survive CloseAllScenes but can still be closed by naming them in
        // CloseScene.
        _manager.IgnoreCloseScenes.Add(EScene.S_P_CLIENT);
        _manager.IgnoreCloseScenes.Add(EScene.S_UI_MESSAGE);
        _manager.Init();
    }

    /// <summary>
    /// Registering an id again replaces its builder, which is how a test turns one of the
    /// constructor's plain scenes into a slow one or gives it sub-scenes.
    /// </summary>
    private void RegisterScene(EScene id, int loadFrames = 0, EScene[]? subScenes = null)
    {
        World.Scenes.Register(id.ToString(), _ =>
        {
            var go = new GameObject(id + " root");
            // The loading scene needs the derived root, since the manager hands it out as
            // LoadingSceneComponent and reports progress through it.
            SC_SceneRoot root = id == EScene.S_UI_LOADING ? go.AddComponent<SC_SceneLoading>() : go.AddComponent<SC_SceneRoot>();
            root.Scene = id;
            if (subScenes != null) root.SubScenesToLoad.AddRange(subScenes);
            if (loadFrames > 0)
            {
                var work = go.AddComponent<SlowSceneWork>();
                work.Frames = loadFrames;
                // One component serves both directions, so a scene registered with 10 load frames
                // also holds its close for 10 frames.
                root.RootLoadInterfaceImplementor = work;
                root.RootUnloadInterfaceImplementor = work;
            }
            if (id == EScene.S_P_BOOTSTRAP) go.AddComponent<SC_M_SceneManager>();
        });
    }

    private void Callback() => _callbacks++;

    /// <summary>
    /// The loading screen must be gone as well as both flags clear, because its own close goes on
    /// after the requested set has opened.
    /// </summary>
    private void StepUntilIdle() =>
        Assert.True(Host.StepUntil(() => !_manager.OpeningScenes && !_manager.ClosingScenes && World.Scenes.GetLoaded("S_UI_LOADING") == null, 600));

    private List<string> Lines(string prefix) => LogSink.All.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void OpenWithLoadingScreen_LoadsBehindIt_AndCallsBackAfterEverySceneAndSubScene()
    {
        // The tutorial is named only as a sub-scene, not in the OpenScene call, and its 8 frames
        // outlast the menu's 5, so a callback that waited for the menu alone would find it
        // unfinished.
        RegisterScene(EScene.S_G_MENU, loadFrames: 5, subScenes: new[] { EScene.S_UI_TUTORIAL });
        RegisterScene(EScene.S_UI_TUTORIAL, loadFrames: 8);

        _manager.OpenScene(() =>
        {
            Log.Info("callback");
            Assert.True(World.Scenes.GetLoaded("S_UI_TUTORIAL")!.RootObjects[0].GetComponent<SlowSceneWork>()!.Finished);
        }, true, EScene.S_G_MENU, EScene.S_UI_MENU);
        StepUntilIdle();

        var loaded = Lines("SC_M_SceneManager: Scene ").Where(l => l.EndsWith("has been loaded.", StringComparison.Ordinal)).ToList();
        // This is the order of completion, not of request: S_UI_MENU has no slow work, S_G_MENU
        // takes 5 frames and its sub-scene 8.
        Assert.Equal(new[]
        {
            "SC_M_SceneManager: Scene S_UI_LOADING has been loaded.",
            "SC_M_SceneManager: Scene S_UI_MENU has been loaded.",
            "SC_M_SceneManager: Scene S_G_MENU has been loaded.",
            "SC_M_SceneManager: Scene S_UI_TUTORIAL has been loaded.",
        }, loaded);

        var all = LogSink.All;
        int loadingLoaded = all.IndexOf("SC_M_SceneManager: Scene S_UI_LOADING has been loaded.");
        int menuInit = all.IndexOf("SC_M_SceneManager: S_G_MENU is initializing");
        // The search starts after the loading screen's own line, so an earlier completion message
        // is not taken for the set's.
        int opened = all.IndexOf("SC_M_SceneManager: All Scenes Opened", loadingLoaded + 1);
        int loadingClosing = all.IndexOf("SC_M_SceneManager: Scene S_UI_LOADING has been set to close.");
        int callback = all.IndexOf("callback");
        Assert.True(loadingLoaded < menuInit);
        Assert.True(opened < loadingClosing && loadingClosing < callback);
        Assert.Contains("SC_SceneLoading: Loading scene has no animations setup", LogSink.Messages(LogLevel.Warning));
        // The open list follows the scene structure instead of load completion: the sub-scene
        // stands right after its parent, ahead of S_UI_MENU.
        Assert.Equal(new[] { "S_P_BOOTSTRAP", "S_G_MENU", "S_UI_TUTORIAL", "S_UI_MENU" }, _manager.ScenesOpen);
        Assert.Null(_manager.LoadingSceneComponent);
    }

    [Fact]
    public void SecondOpenWhileOpening_IsDroppedAsError_WithoutCallback()
    {
        LogSink.AllowErrors("SC_M_SceneManager: Scene Manager is already opening a set of scenes.");
        RegisterScene(EScene.S_G_MENU, loadFrames: 3);
        // Three load frames keep the first set opening when the second request arrives a frame
        // later. Both pass the same callback, so a count of 1 proves the dropped request did not
        // call back.
        _manager.OpenScene(Callback, false, EScene.S_G_MENU);
        Host.Step();
        _manager.OpenScene(Callback, false, EScene.S_UI_STORE);
        StepUntilIdle();
        // Extra frames give a late second callback the chance to show up before the count is read.
        Host.StepFrames(5);

        Assert.Equal(1, _callbacks);
        Assert.False(_manager.IsSceneOpen(EScene.S_UI_STORE));
        Assert.Null(World.Scenes.GetLoaded("S_UI_STORE"));
        Assert.Equal(new[] { "SC_M_SceneManager: Scene Manager is already opening a set of scenes. Please wait until it is done to open more." },
            LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void SecondCloseWhileClosing_IsDroppedAsError_WithoutCallback()
    {
        LogSink.AllowErrors("SC_M_SceneManager: Scene Manager is already closing a set of scenes.");
        RegisterScene(EScene.S_UI_STORE, loadFrames: 4);
        _manager.OpenScene(null, false, EScene.S_UI_STORE, EScene.S_UI_SETTINGS);
        StepUntilIdle();

        // The store's 4 unload frames keep this close running, so the next call, made in the same
        // frame, is refused and the settings scene stays open.
        _manager.CloseScene(Callback, EScene.S_UI_STORE);
        _manager.CloseScene(Callback, EScene.S_UI_SETTINGS);
        StepUntilIdle();

        Assert.Equal(1, _callbacks);
        Assert.True(_manager.IsSceneOpen(EScene.S_UI_SETTINGS));
        Assert.Single(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void CloseAll_KeepsBootstrapKeepOpenListAndExceptions_ExplicitCloseClosesKeepOpenButNeverBootstrap()
    {
        _manager.OpenScene(null, false, EScene.S_UI_MESSAGE, EScene.S_P_CLIENT, EScene.S_G_MENU, EScene.S_UI_MENU, EScene.S_UI_STORE);
        StepUntilIdle();

        // Three reasons to survive meet here: the bootstrap scene, the two ignored scenes and the
        // store passed as an exception. The two menu scenes are closed.
        _manager.CloseAllScenes(Callback, EScene.S_UI_STORE);
        StepUntilIdle();
        Host.Step();
        Assert.Equal(1, _callbacks);
        Assert.Equal(new[] { "S_P_BOOTSTRAP", "S_UI_MESSAGE", "S_P_CLIENT", "S_UI_STORE" }, _manager.ScenesOpen);
        Assert.Null(World.Scenes.GetLoaded("S_G_MENU"));

        // Naming the bootstrap scene does not close it, nor does it stop the client scene from
        // closing or the callback from coming.
        _manager.CloseScene(Callback, EScene.S_P_CLIENT, EScene.S_P_BOOTSTRAP);
        StepUntilIdle();
        Host.Step();
        Assert.Equal(2, _callbacks);
        Assert.False(_manager.IsSceneOpen(EScene.S_P_CLIENT));
        Assert.True(_manager.IsSceneOpen(EScene.S_P_BOOTSTRAP));
        Assert.NotNull(World.Scenes.GetLoaded("S_P_BOOTSTRAP"));
    }

    [Fact]
    public void ClosingSceneThatIsNotOpen_RecordsNothing_AndCompletesNextFrame()
    {
        // With nothing to wait for, the callback still comes a frame later and not inside the
        // call, so callers can rely on CloseScene returning first.
        _manager.CloseScene(Callback, EScene.S_UI_CREDITS);
        Assert.Equal(0, _callbacks);
        Host.Step();
        Assert.Equal(1, _callbacks);
        Assert.Equal(new[] { "SC_M_SceneManager: All Scenes Closed." }, LogSink.All);
    }

    [Fact]
    public void SlowRootLoad_HoldsTheWholeSet()
    {
        RegisterScene(EScene.S_G_MAIN, loadFrames: 30);
        _manager.OpenScene(Callback, false, EScene.S_UI_HUD, EScene.S_G_MAIN);
        // 25 frames fall short of the 30 the load needs, so the quick HUD scene alone must not
        // complete the set.
        Host.StepFrames(25);
        Assert.Equal(0, _callbacks);
        Assert.True(_manager.IsSceneOpen(EScene.S_G_MAIN)); // open before its load has finished
        StepUntilIdle();
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void UnusableScenes_AreWarnedAndLeftOut_SetStillCompletes()
    {
        World.Scenes.Register("S_UI_CREDITS", _ => new GameObject("no root component"));
        _manager.OpenScene(null, false, EScene.S_UI_STORE);
        StepUntilIdle();

        // A value with no name in the enum, so it prints as 99 and has no registered scene.
        var unknown = (EScene)99;
        // Each entry fails in its own way: already open, loaded without a root component, and
        // unknown. The set is then empty in effect but still calls back once.
        _manager.OpenScene(Callback, false, EScene.S_UI_STORE, EScene.S_UI_CREDITS, unknown);
        StepUntilIdle();

        Assert.Equal(1, _callbacks);
        Assert.Equal(new[]
        {
            "SC_M_SceneManager: Trying to open S_UI_STORE while it is already open.",
            "SC_M_SceneManager: Tried to get S_UI_CREDITS from manager but it does not exist",
            "SC_M_SceneManager: Tried to open 99 while it doesn't exist.",
        }, LogSink.Messages(LogLevel.Warning));
        Assert.False(_manager.IsSceneOpen(EScene.S_UI_CREDITS));
    }

    [Fact]
    public void RootObjectLookup_ReturnsFirstRootOrNull()
    {
        Assert.Null(_manager.GetRootObjectInScene(EScene.S_UI_HUD));
        _manager.OpenScene(null, false, EScene.S_UI_HUD);
        StepUntilIdle();
        Assert.Equal("S_UI_HUD root", _manager.GetRootObjectInScene(EScene.S_UI_HUD)!.Name);
    }

    [Fact]
    public void SlowUnload_HoldsTheCloseUntilItEnds_SceneClosingEventRaisedFirst()
    {
        RegisterScene(EScene.S_UI_SETTINGS, loadFrames: 10);
        _manager.OpenScene(null, false, EScene.S_UI_SETTINGS);
        StepUntilIdle();
        // The root has to be fetched while the scene is open, and the handler added before the
        // close, as the event is raised inside CloseScene before any frame passes.
        var root = _manager.GetRootObjectInScene(EScene.S_UI_SETTINGS)!.GetComponent<SC_SceneRoot>()!;
        bool raised = false;
        root.SceneClosingEvent += () => raised = true;

        _manager.CloseScene(Callback, EScene.S_UI_SETTINGS);
        Assert.True(raised);
        // 8 of the 10 unload frames: the scene still counts as open and the callback is held back.
        Host.StepFrames(8);
        Assert.Equal(0, _callbacks);
        Assert.True(_manager.IsSceneOpen(EScene.S_UI_SETTINGS));
        StepUntilIdle();
        Assert.Equal(1, _callbacks);
        Host.Step();
        Assert.Null(World.Scenes.GetLoaded("S_UI_SETTINGS"));
    }

    [Fact]
    public void LoadingProgress_IsLoggedAndAveragedPerItem()
    {
        // Opened as an ordinary scene, the loading screen stays up, so its component can be used
        // directly.
        _manager.OpenScene(null, false, EScene.S_UI_LOADING);
        StepUntilIdle2();
        var loading = _manager.LoadingSceneComponent!;
        float last = -1;
        loading.LoadingProgressUpdated += p => last = p;

        // Items are keyed by scene and loading type, so the third call updates the first item: two
        // items at 1 and 0 average to 0.5.
        loading.SetProgressPercent(EScene.S_G_MENU, ELoadingType.ENGINE_LOAD, 0.5f);
        loading.SetProgressPercent(EScene.S_G_MENU, ELoadingType.CUSTOM_LOAD, 0f);
        loading.SetProgressPercent(EScene.S_G_MENU, ELoadingType.ENGINE_LOAD, 1f);

        Assert.Equal(2, loading.ProgressItems.Count);
        Assert.Equal(0.5f, last);
        Assert.Contains("SC_SceneLoading: S_G_MENU ENGINE_LOAD: 50%", LogSink.All);
    }

    /// <summary>
    /// Waits for the opening flag only; StepUntilIdle would run out of frames here because it also
    /// wants the loading screen gone.
    /// </summary>
    private void StepUntilIdle2() => Assert.True(Host.StepUntil(() => !_manager.OpeningScenes, 600));
}
