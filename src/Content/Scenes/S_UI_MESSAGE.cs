namespace HorizonMiner.Content.Scenes;

/// <summary>The message boxes.</summary>
public static class S_UI_MESSAGE
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_MESSAGE);
    }
}
