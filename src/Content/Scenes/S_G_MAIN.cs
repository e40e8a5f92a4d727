using HorizonMiner.Content.Rendering;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The run's world: the run manager on the root (it loads the ship), the main camera with its brain and
/// the camera manager, lights, the run's post-processing, a star field, the music and ambience, and the
/// root objects the world's pieces go under (black hole, mothership, mining asteroid, obstacles,
/// cinematics), where the run manager looks for them.
/// </summary>
public static class S_G_MAIN
{
    public static void Build(Scene scene)
    {
        var root = SceneRoots.Create(EScene.S_G_MAIN);
        var manager = root.GameObject.AddComponent<SC_M_GameManager>();
        root.RootLoadInterfaceImplementor = manager;
        manager.CreditAdMultiplier = 2f;
        manager.GameMusicEmitter = WorldSceneKit.Emitter(root.Transform, "GameMusic", SC_U_AudioEvents.Game.Music);
        manager.GameAmbienceEmitter = WorldSceneKit.Emitter(root.Transform, "GameAmbience", SC_U_AudioEvents.Game.Ambience);

        WorldSceneKit.CameraRig(root.Transform, new Vector3(0f, 50f, -15f), fieldOfView: 55f, blendSeconds: 1.5f);
        WorldSceneKit.KeyAndFill(root.Transform,
            new("Key Light", 0.9f, new Color(1f, 0.95f, 0.88f), new Vector3(40f, 30f, 0f), Shadows: true),
            new("Fill Light", 0.3f, new Color(0.4f, 0.55f, 1f), new Vector3(-20f, -140f, 0f), Shadows: false));
        RenderAssets.AddVolume(root.Transform, RenderAssets.MainProfile);
        WorldSceneKit.StarField(root.Transform, maxStars: 300, minStarSize: 1.2f, maxSizeRange: 3.2f);

        foreach (var name in new[]
                 {
                     SC_M_GameManager.BlackHoleRoot, SC_M_GameManager.MothershipRoot, SC_M_GameManager.MiningAsteroidRoot,
                     SC_M_GameManager.ObstacleManagerRoot, SC_M_GameManager.IntroCinematicRoot, SC_M_GameManager.OutroCinematicRoot,
                 })
        {
            var go = new GameObject(name);
            if (name == SC_M_GameManager.ObstacleManagerRoot) Templates.ObstacleManagerBuilder.Build(go);
        }
        S_G_MAIN_World.Build(scene, manager);
    }
}
