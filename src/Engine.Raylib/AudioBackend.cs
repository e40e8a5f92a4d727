using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Core;
using Raylib_cs;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// Streams the world's mix to the sound device through one Raylib audio stream (48 kHz, stereo, float).
/// Without a device (CI, a null ALSA device that refuses to open) it stays inactive and the audio
/// system keeps its own time, so the game runs silently and nothing fails.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioOutput, IDisposable
{
    // Raylib double-buffers: each half holds this many frames (about 43 ms), enough to ride out a slow frame.
    private const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * AudioMixer.Channels];
    private AudioSystem? _system;
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streaming;

    public bool IsActive => _streaming;

    /// <summary>Opens the device and starts the stream; returns false (and stays silent) when there is none.</summary>
    public bool Init(AudioSystem system)
    {
        _system = system;
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _deviceOpen = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (!_deviceOpen)
            {
                Log.Info("Audio: no sound device is available; running silent");
                return false;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
            {
                Log.Warning("Audio: the sound device refused a 48 kHz stereo stream; running silent");
                return false;
            }
            // Prime both halves so the device starts with sound rather than an underrun.
            Fill();
            Fill();
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            _streaming = true;
            system.Output = this;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning("Audio: the sound device could not be opened (" + ex.Message + "); running silent");
            return false;
        }
    }

    /// <summary>Once per frame on the main thread: refills every half the device has finished playing.</summary>
    public void Update()
    {
        if (!_streaming) return;
        int guard = 0;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream) && guard++ < 2) Fill();
    }

    private void Fill()
    {
        _system!.Mixer.Render(_buffer);
        fixed (float* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, BufferFrames);
    }

    public void Shutdown()
    {
        if (_streaming)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _streaming = false;
        }
        if (_system != null && ReferenceEquals(_system.Output, this)) _system.Output = null;
        if (_deviceOpen)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    public void Dispose() => Shutdown();
}
