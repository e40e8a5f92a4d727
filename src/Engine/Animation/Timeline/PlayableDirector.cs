using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Animation.Timeline;

public enum DirectorUpdateMode { GameTime, UnscaledGameTime, Manual }
public enum DirectorWrapMode { None, Hold, Loop }
public enum PlayState { Stopped, Playing, Paused }

/// <summary>
/// Plays a <see cref="TimelineAsset"/> against the objects bound to its tracks.
/// Lifecycle: Play starts at time 0 (or where it was paused), each Update advances and evaluates the
/// tracks (a camera shot is live while its clip runs, even with its object switched off, animation clips pose their object, signals
/// are sent as the play head passes them); at the end a director that does not hold or loop stops,
/// restores the cameras and raises <see cref="Stopped"/> once.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    public TimelineAsset? PlayableAsset;
    public bool PlayOnAwake;
    public DirectorUpdateMode TimeUpdateMode = DirectorUpdateMode.GameTime;
    public DirectorWrapMode ExtrapolationMode = DirectorWrapMode.None;

    private readonly Dictionary<TrackAsset, object?> _bindings = new();
    private readonly HashSet<VirtualCamera> _liveShots = new();
    private readonly HashSet<SignalEmitter> _emittedOnce = new();
    // One binding a clip: clips of a track take turns on the same object, and each finds its targets once.
    private readonly Dictionary<(TrackAsset, Transform, AnimationClip), ClipBinding> _clipBindings = new();
    private double _previousTime;

    public double Time { get; set; }
    public PlayState State { get; private set; } = PlayState.Stopped;
    public double Duration => PlayableAsset?.Duration ?? 0;

    public event Action<PlayableDirector>? Played;
    public event Action<PlayableDirector>? Paused;
    public event Action<PlayableDirector>? Stopped;

    protected override void Start()
    {
        if (PlayOnAwake && State == PlayState.Stopped) Play();
    }

    public void SetGenericBinding(TrackAsset track, object? value) => _bindings[track] = value;

    public object? GetGenericBinding(TrackAsset track) => _bindings.TryGetValue(track, out var v) ? v : null;

    public void ClearGenericBinding(TrackAsset track) => _bindings.Remove(track);

    public void Play()
    {
        if (PlayableAsset == null) return;
        if (State == PlayState.Paused) { State = PlayState.Playing; Played?.Invoke(this); return; }
        Time = 0;
        _previousTime = -1e-6;
        State = PlayState.Playing;
        Played?.Invoke(this);
        Evaluate(retroactiveStart: false);
    }

    public void Pause()
    {
        if (State != PlayState.Playing) return;
        State = PlayState.Paused;
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (State == PlayState.Paused) Play();
    }

    /// <summary>Ends the play: cameras go back to their own priorities and <see cref="Stopped"/> is raised.</summary>
    public void Stop()
    {
        if (State == PlayState.Stopped) return;
        State = PlayState.Stopped;
        EndShots();
        Time = 0;
        Stopped?.Invoke(this);
    }

    protected override void OnDisable()
    {
        if (State != PlayState.Stopped) Stop();
    }

    protected override void Update()
    {
        if (State != PlayState.Playing || TimeUpdateMode == DirectorUpdateMode.Manual || PlayableAsset == null) return;
        float dt = TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? HorizonMiner.Engine.Core.Time.UnscaledDeltaTime : HorizonMiner.Engine.Core.Time.DeltaTime;
        Advance(dt);
    }

    /// <summary>Moves the play head by <paramref name="dt"/> seconds (also for manual updates).</summary>
    public void Advance(float dt)
    {
        if (State != PlayState.Playing || PlayableAsset == null) return;
        double duration = Duration;
        Time += dt;
        if (Time >= duration)
        {
            switch (ExtrapolationMode)
            {
                case DirectorWrapMode.Loop when duration > 0:
                    // Send what is left of this pass, then start the next one.
                    double over = Time - duration;
                    Time = duration;
                    Evaluate(false);
                    _previousTime = -1e-6;
                    Time = over % duration;
                    Evaluate(false);
                    return;
                case DirectorWrapMode.Hold:
                    Time = duration;
                    Evaluate(false);
                    return;
                default:
                    Time = duration;
                    Evaluate(false);
                    Stop();
                    return;
            }
        }
        Evaluate(false);
    }

    private void Evaluate(bool retroactiveStart)
    {
        var asset = PlayableAsset;
        if (asset == null) return;
        float t = (float)Time;
        foreach (var track in asset.Tracks)
        {
            if (track.Muted) continue;
            switch (track)
            {
                case CameraRigTrack cams: EvaluateShots(cams, t); break;
                case AnimationTimelineTrack anim: EvaluateAnimation(anim, t); break;
                case SignalTrack signals: EvaluateSignals(signals, t); break;
            }
        }
        _previousTime = Time;
    }

    private void EvaluateShots(CameraRigTrack track, float t)
    {
        var cameras = CameraSystem.Of(GameObject.World);
        foreach (var clip in track.Clips)
        {
            var cam = clip.Camera;
            if (!cam.IsAlive()) continue;
            bool live = t >= clip.Start && t < clip.End;
            if (live && _liveShots.Add(cam)) cameras.BeginShot(cam);
            else if (!live && _liveShots.Contains(cam) && !AnyLiveShot(track, cam, t))
            {
                _liveShots.Remove(cam);
                cameras.EndShot(cam);
            }
        }
    }

    private static bool AnyLiveShot(CameraRigTrack track, VirtualCamera cam, float t)
    {
        foreach (var c in track.Clips) if (c.Camera == cam && t >= c.Start && t < c.End) return true;
        return false;
    }

    private void EndShots()
    {
        var cameras = CameraSystem.Of(GameObject.World);
        foreach (var cam in _liveShots) cameras.EndShot(cam);
        _liveShots.Clear();
    }

    private void EvaluateAnimation(AnimationTimelineTrack track, float t)
    {
        var target = BoundTransform(track);
        if (target == null) return;
        foreach (var clip in track.Clips)
        {
            if (clip.Clip == null || t < clip.Start) continue;
            // Past its end a clip holds its last pose until a later clip takes over.
            float local = MathF.Min(t, clip.End) - clip.Start + clip.ClipIn;
            if (!_clipBindings.TryGetValue((track, target, clip.Clip), out var binding))
            {
                binding = new ClipBinding();
                _clipBindings[(track, target, clip.Clip)] = binding;
            }
            if (binding.Clip != clip.Clip || binding.Root != target) binding.Bind(target, clip.Clip, target.GameObject.Name);
            binding.Apply(clip.Clip, local);
        }
    }

    private Transform? BoundTransform(TrackAsset track) => GetGenericBinding(track) switch
    {
        GameObject go when go.IsAlive() => go.Transform,
        Component c when c.IsAlive() => c.Transform,
        _ => null,
    };

    private void EvaluateSignals(SignalTrack track, float t)
    {
        var bound = GetGenericBinding(track);
        SignalReceiver? receiver = bound switch
        {
            GameObject go when go.IsAlive() => go.GetComponent<SignalReceiver>(),
            SignalReceiver r when r.IsAlive() => r,
            Component c when c.IsAlive() => c.GetComponent<SignalReceiver>(),
            _ => null,
        };
        if (receiver == null) return;
        foreach (var m in track.Markers)
        {
            if (m.Asset == null) continue;
            bool crossed = m.Time > _previousTime && m.Time <= t;
            if (!crossed) continue;
            if (m.EmitOnce && !_emittedOnce.Add(m)) continue;
            receiver.OnNotify(m.Asset);
        }
    }
}
