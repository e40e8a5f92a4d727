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

    /// <summary>A root that is also a screen: a rect transform for the canvas that covers the screen.</summary>
    public static T CreateScreen<T>(EScene scene) where T : SC_SceneRoot, new()
    {
        var root = GameObject.Create<HorizonMiner.Engine.UI.RectTransform>(scene.ToString()).AddComponent<T>();
        root.Scene = scene;
        return root;
    }
}
