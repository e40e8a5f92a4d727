namespace HorizonMiner.Content.Scenes;

/// <summary>The front-end world: hangar, shop and level preview.</summary>
public static class S_G_MENU
{
    public static void Build(Scene scene)
    {
        var root = SceneRoots.Create(EScene.S_G_MENU);
        Rendering.RenderAssets.AddVolume(root.Transform, Rendering.RenderAssets.MenuProfile);
    }
}
