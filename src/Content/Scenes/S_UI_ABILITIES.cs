namespace HorizonMiner.Content.Scenes;

/// <summary>The ability overlay.</summary>
public static class S_UI_ABILITIES
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create(EScene.S_UI_ABILITIES);
    }
}
