using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// Plays one clip from an object, once or looping, through a bus of the mixer (the master bus unless one
/// is named), so bus volumes, mutes and stop-all reach it as they reach events. <see cref="Clip"/>,
/// <see cref="Loop"/> and <see cref="BusPath"/> take effect at the next <see cref="Play"/>; stopped when
/// disabled or destroyed.
/// </summary>
public class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public string BusPath = AudioMixer.MasterPath;
    public bool PlayOnEnable;

    private EventInstance? _instance;
    private AudioClip? _instanceClip;
    private bool _instanceLoop;
    private string? _instanceBus;

    public bool IsPlaying => _instance is { IsPlaying: true };

    /// <summary>Plays the clip from its start (a playing clip restarts).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Log.Warning("AudioSource: " + GameObject.Name + " has no clip to play");
            return;
        }
        if (_instance == null || !_instance.IsValid || _instanceClip != Clip || _instanceLoop != Loop || _instanceBus != BusPath)
        {
            Release();
            var mixer = AudioSystem.Require().Mixer;
            var bus = mixer.GetBus(BusPath);
            if (bus == null) Log.Warning("AudioSource: " + GameObject.Name + " names unknown bus \"" + BusPath + "\"; using the master bus");
            _instance = mixer.CreateClipInstance(Clip, Loop, bus);
            _instanceClip = Clip;
            _instanceLoop = Loop;
            _instanceBus = BusPath;
        }
        _instance.Volume = Volume;
        _instance.Start();
    }

    public void Stop() => _instance?.Stop(StopMode.Immediate);

    private void Release()
    {
        if (_instance == null) return;
        _instance.Stop(StopMode.Immediate);
        _instance.Release();
        _instance = null;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Release();
}
