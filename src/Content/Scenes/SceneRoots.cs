namespace HorizonMiner.Content.Scenes;

/// <summary>The root object every scene starts with: named after the scene, carrying its scene root.</summary>
public static class SceneRoots
{
    public static T Create<T>(EScene scene) where T : SC_SceneRoot, new()
    {
        var root = new GameObject(scene.ToString()).AddComponent<T>();
        root.Scene = scene;
        return root;
    }

    public static SC_SceneRoot Create(EScene scene) => Create<SC_SceneRoot>(scene);

    /// <summary>Puts the screen's component on its root: the scene asks it before the scene unloads.</summary>
    public static TScreen AddScreen<TScreen>(this SC_SceneRoot root) where TScreen : SC_UI_S_Base, SC_I_SceneRootUnload, new()
    {
        var screen = root.GameObject.AddComponent<TScreen>();
        screen.RootSceneComponent = root;
        root.RootUnloadInterfaceImplementor = screen;
        return screen;
    }

    /// <summary>A root that is also a screen: a rect transform for the canvas that covers the screen.</summary>
    public static T CreateScreen<T>(EScene scene) where T : SC_SceneRoot, new()
    {
        var root = GameObject.Create<HorizonMiner.Engine.UI.RectTransform>(scene.ToString()).AddComponent<T>();
        root.Scene = scene;
        return root;
    }
}
