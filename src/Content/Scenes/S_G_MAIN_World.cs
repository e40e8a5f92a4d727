using HorizonMiner.Content.Templates;
using HorizonMiner.Content.Timelines;
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The world pieces of the run's scene, under the root objects the run manager looks in: the black hole
/// below the action, the mothership (carrying the outro, whose shots and anchor move with it), the mining
/// asteroid controller and the intro with its cameras and anchors at the ship's usual spawn.
/// </summary>
public static class S_G_MAIN_World
{
    /// <summary>Where the intro puts the ship; the levels spawn it between 40 and 70.</summary>
    public const float IntroShipHeight = 50f;
    public static readonly Vector3 BlackHolePosition = new(0f, -6f, 0f);
    public const float OutroShipDrop = 14f;

    public static void Build(Scene scene, SC_M_GameManager manager)
    {
        // Missiles leave from inside the ship's hull: they must not collide with it.
        Physics.IgnoreLayerCollision(WorldTemplates.MissileLayer, 0);
        Physics.IgnoreLayerCollision(WorldTemplates.MissileLayer, WorldTemplates.MissileLayer);

        WorldTemplates.BlackHole(Root(scene, SC_M_GameManager.BlackHoleRoot).Transform, BlackHolePosition);

        var mothership = WorldTemplates.Mothership(Root(scene, SC_M_GameManager.MothershipRoot).Transform, new Vector3(0f, 500f, 0f), out var receiver);
        receiver.AddReaction(GameOutroTimeline.ShieldDown, mothership.DeactivateShield);
        receiver.AddReaction(GameOutroTimeline.EnginesOn, mothership.ActivateEngines);
        receiver.AddReaction(GameOutroTimeline.ShieldUp, mothership.ActivateShield);
        manager.OutroCinematic = Outro(mothership, receiver, manager);

        GameObject.Create("MiningAsteroidController", Root(scene, SC_M_GameManager.MiningAsteroidRoot).Transform)
            .AddComponent<SC_MiningAsteroidController>();

        Intro(Root(scene, SC_M_GameManager.IntroCinematicRoot).Transform, manager);

        // The intro opens on a cut to the black hole rather than a slow blend down from the ship.
        foreach (var root in scene.GetRootGameObjects())
            if (root.GetComponentInChildren<CameraBrain>(true) is { } brain)
                brain.CustomBlends.Add(new CameraBlendOverride { To = IntroRiseCamera, Blend = CameraBlendDefinition.Cut });
    }

    public const string IntroRiseCamera = "IntroRiseCamera";

    private static GameObject Root(Scene scene, string name)
    {
        foreach (var root in scene.GetRootGameObjects())
            if (root.Name == name) return root;
        return new GameObject(name);
    }

    private static VirtualCamera Camera(Transform parent, string name, Vector3 localPosition, float fov = 55f)
    {
        var go = GameObject.Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = 5;
        cam.Lens.FieldOfView = fov;
        cam.Lens.FarClipPlane = 1000f;
        return cam;
    }

    /// <summary>
    /// A receiver in the scene for a cinematic's engine track: the run's ship is loaded after the scene is
    /// built, so the reactions find it when the signal comes. The engines sound as in flight (the engine's
    /// own step, which sets that, stands still while a cinematic moves the ship).
    /// </summary>
    private static SignalReceiver ShipEngines(GameObject go, SC_M_GameManager manager, SignalAsset on, SignalAsset off)
    {
        var receiver = GameObject.Create("ShipEngines", go.Transform).AddComponent<SignalReceiver>();
        receiver.AddReaction(on, () =>
        {
            var ship = manager.ShipController;
            if (ship == null) return;
            ship.PreviewEngines();
            ship.Engine?.ThrusterEventInstance?.SetParameter(SC_ShipEngine.ThrusterVelocityParameter, 1f);
        });
        receiver.AddReaction(off, () => manager.ShipController?.UnPreviewEngines());
        return receiver;
    }

    private static void Intro(Transform parent, SC_M_GameManager manager)
    {
        var go = GameObject.Create("GameIntro", parent);
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        var intro = go.AddComponent<SC_Cinematic_GameIntro>();
        intro.PlayableTimeline = director;
        intro.ShipAnchorPoint = WorldTemplates.Point("ShipAnchor", go.Transform, new Vector3(0f, IntroShipHeight, 0f));
        intro.MiningAsteroidAnchorPoint = WorldTemplates.Point("MiningAsteroidAnchor", go.Transform, new Vector3(0f, IntroShipHeight - 3.1f, 0f));

        var rise = Camera(go.Transform, IntroRiseCamera, new Vector3(0f, 4f, -24f), 58f);
        var follow = Camera(go.Transform, "FollowShipCamera", Vector3.Zero, 50f);
        follow.FollowOffset = new Vector3(2.5f, 1.2f, -11f);
        follow.FollowDamping = new Vector3(0.4f, 0.4f, 0.4f);
        intro.FollowShipVirtualCamera = follow;

        var tracks = GameIntroTimeline.Build(rise, follow, intro.ShipAnchorPoint.Position);
        director.PlayableAsset = tracks.Asset;
        director.SetGenericBinding(tracks.RiseCamera, rise.GameObject);
        director.SetGenericBinding(tracks.Engines, ShipEngines(go, manager, GameIntroTimeline.ShipEnginesOn, GameIntroTimeline.ShipEnginesOff));
        go.SetActive(true);
    }

    private static SC_Cinematic_GameOutro Outro(SC_Mothership mothership, SignalReceiver receiver, SC_M_GameManager manager)
    {
        var go = GameObject.Create("GameOutro", mothership.Transform);
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        var outro = go.AddComponent<SC_Cinematic_GameOutro>();
        outro.PlayableTimeline = director;
        outro.ShipAnchorPoint = WorldTemplates.Point("ShipAnchor", go.Transform, new Vector3(0f, -OutroShipDrop, 0f));

        var follow = Camera(go.Transform, "FollowShipCamera", Vector3.Zero, 50f);
        follow.FollowOffset = new Vector3(5f, -2f, -13f);
        follow.FollowDamping = new Vector3(0.3f, 0.3f, 0.3f);
        outro.FollowShipVirtualCamera = follow;
        var final = Camera(go.Transform, "FinalShotCamera", new Vector3(-9f, -9f, -30f), 50f);
        final.LookAt = mothership.Transform;
        outro.FinalShotVirtualCamera = final;

        var tracks = GameOutroTimeline.Build(follow, final, OutroShipDrop);
        director.PlayableAsset = tracks.Asset;
        director.SetGenericBinding(tracks.MothershipSignals, receiver);
        director.SetGenericBinding(tracks.ShipEngines, ShipEngines(go, manager, GameOutroTimeline.ShipEnginesOn, GameOutroTimeline.ShipEnginesOff));
        go.SetActive(true);
        return outro;
    }
}
