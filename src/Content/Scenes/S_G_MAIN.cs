using HorizonMiner.Content.Rendering;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The run's world: the run manager on the root (it loads the ship), the main camera with its brain and
/// the camera manager, lights, the run's post-processing, a star field and planets, the music and ambience, and the
/// root objects the world's pieces go under (black hole, mothership, mining asteroid, obstacles,
/// cinematics), where the run manager looks for them.
/// </summary>
public static class S_G_MAIN
{
    /// <summary>
    /// The backdrop's planets, placed from the camera's start (the levels spawn the ship between 40 and 70
    /// and dock it near 560): a ringed giant far behind on the right that sinks from the top of the view to
    /// its bottom over a whole climb, and a cratered moon nearer on the left that passes sooner.
    /// </summary>
    public static readonly PlanetKit.Setup[] Planets =
    {
        new("Gas Giant", SC_PositionOnCameraEdge.EScreenEdge.RIGHT_Y_ANCHORED, new Vector2(52f, 70f), Parallax: 0.6f, Depth: 260f,
            Diameter: 70f, PlanetKit.Surface.Bands, Light: new Color(0.72f, 0.58f, 0.44f), Dark: new Color(0.36f, 0.2f, 0.15f))
        {
            Tilt = new Vector3(-22f, 0f, 15f), Ring = true,
        },
        new("Moon", SC_PositionOnCameraEdge.EScreenEdge.LEFT_Y_ANCHORED, new Vector2(-32f, -12.5f), Parallax: 0.75f, Depth: 150f,
            Diameter: 16f, PlanetKit.Surface.Craters, Light: new Color(0.62f, 0.6f, 0.6f), Dark: new Color(0.22f, 0.22f, 0.27f)),
    };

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
        foreach (var planet in Planets) PlanetKit.Planet(root.Transform, planet);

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
