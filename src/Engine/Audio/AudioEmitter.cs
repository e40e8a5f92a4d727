using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// Plays one event from an object: follows the object's position, starts on enable when asked and
/// stops when disabled or destroyed. Changing <see cref="EventPath"/> takes effect at the next Play.
/// </summary>
public class AudioEmitter : Behaviour
{
    public string EventPath = "";
    public bool PlayOnEnable;
    public bool StopOnDisable = true;
    public bool AllowFadeOut = true;

    private EventInstance? _instance;

    public EventInstance? Instance => _instance;
    public bool IsPlaying => _instance is { IsPlaying: true };

    public void Play()
    {
        if (_instance == null || !_instance.IsValid || _instance.Path != EventPath)
        {
            // A one-shot plays out; a loop would never end on its own, so it fades.
            if (_instance is { IsValid: true } && _instance.Description!.IsLooping) _instance.Stop();
            _instance?.Release();
            _instance = AudioSystem.Require().Mixer.CreateInstance(EventPath);
            if (!_instance.IsValid) return;
        }
        _instance.AttachTo(Transform);
        _instance.Start();
    }

    public void Stop()
    {
        _instance?.Stop(AllowFadeOut ? StopMode.AllowFadeOut : StopMode.Immediate);
    }

    public AudioResult SetParameter(string name, float value) =>
        _instance?.SetParameter(name, value) ?? AudioResult.InvalidHandle;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        if (StopOnDisable) Stop();
    }

    protected override void OnDestroy()
    {
        if (_instance == null) return;
        Stop();
        _instance.Release();
        _instance = null;
    }
}

/// <summary>The ears of the mix: 3D events are attenuated and panned relative to this object.</summary>
public class AudioListener : Behaviour
{
    /// <summary>
    /// Angle off the forward at which a source is heard fully to one side, in degrees: 90 for ears in a
    /// room; a camera's listener uses about its field of view, so what sits at the picture's edge is heard
    /// at the side.
    /// </summary>
    public float FullPanDegrees = 90f;

    protected override void OnEnable()
    {
        AudioSystem.Require().Listener = this;
    }

    protected override void OnDisable()
    {
        var sys = AudioSystem.Current;
        if (sys != null && sys.Listener == this) sys.Listener = null;
    }
}
