namespace HorizonMiner.Content.Scenes;

/// <summary>The tutorial overlay.</summary>
public static class S_UI_TUTORIAL
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_TUTORIAL);
    }
}
