using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// Keeps the game's virtual cameras and makes exactly one of them active at a time; the brain on the
/// main camera blends to it.
/// </summary>
public class SC_M_CameraManager : SC_BaseSingleton<SC_M_CameraManager>, SC_I_AppCameraManager
{
    public VirtualCamera? DefaultVirtualCamera;
    public List<VirtualCamera> RegisteredVirtualCameras = new();
    public Camera? MainCamera;
    public CameraBrain? CineBrain;

    protected override void Start()
    {
        MainCamera = Camera.Main;
        CineBrain = MainCamera != null ? MainCamera.GetComponent<CameraBrain>() : null;
        if (CineBrain == null) Log.Warning("SC_M_CameraManager: The main camera has no camera brain; virtual cameras will not move it.");
        if (DefaultVirtualCamera == null)
        {
            Log.Warning("SC_M_CameraManager: No default virtual camera set.");
            return;
        }
        RegisterVirtualCamera(DefaultVirtualCamera);
        ActivateVirtualCamera(DefaultVirtualCamera);
    }

    public void RegisterVirtualCamera(VirtualCamera virtualCamera)
    {
        if (RegisteredVirtualCameras.Contains(virtualCamera))
        {
            Log.Warning("SC_M_CameraManager: Trying to register a virtual camera twice " + GrandparentName(virtualCamera));
            return;
        }
        RegisteredVirtualCameras.Add(virtualCamera);
    }

    public void UnregisterVirtualCamera(VirtualCamera virtualCamera)
    {
        if (!RegisteredVirtualCameras.Remove(virtualCamera))
            Log.Error("SC_M_CameraManager: Trying to unregister a virtual camera twice");
    }

    /// <summary>Switches the given registered camera on and every other registered one off.</summary>
    public void ActivateVirtualCamera(VirtualCamera? virtualCamera)
    {
        for (int i = 0; i < RegisteredVirtualCameras.Count; i++)
        {
            var cam = RegisteredVirtualCameras[i];
            if (!cam.IsAlive()) continue;
            if (cam == virtualCamera) cam.GameObject.SetActive(true);
            else if (cam.GameObject.ActiveSelf) cam.GameObject.SetActive(false);
        }
    }

    public void RevertToDefaultVirtualCamera() => ActivateVirtualCamera(DefaultVirtualCamera);

    // The state machine reverts to the default camera when a run is set up, restarted and left.
    void SC_I_AppCameraManager.ActivateDefaultVirtualCamera() => RevertToDefaultVirtualCamera();

    /// <summary>Switches every registered camera off; the rig then holds the last view.</summary>
    public void DeactivateAllRegisterdCameras()
    {
        for (int i = 0; i < RegisteredVirtualCameras.Count; i++)
        {
            var cam = RegisteredVirtualCameras[i];
            if (cam.IsAlive() && cam.GameObject.ActiveSelf) cam.GameObject.SetActive(false);
        }
    }

    public Camera? GetCamera() => MainCamera;

    public void SetUpdateMode(CameraUpdateMethod updateMethod)
    {
        if (CineBrain != null) CineBrain.UpdateMethod = updateMethod;
    }

    // The warning names the camera's grandparent; a camera without one is named itself.
    private static string GrandparentName(VirtualCamera cam)
    {
        var parent = cam.Transform.Parent;
        var grandparent = parent?.Parent;
        return grandparent != null ? grandparent.GameObject.Name : cam.GameObject.Name;
    }
}
