using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Game;

/// <summary>
/// A camera position in a scene: registers the virtual camera found among its children with the
/// camera manager and activates it with a start notification now and an end notification half a
/// second of game time later. A later activation replaces the pending end notification.
/// </summary>
public class SC_BaseCamera : Behaviour
{
    public const float EndMovementDelay = 0.5f;

    public bool ReparentVirtualCamera;
    public Action? OnStartMovement;
    public Action? OnEndMovement;
    public VirtualCamera? VirtualCamera;
    public SC_M_CameraManager? CameraManager;
    public Vector3 OriginalVirtualCameraPosition;

    private bool _setUp;
    private Routine? _endRoutine;

    protected override void Start() => SetUp();

    // Activation can come from another object's Start before this one has run; set up first then.
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        CameraManager = SC_M_CameraManager.Existing;
        VirtualCamera = GetComponentInChildren<VirtualCamera>(true);
        if (VirtualCamera == null)
        {
            Log.Warning("SC_BaseCamera: No virtual camera found under " + Name);
            return;
        }
        VirtualCamera.GameObject.SetActive(false);
        CameraManager?.RegisterVirtualCamera(VirtualCamera);
        if (ReparentVirtualCamera)
        {
            OriginalVirtualCameraPosition = VirtualCamera.Transform.LocalPosition;
            var root = GetComponentInParent<SC_SceneRoot>(true);
            if (root != null) VirtualCamera.Transform.SetParent(root.Transform, false);
        }
    }

    public virtual void Activate(Action? onStartMovement, Action? onEndMovement)
    {
        SetUp();
        OnStartMovement = onStartMovement;
        OnEndMovement = onEndMovement;
        if (CameraManager.IsAlive()) CameraManager.ActivateVirtualCamera(VirtualCamera);
        onStartMovement?.Invoke();
        // Only the latest activation ends: its callback comes 0.5 s after it, never earlier.
        if (_endRoutine != null) StopRoutine(_endRoutine);
        _endRoutine = IsActiveAndEnabled ? StartRoutine(EndMovementAfterDelay()) : null;
    }

    private IEnumerator EndMovementAfterDelay()
    {
        yield return new WaitForSeconds(EndMovementDelay);
        _endRoutine = null;
        OnEndMovement?.Invoke();
    }

    public bool IsActive() => VirtualCamera.IsAlive() && VirtualCamera.IsLive;

    public VirtualCamera? GetVirtualCamera() => VirtualCamera;

    protected override void OnDestroy()
    {
        if (CameraManager.IsAlive() && VirtualCamera != null) CameraManager.UnregisterVirtualCamera(VirtualCamera);
    }
}
