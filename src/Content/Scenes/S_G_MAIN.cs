namespace HorizonMiner.Content.Scenes;

/// <summary>The run's world.</summary>
public static class S_G_MAIN
{
    public static void Build(Scene scene)
    {
        var root = SceneRoots.Create(EScene.S_G_MAIN);
        Rendering.RenderAssets.AddVolume(root.Transform, Rendering.RenderAssets.MainProfile);
    }
}
