using System.Globalization;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Core;
using HorizonMiner.Game;

namespace HorizonMiner.App;

/// <summary>
/// --record-audio and --record-audio-buses: the world's mixer writes its master output and its buses as
/// WAV files for the whole run (headless too), and a marker file beside them tells at which second of the
/// recording the application state, the run's state and the loaded scenes changed and each sound started, so a
/// measurement can pick the intro, the flight or the end screen out of a capture.
/// </summary>
internal sealed class AudioRecording : IWorldSystem, IDisposable
{
    private readonly World _world;
    private readonly MixCapture _capture;
    private readonly List<StreamWriter> _markers = new();
    private readonly bool[] _loaded;
    private static readonly string[] SceneNames = Enum.GetNames<EScene>();
    private EApplicationState _state = EApplicationState.NONE;
    private EGameState _run = EGameState.NONE;

    private AudioRecording(World world, MixCapture capture)
    {
        _world = world;
        _capture = capture;
        _loaded = new bool[SceneNames.Length];
    }

    /// <summary>After the audio system, so each marker is stamped with the sound rendered up to it.</summary>
    public int Order => 950;

    /// <summary>Starts recording the world's mix; null (logged) when a file cannot be made.</summary>
    public static AudioRecording? Start(World world, string? masterFile, string? busFolder)
    {
        if (masterFile == null && busFolder == null) return null;
        var audio = world.GetSystem<AudioSystem>();
        if (audio == null)
        {
            audio = new AudioSystem();
            world.AddSystem(audio);
        }
        try
        {
            var capture = new MixCapture(audio.Mixer, masterFile, busFolder);
            var recording = new AudioRecording(world, capture);
            if (masterFile != null) recording._markers.Add(new StreamWriter(MarkerFile(masterFile)));
            if (busFolder != null) recording._markers.Add(new StreamWriter(Path.Combine(busFolder, "markers.tsv")));
            foreach (var m in recording._markers) m.WriteLine("# seconds\tkind\tvalue");
            audio.Mixer.Capture = capture;
            audio.Mixer.InstanceStarted = recording.OnStarted;
            world.AddSystem(recording);
            Log.Info("HorizonMiner: recording the mix" + (masterFile != null ? " to " + masterFile : "") + (busFolder != null ? ", each bus in " + busFolder : ""));
            return recording;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("HorizonMiner: the mix cannot be recorded: " + ex.Message);
            return null;
        }
    }

    /// <summary>"run.wav" keeps its markers in "run.markers.tsv".</summary>
    public static string MarkerFile(string masterFile) => Path.ChangeExtension(masterFile, ".markers.tsv");

    private void OnStarted(EventInstance instance) => Mark("sound", instance.Path);

    public void OnRender()
    {
        var machine = Objects.FindObjectOfType<SC_AppStateMachine>();
        var state = machine?.CurrentGameState ?? EApplicationState.NONE;
        if (state != _state) Mark("state", (_state = state).ToString());
        var run = machine?.GetGameManager() as SC_M_GameManager;
        var runState = run.IsAlive() ? run!.CurrentGameState : EGameState.NONE;
        if (runState != _run) Mark("run", (_run = runState).ToString());
        for (int i = 0; i < SceneNames.Length; i++)
        {
            bool loaded = _world.Scenes.GetLoaded(SceneNames[i]) != null;
            if (loaded == _loaded[i]) continue;
            _loaded[i] = loaded;
            Mark(loaded ? "loaded" : "unloaded", SceneNames[i]);
        }
    }

    private void Mark(string kind, string value)
    {
        string line = (_capture.FramesWritten / (double)AudioMixer.SampleRate).ToString("0.000", CultureInfo.InvariantCulture) + "\t" + kind + "\t" + value;
        for (int i = _markers.Count - 1; i >= 0; i--)
        {
            try { _markers[i].WriteLine(line); }
            catch (IOException ex)
            {
                Log.Error("HorizonMiner: the capture's markers stopped taking writes (" + ex.Message + ")");
                _markers[i].Dispose();
                _markers.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        var audio = _world.GetSystem<AudioSystem>();
        if (audio != null && audio.Mixer.Capture == _capture)
        {
            audio.Mixer.Capture = null;
            audio.Mixer.InstanceStarted = null;
        }
        _capture.Dispose();
        foreach (var m in _markers)
        {
            try { m.Dispose(); }
            catch (IOException) { }
        }
        _markers.Clear();
    }
}
