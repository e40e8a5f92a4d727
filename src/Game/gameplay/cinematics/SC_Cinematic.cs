using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Game;

/// <summary>
/// A timeline played by the object's director: owns the cinematic's virtual cameras, binds the camera
/// tracks to the main camera, lets loaded receivers answer the timeline's signals by swapping in their own
/// signal assets for the play, and calls back once when the director stops.
/// </summary>
public class SC_Cinematic : Behaviour
{
    public PlayableDirector? PlayableTimeline;
    [NonSerialized] public Action? OnComplete;
    [NonSerialized] public VirtualCamera[] AllVirtualCameras = Array.Empty<VirtualCamera>();
    [NonSerialized] public SignalTrack? SignalTrack;
    [NonSerialized] public Dictionary<SignalEmitter, SignalAsset?> cachedEmitters = new();

    [NonSerialized] private Action<PlayableDirector>? _onStopped;

    protected override void OnEnable()
    {
        AllVirtualCameras = GetComponentsInChildren<VirtualCamera>(true);
        foreach (var cam in AllVirtualCameras) cam.GameObject.SetActive(false);
    }

    public virtual void Init()
    {
        foreach (var cam in AllVirtualCameras) cam.GameObject.SetActive(true);
        if (PlayableTimeline == null)
        {
            Log.Error("SC_Cinematic: " + GameObject.Name + " has no director");
            return;
        }
        // One handler however often a play is prepared, so the end is reported once.
        _onStopped ??= OnCinematicEnd;
        PlayableTimeline.Stopped -= _onStopped;
        PlayableTimeline.Stopped += _onStopped;

        var mainCamera = SC_M_CameraManager.Existing?.MainCamera;
        var asset = PlayableTimeline.PlayableAsset;
        if (asset == null || mainCamera == null) return;
        foreach (var track in asset.GetOutputTracks())
            if (track is CameraRigTrack) PlayableTimeline.SetGenericBinding(track, mainCamera.GameObject);
    }

    public void Play(Action onComplete)
    {
        OnComplete = onComplete;
        if (PlayableTimeline == null || PlayableTimeline.PlayableAsset == null)
        {
            // Nothing to play: the run must not wait for an end that never comes.
            Log.Error("SC_Cinematic: " + GameObject.Name + " has no timeline to play");
            OnCinematicEnd(PlayableTimeline!);
            return;
        }
        Log.Info("SC_Cinematic: " + GameObject.Name + " started");
        PlayableTimeline.Play();
    }

    /// <summary>Binds the unbound animation and signal tracks to the ship; signals are matched to the ship's receiver first.</summary>
    protected void BindTracksToShip(SC_ShipController shipController)
    {
        var asset = PlayableTimeline?.PlayableAsset;
        if (asset == null) return;
        foreach (var track in asset.GetOutputTracks())
        {
            if (PlayableTimeline!.GetGenericBinding(track) != null) continue;
            switch (track)
            {
                case AnimationTimelineTrack:
                    PlayableTimeline.SetGenericBinding(track, shipController.GameObject);
                    break;
                case SignalTrack signals:
                    SetLoadedSignals(signals, shipController.GameObject);
                    PlayableTimeline.SetGenericBinding(track, shipController.GameObject);
                    break;
            }
        }
    }

    public void SetLoadedSignals(SignalTrack track, GameObject SignalRecievedObject)
    {
        SignalTrack = track;
        var receiver = SignalRecievedObject.GetComponent<SignalReceiver>();
        if (receiver == null) return;
        foreach (var emitter in track.Markers)
        {
            foreach (var registered in receiver.GetRegisteredSignals())
            {
                if (emitter.Asset == null || emitter.Asset.Name != registered.Name) continue;
                if (!cachedEmitters.ContainsKey(emitter)) cachedEmitters[emitter] = emitter.Asset;
                emitter.Asset = registered;
            }
        }
    }

    public void ResetLoadedSignals()
    {
        if (SignalTrack == null) return;
        foreach (var (emitter, asset) in cachedEmitters) emitter.Asset = asset;
        PlayableTimeline?.ClearGenericBinding(SignalTrack);
        cachedEmitters.Clear();
        SignalTrack = null;
    }

    public virtual void OnCinematicEnd(PlayableDirector director)
    {
        Log.Info("SC_Cinematic: " + GameObject.Name + " finished");
        ResetLoadedSignals();
        OnComplete?.Invoke();
    }
}
