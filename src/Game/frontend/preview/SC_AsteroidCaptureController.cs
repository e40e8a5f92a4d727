/*
 * Answers messenger requests for a level by loading its asteroid template, placing a copy under
 * AsteroidParent and broadcasting that the capture target changed. Start reads the render texture
 * setting and subscribes; OnDestroy unsubscribes and clears what is held. Each request passes
 * through Clear before a new load begins, so SpawnedAsteroid and AsteroidHandle belong to one
 * request at a time. Update turns the parent rather than the copy, so the rotation carries over
 * from one asteroid to the next.
 */
namespace HorizonMiner.Game;

/// <summary>
/// Keeps a slowly turning copy of the requested level's mining asteroid in front of a capture camera,
/// whose image the level select shows while render textures are on. One asteroid and one template
/// handle at a time: a new request replaces both, stopping a load still in progress.
/// </summary>
public class SC_AsteroidCaptureController : Behaviour
{
    public HorizonMiner.Engine.Rendering.Camera? CaptureCamera;
    public Transform? AsteroidParent;
    public Vector3 RotationDirection = Vector3.Zero;
    public float RotationSpeed = 5f;
    [NonSerialized] public GameObject? SpawnedAsteroid;
    [NonSerialized] public SC_S_AssetHandle<GameObject> AsteroidHandle;
    public bool AreRenderTexturesActive;
    public string? LastCapturedRequestLevelID;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates Start added; both stay null if
    /// Start never ran.
    /// </summary>
    [NonSerialized] private Callback<string>? _onRequest;
    [NonSerialized] private Callback<bool>? _onSetting;

    protected override void Start()
    {
        AreRenderTexturesActive = SC_M_GraphicsManager.Existing?.GetRenderTexturesEnabled() ?? false;
        if (CaptureCamera != null) CaptureCamera.Enabled = AreRenderTexturesActive;
        _onRequest = OnCaptureRequest;
        _onSetting = OnRenderTexturesChanged;
        SC_U_Messenger<string>.AddListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_REQUEST, _onRequest);
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, _onSetting);
    }

    protected override void OnDestroy()
    {
        if (_onRequest != null) SC_U_Messenger<string>.RemoveListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_REQUEST, _onRequest);
        if (_onSetting != null) SC_U_Messenger<bool>.RemoveListener(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, _onSetting);
        Clear();
    }

    protected override void Update()
    {
        if (AsteroidParent == null) return;
        // Scaled by frame time: a direction of (0, 1, 0) at speed 5 gives a turn of 0.1 about y in
        // a 0.02 second frame.
        var turn = RotationDirection * (RotationSpeed * Time.DeltaTime);
        if (turn == Vector3.Zero) return;
        AsteroidParent.LocalRotation = AsteroidParent.LocalRotation * MathUtil.Euler(turn);
    }

    public void OnCaptureRequest(string levelID)
    {
        // Remembered even while render textures are off, so switching them on later can load this
        // level.
        LastCapturedRequestLevelID = levelID;
        Clear();
        if (AreRenderTexturesActive) StartRoutine(LoadAsteroid(levelID));
    }

    public void OnRenderTexturesChanged(bool use)
    {
        if (use && !AreRenderTexturesActive && LastCapturedRequestLevelID != null)
        {
            // Has to be set before the call, because OnCaptureRequest starts a load only when this
            // flag is true.
            AreRenderTexturesActive = true;
            OnCaptureRequest(LastCapturedRequestLevelID);
        }
        AreRenderTexturesActive = use;
        if (CaptureCamera != null) CaptureCamera.Enabled = use;
    }

    private void Clear()
    {
        if (SpawnedAsteroid == null && !AsteroidHandle.IsValid()) return;
        // Stopped before the handle is unloaded, so a waiting LoadAsteroid cannot resume and spawn
        // a copy from it.
        StopAllRoutines();
        if (SpawnedAsteroid != null)
        {
            GameObject.Destroy(SpawnedAsteroid);
            SpawnedAsteroid = null;
        }
        if (AsteroidHandle.IsValid()) SC_AssetManager.Existing?.UnloadTemplate(AsteroidHandle);
        AsteroidHandle = default;
    }

    private IEnumerator LoadAsteroid(string levelID)
    {
        var asteroid = SC_AppInstance.Existing?.GetLevel(levelID)?.MiningAsteroidData;
        var reference = asteroid?.AsteroidPrefabAssRef;
        var assets = SC_AssetManager.Existing;
        if (reference == null || assets == null)
        {
            Log.Warning("SC_AsteroidCaptureController: no asteroid to show for level " + levelID);
            yield break;
        }
        // Put in the field before the wait, so a Clear during the load has a handle to release.
        AsteroidHandle = assets.LoadTemplate(reference);
        yield return AsteroidHandle.AsyncHandle;
        var template = AsteroidHandle.Get();
        // No copy and no broadcast follow a failed load; the handle stays in the field until the
        // next Clear.
        if (template == null) yield break;
        SpawnedAsteroid = GameObject.Instantiate(template, AsteroidParent ?? Transform);
        // The template's rock is the level's own model, made as the asteroid loads: the copy needs it too.
        var rock = SpawnedAsteroid.GetComponent<SC_MiningAsteroid>();
        // Waited for, so the change is announced only after the model step has finished.
        if (rock != null && asteroid != null) yield return rock.ShowModel(asteroid.AsteroidParticleSystemData);
        SC_U_Messenger.Broadcast(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_CHANGED, EMessengerMode.DONT_REQUIRE_LISTENER);
    }
}
