using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// Records what the mixer renders, as 48 kHz float WAV files: the master output (after the limiter,
/// before the final clamp, so a capture shows anything that would clip) and, when a folder is given, each
/// bus after its own gain ("Master.wav", "Music.wav", "SFX.wav", "SFXGame.wav", "Ambience.wav", "VO.wav").
/// Sound time runs headless exactly as with a device, so a capture of a scripted run is the mix a player
/// would hear. A file that stops taking writes is closed with one error line; the game goes on.
/// </summary>
public sealed class MixCapture : IDisposable
{
    private WavWriter? _master;
    private readonly Dictionary<Bus, WavWriter> _buses = new();

    public MixCapture(AudioMixer mixer, string? masterFile, string? busFolder)
    {
        if (masterFile != null) _master = new WavWriter(masterFile);
        if (busFolder != null)
        {
            Directory.CreateDirectory(busFolder);
            foreach (var bus in mixer.Buses)
                _buses[bus] = new WavWriter(System.IO.Path.Combine(busFolder, FileName(bus) + ".wav"));
        }
    }

    /// <summary>The file a bus is written to: the last part of its path.</summary>
    public static string FileName(Bus bus) => bus.Path[(bus.Path.LastIndexOf('/') + 1)..];

    public long FramesWritten => _master?.FramesWritten ?? _buses.Values.FirstOrDefault()?.FramesWritten ?? 0;

    internal void Master(ReadOnlySpan<float> interleaved)
    {
        if (_master == null) return;
        try { _master.Write(interleaved); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Audio: the capture " + _master.Path + " stopped taking writes (" + ex.Message + "); no longer recording it");
            Close(_master);
            _master = null;
        }
    }

    internal void Bus(Bus bus, ReadOnlySpan<float> interleaved)
    {
        if (!_buses.TryGetValue(bus, out var writer)) return;
        try { writer.Write(interleaved); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Audio: the capture " + writer.Path + " stopped taking writes (" + ex.Message + "); no longer recording it");
            Close(writer);
            _buses.Remove(bus);
        }
    }

    private static void Close(WavWriter writer)
    {
        try { writer.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (_master != null) Close(_master);
        _master = null;
        foreach (var w in _buses.Values) Close(w);
        _buses.Clear();
    }
}
