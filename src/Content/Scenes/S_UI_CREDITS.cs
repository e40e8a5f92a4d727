namespace HorizonMiner.Content.Scenes;

/// <summary>The credits screen.</summary>
public static class S_UI_CREDITS
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_CREDITS);
    }
}
