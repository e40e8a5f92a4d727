using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Animation.Timeline;

/// <summary>A sequence of tracks on one time line; authored in code by the content builders.</summary>
public sealed class TimelineAsset
{
    public string Name = "Timeline";
    public readonly List<TrackAsset> Tracks = new();
    /// <summary>When set, overrides the length computed from the clips and markers.</summary>
    public float? FixedDuration;

    public float Duration
    {
        get
        {
            if (FixedDuration.HasValue) return FixedDuration.Value;
            float d = 0f;
            foreach (var t in Tracks) d = MathF.Max(d, t.End);
            return d;
        }
    }

    public IEnumerable<TrackAsset> GetOutputTracks()
    {
        foreach (var t in Tracks) if (!t.Muted) yield return t;
    }

    public T Add<T>(T track) where T : TrackAsset
    {
        Tracks.Add(track);
        return track;
    }
}

public abstract class TrackAsset
{
    public string Name = "";
    public bool Muted;
    public abstract float End { get; }
    public override string ToString() => Name;
}

/// <summary>One shot: the virtual camera that is live from <see cref="Start"/> for <see cref="Duration"/> seconds.</summary>
public sealed class CameraShotClip
{
    public float Start;
    public float Duration;
    public VirtualCamera? Camera;
    public float End => Start + Duration;
}

/// <summary>Drives the camera rig: during a shot its virtual camera is the live one. Bound to the main camera's object.</summary>
public sealed class CameraRigTrack : TrackAsset
{
    public readonly List<CameraShotClip> Clips = new();
    public override float End { get { float e = 0; foreach (var c in Clips) e = MathF.Max(e, c.End); return e; } }

    public CameraRigTrack Shot(VirtualCamera camera, float start, float duration)
    {
        Clips.Add(new CameraShotClip { Camera = camera, Start = start, Duration = duration });
        return this;
    }
}

/// <summary>An animation clip placed on the time line, played on the bound object.</summary>
public sealed class TimelineAnimationClip
{
    public float Start;
    public float Duration;
    public float ClipIn;
    public AnimationClip? Clip;
    public float End => Start + Duration;
}

/// <summary>Animates the transform (and graphics) of the bound object with its clips.</summary>
public sealed class AnimationTimelineTrack : TrackAsset
{
    public readonly List<TimelineAnimationClip> Clips = new();
    public override float End { get { float e = 0; foreach (var c in Clips) e = MathF.Max(e, c.End); return e; } }

    public AnimationTimelineTrack Play(AnimationClip clip, float start, float? duration = null)
    {
        Clips.Add(new TimelineAnimationClip { Clip = clip, Start = start, Duration = duration ?? clip.Length });
        return this;
    }
}

/// <summary>A named signal; receivers react to it by identity.</summary>
public sealed class SignalAsset
{
    public SignalAsset(string name) { Name = name; }
    public string Name { get; }
    public override string ToString() => Name;
}

/// <summary>A marker on a signal track that sends its signal to the track's receiver when the play head passes it.</summary>
public sealed class SignalEmitter
{
    public float Time;
    public SignalAsset? Asset;
    /// <summary>Sent even when the play starts after its time.</summary>
    public bool Retroactive;
    /// <summary>Sent at most once for the life of the director.</summary>
    public bool EmitOnce;
}

public sealed class SignalTrack : TrackAsset
{
    public readonly List<SignalEmitter> Markers = new();
    public override float End { get { float e = 0; foreach (var m in Markers) e = MathF.Max(e, m.Time); return e; } }

    public SignalTrack Emit(SignalAsset signal, float time, bool retroactive = false, bool emitOnce = false)
    {
        Markers.Add(new SignalEmitter { Asset = signal, Time = time, Retroactive = retroactive, EmitOnce = emitOnce });
        return this;
    }
}

/// <summary>Reacts to signals sent by a director's signal track bound to this object.</summary>
public sealed class SignalReceiver : Behaviour
{
    private readonly List<(SignalAsset Signal, Action Reaction)> _reactions = new();

    public void AddReaction(SignalAsset signal, Action reaction) => _reactions.Add((signal, reaction));

    public int Count => _reactions.Count;

    public IEnumerable<SignalAsset> GetRegisteredSignals()
    {
        foreach (var (s, _) in _reactions) yield return s;
    }

    public void OnNotify(SignalAsset signal)
    {
        for (int i = 0; i < _reactions.Count; i++)
        {
            if (_reactions[i].Signal != signal) continue;
            try { _reactions[i].Reaction(); }
            catch (Exception ex) { Log.Exception(ex, "Signal " + signal.Name + " reaction failed"); }
        }
    }
}
