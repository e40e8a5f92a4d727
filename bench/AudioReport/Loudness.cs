namespace HorizonMiner.AudioReport;

/// <summary>
/// Loudness as ITU-R BS.1770 measures it: both channels K-weighted (a high shelf for the head and a
/// high-pass below 100 Hz), mean square over 400 ms blocks every 100 ms, -0.691 + 10 log10 of the sum.
/// Integrated loudness gates out blocks under -70 LUFS, then blocks 10 LU under the mean of the rest.
/// Silence reads as negative infinity.
/// </summary>
public static class Loudness
{
    public const double AbsoluteGate = -70.0;
    public const double RelativeGate = -10.0;

    /// <summary>Integrated loudness of the frames [start, end) in LUFS.</summary>
    public static double Integrated(Capture c, int start = 0, int end = -1)
    {
        var blocks = Blocks(c, start, end < 0 ? c.Frames : end, 0.4, 0.1);
        return Gate(blocks);
    }

    /// <summary>The loudest short-term (3 s) loudness of the frames, in LUFS, and where it starts (s).</summary>
    public static (double Lufs, double At) MaxShortTerm(Capture c, int start = 0, int end = -1)
    {
        var blocks = Blocks(c, start, end < 0 ? c.Frames : end, 3.0, 0.1);
        double best = double.NegativeInfinity;
        int at = 0;
        for (int i = 0; i < blocks.Length; i++)
            if (ToLufs(blocks[i]) > best) { best = ToLufs(blocks[i]); at = i; }
        return (best, start / (double)c.SampleRate + at * 0.1);
    }

    /// <summary>The loudest momentary (400 ms) loudness of the frames, in LUFS.</summary>
    public static double MaxMomentary(Capture c, int start = 0, int end = -1)
    {
        var blocks = Blocks(c, start, end < 0 ? c.Frames : end, 0.4, 0.1);
        double best = double.NegativeInfinity;
        foreach (var b in blocks) best = Math.Max(best, ToLufs(b));
        return best;
    }

    public static double ToLufs(double meanSquare) => meanSquare > 1e-30 ? -0.691 + 10.0 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double Gate(double[] blocks)
    {
        double sum = 0;
        int n = 0;
        foreach (var b in blocks)
            if (ToLufs(b) > AbsoluteGate) { sum += b; n++; }
        if (n == 0) return double.NegativeInfinity;
        double relative = ToLufs(sum / n) + RelativeGate;
        sum = 0;
        n = 0;
        foreach (var b in blocks)
            if (ToLufs(b) > AbsoluteGate && ToLufs(b) > relative) { sum += b; n++; }
        return n == 0 ? double.NegativeInfinity : ToLufs(sum / n);
    }

    /// <summary>Mean square of the K-weighted channels, summed, for each block of the given length and step.</summary>
    private static double[] Blocks(Capture c, int start, int end, double blockSeconds, double stepSeconds)
    {
        int block = (int)(blockSeconds * c.SampleRate), step = (int)(stepSeconds * c.SampleRate);
        int frames = end - start;
        if (frames < block) return frames <= 0 ? [] : [Weighted(c, start, end).Sum() / frames];
        // Squared K-weighted samples, summed per step so each block is a sum of whole steps.
        var sq = Weighted(c, start, end);
        int steps = frames / step;
        var perStep = new double[steps];
        for (int s = 0; s < steps; s++)
        {
            double acc = 0;
            for (int i = s * step; i < (s + 1) * step; i++) acc += sq[i];
            perStep[s] = acc;
        }
        int stepsPerBlock = block / step;
        var blocks = new double[Math.Max(0, steps - stepsPerBlock + 1)];
        for (int b = 0; b < blocks.Length; b++)
        {
            double acc = 0;
            for (int s = b; s < b + stepsPerBlock; s++) acc += perStep[s];
            blocks[b] = acc / (stepsPerBlock * step);
        }
        return blocks;
    }

    /// <summary>Left² + right² after K-weighting, per frame of [start, end) (the filters run from the start of the capture).</summary>
    private static ArraySegment<double> Weighted(Capture c, int start, int end)
    {
        if (c.WeightedSquares == null)
        {
            var (b1, a1, b2, a2) = Coefficients(c.SampleRate);
            var sq = new double[c.Frames];
            foreach (var ch in new[] { c.Left, c.Right })
            {
                var f1 = new Biquad(b1, a1);
                var f2 = new Biquad(b2, a2);
                for (int i = 0; i < ch.Length; i++)
                {
                    double y = f2.Process(f1.Process(ch[i]));
                    sq[i] += y * y;
                }
            }
            c.WeightedSquares = sq;
        }
        return new ArraySegment<double>(c.WeightedSquares, start, end - start);
    }

    /// <summary>The two K-weighting stages for a sample rate (the standard gives them at 48 kHz; others are derived).</summary>
    private static (double[] B1, double[] A1, double[] B2, double[] A2) Coefficients(int rate)
    {
        // Pre-filter (high shelf) and RLB high-pass, by their analogue prototypes, through the bilinear transform.
        double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10.0, g / 20.0), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1.0 + k / q + k * k;
        var b1 = new[] { (vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0 };
        var a1 = new[] { 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0 };
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        double d = 1.0 + k / q + k * k;
        var b2 = new[] { 1.0, -2.0, 1.0 };
        var a2 = new[] { 1.0, 2.0 * (k * k - 1.0) / d, (1.0 - k / q + k * k) / d };
        return (b1, a1, b2, a2);
    }

    private struct Biquad(double[] b, double[] a)
    {
        private double _x1, _x2, _y1, _y2;

        public double Process(double x)
        {
            double y = b[0] * x + b[1] * _x1 + b[2] * _x2 - a[1] * _y1 - a[2] * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
