namespace HorizonMiner.AudioReport;

/// <summary>Level, peak, silence, click, stereo and spectrum measures of a stretch of a capture.</summary>
public static class Measures
{
    /// <summary>Digital silence: every sample of both channels at or under -100 dBFS.</summary>
    public const float SilenceLevel = 1e-5f;

    public static double Db(double linear) => linear > 0 ? 20.0 * Math.Log10(linear) : double.NegativeInfinity;

    /// <summary>The largest sample of either channel (the peak before any clamp) and how many exceed full scale.</summary>
    public static (float Peak, long OverFullScale) SamplePeak(Capture c, int start, int end)
    {
        float peak = 0;
        long over = 0;
        for (int i = start; i < end; i++)
        {
            float a = Math.Max(Math.Abs(c.Left[i]), Math.Abs(c.Right[i]));
            if (a > peak) peak = a;
            if (Math.Abs(c.Left[i]) > 1f) over++;
            if (Math.Abs(c.Right[i]) > 1f) over++;
        }
        return (peak, over);
    }

    // True peak: four times oversampled by a windowed-sinc interpolator, 32 taps per phase (BS.1770 asks
    // for at least four times).
    private const int TpTaps = 32;
    private static readonly double[][] TpPhases = BuildPhases();

    /// <summary>The true peak (between samples too) of either channel, linear.</summary>
    public static double TruePeak(Capture c, int start, int end)
    {
        double peak = 0;
        const int block = 64;
        foreach (var ch in new[] { c.Left, c.Right })
        {
            for (int b = start; b < end; b += block)
            {
                int e = Math.Min(end, b + block);
                float local = 0;
                for (int i = Math.Max(0, b - TpTaps); i < Math.Min(ch.Length, e + TpTaps); i++) local = Math.Max(local, Math.Abs(ch[i]));
                // Between samples a band-limited signal rises at most a few dB above its samples.
                if (local * 2.0 <= peak) continue;
                for (int i = b; i < e; i++)
                {
                    peak = Math.Max(peak, Math.Abs(ch[i]));
                    for (int p = 0; p < 3; p++)
                    {
                        var h = TpPhases[p];
                        double acc = 0;
                        for (int k = 0; k < TpTaps; k++)
                        {
                            int at = i + k - (TpTaps / 2 - 1);
                            if (at >= 0 && at < ch.Length) acc += ch[at] * h[k];
                        }
                        peak = Math.Max(peak, Math.Abs(acc));
                    }
                }
            }
        }
        return peak;
    }

    private static double[][] BuildPhases()
    {
        var phases = new double[3][];
        for (int p = 0; p < 3; p++)
        {
            double frac = (p + 1) / 4.0;
            var h = new double[TpTaps];
            for (int k = 0; k < TpTaps; k++)
            {
                double x = k - (TpTaps / 2 - 1) - frac;
                double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = 0.42 + 0.5 * Math.Cos(Math.PI * x / (TpTaps / 2.0)) + 0.08 * Math.Cos(2 * Math.PI * x / (TpTaps / 2.0));
                h[k] = sinc * w;
            }
            double sum = h.Sum();
            for (int k = 0; k < TpTaps; k++) h[k] /= sum;
            phases[p] = h;
        }
        return phases;
    }

    /// <summary>Runs of digital silence at least <paramref name="minSeconds"/> long: (start, length) in seconds.</summary>
    public static List<(double At, double Length)> Silences(Capture c, int start, int end, double minSeconds)
    {
        var runs = new List<(double, double)>();
        int runStart = -1;
        for (int i = start; i <= end; i++)
        {
            bool quiet = i < end && Math.Abs(c.Left[i]) <= SilenceLevel && Math.Abs(c.Right[i]) <= SilenceLevel;
            if (quiet && runStart < 0) runStart = i;
            else if (!quiet && runStart >= 0)
            {
                double len = (i - runStart) / (double)c.SampleRate;
                if (len >= minSeconds) runs.Add((runStart / (double)c.SampleRate, len));
                runStart = -1;
            }
        }
        return runs;
    }

    /// <summary>
    /// Clicks: samples whose second difference stands <paramref name="factor"/> times above the RMS of the
    /// second differences in the 5 ms on either side (and above -46 dBFS), so a step, a cut or a jump in a
    /// loop shows while the steep but continuous attack of a sound does not. Detections within 10 ms of
    /// each other count as one click. Returns the click times in seconds and how far each stands out.
    /// </summary>
    public static List<(double At, double Ratio)> Clicks(Capture c, int start, int end, double factor = 10.0)
    {
        var clicks = new List<(double, double)>();
        int window = c.SampleRate / 200, guard = 2;
        double lastAt = double.NegativeInfinity;
        foreach (var ch in new[] { c.Left, c.Right })
        {
            int n = end - start;
            if (n < 3) break;
            var d2 = new double[n];
            for (int i = 2; i < n; i++)
            {
                double v = ch[start + i] - 2.0 * ch[start + i - 1] + ch[start + i - 2];
                d2[i] = v;
            }
            var prefix = new double[n + 1];
            for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + d2[i] * d2[i];
            for (int i = 2; i < n; i++)
            {
                double v = Math.Abs(d2[i]);
                if (v < 0.005) continue;
                int a = Math.Max(0, i - window), b = Math.Min(n, i + window + 1);
                int ga = Math.Max(a, i - guard), gb = Math.Min(b, i + guard + 1);
                double sum = prefix[b] - prefix[a] - (prefix[gb] - prefix[ga]);
                int count = (b - a) - (gb - ga);
                double rms = Math.Sqrt(sum / Math.Max(1, count));
                double ratio = rms > 0 ? v / rms : double.PositiveInfinity;
                if (ratio < factor) continue;
                double at = (start + i) / (double)c.SampleRate;
                if (at - lastAt < 0.01) continue;
                clicks.Add((at, ratio));
                lastAt = at;
            }
        }
        clicks.Sort((x, y) => x.Item1.CompareTo(y.Item1));
        // The second channel's detections of the same click.
        for (int i = clicks.Count - 1; i > 0; i--)
            if (clicks[i].Item1 - clicks[i - 1].Item1 < 0.01) clicks.RemoveAt(i);
        return clicks;
    }

    /// <summary>Left/right correlation (1: the same signal in both, 0: unrelated); NaN for silence.</summary>
    public static double Correlation(Capture c, int start, int end)
    {
        double lr = 0, ll = 0, rr = 0;
        for (int i = start; i < end; i++)
        {
            lr += c.Left[i] * (double)c.Right[i];
            ll += c.Left[i] * (double)c.Left[i];
            rr += c.Right[i] * (double)c.Right[i];
        }
        return ll > 0 && rr > 0 ? lr / Math.Sqrt(ll * rr) : double.NaN;
    }

    /// <summary>The lowest correlation of the 1 s windows (hop 0.25 s) that carry sound above -50 dBFS RMS, and where.</summary>
    public static (double Correlation, double At) LowestWindowCorrelation(Capture c, int start, int end)
    {
        int w = c.SampleRate, hop = c.SampleRate / 4;
        double best = double.NaN, at = 0;
        for (int a = start; a + w <= end; a += hop)
        {
            double e = 0;
            for (int i = a; i < a + w; i++) e += c.Left[i] * (double)c.Left[i] + c.Right[i] * (double)c.Right[i];
            if (Math.Sqrt(e / (2.0 * w)) < 0.00316) continue;
            double r = Correlation(c, a, a + w);
            if (double.IsNaN(best) || r < best) { best = r; at = a / (double)c.SampleRate; }
        }
        return (best, at);
    }

    /// <summary>The edges of the bands a spectrum is summed over, in Hz.</summary>
    public static readonly double[] BandEdges = [20, 150, 2000, 8000, 20000];

    private const int SpectrumSize = 4096;

    /// <summary>Power in each band of <see cref="BandEdges"/> (both channels, mean over the stretch), in dB of full scale.</summary>
    public static double[] BandLevels(Capture c, int start, int end)
    {
        var power = BandPower(c, start, end);
        return power.Select(p => p > 0 ? 10.0 * Math.Log10(p) : double.NegativeInfinity).ToArray();
    }

    /// <summary>Share of the energy below 150 Hz (the first band) of all the energy, 0 to 1.</summary>
    public static double EnergyShareBelow150(Capture c, int start, int end)
    {
        var power = BandPower(c, start, end);
        double all = power.Sum();
        return all > 0 ? power[0] / all : 0;
    }

    private static double[] BandPower(Capture c, int start, int end)
    {
        c.BandFrames ??= BandFramesOf(c);
        int hop = SpectrumSize / 2;
        var sum = new double[BandEdges.Length - 1];
        int frames = 0;
        for (int f = 0; f < c.BandFrames.Length; f++)
        {
            int a = f * hop;
            if (a < start || a + SpectrumSize > end) continue;
            for (int b = 0; b < sum.Length; b++) sum[b] += c.BandFrames[f][b];
            frames++;
        }
        if (frames > 0) for (int b = 0; b < sum.Length; b++) sum[b] /= frames;
        return sum;
    }

    /// <summary>Band powers of Hann-windowed, half-overlapped frames, both channels summed.</summary>
    private static double[][] BandFramesOf(Capture c)
    {
        int size = SpectrumSize, hop = size / 2;
        var window = new double[size];
        double wsum = 0;
        for (int i = 0; i < size; i++) { window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)); wsum += window[i] * window[i]; }
        double binHz = c.SampleRate / (double)size;
        var bandOf = new int[size / 2];
        for (int k = 0; k < bandOf.Length; k++)
        {
            bandOf[k] = -1;
            for (int b = 0; b < BandEdges.Length - 1; b++)
                if (k * binHz >= BandEdges[b] && k * binHz < BandEdges[b + 1]) bandOf[k] = b;
        }
        var re = new float[size];
        var im = new float[size];
        var frames = new List<double[]>();
        for (int a = 0; a + size <= c.Frames; a += hop)
        {
            var bands = new double[BandEdges.Length - 1];
            foreach (var ch in new[] { c.Left, c.Right })
            {
                bool silent = true;
                for (int i = 0; i < size; i++) { re[i] = (float)(ch[a + i] * window[i]); im[i] = 0; if (re[i] != 0) silent = false; }
                if (silent) continue;
                HorizonMiner.Engine.Audio.FftTap.Transform(re, im);
                for (int k = 1; k < size / 2; k++)
                    if (bandOf[k] >= 0) bands[bandOf[k]] += ((double)re[k] * re[k] + (double)im[k] * im[k]) * 2.0 / (wsum * size);
            }
            frames.Add(bands);
        }
        return frames.ToArray();
    }
}
