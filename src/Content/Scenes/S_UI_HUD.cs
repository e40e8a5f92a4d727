namespace HorizonMiner.Content.Scenes;

/// <summary>The run's HUD.</summary>
public static class S_UI_HUD
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_HUD);
    }
}
