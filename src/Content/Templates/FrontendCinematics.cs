/*
 * Assembles the front end's timelines in code: an intro and an outro that cut between virtual
 * cameras, and a looping scene of a parked ship. Each builder makes an inactive object, adds a
 * director and its helpers, fills a timeline asset, assigns it and only then activates the object.
 * Signals carry timeline moments into game code: a track emits a signal asset at a set time, and
 * the receiver bound to that track runs the reaction registered for the same asset. Callers get
 * the cinematic or the director back.
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The front end's cinematics. The intro (4 s) opens on a wide shot of the hangar bay and settles on the
/// ship in front. The outro (3.2 s) launches the chosen ship straight up out of the bay, watched from in
/// front and then from below; its bound signal at 2.8 s starts the run.
/// </summary>
public static class FrontendCinematics
{
    public const float IntroLength = 4f;
    /// <summary>
    /// The cut from the wide shot to the ship; the second shot's length is derived from it, 4 - 2.2
    /// = 1.8 s, so it has to stay below IntroLength.
    /// </summary>
    public const float IntroShipShotStart = 2.2f;
    public const float OutroLength = 3.2f;
    public const float OutroLevelShotStart = 1.6f;
    /// <summary>
    /// Has to fall within OutroLength to be reached; as set, it fires 0.4 s before the timeline
    /// ends, while the ship is still rising.
    /// </summary>
    public const float OutroAlmostFinishedTime = 2.8f;
    /// <summary>
    /// The track emits this same instance and the receiver registers its reaction for it, so both
    /// sides must go on using this field.
    /// </summary>
    public static readonly SignalAsset OutroAlmostFinished = new("MetaOutroAlmostFinished");

    public static SC_Cinematic_MetaIntro Intro(Transform parent)
    {
        var go = GameObject.Create("MetaIntro", parent);
        // Held inactive so that the components do not wake before the references and the timeline
        // asset are in place.
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        var intro = go.AddComponent<SC_Cinematic_MetaIntro>();
        intro.PlayableTimeline = director;

        var wide = Camera(go.Transform, "HangarWideCamera", 60f);
        wide.Transform.Position = new Vector3(14f, 7f, -26f);
        // Target minus position gives the view direction, here (-14, -10, 26), toward a point 3
        // below the origin.
        wide.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -3f, 0f) - wide.Transform.Position);
        var ship = Camera(go.Transform, "FirstShipCamera", 50f);
        ship.FollowOffset = new Vector3(2.5f, 1.4f, -9f);
        ship.FollowDamping = new Vector3(0.5f, 0.5f, 0.5f);
        // No follow target is set here; the offsets mean something only once the camera has one,
        // which is why the cinematic is handed the camera.
        intro.FirstShipVirtualCamera = ship;

        var asset = new TimelineAsset { Name = "MetaIntro", FixedDuration = IntroLength };
        // Shot takes a start and a length, not an end. Deriving the second length from the
        // constants keeps the shots free of gaps and fills the timeline exactly.
        asset.Add(new CameraRigTrack { Name = "Cameras" })
            .Shot(wide, 0f, IntroShipShotStart)
            .Shot(ship, IntroShipShotStart, IntroLength - IntroShipShotStart);
        director.PlayableAsset = asset;
        go.SetActive(true);
        return intro;
    }

    public static SC_Cinematic_MetaOutro Outro(Transform parent, SC_M_MetaManager manager)
    {
        var go = GameObject.Create("MetaOutro", parent);
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        var outro = go.AddComponent<SC_Cinematic_MetaOutro>();
        outro.PlayableTimeline = director;

        var front = Camera(go.Transform, "SelectedShipCamera", 50f);
        front.FollowOffset = new Vector3(0f, 1.5f, -9f);
        front.FollowDamping = new Vector3(0.3f, 0.3f, 0.3f);
        var below = Camera(go.Transform, "SelectedShipLevelCamera", 60f);
        // The negative y places this camera under the ship, so the launch is seen from below after
        // the cut at 1.6 s.
        below.FollowOffset = new Vector3(-4f, -3f, -10f);
        outro.SelectedShipVirtualCamera = front;
        outro.SelectedShipLevelVirtualCamera = below;

        var asset = new TimelineAsset { Name = "MetaOutro", FixedDuration = OutroLength };
        asset.Add(new CameraRigTrack { Name = "Cameras" })
            .Shot(front, 0f, OutroLevelShotStart)
            .Shot(below, OutroLevelShotStart, OutroLength - OutroLevelShotStart);
        // The carousel ship's container: a crouch, then straight up out of the bay.
        var launch = new AnimationClip("MetaOutroLaunch", OutroLength)
            .Key("AnimationContainer", AnimatedProperty.Position, 0f, Vector4.Zero)
            .Key("AnimationContainer", AnimatedProperty.Position, 0.6f, new Vector4(0f, -0.3f, 0f, 0f), Ease.OutSine)
            .Key("AnimationContainer", AnimatedProperty.Position, OutroLength, new Vector4(0f, 30f, 0f, 0f), Ease.InOutCubic);
        asset.Add(new AnimationTimelineTrack { Name = "Ship" }).Play(launch, 0f);
        var signals = asset.Add(new SignalTrack { Name = "MetaSignals" }).Emit(OutroAlmostFinished, OutroAlmostFinishedTime);
        director.PlayableAsset = asset;

        var receiver = go.AddComponent<SignalReceiver>();
        // The reaction is bound to this manager instance, so the manager has to exist before the
        // outro is built.
        receiver.AddReaction(OutroAlmostFinished, manager.MetaOutroAlmostFinished);
        // Ties the track to its receiver; without it the emitted signal would have no receiver to
        // run the reaction.
        director.SetGenericBinding(signals, receiver);
        go.SetActive(true);
        return outro;
    }

    private static VirtualCamera Camera(Transform parent, string name, float fov)
    {
        var cam = GameObject.Create(name, parent).AddComponent<VirtualCamera>();
        // Ranks above the default virtual camera of the scene rig, which has priority 0. All
        // cinematic cameras share the value, so the timeline's shots, not priority, choose between
        // them.
        cam.Priority = 5;
        cam.Lens.FieldOfView = fov;
        cam.Lens.FarClipPlane = 1000f;
        return cam;
    }

    public const float InteriorLength = 8f;
    public const float InteriorEnginesOnTime = 1f;
    /// <summary>
    /// Engines run from 1 to 4, three seconds, then rest for five: four to the end of the loop and
    /// one into the next.
    /// </summary>
    public const float InteriorEnginesOffTime = 4f;
    public static readonly SignalAsset InteriorEnginesOn = new("InteriorEnginesOn");
    public static readonly SignalAsset InteriorEnginesOff = new("InteriorEnginesOff");
    public const string InteriorShipTemplate = "templates/ships/Hauler";

    /// <summary>
    /// The hangar interior's looping timeline: a parked hauler on the top shelf runs its engines for a
    /// few seconds in every eight. Null when the ship template cannot be built.
    /// </summary>
    public static PlayableDirector? Interior(Transform parent, Vector3 shipPosition)
    {
        // Loaded synchronously, so the template must be available under its key before this is
        // called. The check comes before anything is created, so a failed load leaves no
        // half-built object behind.
        var template = HorizonMiner.Engine.Assets.AssetLoader.Current.LoadNow<GameObject>(InteriorShipTemplate).Result;
        if (template == null)
        {
            Log.Warning("FrontendCinematics: no interior ship " + InteriorShipTemplate);
            return null;
        }
        var go = GameObject.Create("HangarInterior", parent);
        go.SetActive(false);
        // The parent is still inactive, so the copy does not wake until its placement, engine
        // reference and reactions are set.
        var ship = GameObject.Instantiate(template, go.Transform);
        ship.Name = "InteriorShip";
        ship.Transform.LocalPosition = shipPosition;
        // Parked side-on, nose toward the bay's right frame.
        ship.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        ship.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var interior = ship.AddComponent<SC_MetaInteriorShip>();
        // Looks on the ship's root only, so the template has to carry its engine there.
        interior.Engine = ship.GetComponent<SC_ShipEngine>();
        var receiver = ship.AddComponent<SignalReceiver>();
        receiver.AddReaction(InteriorEnginesOn, interior.ActivateEngines);
        receiver.AddReaction(InteriorEnginesOff, interior.DeactivateEngines);

        var director = go.AddComponent<PlayableDirector>();
        // Nothing runs on activation: whoever receives the director must play it, after which it
        // loops.
        director.PlayOnAwake = false;
        director.ExtrapolationMode = DirectorWrapMode.Loop;
        var asset = new TimelineAsset { Name = "HangarInterior", FixedDuration = InteriorLength };
        var signals = asset.Add(new SignalTrack { Name = "InteriorShip" })
            .Emit(InteriorEnginesOn, InteriorEnginesOnTime)
            .Emit(InteriorEnginesOff, InteriorEnginesOffTime);
        director.PlayableAsset = asset;
        director.SetGenericBinding(signals, receiver);
        go.SetActive(true);
        return director;
    }
}
