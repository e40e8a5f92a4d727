/*
 * Stages one debris obstacle for a burst test: Build fills an SC_ObstacleParticleTest on an
 * inactive object and activates it last, so the component wakes with its data and impact point in
 * place.
 */
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Content.Scenes;

/// <summary>Test scene: a large debris is shot from its lower right and bursts outward, in a loop.</summary>
public static class T_OBSTACLE_PARTICLES
{
    public const string Definition = "data/obstacles/Obstacle_DebrisLarge";

    public static void Build(Scene scene)
    {
        var camera = EffectSceneKit.Stage(nameof(T_OBSTACLE_PARTICLES));
        camera.Transform.Position = new Vector3(0, 0, -12);
        var go = new GameObject("Obstacle Particle Test");
        go.SetActive(false);
        var test = go.AddComponent<SC_ObstacleParticleTest>();
        // A definition of another type becomes null through the cast; that is logged and the scene
        // still opens.
        test.ObstacleDataToTest = AssetLoader.Current.LoadNow<SC_SO_Data>(Definition).Result as SC_SO_ObstacleData;
        if (test.ObstacleDataToTest == null) Log.Error("T_OBSTACLE_PARTICLES: " + Definition + " is not an obstacle definition");
        test.IsBlackHoleCollision = false;
        var impact = GameObject.Create("Collision Point", go.Transform);
        impact.Transform.LocalPosition = new Vector3(1.5f, -1.5f, -0.5f);
        test.CollisionPoint = impact.Transform;
        go.SetActive(true);
    }
}
