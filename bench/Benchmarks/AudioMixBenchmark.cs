/*
 * Setup loads an in-memory bank, starts the voices and renders once, so the benchmark method only
 * repeats Render on that same mixer and buffer. Mixer state carries over from one call to the
 * next, which is why the sounds must loop. The nested config adds a column that turns the measured
 * mean into a share of playback time, using the same Frames constant that sizes the buffer.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// Mixing 64 voices (looping layers, half of them 3D and pitch-curved, through the whole bus tree with an
/// FFT tap) for one device buffer. The "% core" column is the share of one core this costs in real time.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RealTimeConfig))]
public class AudioMixBenchmark
{
    public const int Frames = 2048;
    /// <summary>
    /// Two floats per frame, so 4096 in all; the time the buffer lasts follows from Frames, not
    /// from this length.
    /// </summary>
    private readonly float[] _buffer = new float[Frames * 2];
    private AudioMixer _mixer = null!;

    private const string Bank = """
    {
      "sounds": {
        "a": { "duration": 2, "loop": [0.1, 1.9], "parts": [ { "wave": "saw", "freq": 220, "amp": 0.3, "filter": "lowpass", "cutoff": 1200 } ] },
        "b": { "duration": 2, "loop": [0.1, 1.9], "parts": [ { "wave": "noise", "amp": 0.3, "filter": "bandpass", "cutoff": 900 } ] }
      },
      "events": [
        { "path": "event:/Bench/Flat", "bus": "bus:/Master/SFX", "layers": [ { "sound": "a", "loop": true, "volume": 0.05 } ] },
        { "path": "event:/Bench/Spatial", "bus": "bus:/Master/SFX/SFXGame", "is3D": true, "minDistance": 5, "maxDistance": 200,
          "parameters": [ { "name": "Speed", "min": 0, "max": 1 } ],
          "layers": [ { "sound": "b", "loop": true, "volume": 0.05,
                        "volumeCurve": { "param": "Speed", "points": [[0, 0.3], [1, 1]] },
                        "pitchCurve": { "param": "Speed", "points": [[0, 0.8], [1, 1.3]] } } ] }
      ]
    }
    """;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        _mixer.LoadBank("Bench", Bank);
        _mixer.Master.AddFftTap();
        for (int i = 0; i < 64; i++)
        {
            // Even indices take the flat event and odd ones the spatial event, 32 of each.
            var inst = _mixer.CreateInstance(i % 2 == 0 ? "event:/Bench/Flat" : "event:/Bench/Spatial");
            inst.Position = new Vector3(i - 32, 0, 10);
            // Spreads pitch from 0.9 at voice 0 to about 1.089 at voice 63, so the voices don't
            // all run at one rate.
            inst.Pitch = 0.9f + i * 0.003f;
            // Cycles through 0, 1/7 up to 6/7, inside the 0 to 1 range the bank declares for
            // Speed.
            inst.SetParameter("Speed", (i % 7) / 7f);
            inst.Start();
        }
        _mixer.Render(_buffer);
        // Checked after a render; a wrong count stops the run rather than timing a different load.
        if (_mixer.ActiveVoiceCount != 64) throw new InvalidOperationException("expected 64 voices");
    }

    [Benchmark]
    public void Mix64Voices() => _mixer.Render(_buffer);

    private sealed class RealTimeConfig : ManualConfig
    {
        public RealTimeConfig() { AddColumn(new RealTimeColumn()); }
    }

    private sealed class RealTimeColumn : IColumn
    {
        public string Id => "RealTimeShare";
        public string ColumnName => "% core";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "mixing time as a share of the real time the buffer lasts";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var report = summary[benchmarkCase];
            // A case without statistics has no mean to convert, so the cell shows a dash.
            if (report?.ResultStatistics == null) return "-";
            // The mean is in nanoseconds, so the buffer's length is too; 1e9 makes this a double
            // division. A mean one hundredth of bufferNs prints as 1.00 %.
            double bufferNs = Frames * 1e9 / AudioMixer.SampleRate;
            return (report.ResultStatistics.Mean / bufferNs * 100.0).ToString("0.00") + " %";
        }
    }
}
