using System.Text;
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.AudioReport;

/// <summary>
/// Each event of the shipped banks rendered on its own through a fresh mixer (with the banks' bus levels
/// and the master limiter), at the listener for 3D events: loudness, loudest 400 ms, peak and bands. Then
/// the comparisons the mix is authored to: the mining intensities, the warning against the music, hits
/// against the beds.
/// </summary>
public static class EventReport
{
    public static readonly string[] Banks = ["Global", "Global.strings", "Meta", "Game"];

    public static AudioMixer Mixer(string contentAudio)
    {
        var m = new AudioMixer();
        foreach (var bank in Banks)
        {
            var result = m.LoadBankFile(Path.Combine(contentAudio, bank + ".json"));
            if (result != AudioResult.Ok) throw new InvalidDataException("bank " + bank + ": " + result);
        }
        return m;
    }

    /// <summary>
    /// How long a loop is measured: a whole cycle of the slowest swell of a bed (the run ambience's 8 s
    /// tremolo), so a bed is not judged by the crest or the trough of its swell.
    /// </summary>
    public const float LoopSeconds = 8f;

    /// <summary>Renders one event from its start: one-shots to their end (at most <paramref name="seconds"/>), loops for that long after a settle.</summary>
    public static Capture Render(AudioMixer m, string path, float seconds = LoopSeconds, Action<EventInstance>? setUp = null)
    {
        m.StopAll(m.Master, StopMode.Immediate);
        m.Render(new float[AudioMixer.BlockFrames * 8]);
        var inst = m.CreateInstance(path);
        setUp?.Invoke(inst);
        inst.Start();
        var desc = inst.Description!;
        if (desc.IsLooping) m.Render(new float[AudioMixer.SampleRate]);
        float length = desc.IsLooping ? seconds : Math.Min(seconds, desc.LengthMs / 1000f + 0.05f);
        var buf = new float[(int)(length * AudioMixer.SampleRate) * 2];
        m.Render(buf);
        inst.Stop(StopMode.Immediate);
        inst.Release();
        return Capture.FromInterleaved(buf, AudioMixer.SampleRate, path);
    }

    public static string Write(string contentAudio)
    {
        var m = Mixer(contentAudio);
        var sb = new StringBuilder();
        sb.AppendLine($"{"event",-32} {"bus",-9} {"LUFS",6} {"max 400ms",9} {"peak",6}  bands <150 / 150-2k / 2k-8k / >8k");
        foreach (var bank in new[] { "Global", "Meta", "Game" })
            foreach (var e in BankFile.Parse(File.ReadAllText(Path.Combine(contentAudio, bank + ".json"))).Events!)
            {
                if (e.Layers is not { Count: > 0 }) continue;
                var c = Render(m, e.Path);
                var (peak, _) = Measures.SamplePeak(c, 0, c.Frames);
                string bus = e.Bus[(e.Bus.LastIndexOf('/') + 1)..];
                sb.AppendLine($"{e.Path,-32} {bus,-9} {Program.F(Loudness.Integrated(c)),6} {Program.F(Loudness.MaxMomentary(c)),9} {Program.F(Measures.Db(peak)),6}  "
                              + string.Join(" / ", Measures.BandLevels(c, 0, c.Frames).Select(l => Program.F(l))));
            }

        sb.AppendLine();
        var mining = new double[3];
        for (int s = 0; s < 3; s++)
        {
            int state = s;
            var c = Render(m, "event:/SFX/Mining", LoopSeconds, i => i.SetParameter("MiningState", state));
            mining[s] = Loudness.Integrated(c);
            sb.AppendLine($"mining intensity {s}: {Program.F(mining[s])} LUFS, bands " + string.Join(" / ", Measures.BandLevels(c, 0, c.Frames).Select(l => Program.F(l))));
        }
        sb.AppendLine($"mining intensities apart: {Program.F(mining[1] - mining[0])} and {Program.F(mining[2] - mining[1])} LU");
        var thrust = Render(m, "event:/SFX/Thruster", LoopSeconds, i => i.SetParameter("ThrusterVelocity", 1f));
        sb.AppendLine($"thruster at flight speed (ThrusterVelocity 1): {Program.F(Loudness.Integrated(thrust))} LUFS, bands " + string.Join(" / ", Measures.BandLevels(thrust, 0, thrust.Frames).Select(l => Program.F(l))));
        var music = Render(m, "event:/Music/Game");
        var warning = Render(m, "event:/UI/Warning");
        sb.AppendLine($"warning's loudest 400 ms {Program.F(Loudness.MaxMomentary(warning))} LUFS against the run music's loudest 400 ms {Program.F(Loudness.MaxMomentary(music))} and its loudness {Program.F(Loudness.Integrated(music))} LUFS");
        var ambience = Loudness.Integrated(Render(m, "event:/Ambience/Game"));
        foreach (var hit in new[] { "event:/SFX/Obstacle_Hit", "event:/SFX/Obstacle_MetalHit" })
            sb.AppendLine($"{hit}'s loudest 400 ms {Program.F(Loudness.MaxMomentary(Render(m, hit)))} LUFS against the run ambience's {Program.F(ambience)} LUFS");
        return sb.ToString();
    }
}
