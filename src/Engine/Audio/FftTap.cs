namespace HorizonMiner.Engine.Audio;

/// <summary>
/// Keeps the last window of a bus's first channel and gives its magnitude spectrum (Hann window).
/// Magnitudes are normalised so a full-scale sine centred on a bin reads 1 there.
/// </summary>
public sealed class FftTap
{
    private readonly float[] _ring;
    private readonly float[] _window;
    private readonly float[] _re;
    private readonly float[] _im;
    private readonly float[] _spectrum;
    private readonly float _norm;
    private int _write;
    private bool _dirty = true;

    public FftTap(int windowSize = 2048)
    {
        if (windowSize < 16 || (windowSize & (windowSize - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(windowSize), "window size must be a power of two of 16 or more");
        WindowSize = windowSize;
        _ring = new float[windowSize];
        _window = new float[windowSize];
        _re = new float[windowSize];
        _im = new float[windowSize];
        _spectrum = new float[windowSize / 2];
        float sum = 0;
        for (int i = 0; i < windowSize; i++)
        {
            _window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / (windowSize - 1));
            sum += _window[i];
        }
        _norm = 2f / sum;
    }

    public int WindowSize { get; }
    public int BinCount => WindowSize / 2;

    /// <summary>Frequency in Hz of the centre of a bin at the mixer's rate.</summary>
    public static float BinFrequency(int bin, int windowSize, int sampleRate = AudioMixer.SampleRate) =>
        bin * (float)sampleRate / windowSize;

    internal void Push(float[] interleaved, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _ring[_write] = interleaved[2 * i];
            _write = (_write + 1) & (WindowSize - 1);
        }
        _dirty = true;
    }

    /// <summary>The current spectrum, WindowSize / 2 bins. The array is reused between calls.</summary>
    public float[] GetSpectrum()
    {
        if (!_dirty) return _spectrum;
        _dirty = false;
        int n = WindowSize;
        for (int i = 0; i < n; i++)
        {
            _re[i] = _ring[(_write + i) & (n - 1)] * _window[i];
            _im[i] = 0f;
        }
        Transform(_re, _im);
        for (int k = 0; k < _spectrum.Length; k++)
            _spectrum[k] = MathF.Sqrt(_re[k] * _re[k] + _im[k] * _im[k]) * _norm;
        return _spectrum;
    }

    /// <summary>In-place radix-2 FFT of a power-of-two length (the tap's own, and the measuring tools').</summary>
    public static void Transform(float[] re, float[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            float wr = (float)Math.Cos(ang), wi = (float)Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                float cr = 1f, ci = 0f;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    float tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    float ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr; cr = ncr;
                }
            }
        }
    }
}
