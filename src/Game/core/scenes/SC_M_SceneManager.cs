namespace HorizonMiner.Game;

/// <summary>
/// Opens and closes sets of scenes additively. Each scene's root runs its load or unload routine first;
/// a set completes (and calls back) once every scene of it, sub-scenes included, has finished. One set
/// opens and one closes at a time: a second request meanwhile is refused, logged as an error, and its
/// callback never runs. The loading screen's own close runs beside another close; every flow keeps its
/// own record of its scenes, so neither can end or hold up the other. A set asked for with the loading
/// screen while the last one's is still fading out keeps that one (it fades back in), so the screen is
/// never left empty between two sets. Lives on the bootstrap scene for the whole process.
/// </summary>
public class SC_M_SceneManager : SC_BaseSingleton<SC_M_SceneManager>
{
    public EScene CurrentScene = EScene.S_P_BOOTSTRAP;
    public EScene LoadingScene = EScene.S_UI_LOADING;
    public List<EScene> IgnoreCloseScenes = new();

    // The records of the set being opened and of the set being closed (the loading screen's own close
    // keeps its record apart); replaced by empty lists when the flow ends.
    public List<string> ScenesInitialised = new();
    public List<string> ScenesLoaded = new();
    public List<string> ScenesOpen = new();
    public List<string> ScenesDisabled = new();
    public List<string> ScenesClosed = new();
    public SC_SceneLoading? LoadingSceneComponent;
    public bool OpeningScenes;
    public bool ClosingScenes;

    private Action<EScene, float>? _onProgress;
    private bool _loadingScreenClosing;
    private FlowRecord? _loadingClose;
    private FlowRecord? _opening;

    /// <summary>
    /// One flow's own record: the scenes it has started (initialised, or set to close) and those that have
    /// finished (loaded, or closed), with the scene roots' callbacks bound to it.
    /// </summary>
    private sealed class FlowRecord
    {
        public List<string> Started = new();
        public List<string> Finished = new();
        /// <summary>Every scene the set has begun to load, sub-scenes included (opening flows only).</summary>
        public List<string> Members = new();
        public Action<EScene, bool>? Initialised;
        public Action<EScene>? Loaded;
        public Action<EScene>? Disabled;
        public Action<EScene>? Closed;
        public bool Settled => SameNames(Started, Finished);
    }

    public void Init()
    {
        var name = SC_U_SceneNames.Of(CurrentScene);
        if (!ScenesOpen.Contains(name)) ScenesOpen.Add(name);
    }

    public bool IsSceneOpen(EScene scene) => ScenesOpen.Contains(SC_U_SceneNames.Of(scene));

    /// <summary>
    /// Whether the scene belongs to the set being opened: from the moment the set begins to load it until
    /// the whole set is in and its callback has run (what the game does once a set is in finishes setting
    /// its scenes up).
    /// </summary>
    public bool IsSceneInOpeningSet(EScene scene) => _opening != null && _opening.Members.Contains(SC_U_SceneNames.Of(scene));

    /// <summary>The first root object of the loaded scene, or null.</summary>
    public GameObject? GetRootObjectInScene(EScene scene)
    {
        var loaded = World.Require().Scenes.GetLoaded(SC_U_SceneNames.Of(scene));
        if (loaded == null || loaded.RootCount == 0) return null;
        return loaded.RootObjects[0];
    }

    public void OpenScene(Action? callback, bool useLoadingScene, params EScene[] scenes)
    {
        StartRoutine(OpenScenesRoutine(callback, useLoadingScene, scenes));
    }

    public void CloseScene(Action? callback, params EScene[] scenes)
    {
        StartRoutine(CloseScenesRoutine(callback, false, scenes));
    }

    public void CloseAllScenes(Action? callback, params EScene[] exceptions)
    {
        var toClose = new List<EScene>();
        foreach (var scene in SC_U_SceneNames.All)
        {
            if (Array.IndexOf(exceptions, scene) >= 0) continue;
            if (IsSceneOpen(scene)) toClose.Add(scene);
        }
        StartRoutine(CloseScenesRoutine(callback, true, toClose.ToArray()));
    }

    // ---- opening ---------------------------------------------------------------

    private IEnumerator OpenScenesRoutine(Action? callback, bool useLoadingScene, EScene[] scenes)
    {
        if (OpeningScenes)
        {
            Log.Error("SC_M_SceneManager: Scene Manager is already opening a set of scenes. Please wait until it is done to open more.");
            yield break;
        }

        if (useLoadingScene)
        {
            // The guard is held meanwhile, so no other set can start in between.
            OpeningScenes = true;
            if (_loadingScreenClosing && LoadingSceneComponent.IsAlive() && LoadingSceneComponent.KeepOpen())
            {
                // The last set's loading screen is still fading out: it comes back for this set instead of
                // going, so the empty screen between two sets (start-up, then the front end) never shows.
                _loadingClose?.Started.Remove(SC_U_SceneNames.Of(LoadingScene));
                Log.Info("SC_M_SceneManager: Scene " + SC_U_SceneNames.Of(LoadingScene) + " stays open for the next set.");
                // Its turn back takes effect at the animator's next update: until then it still reads as
                // fading out, and the set would load behind a half-faded screen.
                yield return null;
                while (LoadingSceneComponent.IsAlive() && LoadingSceneComponent.IsComingIn) yield return null;
            }
            else if (!_loadingScreenClosing && IsSceneOpen(LoadingScene) && LoadingSceneComponent.IsAlive())
            {
                // Already brought in over the scenes that went before (a switch): this set opens under it.
                while (LoadingSceneComponent.IsAlive() && LoadingSceneComponent.IsComingIn) yield return null;
            }
            else
            {
                // One that can no longer be kept closes first; this set then gets its own.
                while (_loadingScreenClosing) yield return null;
                OpeningScenes = false;
                yield return OpenScenesRoutine(null, false, new[] { LoadingScene });
            }
        }

        OpeningScenes = true;
        var record = new FlowRecord();
        _opening = record;
        record.Initialised = (scene, handlingLoadingPercent) => OnSceneInitialised(record, scene, handlingLoadingPercent);
        record.Loaded = scene => OnSceneLoaded(record, scene);
        ScenesInitialised = record.Started;
        ScenesLoaded = record.Finished;
        for (int i = 0; i < scenes.Length; i++)
            yield return OpenSceneRoutine(scenes[i], record);

        while (true)
        {
            bool settled = record.Settled;
            yield return null;
            if (settled) break;
        }

        ScenesInitialised = new List<string>();
        ScenesLoaded = new List<string>();
        Log.Info("SC_M_SceneManager: All Scenes Opened");
        OpeningScenes = false;
        if (useLoadingScene) StartRoutine(CloseScenesRoutine(null, false, new[] { LoadingScene }));
        try { callback?.Invoke(); }
        finally { if (ReferenceEquals(_opening, record)) _opening = null; }
    }

    private IEnumerator OpenSceneRoutine(EScene scene, FlowRecord record)
    {
        var name = SC_U_SceneNames.Of(scene);
        if (IsSceneOpen(scene))
        {
            Log.Warning("SC_M_SceneManager: Trying to open " + name + " while it is already open.");
            yield break;
        }
        var scenes = World.Require().Scenes;
        if (!scenes.CanLoad(name))
        {
            Log.Warning("SC_M_SceneManager: Tried to open " + name + " while it doesn't exist.");
            yield break;
        }
        record.Members.Add(name);

        var load = scenes.LoadAsync(name);
        while (!load.IsDone)
        {
            if (LoadingSceneComponent.IsAlive()) LoadingSceneComponent.SetProgressPercent(scene, ELoadingType.ENGINE_LOAD, load.Progress);
            yield return null;
        }

        var rootObject = FindRoot(load.Result, scene);
        if (rootObject == null)
        {
            Log.Warning("SC_M_SceneManager: Tried to get " + name + " from manager but it does not exist");
            yield break;
        }

        SC_SceneRoot? root;
        if (scene == LoadingScene)
        {
            LoadingSceneComponent = rootObject.GetComponent<SC_SceneLoading>();
            root = LoadingSceneComponent;
        }
        else root = rootObject.GetComponent<SC_SceneRoot>();

        if (root != null)
        {
            Log.Info("SC_M_SceneManager: " + name + " is initializing");
            root.OnSceneOpen(record.Initialised!, record.Loaded!, _onProgress ??= OnSceneLoadProgress);
        }
        else
        {
            Log.Warning("SC_M_SceneManager: WARNING: " + name + " has been loaded without a SceneRoot script attached to the root object.");
        }

        ScenesOpen.Add(name);

        if (root == null) yield break;
        var subScenes = root.GetSubLevels();
        for (int i = 0; i < subScenes.Count; i++)
            yield return OpenSceneRoutine(subScenes[i], record);
    }

    private void OnSceneInitialised(FlowRecord record, EScene scene, bool handlingLoadingPercent)
    {
        var name = SC_U_SceneNames.Of(scene);
        record.Started.Add(name);
        if (handlingLoadingPercent) OnSceneLoadProgress(scene, 0f);
        Log.Info("SC_M_SceneManager: Scene " + name + " has been initialized.");
    }

    private void OnSceneLoaded(FlowRecord record, EScene scene)
    {
        var name = SC_U_SceneNames.Of(scene);
        record.Finished.Add(name);
        Log.Info("SC_M_SceneManager: Scene " + name + " has been loaded.");
    }

    private void OnSceneLoadProgress(EScene scene, float value)
    {
        if (LoadingSceneComponent.IsAlive()) LoadingSceneComponent.SetProgressPercent(scene, ELoadingType.CUSTOM_LOAD, value);
    }

    // ---- closing ---------------------------------------------------------------

    private IEnumerator CloseScenesRoutine(Action? callback, bool closeAll, EScene[] scenes)
    {
        if (ClosingScenes)
        {
            Log.Error("SC_M_SceneManager: Scene Manager is already closing a set of scenes. Please wait until it is done to close more.");
            yield break;
        }

        // The loading screen's own close runs beside other closes, with a record of its own.
        bool loadingOnly = scenes.Length == 1 && scenes[0] == LoadingScene;
        var record = new FlowRecord();
        record.Disabled = scene => OnSceneDisabled(record, scene);
        record.Closed = scene => OnSceneClosed(record, scene);
        if (loadingOnly)
        {
            _loadingScreenClosing = true;
            _loadingClose = record;
        }
        else
        {
            ClosingScenes = true;
            ScenesDisabled = record.Started;
            ScenesClosed = record.Finished;
        }

        for (int i = 0; i < scenes.Length; i++)
        {
            var scene = scenes[i];
            if (scene == CurrentScene) continue;
            if (closeAll && IgnoreCloseScenes.Contains(scene)) continue;
            yield return CloseSceneRoutine(scene, record);
        }

        while (true)
        {
            bool settled = record.Settled;
            yield return null;
            if (settled) break;
        }

        if (loadingOnly)
        {
            _loadingScreenClosing = false;
            _loadingClose = null;
        }
        else
        {
            ScenesDisabled = new List<string>();
            ScenesClosed = new List<string>();
            ClosingScenes = false;
        }
        Log.Info("SC_M_SceneManager: All Scenes Closed.");
        callback?.Invoke();
    }

    private IEnumerator CloseSceneRoutine(EScene scene, FlowRecord record)
    {
        var loaded = World.Require().Scenes.GetLoaded(SC_U_SceneNames.Of(scene));
        if (loaded == null || loaded.RootCount == 0) yield break;
        var rootObject = FindRoot(loaded, scene);
        if (rootObject == null) yield break;
        var root = rootObject.GetComponent<SC_SceneRoot>()!;

        var subScenes = root.GetSubLevels();
        for (int i = 0; i < subScenes.Count; i++)
            yield return CloseSceneRoutine(subScenes[i], record);

        root.OnSceneClose(record.Disabled!, record.Closed!);
    }

    private void OnSceneDisabled(FlowRecord record, EScene scene)
    {
        var name = SC_U_SceneNames.Of(scene);
        record.Started.Add(name);
        Log.Info("SC_M_SceneManager: Scene " + name + " has been set to close.");
    }

    private void OnSceneClosed(FlowRecord record, EScene scene)
    {
        var name = SC_U_SceneNames.Of(scene);
        record.Finished.Add(name);
        World.Require().Scenes.UnloadAsync(name);
        ScenesOpen.Remove(name);
        if (scene == LoadingScene) LoadingSceneComponent = null;
        Log.Info("SC_M_SceneManager: Scene " + name + " has been closed.");
    }

    // ---- helpers ---------------------------------------------------------------

    /// <summary>The first root object whose scene root names this scene.</summary>
    private static GameObject? FindRoot(Scene? loaded, EScene scene)
    {
        if (loaded == null) return null;
        var roots = loaded.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i].GetComponent<SC_SceneRoot>();
            if (r != null && r.Scene == scene) return roots[i];
        }
        return null;
    }

    /// <summary>The two lists hold the same names, as sets.</summary>
    private static bool SameNames(List<string> a, List<string> b)
    {
        for (int i = 0; i < a.Count; i++) if (!b.Contains(a[i])) return false;
        for (int i = 0; i < b.Count; i++) if (!a.Contains(b[i])) return false;
        return true;
    }
}
