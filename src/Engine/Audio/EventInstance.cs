using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// One playing (or playable) copy of an event. Start restarts it; stop fades or cuts; release lets it
/// play to its end and then frees it. An instance of an unknown path, a released one after it ends or
/// one whose bank was unloaded is invalid and every call on it answers <see cref="AudioResult.InvalidHandle"/>.
/// </summary>
public sealed class EventInstance
{
    private readonly AudioMixer? _mixer;
    internal readonly EventDescription? Desc;
    internal readonly float[] Params;
    internal readonly int[] Voices;
    internal PlaybackState State;
    internal bool Released;
    internal bool Freed;
    internal float FadeGain = 1f;
    internal float FadeStep;
    internal int ActiveIndex = -1;
    internal Transform? Attached;
    internal bool IsAttachedListed;

    internal EventInstance(AudioMixer? mixer, EventDescription? desc)
    {
        _mixer = mixer;
        Desc = desc;
        int layers = desc?.Layers.Length ?? 0;
        Voices = new int[layers];
        Array.Fill(Voices, -1);
        int pc = desc?.ParametersArray.Length ?? 0;
        Params = new float[pc];
        for (int i = 0; i < pc; i++) Params[i] = desc!.ParametersArray[i].Default;
    }

    public bool IsValid => Desc != null && Desc.IsLoaded && !Freed;
    public EventDescription? Description => IsValid ? Desc : null;
    public string Path => Desc?.Path ?? "";
    public PlaybackState PlaybackState => IsValid ? State : PlaybackState.Stopped;
    public bool IsPlaying => IsValid && State != PlaybackState.Stopped;

    public Vector3 Position { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    public AudioResult Start() => IsValid ? _mixer!.StartInstance(this) : AudioResult.InvalidHandle;

    public AudioResult Stop(StopMode mode = StopMode.AllowFadeOut)
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        _mixer!.StopInstance(this, mode);
        return AudioResult.Ok;
    }

    /// <summary>Frees the instance once it has stopped; a playing one plays on to its end first.</summary>
    public AudioResult Release()
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        Released = true;
        if (State == PlaybackState.Stopped) _mixer!.Free(this);
        return AudioResult.Ok;
    }

    public AudioResult SetParameter(string name, float value)
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        int i = Desc!.FindParameter(name);
        if (i < 0) return AudioResult.ParameterNotFound;
        var p = Desc.ParametersArray[i];
        Params[i] = float.IsFinite(value) ? Math.Clamp(value, p.Min, p.Max) : p.Default;
        return AudioResult.Ok;
    }

    public AudioResult GetParameter(string name, out float value)
    {
        value = 0f;
        if (!IsValid) return AudioResult.InvalidHandle;
        int i = Desc!.FindParameter(name);
        if (i < 0) return AudioResult.ParameterNotFound;
        value = Params[i];
        return AudioResult.Ok;
    }

    /// <summary>Follows the transform's world position each frame (3D events) until detached or it dies.</summary>
    public AudioResult AttachTo(Transform? transform)
    {
        if (!IsValid) return AudioResult.InvalidHandle;
        Attached = transform;
        if (transform.IsAlive()) Position = transform.Position;
        _mixer!.TrackAttachment(this);
        return AudioResult.Ok;
    }

    public void Detach() => Attached = null;
}
