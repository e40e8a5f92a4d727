namespace HorizonMiner.Engine.Audio;

/// <summary>
/// The master's brick-wall limiter: a look-ahead peak limiter on the stereo sum. Each frame's peak is
/// estimated between samples too (4x oversampling), the gain it needs is held over the look-ahead and
/// smoothed by a moving average as long as the look-ahead, so the gain reaches its floor exactly when the
/// peak leaves the delay line: no overshoot and no clicks. The gain then recovers with a slow release so a
/// burst does not pump. Authored levels should keep it idle; <see cref="GainReductionDb"/> shows when not.
/// </summary>
public sealed class Limiter
{
    public const float DefaultCeilingDb = -1.5f;
    public const float LookAheadSeconds = 0.0015f;
    public const float ReleaseSeconds = 0.2f;

    // Interpolation taps for the three points between two samples (windowed sinc, 8 taps each).
    private const int Taps = 8;
    private static readonly float[][] Phases = BuildPhases();

    private readonly int _delay;
    private readonly float[] _lineL, _lineR;
    // The last Taps frames, written twice so a window is always contiguous.
    private readonly float[] _histL = new float[2 * Taps], _histR = new float[2 * Taps];
    private int _hist;
    private int _write;
    // Sliding minimum of the needed gain over the last _delay + 1 frames (a monotonic queue).
    private readonly float[] _qGain;
    private readonly long[] _qAt;
    private int _qHead, _qCount;
    private readonly float[] _box;
    private double _boxSum;
    private int _boxAt;
    private float _envelope = 1f;
    private readonly float _release;
    private long _frame;
    private float _ceiling;

    public Limiter(int sampleRate = AudioMixer.SampleRate, float ceilingDb = DefaultCeilingDb)
    {
        _delay = Math.Max(1, (int)(LookAheadSeconds * sampleRate));
        // The oversampler looks Taps / 2 frames ahead of the frame it estimates.
        int line = _delay + Taps / 2 + 1;
        _lineL = new float[line];
        _lineR = new float[line];
        _qGain = new float[_delay + 2];
        _qAt = new long[_delay + 2];
        _box = new float[_delay];
        Array.Fill(_box, 1f);
        _boxSum = _delay;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        CeilingDb = ceilingDb;
    }

    /// <summary>The highest level the limiter lets through, in dB of full scale (between samples too).</summary>
    public float CeilingDb
    {
        get => 20f * MathF.Log10(_ceiling);
        set => _ceiling = MathF.Pow(10f, Math.Clamp(value, -24f, 0f) / 20f);
    }

    /// <summary>Frames the output lags the input.</summary>
    public int LatencyFrames => _delay + Taps / 2;

    /// <summary>Gain reduction applied to the last frame, in dB (0 when idle).</summary>
    public float GainReductionDb { get; private set; }

    /// <summary>Frames processed, and of them the frames limited by more than 0.1 dB.</summary>
    public long Frames => _frame;
    public long LimitedFrames { get; private set; }

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        int lineLength = _lineL.Length;
        for (int i = 0; i < frames; i++)
        {
            float l = interleaved[2 * i], r = interleaved[2 * i + 1];
            // Oversampled peak of the frame Taps / 2 behind the newest one.
            _histL[_hist] = _histL[_hist + Taps] = l;
            _histR[_hist] = _histR[_hist + Taps] = r;
            _hist = (_hist + 1) % Taps;
            var wl = _histL.AsSpan(_hist, Taps);
            var wr = _histR.AsSpan(_hist, Taps);
            float peak = Math.Max(Math.Abs(wl[Taps / 2 - 1]), Math.Abs(wr[Taps / 2 - 1]));
            for (int p = 0; p < 3; p++)
            {
                var h = Phases[p];
                float il = 0f, ir = 0f;
                for (int k = 0; k < Taps; k++)
                {
                    il += wl[k] * h[k];
                    ir += wr[k] * h[k];
                }
                peak = Math.Max(peak, Math.Max(Math.Abs(il), Math.Abs(ir)));
            }
            float need = peak > _ceiling ? _ceiling / peak : 1f;

            // Sliding minimum over the last _delay + 1 needs.
            while (_qCount > 0 && _qGain[(_qHead + _qCount - 1) % _qGain.Length] >= need) _qCount--;
            int tail = (_qHead + _qCount) % _qGain.Length;
            _qGain[tail] = need;
            _qAt[tail] = _frame;
            _qCount++;
            while (_qAt[_qHead] <= _frame - (_delay + 1)) { _qHead = (_qHead + 1) % _qGain.Length; _qCount--; }
            float held = _qGain[_qHead];

            // Falls at once to the held floor, recovers slowly; the moving average then spreads the fall
            // over the look-ahead.
            _envelope = held < _envelope ? held : _envelope + (held - _envelope) * _release;
            _boxSum += _envelope - _box[_boxAt];
            _box[_boxAt] = _envelope;
            _boxAt = (_boxAt + 1) % _box.Length;
            float gain = (float)(_boxSum / _box.Length);
            if (gain > 1f) gain = 1f;
            // Re-summing now and then keeps the running sum from drifting.
            if (_boxAt == 0) { double s = 0; foreach (var v in _box) s += v; _boxSum = s; }

            // Delay line: the gain meets the frame that needed it.
            _lineL[_write] = l;
            _lineR[_write] = r;
            int read = (_write + 1) % lineLength;
            _write = read;
            interleaved[2 * i] = _lineL[read] * gain;
            interleaved[2 * i + 1] = _lineR[read] * gain;
            if (gain < 0.9885f) LimitedFrames++;
            GainReductionDb = gain < 1f ? -20f * MathF.Log10(gain) : 0f;
            _frame++;
        }
    }

    private static float[][] BuildPhases()
    {
        var phases = new float[3][];
        for (int p = 0; p < 3; p++)
        {
            double frac = (p + 1) / 4.0;
            var h = new float[Taps];
            double sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                // Tap k sits at sample k - (Taps / 2 - 1) relative to the frame estimated.
                double x = k - (Taps / 2 - 1) - frac;
                double sinc = Math.Abs(x) < 1e-9 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * x / (Taps / 2.0 + 0.5));
                h[k] = (float)(sinc * w);
                sum += h[k];
            }
            for (int k = 0; k < Taps; k++) h[k] = (float)(h[k] / sum);
            phases[p] = h;
        }
        return phases;
    }
}
