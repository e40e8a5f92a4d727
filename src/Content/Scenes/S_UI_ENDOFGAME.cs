namespace HorizonMiner.Content.Scenes;

/// <summary>The end-of-run screen.</summary>
public static class S_UI_ENDOFGAME
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_ENDOFGAME);
    }
}
