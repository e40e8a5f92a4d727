namespace HorizonMiner.Content.Scenes;

/// <summary>The store screen.</summary>
public static class S_UI_STORE
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_STORE);
    }
}
