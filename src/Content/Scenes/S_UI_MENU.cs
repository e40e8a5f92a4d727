namespace HorizonMiner.Content.Scenes;

/// <summary>The front-end menu screen.</summary>
public static class S_UI_MENU
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_MENU);
    }
}
