namespace HorizonMiner.Content.Scenes;

/// <summary>The skin overlay.</summary>
public static class S_UI_SKINS
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_SKINS);
    }
}
