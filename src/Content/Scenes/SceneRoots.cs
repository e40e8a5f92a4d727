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
}
