namespace HorizonMiner.Game;

public delegate void SceneClosing();

/// <summary>
/// Root component of every scene: names its scene and sub-scenes and runs the scene's own load and
/// unload routines for the scene manager before reporting the scene loaded or closed.
/// </summary>
public class SC_SceneRoot : Behaviour
{
    public EScene Scene;
    public List<EScene> SubScenesToLoad = new();
    public Component? RootLoadInterfaceImplementor;
    public Component? RootUnloadInterfaceImplementor;
    public event SceneClosing? SceneClosingEvent;

    public virtual void OnSceneOpen(Action<EScene, bool> initialised, Action<EScene> loaded, Action<EScene, float> progress)
    {
        initialised(Scene, false);
        StartRoutine(SceneLoad(loaded, progress));
    }

    public virtual IEnumerator SceneLoad(Action<EScene> loaded, Action<EScene, float> progress)
    {
        if (RootLoadInterfaceImplementor.IsAlive() && RootLoadInterfaceImplementor is SC_I_SceneRootLoad loader)
            yield return loader.LoadFromRoot();
        loaded(Scene);
    }

    public virtual void OnSceneClose(Action<EScene> disabled, Action<EScene> closed)
    {
        disabled(Scene);
        SceneClosingEvent?.Invoke();
        StartRoutine(SceneClose(closed));
    }

    public virtual IEnumerator SceneClose(Action<EScene> closed)
    {
        if (RootUnloadInterfaceImplementor.IsAlive() && RootUnloadInterfaceImplementor is SC_I_SceneRootUnload unloader)
            yield return unloader.UnloadFromRoot();
        closed(Scene);
    }

    public virtual List<EScene> GetSubLevels() => SubScenesToLoad;

    public EScene GetCurrentScene() => Scene;
}

/// <summary>One entry of the loading screen's progress: a scene and where its value comes from.</summary>
public sealed class SC_LoadingProgressItem
{
    public EScene Scene;
    public ELoadingType LoadingType;
    public float ProgressPercent;

    public SC_LoadingProgressItem(EScene scene, ELoadingType loadingType, float progressPercent)
    {
        Scene = scene;
        LoadingType = loadingType;
        ProgressPercent = progressPercent;
    }
}
