/*
 * Prepares the docking timeline and hands the view to a final camera that outlasts it. That camera
 * is registered with the camera manager once, from OnEnable or else from Init, then activated
 * before the tracks are bound to the ship. At the end the other cameras go off before the base
 * class reports completion, and OnDestroy takes the registration back.
 */
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Game;

/// <summary>The docking shot: the ship flies into the mothership; the final shot's camera stays on afterwards.</summary>
public class SC_Cinematic_GameOutro : SC_Cinematic, SC_I_RunCinematic
{
    public Transform? ShipAnchorPoint;
    public VirtualCamera? FollowShipVirtualCamera;
    public VirtualCamera? FinalShotVirtualCamera;

    [NonSerialized] private bool _registered;

    protected override void OnEnable()
    {
        base.OnEnable();
        // While the scene is still being built its camera manager may not be found yet: Init tries again.
        RegisterFinalShot(SC_M_CameraManager.Existing);
    }

    private void RegisterFinalShot(SC_M_CameraManager? cameras)
    {
        // Can be called repeatedly: it does nothing until both camera and manager exist, and
        // nothing again after the one registration.
        if (FinalShotVirtualCamera == null || _registered || cameras == null) return;
        cameras.RegisterVirtualCamera(FinalShotVirtualCamera);
        _registered = true;
    }

    public void Init(SC_ShipController shipController)
    {
        Init();
        RegisterFinalShot(SC_M_CameraManager.Existing);
        if (ShipAnchorPoint != null) shipController.OutroCinematicStart(ShipAnchorPoint);
        SC_M_CameraManager.Existing?.ActivateVirtualCamera(FinalShotVirtualCamera);
        BindTracksToShip(shipController);
        if (FollowShipVirtualCamera != null)
        {
            var container = shipController.GetAnimatedContainerTransform();
            FollowShipVirtualCamera.LookAt = container;
            FollowShipVirtualCamera.Follow = container;
        }
    }

    void SC_I_RunCinematic.Init(SC_ShipController ship, SC_I_RunMiningAsteroidController? asteroidController) => Init(ship);

    public override void OnCinematicEnd(PlayableDirector director)
    {
        // Runs before the base call, so the completion callback already finds only the final
        // camera left on.
        foreach (var cam in AllVirtualCameras)
            if (cam != FinalShotVirtualCamera) cam.GameObject.SetActive(false);
        base.OnCinematicEnd(director);
    }

    protected override void OnDestroy()
    {
        // Unregisters only what was registered, and only while a camera manager still exists.
        if (_registered && FinalShotVirtualCamera != null && SC_M_CameraManager.Existing is { } cameras)
            cameras.UnregisterVirtualCamera(FinalShotVirtualCamera);
    }
}
