namespace HorizonMiner.Content.Scenes;

/// <summary>The level select overlay.</summary>
public static class S_UI_LEVELSELECT
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_LEVELSELECT);
    }
}
