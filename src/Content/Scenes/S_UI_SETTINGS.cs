namespace HorizonMiner.Content.Scenes;

/// <summary>The settings screen.</summary>
public static class S_UI_SETTINGS
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_SETTINGS);
    }
}
