/*
 * Stages one mining asteroid for a break-apart test: Build loads the definition, hands it and an
 * impact point to an SC_MiningParticleTest, and leaves the playing to that component.
 */
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Content.Scenes;

/// <summary>Test scene: the first easy level's mining asteroid breaks apart toward an impact below it, in a loop.</summary>
public static class T_MINING_PARTICLES
{
    public const string Definition = "data/asteroids/Asteroid_Level_Easy_01";

    public static void Build(Scene scene)
    {
        var camera = EffectSceneKit.Stage(nameof(T_MINING_PARTICLES));
        camera.Transform.Position = new Vector3(0, 0, -16);
        var go = new GameObject("Mining Particle Test");
        // Kept inactive until the definition and the collision point are set, so the test
        // component does not wake half configured.
        go.SetActive(false);
        var test = go.AddComponent<SC_MiningParticleTest>();
        test.MiningDataToTest = AssetLoader.Current.LoadNow<SC_SO_Data>(Definition).Result as SC_SO_MiningAsteroidData;
        if (test.MiningDataToTest == null) Log.Error("T_MINING_PARTICLES: " + Definition + " is not a mining asteroid definition");
        var impact = GameObject.Create("Collision Point", go.Transform);
        impact.Transform.LocalPosition = new Vector3(0.5f, -4f, 0);
        test.CollisionPoint = impact.Transform;
        go.SetActive(true);
    }
}
