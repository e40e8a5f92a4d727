using HorizonMiner.AudioReport;
using static HorizonMiner.Engine.Tests.Audio.AudioFixture;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>The measures the mix is judged by, on signals whose answers are known.</summary>
public class AnalysisTests
{
    private static Capture Stereo(Func<int, float> left, Func<int, float> right, float seconds)
    {
        int n = (int)(seconds * Sr);
        var l = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++) { l[i] = left(i); r[i] = right(i); }
        return new Capture(l, r, Sr);
    }

    private static float Sine(int i, float hz, float amp, float phase = 0f) => amp * MathF.Sin(2f * MathF.PI * hz * i / Sr + phase);

    [Theory]
    // A 1 kHz sine at full scale reads -3.01 LUFS in one channel (the standard's calibration), 0 in both.
    [InlineData(1f, 0f, -3.01)]
    [InlineData(1f, 1f, 0.0)]
    [InlineData(0.1f, 0.1f, -20.0)]
    public void Loudness_OfA1kHzSine_IsTheStandardsCalibration(float left, float right, double lufs)
    {
        var c = Stereo(i => Sine(i, 997f, left), i => Sine(i, 997f, right), 3f);
        Assert.Equal(lufs, Loudness.Integrated(c), 1);
    }

    [Fact]
    public void TruePeak_FindsThePeakBetweenSamples()
    {
        // A quarter of the rate, 45 degrees on: every sample sits at 0.707, the wave itself reaches 1.
        var c = Stereo(i => Sine(i, Sr / 4f, 1f, MathF.PI / 4f), i => 0f, 0.1f);
        Assert.Equal(-3.0, Measures.Db(Measures.SamplePeak(c, 0, c.Frames).Peak), 1);
        // (Away from the edges, where the wave starts mid-swing.)
        Assert.Equal(0.0, Measures.Db(Measures.TruePeak(c, Sr / 100, c.Frames - Sr / 100)), 1);
    }

    [Fact]
    public void Clicks_AreStepsAndCuts_NotTheAttacksOfSounds()
    {
        int cut = Sr / 2 + Sr / 440;
        // A quiet hum cut dead at its crest just after 0.5 s, then a sharp (1 ms) noise-free tone burst at 1 s.
        var c = Stereo(i => i < cut ? Sine(i, 110f, 0.2f) : i > Sr && i < Sr * 1.2 ? Sine(i, 2000f, 0.5f) * Math.Min(1f, (i - Sr) / 48f) : 0f,
                       i => 0f, 1.5f);
        var clicks = Measures.Clicks(c, 0, c.Frames);
        Assert.Single(clicks);
        Assert.Equal(0.5, clicks[0].At, 2);
    }

    [Fact]
    public void Silences_AreRunsUnderMinus100Decibels_AtLeastTheGivenLength()
    {
        var c = Stereo(i => i < Sr || i > Sr * 1.2 && i < Sr * 2 || i > Sr * 2.5 ? Sine(i, 440f, 0.1f) : 1e-6f, i => 0f, 3f);
        var runs = Measures.Silences(c, 0, c.Frames, 0.3);
        Assert.Single(runs);
        Assert.Equal(2.0, runs[0].At, 2);
        Assert.Equal(0.5, runs[0].Length, 2);
    }

    [Theory]
    [InlineData(0f, 1.0)]      // the same signal in both
    [InlineData(1.5708f, 0.0)] // a quarter cycle apart
    public void Correlation_OfTwoSines(float phase, double expected)
    {
        var c = Stereo(i => Sine(i, 440f, 0.5f), i => Sine(i, 440f, 0.3f, phase), 1f);
        Assert.Equal(expected, Measures.Correlation(c, 0, c.Frames), 2);
    }
}
