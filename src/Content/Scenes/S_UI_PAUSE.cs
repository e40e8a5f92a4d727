namespace HorizonMiner.Content.Scenes;

/// <summary>The pause screen.</summary>
public static class S_UI_PAUSE
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_PAUSE);
    }
}
