using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// Something that consumes the mix (the sound device). While one is attached it pulls rendered audio;
/// without one the system renders each frame's worth itself and throws it away, so sound time passes
/// headless exactly as it would with a device.
/// </summary>
public interface IAudioOutput
{
    bool IsActive { get; }
}

/// <summary>
/// The world's audio facility: owns the mixer, moves attached instances and the listener after late
/// update, and keeps the mix running when no device pulls it.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private const float MaxPumpSeconds = 0.25f;
    private readonly float[] _scratch = new float[(int)(AudioMixer.SampleRate * MaxPumpSeconds) * AudioMixer.Channels];
    private double _pending;

    public AudioSystem(AudioMixer? mixer = null)
    {
        Mixer = mixer ?? new AudioMixer();
    }

    public int Order => 900;
    public AudioMixer Mixer { get; }
    public IAudioOutput? Output { get; set; }
    public AudioListener? Listener { get; internal set; }
    /// <summary>Off in tests that render the mix themselves.</summary>
    public bool PumpWhenSilent { get; set; } = true;

    /// <summary>The current world's audio system, added on first use.</summary>
    public static AudioSystem Require()
    {
        var world = World.Require();
        var sys = world.GetSystem<AudioSystem>();
        if (sys == null)
        {
            sys = new AudioSystem();
            world.AddSystem(sys);
        }
        return sys;
    }

    public static AudioSystem? Current => World.Current?.GetSystem<AudioSystem>();

    public void OnPostLateUpdate()
    {
        // Without a listener component the main camera hears the scene.
        var listener = Listener.IsAlive() && Listener.IsActiveAndEnabled ? Listener : null;
        Transform? ears = listener?.Transform;
        if (ears == null)
        {
            var cam = Rendering.Camera.Main;
            if (cam.IsAlive()) ears = cam.Transform;
        }
        if (ears != null) Mixer.SetListener(ears.Position, ears.Forward, ears.Up, listener?.FullPanDegrees ?? 90f);
        Mixer.UpdateAttachments();
    }

    public void OnRender()
    {
        if (Output is { IsActive: true } || !PumpWhenSilent) { _pending = 0; return; }
        _pending += Math.Min(Time.UnscaledDeltaTime, MaxPumpSeconds) * AudioMixer.SampleRate;
        int frames = (int)_pending;
        if (frames <= 0) return;
        _pending -= frames;
        Mixer.Render(_scratch.AsSpan(0, frames * AudioMixer.Channels));
    }
}

/// <summary>Shortcuts to the current world's mixer.</summary>
public static class Audio
{
    public static AudioMixer Mixer => AudioSystem.Require().Mixer;
    public static EventInstance CreateInstance(string? path) => Mixer.CreateInstance(path);
    public static AudioResult PlayOneShot(string? path, Vector3 position = default) => Mixer.PlayOneShot(path, position);
    public static Bus? GetBus(string path) => Mixer.GetBus(path);
    public static int GetEventLengthMs(string? path) => Mixer.GetEventLengthMs(path);
}
