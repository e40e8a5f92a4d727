namespace HorizonMiner.Content.Scenes;

/// <summary>Test scene: a large asteroid swallowed by a black hole below it (the narrow, inward break-apart), over and over.</summary>
public static class T_EFFECT_OBSTACLE
{
    public static void Build(Scene scene)
    {
        EffectSceneKit.Stage(nameof(T_EFFECT_OBSTACLE));
        var loop = EffectSceneKit.Model("Obstacle", "data/obstacles/Obstacle_AsteroidLarge", awayFromImpact: false, new Vector3(15, 30, 10));
        loop.ImpactOffset = new Vector3(0, -4f, 0);
    }
}
